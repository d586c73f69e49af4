/*
 * Checks when a spike's strike can hurt the player and when a group of spikes is live, in a
 * headless world stepped at 0.01 s a frame. xUnit builds a new instance for each test case, so the
 * world, the host and the hit counter start fresh and the world is disposed afterwards. The first
 * tests switch the animator off and open strikes by calling SpikeAttack, then compare the powers
 * recorded in the hit counter. The last test leaves the animation running under a SpikeManager and
 * varies only the scene flow.
 */
using System.Numerics;
using OrbitSiege.Engine.Animation;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Hosting;
using OrbitSiege.Engine.Physics;
using OrbitSiege.Game.Battle;
using OrbitSiege.Game.Data;
using OrbitSiege.Game.Frame;

namespace OrbitSiege.Game.Tests.Hazards;

public sealed class SpikeTests : IDisposable
{
    readonly GameWorld world = StandardWorld.Create();
    readonly HeadlessHost host;
    readonly HitCounter hits;

    public SpikeTests()
    {
        host = new HeadlessHost(world, 0.01f);
        (_, hits) = BattleStub.Create(world);
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The object is built inactive and switched on last, so the tag, layer, position and collider
    /// are in place before it takes part in the physics. The body is kinematic, so the player stays
    /// where a test puts it.
    /// </summary>
    SceneObject Player(Vector3 at)
    {
        var p = new SceneObject(world, "Player", active: false) { Tag = GameTags.Player, Layer = GameLayers.Player };
        p.Transform.Position = at;
        var rb = p.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        p.AddComponent<CapsuleCollider>().Center = new Vector3(0, 1f, 0);
        p.SetActive(true);
        return p;
    }

    /// <summary>
    /// The instance is created inactive so that it can be placed, and its animator switched off,
    /// before anything on it runs.
    /// </summary>
    Spike MakeSpike(Vector3 at, int power, Transform? parent = null)
    {
        var obj = Spike.CreateTemplate(power).Instantiate(world, parent, active: false);
        obj.Transform.Position = at;
        // the strike is driven by hand here, not by the animation
        obj.GetComponent<Animator>()!.Enabled = false;
        obj.SetActive(true);
        return obj.GetComponent<Spike>()!;
    }

    [Fact]
    public void APlayerStandingOnTheSpikeIsHitOncePerWindowAndNotAfterItCloses()
    {
        var spike = MakeSpike(Vector3.Zero, 12);
        Player(Vector3.Zero);
        host.RunSeconds(0.2f);
        Assert.Empty(hits.Hits); // idle: the collider is off

        spike.SpikeAttack();
        // The two runs bracket the end of the window: still striking after 0.29 s, closed after
        // 0.31 s. The player stands on the spike throughout, yet only one hit is recorded.
        host.RunSeconds(0.29f);
        Assert.Equal([12], hits.Hits);
        Assert.True(spike.IsStriking);
        host.RunSeconds(0.02f);
        Assert.False(spike.IsStriking);
        host.RunSeconds(0.5f);
        Assert.Equal([12], hits.Hits);

        spike.SpikeAttack(); // the next strike is a new window
        host.RunSeconds(0.1f);
        Assert.Equal([12, 12], hits.Hits);
    }

    [Fact]
    public void APlayerArrivingAfterTheWindowIsNotHitAndOneArrivingDuringItIs()
    {
        var spike = MakeSpike(Vector3.Zero, 5);
        var player = Player(new Vector3(6, 0, 0));
        spike.SpikeAttack();
        // 0.35 s is past the end of the window, so the player moves onto a spike that no longer
        // strikes.
        host.RunSeconds(0.35f);
        player.Transform.Position = Vector3.Zero;
        host.RunSeconds(0.2f);
        Assert.Empty(hits.Hits);

        player.Transform.Position = new Vector3(6, 0, 0);
        spike.SpikeAttack();
        host.RunSeconds(0.1f);
        // Only 0.1 s of the window has gone by here, so the player arrives while the collider is
        // still live.
        player.Transform.Position = Vector3.Zero;
        host.RunSeconds(0.1f);
        Assert.Equal([5], hits.Hits);
    }

    [Fact]
    public void APausedGameHoldsAnOpenWindowOpen()
    {
        var spike = MakeSpike(Vector3.Zero, 5);
        spike.SpikeAttack();
        host.RunSeconds(0.1f);
        world.Clock.TimeScale = 0;
        // The host runs 2 s of frames, but at time scale 0 they add nothing to the window. Game
        // time then goes from 0.1 s to 0.31 s, which is just enough to close it.
        host.RunSeconds(2f);
        Assert.True(spike.IsStriking);
        world.Clock.TimeScale = 1;
        host.RunSeconds(0.21f);
        Assert.False(spike.IsStriking);
    }

    /// <summary>
    /// The variant is set before the object is activated, so the flow never becomes active without
    /// one.
    /// </summary>
    ScenesManager Flow(bool activeSpike)
    {
        var obj = new SceneObject(world, "ScenesManager", active: false);
        var flow = new ScenesManager { curLevelPlanetVariant = new PlanetVariant { id = "T", activeSpike = activeSpike } };
        obj.AddComponent(flow);
        obj.SetActive(true);
        flow.Enabled = false; // registered, but loads no menu
        return flow;
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void TheGroupIsLiveOnlyWithASceneFlowWhoseVariantSwitchesSpikesOn(bool? activeSpike, bool live)
    {
        // Null stands for a world with no scene flow at all, which must leave the group as dead as
        // a variant with spikes off. The flow has to exist before the group is activated below.
        if (activeSpike is bool on) Flow(on);
        var group = new SceneObject(world, "Spikes", active: false);
        group.AddComponent<SpikeManager>();
        var spike = Spike.CreateTemplate(7).Instantiate(group.Transform).GetComponent<Spike>()!; // animated this time
        Player(Vector3.Zero);
        group.SetActive(true);

        host.RunSeconds(7f); // over two strike cycles
        Assert.Equal(live, group.ActiveSelf);
        Assert.Equal(live, spike.IsActiveAndEnabled);
        if (live) Assert.Equal([7, 7], hits.Hits);
        else Assert.Empty(hits.Hits);
    }
}
