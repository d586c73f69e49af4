using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Input;
using OrbitSiege.Engine.Rendering;
using OrbitSiege.Engine.UI;
using OrbitSiege.Game.Player;

namespace OrbitSiege.Game.Tests.Player;

/// <summary>The character with its sticks, driven by the devices instead of a script.</summary>
public class ControlsTests
{
    static (CharacterRig rig, InputSystem dev, InputManager sticks) Make(InputMode mode)
    {
        var rig = new CharacterRig(CharacterRig.Gun(), beforeStart: c =>
        {
            InputManager.Mode = mode;
            InputSticks.Build(c.World);
        });
        rig.Input.OverrideSource = null;
        var dev = rig.World.System<InputSystem>();
        rig.World.System<UIEventSystem>();
        return (rig, dev, InputManager.Instance!);
    }

    /// <summary>Where the test sees the character on a screen of <paramref name="size"/>: its gun's height over its feet.</summary>
    static Vector2 CharacterOnScreen(CharacterRig rig, Vector2 size)
    {
        var camera = rig.Chara.CameraTransform!.SceneObject.GetComponent<Camera>()!;
        var p = camera.WorldToScreenPoint(rig.Input.AimOrigin(), size);
        return new Vector2(p.X, p.Y);
    }

    static float DegreesBetween(Vector3 a, Vector3 b) =>
        MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f)) * 180f / MathF.PI;

    [Fact]
    public void KeysWalkTheMouseAimsFromTheCharacterAndItsButtonFires()
    {
        var (rig, dev, _) = Make(InputMode.KeyboardMouse);
        try
        {
            var t = rig.Character.Transform;
            var at = CharacterOnScreen(rig, dev.ScreenSize);
            // the character is on screen, near its middle
            Assert.InRange(at.Y, dev.ScreenSize.Y * 0.3f, dev.ScreenSize.Y * 0.7f);
            dev.SetKey(Key.W, true);
            dev.SetKey(Key.D, true);
            dev.MousePosition = at + new Vector2(-100, 0); // left of the character
            dev.SetMouseButton(MouseButton.Left, true);
            rig.Host.Frame();
            Assert.Equal(new Vector3(1, 0, 1), rig.Input.InputPlanarAxisVector); // no normalising on the keys
            Assert.True(DegreesBetween(-t.Right, rig.Input.GunDir) < 4f, $"gun {rig.Input.GunDir}");
            Assert.True(rig.Input.IsFire);

            dev.MousePosition = at + new Vector2(0, -200); // above the character: its forward
            dev.SetMouseButton(MouseButton.Left, false);
            rig.Host.Frame();
            Assert.True(DegreesBetween(t.Forward, rig.Input.GunDir) < 0.5f, $"gun {rig.Input.GunDir}");
            Assert.False(rig.Input.IsFire);

            dev.MousePosition = at + new Vector2(0, 150); // below it: backwards
            rig.Host.Frame();
            Assert.True(DegreesBetween(-t.Forward, rig.Input.GunDir) < 0.5f, $"gun {rig.Input.GunDir}");
        }
        finally { rig.Dispose(); }
    }

    // The old aim started at the screen centre, about 60 px above the character: 120 px right of the character
    // sent the shots some 30 degrees off. The offsets are a 1280 x 720 window's 60 and 120 px scaled with the
    // window's height (the view's scale); portrait and ultra-wide windows too. What is left is the planet's curve:
    // shots follow the surface, and the ground straight right of the character lies a little below it on screen.
    [Theory]
    [InlineData(1280, 720, 60)]
    [InlineData(1280, 720, 120)]
    [InlineData(800, 600, 100)]
    [InlineData(1920, 1080, 180)]
    [InlineData(2560, 1080, 180)]
    [InlineData(720, 1280, 213)]
    [InlineData(3840, 2160, 360)]
    public void ACursorStraightRightOfTheCharacterSendsTheShotsAlongItsRight(int width, int height, int offset)
    {
        var (rig, dev, _) = Make(InputMode.KeyboardMouse);
        try
        {
            var size = new Vector2(width, height);
            dev.ScreenSize = size;
            var t = rig.Character.Transform;
            dev.MousePosition = CharacterOnScreen(rig, size) + new Vector2(offset, 0);
            dev.SetMouseButton(MouseButton.Left, true);
            int frames = rig.FramesUntilVolley(120);
            Assert.True(frames > 0, "no volley");
            Assert.True(DegreesBetween(t.Right, rig.Input.GunDir) < 4f, $"aim {DegreesBetween(t.Right, rig.Input.GunDir)} degrees off");
            var bullet = rig.Chara.LastVolley[0].Transform;
            var heading = Vector3.Normalize(MathUtil.ProjectOnPlane(bullet.Forward, t.Up));
            Assert.True(DegreesBetween(t.Right, heading) < 4f, $"shot {DegreesBetween(t.Right, heading)} degrees off");
        }
        finally { rig.Dispose(); }
    }

    [Fact]
    public void TheMouseShootsOverTheSticksWhileAFingerStillWorksThem()
    {
        var (rig, dev, sticks) = Make(InputMode.KeyboardMouse);
        try
        {
            var t = rig.Character.Transform;
            var move = sticks.MoveHandler!.imgTouchRectTransform!.ScreenCenter;
            dev.MousePosition = move; // lower left of the screen, on the move stick's area
            dev.SetMouseButton(MouseButton.Left, true);
            rig.Host.Frame();
            Assert.False(sticks.MoveHandler.IsPressed);
            Assert.True(rig.Input.IsFire);
            // far left of the character on screen and a little below it: to its left, a little behind
            Assert.True(Vector3.Dot(rig.Input.GunDir, t.Right) < -0.9f && Vector3.Dot(rig.Input.GunDir, t.Forward) < 0f, $"gun {rig.Input.GunDir}");

            dev.SetTouch(3, move);
            rig.Host.Frame();
            dev.SetTouch(3, move + new Vector2(0, -200));
            rig.Host.Frame();
            rig.Host.Frame();
            Assert.Equal(1f, rig.Input.InputPlanarAxisVector.Z, 3);
        }
        finally { rig.Dispose(); }
    }

    [Fact]
    public void InTouchModeTheSticksDriveAndTheLockHoldsEverything()
    {
        var (rig, dev, sticks) = Make(InputMode.TouchSticks);
        try
        {
            // in this mode the mouse works the sticks too
            var fire = sticks.FireHandler!.imgTouchRectTransform!.ScreenCenter;
            dev.MousePosition = fire;
            dev.SetMouseButton(MouseButton.Left, true);
            rig.Host.Frame();
            dev.MousePosition = fire + new Vector2(300, 0);
            rig.Host.Frame();
            rig.Host.Frame();
            var t = rig.Character.Transform;
            Assert.True(rig.Input.IsFire);
            Assert.True(Vector3.Distance(t.Right, rig.Input.GunDir) < 1e-3f);
            // The mouse button stays down, so only the lock can explain the zero aim and the
            // released fire. The frame after it lets the character take over the locked values.
            sticks.LockInputFlag = true;
            rig.Host.Frame();
            Assert.False(rig.Input.IsFire);
            Assert.Equal(Vector3.Zero, rig.Input.GunDir);
        }
        finally { rig.Dispose(); }
    }

    [Fact]
    public void AGamepadsSticksAndTriggerDriveTheSameThreeValues()
    {
        var (rig, dev, _) = Make(InputMode.KeyboardMouse);
        try
        {
            dev.SetGamepadConnected(0, true);
            // First vector walks: (0, 1) is straight ahead. Second vector aims: (-1, 0) is the
            // character's left, while the mouse points to its right, so the two devices disagree
            // on purpose.
            dev.SetGamepadSticks(0, new Vector2(0, 1), new Vector2(-1, 0));
            dev.SetGamepadTriggers(0, 0, 1);
            dev.MousePosition = new Vector2(640 + 100, 360);
            rig.Host.Frame();
            var t = rig.Character.Transform;
            Assert.Equal(1f, rig.Input.InputPlanarAxisVector.Z, 3);
            Assert.True(Vector3.Distance(-t.Right, rig.Input.GunDir) < 1e-3f); // the pad's aim wins over the mouse
            Assert.True(rig.Input.IsFire);
        }
        finally { rig.Dispose(); }
    }
}
