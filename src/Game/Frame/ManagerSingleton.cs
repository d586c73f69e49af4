using OrbitSiege.Engine.Core;
using OrbitSiege.Game.Content;

namespace OrbitSiege.Game.Frame;

/// <summary>
/// Base of every manager: the first live component of class <typeparamref name="T"/> registers itself as the
/// one instance; later ones are rejected and their whole scene object is destroyed.
/// </summary>
/// <remarks>
/// The base never searches the scene and never creates an instance. The registration lives in the manager's
/// world (the current world for the static accessors), so two worlds never share a manager; main thread only. A subclass that overrides <see cref="Awake"/> calls the base first; its own
/// work then also runs on a rejected duplicate, so it must leave the registered instance alone.
/// </remarks>
public abstract class ManagerSingleton<T> : Component where T : ManagerSingleton<T>
{
    sealed class Slot { public T? Instance; }

    /// <summary>The running world's manager if it is alive, else null: the one way to a manager; never searches and never creates.</summary>
    /// <remarks>
    /// A manager being destroyed still answers until its destruction ends (its own goodbye, and that of the
    /// objects going down with it, reach it); afterwards it reads as null.
    /// </remarks>
    public static T? Instance => GameWorld.Current?.TryGetLocal<Slot>()?.Instance;

    Slot Registration => World.Local<Slot>();

    /// <summary>True on the component that holds the registration (false on a rejected duplicate).</summary>
    protected bool IsRegisteredInstance => ReferenceEquals(Registration.Instance, this);

    protected override void Awake()
    {
        var slot = Registration;
        if (Alive(slot.Instance))
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        slot.Instance = (T)this;
        OnInit();
    }

    protected sealed override void OnDestroy()
    {
        var slot = Registration;
        if (!ReferenceEquals(slot.Instance, this)) return;
        // the dying manager stays reachable while it says goodbye; the registration is cleared even if that throws
        try { OnDestroyIns(); }
        finally { slot.Instance = null; }
    }

    /// <summary>Runs once, on the registered instance only, at the end of its creation.</summary>
    protected virtual void OnInit() { }

    /// <summary>Runs once, on the registered instance only, when it is destroyed; <see cref="Instance"/> still names it.</summary>
    protected virtual void OnDestroyIns() { }
}
