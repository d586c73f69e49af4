/*
 * Checks that particle effects are taken from pools, played and handed back on time, by counting
 * what is available in each pool and looking at the children of its root. Make creates the
 * FXManager and runs one frame, which fills the pools; each test then asks for effects and runs
 * the host past their lifetime in 0.02 s frames. A playing effect stays under the pool's root as
 * an active child, which is how the tests find it.
 */
using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Hosting;
using OrbitSiege.Engine.Particles;
using OrbitSiege.Game.Player;
using OrbitSiege.Game.Pools;

namespace OrbitSiege.Game.Tests.Hud;

public sealed class EffectsTests : IDisposable
{
    readonly GameWorld world = StandardWorld.Create();
    readonly HeadlessHost host;

    public EffectsTests() { host = new HeadlessHost(world, 0.02f); }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The counts must be set between Create and the first frame, because the pools are filled from
    /// them in that frame. The portal pools keep their default counts.
    /// </summary>
    FXManager Make(int hitPrewarm = 2, int deadPrewarm = 6)
    {
        var fx = FXManager.Create(world);
        fx.onHitInitCount = hitPrewarm;
        fx.onDeadInitCount = deadPrewarm;
        host.Frame(); // prewarm on the first frame
        return fx;
    }

    [Fact]
    public void TwoHitsInOneFramePlayTwoEffectsEachBackInThePoolOneSecondLater()
    {
        var fx = Make(hitPrewarm: 2);
        var pool = fx.onHitFxPool!;
        Assert.Equal(2, pool.AvailableCount);
        fx.PlayOnHitFx(new Vector3(1, 0, 0));
        fx.PlayOnHitFx(new Vector3(-1, 0, 0));
        Assert.Equal(0, pool.AvailableCount);
        Assert.Equal(2, fx.PlayingCount);
        host.Frame();
        // The live effects are kept in a list so that the same objects can be checked again after
        // their return.
        var live = pool.Root.Children.Where(c => c.SceneObject.ActiveSelf).Select(c => c.SceneObject.GetComponent<ParticleSystem>()!).ToList();
        Assert.Equal(2, live.Count);
        Assert.All(live, p => Assert.True(p.ParticleCount > 0));

        world.Clock.TimeScale = 0; // a pause holds the return
        host.RunSeconds(2f);
        Assert.Equal(0, pool.AvailableCount);
        world.Clock.TimeScale = 1;
        // Together with the frame above this makes 0.96 s of game time, still short of one second;
        // the next 0.06 s brings it to 1.02 s. The 2 s spent at time scale 0 do not count.
        host.RunSeconds(0.94f);
        Assert.Equal(0, pool.AvailableCount);
        host.RunSeconds(0.06f);
        Assert.Equal(2, pool.AvailableCount);
        Assert.All(live, p => Assert.False(p.SceneObject.ActiveSelf));
    }

    [Fact]
    public void AnEffectAskedForWhileItsPoolIsEmptyIsMadeOnTheSpotAndReturnedLikeTheOthers()
    {
        var fx = Make(hitPrewarm: 0);
        var pool = fx.onHitFxPool!;
        fx.PlayOnHitFx(Vector3.Zero);
        Assert.Equal(0, pool.AvailableCount);
        // The pool was empty, so this child can only be the effect just made; it also shows that
        // such an effect is parented like a prewarmed one.
        Assert.Single(pool.Root.Children);
        host.RunSeconds(1.05f);
        Assert.Equal(1, pool.AvailableCount);
        fx.PlayOnDeadFx(Vector3.Zero);
        host.RunSeconds(1.05f);
        // The death pool is back at its prewarmed count, so the burst came out of the pool and
        // returned without adding to it.
        Assert.Equal(fx.onDeadInitCount, fx.onDeadFxPool!.AvailableCount);
    }

    [Fact]
    public void ABossSizedDeathBurstIsLargerAndTheNextBurstFromThePoolIsCommonSizedAgain()
    {
        // one burst in the pool: the second play reuses the boss's
        var fx = Make(deadPrewarm: 1);
        var pool = fx.onDeadFxPool!;
        fx.PlayOnDeadFx(Vector3.Zero, 2f);
        var burst = pool.Root.Children.Single(c => c.SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(2f), burst.LocalScale);
        host.RunSeconds(1.05f);
        fx.PlayOnDeadFx(Vector3.Zero);
        Assert.Same(burst, pool.Root.Children.Single(c => c.SceneObject.ActiveSelf));
        // The scale of 2 must not survive the trip through the pool, so it has to be set on each
        // play, including those that name no size.
        Assert.Equal(Vector3.One, burst.LocalScale);
        // an absurd size is held to the largest burst
        host.RunSeconds(1.05f);
        fx.PlayOnDeadFx(Vector3.Zero, 40f);
        Assert.Equal(new Vector3(3f), pool.Root.Children.Single(c => c.SceneObject.ActiveSelf).LocalScale);
    }

    [Fact]
    public void PortalsFaceAwayFromThePlanetAndStayLongerThanHits()
    {
        // The planet is active before any portal is asked for, since a portal's direction is taken
        // from it.
        var planet = new SceneObject(world, "Planet", active: false);
        planet.Transform.Position = new Vector3(0, -20, 0);
        planet.Transform.LocalScale = new Vector3(20f);
        planet.AddComponent<PlanetGravity>();
        planet.SetActive(true);
        var fx = Make();
        var at = new Vector3(10, -20, 0); // on the planet's side: outwards is +X
        fx.PLayOnTransportFx(at);
        fx.PlayStartTransportFx(at);
        var arrival = fx.onTransportFxPool!.Root.Children.Single(c => c.SceneObject.ActiveSelf);
        // The dot product of two unit vectors is 1 when they point the same way, so this allows
        // only a tiny deviation from +X.
        Assert.True(Vector3.Dot(arrival.Forward, Vector3.UnitX) > 0.999f);
        Assert.Equal(at, arrival.Position);

        host.RunSeconds(1.05f);
        // After 1.05 s the start portal is back in its pool while the arrival portal still plays;
        // by 2.05 s the arrival portal is gone too.
        Assert.Equal(fx.startTransportInitCount, fx.startTransportFxPool!.AvailableCount);
        Assert.True(arrival.SceneObject.ActiveSelf);
        host.RunSeconds(1f);
        Assert.False(arrival.SceneObject.ActiveSelf);
    }
}
