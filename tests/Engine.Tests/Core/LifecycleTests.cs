/*
 * Checks when components get their hooks, how timed sequences and delayed calls run and stop, and
 * what the frame statistics report. The hook tests attach probes to scene objects, advance the
 * world with Tick and compare the recorded calls with an exact list. The probes share one static
 * list, so a test must put in a fresh list before it adds its first probe, or entries of an
 * earlier test would be compared too. This works because xUnit runs the tests of one class one
 * after another. The sequence tests mostly let a headless host produce the frames, so that game
 * time and real time can drift apart.
 */
using System.Collections;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Hosting;

namespace OrbitSiege.Engine.Tests.Core;

public class LifecycleTests
{
    sealed class Probe : Component
    {
        /// <summary>
        /// Static, so that probes on different objects write into one list and their order relative
        /// to each other can be compared.
        /// </summary>
        public static List<string> Calls = new();
        public string Id = "";
        public Action<Probe>? OnUpdate;
        protected internal override void Awake() => Calls.Add(Id + ":awake");
        protected internal override void OnEnable() => Calls.Add(Id + ":enable");
        protected internal override void Start() => Calls.Add(Id + ":start");
        protected internal override void FixedUpdate() => Calls.Add(Id + ":fixed");
        /// <summary>
        /// The entry is written before the callback runs, so whatever the callback causes is listed
        /// after this update, even when it throws.
        /// </summary>
        protected internal override void Update() { Calls.Add(Id + ":update"); OnUpdate?.Invoke(this); }
        protected internal override void LateUpdate() => Calls.Add(Id + ":late");
        protected internal override void OnDisable() => Calls.Add(Id + ":disable");
        protected internal override void OnDestroy() => Calls.Add(Id + ":destroy");
    }

    [Fact]
    public void HooksRunInDocumentedOrder()
    {
        using var world = StandardWorld.Create();
        Probe.Calls = new();
        var obj = new SceneObject(world, "a");
        var p = new Probe { Id = "a" };
        obj.AddComponent(p);
        Assert.Equal(new[] { "a:awake", "a:enable" }, Probe.Calls);
        Probe.Calls.Clear();
        // A delta of 0.02 is exactly one physics step, hence the single fixed entry. The later
        // tick of 0.0 adds no game time and so shows update and late without fixed.
        world.Tick(0.02f);
        Assert.Equal(new[] { "a:start", "a:fixed", "a:update", "a:late" }, Probe.Calls);
        Probe.Calls.Clear();
        SceneObject.Destroy(obj);
        Assert.True(obj.IsAlive); // destruction waits for the end of the frame
        world.Tick(0.0f);
        Assert.Equal(new[] { "a:update", "a:late", "a:disable", "a:destroy" }, Probe.Calls);
        Assert.False(obj.IsAlive);
        Assert.False(Component.Alive(p));
    }

    [Fact]
    public void ObjectsCreatedAndDestroyedDuringAFrame()
    {
        using var world = StandardWorld.Create();
        Probe.Calls = new();
        Probe? spawned = null;
        var spawner = new Probe { Id = "s" };
        spawner.OnUpdate = self =>
        {
            // The callback runs again on the second tick; without this guard it would make another
            // child and another doomed object.
            if (spawned != null) return;
            var o = new SceneObject(world, "child");
            spawned = new Probe { Id = "c" };
            o.AddComponent(spawned);
            var doomed = new SceneObject(world, "doomed");
            doomed.AddComponent(new Probe { Id = "d" });
            // Destroyed in the frame that created it: the object was already awake and enabled, so
            // it still gets disable and destroy, but neither start nor update.
            SceneObject.Destroy(doomed);
        };
        new SceneObject(world, "s").AddComponent(spawner);
        world.Tick(0.0f);
        // the new one is awake at once but gets its first frame next frame; the doomed one never updates
        Assert.Equal(new[] { "s:awake", "s:enable", "s:start", "s:update", "c:awake", "c:enable", "d:awake", "d:enable",
                             "s:late", "d:disable", "d:destroy" }, Probe.Calls);
        Probe.Calls.Clear();
        world.Tick(0.0f);
        // The start of the new object comes before the updates of the frame, even before that of
        // the older spawner.
        Assert.Equal(new[] { "c:start", "s:update", "c:update", "s:late", "c:late" }, Probe.Calls);
    }

    [Fact]
    public void InactiveParentHoldsBackCreationUntilActivated()
    {
        using var world = StandardWorld.Create();
        Probe.Calls = new();
        var parent = new SceneObject(world, "p", active: false);
        // The child is not inactive itself. It is held back through its parent, so adding a
        // component to it calls neither Awake nor OnEnable yet.
        var child = new SceneObject("c", parent.Transform);
        child.AddComponent(new Probe { Id = "c" });
        Assert.Empty(Probe.Calls);
        parent.SetActive(true);
        Assert.Equal(new[] { "c:awake", "c:enable" }, Probe.Calls);
        parent.SetActive(false);
        Assert.Equal("c:disable", Probe.Calls[^1]);
    }

    [Fact]
    public void ExceptionInOneComponentIsLoggedAndLoopGoesOn()
    {
        using var world = StandardWorld.Create();
        Probe.Calls = new();
        // The throwing probe is added before the good one, so good:update shows that the loop
        // carried on past the exception.
        var bad = new Probe { Id = "bad", OnUpdate = _ => throw new InvalidOperationException("boom") };
        new SceneObject(world, "badObj").AddComponent(bad);
        new SceneObject(world, "good").AddComponent(new Probe { Id = "good" });
        world.Tick(0);
        Assert.Contains("good:update", Probe.Calls);
        Assert.Contains(Log.Snapshot(), l => l.Contains("badObj/Probe") && l.Contains("boom"));
    }

    sealed class Runner : Component { }

    /// <summary>
    /// Each entry marks the point reached after a wait: "begin" is logged as soon as the sequence
    /// starts, "game" after one second of game time, "real" after one more second of real time.
    /// </summary>
    static IEnumerator Steps(List<string> log)
    {
        log.Add("begin");
        yield return new WaitForSeconds(1f);
        log.Add("game");
        yield return new WaitForSecondsRealtime(1f);
        log.Add("real");
    }

    [Fact]
    public void TimedSequencesFreezeOnGameTimeButNotRealTime()
    {
        using var world = StandardWorld.Create();
        var host = new HeadlessHost(world, 0.1f);
        var r = new SceneObject(world, "r").AddComponent<Runner>();
        var log = new List<string>();
        r.StartCoroutine(Steps(log));
        Assert.Equal(new[] { "begin" }, log);
        world.Clock.TimeScale = 0;
        host.RunSeconds(5);
        Assert.Equal(new[] { "begin" }, log); // game-time wait frozen
        world.Clock.TimeScale = 1;
        // The extra 0.05 s leaves room for rounding in the 0.1 s frames. The real-time wait begins
        // when "game" is logged, so it cannot fall due within this same run.
        host.RunSeconds(1.05f);
        Assert.Equal(new[] { "begin", "game" }, log);
        world.Clock.TimeScale = 0;
        host.RunSeconds(1.05f);
        Assert.Equal(new[] { "begin", "game", "real" }, log); // real-time wait runs under time scale 0
    }

    [Fact]
    public void SequencesAndDelayedCallsStopWithTheirOwner()
    {
        using var world = StandardWorld.Create();
        var host = new HeadlessHost(world, 0.1f);
        var obj = new SceneObject(world, "r");
        var r = obj.AddComponent<Runner>();
        var log = new List<string>();
        var co = r.StartCoroutine(Steps(log));
        bool called = false, cancelledCalled = false;
        r.Invoke(() => called = true, 0.5f);
        var handle = r.Invoke(() => cancelledCalled = true, 0.2f);
        handle.Cancel();
        // 0.3 s passes the due time of the cancelled call (0.2) but not that of the other one
        // (0.5), which is therefore still pending when its owner is switched off.
        host.RunSeconds(0.3f);
        Assert.False(cancelledCalled);
        obj.SetActive(false);
        // Deactivating the object is enough to end the sequence; the destruction comes afterwards.
        Assert.False(co.IsRunning);
        SceneObject.Destroy(obj);
        // Long enough for both the first wait and the delayed call to have fallen due if either
        // had survived its owner.
        host.RunSeconds(3);
        Assert.Equal(new[] { "begin" }, log);
        Assert.False(called);
    }

    [Fact]
    public void PhysicsStepsFollowGameTimeInFixedSteps()
    {
        using var world = StandardWorld.Create();
        Probe.Calls = new();
        new SceneObject(world, "f").AddComponent(new Probe { Id = "f" });
        world.Tick(0.05f); // two steps, 0.01 carried
        Assert.Equal(2, Probe.Calls.Count(c => c == "f:fixed"));
        // The 0.01 carried over and this 0.01 make up one more step of 0.02.
        world.Tick(0.01f);
        Assert.Equal(3, Probe.Calls.Count(c => c == "f:fixed"));
        world.Clock.TimeScale = 0;
        // With time scale 0 a whole second adds no game time, so no step is run.
        world.Tick(1f);
        Assert.Equal(3, Probe.Calls.Count(c => c == "f:fixed"));
    }

    static IEnumerator WaitTwo(List<long> at, GameWorld w)
    {
        yield return new WaitForSeconds(2f);
        at.Add(w.Clock.FrameCount);
    }

    [Fact]
    public void GameTimeWaitResumesOnTheFrameItFallsDueDespiteFloatDeltas()
    {
        using var world = StandardWorld.Create();
        var r = new SceneObject(world, "r").AddComponent<Runner>();
        var at = new List<long>();
        r.StartCoroutine(WaitTwo(at, world));
        // As a float, 0.02 is slightly less than 0.02, so a hundred of them fall just short of 2
        // s, yet the wait must end on frame 100. The extra tick lets a wait that is one frame late
        // show up as 101.
        for (int i = 0; i < 101; i++) world.Tick(0.02f);
        Assert.Equal(new long[] { 100 }, at);
    }
}

public class FrameStatsTests
{
    [Fact]
    public void EveryFrameOfALongRunCountsAndTheWindowFiguresStayEmptyWithoutOne()
    {
        var stats = new FrameStats();
        using var world = StandardWorld.Create();
        for (int i = 0; i < 3; i++) stats.Measure(world, 1f / 60f);
        Assert.Equal(3, stats.Frames);
        Assert.Equal(0, stats.FramesDrawn);
        Assert.Null(stats.Fps);
        Assert.Equal(0, stats.DrawPercentile(50));

        // a level longer than the old 16 384-frame window: its slow end must show in the percentiles
        for (int i = 0; i < 30_000; i++) stats.RecordDraw(i < 20_000 ? 1.0 : 9.0);
        // Two thirds of the draws took 1.0, so the median is 1.0 and the 95th percentile lies
        // among the 9.0 ones. If the last 16 384 alone were kept, 10 000 of them would be 9.0 and
        // the median would be 9.0 as well.
        Assert.Equal(1.0, stats.DrawPercentile(50));
        Assert.Equal(9.0, stats.DrawPercentile(95));
        // Fps is null until a frame is drawn, and null > 0 is false, so this also checks that
        // there is a figure now.
        Assert.True(stats.Fps > 0);
    }

    [Fact]
    public void PercentilesOfALongLevelAllocateNothing()
    {
        using var world = StandardWorld.Create();
        var stats = new FrameStats();
        // a twenty-minute level: a managed copy of its frames would be a large object, and its allocation a full
        // collection right before the report counts them
        for (int i = 0; i < 72_000; i++) stats.Measure(world, 1f / 60f);

        // once before measuring: a first call may load and compile what it uses, which is no part of a report's cost
        stats.FramePercentile(50);
        stats.AllocPercentile(95);
        // The counter belongs to this thread, so tests running in parallel on other threads do not
        // disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        double p50 = stats.FramePercentile(50), p95 = stats.FramePercentile(95), a95 = stats.AllocPercentile(95);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // Allows for small change but not for a copy: 72 000 values take 288 000 bytes even at
        // four bytes each.
        Assert.InRange(bytes, 0, 1024);
        Assert.True(p50 <= p95);
        Assert.Equal(0, a95);
    }
}
