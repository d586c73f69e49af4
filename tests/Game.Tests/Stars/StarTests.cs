/*
 * Tests how dropped stars fall, are drawn to the player, get collected and return to their pool.
 * The constructor builds a world stepped at 0.01 s a frame, a pool of stars with round numbers for
 * their settings, and a bare player at the origin; AddPlanet and Drop set the scene for each test.
 * Expected speeds follow from the absorb tick every 0.06 s, which is six frames. Tests that count
 * coins or subscriptions create a battle stub before they drop stars.
 */
using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Hosting;
using OrbitSiege.Engine.Physics;
using OrbitSiege.Game.Frame;
using OrbitSiege.Game.Player;
using OrbitSiege.Game.Pools;

namespace OrbitSiege.Game.Tests.Stars;

public sealed class StarTests : IDisposable
{
    readonly GameWorld world = StandardWorld.Create();
    readonly HeadlessHost host;
    readonly TestPool<Star> pool;
    readonly Transform player;

    public StarTests()
    {
        host = new HeadlessHost(world, 0.01f);
        pool = new TestPool<Star>(world, "StarPool", Star.CreateTemplate(), (s, p) =>
        {
            s.starPool = p;
            s.absorbSpeed = 2f;
            // Distances are held as squares, here and in the Current values checked below: 25
            // means 5 units, 10000 means 100 and 6 about 2.45.
            s.absorbDistance = 25f;   // 5 units
            s.collectDistance = 1f;   // 1 unit
            s.gravity = 20f;
            s.Rigid!.LinearDamping = 0f; // so each tick's gain can be read exactly
        });
        player = new SceneObject(world, "Player").Transform;
    }

    public void Dispose() => world.Dispose();

    void AddPlanet(float radius)
    {
        // Built inactive and switched on last, so that layer, tag, scale and collider are in place
        // when the planet becomes active.
        var planet = new SceneObject(world, "Planet", active: false);
        planet.Layer = GameLayers.Planet;
        planet.Tag = GameTags.Planet;
        // The collider's radius of 0.5 is scaled by twice the wanted radius: for 10 the scale is
        // 20, and 20 times 0.5 gives 10 units.
        planet.Transform.LocalScale = new Vector3(radius * 2);
        planet.AddComponent<PlanetGravity>();
        planet.AddComponent<SphereCollider>().Radius = 0.5f;
        planet.SetActive(true);
    }

    Star Drop(Vector3 at)
    {
        var star = pool.Request();
        star.InitStar(at, at, player);
        return star;
    }

    [Fact]
    public void AStarBeyondTheAbsorbRadiusFallsAndRestsWithoutMovingToTheCharacter()
    {
        AddPlanet(10f);
        player.Position = new Vector3(0, 10.5f, 0);
        // The star starts about 11.3 units from the planet's centre, so it has a little over one
        // unit to fall before it rests at about 10.2.
        var star = Drop(new Vector3(8f, -8f, 0f)); // about 20 units from the character, beyond 5
        host.RunSeconds(4f);

        var pos = star.Transform.Position;
        Assert.True(star.SceneObject.ActiveSelf);
        Assert.InRange(pos.Length(), 10f, 10.4f);                        // lying on the surface (collider radius 0.175)
        Assert.True(Vector3.Distance(pos, player.Position) > 15f, $"star crept to {pos}");
        Assert.True(star.Rigid!.Velocity.Length() < 0.5f);
        // The pull must point from the star to the planet's centre, which lies at the origin;
        // hence the negated position.
        Assert.Equal(-Vector3.Normalize(pos), Vector3.Normalize(star.GravityDir), new Vector3EqualityComparer(1e-3f));
    }

    [Fact]
    public void WithinTheAbsorbRadiusEachTickAddsAbsorbSpeedButTheSpeedNeverPassesFive()
    {
        var star = Drop(new Vector3(4.5f, 0, 0)); // no planet: no pull, so only the absorb moves it
        host.RunSeconds(0.065f);                 // the first tick at 0.06 s
        Assert.Equal(new Vector3(-2f, 0, 0), star.Rigid!.Velocity, new Vector3EqualityComparer(1e-3f));
        // Now at 0.125 s, just past the second tick at 0.12 s, so the speed is 2 plus 2. A third
        // tick would give 6, which is where the limit of 5 comes in.
        host.RunSeconds(0.06f);
        Assert.Equal(new Vector3(-4f, 0, 0), star.Rigid!.Velocity, new Vector3EqualityComparer(1e-3f));

        float fastest = 0;
        // The time limit ends the loop if the star is never collected; the last assertion then
        // fails instead of the test hanging.
        while (star.SceneObject.ActiveSelf && world.Clock.Time < 5)
        {
            host.Frame();
            fastest = MathF.Max(fastest, star.Rigid!.Velocity.Length());
        }
        // The lower bound shows that the limit was really reached, the upper one that it was not
        // passed.
        Assert.InRange(fastest, 4.99f, 5.001f);
        Assert.False(star.SceneObject.ActiveSelf); // collected at last, within one unit
    }

    [Fact]
    public void UltraAbsorbPullsAt500PerTickWithNoCapThroughTheGroundAndCollects()
    {
        AddPlanet(10f);
        player.Position = new Vector3(0, 10.5f, 0);
        var star = Drop(new Vector3(0, -10.3f, 0)); // the far side: the planet lies in between
        host.RunSeconds(0.5f);                     // let it settle
        // 130 units squared is 16,900, more than the 10,000 of the ultra reach. The other star is
        // about 21 units from the player and well inside it.
        var far = Drop(new Vector3(0, 10.5f, 130f)); // farther than 100 units: out of reach
        star.UltraAbsorb();
        far.UltraAbsorb();

        Assert.True(star.IsUSD);
        // As a trigger the star is no longer stopped by the planet that lies between it and the
        // player.
        Assert.True(star.Collider!.IsTrigger);
        Assert.Equal(500f, star.CurrentAbsorbSpeed);
        Assert.Equal(10000f, star.CurrentAbsorbDistance);
        Assert.Equal(6f, star.CurrentCollectDistance);

        double start = world.Clock.Time;
        Assert.True(host.RunUntil(() => star.Rigid!.Velocity.Length() > 100f, 20), "the star never sped up");
        Assert.InRange(star.Rigid!.Velocity.Length(), 490f, 510f); // one tick's worth, uncapped

        // some 30 units a tick against a collection radius of 2.45: the path between ticks counts, so it cannot swing past
        Assert.True(host.RunUntil(() => !star.SceneObject.ActiveSelf, 100));
        // At 500 units a second the 21 units take about 0.04 s, and the wait for the first tick
        // adds at most 0.06 s, so 0.2 s leaves a margin without allowing a second pass.
        Assert.True(world.Clock.Time - start < 0.2, $"took {world.Clock.Time - start:F2} s");
        Assert.True(far.SceneObject.ActiveSelf);
        Assert.True(far.Rigid!.Velocity.Length() < 1f);
    }

    [Fact]
    public void ACollectedStarGoesBackToThePoolOnceAndComesOutAfreshWhenReused()
    {
        var star = Drop(new Vector3(0, 0, 0.5f));
        star.UltraAbsorb();
        // Read after the star was handed out, so its return must raise the count by exactly one; a
        // double return would show as two.
        int idleBefore = pool.AvailableCount;
        host.RunSeconds(0.1f);

        Assert.False(star.SceneObject.ActiveSelf);
        Assert.Equal(idleBefore + 1, pool.AvailableCount);
        Assert.Same(pool.Root, star.Transform.Parent);
        host.RunSeconds(0.5f);
        Assert.Equal(idleBefore + 1, pool.AvailableCount); // an idle star runs no more ticks

        var again = pool.Request();
        // The very same object comes back, so the checks below prove that its ultra state was
        // undone: speed 500, reach 10000 and collect distance 6 return to the pool's 2, 25 and 1.
        Assert.Same(star, again);
        Assert.False(again.IsUSD);
        Assert.False(again.Collider!.IsTrigger);
        Assert.Equal(Vector3.Zero, again.Rigid!.Velocity);
        Assert.Equal(2f, again.CurrentAbsorbSpeed);
        Assert.Equal(25f, again.CurrentAbsorbDistance);
        Assert.Equal(1f, again.CurrentCollectDistance);
    }

    [Fact]
    public void EachCollectedStarCountsOneCoinAndTheEndOfAWaveSendsEveryLeftoverStarIn()
    {
        var (director, _) = Hazards.BattleStub.Create(world);
        AddPlanet(10f);
        player.Position = new Vector3(0, 10.5f, 0);
        var stars = new List<Star>();
        // Each star starts about 17 units from the player, well outside the normal reach of 5, so
        // the coin count must stay at 0 until the wave's end is raised.
        for (int i = 0; i < 6; i++)
            stars.Add(Drop(new Vector3(MathF.Cos(i) * 11f, -3f, MathF.Sin(i) * 11f))); // round the far half, out of reach
        host.RunSeconds(2f);
        Assert.Equal(0, director.CoinCount);
        Assert.Equal(6, Hazards.BattleStub.UltraAbsorbSubscribers(director));

        Hazards.BattleStub.RaiseUltraAbsorb(director);
        host.RunSeconds(1f);
        Assert.Equal(6, director.CoinCount);
        Assert.All(stars, s => Assert.False(s.SceneObject.ActiveSelf));
        // Collected stars must stop listening; one that stayed subscribed would be called by the
        // next wave's end while idle in the pool.
        Assert.Equal(0, Hazards.BattleStub.UltraAbsorbSubscribers(director));
        Assert.Equal(6, pool.AvailableCount);
    }

    [Fact]
    public void AStarHandedOutAgainAndAgainHoldsOneSubscriptionAtMost()
    {
        var (director, _) = Hazards.BattleStub.Create(world);
        pool.Prewarm(1);
        Assert.Equal(0, Hazards.BattleStub.UltraAbsorbSubscribers(director)); // an idle star listens to nothing
        // The star lies 0.2 units from the player and is collected within 0.1 s, then goes round
        // again. A subscription left behind in one round would make the count 2 in the next.
        for (int i = 0; i < 5; i++)
        {
            var s = Drop(new Vector3(0, 0, 0.2f));
            Assert.Equal(1, Hazards.BattleStub.UltraAbsorbSubscribers(director));
            host.RunSeconds(0.1f);
            Assert.False(s.SceneObject.ActiveSelf);
        }
        Assert.Equal(5, director.CoinCount);
        Assert.Equal(0, Hazards.BattleStub.UltraAbsorbSubscribers(director));
    }

    [Fact]
    public void APausedGameHoldsTheAbsorbTicks()
    {
        // Three units is inside the reach of 5, so only the stopped clock can keep this star
        // still.
        var star = Drop(new Vector3(3f, 0, 0));
        world.Clock.TimeScale = 0f;
        host.RunSeconds(1f);
        Assert.Equal(Vector3.Zero, star.Rigid!.Velocity);
        Assert.Equal(new Vector3(3f, 0, 0), star.Transform.Position);
        world.Clock.TimeScale = 1f;
        // Long enough for one tick at 0.06 s and too short for a second, so the speed is about 2
        // towards the player; the pause has saved up no ticks.
        host.RunSeconds(0.07f);
        Assert.True(star.Rigid!.Velocity.X < -1.9f);
    }
}

/// <summary>
/// Treats two vectors as equal when their distance is within the tolerance, for results of the
/// physics that are not exact.
/// </summary>
sealed class Vector3EqualityComparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors that count as equal may differ in their digits, so a hash of their values could tell
    /// them apart; one constant keeps equal vectors on equal hashes.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
