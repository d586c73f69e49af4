using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Input;

namespace OrbitSiege.Engine.Assets;

/// <summary>State of an asset load.</summary>
public enum AssetLoadStatus { Pending, Succeeded, Failed }

/// <summary>An asset load in progress; answers on the main thread at a later frame.</summary>
public abstract class AssetLoadOperation
{
    internal int framesLeft;

    public AssetLoadStatus Status { get; internal set; }
    public bool IsDone => Status != AssetLoadStatus.Pending;
    /// <summary>0 until the answer, then 1.</summary>
    public float PercentComplete => IsDone ? 1f : 0f;
    /// <summary>Why the load failed (or what part of it failed); null on success.</summary>
    public string? Error { get; internal set; }

    internal abstract void Complete(AssetLoader loader);
}

/// <summary>A load of one asset by key, or of all assets with a label.</summary>
/// <typeparam name="T">The asset type, or <see cref="IReadOnlyList{T}"/> for a label load.</typeparam>
public sealed class AssetLoadOperation<T> : AssetLoadOperation
{
    readonly Func<AssetLoader, AssetLoadOperation<T>, T?> resolve;
    Action<AssetLoadOperation<T>>? completed;

    internal AssetLoadOperation(Func<AssetLoader, AssetLoadOperation<T>, T?> resolve) { this.resolve = resolve; }

    /// <summary>The loaded asset (for a label load: every asset that loaded), default until done.</summary>
    public T? Result { get; private set; }

    /// <summary>Raised once when the load answers, on the main thread; a handler added afterwards runs at once.</summary>
    public event Action<AssetLoadOperation<T>> Completed
    {
        add
        {
            if (IsDone) value(this);
            else completed += value;
        }
        remove => completed -= value;
    }

    internal override void Complete(AssetLoader loader)
    {
        Result = resolve(loader, this);
        if (Status == AssetLoadStatus.Pending) Status = AssetLoadStatus.Succeeded;
        else Log.Error("asset load failed: " + Error);
        var handlers = completed;
        completed = null;
        if (handlers == null) return;
        foreach (Action<AssetLoadOperation<T>> h in handlers.GetInvocationList())
        {
            try { h(this); }
            catch (Exception e) { Log.Error($"asset load callback failed: {e}"); }
        }
    }

    internal void Fail(string message)
    {
        Status = AssetLoadStatus.Failed;
        Error = Error == null ? message : Error + "; " + message;
    }
}

/// <summary>A registry of named assets with labels, loaded by key or by label.</summary>
/// <remarks>
/// Loads never answer inside the call that starts them: they complete in a later frame's early update
/// (after <see cref="LoadFrames"/> frames), on the main thread, like reading from disk would. A failed load
/// (unknown key, wrong type) still completes, with <see cref="AssetLoadStatus.Failed"/> and an error line in the log.
/// Main thread only.
/// </remarks>
public sealed class AssetLoader : IEngineSystem
{
    readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    readonly List<Entry> ordered = new();
    readonly List<AssetLoadOperation> pending = new();
    readonly List<AssetLoadOperation> batch = new();

    sealed record Entry(string Key, object Asset, string[] Labels);

    public int Order => SystemOrder.AssetLoading;

    /// <summary>Frames a load takes before it answers (at least 1).</summary>
    public int LoadFrames { get; set; } = 1;

    /// <summary>Loads not yet answered.</summary>
    public int PendingCount => pending.Count;

    /// <summary>Registers an asset under a key with optional labels.</summary>
    /// <exception cref="ArgumentException">The key is taken and <paramref name="replace"/> is false.</exception>
    public void Register(string key, object asset, IEnumerable<string>? labels = null, bool replace = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        ArgumentNullException.ThrowIfNull(asset);
        var entry = new Entry(key, asset, labels?.ToArray() ?? []);
        if (entries.TryGetValue(key, out var old))
        {
            if (!replace) throw new ArgumentException($"an asset is already registered under the key '{key}'", nameof(key));
            ordered[ordered.IndexOf(old)] = entry;
        }
        else ordered.Add(entry);
        entries[key] = entry;
    }

    /// <summary>Registers an asset with one label.</summary>
    public void Register(string key, object asset, string label) => Register(key, asset, [label]);

    public bool Contains(string key) => entries.ContainsKey(key);

    /// <summary>Removes a registration; loads already answered keep their results.</summary>
    public bool Unregister(string key)
    {
        if (!entries.Remove(key, out var e)) return false;
        ordered.Remove(e);
        return true;
    }

    /// <summary>The asset under <paramref name="key"/> at once, if it is there and of type T (for set-up code and tests).</summary>
    public bool TryGet<T>(string key, out T asset) where T : class
    {
        if (entries.TryGetValue(key, out var e) && e.Asset is T t) { asset = t; return true; }
        asset = null!;
        return false;
    }

    /// <summary>The keys carrying <paramref name="label"/>, in registration order.</summary>
    public List<string> KeysWithLabel(string label)
    {
        var keys = new List<string>();
        foreach (var e in ordered) if (Array.IndexOf(e.Labels, label) >= 0) keys.Add(e.Key);
        return keys;
    }

    /// <summary>Starts loading the asset registered under <paramref name="key"/>.</summary>
    public AssetLoadOperation<T> LoadAssetAsync<T>(string key) where T : class
    {
        var op = new AssetLoadOperation<T>((loader, self) =>
        {
            if (!loader.entries.TryGetValue(key, out var e)) { self.Fail($"no asset with the key '{key}'"); return null; }
            if (e.Asset is not T t) { self.Fail($"asset '{key}' is a {e.Asset.GetType().Name}, not a {typeof(T).Name}"); return null; }
            return t;
        });
        return Enqueue(op);
    }

    /// <summary>Starts loading every asset with <paramref name="label"/>, in registration order.</summary>
    /// <param name="label">The label.</param>
    /// <param name="onEach">Called for each asset as it is delivered, before the completion.</param>
    /// <remarks>Assets of the label that are not of type T are left out and make the load fail, after the others were delivered.</remarks>
    public AssetLoadOperation<IReadOnlyList<T>> LoadAssetsAsync<T>(string label, Action<T>? onEach = null) where T : class
    {
        var op = new AssetLoadOperation<IReadOnlyList<T>>((loader, self) =>
        {
            var found = new List<T>();
            bool any = false;
            foreach (var e in loader.ordered)
            {
                if (Array.IndexOf(e.Labels, label) < 0) continue;
                any = true;
                if (e.Asset is not T t) { self.Fail($"asset '{e.Key}' with the label '{label}' is a {e.Asset.GetType().Name}, not a {typeof(T).Name}"); continue; }
                found.Add(t);
                if (onEach == null) continue;
                try { onEach(t); }
                catch (Exception ex) { Log.Error($"asset load callback failed for '{e.Key}': {ex}"); }
            }
            if (!any) self.Fail($"no asset with the label '{label}'");
            return found;
        });
        return Enqueue(op);
    }

    AssetLoadOperation<T> Enqueue<T>(AssetLoadOperation<T> op)
    {
        op.framesLeft = Math.Max(1, LoadFrames);
        pending.Add(op);
        return op;
    }

    public void EarlyUpdate(GameWorld world)
    {
        if (pending.Count == 0) return;
        // answers may start new loads; those wait for a later frame
        batch.Clear();
        batch.AddRange(pending);
        foreach (var op in batch)
        {
            if (--op.framesLeft > 0) continue;
            pending.Remove(op);
            op.Complete(this);
        }
        batch.Clear();
    }
}
