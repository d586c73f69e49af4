using System.Numerics;
using Xunit.Abstractions;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Rendering;
using OrbitSiege.Game.Content;
using OrbitSiege.Game.Data;
using OrbitSiege.Game.Player;

namespace OrbitSiege.Game.Tests.Player;

/// <summary>
/// The character's camera shows an enemy walking in from any side early enough to answer it: at the walking speed of
/// the fastest kind it is on screen (inside the screen's edge, not behind the planet) at least 2.5 s before it is
/// within its attack range of the player.
/// </summary>
public class CameraViewTests(ITestOutputHelper output)
{
    /// <summary>How far (along the ground) an enemy walking in from <paramref name="heading"/> is first seen.</summary>
    static float FirstSeen(Camera camera, Vector3 centre, float radius, Vector3 up, Vector3 forward, float heading, Vector2 screen)
    {
        var right = Vector3.Cross(up, forward);
        var dir = MathF.Cos(heading) * forward + MathF.Sin(heading) * right;
        float margin = screen.Y * 0.04f;
        // walk in from the far side of the planet; the first point seen is where the warning starts
        for (float s = MathF.PI * radius; s > 0; s -= 0.05f)
        {
            float a = s / radius;
            var normal = MathF.Cos(a) * up + MathF.Sin(a) * dir;
            var body = centre + normal * (radius + 0.5f);
            var p = camera.WorldToScreenPoint(body, screen);
            bool onScreen = p.Z > 0 && p.X > margin && p.X < screen.X - margin && p.Y > margin && p.Y < screen.Y - margin;
            if (onScreen && !Hidden(camera.Transform.Position, body, centre, radius)) return s;
        }
        return 0;
    }

    /// <summary>True when the planet's ball stands between the eye and the point.</summary>
    static bool Hidden(Vector3 eye, Vector3 point, Vector3 centre, float radius)
    {
        var d = point - eye;
        float len = d.Length();
        d /= len;
        var oc = eye - centre;
        float b = Vector3.Dot(oc, d), c = oc.LengthSquared() - radius * radius;
        float disc = b * b - c;
        if (disc < 0) return false;
        float t = -b - MathF.Sqrt(disc);
        return t > 0 && t < len - 0.05f;
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    public void AnEnemyIsSeenForTwoAndAHalfSecondsBeforeItReachesThePlayerFromAnySide(int width, int height)
    {
        var data = TestData.Shipped;
        var fastest = data.EnemyList.EnemyDataSoList.OrderByDescending(e => e.MAXVelocity).First();
        var screen = new Vector2(width, height);
        foreach (var planet in data.LevelDataList)
        {
            float radius = Palette.ForPlanet(planet.ID).Radius;
            using var world = new GameWorld();
            var root = new SceneObject("Player", world: world);
            root.Transform.Position = Vector3.UnitY * radius;
            var eye = new SceneObject("CharaCamera", root.Transform);
            CharacterCamera.Place(eye.Transform);
            var camera = eye.AddComponent<Camera>();
            camera.FieldOfView = CharacterCamera.FieldOfView;
            float worst = float.MaxValue;
            for (int i = 0; i < 72; i++)
                worst = MathF.Min(worst, FirstSeen(camera, Vector3.Zero, radius, Vector3.UnitY, Vector3.UnitZ, i * MathF.Tau / 72, screen));
            float warning = (worst - fastest.AtkRange) / fastest.MAXVelocity;
            output.WriteLine($"{width}x{height} planet {planet.ID} (radius {radius}): seen from {worst:F1} units on the worst side; " +
                $"{fastest.ID} at {fastest.MAXVelocity} u/s reaches its range {fastest.AtkRange} after {warning:F2} s");
            Assert.True(warning >= 2.5f, $"planet {planet.ID} at {width}x{height}: {warning:F2} s of warning from the worst side");
        }
    }
}
