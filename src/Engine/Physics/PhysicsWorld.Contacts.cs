using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using OrbitSiege.Engine.Assets;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Input;

namespace OrbitSiege.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>A shape pair seen touching during the current step, lower shape id first.</summary>
    struct Touch
    {
        public RigidBodyShape A, B;
        public bool Trigger;
    }

    /// <summary>What is known about a pair that touched recently.</summary>
    struct PairState
    {
        public Collider A, B;
        public int GenerationA, GenerationB, LastSeen;
        public bool Trigger;
    }

    struct Entry
    {
        public Collider A, B;
        public bool Trigger;
    }

    // Solid contacts break and re-form for a step or two while a body slides over a surface; a pair must be
    // apart for longer than this before touching again counts as a new collision. Trigger overlaps are exact.
    const int SolidExitGraceSteps = 2;

    readonly List<Touch> touched = new();
    readonly Dictionary<(ulong, ulong), PairState> pairs = new();
    readonly List<Entry> entered = new();
    readonly List<Component> receivers = new();

    bool Pass(Collider a, Collider b) =>
        a.live && b.live
        && (collidesWith[a.layer] & (1u << b.layer)) != 0
        && (collidesWith[b.layer] & (1u << a.layer)) != 0;

    void Record(RigidBodyShape a, RigidBodyShape b, bool trigger)
    {
        var t = a.ShapeId < b.ShapeId ? new Touch { A = a, B = b, Trigger = trigger } : new Touch { A = b, B = a, Trigger = trigger };
        lock (touched) touched.Add(t);
    }

    void UpdateContacts()
    {
        int step = StepCount;
        entered.Clear();
        // worker threads record in any order; sorting keeps events the same on every run
        touched.Sort(touchOrder);
        for (int i = 0; i < touched.Count; i++)
        {
            var t = touched[i];
            if (!colliderOf.TryGetValue(t.A, out var a) || !colliderOf.TryGetValue(t.B, out var b)) continue;
            ref var state = ref CollectionsMarshal.GetValueRefOrAddDefault(pairs, (t.A.ShapeId, t.B.ShapeId), out bool exists);
            if (exists && state.LastSeen == step) continue;
            int grace = t.Trigger ? 0 : SolidExitGraceSteps;
            bool continuing = exists && state.A == a && state.B == b && state.Trigger == t.Trigger
                && state.GenerationA == a.generation && state.GenerationB == b.generation
                && state.LastSeen >= step - 1 - grace;
            state = new PairState
            {
                A = a, B = b, GenerationA = a.generation, GenerationB = b.generation, LastSeen = step, Trigger = t.Trigger,
            };
            if (!continuing) entered.Add(new Entry { A = a, B = b, Trigger = t.Trigger });
        }
        touched.Clear();
        foreach (var pair in pairs)
        {
            int grace = pair.Value.Trigger ? 0 : SolidExitGraceSteps;
            if (pair.Value.LastSeen < step - grace) pairs.Remove(pair.Key);
        }
    }

    void DeliverEvents()
    {
        for (int i = 0; i < entered.Count; i++)
        {
            var e = entered[i];
            // an earlier handler of this step may have switched one of them off
            if (!Usable(e.A) || !Usable(e.B)) continue;
            Send(e.A, e.B, e.Trigger);
            Send(e.B, e.A, e.Trigger);
        }
        entered.Clear();
    }

    static bool Usable(Collider c) => c.shape != null && c.IsActiveAndEnabled;

    void Send(Collider self, Collider other, bool trigger)
    {
        SendTo(self.SceneObject, other, trigger);
        var rb = self.attached;
        if (rb != null && rb.SceneObject != self.SceneObject) SendTo(rb.SceneObject, other, trigger);
    }

    void SendTo(SceneObject obj, Collider other, bool trigger)
    {
        // handlers may add or remove components
        int start = receivers.Count;
        var list = obj.Components;
        for (int i = 0; i < list.Count; i++) receivers.Add(list[i]);
        for (int i = start; i < receivers.Count; i++)
        {
            var c = receivers[i];
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                if (trigger) c.OnTriggerEnter(other);
                else c.OnCollisionEnter(other);
            }
            catch (Exception ex)
            {
                Log.Error($"{obj.Name}/{c.GetType().Name}: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
            }
        }
        receivers.RemoveRange(start, receivers.Count - start);
    }

    // a Comparison rather than an IComparer: sorting with an IComparer allocates a delegate every call
    static readonly Comparison<Touch> touchOrder = static (x, y) =>
        x.A.ShapeId != y.A.ShapeId ? x.A.ShapeId.CompareTo(y.A.ShapeId) : x.B.ShapeId.CompareTo(y.B.ShapeId);

    /// <summary>Layers, switched-off colliders and triggers, consulted by Jitter inside the step.</summary>
    /// <remarks>May run on worker threads: it only reads collider fields that change between steps.</remarks>
    sealed class Filters(PhysicsWorld owner) : IBroadPhaseFilter, INarrowPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return false;
            if (!owner.colliderOf.TryGetValue(a, out var ca) || !owner.colliderOf.TryGetValue(b, out var cb)
                || !owner.Pass(ca, cb)) return false;
            if (a is SphereShape sa && b is SphereShape sb) return SpherePair(sa, sb, ca, cb);
            return true;
        }

        // Most pairs of a battle are two spheres (things resting on the planet, walkers bumping): their contact is a
        // few lines of arithmetic, where Jitter's general test and manifold builder cost a hundred times as much.
        // The contact is registered here just as Jitter would (lower shape id first, normal from the first to the
        // second) and the pair is then refused, so Jitter does not test it again. Fast (CCD) bodies still go
        // through Jitter, which sweeps them.
        bool SpherePair(SphereShape a, SphereShape b, Collider ca, Collider cb)
        {
            if (b.ShapeId < a.ShapeId)
            {
                (a, b) = (b, a);
                (ca, cb) = (cb, ca);
            }
            var bodyA = a.RigidBody!;
            var bodyB = b.RigidBody!;
            if (bodyA.EnableCcd || bodyB.EnableCcd) return true;
            ref var da = ref bodyA.Data;
            ref var db = ref bodyB.Data;
            if (!da.IsActive && !db.IsActive) return false;
            if (da.MotionType != MotionType.Dynamic && db.MotionType != MotionType.Dynamic) return false;
            float ra = a.Radius, rb = b.Radius, reach = ra + rb;
            var d = db.Position - da.Position;
            float d2 = d.LengthSquared();
            if (d2 > reach * reach) return false;
            float dist = MathF.Sqrt(d2);
            var normal = dist > 1e-9f ? d * (1f / dist) : JVector.UnitY;
            var pointA = da.Position + normal * ra;
            var pointB = db.Position - normal * rb;
            float penetration = reach - dist;
            if (!Contact(a, b, ca, cb, ref penetration)) return false;
            owner.Jitter.RegisterContact(a.ShapeId, b.ShapeId, bodyA, bodyB, pointA, pointB, normal);
            return false;
        }

        public bool Filter(RigidBodyShape a, RigidBodyShape b, ref JVector pointA, ref JVector pointB, ref JVector normal,
            ref float penetration)
        {
            if (!owner.colliderOf.TryGetValue(a, out var ca) || !owner.colliderOf.TryGetValue(b, out var cb)) return false;
            if (!owner.Pass(ca, cb)) return false;
            return Contact(a, b, ca, cb, ref penetration);
        }

        // Records the touch for the enter events; false for a trigger pair, which gets no contact response.
        bool Contact(RigidBodyShape a, RigidBodyShape b, Collider ca, Collider cb, ref float penetration)
        {
            if (!ca.trigger && !cb.trigger)
            {
                // CCD contacts come before the shapes meet (negative penetration); for fast bodies they are the hit
                if (penetration >= 0 || a.RigidBody!.EnableCcd || b.RigidBody!.EnableCcd) owner.Record(a, b, false);
                return true;
            }
            var triggerShape = ca.trigger ? a : b;
            // a slow trigger needs a real overlap; a fast CCD one (a bullet) may never overlap in any single step
            if (penetration >= 0 || triggerShape.RigidBody!.EnableCcd) owner.Record(a, b, true);
            return false;
        }
    }
}
