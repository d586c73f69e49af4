/*
 * Tests enemy bullets in flight around a planet, and the fountain that releases player bullets on
 * a key press. The bullet tests build a world with a gravity sphere and a pool, fire from above
 * the planet's top towards +Z, and place targets on the same arc. They check lifetime, speed,
 * path, which tags stop a bullet, and the hits passed on to the counter of BattleStub. The
 * fountain test has its own world and counts the bullets left in its pool.
 */
using System.Numerics;
using OrbitSiege.Game.Tests.Stars;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Hosting;
using OrbitSiege.Engine.Input;
using OrbitSiege.Engine.Physics;
using OrbitSiege.Game.Enemies;
using OrbitSiege.Game.Frame;
using OrbitSiege.Game.Player;
using OrbitSiege.Game.Pools;

namespace OrbitSiege.Game.Tests.Hazards;

public sealed class EnemyBulletTests : IDisposable
{
    /// <summary>
    /// Distance from the planet's centre. The planet's radius is 20 * 0.5 = 10, so bullets fly 1
    /// unit above the surface.
    /// </summary>
    const float Height = 11f;
    readonly GameWorld world = StandardWorld.Create();
    readonly HeadlessHost host;
    readonly TestPool<EnemyBullet> pool;

    public EnemyBulletTests()
    {
        host = new HeadlessHost(world, 0.01f);
        pool = new TestPool<EnemyBullet>(world, "EnemyBulletPool", EnemyBullet.CreateTemplate(), (b, p) => b.bulletEnemyPool = p);
        // Built inactive, so layer, tag, scale and collider are in place before the planet takes
        // part in the world.
        var planet = new SceneObject(world, "Planet", active: false);
        planet.Layer = GameLayers.Planet;
        planet.Tag = GameTags.Planet;
        planet.Transform.LocalScale = new Vector3(20f);
        planet.AddComponent<PlanetGravity>();
        planet.AddComponent<SphereCollider>().Radius = 0.5f;
        planet.SetActive(true);
    }

    public void Dispose() => world.Dispose();

    EnemyBullet Fire(int power = 7)
    {
        var b = pool.Request();
        b.InitBulletEnemy(new Vector3(0, Height, 0), Quaternion.Identity, power); // heading +Z, along the surface
        return b;
    }

    /// <summary>
    /// Converts a distance along the flight path into a position: the angle is arc / Height, so an
    /// arc of 1.5 gives about 0.136 rad and the point (0, 10.90, 1.50).
    /// </summary>
    static Vector3 Ahead(float arc) => new(0, Height * MathF.Cos(arc / Height), Height * MathF.Sin(arc / Height));

    SceneObject Target(string tag, float arc)
    {
        var o = new SceneObject(world, tag, active: false) { Tag = tag };
        o.Transform.Position = Ahead(arc);
        o.AddComponent<SphereCollider>().Radius = 0.6f;
        o.SetActive(true);
        return o;
    }

    [Fact]
    public void ABulletThatMeetsNothingIsBackInThePoolAfterItsLifetimeOfGameTime()
    {
        var b = Fire();
        double start = world.Clock.Time;
        // Just short of the 2 s lifetime, so the bullet must still be active here.
        host.RunSeconds(1.98f);
        Assert.True(b.SceneObject.ActiveSelf);

        // a pause holds the lifetime
        world.Clock.TimeScale = 0f;
        host.RunSeconds(3f);
        Assert.True(b.SceneObject.ActiveSelf);
        world.Clock.TimeScale = 1f;

        Assert.True(host.RunUntil(() => !b.SceneObject.ActiveSelf, 10));
        Assert.False(b.SceneObject.ActiveSelf);
        // Clock.Time stands still at time scale 0, so the 3 s of pause don't count. The upper
        // bound leaves room for one step of 0.01 s.
        Assert.InRange(world.Clock.Time - start, 1.999, 2.011);
        Assert.Equal(1, pool.AvailableCount);
    }

    [Fact]
    public void ItKeepsItsSpeedAndBendsAlongThePlanet()
    {
        var b = Fire();
        host.RunSeconds(1.5f);
        var pos = b.Transform.Position;
        Assert.InRange(pos.Length(), Height - 0.05f, Height + 0.05f);
        Assert.InRange(b.Rigid!.Velocity.Length(), 2.99f, 3.01f);
        // The dot product of the two unit vectors is near 0 when the velocity is at right angles
        // to the planet's radius, that is, along the surface.
        Assert.InRange(MathF.Abs(Vector3.Dot(Vector3.Normalize(b.Rigid.Velocity), Vector3.Normalize(pos))), 0f, 0.02f);
        // 4.5 units of arc travelled
        Assert.InRange(MathF.Atan2(pos.Z, pos.Y) * Height, 4.3f, 4.6f);
    }

    [Theory]
    [InlineData(GameTags.Player, true)]
    [InlineData(GameTags.Obstacle, true)]
    [InlineData(GameTags.Enemy, false)]
    [InlineData(GameTags.Star, false)]
    public void PlayersAndObstaclesStopItOthersDoNot(string tag, bool stops)
    {
        var (_, hits) = BattleStub.Create(world);
        Target(tag, 1.5f);
        var b = Fire(power: 7);
        // At 3 units/s this covers 3.6 units, well past the target at 1.5, yet it ends before the
        // 2 s lifetime. A bullet that is inactive by now was therefore stopped by the target.
        host.RunSeconds(1.2f);
        Assert.Equal(!stops, b.SceneObject.ActiveSelf);
        if (stops) Assert.Equal(1, pool.AvailableCount);
        // An obstacle stops the bullet without costing health; only the player's tag passes on the
        // power given to Fire.
        Assert.Equal(tag == GameTags.Player ? [7] : [], hits.Hits);
    }

    [Fact]
    public void ABulletReachingTwoPlayerCollidersInOneStepHitsOnce()
    {
        var (_, hits) = BattleStub.Create(world);
        Target(GameTags.Player, 1.5f);
        // Same place as the first, so both colliders are reached in one step, and a bullet that
        // didn't stop at its first hit would report 9 twice.
        Target(GameTags.Player, 1.5f);
        Fire(power: 9);
        host.RunSeconds(1.2f);
        Assert.Equal([9], hits.Hits);
    }
}

public sealed class BulletFountainTests : IDisposable
{
    readonly GameWorld world = StandardWorld.Create();

    public void Dispose() => world.Dispose();

    [Fact]
    public void EachPressOfGPutsOnePlayerBulletAtTheFountain()
    {
        Log.ClearRecent();
        var host = new HeadlessHost(world);
        var obj = new SceneObject(world, "Fountain", active: false);
        obj.Transform.Position = new Vector3(3, 4, 5);
        var fountain = obj.AddComponent<BulletFountain>();
        fountain.bulletPool = PlayerContent.GetBulletPool(world);
        fountain.initialSize = 3;
        obj.SetActive(true);
        // The pool is counted only after a first frame, when it must hold the three bullets of
        // initialSize.
        host.Frame();
        Assert.Equal(3, fountain.bulletPool.AvailableCount);

        var input = world.System<InputSystem>();
        input.TapKey(Key.G);
        host.Frame();
        Assert.True(Log.Contains("FuckDown"));
        Assert.Equal(2, fountain.bulletPool.AvailableCount);
        // Single also checks the number: it throws unless exactly one bullet under the pool's root
        // is active.
        var shot = fountain.bulletPool.Root.Children.Single(c => c.SceneObject.ActiveSelf);
        Assert.True(Vector3.Distance(shot.Position, new Vector3(3, 4, 5)) < 0.5f);
        host.RunFrames(5);
        Assert.Equal(2, fountain.bulletPool.AvailableCount); // once per press
    }
}
