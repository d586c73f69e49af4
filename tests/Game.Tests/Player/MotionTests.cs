/*
 * Runs the character on its planet with scripted input and checks where it walks, where it aims,
 * what the camera sees and how a volley shakes and lights the scene. A test builds a CharacterRig,
 * sets Move, Aim or Fire on its script and lets the host run for frames or seconds before it reads
 * transforms. Directions are compared by dot products with the character's own axes, because world
 * axes mean little on a sphere. The script's values stay in force until a test sets them again.
 */
using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Rendering;
using OrbitSiege.Game.Player;

namespace OrbitSiege.Game.Tests.Player;

public class MotionTests
{
    /// <summary>
    /// Length of the path over the surface, the angle between the two positions in radians times
    /// the radius. A quarter of the way round gives about 1.571 radii, where the straight distance
    /// would be 1.414.
    /// </summary>
    static float Arc(Vector3 a, Vector3 b) => MathUtil.Angle(a, b) * MathUtil.Deg2Rad * CharacterRig.PlanetRadius;

    [Fact]
    public void WalkingCarriesTheCharacterRoundThePlanetUprightAtItsSpeed()
    {
        using var rig = new CharacterRig();
        var t = rig.Character.Transform;
        var start = t.Position;
        float speed = rig.Chara.MoveSpeed;
        Assert.True(speed > 0);
        rig.Script.Move = new Vector2(0, 1);
        rig.Host.RunSeconds(2f);
        float walked = Arc(start, t.Position);
        // The range allows 10 percent too little and 5 percent too much: a speed of 5 for two
        // seconds must cover 9 to 10.5.
        Assert.InRange(walked, speed * 2 * 0.9f, speed * 2 * 1.05f);
        Assert.InRange(t.Position.Length(), CharacterRig.PlanetRadius - 0.05f, CharacterRig.PlanetRadius + 0.1f);
        Assert.True(Vector3.Dot(t.Up, Vector3.Normalize(t.Position)) > 0.999f);
        // it went where it faced at the start, along the surface and without twisting
        Assert.True(t.Position.Z > 0 && MathF.Abs(t.Position.X) < 0.05f);
    }

    [Fact]
    public void WithNoMoveInputOnlyThePullActsAndTheCharacterStaysPut()
    {
        using var rig = new CharacterRig();
        var t = rig.Character.Transform;
        rig.Host.RunSeconds(1f);
        // The start is taken after a first second, so that settling on the ground does not count
        // as movement.
        var start = t.Position;
        rig.Host.RunSeconds(1f);
        Assert.True(Vector3.Distance(start, t.Position) < 0.01f);
        Assert.Equal(Vector3.Zero, rig.Input.InputPlanarAxisVector);
        Assert.True(rig.Chara.StepSound!.Mute);
        // A deflection of a tenth is already movement and must make the steps heard.
        rig.Script.Move = new Vector2(0.1f, 0f);
        rig.Host.RunFrames(2);
        Assert.False(rig.Chara.StepSound.Mute);
    }

    [Fact]
    public void ThePivotAndModelTurnToTheAimAndStandStillForASmallDeflection()
    {
        using var rig = new CharacterRig();
        var t = rig.Character.Transform;
        var pivot = rig.Chara.turnner!.Transform;
        var model = rig.Chara.charaModelTransform!;
        // The square is what counts: 0.15 x 0.15 = 0.0225, less than 0.025, so the pivot keeps
        // facing forward.
        rig.Script.Aim = new Vector2(0.15f, 0f); // below the square root of 0.025
        rig.Host.RunFrames(5);
        Assert.True(Vector3.Dot(pivot.Forward, t.Forward) > 0.9999f);

        rig.Script.Aim = new Vector2(1f, 0f);
        rig.Host.RunFrames(5);
        Assert.True(Vector3.Dot(pivot.Forward, t.Right) > 0.9999f);
        Assert.True(Vector3.Dot(model.Forward, t.Right) > 0.9999f);

        rig.Script.Aim = new Vector2(0f, -1f); // a half turn stays upright
        rig.Host.RunFrames(5);
        Assert.True(Vector3.Dot(pivot.Forward, -t.Forward) > 0.9999f);
        // A turn could reach the right direction by tipping over the top; the up axis tells that
        // case apart.
        Assert.True(Vector3.Dot(pivot.Up, t.Up) > 0.9999f);

        // firing without aim shoots along the current facing
        rig.Script.Aim = Vector2.Zero;
        // The last aim pointed backwards, so the bullets must leave along minus forward and not
        // along the character's own forward.
        rig.Script.Fire = true;
        Assert.True(rig.FramesUntilVolley(60) > 0);
        Assert.True(Vector3.Dot(rig.Chara.LastVolley[0].Transform.Forward, -t.Forward) > 0.999f);
    }

    [Fact]
    public void TheCameraShowsTheCharactersRightAsScreenRightAndItsForwardAsScreenUp()
    {
        using var rig = new CharacterRig();
        rig.Script.Move = new Vector2(0.6f, 0.8f);
        rig.Host.RunSeconds(3f); // anywhere on the planet, not just at the pole
        var t = rig.Character.Transform;
        var cam = rig.Chara.CameraTransform!.SceneObject.GetComponent<Camera>()!;
        var screen = new Vector2(1280, 720);
        var at = cam.WorldToScreenPoint(t.Position, screen);
        var right = cam.WorldToScreenPoint(t.Position + t.Right, screen);
        var ahead = cam.WorldToScreenPoint(t.Position + t.Forward, screen);
        // A positive Z means the point lies in front of the camera; without that the screen
        // positions below would prove nothing.
        Assert.True(at.Z > 0);
        // One unit to the right must move the point over 20 pixels, with less than 30 percent of
        // that as vertical drift: a 50 pixel step may stray by under 15.
        Assert.True(right.X - at.X > 20 && MathF.Abs(right.Y - at.Y) < 0.3f * (right.X - at.X));
        // Screen Y grows downwards, so the point ahead has the smaller Y.
        Assert.True(at.Y - ahead.Y > 20 && MathF.Abs(ahead.X - at.X) < 0.3f * (at.Y - ahead.Y));
        Assert.InRange(at.X, 600, 680);
        Assert.InRange(at.Y, 300, 520);
    }

    [Fact]
    public void AVolleyShakesTheCameraAndFlashesTheMuzzleThenBothSettle()
    {
        // With an interval of 1 the four frames and the half second after the volley end before
        // the next one could disturb the camera again.
        using var rig = new CharacterRig(CharacterRig.Gun(g => g.atkSpeed = 1f));
        var cam = rig.Chara.CameraTransform!;
        var rest = cam.LocalPosition;
        var light = rig.Chara.muzzleLight!;
        rig.Script.Fire = true;
        Assert.True(rig.FramesUntilVolley(100) > 0);
        Assert.True(light.Intensity > 5f);
        float moved = 0;
        for (int i = 0; i < 4; i++)
        {
            rig.Host.Frame();
            // The largest distance over four frames is kept, because a shake can pass close to its
            // rest position in any single frame.
            moved = MathF.Max(moved, Vector3.Distance(rest, cam.LocalPosition));
        }
        Assert.True(moved > 0.005f);
        rig.Host.RunSeconds(0.5f);
        Assert.True(Vector3.Distance(rest, cam.LocalPosition) < 1e-3f);
        Assert.Equal(CharaBehaviour.MuzzleRestIntensity, light.Intensity, 1);
    }
}
