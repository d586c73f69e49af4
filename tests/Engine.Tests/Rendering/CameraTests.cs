/*
 * Projects known points to the screen and back, which checks Camera and MathUtil.LookRotation
 * together. Each test makes its own world and camera through MakeCamera; the two theories run over
 * Poses, so they cover +Y, +Z and -Y as up. Screen points are in pixels from the top left, with Z
 * the distance ahead of the camera.
 */
using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Hosting;
using OrbitSiege.Engine.Rendering;

namespace OrbitSiege.Engine.Tests.Rendering;

/// <summary>Screen conversions of the camera agree with the engine's axes and with each other, for any up vector.</summary>
public class CameraTests
{
    static readonly Vector2 Screen = new(1280, 720);

    static Camera MakeCamera(Vector3 position, Vector3 forward, Vector3 up)
    {
        var world = StandardWorld.Create();
        var o = new SceneObject(world, "Camera");
        var c = o.AddComponent<Camera>();
        o.Transform.Position = position;
        o.Transform.Rotation = MathUtil.LookRotation(forward, up);
        return c;
    }

    /// <summary>
    /// The second and third forward vectors are neither of unit length nor at right angles to up,
    /// so LookRotation has to cope with both.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> Poses => new()
    {
        { new Vector3(0, 0, -10), Vector3.UnitZ, Vector3.UnitY },
        { new Vector3(3, 12, 1), new Vector3(0.2f, -1, 0.3f), Vector3.UnitZ },          // looking down at a planet's pole
        { new Vector3(0, -16, 0), new Vector3(0.5f, 0.4f, 1), -Vector3.UnitY },        // hanging under the south pole
    };

    [Theory, MemberData(nameof(Poses))]
    public void RightUpAndForwardLandRightUpAndAhead(Vector3 position, Vector3 forward, Vector3 up)
    {
        var cam = MakeCamera(position, forward, up);
        var t = cam.Transform;
        var ahead = t.Position + t.Forward * 10;
        var centre = cam.WorldToScreenPoint(ahead, Screen);
        Assert.Equal(640, centre.X, 0.01f);
        Assert.Equal(360, centre.Y, 0.01f);
        Assert.Equal(10, centre.Z, 1e-3f);
        Assert.True(cam.WorldToScreenPoint(ahead + t.Right, Screen).X > 700);
        Assert.True(cam.WorldToScreenPoint(ahead + t.Up, Screen).Y < 300);  // screen Y grows downwards
        // A negative Z is how a caller tells a point behind the camera from one ahead.
        Assert.True(cam.WorldToScreenPoint(t.Position - t.Forward * 5, Screen).Z < 0);
    }

    [Theory, MemberData(nameof(Poses))]
    public void ARayThroughAPixelProjectsBackOntoThatPixel(Vector3 position, Vector3 forward, Vector3 up)
    {
        var cam = MakeCamera(position, forward, up);
        foreach (var pixel in new[] { new Vector2(0, 0), new Vector2(1279, 719), new Vector2(200, 600), new Vector2(640, 360) })
        {
            var (origin, dir) = cam.ScreenPointToRay(pixel, Screen);
            Assert.Equal(1f, dir.Length(), 1e-4f);
            // Any distance along the ray must give the same pixel; 7.5 is just one.
            var back = cam.WorldToScreenPoint(origin + dir * 7.5f, Screen);
            Assert.Equal(pixel.X, back.X, 0.05f);
            Assert.Equal(pixel.Y, back.Y, 0.05f);
        }
    }

    [Fact]
    public void FieldOfViewIsVertical()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY);
        // At 90 degrees the half height at depth 5 is 5 x tan 45 = 5, which puts the point at Y =
        // 0. Were the angle horizontal, the 16:9 screen would have it at about -280.
        cam.FieldOfView = 90;
        // at 45 degrees up a point sits on the top edge of the screen
        Assert.Equal(0, cam.WorldToScreenPoint(new Vector3(0, 5, 5), Screen).Y, 0.05f);
    }
}
