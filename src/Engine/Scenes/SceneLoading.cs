using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Input;

namespace OrbitSiege.Engine.Scenes;

/// <summary>How a scene is made when loaded by key: a builder that creates its objects.</summary>
/// <param name="Key">The addressable key.</param>
/// <param name="Build">Creates the scene's objects (they stay inactive until activation).</param>
/// <param name="LoadFrames">Frames the load takes before it is ready (stands in for reading assets from disk).</param>
public sealed record SceneDefinition(string Key, Action<Scene> Build, int LoadFrames = 4);

/// <summary>A scene load in progress; progress reaches 0.9 when loaded and 1 when activated.</summary>
public sealed class SceneLoadOperation
{
    internal int framesDone;
    internal bool activated;

    internal SceneLoadOperation(SceneDefinition def, bool allowActivation, int priority)
    {
        Definition = def; AllowSceneActivation = allowActivation; Priority = priority;
    }

    public SceneDefinition Definition { get; }
    public int Priority { get; }
    /// <summary>While false the loaded scene waits at 0.9 progress without being activated.</summary>
    public bool AllowSceneActivation { get; set; }
    /// <summary>0..1: the loader's own progress.</summary>
    public float Progress { get; internal set; }
    /// <summary>True once the scene is built and active.</summary>
    public bool IsDone { get; internal set; }
    /// <summary>The scene, once activated.</summary>
    public Scene? Scene { get; internal set; }
    /// <summary>Raised once, on the main thread, after activation.</summary>
    public event Action<SceneLoadOperation>? Completed;

    internal void RaiseCompleted() => Completed?.Invoke(this);
}

/// <summary>An unload in progress; completes at the next frame.</summary>
public sealed class SceneUnloadOperation
{
    internal SceneUnloadOperation(Scene scene) { Scene = scene; }
    public Scene Scene { get; }
    public bool IsDone { get; internal set; }
    public event Action<SceneUnloadOperation>? Completed;
    internal void RaiseCompleted() => Completed?.Invoke(this);
}

/// <summary>Loads and unloads scenes by key, additively, over frames, with activation that can be held back.</summary>
public sealed class SceneLoader : IEngineSystem
{
    readonly Dictionary<string, SceneDefinition> definitions = new();
    readonly List<SceneLoadOperation> loads = new();
    readonly List<SceneUnloadOperation> unloads = new();
    GameWorld world = null!;

    public int Order => SystemOrder.SceneLoading;

    public void Attach(GameWorld w) => world = w;

    public void Register(SceneDefinition def) => definitions[def.Key] = def;
    public void Register(string key, Action<Scene> build, int loadFrames = 4) => Register(new SceneDefinition(key, build, loadFrames));
    public bool Has(string key) => definitions.ContainsKey(key);
    public IEnumerable<string> Keys => definitions.Keys;

    /// <summary>Starts loading a scene additively.</summary>
    /// <exception cref="KeyNotFoundException">No scene is registered under the key.</exception>
    public SceneLoadOperation LoadAsync(string key, bool activateOnLoad = true, int priority = 100)
    {
        if (!definitions.TryGetValue(key, out var def))
            throw new KeyNotFoundException($"no scene with the key '{key}'");
        var op = new SceneLoadOperation(def, activateOnLoad, priority);
        loads.Add(op);
        return op;
    }

    /// <summary>Starts unloading a scene; its objects are destroyed at the next frame.</summary>
    public SceneUnloadOperation UnloadAsync(Scene scene)
    {
        var op = new SceneUnloadOperation(scene);
        unloads.Add(op);
        return op;
    }

    /// <summary>Loads and activates a scene within this call (for tests and tools).</summary>
    public Scene LoadNow(string key)
    {
        var op = LoadAsync(key);
        Activate(op);
        loads.Remove(op);
        return op.Scene!;
    }

    readonly List<SceneLoadOperation> loadBatch = new();
    bool loadBatchInUse;

    public void EarlyUpdate(GameWorld w)
    {
        if (unloads.Count > 0)
        {
            var batch = unloads.ToArray();
            unloads.Clear();
            foreach (var u in batch)
            {
                if (u.Scene.IsLoaded) world.UnloadSceneNow(u.Scene);
                u.IsDone = true;
                u.RaiseCompleted();
            }
        }
        if (loads.Count == 0) return;
        // a load held back before activation waits here every frame: walk a reused copy, not a new array
        var pending = loadBatchInUse ? new List<SceneLoadOperation>() : loadBatch;
        bool owns = !loadBatchInUse;
        loadBatchInUse = true;
        pending.Clear();
        pending.AddRange(loads);
        try { Advance(pending); }
        finally
        {
            pending.Clear();
            if (owns) loadBatchInUse = false;
        }
    }

    void Advance(List<SceneLoadOperation> batch)
    {
        foreach (var op in batch)
        {
            if (op.framesDone < op.Definition.LoadFrames)
            {
                op.framesDone++;
                op.Progress = 0.9f * op.framesDone / Math.Max(1, op.Definition.LoadFrames);
                continue;
            }
            op.Progress = 0.9f;
            if (!op.AllowSceneActivation) continue;
            loads.Remove(op);
            Activate(op);
        }
    }

    void Activate(SceneLoadOperation op)
    {
        var scene = new Scene(world, op.Definition.Key);
        world.AddLoadedScene(scene);
        // objects are built into an unloaded scene so that every creation hook runs after the whole scene exists
        world.BuildInto(scene, () => op.Definition.Build(scene));
        scene.IsLoaded = true;
        foreach (var root in scene.Roots.ToArray()) root.RefreshActive();
        op.Scene = scene;
        op.Progress = 1f;
        op.IsDone = true;
        op.RaiseCompleted();
    }
}
