using System.Numerics;
using BenchmarkDotNet.Attributes;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Hosting;
using OrbitSiege.Engine.Tweens;

namespace OrbitSiege.Bench;

/// <summary>One frame with 1,000 running tweens, and the churn of starting and finishing tweens every frame.</summary>
[MemoryDiagnoser, MedianColumn]
public class TweenBench
{
    GameWorld world = null!;
    Transform[] targets = null!;
    int next;

    [GlobalSetup]
    public void Setup()
    {
        world = StandardWorld.Create();
        world.System<TweenSystem>().SetCapacity(1200, 50);
        targets = new Transform[1000];
        for (int i = 0; i < targets.Length; i++)
        {
            var t = new SceneObject(world, "t" + i).Transform;
            targets[i] = t;
            t.MoveTo(new Vector3(i, 5, 0), 1f + i * 0.001f).SetEase(Ease.OutSine).SetLoops(-1, LoopType.Yoyo);
        }
        for (int i = 0; i < 60; i++) world.Tick(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    /// <summary>1,000 looping move tweens advanced by one frame.</summary>
    [Benchmark]
    public void Frame1000Tweens() => world.Tick(1f / 60f);

    /// <summary>Ten short scale tweens started each frame on top of the running ones (they finish after 0.1 s).</summary>
    [Benchmark]
    public void FrameWithChurn()
    {
        for (int i = 0; i < 10; i++)
        {
            var t = targets[next++ % targets.Length];
            t.ScaleTo(1.2f, 0.1f);
        }
        world.Tick(1f / 60f);
    }
}
