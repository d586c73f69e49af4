/*
 * Checks how layer rules govern overlapping pairs, by measuring what a crowd of forbidden pairs
 * allocates and by allowing a refused pair later while both bodies stand still.
 */
using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Physics;
using static OrbitSiege.Engine.Tests.Physics.PhysicsScene;

namespace OrbitSiege.Engine.Tests.Physics;

public class BroadPhasePairTests
{
    [Fact]
    public void ACloudOnALayerThatNeverTouchesItselfAllocatesNoPairs()
    {
        using var s = new PhysicsScene();
        const int sparks = 9;
        s.Physics.SetLayerCollision(sparks, sparks, false);
        var bodies = new List<Rigidbody>();
        // Spaced 3 units apart with radius 0.5, so nothing overlaps during the first steps, and
        // what those steps allocate stays out of the measurement.
        for (int i = 0; i < 400; i++)
        {
            var (rb, _) = s.Mover("spark" + i, new Vector3(i * 3f, 0, 0), 0.5f, Vector3.Zero, sparks);
            bodies.Add(rb);
        }
        s.Steps(5);

        // all of them in one spot: some eighty thousand overlapping pairs, none of which may ever touch
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var rb in bodies) rb.Transform.Position = new Vector3(0.01f * (bodies.IndexOf(rb) % 7), 0, 0);
        s.Steps(5);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // 400 bodies make 400 * 399 / 2 = 79,800 pairs, so the limit leaves about 3 bytes per
        // pair; a single object for each would exceed it.
        Assert.InRange(bytes, 0, 256 * 1024);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void PairsRefusedEarlierAreFoundOnceTheirLayersTouch(bool byTable)
    {
        using var s = new PhysicsScene();
        const int zone = 10, ghost = 11, solid = 12;
        s.Physics.SetLayerCollision(zone, ghost, false);
        // Trap and walker overlap from the start, with centres 0.5 apart and radii adding up to
        // 1.5. Only the layer rule keeps the log empty.
        var (trap, _) = s.Mover("trap", Vector3.Zero, 1f, Vector3.Zero, zone, trigger: true);
        var log = trap.SceneObject.AddComponent<ContactLog>();
        var (walker, _) = s.Mover("walker", new Vector3(0.5f, 0, 0), 0.5f, Vector3.Zero, ghost);
        s.Steps(10);
        Assert.Empty(log.Triggers);

        // neither moves: only a fresh look at the pairs can find this one
        if (byTable) s.Physics.SetLayerCollision(zone, ghost, true);
        else walker.SceneObject.Layer = solid;
        s.Steps(10);

        Assert.Equal(new[] { "walker" }, log.Triggers);
    }
}
