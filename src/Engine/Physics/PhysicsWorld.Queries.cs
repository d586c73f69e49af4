using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using OrbitSiege.Engine.Core;

namespace OrbitSiege.Engine.Physics;

/// <summary>The first collider a ray met.</summary>
public readonly struct RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
{
    public Collider Collider { get; } = collider;
    /// <summary>World point where the ray met the surface.</summary>
    public Vector3 Point { get; } = point;
    /// <summary>Surface normal at <see cref="Point"/> (zero when the ray started inside the collider).</summary>
    public Vector3 Normal { get; } = normal;
    /// <summary>Distance from the ray's origin to <see cref="Point"/>.</summary>
    public float Distance { get; } = distance;
}

public sealed partial class PhysicsWorld
{
    readonly DynamicTree.RayCastFilterPre rayFilter;
    readonly List<IDynamicTreeProxy> candidates = new();
    uint queryMask;
    bool queryTriggers;

    /// <summary>Casts a ray and reports the nearest collider on a layer in <paramref name="layerMask"/>.</summary>
    /// <param name="direction">Need not be unit length; a zero direction hits nothing.</param>
    /// <param name="maxDistance">Only hits nearer than this count.</param>
    /// <param name="layerMask">Bit n set = layer n is hit.</param>
    /// <param name="hitTriggers">Whether trigger colliders count.</param>
    /// <remarks>Switched-off colliders are never hit. A ray that starts inside a collider hits it at distance 0.</remarks>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, uint layerMask, out RaycastHit hit,
        bool hitTriggers = false)
    {
        hit = default;
        float length = direction.Length();
        if (disposed || inStep || !(length > 1e-12f) || !(maxDistance > 0) || !float.IsFinite(length)) return false;
        SyncIfDirty();
        var dir = direction / length;
        queryMask = layerMask;
        queryTriggers = hitTriggers;
        float max = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        // no simulation yet: nothing was ever made to hit
        if (jitter == null || !jitter.DynamicTree.RayCast(origin, dir, max, rayFilter, null, out var proxy, out var normal, out float lambda))
            return false;
        var collider = colliderOf[(RigidBodyShape)proxy!];
        Vector3 n = normal;
        hit = new RaycastHit(collider, origin + dir * lambda, MathUtil.NormalizeSafe(n), lambda);
        return true;
    }

    /// <summary>Fills <paramref name="results"/> with the colliders overlapping a sphere; returns their number.</summary>
    /// <remarks>An exact shape test, not a bounding-box test. Switched-off colliders are never found.</remarks>
    public int OverlapSphere(Vector3 center, float radius, uint layerMask, List<Collider> results, bool hitTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        Overlap(center, radius, layerMask, hitTriggers, results);
        return results.Count;
    }

    /// <summary>Whether any collider on a layer in <paramref name="layerMask"/> overlaps the sphere.</summary>
    public bool CheckSphere(Vector3 center, float radius, uint layerMask, bool hitTriggers = true) =>
        Overlap(center, radius, layerMask, hitTriggers, null);

    bool Overlap(Vector3 center, float radius, uint layerMask, bool hitTriggers, List<Collider>? results)
    {
        if (disposed || inStep || !float.IsFinite(radius) || !float.IsFinite(center.X + center.Y + center.Z)) return false;
        SyncIfDirty();
        // Jitter's sphere needs a positive radius; a zero radius is a point test
        radius = MathF.Max(radius, 1e-6f);
        queryMask = layerMask;
        queryTriggers = hitTriggers;
        candidates.Clear();
        JVector c = center;
        var box = new JBoundingBox(c - new JVector(radius), c + new JVector(radius));
        jitter?.DynamicTree.Query(candidates, box);
        var sphere = SupportPrimitives.CreateSphere(radius);
        var identity = JQuaternion.Identity;
        bool any = false;
        for (int i = 0; i < candidates.Count; i++)
        {
            var proxy = candidates[i];
            if (!AcceptQuery(proxy)) continue;
            var shape = (RigidBodyShape)proxy;
            var body = shape.RigidBody!;
            var orientation = body.Orientation;
            var position = body.Position;
            // the tree holds enlarged boxes; only the shape test says whether they really overlap
            if (!NarrowPhase.Overlap(sphere, shape, identity, orientation, c, position)) continue;
            any = true;
            if (results == null) break;
            results.Add(colliderOf[shape]);
        }
        candidates.Clear();
        return any;
    }

    bool AcceptQuery(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape shape && colliderOf.TryGetValue(shape, out var c) && c.IsActiveAndEnabled
        && (queryTriggers || !c.IsTrigger) && (queryMask & (1u << LayerOf(c.SceneObject))) != 0;
}
