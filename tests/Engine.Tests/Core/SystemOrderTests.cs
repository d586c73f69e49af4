/*
 * Checks how a world orders, refuses and looks up its engine systems. Small probe systems write
 * their names to a list when the world ticks, so the list shows the order in which they ran. The
 * last test pins the exact set and order of systems in the standard world, so adding or moving one
 * there means changing its list.
 */
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Hosting;
using OrbitSiege.Engine.Physics;

namespace OrbitSiege.Engine.Tests.Core;

public class SystemOrderTests
{
    /// <summary>
    /// Left unsealed because a world takes one system of a type: the subclasses below give it
    /// distinct types that log in the same way.
    /// </summary>
    class Probe(string name, int order, List<string> log) : IEngineSystem
    {
        public int Order => order;
        public void EarlyUpdate(GameWorld world) => log.Add(name);
    }

    sealed class Late(List<string> log) : Probe("late", 900, log);
    sealed class First(List<string> log) : Probe("input", -900, log);
    sealed class Middle(List<string> log) : Probe("middle", 5, log);
    sealed class Driver(List<string> log) : Probe("driver", -100, log);

    /// <summary>
    /// Shares no type with Probe, so a clash between the two can come from the order alone.
    /// </summary>
    sealed class OtherProbe(int order) : IEngineSystem
    {
        public int Order => order;
    }

    [Fact]
    public void SystemsRunByOrderWhateverTheOrderTheyWereAttachedIn()
    {
        var log = new List<string>();
        using var world = new GameWorld();
        world.AddSystem(new Late(log));
        world.AddSystem(new First(log));
        world.AddSystem(new Middle(log));
        world.AddSystem(new Driver(log));
        world.Tick(0.01f);
        Assert.Equal(["input", "driver", "middle", "late"], log);
    }

    [Fact]
    public void ASecondSystemOfAnOrderOrOfATypeIsRefusedAndTheFirstStays()
    {
        var log = new List<string>();
        using var world = new GameWorld();
        var first = new Probe("first", 7, log);
        world.AddSystem(first);
        var tie = Assert.Throws<InvalidOperationException>(() => world.AddSystem(new OtherProbe(7)));
        Assert.Contains("OtherProbe and Probe both ask for order 7", tie.Message);
        // Order 8 is free, so this refusal is due to the type.
        Assert.Throws<InvalidOperationException>(() => world.AddSystem(new Probe("again", 8, log)));
        Assert.Null(world.TryGetSystem<OtherProbe>());
        Assert.Same(first, world.System<Probe>());
        // The tick shows that the refused systems were not left behind in the run.
        world.Tick(0.01f);
        Assert.Equal(["first"], log);
    }

    [Fact]
    public void AMissingSystemIsAnErrorThatNamesIt()
    {
        using var world = new GameWorld();
        // A bare GameWorld starts without the physics system that StandardWorld adds.
        var e = Assert.Throws<InvalidOperationException>(() => world.System<PhysicsWorld>());
        Assert.Contains("PhysicsWorld", e.Message);
        Assert.Null(world.TryGetSystem<PhysicsWorld>());
    }

    [Fact]
    public void TheStandardWorldHoldsEveryEngineSystemOnItsOwnRowInTheTablesOrder()
    {
        using var world = StandardWorld.Create();
        var names = world.SystemsInOrder.Select(s => s.GetType().Name).ToArray();
        Assert.Equal(["InputSystem", "UIEventSystem", "UINavigation", "SceneLoader", "AssetLoader", "PhysicsWorld",
            "TweenSystem", "AudioSystem", "ParticleRegistry", "RenderRegistry", "RenderSettings"], names);
        Assert.Equal(names.Length, world.SystemsInOrder.Select(s => s.Order).Distinct().Count());
    }
}
