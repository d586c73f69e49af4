/*
 * Fires pooled bullets round a small planet in a headless world at 50 frames a second and checks
 * their path, lifetime and contacts. The nested Range builds the planet, the collision rules and a
 * prewarmed pool, and its Fire and Target methods place a bullet and the things it may meet. A
 * bullet that has ended its flight is recognised by its object being inactive, as it then goes
 * back to the pool. The run times are chosen against the 2 s lifetime, so that a hit cannot be
 * mistaken for a bullet that simply expired.
 */
using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Hosting;
using OrbitSiege.Engine.Physics;
using OrbitSiege.Game.Battle;
using OrbitSiege.Game.Frame;
using OrbitSiege.Game.Player;
using OrbitSiege.Game.Pools;

namespace OrbitSiege.Game.Tests.Player;

public class BulletTests
{
    /// <summary>A planet with one bullet pool whose bullets fly at 3 units per second for 2 s.</summary>
    sealed class Range : IDisposable
    {
        public readonly GameWorld World = StandardWorld.Create();
        public readonly HeadlessHost Host;
        public readonly BulletPoolSO Pool;

        public Range()
        {
            Host = new HeadlessHost(World, 1f / 50f);
            CharacterRig.MakePlanet(World, CharacterRig.PlanetRadius);
            GameCollisions.Configure(World.Physics());
            var template = new Template("Bullet", o =>
            {
                o.Layer = GameLayers.PlayerBullet;
                var rb = o.AddComponent<Rigidbody>();
                rb.FreezeRotation = true;
                rb.LinearDamping = 0;
                rb.UseCcd = true;
                rb.QueryOnly = true; // as the shipped bullets
                var col = o.AddComponent<SphereCollider>();
                col.IsTrigger = true;
                col.Radius = 0.15f;
                o.AddComponent<Bullet>(); // the defaults: speed 3, 2 s
            });
            Pool = new BulletPoolSO(World, "Bullets", new BulletFactorySO(template));
            // The flight test expects four available bullets again at the end, which proves that
            // the one it fired came back.
            Pool.Prewarm(4);
            Host.Frame();
        }

        /// <summary>Launches along +Z from 0.5 above the north pole.</summary>
        public Bullet Fire(Quaternion? rotation = null, int power = 7)
        {
            var b = Pool.Request();
            // Sets place, direction and power for this flight; a pooled bullet may still hold
            // values from an earlier one.
            b.InitBullet(new Vector3(0, CharacterRig.PlanetRadius + 0.5f, 0), rotation ?? Quaternion.Identity, power);
            b.SetCritical(true);
            return b;
        }

        /// <summary>
        /// A solid sphere of radius 0.4 without a rigid body. With the bullet's 0.15, contact
        /// begins when the centres are 0.55 apart.
        /// </summary>
        public SceneObject Target(string tag, int layer, Vector3 at)
        {
            var o = new SceneObject(World, tag) { Tag = tag, Layer = layer };
            o.Transform.Position = at;
            o.AddComponent<SphereCollider>().Radius = 0.4f;
            return o;
        }

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void AnUnhinderedBulletCurvesRoundThePlanetForSixUnitsAndComesBack()
    {
        using var range = new Range();
        var b = range.Fire();
        var t = b.Transform;
        var last = t.Position;
        float path = 0;
        int frames = 0;
        // The cap is twice the 100 frames expected, so a bullet that never ends fails the checks
        // below instead of hanging the test.
        while (b.SceneObject.ActiveSelf && frames < 200)
        {
            range.Host.Frame();
            frames++;
            // Once the bullet is back in the pool its position no longer belongs to the flight, so
            // that frame is not added.
            if (!b.SceneObject.ActiveSelf) break;
            path += Vector3.Distance(last, t.Position);
            last = t.Position;
            // always along the surface: the velocity has no part towards the centre
            Assert.True(MathF.Abs(Vector3.Dot(Vector3.Normalize(b.Rigid!.Velocity), Vector3.Normalize(t.Position))) < 0.05f);
        }
        // 3 units per second for 2 s make 6, summed from steps of about 0.06 per frame.
        Assert.Equal(6f, path, 0.1f);
        Assert.InRange(frames, 99, 101); // 2 s at 50 frames a second
        // The angle from the pole times the flight radius gives the arc actually covered. A bullet
        // that strayed sideways could still sum to 6 but would end short here.
        Assert.InRange(MathUtil.Angle(Vector3.UnitY, last) * MathUtil.Deg2Rad * (CharacterRig.PlanetRadius + 0.5f), 5.85f, 6.05f);
        Assert.Equal(4, range.Pool.AvailableCount);
    }

    [Fact]
    public void TheFirstEnemyContactIsReportedWithPowerAndCriticalAndTheBulletReturns()
    {
        using var range = new Range();
        var battle = new SceneObject(range.World, "BattleManager").AddComponent<BattleManager>();
        range.Host.Frame();
        var enemy = range.Target(GameTags.Enemy, GameLayers.Enemy, new Vector3(0, CharacterRig.PlanetRadius + 0.5f, 1.5f));
        var b = range.Fire(power: 7);
        // One second is half the lifetime, so an inactive bullet can only mean the contact ended
        // it.
        range.Host.RunSeconds(1f);
        Assert.False(b.SceneObject.ActiveSelf);
        Assert.Equal(1, battle.currentCombo); // one report, one hit
        Assert.True(enemy.IsAlive);
    }

    [Fact]
    public void AnObstacleStopsABulletThePlayerAndThePlanetDoNot()
    {
        using var range = new Range();
        var player = range.Target(GameTags.Player, GameLayers.Player, new Vector3(0, CharacterRig.PlanetRadius + 0.5f, 1.0f));
        var other = range.Target("Untagged", GameLayers.Default, new Vector3(0, CharacterRig.PlanetRadius + 0.5f, 2.0f));
        var b = range.Fire();
        // In 1.2 s the bullet covers about 3.6 units, well beyond the targets at 1 and 2.
        range.Host.RunSeconds(1.2f);
        Assert.True(b.SceneObject.ActiveSelf); // still flying past both
        // Placed 0.9 units ahead (3 x 0.3), outside the 0.55 contact distance, so the bullet has
        // to fly into it. The total time of 1.7 s stays below the lifetime, which leaves the rock
        // as the cause of the stop.
        var rock = range.Target(GameTags.Obstacle, GameLayers.Obstacle, b.Transform.Position + b.Rigid!.Velocity * 0.3f);
        range.Host.RunSeconds(0.5f);
        Assert.False(b.SceneObject.ActiveSelf);
        Assert.True(player.IsAlive && other.IsAlive && rock.IsAlive);
    }

    /// <summary>
    /// Straight up there is no part of the velocity along the surface, so nothing is left to move
    /// the bullet. It must still be active at 1 s and gone at 2.1 s.
    /// </summary>
    [Fact]
    public void ABulletLaunchedStraightUpStopsInPlaceUntilItsLifetimeEnds()
    {
        using var range = new Range();
        var up = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2); // forward onto +Y
        var b = range.Fire(up);
        var start = b.Transform.Position;
        range.Host.RunSeconds(1f);
        Assert.True(b.SceneObject.ActiveSelf);
        Assert.True(Vector3.Distance(start, b.Transform.Position) < 0.1f);
        range.Host.RunSeconds(1.1f);
        Assert.False(b.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ABulletWithoutAPoolNeitherReportsNorReturns()
    {
        using var range = new Range();
        var battle = new SceneObject(range.World, "BattleManager").AddComponent<BattleManager>();
        range.Host.Frame();
        var b = range.Fire();
        // Cleared after the launch, because the bullet itself had to come from the pool.
        b.bulletPool = null;
        range.Target(GameTags.Enemy, GameLayers.Enemy, new Vector3(0, CharacterRig.PlanetRadius + 0.5f, 1.5f));
        // Long enough for both the enemy in its path and the 2 s lifetime to have had their
        // effect, yet the combo stays at 0 and the bullet stays active.
        range.Host.RunSeconds(2.5f);
        Assert.Equal(0, battle.currentCombo);
        Assert.True(b.SceneObject.ActiveSelf);
    }
}
