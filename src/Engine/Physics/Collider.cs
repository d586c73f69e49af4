using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using OrbitSiege.Engine.Core;

namespace OrbitSiege.Engine.Physics;

/// <summary>Base of the physics colliders: a convex shape on the object's layer, solid or a trigger.</summary>
/// <remarks>
/// A collider sits on the nearest <see cref="Rigidbody"/> of its object or parent chain; without one it is a
/// static body that follows its transform when code moves it. Disabling the component (or its object) switches the
/// collider off: no contacts, no trigger events, not found by queries. Its size is taken from the object's scale when
/// the shape is built; changing a size property rebuilds it. Layer and tag come from the scene object.
/// </remarks>
public abstract class Collider : Component
{
    bool isTrigger;
    Vector3 center;

    internal PhysicsWorld? physics;
    internal RigidBodyShape? shape;
    /// <summary>The Jitter body the shape is on: the attached rigid body's, or a static one of its own.</summary>
    internal RigidBody? body;
    internal Rigidbody? attached;
    internal bool ownsBody;
    /// <summary>Whether the shape is on its body (and so in the broad phase); false while the collider is switched off.</summary>
    internal bool inTree;
    internal bool needsBuild = true;
    internal bool queued;
    internal bool removed;
    /// <summary>Bumped each time the collider is switched off, so that switching it on again counts as a new entry.</summary>
    internal int generation;
    // Read by the collision filters, possibly on worker threads; written only between steps.
    internal int layer;
    internal bool live;
    internal bool trigger;
    // The transform pose last written to or read from the static body.
    internal Vector3 lastPosition;
    internal Quaternion lastRotation;

    /// <summary>A trigger reports overlaps (<see cref="Component.OnTriggerEnter"/>) but never pushes or is pushed.</summary>
    /// <remarks>Can be switched at any time between steps; cached contacts are dropped so the change takes hold at once.</remarks>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            trigger = value;
            body?.ClearContactCache();
        }
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set { if (center != value) { center = value; Rebuild(); } }
    }

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => attached;

    /// <summary>The object's physics layer (0..31).</summary>
    public int Layer => SceneObject.Layer;

    /// <summary>The object's tag.</summary>
    public string Tag => SceneObject.Tag;

    /// <summary>Whether the object carries <paramref name="tag"/>.</summary>
    public bool CompareTag(string tag) => SceneObject.Tag == tag;

    /// <summary>Builds the Jitter shape at the object's world scale, centred on the local origin.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale);

    /// <summary>Asks for the shape to be built again (size or centre changed).</summary>
    protected void Rebuild()
    {
        if (physics == null || removed) return;
        needsBuild = true;
        physics.Queue(this);
    }

    protected internal override void OnEnable()
    {
        physics ??= World.Physics();
        if (needsBuild) physics.Queue(this);
        physics.SetLive(this, true);
    }

    protected internal override void OnDisable()
    {
        physics?.SetLive(this, false);
    }

    protected internal override void OnDestroy()
    {
        if (physics == null) return;
        removed = true;
        physics.Queue(this);
    }

    /// <summary>Whether this collider takes part in contacts now (enabled, and its body detects collisions).</summary>
    internal bool ComputeLive() => IsActiveAndEnabled && (attached == null || attached.DetectCollisions);

    /// <summary>The centre and rotation of the shape relative to a body frame at <paramref name="framePos"/>, <paramref name="frameRot"/>.</summary>
    internal void OffsetIn(Vector3 framePos, Quaternion frameRot, out Vector3 offset, out Quaternion rotation)
    {
        var inv = Quaternion.Inverse(frameRot);
        offset = Vector3.Transform(Transform.TransformPoint(center) - framePos, inv);
        rotation = Quaternion.Normalize(inv * Transform.Rotation);
    }

    internal static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));

    /// <summary>Sizes below this are raised to it: Jitter rejects empty shapes.</summary>
    internal const float MinSize = 1e-4f;
}

/// <summary>A sphere collider.</summary>
public sealed class SphereCollider : Collider
{
    float radius = 0.5f;

    /// <summary>Radius in local units (scaled by the largest axis of the object's scale).</summary>
    public float Radius
    {
        get => radius;
        set { if (radius != value) { radius = value; Rebuild(); } }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale) =>
        new SphereShape(MathF.Max(radius * MathF.Max(MaxAbs(scale.X, scale.Y), MathF.Abs(scale.Z)), MinSize));
}

/// <summary>A box collider.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 size = Vector3.One;

    /// <summary>Full extents along the local axes (scaled by the object's scale).</summary>
    public Vector3 Size
    {
        get => size;
        set { if (size != value) { size = value; Rebuild(); } }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale) =>
        new BoxShape(MathF.Max(MathF.Abs(size.X * scale.X), MinSize), MathF.Max(MathF.Abs(size.Y * scale.Y), MinSize),
            MathF.Max(MathF.Abs(size.Z * scale.Z), MinSize));
}

/// <summary>A capsule collider along the local Y axis.</summary>
public sealed class CapsuleCollider : Collider
{
    float radius = 0.5f, height = 2f;

    /// <summary>Radius of the rounded ends and the body (scaled by the larger of the X and Z scales).</summary>
    public float Radius
    {
        get => radius;
        set { if (radius != value) { radius = value; Rebuild(); } }
    }

    /// <summary>Full height including both rounded ends (scaled by the Y scale); never less than two radii.</summary>
    public float Height
    {
        get => height;
        set { if (height != value) { height = value; Rebuild(); } }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        float r = MathF.Max(radius * MaxAbs(scale.X, scale.Z), MinSize);
        float h = height * MathF.Abs(scale.Y);
        return new CapsuleShape(r, MathF.Max(h - 2f * r, 0f));
    }
}
