namespace OrbitSiege.Engine.Core;

/// <summary>A loaded scene: a named set of root scene objects.</summary>
public sealed class Scene
{
    readonly List<SceneObject> roots = new();

    internal Scene(GameWorld world, string name) { World = world; Name = name; }

    public GameWorld World { get; }
    /// <summary>The key the scene was loaded by.</summary>
    public string Name { get; }
    /// <summary>True from activation until it is unloaded; objects in an unloaded scene are inactive.</summary>
    public bool IsLoaded { get; internal set; }
    public IReadOnlyList<SceneObject> Roots => roots;

    internal void AddRoot(SceneObject o) { if (!roots.Contains(o)) roots.Add(o); }
    internal void RemoveRoot(SceneObject o) => roots.Remove(o);
    internal bool HasRoot(SceneObject o) => roots.Contains(o);
    internal int RootIndexOf(SceneObject o) => roots.IndexOf(o);

    /// <summary>Finds a root object by name.</summary>
    public SceneObject? FindRoot(string name)
    {
        foreach (var r in roots) if (r.Name == name && r.IsAlive) return r;
        return null;
    }

    /// <summary>All components of type T on active objects of this scene.</summary>
    public void FindAll<T>(List<T> results, bool includeInactive = false) where T : class
    {
        foreach (var r in roots.ToArray()) r.GetComponentsInChildren(results, includeInactive);
    }

    public T? Find<T>(bool includeInactive = false) where T : class
    {
        foreach (var r in roots)
        {
            var c = r.GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    public override string ToString() => Name;
}
