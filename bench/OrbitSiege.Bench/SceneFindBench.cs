using BenchmarkDotNet.Attributes;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Hosting;

namespace OrbitSiege.Bench;

/// <summary>
/// A search for a component the scene does not hold, over a menu-sized tree (the bot looks for the consent panel
/// and the character every few frames): the old walk with a foreach over each node's children, and the engine's.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class SceneFindBench
{
    GameWorld world = null!;
    SceneObject root = null!;

    sealed class Missing : Component;

    [GlobalSetup]
    public void Setup()
    {
        world = StandardWorld.Create();
        root = new SceneObject(world, "menu");
        for (int i = 0; i < 20; i++)
        {
            var panel = new SceneObject("panel" + i, root.Transform);
            for (int j = 0; j < 15; j++) new SceneObject("item" + j, panel.Transform);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark(Baseline = true)]
    public object? ForeachOverChildren() => OldFind(root);

    [Benchmark]
    public object? SceneFind() => world.ActiveScene.Find<Missing>();

    static Missing? OldFind(SceneObject o)
    {
        var own = o.GetComponent<Missing>();
        if (own != null) return own;
        foreach (var child in o.Transform.Children)
        {
            var found = OldFind(child.SceneObject);
            if (found != null) return found;
        }
        return null;
    }
}
