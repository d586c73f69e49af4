/*
 * Checks that Liveness gives one answer for scene objects, components, transforms, types that
 * report their own state and plain objects: alive until destroyed, with null counted as dead.
 */
using OrbitSiege.Engine.Core;

namespace OrbitSiege.Engine.Tests.Core;

public class LivenessTests
{
    sealed class Plain : Component { }

    /// <summary>
    /// Reports whatever it was constructed with, so the interface is tested without a world behind
    /// it.
    /// </summary>
    sealed class Mortal(bool alive) : ILivenessAware
    {
        public bool IsAlive => alive;
    }

    [Fact]
    public void EveryKindOfReferenceIsAliveUntilItsObjectIsDestroyed()
    {
        using var world = new GameWorld();
        var obj = new SceneObject(world, "a");
        var part = obj.AddComponent<Plain>();
        var kept = new object[] { obj, part, obj.Transform, new Mortal(true), "a plain object" };
        Assert.All(kept, o => Assert.True(Liveness.IsAlive(o), o.ToString()));

        obj.DestroyImmediate();
        Assert.All(new object[] { obj, part, obj.Transform }, o => Assert.False(Liveness.IsAlive(o), o.ToString()));
        Assert.False(Liveness.IsAlive(null));
        Assert.False(Liveness.IsAlive(new Mortal(false)));
        Assert.True(Liveness.IsAlive("a plain object"));
    }
}
