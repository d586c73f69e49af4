using OrbitSiege.Engine.Scenes;

namespace OrbitSiege.Engine.Core;

/// <summary>The engine's world: loaded scenes, their objects, the clock, timed work and engine systems, and the frame loop.</summary>
/// <remarks>
/// Everything made in a world is given the world (or a parent in it); nothing in the engine reads
/// <see cref="Current"/>. Per frame (<see cref="Tick"/>), in order: pending first-frame calls, physics steps (components' <c>FixedUpdate</c>, then systems' fixed step) for each
/// 0.02 s of game time, systems' early update, components' <c>Update</c>, timed sequences, delayed calls,
/// systems' late update, components' <c>LateUpdate</c>, and last the destruction of objects marked during the frame.
/// </remarks>
public sealed partial class GameWorld : IDisposable
{
    readonly ComponentList updaters = new(0), fixedUpdaters = new(1), lateUpdaters = new(2);
    readonly List<Component> pendingStart = new();
    readonly List<Component> startBatch = new();
    readonly List<SceneObject> destroyQueue = new();
    readonly List<Component> componentDestroyQueue = new();
    readonly List<IEngineSystem> systems = new();
    readonly Dictionary<Type, IEngineSystem> systemsByType = new();
    // the loop walks this copy, so a system attached from inside another system's step joins at the next step
    // instead of breaking the walk
    IEngineSystem[] systemOrder = [];
    readonly List<Scene> scenes = new();
    Scene? creationOverride;

    /// <summary>Creates a world, the current one of this thread until another is made or ticks here.</summary>
    public GameWorld()
    {
        Clock = new Clock();
        Coroutines = new CoroutineRunner(this);
        Scheduler = new Scheduler(this);
        PersistentScene = new Scene(this, "DontDestroyOnLoad") { IsLoaded = true };
        ActiveScene = new Scene(this, "Untitled") { IsLoaded = true };
        scenes.Add(ActiveScene);
        Current = this;
    }

    /// <summary>This world's log: its sink, its recent lines, its error count.</summary>
    public WorldLog Log { get; } = new();


    public Clock Clock { get; }
    public CoroutineRunner Coroutines { get; }
    public Scheduler Scheduler { get; }
    /// <summary>Random source; hosts reseed it from the command line for reproducible runs.</summary>
    public SeededRandom Random { get; set; } = new(1);

    /// <summary>The scene that holds objects kept across scene loads.</summary>
    public Scene PersistentScene { get; }
    /// <summary>The scene new root objects go to.</summary>
    public Scene ActiveScene { get; private set; }
    /// <summary>Loaded content scenes (not counting the persistent one), in load order.</summary>
    public IReadOnlyList<Scene> Scenes => scenes;

    internal Scene SceneForCreation => creationOverride ?? ActiveScene;

    /// <summary>Number of frames' worth of components with a frame update (for diagnostics).</summary>
    public int UpdatingComponents => updaters.Count;

    /// <summary>The engine system of type T; fails loudly when the world was built without it.</summary>
    /// <exception cref="InvalidOperationException">No system of type T is attached.</exception>
    public T System<T>() where T : class, IEngineSystem =>
        systemsByType.TryGetValue(typeof(T), out var s) ? (T)s
            : throw new InvalidOperationException($"this world has no {typeof(T).Name}: attach it when the world is built");

    /// <summary>The attached systems in the order they run.</summary>
    public IReadOnlyList<IEngineSystem> SystemsInOrder => systemOrder;

    /// <summary>The system of type T if one was attached, else null.</summary>
    public T? TryGetSystem<T>() where T : class, IEngineSystem =>
        systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Attaches a system instance built by the caller.</summary>
    /// <exception cref="InvalidOperationException">A system of the same type or of the same order is attached already:
    /// every system has its own place in the frame (<see cref="SystemOrder"/>).</exception>
    public void AddSystem(IEngineSystem system)
    {
        ArgumentNullException.ThrowIfNull(system);
        if (systemsByType.TryGetValue(system.GetType(), out var same))
            throw new InvalidOperationException($"this world has a {same.GetType().Name} already");
        foreach (var other in systems)
            if (other.Order == system.Order)
                throw new InvalidOperationException(
                    $"{system.GetType().Name} and {other.GetType().Name} both ask for order {system.Order}: give each its own row in SystemOrder");
        systemsByType[system.GetType()] = system;
        systems.Add(system);
        systemOrder = systems.OrderBy(s => s.Order).ToArray();
        system.Attach(this);
    }

    /// <summary>Makes <paramref name="scene"/> the scene new objects are created in.</summary>
    public void SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded) throw new InvalidOperationException($"scene '{scene.Name}' is not loaded");
        ActiveScene = scene;
    }

    /// <summary>Creates an empty loaded scene at once (for tests and hosts).</summary>
    public Scene CreateScene(string name)
    {
        var s = new Scene(this, name) { IsLoaded = true };
        scenes.Add(s);
        return s;
    }

    /// <summary>Moves a root object into the persistent scene so it survives scene unloads.</summary>
    public void DontDestroyOnLoad(SceneObject obj)
    {
        var root = obj.Transform;
        while (root.Parent != null) root = root.Parent;
        root.SceneObject.MoveToScene(PersistentScene);
    }

    /// <summary>Runs <paramref name="build"/> with new root objects going into <paramref name="scene"/>.</summary>
    public void BuildInto(Scene scene, Action build)
    {
        var previous = creationOverride;
        creationOverride = scene;
        try { build(); }
        finally { creationOverride = previous; }
    }

    /// <summary>Unloads a scene now: its objects are destroyed (hooks run) and it leaves the loaded list.</summary>
    public void UnloadSceneNow(Scene scene)
    {
        if (scene == PersistentScene) throw new InvalidOperationException("the persistent scene cannot be unloaded");
        foreach (var root in scene.Roots.ToArray()) root.DestroyImmediate();
        scene.IsLoaded = false;
        scenes.Remove(scene);
        if (ActiveScene == scene)
            ActiveScene = scenes.Count > 0 ? scenes[^1] : CreateScene("Untitled");
    }

    /// <summary>Runs one frame of <paramref name="realDelta"/> real seconds.</summary>
    public void Tick(float realDelta)
    {
        Current = this;
        Clock.BeginFrame(realDelta);
        RunPendingStarts();

        while (Clock.TakeFixedStep())
        {
            Clock.InFixedStep = true;
            try
            {
                fixedUpdaters.ForEach(static c => c.FixedUpdate());
                foreach (var s in systemOrder) Guard(s, static (s, w) => s.FixedStep(w, Clock.FixedDeltaTime), this);
            }
            finally { Clock.InFixedStep = false; }
        }

        foreach (var s in systemOrder) Guard(s, static (s, w) => s.EarlyUpdate(w), this);
        RunPendingStarts();
        updaters.ForEach(static c => c.Update());
        Coroutines.Tick();
        Scheduler.Tick();
        foreach (var s in systemOrder) Guard(s, static (s, w) => s.LateUpdate(w), this);
        lateUpdaters.ForEach(static c => c.LateUpdate());
        FlushDestroyed();
    }

    void RunPendingStarts()
    {
        while (pendingStart.Count > 0)
        {
            startBatch.Clear();
            startBatch.AddRange(pendingStart);
            pendingStart.Clear();
            foreach (var c in startBatch)
            {
                if (c.started || !c.IsActiveAndEnabled) continue; // re-queued when enabled again
                c.started = true;
                Call(c, static c => c.Start());
            }
        }
    }

    static void Guard(IEngineSystem s, Action<IEngineSystem, GameWorld> call, GameWorld w)
    {
        try { call(s, w); }
        catch (Exception e) { w.Log.Error($"engine system {s.GetType().Name} failed: {e}"); }
    }

    internal static void Call(Component c, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e) { c.World.Log.Error($"{c.SceneObject.Name}/{c.GetType().Name}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
    }

    /// <summary>Brings a component's enabled state in line with its flag and its object's activity, running hooks.</summary>
    internal void RefreshEnabled(Component c)
    {
        if (c.destroyed) return;
        var obj = c.SceneObject;
        if (obj.ActiveInHierarchy && !c.awoken)
        {
            c.awoken = true;
            Call(c, static c => c.Awake());
            if (c.destroyed) return;
        }
        bool should = c.Enabled && obj.ActiveInHierarchy && !c.destroyed;
        if (should && !c.enabledCalled)
        {
            c.enabledCalled = true;
            if (c.typeInfo.HasUpdate) updaters.Add(c);
            if (c.typeInfo.HasFixedUpdate) fixedUpdaters.Add(c);
            if (c.typeInfo.HasLateUpdate) lateUpdaters.Add(c);
            Call(c, static c => c.OnEnable());
            if (!c.started) pendingStart.Add(c);
        }
        else if (!should && c.enabledCalled)
        {
            c.enabledCalled = false;
            updaters.Remove(c); fixedUpdaters.Remove(c); lateUpdaters.Remove(c);
            Coroutines.StopAll(c);
            Call(c, static c => c.OnDisable());
        }
    }

    internal void Activate(Component c) => RefreshEnabled(c);

    internal void QueueDestroy(SceneObject obj, float delay)
    {
        if (delay > 0)
        {
            Scheduler.AddDestroy(obj, delay);
            return;
        }
        if (obj.destroyQueued || obj.destroyed) return;
        obj.destroyQueued = true;
        destroyQueue.Add(obj);
    }

    internal void QueueDestroy(Component c) => componentDestroyQueue.Add(c);

    internal void DestroyComponentNow(Component c)
    {
        if (c.destroyed) return;
        if (c.enabledCalled)
        {
            c.enabledCalled = false;
            updaters.Remove(c); fixedUpdaters.Remove(c); lateUpdaters.Remove(c);
            Coroutines.StopAll(c);
            Call(c, static c => c.OnDisable());
        }
        c.destroyed = true;
        Coroutines.StopAll(c);
        Scheduler.CancelAll(c);
        if (c.awoken) Call(c, static c => c.OnDestroy());
        c.SceneObject.RemoveComponentEntry(c);
    }

    /// <summary>Destroys everything marked for destruction so far (the end-of-frame step).</summary>
    public void FlushDestroyed()
    {
        for (int i = 0; i < componentDestroyQueue.Count; i++) DestroyComponentNow(componentDestroyQueue[i]);
        componentDestroyQueue.Clear();
        // destruction hooks may mark more objects; take them in the same flush
        for (int i = 0; i < destroyQueue.Count; i++) destroyQueue[i].DestroyImmediate();
        destroyQueue.Clear();
    }

    public void Dispose()
    {
        foreach (var s in scenes.ToArray()) UnloadSceneNow(s);
        foreach (var root in PersistentScene.Roots.ToArray()) root.DestroyImmediate();
        foreach (var s in systemOrder) Guard(s, static (s, w) => s.Dispose(w), this);
        if (Current == this) Current = null;
    }

    /// <summary>An ordered list of components that is safe to change while it is being walked.</summary>
    sealed class ComponentList(int id)
    {
        readonly List<Component?> items = new();
        int holes;
        bool walking;
        public int Count => items.Count - holes;
        public int Id => id;

        public void Add(Component c)
        {
            Slot(c) = items.Count;
            items.Add(c);
        }

        // each component knows its place, so taking one out (a pooled bullet returned) costs no search
        public void Remove(Component c)
        {
            ref int slot = ref Slot(c);
            int i = slot;
            if (i < 0 || i >= items.Count || !ReferenceEquals(items[i], c)) return;
            items[i] = null;
            slot = -1;
            holes++;
            if (!walking && holes > 32 && holes > items.Count / 4) Compact();
        }

        ref int Slot(Component c)
        {
            if (id == 0) return ref c.updateSlot;
            if (id == 1) return ref c.fixedSlot;
            return ref c.lateSlot;
        }

        public void ForEach(Action<Component> call)
        {
            walking = true;
            int n = items.Count; // components added during the walk wait for the next frame
            try
            {
                for (int i = 0; i < n; i++)
                {
                    var c = items[i];
                    if (c != null && c.enabledCalled && c.started) Call(c, call);
                }
            }
            finally { walking = false; }
            if (holes > 0) Compact();
        }

        void Compact()
        {
            int kept = 0;
            for (int i = 0; i < items.Count; i++)
            {
                var c = items[i];
                if (c == null) continue;
                items[kept] = c;
                Slot(c) = kept;
                kept++;
            }
            items.RemoveRange(kept, items.Count - kept);
            holes = 0;
        }
    }
}

public sealed partial class GameWorld
{
    internal void AddLoadedScene(Scene scene) => scenes.Add(scene);

    /// <summary>The scene loader (scenes by key).</summary>
    public SceneLoader SceneLoader => System<SceneLoader>();
}
