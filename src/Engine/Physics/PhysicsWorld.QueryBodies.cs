using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using OrbitSiege.Engine.Core;

namespace OrbitSiege.Engine.Physics;

public sealed partial class PhysicsWorld
{
    readonly List<IDynamicTreeProxy> queryCandidates = new();

    /// <summary>Moves a rigid body into or out of the simulation, keeping its colliders, velocity and wakefulness.</summary>
    internal void SetQueryOnly(Rigidbody rb, bool on)
    {
        if (inStep) throw new InvalidOperationException("a body cannot leave or join the simulation during a physics step");
        if (disposed || (rb.body == null && !rb.registered))
        {
            // not built yet: it is built the new way
            rb.queryOnly = on;
            return;
        }
        bool awake = !rb.parked;
        var velocity = rb.Velocity;
        var angular = rb.AngularVelocity;
        rb.queryOnly = on;
        // the old body goes; its colliders are rebuilt at once on the new kind of body
        RemoveBody(rb);
        EnsureBody(rb);
        FlushPending();
        if (!awake) return;
        rb.parkedVelocity = velocity;
        rb.parkedAngularVelocity = angular;
        Unpark(rb);
    }

    void PrepareQueryBodies()
    {
        for (int i = 0; i < queryBodies.Count; i++)
        {
            var rb = queryBodies[i];
            if (rb.parked) continue;
            rb.queryVelocity += rb.pendingVelocityChange;
            rb.pendingVelocityChange = Vector3.Zero;
        }
    }

    // Each collider of an awake query-only body asks the broad phase for what its box overlaps and tests those shapes
    // exactly, at the step's start pose (swept along the step with CCD). What passes the layer and switch-off rules
    // is recorded as a trigger touch, so enters, exits and the order of events are those of any other trigger.
    void DetectQueryBodies(float dt)
    {
        for (int i = 0; i < queryBodies.Count; i++)
        {
            var rb = queryBodies[i];
            if (rb.parked) continue;
            var t = rb.Transform;
            JVector position = t.Position;
            JQuaternion orientation = t.Rotation;
            JVector velocity = rb.queryVelocity;
            bool sweep = rb.UseCcd && velocity.LengthSquared() > 0;
            var list = rb.colliders;
            for (int k = 0; k < list.Count; k++)
            {
                var c = list[k];
                if (!c.live || c.shape == null) continue;
                c.layer = LayerOf(c.SceneObject);
                Detect(c, c.shape, position, orientation, velocity, sweep, dt);
            }
        }
    }

    void Detect(Collider c, RigidBodyShape shape, JVector position, JQuaternion orientation, JVector velocity, bool sweep,
        float dt)
    {
        shape.CalculateBoundingBox(orientation, position, out var box);
        if (sweep)
        {
            var moved = new JBoundingBox(box.Min + velocity * dt, box.Max + velocity * dt);
            box = JBoundingBox.CreateMerged(box, moved);
        }
        queryCandidates.Clear();
        jitter?.DynamicTree.Query(queryCandidates, box);
        for (int i = 0; i < queryCandidates.Count; i++)
        {
            if (queryCandidates[i] is not RigidBodyShape other || !colliderOf.TryGetValue(other, out var oc)) continue;
            if (!Pass(c, oc)) continue;
            var ob = other.RigidBody!;
            var otherOrientation = ob.Orientation;
            var otherPosition = ob.Position;
            bool touch;
            if (sweep)
            {
                var otherVelocity = ob.MotionType == Jitter2.Dynamics.MotionType.Static ? JVector.Zero : ob.Velocity;
                touch = NarrowPhase.Sweep(shape, other, orientation, otherOrientation, position, otherPosition, velocity,
                    otherVelocity, out _, out _, out _, out float lambda) && lambda <= dt;
            }
            else touch = NarrowPhase.Overlap(shape, other, orientation, otherOrientation, position, otherPosition);
            if (touch) Record(shape, other, true);
        }
        queryCandidates.Clear();
    }

    // After the simulation's step: the same integration Jitter gives a free body (position by the step's velocity,
    // then damping), without any contact to stop it.
    void MoveQueryBodies(float dt)
    {
        for (int i = 0; i < queryBodies.Count; i++)
        {
            var rb = queryBodies[i];
            if (rb.parked) continue;
            var t = rb.Transform;
            if (rb.hasMoveTarget)
            {
                rb.hasMoveTarget = false;
                t.Position = rb.moveTarget;
            }
            else if (rb.queryVelocity != Vector3.Zero) t.Position += rb.queryVelocity * dt;
            var w = rb.queryAngularVelocity;
            bool turns = !rb.FreezeRotation && !rb.IsKinematic;
            if (turns && w != Vector3.Zero)
            {
                var spin = new Quaternion(w * (0.5f * dt), 0f) * t.Rotation;
                var r = t.Rotation;
                t.Rotation = Quaternion.Normalize(new Quaternion(r.X + spin.X, r.Y + spin.Y, r.Z + spin.Z, r.W + spin.W));
            }
            if (rb.IsKinematic) continue;
            rb.queryVelocity *= 1f - rb.LinearDamping;
            rb.queryAngularVelocity = turns ? w * (1f - rb.AngularDamping) : Vector3.Zero;
        }
    }
}
