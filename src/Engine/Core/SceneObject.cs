namespace OrbitSiege.Engine.Core;

/// <summary>An object of a scene: a name, a tag, a layer, a transform and components.</summary>
/// <remarks>Created in the world's current scene for creation (the active scene unless a build or load says otherwise).</remarks>
public sealed class SceneObject
{
    readonly List<Component> components = new();
    bool activeSelf = true;
    bool activeInHierarchy;
    internal bool destroyed, destroyQueued;
    Scene? scene;

    /// <summary>Creates a root object in <paramref name="world"/>'s scene for creation.</summary>
    public SceneObject(GameWorld world, string name = "Object", bool active = true) : this(world, name, null, active) { }

    /// <summary>Creates an object under <paramref name="parent"/>, in the parent's world and scene.</summary>
    public SceneObject(string name, Transform parent, bool active = true)
        : this((parent ?? throw new ArgumentNullException(nameof(parent))).SceneObject.World, name, parent, active) { }

    /// <summary>Creates an object under <paramref name="parent"/>, or a root of <paramref name="world"/> without one.</summary>
    public SceneObject(GameWorld world, string name, Transform? parent, bool active = true)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (parent != null && parent.SceneObject.World != world)
            throw new ArgumentException($"'{name}' cannot hang under '{parent.SceneObject.Name}' of another world", nameof(parent));
        World = world;
        Name = name;
        activeSelf = active;
        Transform = new Transform(this);
        if (parent != null)
        {
            scene = parent.SceneObject.scene;
            Transform.SetParent(parent, false);
        }
        else
        {
            scene = World.SceneForCreation;
            scene.AddRoot(this);
        }
        activeInHierarchy = activeSelf && (parent == null || parent.SceneObject.activeInHierarchy) && scene != null && scene.IsLoaded;
    }

    public GameWorld World { get; }
    public string Name { get; set; }
    /// <summary>A free-form tag ("Enemy", "Obstacle", "Player", ...), read by contacts and queries.</summary>
    public string Tag { get; set; } = "Untagged";
    /// <summary>Physics layer index (0..31).</summary>
    public int Layer { get; set; }
    public Transform Transform { get; }
    public Scene? Scene => scene;
    public IReadOnlyList<Component> Components => components;

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy && !destroyed;

    /// <summary>False once the object has been destroyed (after the end of the frame it was destroyed in).</summary>
    public bool IsAlive => !destroyed;

    /// <summary>True once destruction was asked for (the object may still be alive until the frame ends).</summary>
    public bool IsDestroyQueued => destroyQueued || destroyed;

    public bool CompareTag(string tag) => Tag == tag;

    public static bool Alive(SceneObject? o) => o != null && !o.destroyed;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Attaches a component built by the caller (for components with constructor arguments).</summary>
    public Component AddComponent(Component c)
    {
        if (destroyed) throw new InvalidOperationException($"'{Name}' is destroyed");
        c.SceneObject = this;
        c.typeInfo = ComponentTypeInfo.Of(c.GetType());
        components.Add(c);
        if (ActiveInHierarchy) World.Activate(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components) if (c is T t && !c.destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components) if (c is T t && !c.destroyed) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy)
        {
            var own = GetComponent<T>();
            if (own != null) return own;
        }
        // by index: a foreach over the read-only list would box an enumerator at every node of the tree
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Activates or deactivates this object; children follow unless they are inactive themselves.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value || destroyed) return;
        activeSelf = value;
        RefreshActive();
    }

    internal void OnParentChanged()
    {
        var p = Transform.Parent;
        if (p != null && p.SceneObject.scene != scene) MoveToScene(p.SceneObject.scene!);
        if (p == null && scene != null && !scene.HasRoot(this)) scene.AddRoot(this);
        if (p != null) scene?.RemoveRoot(this);
        RefreshActive();
    }

    internal void RefreshActive()
    {
        var parent = Transform.Parent;
        bool now = activeSelf && !destroyed && (parent == null ? scene != null && scene.IsLoaded : parent.SceneObject.activeInHierarchy);
        if (now == activeInHierarchy) return;
        activeInHierarchy = now;
        // children first deactivate after the parent's components, like a tree walk; hooks may add or remove
        // components and children, so walk copies (rented: pooled objects switch on and off every frame)
        int n = components.Count;
        var comps = System.Buffers.ArrayPool<Component>.Shared.Rent(n);
        components.CopyTo(comps);
        try
        {
            for (int i = 0; i < n; i++)
                if (!comps[i].destroyed) World.RefreshEnabled(comps[i]);
        }
        finally { System.Buffers.ArrayPool<Component>.Shared.Return(comps, clearArray: true); }
        int m = Transform.ChildCount;
        if (m == 0) return;
        var kids = System.Buffers.ArrayPool<Transform>.Shared.Rent(m);
        for (int i = 0; i < m; i++) kids[i] = Transform.GetChild(i);
        try
        {
            for (int i = 0; i < m; i++) kids[i].SceneObject.RefreshActive();
        }
        finally { System.Buffers.ArrayPool<Transform>.Shared.Return(kids, clearArray: true); }
    }

    /// <summary>Moves this root object (and its children) into another scene.</summary>
    public void MoveToScene(Scene target)
    {
        if (scene == target) return;
        if (Transform.Parent == null) scene?.RemoveRoot(this);
        scene = target;
        if (Transform.Parent == null) target.AddRoot(this);
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).SceneObject.MoveToScene(target);
    }

    internal void SetSceneOnly(Scene s) => scene = s;

    /// <summary>Marks the object for destruction at the end of the frame, or after <paramref name="delay"/> game seconds.</summary>
    public static void Destroy(SceneObject? obj, float delay = 0)
    {
        if (obj == null || obj.destroyed) return;
        obj.World.QueueDestroy(obj, delay);
    }

    /// <summary>Marks one component for destruction at the end of the frame.</summary>
    public static void Destroy(Component? c)
    {
        if (c == null || c.destroyed) return;
        c.World.QueueDestroy(c);
    }

    /// <summary>Destroys now: disabled and destroyed hooks run at once, children first.</summary>
    public void DestroyImmediate()
    {
        if (destroyed) return;
        // hooks may add or remove children and components: walk copies (rented, as numbers die every few frames)
        int m = Transform.ChildCount;
        if (m > 0)
        {
            var kids = System.Buffers.ArrayPool<Transform>.Shared.Rent(m);
            for (int i = 0; i < m; i++) kids[i] = Transform.GetChild(i);
            try
            {
                for (int i = 0; i < m; i++) kids[i].SceneObject.DestroyImmediate();
            }
            finally { System.Buffers.ArrayPool<Transform>.Shared.Return(kids, clearArray: true); }
        }
        // disable first, as a whole object, then destroy its components
        bool wasActive = ActiveInHierarchy;
        destroyed = true;
        activeInHierarchy = false;
        if (wasActive) ForEachComponentCopy(static (w, c) => w.RefreshEnabled(c));
        ForEachComponentCopy(static (w, c) => w.DestroyComponentNow(c));
        Transform.Parent?.DetachChildForDestroy(Transform);
        scene?.RemoveRoot(this);
    }

    void ForEachComponentCopy(Action<GameWorld, Component> call)
    {
        int n = components.Count;
        if (n == 0) return;
        var comps = System.Buffers.ArrayPool<Component>.Shared.Rent(n);
        components.CopyTo(comps);
        try
        {
            for (int i = 0; i < n; i++) call(World, comps[i]);
        }
        finally { System.Buffers.ArrayPool<Component>.Shared.Return(comps, clearArray: true); }
    }

    internal void RemoveComponentEntry(Component c) => components.Remove(c);

    public override string ToString() => Name;
}
