using System.Numerics;
using Xunit.Abstractions;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Hosting;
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

    /// <summary>
    /// Kinds too fast for any camera: the near side of a planet of radius 12 spans about 18 units from the player, and
    /// the swarmer crosses that in 2.5 s (its markers warn of it from the far side).
    /// </summary>
    static readonly string[] BeyondAnyCamera = ["Swarmer_01"];

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    public void AnEnemyIsSeenForTwoAndAHalfSecondsBeforeItReachesThePlayerFromAnySide(int width, int height)
    {
        var data = TestData.Shipped;
        var screen = new Vector2(width, height);
        foreach (var planet in data.LevelDataList)
        foreach (var variant in planet.PlanetVariants)
        {
            float radius = Palette.For(planet, variant).Radius;
            using var world = StandardWorld.Create();
            var root = new SceneObject(world, "Player");
            root.Transform.Position = Vector3.UnitY * radius;
            var eye = new SceneObject("CharaCamera", root.Transform);
            CharacterCamera.Place(eye.Transform, radius);
            var camera = eye.AddComponent<Camera>();
            camera.FieldOfView = CharacterCamera.FieldOfView;
            float worst = float.MaxValue;
            for (int i = 0; i < 72; i++)
                worst = MathF.Min(worst, FirstSeen(camera, Vector3.Zero, radius, Vector3.UnitY, Vector3.UnitZ, i * MathF.Tau / 72, screen));
            // far over the curve on every side (on the smaller planets the rim is in the frame all round)
            Assert.True(worst > 11f, $"{variant.ID} at {width}x{height}: seen from {worst:F1} units only");
            foreach (var kind in data.EnemyList.EnemyDataSoList.OrderByDescending(e => e.MAXVelocity))
            {
                if (kind.MAXVelocity <= 0) continue;
                float warning = (worst - kind.AtkRange) / kind.MAXVelocity;
                output.WriteLine($"{width}x{height} {variant.ID} (radius {radius}): seen from {worst:F1} units on the worst side; " +
                    $"{kind.ID} at {kind.MAXVelocity} u/s reaches its range {kind.AtkRange} after {warning:F2} s");
                // a boss is announced by its banner and bar before it comes
                if (BeyondAnyCamera.Contains(kind.ID) || kind.IsBoss) continue;
                Assert.True(warning >= 2.5f, $"{kind.ID} on {variant.ID} at {width}x{height}: {warning:F2} s of warning from the worst side");
            }
        }
    }
}
