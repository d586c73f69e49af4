using OrbitSiege.Engine.Core;

namespace OrbitSiege.Engine.Tests.Core;

public class SystemOrderTests
{
    sealed class Probe(string name, int order, List<string> log) : IEngineSystem
    {
        public int Order => order;
        public void EarlyUpdate(GameWorld world) => log.Add(name);
    }

    [Fact]
    public void SystemsRunByOrderAndTiesInTheOrderTheyWereAttached()
    {
        var log = new List<string>();
        using var world = new GameWorld();
        // more systems than a small sort keeps stable by chance
        for (int i = 0; i < 20; i++) world.AddSystem(new Probe("d" + i, SystemOrder.Default, log));
        world.AddSystem(new Probe("late", SystemOrder.Late, log));
        world.AddSystem(new Probe("input", SystemOrder.Input, log));
        world.AddSystem(new Probe("driver", SystemOrder.InputDriver, log));
        world.Tick(0.01f);
        var expected = new List<string> { "input", "driver" };
        for (int i = 0; i < 20; i++) expected.Add("d" + i);
        expected.Add("late");
        Assert.Equal(expected, log);
    }
}
