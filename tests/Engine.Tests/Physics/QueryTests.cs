/*
 * Checks the raycast, sphere overlap and sphere check of the physics world against shapes whose
 * surfaces are known exactly. The two theories and the on/off test share the layout made by Build;
 * the others place their own objects. Most queries are made without stepping first, so a change to
 * a collider, transform or active flag has to show in the next query; Steps is called just where a
 * body's own motion is tested.
 */
using System.Numerics;
using static OrbitSiege.Engine.Tests.Physics.PhysicsScene;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Physics;

namespace OrbitSiege.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// Layer masks: bit n stands for layer n, so L1 | L3 searches layers 1 and 3, and 0 searches
    /// none.
    /// </summary>
    const uint L1 = 1u << 1, L2 = 1u << 2, L3 = 1u << 3, All = uint.MaxValue;

    /// <summary>Along +Z: a trigger at 3, a switched-off sphere at 5, a sphere at 10, a box turned 45° at 20; off the ray a sphere and a capsule.</summary>
    static PhysicsScene Build()
    {
        // Layer 1 holds the spheres on the ray, layer 2 the box and layer 3 the shapes off the
        // ray, so a mask alone picks a group. The caller has to dispose the scene.
        var s = new PhysicsScene();
        Sphere(s.Obj("trigger", new Vector3(0, 0, 3), 1), 0.5f, trigger: true);
        Sphere(s.Obj("off", new Vector3(0, 0, 5), 1), 0.5f).Enabled = false;
        Sphere(s.Obj("sphere", new Vector3(0, 0, 10), 1), 1f);
        var box = s.Obj("box", new Vector3(0, 0, 20), 2);
        box.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
        Box(box, new Vector3(2, 2, 2));
        Sphere(s.Obj("aside", new Vector3(10, 0, 0), 3), 1f);
        var pillar = s.Obj("pillar", new Vector3(-10, 0, 0), 3).AddComponent<CapsuleCollider>();
        pillar.Radius = 0.5f;
        pillar.Height = 4f;
        return s;
    }

    /// <summary>
    /// The turned box has side 2, so its half diagonal is 1.4142 and the corner facing the ray is
    /// at 20 - 1.4142 = 18.5858. A ray of 8.9 stops just short of the sphere's front at 9.
    /// </summary>
    [Theory]
    [InlineData(L1 | L2, 100f, false, "sphere", 9f)]
    [InlineData(L2, 100f, false, "box", 18.5858f)]   // the corner of the turned box
    [InlineData(L1, 8.9f, false, null, 0f)]          // max distance
    [InlineData(All, 9.5f, false, "sphere", 9f)]
    [InlineData(L1, 100f, true, "trigger", 2.5f)]    // triggers only when asked
    [InlineData(L3, 100f, true, null, 0f)]           // layer off the ray
    [InlineData(0u, 100f, true, null, 0f)]
    public void RaycastHonoursMaskDistanceAndTriggers(uint mask, float maxDistance, bool triggers, string? expected, float distance)
    {
        using var s = Build();
        // The direction has length 2, yet hit distances are expected in world units: 9 for the
        // sphere, not 4.5.
        bool found = s.Physics.Raycast(Vector3.Zero, new Vector3(0, 0, 2), maxDistance, mask, out var hit, triggers);
        Assert.Equal(expected != null, found);
        if (expected == null) return;
        Assert.Equal(expected, hit.Collider.Name);
        Assert.Equal(distance, hit.Distance, 3);
        Assert.True(Vector3.Distance(new Vector3(0, 0, distance), hit.Point) < 1e-3f, $"point {hit.Point}");
        // Both faces at the box's corner have a normal with Z = -0.7071, so the limit of -0.7
        // admits either one; the spheres give -1.
        Assert.True(hit.Normal.Z < -0.7f, $"normal {hit.Normal}");
    }

    /// <summary>
    /// The probe at (1.2, 0, 21.2) is 1.2 off the box's centre on X and Z: within the bounding
    /// half-width of 1.414, but about 0.7 from the turned face. The pillar's last row is 0.6 from
    /// its axis, more than 0.5 + 0.05.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 3, 0.1f, L1, true, "trigger")]
    [InlineData(0, 0, 3, 0.1f, L1, false, "")]
    [InlineData(0, 0, 5, 0.6f, All, true, "")]              // the switched-off one is never found
    [InlineData(0, 0, 8.5f, 0.55f, L1, true, "sphere")]     // touching
    [InlineData(0, 0, 8.5f, 0.45f, L1, true, "")]           // a 0.05 gap
    [InlineData(1.2f, 0, 21.2f, 0.05f, All, true, "")]      // inside the turned box's bounding box only
    [InlineData(0, 0, 20, 0.05f, All, true, "box")]
    [InlineData(0, 0, 10, 0.5f, L2, true, "")]
    [InlineData(5, 0, 5, 8f, L1 | L3, true, "aside,sphere,trigger")]
    [InlineData(-10, 1.9f, 0, 0.05f, L3, true, "pillar")]   // the capsule's top cap reaches y = 2
    [InlineData(-10, 2.1f, 0, 0.05f, L3, true, "")]
    [InlineData(-9.4f, 0, 0, 0.05f, L3, true, "")]
    public void OverlapSphereIsExactAndHonoursMaskAndTriggers(float x, float y, float z, float radius, uint mask,
        bool triggers, string expected)
    {
        using var s = Build();
        var results = new List<Collider>();
        int n = s.Physics.OverlapSphere(new Vector3(x, y, z), radius, mask, results, triggers);
        var names = results.Select(c => c.Name).OrderBy(x => x, StringComparer.Ordinal);
        Assert.Equal(expected, string.Join(",", names));
        Assert.Equal(results.Count, n);
        Assert.Equal(n > 0, s.Physics.CheckSphere(new Vector3(x, y, z), radius, mask, triggers));
    }

    [Fact]
    public void SwitchingAColliderOnAndOffShowsInQueriesAtOnce()
    {
        using var s = Build();
        var off = s.World.ActiveScene.FindRoot("off")!.GetComponent<SphereCollider>()!;
        Assert.False(s.Physics.CheckSphere(new Vector3(0, 0, 5), 0.1f, L1));
        off.Enabled = true;
        Assert.True(s.Physics.CheckSphere(new Vector3(0, 0, 5), 0.1f, L1));
        // Starting at z = 4 leaves the trigger behind, whose far side is at 3.5, and the
        // switched-on sphere's front at 4.5 comes before the next one at 9.
        Assert.True(s.Physics.Raycast(new Vector3(0, 0, 4), Vector3.UnitZ, 10, L1, out var hit));
        Assert.Equal("off", hit.Collider.Name);
        off.SceneObject.SetActive(false);
        Assert.False(s.Physics.CheckSphere(new Vector3(0, 0, 5), 0.1f, L1));
    }

    [Fact]
    public void ObjectsPlacedRightAfterCreationAreFoundWhereTheyWerePlaced()
    {
        using var s = new PhysicsScene();
        var rock = new SceneObject(s.World, "rock") { Layer = 2 };
        Box(rock, Vector3.One);
        rock.Transform.Position = new Vector3(0, 0, 7);   // placed after the collider was added
        var star = new SceneObject(s.World, "star");
        Sphere(star, 0.3f);
        star.AddComponent<Rigidbody>();
        star.Transform.Position = new Vector3(4, 0, 0);

        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 20, L2, out var hit));
        Assert.Equal(6.5f, hit.Distance, 3);
        // A shape left where it was created would still fill the origin, so this catches a move
        // that the queries did not learn of.
        Assert.False(s.Physics.CheckSphere(Vector3.Zero, 0.5f, All));
        Assert.True(s.Physics.CheckSphere(new Vector3(4, 0, 0), 0.1f, All));

        // a pooled body: parked while inactive, placed, woken where it was put
        star.SetActive(false);
        star.Transform.Position = new Vector3(-4, 0, 0);
        star.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, 1, 0);
        star.SetActive(true);
        Assert.True(s.Physics.CheckSphere(new Vector3(-4, 0, 0), 0.1f, All));
        Assert.False(s.Physics.CheckSphere(new Vector3(4, 0, 0), 0.1f, All));
        s.Steps(10);
        Assert.Equal(-4f, star.Transform.Position.X, 3);
        // Undamped, 1 u/s over 10 steps of 0.02 s gives 0.2; the lower bound leaves room for
        // damping. The velocity was set while the body was inactive and has to survive waking.
        Assert.InRange(star.Transform.Position.Y, 0.19f, 0.2f);
    }

    [Fact]
    public void CentreScaleAndChildCollidersPlaceShapesWhereTheObjectSaysTheyAre()
    {
        using var s = new PhysicsScene();
        var box = s.Obj("box", new Vector3(0, 0, 5));
        Box(box, Vector3.One).Center = new Vector3(0, 2, 0);
        var big = s.Obj("big", new Vector3(0, 0, -5));
        big.Transform.LocalScale = new Vector3(2, 2, 2);
        Sphere(big, 0.5f);                                  // radius 1 at this scale

        var ship = s.Obj("ship", new Vector3(10, 0, 0));
        var rb = ship.AddComponent<Rigidbody>();
        rb.LinearDamping = 0f;
        var wing = new SceneObject("wing", ship.Transform);
        wing.Transform.LocalPosition = new Vector3(0, 0, 2);
        Sphere(wing, 0.5f);
        Assert.Same(rb, wing.GetComponent<SphereCollider>()!.AttachedRigidbody);

        Assert.False(s.Physics.CheckSphere(new Vector3(0, 0, 5), 0.1f, All));
        Assert.True(s.Physics.CheckSphere(new Vector3(0, 2, 5), 0.1f, All));
        // The scaled sphere's top is at y = 1: a probe of 0.05 at 0.9 is inside, while at 1.1 it
        // reaches down to 1.05 and misses.
        Assert.True(s.Physics.CheckSphere(new Vector3(0, 0.9f, -5), 0.05f, All));
        Assert.False(s.Physics.CheckSphere(new Vector3(0, 1.1f, -5), 0.05f, All));
        Assert.True(s.Physics.CheckSphere(new Vector3(10, 0, 2), 0.1f, All));

        // Without damping, 5 u/s for 0.2 s lifts the ship by 1. The quarter turn about Y takes the
        // wing's offset from (0, 0, 2) to (2, 0, 0), hence (12, 1, 0), and its unturned place at
        // (10, 1, 2) must be empty.
        rb.Velocity = new Vector3(0, 5, 0);
        rb.MoveRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2));  // the wing swings to +X
        s.Steps(10);
        Assert.True(Vector3.Distance(new Vector3(12, 1, 0), wing.Transform.Position) < 0.01f, $"{wing.Transform.Position}");
        Assert.True(s.Physics.CheckSphere(new Vector3(12, 1, 0), 0.1f, All));
        Assert.False(s.Physics.CheckSphere(new Vector3(10, 1, 2), 0.1f, All));
    }
}
