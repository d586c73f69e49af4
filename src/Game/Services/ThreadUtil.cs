using OrbitSiege.Engine.Core;
using OrbitSiege.Game.Content;

namespace OrbitSiege.Game.Services;

/// <summary>Carries callbacks from any thread onto the main thread: queued at any time, run in queue order at the dispatcher's next frame update.</summary>
/// <remarks>
/// The monitor of <see cref="runCbList"/> is the game's one lock. It is held only to append a callback or to move the
/// queue into the batch, never while a callback runs, so a callback may queue more (they run in the next frame) and
/// queueing threads never wait for the main thread. The dispatcher belongs to its world; threads that are not the
/// main thread keep the instance they were given and call <see cref="Queue"/> on it.
/// </remarks>
public sealed class ThreadUtil : Component
{
    sealed class Slot { public ThreadUtil? _ins; }

    readonly List<Action> runCbList = new();
    readonly List<Action> curRunCbList = new();

    /// <summary>The dispatcher of the running world, or null before <see cref="CreateIns"/>.</summary>
    public static ThreadUtil? instance
    {
        get
        {
            var ins = GameWorld.Current?.TryGetLocal<Slot>()?._ins;
            return Alive(ins) ? ins : null;
        }
    }

    /// <summary>Callbacks waiting for the next frame update (a snapshot, for tests and diagnostics).</summary>
    public int QueuedCount
    {
        get { lock (runCbList) return runCbList.Count; }
    }

    /// <summary>Creates the running world's dispatcher on an object kept across scene loads; a second call returns the first one.</summary>
    public static ThreadUtil CreateIns()
    {
        var world = GameWorld.Current ?? throw new InvalidOperationException("no running world to create the dispatcher in");
        var slot = world.Local<Slot>();
        if (Alive(slot._ins)) return slot._ins!;
        var obj = new SceneObject(world, "ThreadUtil");
        slot._ins = obj.AddComponent<ThreadUtil>();
        world.DontDestroyOnLoad(obj);
        return slot._ins;
    }

    /// <summary>Queues <paramref name="cb"/> on the running world's dispatcher (main thread; other threads use <see cref="Queue"/> on the instance they hold).</summary>
    /// <exception cref="InvalidOperationException">No dispatcher was created.</exception>
    public static void RunInMainThread(Action cb) =>
        (instance ?? throw new InvalidOperationException("ThreadUtil.RunInMainThread before ThreadUtil.CreateIns")).Queue(cb);

    /// <summary>Queues <paramref name="cb"/> to run on the main thread at the next frame update; safe from any thread.</summary>
    public void Queue(Action cb)
    {
        ArgumentNullException.ThrowIfNull(cb);
        lock (runCbList) runCbList.Add(cb);
    }

    protected override void Update()
    {
        // a look without the lock: a callback queued at this very moment waits for the next frame
        if (runCbList.Count == 0) return;
        lock (runCbList)
        {
            curRunCbList.Clear();
            curRunCbList.AddRange(runCbList);
            runCbList.Clear();
        }
        foreach (var cb in curRunCbList)
        {
            // one failing answer must not swallow the answers queued behind it
            try { cb(); }
            catch (Exception e) { Log.Error($"ThreadUtil: a main-thread callback failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
        }
        curRunCbList.Clear();
    }

    protected override void OnDestroy()
    {
        var slot = World.TryGetLocal<Slot>();
        if (slot != null && ReferenceEquals(slot._ins, this)) slot._ins = null;
    }
}
