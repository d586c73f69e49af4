/*
 * Checks where the enemy generator and the portal place things round the planet. Spawn points must
 * lie 1.1 radii from the centre, in a band of angles measured from the player's direction, and
 * clear of obstacles and enemies while there is room; portal targets must have the player in
 * sight. The tests set up a quiet level in a harness, ask the generator or the battle for
 * positions, and check them with geometry and physics queries.
 */
using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Physics;
using OrbitSiege.Game.Enemies;
using OrbitSiege.Game.Frame;
using OrbitSiege.Game.Player;

namespace OrbitSiege.Game.Tests.Battle;

public class SpawnPointTests
{
    /// <summary>
    /// The generator takes its band as cosines of the angle from the player's direction; these are
    /// the same limits in degrees. The larger cosine is the smaller angle, so 2/3 is the near edge
    /// and -1/3 the far one, past 90°.
    /// </summary>
    static readonly float BandNear = MathF.Acos(2f / 3f) * MathUtil.Rad2Deg;   // 48.19°
    static readonly float BandFar = MathF.Acos(-1f / 3f) * MathUtil.Rad2Deg;   // 109.47°

    [Fact]
    public void SpawnPointsLieInTheBandClearOfObstaclesAndEnemies()
    {
        using var h = BattleHarness.Spine(seed: 5);
        var kind = Records.Kind("Crowd");
        h.QuietLevel(null, kind);
        h.Host.Frame();
        var planet = PlanetGravity.Instance!;
        var up = Vector3.Normalize(h.Battle.player!.Transform.Position - planet.Center);
        var physics = h.World.Physics();
        uint blockers = GameLayers.Mask(GameLayers.Obstacle, GameLayers.Enemy);
        // fill the band with enemies at the points the generator picks, so later picks must avoid them
        for (int i = 0; i < 40; i++)
        {
            var p = h.Gen.CaculateGenPos(-1f / 3f, 2f / 3f);
            Assert.False(physics.CheckSphere(p, 1f, blockers), $"spawn point {i} touches something");
            h.Gen.GenEnemy(kind, p);
        }
        // These picks are tested without spawning anything, so the crowd from the first loop stays
        // the same size.
        for (int i = 0; i < 400; i++)
        {
            var p = h.Gen.CaculateGenPos(-1f / 3f, 2f / 3f);
            Assert.Equal(planet.Radius * 1.1f, Vector3.Distance(p, planet.Center), 3);
            Assert.InRange(MathUtil.Angle(up, p - planet.Center), BandNear - 0.05f, BandFar + 0.05f);
            Assert.False(physics.CheckSphere(p, 1f, blockers));
        }
    }

    [Fact]
    public void ABandWithNoRoomLeftStillGivesAPointInsteadOfSearchingForever()
    {
        using var h = BattleHarness.Spine();
        h.QuietLevel(ctx =>
        {
            // a shell of obstacle round the whole planet: every candidate touches it
            var shell = new SceneObject(ctx.World, "Shell") { Layer = GameLayers.Obstacle, Tag = GameTags.Obstacle };
            // Candidates lie at 1.1 radii, half a unit inside this shell, so a clearance sphere of
            // radius 1 overlaps it whichever direction is tried.
            shell.AddComponent<SphereCollider>().Radius = ctx.Look.Radius * 1.1f + 0.5f;
            shell.GetComponent<SphereCollider>()!.IsTrigger = true;
        });
        h.Host.Frame();
        var planet = PlanetGravity.Instance!;
        var up = Vector3.Normalize(h.Battle.player!.Transform.Position - planet.Center);
        var p = h.Gen.CaculateGenPos(-1f / 3f, 2f / 3f);
        Assert.Equal(planet.Radius * 1.1f, Vector3.Distance(p, planet.Center), 3);
        // The fallback gives up clearance only: height and angle still hold.
        Assert.InRange(MathUtil.Angle(up, p - planet.Center), BandNear - 0.05f, BandFar + 0.05f);
    }

    [Fact]
    public void TransportTargetsKeepAClearLineToThePlayer()
    {
        using var h = BattleHarness.Spine(seed: 9);
        var kind = Records.Kind("Walker");
        h.QuietLevel(ctx =>
        {
            // walls all round the player leave only some directions open
            for (int i = 0; i < 6; i++)
            {
                float a = i * MathF.PI / 3f;
                var wall = new SceneObject(ctx.World, "Wall") { Layer = GameLayers.Obstacle, Tag = GameTags.Obstacle };
                // The tilt is 0.3 sideways to 1 up, about 17° off the vertical, and the six walls
                // stand 60° apart round it.
                var dir = Vector3.Normalize(new Vector3(MathF.Cos(a) * 0.3f, 1f, MathF.Sin(a) * 0.3f));
                wall.Transform.SetPositionAndRotation(dir * (ctx.Look.Radius + 1f),
                    MathUtil.LookRotation(new Vector3(MathF.Cos(a), 0, MathF.Sin(a)), dir));
                wall.AddComponent<BoxCollider>().Size = new Vector3(2.5f, 4f, 0.3f);
            }
        }, kind);
        var physics = h.World.Physics();
        var enemies = new List<EnemyBehaviour>();
        // Directions with y = -1 start the enemies on the side of the planet away from the walls,
        // with x running from -1.5 to 1.5.
        for (int i = 0; i < 4; i++) enemies.Add(h.Spawn(kind, h.OnSurface(new Vector3(i - 1.5f, -1, 0.3f), 0.55f)));
        var from = enemies.ConvertAll(e => e.Transform.Position);
        foreach (var e in enemies) h.Battle.EnemyPortal(e.Transform);
        var landed = new Vector3?[4];
        var last = from.ToArray();
        Assert.True(h.RunUntil(() =>
        {
            for (int i = 0; i < 4; i++)
            {
                var now = enemies[i].Transform.Position;
                // A move of more than 2 units between two checks is taken as the portal jump. The
                // last position is refreshed at each check; measured from the start instead, plain
                // walking could add up to a false landing.
                if (landed[i] == null && Vector3.Distance(now, last[i]) > 2f) landed[i] = now;
                last[i] = now;
            }
            return landed.All(x => x != null);
        }, 2f));
        var player = h.Battle.player!.Transform.Position;
        foreach (var p in landed)
        {
            var to = player - p!.Value;
            // The mask holds obstacles only, so another enemy may stand in the line. The ray ends
            // at the player's distance, and walls behind the player do not count.
            Assert.False(physics.Raycast(p.Value, to, to.Length(), GameLayers.Mask(GameLayers.Obstacle), out _));
        }
    }
}
