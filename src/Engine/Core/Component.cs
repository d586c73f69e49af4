using System.Collections;
using System.Reflection;
using OrbitSiege.Engine.Physics;

namespace OrbitSiege.Engine.Core;

/// <summary>A behaviour attached to a scene object.</summary>
/// <remarks>
/// Lifecycle, in this order: <see cref="Awake"/> (creation hook, once, when the object is first active),
/// <see cref="OnEnable"/>, <see cref="Start"/> (once, before the first frame update),
/// then every frame <see cref="FixedUpdate"/> per physics step, <see cref="Update"/> and <see cref="LateUpdate"/>;
/// <see cref="OnDisable"/> when deactivated, <see cref="OnDestroy"/> when destroyed.
/// An exception thrown by one of these is logged with object and component name; the loop goes on.
/// </remarks>
public abstract class Component
{
    bool enabled = true;
    internal bool awoken, started, enabledCalled, destroyed;
    // where the component sits in the world's update, physics-step and late-update lists (-1: not in it)
    internal int updateSlot = -1, fixedSlot = -1, lateSlot = -1;
    internal ComponentTypeInfo typeInfo = null!;
    internal List<Coroutine>? coroutines;
    internal List<ScheduledCall>? scheduled;

    /// <summary>The scene object this component is on.</summary>
    public SceneObject SceneObject { get; internal set; } = null!;
    public Transform Transform => SceneObject.Transform;
    public GameWorld World => SceneObject.World;
    public string Name => SceneObject.Name;

    /// <summary>Whether this component takes part (its object must also be active).</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            SceneObject.World.RefreshEnabled(this);
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && !destroyed && SceneObject.ActiveInHierarchy;

    /// <summary>False once destroyed: the liveness check for references that may die.</summary>
    public bool IsAlive => !destroyed && SceneObject.IsAlive;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    /// <summary>Called once when another collider starts overlapping a trigger on this object (or this trigger starts overlapping it).</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }
    /// <summary>Called once when a solid contact with another collider begins.</summary>
    protected internal virtual void OnCollisionEnter(Collider other) { }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();

    /// <summary>Starts a timed sequence owned by this component; it stops when this component is disabled or destroyed.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => World.Coroutines.Start(this, routine);

    public void StopCoroutine(Coroutine? coroutine) { if (coroutine != null) World.Coroutines.Stop(coroutine); }

    public void StopAllCoroutines() => World.Coroutines.StopAll(this);

    /// <summary>Runs <paramref name="action"/> after <paramref name="delay"/> seconds (game time unless <paramref name="realTime"/>).</summary>
    /// <returns>A handle whose <see cref="ScheduledCall.Cancel"/> stops the call; it also dies with this component.</returns>
    public ScheduledCall Invoke(Action action, float delay, bool realTime = false) => World.Scheduler.Add(this, action, delay, realTime);

    public override string ToString() => $"{SceneObject?.Name}/{GetType().Name}";

    /// <summary>Liveness-aware check: null or destroyed both count as absent.</summary>
    public static bool Alive(Component? c) => c != null && c.IsAlive;
}

/// <summary>Per-type facts found once by reflection: which lifecycle methods a type overrides.</summary>
internal sealed class ComponentTypeInfo
{
    static readonly Dictionary<Type, ComponentTypeInfo> cache = new();
    public bool HasUpdate, HasFixedUpdate, HasLateUpdate;

    public static ComponentTypeInfo Of(Type t)
    {
        lock (cache)
        {
            if (cache.TryGetValue(t, out var info)) return info;
            info = new ComponentTypeInfo
            {
                HasUpdate = Overrides(t, nameof(Component.Update)),
                HasFixedUpdate = Overrides(t, nameof(Component.FixedUpdate)),
                HasLateUpdate = Overrides(t, nameof(Component.LateUpdate)),
            };
            cache[t] = info;
            return info;
        }
    }

    static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Component);
    }
}
