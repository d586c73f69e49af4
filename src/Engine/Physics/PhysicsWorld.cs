using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using OrbitSiege.Engine.Core;

namespace OrbitSiege.Engine.Physics;

/// <summary>The physics of a world: rigid bodies and colliders on Jitter2, layers, contact events and queries.</summary>
/// <remarks>
/// Get it with <c>world.Physics()</c>. Each fixed step, after components' <c>FixedUpdate</c>: transforms moved by
/// code are pushed into the simulation, pending forces applied, the simulation stepped, body poses written back to the
/// transforms, and then trigger-enter and collision-enter events delivered. Events arrive after the step, so
/// handlers may destroy, disable or switch colliders freely. There is no global gravity.
/// Main thread only; with <see cref="MultiThreaded"/> Jitter uses worker threads inside the step, nothing else does.
/// </remarks>
public sealed partial class PhysicsWorld : IEngineSystem
{
    public int Order => SystemOrder.Physics;
    // made on first use: a Jitter world holds a few hundred kilobytes, and most worlds (a menu, most tests) never
    // hold a body
    World? jitter;
    // by reference: a shape has no equality of its own, and the default comparer costs a virtual call a lookup
    readonly Dictionary<RigidBodyShape, Collider> colliderOf = new(ReferenceEqualityComparer.Instance);
    readonly uint[] collidesWith = new uint[32];
    readonly List<Rigidbody> bodies = new();
    readonly List<Rigidbody> queryBodies = new();
    readonly List<Collider> colliders = new();
    readonly List<Collider> pending = new();
    readonly List<Rigidbody> pendingBodies = new();
    readonly List<Collider> scratchColliders = new();
    readonly Func<IDynamicTreeProxy, IDynamicTreeProxy, bool> treeFilter;
    bool inStep, posesDirty, disposed;
    int staticBodies;

    /// <summary>Creates an empty physics world (zero gravity, every layer colliding with every layer).</summary>
    public PhysicsWorld()
    {
        Array.Fill(collidesWith, uint.MaxValue);
        rayFilter = AcceptQuery;
        treeFilter = TreePair;
    }

    World Jitter => jitter ??= NewSimulation();

    World NewSimulation()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        var w = new World
        {
            Gravity = JVector.Zero,
            // same results on every run and every thread count
            SolveMode = SolveMode.Deterministic,
            // a sleeping body is not tested against static triggers, which would turn into false exits and re-entries
            AllowDeactivation = false,
        };
        var filters = new Filters(this);
        w.BroadPhaseFilter = filters;
        w.NarrowPhaseFilter = filters;
        w.DynamicTree.Filter = treeFilter;
        return w;
    }

    // Pairs of layers that never touch stay out of the broad phase's pair set: a cloud of stars flying in to the
    // character overlaps itself many thousand times, and the set's regrowth (large arrays) set off full collections.
    // Only the layer table is read, so refusing a pair here never loses a contact the narrow phase would keep.
    bool TreePair(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (!World.DefaultDynamicTreeFilter(a, b)) return false;
        if (a is not RigidBodyShape sa || b is not RigidBodyShape sb) return true;
        if (!colliderOf.TryGetValue(sa, out var ca) || !colliderOf.TryGetValue(sb, out var cb)) return true;
        return (collidesWith[ca.layer] & (1u << cb.layer)) != 0 && (collidesWith[cb.layer] & (1u << ca.layer)) != 0;
    }

    // the pairs refused under the old table or an old layer are looked for again (Jitter rebuilds them on a new filter)
    void RebuildTreePairs()
    {
        if (jitter != null && !disposed) jitter.DynamicTree.Filter = treeFilter;
    }

    /// <summary>Lets Jitter use its worker threads inside a step. Results are the same either way.</summary>
    public bool MultiThreaded { get; set; }

    /// <summary>Physics steps taken so far.</summary>
    public int StepCount { get; private set; }

    /// <summary>Jitter bodies alive (rigid bodies and static colliders), for diagnostics.</summary>
    public int BodyCount => bodies.Count + staticBodies;

    /// <summary>Query-only rigid bodies, awake or parked (not counted in <see cref="BodyCount"/>).</summary>
    public int QueryBodyCount => queryBodies.Count;

    /// <summary>The underlying simulation, for tests and tools.</summary>
    internal World Simulation => Jitter;

    void IEngineSystem.FixedStep(GameWorld world, float dt) => Step(dt);

    void IEngineSystem.Dispose(GameWorld world)
    {
        if (disposed) return;
        disposed = true;
        jitter?.Dispose();
    }

    /// <summary>Sets whether objects on layers <paramref name="a"/> and <paramref name="b"/> touch (both ways).</summary>
    public void SetLayerCollision(int a, int b, bool collide)
    {
        CheckLayer(a); CheckLayer(b);
        if (collide)
        {
            bool was = (collidesWith[a] & (1u << b)) != 0 && (collidesWith[b] & (1u << a)) != 0;
            collidesWith[a] |= 1u << b;
            collidesWith[b] |= 1u << a;
            if (!was) RebuildTreePairs();
        }
        else
        {
            collidesWith[a] &= ~(1u << b);
            collidesWith[b] &= ~(1u << a);
        }
        // cached contacts of a pair that may no longer touch would keep pushing
        if (!disposed && jitter != null)
            foreach (var body in jitter.RigidBodies) body.ClearContactCache();
    }

    // the layers a layer touches both ways, as the filters read the table
    uint Touches(int layer)
    {
        uint mask = 0;
        for (int other = 0; other < 32; other++)
            if ((collidesWith[layer] & (1u << other)) != 0 && (collidesWith[other] & (1u << layer)) != 0) mask |= 1u << other;
        return mask;
    }

    /// <summary>Whether objects on layers <paramref name="a"/> and <paramref name="b"/> touch.</summary>
    public bool GetLayerCollision(int a, int b)
    {
        CheckLayer(a); CheckLayer(b);
        return (collidesWith[a] & (1u << b)) != 0;
    }

    static void CheckLayer(int layer)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers are 0..31");
    }

    static int LayerOf(SceneObject obj) => (uint)obj.Layer > 31 ? 0 : obj.Layer;

    /// <summary>Runs one physics step of <paramref name="dt"/> seconds (the frame loop calls this; tools may too).</summary>
    public void Step(float dt)
    {
        if (disposed || inStep) return;
        FlushPending();
        SyncBeforeStep(dt);
        touched.Clear();
        inStep = true;
        try
        {
            // query-only bodies see the world at the step's start, as Jitter's own contact search does
            DetectQueryBodies(dt);
            jitter?.Step(dt, MultiThreaded);
        }
        finally { inStep = false; }
        StepCount++;
        SyncAfterStep();
        MoveQueryBodies(dt);
        FlushPending();
        UpdateContacts();
        DeliverEvents();
    }

    /// <summary>Pushes every transform moved by code into the simulation now, so queries see it before the next step.</summary>
    /// <remarks>Objects created or switched on since the last step are pushed automatically before each query.</remarks>
    public void SyncTransforms()
    {
        if (disposed || inStep) return;
        FlushPending();
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (!rb.parked) SyncBodyPose(rb);
        }
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.ownsBody && c.live) SyncStaticPose(c);
        }
        posesDirty = false;
    }

    void SyncIfDirty()
    {
        if (posesDirty || pending.Count > 0 || pendingBodies.Count > 0) SyncTransforms();
    }

    void SyncBeforeStep(float dt)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.parked) continue;
            var b = rb.body!;
            SyncBodyPose(rb);
            // one velocity write per step at most: on a CCD body each one re-inserts it in the broad phase
            if (rb.hasPendingVelocity || rb.pendingVelocityChange != Vector3.Zero)
            {
                var v = rb.hasPendingVelocity ? rb.pendingVelocity : (Vector3)b.Velocity;
                b.Velocity = v + rb.pendingVelocityChange;
                rb.hasPendingVelocity = false;
                rb.pendingVelocityChange = Vector3.Zero;
            }
            if (rb.hasMoveTarget)
            {
                rb.hasMoveTarget = false;
                rb.savedVelocity = b.Velocity;
                rb.restoreVelocity = true;
                b.Velocity = (rb.moveTarget - rb.lastPosition) / dt;
            }
        }
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            // a switched-off collider takes its layer again when it comes back
            if (!c.inTree) continue;
            int layer = LayerOf(c.SceneObject);
            if (layer != c.layer)
            {
                // a layer that touches more than the old one needs the pairs the old one refused
                bool gains = (Touches(layer) & ~Touches(c.layer)) != 0;
                c.layer = layer;
                c.body!.ClearContactCache();
                if (gains) RebuildTreePairs();
            }
            if (c.ownsBody && c.live) SyncStaticPose(c);
        }
        PrepareQueryBodies();
        posesDirty = false;
    }

    void SyncAfterStep()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.parked) continue;
            var b = rb.body!;
            var t = rb.Transform;
            t.Position = b.Position;
            t.Rotation = b.Orientation;
            // read back: a parented transform may not return exactly what was written
            rb.lastPosition = t.Position;
            rb.lastRotation = t.Rotation;
            if (rb.restoreVelocity)
            {
                rb.restoreVelocity = false;
                b.Velocity = rb.savedVelocity;
            }
        }
    }

    static void SyncBodyPose(Rigidbody rb)
    {
        var t = rb.Transform;
        var p = t.Position;
        var r = t.Rotation;
        // each write re-inserts the body in the broad phase, so only what changed is written
        var b = rb.body!;
        if (p != rb.lastPosition)
        {
            b.Position = p;
            rb.lastPosition = p;
        }
        if (r != rb.lastRotation)
        {
            // A body of centred spheres looks the same however it is turned: its turn moves nothing in the broad
            // phase and changes no inertia (isotropic or locked), so it skips the re-insertion. Walkers turn every step.
            if (TurnsFreely(rb)) b.Data.Orientation = r;
            else b.Orientation = r;
            rb.lastRotation = r;
        }
    }

    static bool TurnsFreely(Rigidbody rb)
    {
        var list = rb.colliders;
        for (int i = 0; i < list.Count; i++)
            if (list[i].shape is not SphereShape) return false;
        return list.Count > 0;
    }

    static void SyncStaticPose(Collider c)
    {
        var t = c.Transform;
        var p = t.Position;
        var r = t.Rotation;
        if (p == c.lastPosition && r == c.lastRotation) return;
        var b = c.body!;
        b.Position = p;
        b.Orientation = r;
        c.lastPosition = p;
        c.lastRotation = r;
    }

    // ---- colliders ----

    internal void Queue(Collider c)
    {
        if (disposed) return;
        if (!c.queued)
        {
            c.queued = true;
            pending.Add(c);
        }
        if (!inStep) FlushPending();
    }

    void FlushPending()
    {
        if (inStep || disposed) return;
        for (int i = 0; i < pendingBodies.Count; i++) EnsureBody(pendingBodies[i]);
        pendingBodies.Clear();
        for (int i = 0; i < pending.Count; i++)
        {
            var c = pending[i];
            c.queued = false;
            Reconcile(c);
        }
        pending.Clear();
    }

    void Reconcile(Collider c)
    {
        if (c.removed)
        {
            Detach(c);
            return;
        }
        if (!c.needsBuild) return;
        Detach(c);
        // the object is going away: its collider's own destruction follows
        if (!c.SceneObject.IsAlive) return;
        c.needsBuild = false;

        var rb = c.SceneObject.GetComponentInParent<Rigidbody>();
        Vector3 framePos;
        Quaternion frameRot;
        if (rb != null)
        {
            EnsureBody(rb);
            framePos = rb.Transform.Position;
            frameRot = rb.Transform.Rotation;
        }
        else
        {
            framePos = c.Transform.Position;
            frameRot = c.Transform.Rotation;
        }

        var shape = c.CreateShape(c.Transform.LossyScale);
        c.OffsetIn(framePos, frameRot, out var offset, out var rotation);
        if (offset.LengthSquared() > 1e-12f || MathF.Abs(rotation.W) < 1f - 1e-6f)
            shape = new TransformedShape(shape, offset, JMatrix.CreateFromQuaternion(rotation));

        if (rb != null && rb.queryOnly)
        {
            // no Jitter body: the shape only answers queries and is never in the broad phase
            rb.colliders.Add(c);
            c.body = null;
            c.attached = rb;
            c.ownsBody = false;
            Bind(c, shape, inTree: false);
            return;
        }
        if (rb != null)
        {
            var b = rb.body!;
            b.AddShape(shape, MassInertiaUpdateMode.Update);
            rb.ApplyTo(b);
            rb.colliders.Add(c);
            c.body = b;
            c.attached = rb;
            c.ownsBody = false;
        }
        else
        {
            var b = Jitter.CreateRigidBody();
            b.Position = framePos;      // before AddShape, so the shape enters the tree at its place
            b.Orientation = frameRot;
            b.AddShape(shape);
            b.MotionType = MotionType.Static;
            Sleep(b);
            b.AffectedByGravity = false;
            b.Tag = c;
            c.body = b;
            c.attached = null;
            c.ownsBody = true;
            staticBodies++;
            c.lastPosition = framePos;
            c.lastRotation = frameRot;
        }
        Bind(c, shape, inTree: true);
        colliders.Add(c);
        SetInTree(c, c.IsActiveAndEnabled);
        posesDirty = true;
    }

    // the end of every binding, with or without a Jitter body: the shape answers for the collider from now on
    void Bind(Collider c, RigidBodyShape shape, bool inTree)
    {
        c.shape = shape;
        c.inTree = inTree;
        colliderOf[shape] = c;
        c.layer = LayerOf(c.SceneObject);
        c.trigger = c.IsTrigger;
        c.live = c.ComputeLive();
    }

    void Detach(Collider c)
    {
        var shape = c.shape;
        if (shape == null) return;
        colliderOf.Remove(shape);
        var b = c.body;
        if (c.ownsBody)
        {
            colliders.Remove(c);
            Jitter.Remove(b!);
            staticBodies--;
        }
        else if (c.attached != null)
        {
            c.attached.colliders.Remove(c);
            if (b != null)
            {
                colliders.Remove(c);
                if (c.inTree) b.RemoveShape(shape, MassInertiaUpdateMode.Update);
                c.attached.ApplyTo(b);
            }
        }
        c.inTree = false;
        c.shape = null;
        c.body = null;
        c.attached = null;
        c.ownsBody = false;
        c.live = false;
    }

    internal void SetLive(Collider c, bool on)
    {
        if (disposed) return;
        bool live = on && (c.attached == null || c.attached.DetectCollisions);
        if (!on) c.generation++;
        if (c.shape == null) return;
        SetInTree(c, on);
        if (c.live == live) return;
        c.live = live;
        if (!live) c.body?.ClearContactCache();
        else posesDirty = true;
    }

    // A switched-off collider's shape leaves the broad phase, so idle pooled objects cost nothing per step wherever
    // they lie, and it comes back when switched on. Queries skip switched-off colliders anyway.
    void SetInTree(Collider c, bool inTree)
    {
        if (c.inTree == inTree || c.shape == null || c.body == null) return;
        c.inTree = inTree;
        if (inTree) c.layer = LayerOf(c.SceneObject);
        var b = c.body!;
        if (c.ownsBody)
        {
            if (inTree) b.AddShape(c.shape, MassInertiaUpdateMode.Preserve);
            else b.RemoveShape(c.shape, MassInertiaUpdateMode.Preserve);
            return;
        }
        if (inTree) b.AddShape(c.shape, MassInertiaUpdateMode.Update);
        else b.RemoveShape(c.shape, MassInertiaUpdateMode.Update);
        c.attached?.ApplyTo(b);
    }

    // With deactivation off, Jitter keeps static bodies awake, and an awake body is integrated, re-bounded and paired
    // against every other static body each step. A sleeping static body still collides with awake ones.
    void Sleep(RigidBody b)
    {
        if (b.MotionType == MotionType.Static && b.IsActive && b.Island.Bodies.Count <= 1) Jitter.ForceSleepIsland(b.Island);
    }

    // ---- rigid bodies ----

    internal void AddBody(Rigidbody rb)
    {
        if (disposed) return;
        if (inStep) { pendingBodies.Add(rb); return; }
        EnsureBody(rb);
        // colliders built before this body existed were static; move them onto it
        scratchColliders.Clear();
        rb.SceneObject.GetComponentsInChildren(scratchColliders, includeInactive: true);
        foreach (var c in scratchColliders)
        {
            if (c.physics == null || c.removed || c.needsBuild || c.attached == rb) continue;
            if (c.SceneObject.GetComponentInParent<Rigidbody>() != rb) continue;
            c.needsBuild = true;
            Queue(c);
        }
        scratchColliders.Clear();
    }

    void EnsureBody(Rigidbody rb)
    {
        if (rb.body != null || rb.registered || disposed || !rb.IsAlive) return;
        rb.physics ??= this;
        var t = rb.Transform;
        if (rb.queryOnly)
        {
            rb.registered = true;
            rb.parked = true;
            queryBodies.Add(rb);
            return;
        }
        var b = Jitter.CreateRigidBody();
        b.Position = t.Position;
        b.Orientation = t.Rotation;
        b.AffectedByGravity = false;
        b.Tag = rb;
        rb.ApplyTo(b);
        b.MotionType = MotionType.Static;   // parked until the component is enabled
        Sleep(b);
        rb.body = b;
        rb.parked = true;
        rb.lastPosition = t.Position;
        rb.lastRotation = t.Rotation;
        bodies.Add(rb);
    }

    internal void Unpark(Rigidbody rb)
    {
        if (disposed || inStep) return;
        EnsureBody(rb);
        if (rb.queryOnly)
        {
            if (!rb.registered || !rb.parked) return;
            rb.parked = false;
            rb.queryVelocity = rb.parkedVelocity;
            rb.queryAngularVelocity = rb.parkedAngularVelocity;
            rb.parkedVelocity = rb.parkedAngularVelocity = Vector3.Zero;
            rb.pendingVelocityChange = Vector3.Zero;
            rb.hasMoveTarget = rb.restoreVelocity = rb.hasPendingVelocity = false;
            return;
        }
        if (rb.body == null || !rb.parked) return;
        var b = rb.body;
        rb.parked = false;
        b.MotionType = MotionType.Dynamic;
        rb.ApplyTo(b);
        var t = rb.Transform;
        b.Position = t.Position;
        b.Orientation = t.Rotation;
        rb.lastPosition = t.Position;
        rb.lastRotation = t.Rotation;
        b.Velocity = rb.parkedVelocity;
        b.AngularVelocity = rb.parkedAngularVelocity;
        rb.parkedVelocity = rb.parkedAngularVelocity = Vector3.Zero;
        rb.pendingVelocityChange = Vector3.Zero;
        rb.hasMoveTarget = rb.restoreVelocity = rb.hasPendingVelocity = false;
        posesDirty = true;
    }

    internal void Park(Rigidbody rb)
    {
        if (disposed || (rb.body == null && !rb.registered) || rb.parked) return;
        rb.parked = true;
        rb.parkedVelocity = rb.parkedAngularVelocity = Vector3.Zero;
        rb.queryVelocity = rb.queryAngularVelocity = Vector3.Zero;
        rb.pendingVelocityChange = Vector3.Zero;
        rb.hasMoveTarget = rb.restoreVelocity = rb.hasPendingVelocity = false;
        if (rb.body == null) return;
        // a static body does not move; its enabled colliders still work as static ones
        rb.body.MotionType = MotionType.Static;
        Sleep(rb.body);
    }

    internal void RemoveBody(Rigidbody rb)
    {
        if (disposed) return;
        pendingBodies.Remove(rb);
        if (rb.body == null && !rb.registered) return;
        for (int i = rb.colliders.Count - 1; i >= 0; i--)
        {
            var c = rb.colliders[i];
            Detach(c);
            // a surviving collider becomes a static one (or joins a rigid body further up)
            if (!c.removed)
            {
                c.needsBuild = true;
                if (!c.queued) { c.queued = true; pending.Add(c); }
            }
        }
        if (rb.registered)
        {
            queryBodies.Remove(rb);
            rb.registered = false;
        }
        else
        {
            bodies.Remove(rb);
            Jitter.Remove(rb.body!);
        }
        rb.body = null;
        rb.parked = true;
        FlushPending();
    }

    internal void ApplySettings(Rigidbody rb)
    {
        if (disposed || rb.body == null || rb.parked) return;
        rb.ApplyTo(rb.body);
    }

    internal void RefreshLive(Rigidbody rb)
    {
        if (disposed) return;
        foreach (var c in rb.colliders)
        {
            bool live = c.ComputeLive();
            if (c.live && !live) c.generation++;
            c.live = live;
        }
        rb.body?.ClearContactCache();
        posesDirty = true;
    }

    /// <summary>Slows a body's approach to a known sphere (the planet) so that one step cannot carry it through.</summary>
    /// <remarks>
    /// Call just before the step (in <c>FixedUpdate</c>, after setting the velocity). The inward speed is limited so the
    /// body ends the step at most a quarter of its radius inside the sphere; contacts do the rest. Bodies that would
    /// not get that deep (resting, rolling, slow) are left alone.
    /// </remarks>
    public static void LimitApproach(Rigidbody body, Vector3 sphereCenter, float sphereRadius, float bodyRadius)
    {
        ArgumentNullException.ThrowIfNull(body);
        const float dt = Clock.FixedDeltaTime;
        var rel = body.Position - sphereCenter;
        float dist = rel.Length();
        if (!(dist > 1e-6f)) return;
        var up = rel / dist;
        var velocity = body.Velocity + body.pendingVelocityChange;
        float allowed = MathF.Max(dist - sphereRadius - bodyRadius, 0f) + 0.25f * bodyRadius;
        float inward = -Vector3.Dot(velocity, up);
        if (inward * dt > allowed) body.Velocity += up * (inward - allowed / dt);
    }
}

/// <summary>Reaching the physics from game code: <c>world.Physics()</c>.</summary>
public static class PhysicsExtensions
{
    /// <summary>The world's physics (created on first use).</summary>
    public static PhysicsWorld Physics(this GameWorld world) => world.System<PhysicsWorld>();
}
