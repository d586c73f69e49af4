using OrbitSiege.Engine;

namespace OrbitSiege.Game;

/// <summary>
/// Base of every manager: the first live component of class <typeparamref name="T"/> registers itself as the
/// one instance; later ones are rejected and their whole scene object is destroyed.
/// </summary>
/// <remarks>
/// The base never searches the scene and never creates an instance. The registration is a per-class static
/// touched only on the main thread. A subclass that overrides <see cref="Awake"/> calls the base first; its own
/// work then also runs on a rejected duplicate, so it must leave the registered instance alone.
/// </remarks>
public abstract class ManagerSingleton<T> : Component where T : ManagerSingleton<T>
{
    static T? instance;

    /// <summary>The registered instance, or null; never searches and never creates.</summary>
    public static T? Instance => instance;

    /// <summary>True while a live instance is registered (a destroyed one counts as absent).</summary>
    public static bool IsInitialized => Alive(instance);

    /// <summary>True on the component that holds the registration (false on a rejected duplicate).</summary>
    protected bool IsRegisteredInstance => ReferenceEquals(instance, this);

    protected override void Awake()
    {
        if (Alive(instance))
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        instance = (T)this;
        OnInit();
    }

    protected sealed override void OnDestroy()
    {
        if (!ReferenceEquals(instance, this)) return;
        // the dying manager stays reachable while it says goodbye; the registration is cleared even if that throws
        try { OnDestroyIns(); }
        finally { instance = null; }
    }

    /// <summary>Runs once, on the registered instance only, at the end of its creation.</summary>
    protected virtual void OnInit() { }

    /// <summary>Runs once, on the registered instance only, when it is destroyed; <see cref="Instance"/> still names it.</summary>
    protected virtual void OnDestroyIns() { }
}
