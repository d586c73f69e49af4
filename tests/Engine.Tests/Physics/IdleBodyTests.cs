using System.Numerics;
using static OrbitSiege.Engine.Tests.Physics.PhysicsScene;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Physics;

namespace OrbitSiege.Engine.Tests.Physics;

/// <summary>Pooled objects lying idle and static colliders must cost the simulation nothing per step.</summary>
public class IdleBodyTests
{
    [Fact]
    public void IdleObjectsLeaveTheBroadPhaseAndStaticBodiesSleep()
    {
        using var s = new PhysicsScene();
        var sim = s.Physics.Simulation;
        int baseline = sim.RigidBodies.ActiveCount;     // Jitter's own null body
        Sphere(s.Obj("planet", Vector3.Zero), 10f);
        Box(s.Obj("rock", new Vector3(0, 10, 0)), Vector3.One);
        var pooled = new List<SceneObject>();
        for (int i = 0; i < 40; i++)
        {
            // all idle on the same spot, the way a pool returns them
            var (body, _) = s.Mover("star" + i, new Vector3(0, 10.6f, 0), 0.3f, Vector3.Zero);
            body.SceneObject.SetActive(false);
            pooled.Add(body.SceneObject);
        }
        s.Mover("walker", new Vector3(0, 10.6f, 0), 0.5f, new Vector3(0, 0, 1));

        s.Steps(3);
        Assert.Equal(3, sim.DynamicTree.Proxies.Count);               // planet, rock, walker
        Assert.Equal(baseline + 1, sim.RigidBodies.ActiveCount);      // the walker alone is awake
        Assert.Equal(1, sim.DynamicTree.Proxies.ActiveCount);

        for (int i = 0; i < 10; i++) pooled[i].SetActive(true);
        s.Steps(1);
        Assert.Equal(13, sim.DynamicTree.Proxies.Count);
        Assert.Equal(baseline + 11, sim.RigidBodies.ActiveCount);
        for (int i = 0; i < 10; i++) pooled[i].SetActive(false);
        s.Steps(1);
        Assert.Equal(3, sim.DynamicTree.Proxies.Count);
        Assert.Equal(baseline + 1, sim.RigidBodies.ActiveCount);
    }

    [Fact]
    public void APooledBodyWokenInsideATriggerEntersItOnceEachTime()
    {
        using var s = new PhysicsScene();
        var spike = s.Obj("spike", new Vector3(5, 0, 0));
        Sphere(spike, 1f, trigger: true);
        var log = spike.AddComponent<ContactLog>();
        var (body, _) = s.Mover("star", new Vector3(5, 0, 0), 0.3f, Vector3.Zero);
        var star = body.SceneObject;
        s.Steps(2);
        Assert.Equal(new[] { "star" }, log.Triggers);

        star.SetActive(false);
        s.Steps(5);                                   // idle inside the trigger: out of the simulation
        Assert.Single(log.Triggers);
        star.SetActive(true);
        s.Steps(5);
        Assert.Equal(2, log.Triggers.Count);

        // idle elsewhere, woken inside again
        star.SetActive(false);
        star.Transform.Position = new Vector3(-20, 0, 0);
        s.Steps(2);
        star.Transform.Position = new Vector3(5, 0.2f, 0);
        star.SetActive(true);
        s.Steps(2);
        Assert.Equal(3, log.Triggers.Count);
    }

    [Fact]
    public void AChildColliderSwitchedOffAndOnKeepsTheBodysMassAndCollidesAgain()
    {
        using var s = new PhysicsScene();
        var ship = s.Obj("ship", Vector3.Zero);
        Sphere(ship, 0.5f);
        var rb = ship.AddComponent<Rigidbody>();
        rb.Mass = 2f;
        rb.LinearDamping = 0f;
        rb.FreezeRotation = true;
        var wing = new SceneObject("wing", ship.Transform);
        wing.Transform.LocalPosition = new Vector3(0, 0, 2);
        var wingCollider = Sphere(wing, 0.5f);

        wingCollider.Enabled = false;
        s.Steps(2);
        wingCollider.Enabled = true;
        rb.AddForce(new Vector3(10, 0, 0), ForceMode.Impulse);
        s.Steps(1);
        Assert.Equal(5f, rb.Velocity.X, 3);           // impulse / mass

        // the wing, back on, is stopped by a wall that the body itself would pass
        Box(s.Obj("wall", new Vector3(4, 0, 2)), new Vector3(1, 3, 1));
        s.Steps(60);
        Assert.InRange(rb.Position.X, 2.9f, 3.05f);    // wall face at 3.5, wing radius 0.5
    }
}
