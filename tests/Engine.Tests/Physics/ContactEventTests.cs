/*
 * Checks when trigger and collision entries are reported and to whom. Each test attaches
 * ContactLog components to objects in a PhysicsScene, runs Steps, and compares the recorded names,
 * which are those of the other object in the pair. An entry is reported once when contact begins
 * and again only after it has ended, by leaving or by switching a collider off. Handlers run
 * through ContactLog.OnTrigger may deactivate or destroy objects while entries are being
 * delivered. At 0.1 units per step for a speed of 5, step counts translate directly into
 * positions.
 */
using System.Numerics;
using static OrbitSiege.Engine.Tests.Physics.PhysicsScene;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Physics;

namespace OrbitSiege.Engine.Tests.Physics;

public class ContactEventTests
{
    // which side of the pair is the trigger: the moving body, the static spike, or both
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void TriggerEnterFiresOncePerEntry(bool moverIsTrigger, bool spikeIsTrigger)
    {
        using var s = new PhysicsScene();
        var spike = s.Obj("spike", Vector3.Zero);
        Box(spike, new Vector3(2, 2, 2), spikeIsTrigger);
        var spikeLog = spike.AddComponent<ContactLog>();
        var (body, drive) = s.Mover("ball", new Vector3(-5, 0, 0), 0.5f, new Vector3(5, 0, 0), trigger: moverIsTrigger);
        var ballLog = body.SceneObject.AddComponent<ContactLog>();

        s.Steps(50);                       // in at about x = -1.5, stopping at x = 0
        drive.Velocity = Vector3.Zero;
        Assert.InRange(body.Position.X, -0.1f, 0.1f);
        // Both sides receive the entry, whichever of them is the trigger, and each logs the
        // other's name.
        Assert.Equal(new[] { "ball" }, spikeLog.Triggers);
        Assert.Equal(new[] { "spike" }, ballLog.Triggers);

        s.Steps(100);                      // staying inside does not repeat
        Assert.Single(spikeLog.Triggers);

        drive.Velocity = new Vector3(5, 0, 0);
        s.Steps(60);                       // out to x = 6
        Assert.True(body.Position.X > 2f);
        // Leaving ends the overlap without adding an entry; it only makes the next one possible.
        Assert.Single(spikeLog.Triggers);

        drive.Velocity = new Vector3(-5, 0, 0);
        s.Steps(60);                       // back through: a second entry
        Assert.Equal(new[] { "ball", "ball" }, spikeLog.Triggers);
        Assert.Equal(new[] { "spike", "spike" }, ballLog.Triggers);
        // One trigger in the pair is enough to make the whole pair a trigger contact, so the solid
        // side must not report a collision either.
        Assert.Empty(spikeLog.Collisions);
        Assert.Empty(ballLog.Collisions);
    }

    [Fact]
    public void SwitchingATriggerOnCountsAsANewEntryForWhatIsAlreadyInside()
    {
        using var s = new PhysicsScene();
        var spike = s.Obj("spike", Vector3.Zero);
        var col = Box(spike, new Vector3(2, 2, 2), trigger: true);
        var log = spike.AddComponent<ContactLog>();
        // Switched off before the first step, so the collider never takes part while enabled until
        // the test turns it on.
        col.Enabled = false;
        var (player, _) = s.Mover("player", Vector3.Zero, 0.5f, Vector3.Zero);

        s.Steps(10);
        Assert.Empty(log.Triggers);        // switched off: nothing

        col.Enabled = true;                // a strike window opens
        s.Steps(15);
        Assert.Single(log.Triggers);
        col.Enabled = false;
        // Nothing moved and no step saw the collider off, so comparing overlaps between steps
        // would miss this. The toggle itself has to end the old entry.
        col.Enabled = true;                // off and on between two steps still counts
        s.Steps(1);
        Assert.Equal(2, log.Triggers.Count);
        col.Enabled = false;
        s.Steps(5);
        Assert.Equal(2, log.Triggers.Count);
        Assert.True(player.IsAlive);
    }

    /// <summary>
    /// The walker reaches the wall after about 20 steps and pushes for the remaining 130, which
    /// must stay one entry for each side. Twenty steps back open a gap of about 2 units, so the
    /// return counts as a new collision.
    /// </summary>
    [Fact]
    public void CollisionEnterOnceWhilePressedAgainstAWallAndAgainAfterLeaving()
    {
        using var s = new PhysicsScene();
        var wall = s.Obj("wall", new Vector3(3, 0, 0));
        Box(wall, new Vector3(1, 4, 4));
        var wallLog = wall.AddComponent<ContactLog>();
        var (body, drive) = s.Mover("walker", Vector3.Zero, 0.5f, new Vector3(5, 0, 0));
        var log = body.SceneObject.AddComponent<ContactLog>();

        s.Steps(150);                      // pressed against the face for about 2.6 s
        Assert.Equal(new[] { "wall" }, log.Collisions);
        Assert.Equal(new[] { "walker" }, wallLog.Collisions);

        drive.Velocity = new Vector3(-5, 0, 0);
        s.Steps(20);
        drive.Velocity = new Vector3(5, 0, 0);
        s.Steps(40);
        Assert.Equal(2, log.Collisions.Count);
        Assert.Empty(log.Triggers);
    }

    /// <summary>
    /// Both enemies overlap the bullet in the same step: the centres are 0.3 away and the radii add
    /// up to 0.7. Either may be reported first, so the test accepts both orders but requires that
    /// only one is hit.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AHandlerThatSwitchesOffItsBulletStopsTheRestOfThatStepsEntries(bool queryOnly)
    {
        using var s = new PhysicsScene();
        var a = s.Obj("enemyA", new Vector3(-0.3f, 0, 0), tag: "Enemy");
        Sphere(a, 0.5f);
        var aLog = a.AddComponent<ContactLog>();
        var b = s.Obj("enemyB", new Vector3(0.3f, 0, 0), tag: "Enemy");
        Sphere(b, 0.5f);
        var bLog = b.AddComponent<ContactLog>();
        // a bullet born overlapping both: the first hit returns it to its pool
        var (bullet, _) = s.Mover("bullet", Vector3.Zero, 0.2f, Vector3.Zero, trigger: true, queryOnly: queryOnly);
        var bulletLog = bullet.SceneObject.AddComponent<ContactLog>();
        // ContactLog stores the name before calling this, so the hit that switches the bullet off
        // is itself recorded.
        bulletLog.OnTrigger = other =>
        {
            if (other.CompareTag("Enemy")) bullet.SceneObject.SetActive(false);
        };

        s.Steps(3);
        Assert.Single(bulletLog.Triggers);
        // The enemy that was hit still gets its own entry although the bullet is now inactive; the
        // other one gets none.
        Assert.Equal(1, aLog.Triggers.Count + bLog.Triggers.Count);
        Assert.Equal(bulletLog.Triggers[0], aLog.Triggers.Count == 1 ? "enemyA" : "enemyB");
    }

    /// <summary>
    /// The player touches the star at x = 0.7, where the distance equals 0.5 + 0.3, and travels on
    /// to about 2.4. The star must be gone from both the world and the queries.
    /// </summary>
    [Fact]
    public void HandlersMayDestroyTheOtherObjectAndItsContactsEnd()
    {
        using var s = new PhysicsScene();
        var pickup = s.Obj("star", new Vector3(1.5f, 0, 0), layer: 7);
        Sphere(pickup, 0.3f, trigger: true);
        var (player, _) = s.Mover("player", Vector3.Zero, 0.5f, new Vector3(2, 0, 0));
        var log = player.SceneObject.AddComponent<ContactLog>();
        log.OnTrigger = other => SceneObject.Destroy(other.SceneObject);

        s.Steps(60);
        Assert.Equal(new[] { "star" }, log.Triggers);
        Assert.False(pickup.IsAlive);
        // The mask selects layer 7 alone, so the player cannot be mistaken for a leftover star.
        Assert.False(s.Physics.CheckSphere(new Vector3(1.5f, 0, 0), 0.1f, 1u << 7));
    }

    [Fact]
    public void LayerMatrixKeepsPairsApart()
    {
        using var s = new PhysicsScene();
        const int bullets = 5, spikes = 8;
        s.Physics.SetLayerCollision(bullets, spikes, false);
        // Read with the arguments swapped: the rule is symmetric. The next line checks that other
        // layer pairs keep their setting.
        Assert.False(s.Physics.GetLayerCollision(spikes, bullets));
        Assert.True(s.Physics.GetLayerCollision(bullets, bullets));
        var spike = s.Obj("spike", Vector3.Zero, spikes);
        Box(spike, new Vector3(2, 2, 2), trigger: true);
        var log = spike.AddComponent<ContactLog>();
        var (bullet, _) = s.Mover("bullet", new Vector3(-3, 0, 0), 0.2f, new Vector3(5, 0, 0), bullets);
        var wall = s.Obj("wall", new Vector3(3, 0, 0), spikes);
        Box(wall, new Vector3(1, 4, 4));

        s.Steps(100);
        Assert.Empty(log.Triggers);
        // The bullet travels from -3 to about 7, through the spike and the wall, so the rule
        // suppresses both trigger entries and solid contact.
        Assert.True(bullet.Position.X > 5f);   // went through the wall too

        // The rule changes while the bullet is beyond the wall. On its way back it must stop at
        // 3.5 + 0.2 = 3.7.
        s.Physics.SetLayerCollision(bullets, spikes, true);
        bullet.GetComponent<Driver>()!.Velocity = new Vector3(-5, 0, 0);
        s.Steps(100);
        Assert.InRange(bullet.Position.X, 3.6f, 3.8f);   // stopped by the wall's far face
    }
}
