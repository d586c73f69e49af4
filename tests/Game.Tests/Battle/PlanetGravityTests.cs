/*
 * Builds planets in a test world and checks that one gravity source survives at a time, how its
 * pull and its surface point come out, and that destroying it frees the place for the next planet.
 */
using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Hosting;
using OrbitSiege.Game.Player;

namespace OrbitSiege.Game.Tests.Battle;

public class PlanetGravityTests
{
    static SceneObject Planet(GameWorld world, string name, float diameter, Vector3 at)
    {
        var o = new SceneObject(world, name);
        o.Transform.Position = at;
        o.Transform.LocalScale = new Vector3(diameter);
        o.AddComponent<PlanetGravity>();
        return o;
    }

    [Fact]
    public void FirstPlanetStaysTheSecondIsDestroyedAndADeadOneCountsAsAbsent()
    {
        using var world = StandardWorld.Create();
        var first = Planet(world, "A", 20, new Vector3(1, 2, 3));
        var second = Planet(world, "B", 10, Vector3.Zero);
        world.Tick(0.02f);
        Assert.False(second.IsAlive);
        var planet = PlanetGravity.Instance!;
        Assert.Same(first, planet.SceneObject);
        Assert.Equal(10f, planet.Radius);
        // The pull is centre minus position, not normalised: (1, 2, 3) - (0, 0, 10) = (1, 2, -7).
        Assert.Equal(new Vector3(1, 2, -7), planet.CalculateGravity(new Vector3(0, 0, 10)));
        // This point lies straight along z from the centre, so the surface is met at z = 3 + 10 =
        // 13.
        Assert.Equal(new Vector3(1, 2, 13), planet.GetPosOnSurface(new Vector3(1, 2, 50)));

        SceneObject.Destroy(first);
        world.Tick(0.02f);
        Assert.Null(PlanetGravity.Instance);
        Assert.Equal(Vector3.Zero, planet.CalculateGravity(new Vector3(5, 5, 5)));
        var next = Planet(world, "C", 4, Vector3.Zero);
        Assert.Same(next, PlanetGravity.Instance!.SceneObject);
    }
}
