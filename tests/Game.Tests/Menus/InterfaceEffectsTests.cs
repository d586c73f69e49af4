/*
 * Checks two menu effects by running a world frame by frame without a window. Each test adds its
 * component to the world, feeds the shared input system a pointer position or key, steps the host
 * at 60 frames per second and reads back the transform or colour. xUnit builds a new instance for
 * each test, so the world, host and input are not shared between them.
 */
using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Hosting;
using OrbitSiege.Engine.Input;
using OrbitSiege.Engine.UI;
using OrbitSiege.Game.UI.Menus;

namespace OrbitSiege.Game.Tests.Menus;

/// <summary>The tilt that follows the pointer and the text pop-up on the A key.</summary>
public sealed class InterfaceEffectsTests : IDisposable
{
    readonly GameWorld world = StandardWorld.Create();
    readonly HeadlessHost host;
    readonly InputSystem input;

    public InterfaceEffectsTests()
    {
        host = new HeadlessHost(world, 1f / 60f);
        input = world.System<InputSystem>();
        // Pointer positions below are in this 1280 by 720 space, so (640, 360) is the centre that
        // means no tilt.
        input.ScreenSize = new Vector2(1280, 720);
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Angle in degrees between two rotations. Abs is needed because q and -q are the same
    /// rotation, and the clamp keeps a dot product rounded above 1 from turning Acos into NaN.
    /// </summary>
    static float Angle(Quaternion a, Quaternion b) => 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(a, b)), 0f, 1f)) * MathUtil.Rad2Deg;

    [Fact]
    public void TheTiltSettlesAtTheCornersFullTurnReturnsAtTheCentreAndFreezesWhilePaused()
    {
        var obj = new SceneObject(world, "Panel");
        var start = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f);
        obj.Transform.LocalRotation = start;
        var tilt = obj.AddComponent<TiltTool>();
        input.MousePosition = new Vector2(1280, 0); // top right corner
        host.RunSeconds(3f);
        Assert.Equal(1f, tilt.ZRot.X, 3);
        Assert.Equal(1f, tilt.ZRot.Y, 3);
        // The tilt is applied on top of the starting rotation, not in place of it: full deflection
        // is 5 degrees of yaw and 3 of pitch.
        var expected = start * Quaternion.CreateFromYawPitchRoll(-5f * MathUtil.Deg2Rad, 3f * MathUtil.Deg2Rad, 0f);
        Assert.True(Angle(expected, obj.Transform.LocalRotation) < 0.05f);

        // a finger wins over the mouse
        input.SetTouch(1, new Vector2(640, 360));
        host.RunSeconds(3f);
        Assert.True(Angle(start, obj.Transform.LocalRotation) < 0.05f);
        input.EndTouch(1);
        host.Frame();

        world.Clock.TimeScale = 0f;
        // The mouse is still in the corner when time stops, and then jumps to the opposite one.
        // The comparison is exact, so even a tiny step while paused fails.
        var frozen = obj.Transform.LocalRotation;
        input.MousePosition = new Vector2(0, 720);
        host.RunSeconds(1f);
        Assert.Equal(frozen, obj.Transform.LocalRotation);
    }

    [Fact]
    public void TheAKeyPopsTheTextUpToTheRightAndFadesItByPointSevenSeconds()
    {
        var canvas = Canvas.Create(world, "UI", new Vector2(1280, 720));
        var text = UIRect.Create("Label", canvas.Transform).SceneObject.AddComponent<Text>();
        text.Value = "+1";
        var anim = text.SceneObject.AddComponent<Textanim>();
        anim.textM = text;
        input.TapKey(Key.A);
        host.Frame();
        host.Frame();
        Assert.True(anim.IsPlaying);
        Assert.True(text.Color.W > 0.99f);
        // About 0.33 of the 0.7 seconds have passed by now. Even speed along a straight line to
        // (120, 120) would give a height near 57, hence the bound of 60 below.
        host.RunSeconds(0.3f);
        Assert.True(text.Transform.LocalScale.X > 0.5f);
        Assert.True(text.Rect.AnchoredPosition.Y > 60f); // on its arc, above the line to the end point
        host.RunSeconds(0.5f);
        Assert.False(anim.IsPlaying);
        Assert.Equal(new Vector2(120, 120), text.Rect.AnchoredPosition);
        Assert.Equal(1.3f, text.Transform.LocalScale.X, 3);
        Assert.Equal(0f, text.Color.W, 3);

        // a second press starts again from the origin, invisible-small and opaque
        input.TapKey(Key.A);
        host.Frame();
        host.Frame();
        Assert.True(text.Rect.AnchoredPosition.X < 20f);
        Assert.True(text.Color.W > 0.99f);
    }
}
