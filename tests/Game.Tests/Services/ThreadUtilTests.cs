/*
 * Tests the dispatcher that carries callbacks from other threads to the main thread, where they
 * run during a frame. Dispatcher makes a headless host and a ThreadUtil in its world; the tests
 * queue callbacks, step frames by hand and compare what ran, in which order and on which thread.
 * They also cover a callback that queues another, one that throws, heavy queueing from several
 * threads, and the dispatcher's tie to its world.
 */
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Hosting;
using OrbitSiege.Game.Services;

namespace OrbitSiege.Game.Tests.Services;

public class ThreadUtilTests
{
    /// <summary>
    /// The host must come first: CreateIns takes no world, so the dispatcher goes into the one that
    /// is current at that moment.
    /// </summary>
    static (HeadlessHost host, ThreadUtil util) Dispatcher()
    {
        var host = new HeadlessHost();
        var util = ThreadUtil.CreateIns();
        host.Frame(); // its first frame
        return (host, util);
    }

    /// <summary>
    /// Joins before returning, so the calls follow one another although each has its own thread.
    /// That is what makes the order A, B, C certain.
    /// </summary>
    static void OnThread(Action a)
    {
        var t = new Thread(() => a());
        t.Start();
        t.Join();
    }

    [Fact]
    public void Callbacks_from_two_threads_run_on_the_main_thread_in_queue_order_in_one_frame()
    {
        var (host, util) = Dispatcher();
        using var _ = host.World;
        int main = Environment.CurrentManagedThreadId;
        var ran = new List<(string, int)>();
        OnThread(() => util.Queue(() => ran.Add(("A", Environment.CurrentManagedThreadId))));
        OnThread(() => util.Queue(() => ran.Add(("B", Environment.CurrentManagedThreadId))));
        OnThread(() => util.Queue(() => ran.Add(("C", Environment.CurrentManagedThreadId))));
        // Nothing may run inside Queue itself, on the calling thread; the callbacks wait for the
        // frame.
        Assert.Empty(ran);
        host.Frame();
        Assert.Equal(["A", "B", "C"], ran.Select(r => r.Item1));
        Assert.All(ran, r => Assert.Equal(main, r.Item2));
    }

    [Fact]
    public void A_callback_queued_by_a_running_callback_runs_in_the_next_frame()
    {
        var (host, util) = Dispatcher();
        using var _ = host.World;
        var ran = new List<string>();
        ThreadUtil.RunInMainThread(() =>
        {
            ran.Add("first");
            ThreadUtil.RunInMainThread(() => ran.Add("second"));
        });
        host.Frame();
        Assert.Equal(["first"], ran);
        // The inner callback is still waiting after the first frame. If a frame also ran what its
        // own callbacks add, one that queues itself again would never let the frame end.
        Assert.Equal(1, util.QueuedCount);
        host.Frame();
        Assert.Equal(["first", "second"], ran);
    }

    [Fact]
    public void A_failing_callback_does_not_stop_the_dispatcher()
    {
        var (host, util) = Dispatcher();
        using var _ = host.World;
        var ran = new List<string>();
        // The exception must not come out of host.Frame either, as that would fail the test here.
        util.Queue(() => throw new InvalidOperationException("answer broke"));
        util.Queue(() => ran.Add("behind it"));
        host.Frame();
        util.Queue(() => ran.Add("next frame"));
        host.Frame();
        Assert.Equal(["behind it", "next frame"], ran);
    }

    [Fact]
    public void Several_threads_queueing_many_callbacks_lose_none_and_keep_each_threads_order()
    {
        var (host, util) = Dispatcher();
        using var _ = host.World;
        const int threads = 8, each = 20_000;
        // A plain list is enough, since the callbacks that fill it run on the main thread, not on
        // the workers.
        var seen = new List<(int thread, int n)>();
        // Holds the workers until all eight are ready, so that their queueing really overlaps.
        using var go = new Barrier(threads);
        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            go.SignalAndWait();
            for (int i = 0; i < each; i++)
            {
                // A for loop has one variable for all its rounds, so a callback that captured i
                // would read whatever it had reached by the time the frame ran; the copy keeps
                // each round's number.
                int n = i;
                util.Queue(() => seen.Add((t, n)));
            }
        })).ToList();
        workers.ForEach(w => w.Start());
        // the main thread keeps running frames while they queue
        while (workers.Any(w => w.IsAlive)) host.Frame();
        // One more frame for callbacks queued after the last frame in the loop had taken its
        // share.
        host.Frame();
        // 8 times 20,000 gives 160,000 callbacks. GroupBy keeps the order of arrival, so each
        // thread's group must then read 0 to 19,999 without a gap or a swap.
        Assert.Equal(threads * each, seen.Count);
        foreach (var group in seen.GroupBy(s => s.thread))
            Assert.Equal(Enumerable.Range(0, each), group.Select(g => g.n));
    }

    [Fact]
    public void CreateIns_twice_makes_one_dispatcher_that_survives_scene_loads_and_belongs_to_its_world()
    {
        using var world = StandardWorld.Create();
        var first = ThreadUtil.CreateIns();
        var second = ThreadUtil.CreateIns();
        Assert.Same(first, second);
        Assert.Same(world.PersistentScene, first.SceneObject.Scene);
        Assert.Single(world.PersistentScene.Roots, r => r.Name == "ThreadUtil");

        // Creating a second world makes it the current one. The first dispatcher is no longer
        // found, and RunInMainThread throws rather than making a new one; only CreateIns does
        // that.
        using var other = StandardWorld.Create();
        Assert.Null(ThreadUtil.instance);
        Assert.Throws<InvalidOperationException>(() => ThreadUtil.RunInMainThread(() => { }));
        Assert.NotSame(first, ThreadUtil.CreateIns());
    }
}
