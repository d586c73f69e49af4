/*
 * Checks how a Rigidbody moves through PhysicsWorld: blocking by static colliders, landing, fast
 * approach, collision switches, forces, moves by code, removal and threaded stepping. Tests build
 * their own PhysicsScene, place objects with Obj, Box, Sphere or Mover, advance it with Steps and
 * then compare positions, velocities or ContactLog entries. One step lasts 0.02 s, so a body
 * driven at 5 u/s covers 0.1 units per step, and the expected positions follow from that.
 * Velocity, force and move requests act during the next Steps call, so the order is set up, step,
 * assert.
 */
using System.Numerics;
using static OrbitSiege.Engine.Tests.Physics.PhysicsScene;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Physics;
using OrbitSiege.Engine.UI;

namespace OrbitSiege.Engine.Tests.Physics;

public class BodyMotionTests
{
    /// <summary>
    /// Unobstructed, 100 steps at 0.1 units would end at x = 10, so only the contact can hold the
    /// body near 2. The same range applies with IsKinematic on, so a velocity-driven kinematic body
    /// must be stopped too.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AVelocityDrivenBodyIsStoppedByAStaticBox(bool kinematic)
    {
        using var s = new PhysicsScene();
        Box(s.Obj("rock", new Vector3(3, 0, 0)), new Vector3(1, 3, 3));
        var (body, _) = s.Mover("walker", Vector3.Zero, 0.5f, new Vector3(5, 0, 0));
        body.IsKinematic = kinematic;

        s.Steps(100);
        Assert.InRange(body.Position.X, 1.95f, 2.01f);   // the face is at 2.5, the radius 0.5
        Assert.InRange(MathF.Abs(body.Position.Y) + MathF.Abs(body.Position.Z), 0f, 1e-3f);
        // Compared without a tolerance: after a step the transform must hold exactly the body's
        // position.
        Assert.Equal(body.Position, body.Transform.Position);
    }

    /// <summary>
    /// Resting distance is the sum of the radii, 15 + 0.3 = 15.3. Rotation is left free, so the
    /// stars may roll while settling, yet contact with the planet must not break and count as a
    /// second landing.
    /// </summary>
    [Fact]
    public void SpheresDroppedOnASphericalPlanetRestOnItsSurfaceAndReportOneLanding()
    {
        using var s = new PhysicsScene();
        var planet = s.Obj("planet", Vector3.Zero);
        Sphere(planet, 15f);
        var planetLog = planet.AddComponent<ContactLog>();
        var stars = new List<Rigidbody>();
        for (int i = 0; i < 6; i++)
        {
            // Directions lie one radian apart around the y axis, which keeps the stars well clear
            // of each other, so the contacts in the log are with the planet alone.
            var up = Vector3.Normalize(new Vector3(MathF.Cos(i), 0.5f, MathF.Sin(i)));
            var (star, drive) = s.Mover("star" + i, up * (16f + 0.3f * i), 0.3f, Vector3.Zero);
            star.FreezeRotation = false;
            // With Drive on, the driver would overwrite the velocity every step and the pull added
            // in Then could not build up.
            drive.Drive = false;
            drive.Then = rb => rb.AddForce(-Vector3.Normalize(rb.Position) * 20f, ForceMode.Acceleration);
            stars.Add(star);
        }
        s.Steps(150);
        foreach (var star in stars) Assert.InRange(star.Position.Length(), 15.28f, 15.31f);
        Assert.Equal(6, planetLog.Collisions.Count);   // one landing each, however they settle
    }

    // 20 bodies from random directions at 800 u/s (16 units a step) toward a sphere of radius 10
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void AFastBodyDoesNotTunnelIntoAStaticSphere(bool limitApproach, bool ccd)
    {
        using var s = new PhysicsScene();
        const float planetRadius = 10f, radius = 0.5f, speed = 800f;
        const int movers = 4;
        // The bodies converge on one planet; without this they would push each other and disturb
        // the measured depth.
        s.Physics.SetLayerCollision(movers, movers, false);
        Sphere(s.Obj("planet", Vector3.Zero), planetRadius);
        // A fixed seed gives the same directions on each run, so a failure can be repeated.
        var random = new Random(7);
        var bodies = new List<Rigidbody>();
        for (int i = 0; i < 20; i++)
        {
            var dir = Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f));
            // odd start distances so the bodies arrive at every phase of a step
            var (body, drive) = s.Mover("b" + i, dir * (40f + 1.37f * i), radius, Vector3.Zero, movers);
            body.UseCcd = ccd;
            drive.Drive = false;
            drive.Then = rb =>
            {
                // Aims at the centre again every step, so after arrival the body keeps pressing
                // inward for the rest of the 30 steps. LimitApproach must come after this
                // assignment, which would otherwise overwrite the velocity it left.
                rb.Velocity = -Vector3.Normalize(rb.Position) * speed;
                if (limitApproach) PhysicsWorld.LimitApproach(rb, Vector3.Zero, planetRadius, radius);
            };
            bodies.Add(body);
        }

        float worstDepth = 0;
        for (int step = 0; step < 30; step++)
        {
            // Steps one at a time because a body could sink in and be pushed out again between two
            // widely spaced checks.
            s.Steps(1);
            foreach (var b in bodies)
            {
                // Zero depth means surfaces just touching at distance 10.5. A centre at 10.2 gives
                // a depth of 0.3, and a negative value means the body is still on its way.
                float depth = planetRadius + radius - b.Position.Length();
                worstDepth = MathF.Max(worstDepth, depth);
                Assert.True(b.Position.Length() > planetRadius, $"{b.Name} went through at step {step}: {b.Position}");
            }
        }
        Assert.True(worstDepth < 0.5f, $"worst depth {worstDepth}");
    }

    /// <summary>
    /// The ways of turning a collision off that must behave alike: on the moving body, on the
    /// wall's collider, or on the wall's whole object.
    /// </summary>
    public enum Switch { BodyDetectCollisions, WallColliderEnabled, WallObjectActive }

    [Theory]
    [InlineData(Switch.BodyDetectCollisions)]
    [InlineData(Switch.WallColliderEnabled)]
    [InlineData(Switch.WallObjectActive)]
    public void CollisionsOffLetsABodyPassAndOnBlocksItAgain(Switch how)
    {
        using var s = new PhysicsScene();
        var wall = s.Obj("wall", new Vector3(3, 0, 0));
        var wallCollider = Box(wall, new Vector3(1, 4, 4));
        var (body, drive) = s.Mover("walker", Vector3.Zero, 0.5f, new Vector3(5, 0, 0));
        // Applies the chosen switch, so one sequence of steps and ranges serves each case.
        void Set(bool on)
        {
            switch (how)
            {
                case Switch.BodyDetectCollisions: body.DetectCollisions = on; break;
                case Switch.WallColliderEnabled: wallCollider.Enabled = on; break;
                case Switch.WallObjectActive: wall.SetActive(on); break;
            }
        }

        s.Steps(40);
        Assert.InRange(body.Position.X, 1.95f, 2.01f);  // pressed against the wall

        Set(false);
        s.Steps(1);
        // The body was held at about 2.0, and one free step brings it to 2.1. A contact kept from
        // the previous step would leave it below 2.05.
        Assert.True(body.Position.X > 2.05f, "still held by the old contact");
        s.Steps(40);
        Assert.True(body.Position.X > 5f);

        // The body is now near x = 6.1, clear of the wall, whose far face is at 3.5. Driven back,
        // it must stop at 3.5 + 0.5 = 4; unblocked, 60 steps would take it to about 0.1.
        Set(true);
        drive.Velocity = new Vector3(-5, 0, 0);
        s.Steps(60);
        Assert.InRange(body.Position.X, 3.99f, 4.05f);  // the far face
    }

    /// <summary>
    /// The floor spans y = -1 to 0, so a solid sphere of radius 0.5 rests at 0.5 above it and at
    /// -1.5 below it.
    /// </summary>
    [Fact]
    public void SwitchingSolidToTriggerAndBack()
    {
        using var s = new PhysicsScene();
        Box(s.Obj("floor", new Vector3(0, -0.5f, 0)), new Vector3(10, 1, 10));
        var (body, drive) = s.Mover("star", new Vector3(0, 2, 0), 0.5f, new Vector3(0, -5, 0));
        var collider = body.GetComponent<SphereCollider>()!;
        var log = body.SceneObject.AddComponent<ContactLog>();

        s.Steps(40);
        Assert.InRange(body.Position.Y, 0.45f, 0.51f);   // resting on the floor
        Assert.Equal(new[] { "floor" }, log.Collisions);

        // Switched while touching the floor: the existing contact must end and the overlap be
        // reported afresh as a trigger entry. Thirty steps then take the body from 0.5 to about
        // -2.5.
        collider.IsTrigger = true;
        s.Steps(30);
        Assert.True(body.Position.Y < -2f, $"still held at {body.Position.Y}");
        Assert.Equal(new[] { "floor" }, log.Triggers);

        // The body is now a trigger and the floor is more than a unit away, so a query that skips
        // triggers must find nothing at the body's own position.
        Assert.False(s.Physics.CheckSphere(body.Position, 0.5f, uint.MaxValue, hitTriggers: false));
        collider.IsTrigger = false;
        drive.Velocity = new Vector3(0, 5, 0);
        s.Steps(30);
        Assert.InRange(body.Position.Y, -1.51f, -1.45f); // stopped by the underside
        // Becoming solid again makes the underside a second collision entry, although it is the
        // same floor.
        Assert.Equal(2, log.Collisions.Count);
    }

    // mass 2, a push of (0, -10, 0) once
    [Theory]
    [InlineData(ForceMode.Force, -0.1f)]
    [InlineData(ForceMode.Acceleration, -0.2f)]
    [InlineData(ForceMode.Impulse, -5f)]
    [InlineData(ForceMode.VelocityChange, -10f)]
    public void AddForceChangesVelocityAtTheNextStep(ForceMode mode, float expected)
    {
        // Expected values follow from mass 2 and a 0.02 s step: Force gives 10 / 2 * 0.02 = 0.1,
        // Acceleration ignores mass and gives 10 * 0.02 = 0.2, Impulse gives 10 / 2 = 5, and
        // VelocityChange gives 10 unchanged.
        using var s = new PhysicsScene();
        var o = s.Obj("body", Vector3.Zero);
        Sphere(o, 0.5f);
        var rb = o.AddComponent<Rigidbody>();
        rb.Mass = 2f;
        // Damping would shrink the velocity each step and spoil the comparison after the last one.
        rb.LinearDamping = 0f;
        s.Steps(1);

        rb.AddForce(new Vector3(0, -10, 0), mode);
        // A force is held until the step; reading the velocity straight after AddForce still gives
        // the old value.
        Assert.Equal(Vector3.Zero, rb.Velocity);
        s.Steps(1);
        Assert.Equal(expected, rb.Velocity.Y, 4);
        // The new velocity already moves the body in the step that applies the force: -5 u/s gives
        // y = -0.1.
        Assert.Equal(expected * Clock.FixedDeltaTime, rb.Position.Y, 4);
        s.Steps(1);
        Assert.Equal(expected, rb.Velocity.Y, 4);       // applied once only
    }

    [Fact]
    public void MovesByCodeAndRotationMoves()
    {
        using var s = new PhysicsScene();
        Box(s.Obj("rock", new Vector3(3, 0, 0)), new Vector3(1, 3, 3));
        var o = s.Obj("body", Vector3.Zero);
        var collider = Sphere(o, 0.5f);     // added before the body: it must move with it
        var rb = o.AddComponent<Rigidbody>();
        rb.FreezeRotation = true;                  // contacts cannot turn it; MoveRotation still does
        Assert.Same(rb, collider.AttachedRigidbody);

        // One unit in one step amounts to 50 u/s for that step. The following checks make sure the
        // body arrives, keeps none of that speed, and takes its collider along.
        rb.MovePosition(new Vector3(0, 0, 1));
        s.Steps(1);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 1), rb.Position) < 1e-3f, $"{rb.Position}");
        Assert.True(rb.Velocity.Length() < 1e-3f);   // the drive lasted one step
        Assert.True(s.Physics.CheckSphere(new Vector3(0, 0, 1), 0.1f, uint.MaxValue));

        rb.UseCcd = true;                          // a move of 6 units in one step needs it
        // The rock covers x from 2.5 to 3.5 and z from -1.5 to 1.5, so the path at z = 1 crosses
        // it and contact comes at x = 2. MovePosition sweeps into obstacles rather than jumping
        // over them.
        rb.MovePosition(new Vector3(6, 0, 1));     // through the rock: stopped by it
        s.Steps(1);
        Assert.True(rb.Position.X < 2.1f, $"{rb.Position}");

        // Writing the transform places the body directly, with no travel in between. It must
        // combine with a MoveRotation in the same step, and nothing of the blocked move may carry
        // over.
        o.Transform.Position = new Vector3(0, 5, 0);   // a teleport by the transform
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        rb.MoveRotation(turn);
        s.Steps(1);
        Assert.True(Vector3.Distance(new Vector3(0, 5, 0), rb.Position) < 1e-3f, $"{rb.Position}");
        Assert.True(MathUtil.Angle(turn, rb.Rotation) < 0.01f);
        Assert.True(s.Physics.CheckSphere(new Vector3(0, 5, 0), 0.1f, uint.MaxValue));
    }

    /// <summary>
    /// Pending writes must be visible through the getters before a step runs. Repeated velocity or
    /// rotation writes replace each other, while a force adds to the final velocity.
    /// </summary>
    [Fact]
    public void WritesBeforeAStepAreReadBackAndOnlyTheLastOnesCount()
    {
        using var s = new PhysicsScene();
        var o = s.Obj("body", Vector3.Zero);
        Sphere(o, 0.5f);
        var rb = o.AddComponent<Rigidbody>();
        rb.LinearDamping = 0f;
        rb.FreezeRotation = true;
        s.Steps(1);

        rb.Velocity = new Vector3(0, 0, 50);
        rb.Velocity = new Vector3(10, 0, 0);
        Assert.Equal(new Vector3(10, 0, 0), rb.Velocity);
        rb.AddForce(new Vector3(0, 5, 0), ForceMode.VelocityChange);   // on top of the velocity set, whatever the order
        rb.MoveRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1f));
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        rb.MoveRotation(turn);
        Assert.True(MathUtil.Angle(turn, rb.Rotation) < 1e-4f);
        s.Steps(1);

        // The velocity set plus the velocity change is (10, 5, 0), so one step moves the body by
        // (0.2, 0.1, 0); any trace of the first write would show up in z.
        var expected = new Vector3(10, 5, 0) * Clock.FixedDeltaTime;
        Assert.True(Vector3.Distance(expected, rb.Position) < 1e-3f, $"{rb.Position}");
        Assert.True(Vector3.Distance(new Vector3(10, 5, 0), rb.Velocity) < 1e-3f, $"{rb.Velocity}");
        Assert.True(MathUtil.Angle(turn, rb.Rotation) < 0.01f);
    }

    /// <summary>
    /// Ten steps at 5 u/s put the object at x = 1. Once the Rigidbody is gone the collider must
    /// stay in the simulation, stand still and remain findable by queries.
    /// </summary>
    [Fact]
    public void DestroyingTheBodyLeavesAStaticCollider()
    {
        using var s = new PhysicsScene();
        var o = s.Obj("body", Vector3.Zero);
        var collider = Sphere(o, 0.5f);
        var rb = o.AddComponent<Rigidbody>();
        rb.LinearDamping = 0f;
        rb.Velocity = new Vector3(5, 0, 0);
        s.Steps(10);
        Assert.Equal(1f, o.Transform.Position.X, 2);

        SceneObject.Destroy(rb);
        s.Steps(1);                                   // it goes at the end of this frame, after one more step
        Assert.Null(collider.AttachedRigidbody);
        // Read only after the step in which the removal completes, since the body still moves
        // during it.
        var left = o.Transform.Position;
        s.Steps(10);
        Assert.Equal(left, o.Transform.Position);
        Assert.True(s.Physics.CheckSphere(left, 0.1f, uint.MaxValue));
        // The collider left behind still counts as one body in the world, now a static one.
        Assert.Equal(1, s.Physics.BodyCount);
        o.Transform.Position = new Vector3(0, 3, 0);  // a static collider follows its transform
        s.Steps(1);
        Assert.False(s.Physics.CheckSphere(left, 0.1f, uint.MaxValue));
        Assert.True(s.Physics.CheckSphere(new Vector3(0, 3, 0), 0.1f, uint.MaxValue));
    }

    /// <summary>
    /// Pulls its body toward the origin at the same rate whatever its mass. The Rigidbody must
    /// already be on the object when Awake runs, and the body must never sit exactly at the origin,
    /// where Normalize yields NaN.
    /// </summary>
    sealed class Gravity : Component
    {
        Rigidbody rb = null!;
        protected internal override void Awake() => rb = GetComponent<Rigidbody>()!;
        protected internal override void FixedUpdate() => rb.AddForce(-Vector3.Normalize(rb.Position) * 9.81f, ForceMode.Acceleration);
    }

    /// <summary>
    /// Runs one seeded scene and returns its outcome as text: the X and Y of each star, then the
    /// trigger entries in the order they arrived. Both calls draw the same random numbers in the
    /// same order, so the threading mode is the only difference between them.
    /// </summary>
    static string RunStars(bool multiThreaded)
    {
        using var s = new PhysicsScene();
        s.Physics.MultiThreaded = multiThreaded;
        Sphere(s.Obj("planet", Vector3.Zero), 15f);
        var spike = s.Obj("spike", new Vector3(0, 15, 0));
        Box(spike, new Vector3(4, 1, 4), trigger: true);
        var log = spike.AddComponent<ContactLog>();
        var random = new Random(3);
        var stars = new List<Rigidbody>();
        for (int i = 0; i < 80; i++)
        {
            var o = s.Obj("s" + i, Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, 1f, random.NextSingle() - 0.5f)) * (17f + random.NextSingle() * 5f));
            Sphere(o, 0.3f);
            var rb = o.AddComponent<Rigidbody>();
            rb.Velocity = new Vector3(random.NextSingle() - 0.5f, 0, random.NextSingle() - 0.5f) * 4f;
            o.AddComponent<Gravity>();
            stars.Add(rb);
        }
        s.Steps(150);
        var sb = new System.Text.StringBuilder();
        // Raw float bits instead of formatted numbers, so that a difference in the last bit shows.
        foreach (var rb in stars)
            sb.Append(BitConverter.SingleToInt32Bits(rb.Position.X)).Append(',').Append(BitConverter.SingleToInt32Bits(rb.Position.Y)).Append(';');
        sb.Append(string.Join(",", log.Triggers));
        // Without any entries, the comparison of event order would pass while proving nothing.
        Assert.NotEmpty(log.Triggers);
        return sb.ToString();
    }

    /// <summary>
    /// Covers event order as well as positions: the same entries arriving in another sequence make
    /// the strings differ.
    /// </summary>
    [Fact]
    public void SingleAndMultiThreadedStepsAgreeBitForBit()
    {
        Assert.Equal(RunStars(false), RunStars(true));
    }
}
