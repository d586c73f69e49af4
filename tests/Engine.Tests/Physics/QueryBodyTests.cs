/*
 * Checks query-only rigid bodies, which pass through whatever they meet and report it as trigger
 * entries. Each test builds a PhysicsScene, hangs a ContactLog on the objects of interest before
 * stepping, advances the scene with Steps, then reads the logged names and the body's position.
 * Mover gives back a body and a drive that keeps up its velocity, so later legs of a test steer
 * through the drive or switch it off. A step is 0.02 s: 5 u/s is 0.1 units a step.
 */
using System.Numerics;
using static OrbitSiege.Engine.Tests.Physics.PhysicsScene;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Physics;

namespace OrbitSiege.Engine.Tests.Physics;

/// <summary>Query-only rigid bodies: moved by the physics world itself, their contacts found by queries.</summary>
public class QueryBodyTests
{
    [Fact]
    public void AShotPassesThroughTriggersAndSolidsEnteringEachOncePerPass()
    {
        using var s = new PhysicsScene();
        var spike = s.Obj("spike", new Vector3(-2, 0, 0));
        Box(spike, new Vector3(1, 2, 2), trigger: true);
        var spikeLog = spike.AddComponent<ContactLog>();
        var wall = s.Obj("wall", new Vector3(2, 0, 0));
        Box(wall, new Vector3(1, 2, 2));
        var wallLog = wall.AddComponent<ContactLog>();
        var (shot, drive) = s.Mover("shot", new Vector3(-5, 0, 0), 0.2f, new Vector3(5, 0, 0), queryOnly: true);
        var shotLog = shot.SceneObject.AddComponent<ContactLog>();

        s.Steps(100);                           // 10 units: through both, pushed by neither
        Assert.InRange(shot.Position.X, 4.99f, 5.01f);
        Assert.Equal(new[] { "spike", "wall" }, shotLog.Triggers);
        Assert.Equal(new[] { "shot" }, spikeLog.Triggers);
        Assert.Equal(new[] { "shot" }, wallLog.Triggers);   // a query-only body's contacts are all triggers
        Assert.Empty(wallLog.Collisions);

        // 40 steps take the shot from x = 5 to about 1: through the wall, which spans 1.5 to 2.5,
        // but short of the spike's near face at -1.5. So the log gains a second wall and no second
        // spike.
        drive.Velocity = new Vector3(-5, 0, 0);
        s.Steps(40);                            // back into the wall and resting there: one more entry
        drive.Velocity = Vector3.Zero;
        s.Steps(20);
        Assert.Equal(new[] { "spike", "wall", "wall" }, shotLog.Triggers);
        Assert.Equal(0, s.Physics.QueryBodyCount - 1);
    }

    [Fact]
    public void LayersSwitchedOffCollidersAndOtherShotsAreLeftOutAndQueriesDoNotFindShots()
    {
        using var s = new PhysicsScene();
        const int shots = 5, enemies = 4, ghosts = 9;
        s.Physics.SetLayerCollision(shots, ghosts, false);
        var ghost = s.Obj("ghost", new Vector3(1, 0, 0), ghosts);
        Sphere(ghost, 0.5f);
        var off = s.Obj("off", new Vector3(1, 1.5f, 0), enemies);
        Sphere(off, 0.5f).Enabled = false;
        var (other, _) = s.Mover("other", new Vector3(1, -1.5f, 0), 0.5f, Vector3.Zero, shots, queryOnly: true);
        var otherLog = other.SceneObject.AddComponent<ContactLog>();
        var shotsLogs = new List<ContactLog>();
        // One shot per lane, each meeting a different reason to be ignored: y = 0 the ghost's
        // switched-off layer pair, 1.5 the disabled collider, -1.5 another query-only body. 60
        // steps carry them from x = -2 to 4, past the targets at x = 1.
        foreach (float y in new[] { 0f, 1.5f, -1.5f })
        {
            var (shot, _) = s.Mover("shot" + y, new Vector3(-2, y, 0), 0.2f, new Vector3(5, 0, 0), shots, queryOnly: true);
            shotsLogs.Add(shot.SceneObject.AddComponent<ContactLog>());
        }

        s.Steps(60);
        Assert.All(shotsLogs, log => Assert.Empty(log.Triggers));
        Assert.Empty(otherLog.Triggers);
        // The unmoving other body is still here, and a 0.6 sphere on its centre would surely touch
        // it. The ray asks for triggers too, so its miss can't come from the trigger filter.
        Assert.False(s.Physics.CheckSphere(new Vector3(1, -1.5f, 0), 0.6f, 1u << shots));
        Assert.False(s.Physics.Raycast(new Vector3(1, -5, 0), Vector3.UnitY, 10f, 1u << shots, out _, hitTriggers: true));
    }

    [Fact]
    public void AWalkingBodyRunningIntoAShotIsMetWhereTheStepFindsIt()
    {
        using var s = new PhysicsScene();
        var (walker, _) = s.Mover("walker", new Vector3(-3, 0, 0), 0.5f, new Vector3(4, 0, 0));
        var walkerLog = walker.SceneObject.AddComponent<ContactLog>();
        var (shot, _) = s.Mover("shot", Vector3.Zero, 0.2f, Vector3.Zero, queryOnly: true);
        var shotLog = shot.SceneObject.AddComponent<ContactLog>();

        int steps = 0;
        // Single steps catch the position at the first entry: at 0.08 units a step, the 2.3 units
        // from -3 to -0.7 take 29 steps. The cap of 100 turns a missed contact into a failed
        // assert instead of an endless loop.
        while (shotLog.Triggers.Count == 0 && steps < 100) { s.Steps(1); steps++; }
        Assert.Equal(new[] { "walker" }, shotLog.Triggers);
        Assert.Equal(new[] { "shot" }, walkerLog.Triggers);
        // first touch within a step of the real meeting (centres 0.7 apart), and the walker walked on through
        Assert.InRange(walker.Position.X, -0.7f - 0.1f, -0.7f + 0.1f);
        s.Steps(60);
        Assert.True(walker.Position.X > 1f);
        Assert.Single(shotLog.Triggers);
    }

    // 600 u/s is 12 units a step against a wall 0.5 thick
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void AFastShotIsSweptThroughTheStepWithCcd(bool ccd, int expected)
    {
        using var s = new PhysicsScene();
        var wall = s.Obj("wall", new Vector3(5, 0, 0));
        Box(wall, new Vector3(0.5f, 4, 4));
        // The three steps end at x = 11, 23 and 35, so no end position comes near the wall at 4.75
        // to 5.25; it takes a sweep along the path to find it.
        var (shot, _) = s.Mover("shot", new Vector3(-1, 0, 0), 0.1f, new Vector3(600, 0, 0), queryOnly: true);
        shot.UseCcd = ccd;
        var log = shot.SceneObject.AddComponent<ContactLog>();
        s.Steps(3);
        Assert.Equal(expected, log.Triggers.Count);
    }

    [Fact]
    public void ItMovesLikeAFreeSimulatedBodyAndParkingClearsItsVelocity()
    {
        using var s = new PhysicsScene();
        Rigidbody Make(string name, bool queryOnly, float y)
        {
            var o = s.Obj(name, new Vector3(0, y, 0), layer: 3 + (queryOnly ? 1 : 0));
            Sphere(o, 0.2f, trigger: true);
            var rb = o.AddComponent<Rigidbody>();
            rb.QueryOnly = queryOnly;
            rb.LinearDamping = 0.05f;
            rb.Velocity = new Vector3(2, 0, 1);
            return rb;
        }
        // Kept apart by their layers, the two bodies can't affect each other, so their motion can
        // be compared.
        s.Physics.SetLayerCollision(3, 4, false);
        var simulated = Make("simulated", false, 0f);
        var query = Make("query", true, 10f);
        for (int i = 0; i < 40; i++)
        {
            foreach (var rb in new[] { simulated, query }) rb.AddForce(new Vector3(0, -3, 0), ForceMode.Acceleration);
            s.Steps(1);
        }
        Assert.Equal(simulated.Velocity, query.Velocity, new Vec3Near(1e-4f));
        Assert.Equal(simulated.Position + new Vector3(0, 10, 0), query.Position, new Vec3Near(1e-3f));

        var pos = query.Position;
        query.SceneObject.SetActive(false);
        s.Steps(5);
        Assert.Equal(pos, query.Position);
        Assert.Equal(Vector3.Zero, query.Velocity);
        query.Velocity = new Vector3(0, 0, 3);  // set while idle, used on waking
        query.SceneObject.SetActive(true);
        s.Steps(10);
        // moved by the velocity of each step, then damped: 3 (1 - 0.95^10) / 0.05 x 0.02
        Assert.Equal(3f * MathF.Pow(0.95f, 10), query.Velocity.Z, 3);
        // The travel is the sum 0.02 x 3 x (1 + 0.95 + ... + 0.95^9), about 0.482, and the
        // velocity left is about 1.796. Damping before moving would shorten the travel to 0.95 of
        // that and fail here.
        Assert.Equal(3f * (1f - MathF.Pow(0.95f, 10)) / 0.05f * 0.02f, query.Position.Z - pos.Z, 3);
    }

    [Fact]
    public void SwitchingInAndOutOfTheSimulationKeepsVelocityAndColliders()
    {
        using var s = new PhysicsScene();
        var wall = s.Obj("wall", new Vector3(3, 0, 0));
        Box(wall, new Vector3(1, 4, 4));
        var (body, drive) = s.Mover("body", Vector3.Zero, 0.5f, new Vector3(5, 0, 0));
        var log = body.SceneObject.AddComponent<ContactLog>();
        // With the drive off, nothing rewrites the velocity between steps, so the comparison
        // across the QueryOnly switch tests the body itself.
        drive.Drive = false;
        body.Velocity = new Vector3(5, 0, 0);
        s.Steps(2);
        var before = body.Velocity;
        body.QueryOnly = true;
        Assert.Equal(before, body.Velocity);
        s.Steps(40);                            // through the wall, as a trigger
        Assert.True(body.Position.X > 4f);
        Assert.Equal(new[] { "wall" }, log.Triggers);

        body.QueryOnly = false;
        body.Velocity = new Vector3(-5, 0, 0);
        s.Steps(40);                            // solid again: stopped on the wall's far face
        // The far face is at 3.5 and the body's radius is 0.5, so it rests at 4.
        Assert.InRange(body.Position.X, 3.95f, 4.05f);
        Assert.Equal(new[] { "wall" }, log.Collisions);
        Assert.Equal(0, s.Physics.QueryBodyCount);
    }
}

sealed class Vec3Near(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Near vectors count as equal and equal values need equal hashes, so one constant has to serve
    /// every vector.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
