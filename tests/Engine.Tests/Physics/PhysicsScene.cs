using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Hosting;
using OrbitSiege.Engine.Physics;

namespace OrbitSiege.Engine.Tests.Physics;

/// <summary>A world with physics and helpers to build bodies and run steps.</summary>
sealed class PhysicsScene : IDisposable
{
    public readonly GameWorld World = StandardWorld.Create();

    public PhysicsWorld Physics => World.Physics();

    public SceneObject Obj(string name, Vector3 position, int layer = 0, string tag = "Untagged")
    {
        var o = new SceneObject(World, name) { Layer = layer, Tag = tag };
        o.Transform.Position = position;
        return o;
    }

    public static SphereCollider Sphere(SceneObject o, float radius, bool trigger = false)
    {
        var c = o.AddComponent<SphereCollider>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        return c;
    }

    public static BoxCollider Box(SceneObject o, Vector3 size, bool trigger = false)
    {
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return c;
    }

    /// <summary>A sphere with a rigid body whose velocity is replaced every step.</summary>
    public (Rigidbody Body, Driver Driver) Mover(string name, Vector3 position, float radius, Vector3 velocity,
        int layer = 0, bool trigger = false, bool queryOnly = false)
    {
        var o = Obj(name, position, layer);
        Sphere(o, radius, trigger);
        var rb = o.AddComponent<Rigidbody>();
        rb.FreezeRotation = true;
        rb.QueryOnly = queryOnly;
        var d = o.AddComponent<Driver>();
        d.Velocity = velocity;
        return (rb, d);
    }

    public void Steps(int n)
    {
        for (int i = 0; i < n; i++) World.Tick(Clock.FixedDeltaTime);
    }

    public void Dispose() => World.Dispose();
}

/// <summary>Sets its body's velocity every physics step (the way walkers and bullets are driven).</summary>
sealed class Driver : Component
{
    public Vector3 Velocity;
    public bool Drive = true;
    /// <summary>Runs after the velocity is set, before the step.</summary>
    public Action<Rigidbody>? Then;
    Rigidbody rb = null!;

    protected internal override void Awake() => rb = GetComponent<Rigidbody>()!;

    protected internal override void FixedUpdate()
    {
        if (Drive) rb.Velocity = Velocity;
        Then?.Invoke(rb);
    }
}

/// <summary>Records the contact events its object receives.</summary>
sealed class ContactLog : Component
{
    public readonly List<string> Triggers = new();
    public readonly List<string> Collisions = new();
    public Action<Collider>? OnTrigger;

    protected internal override void OnTriggerEnter(Collider other)
    {
        Triggers.Add(other.Name);
        OnTrigger?.Invoke(other);
    }

    protected internal override void OnCollisionEnter(Collider other) => Collisions.Add(other.Name);
}
