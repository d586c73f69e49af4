using System.Numerics;
using BenchmarkDotNet.Attributes;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Hosting;
using OrbitSiege.Engine.UI;
using OrbitSiege.Game.Pools;

namespace OrbitSiege.Bench;

/// <summary>
/// A damage number's whole life, as a hit makes one: built from its template under the damage layer, animated, and
/// destroyed a second later (30 frames at a time live, one new number each frame).
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class DamageNumberBench
{
    GameWorld world = null!;
    Template template = null!;
    Transform layer = null!;
    int damage = 1;

    [GlobalSetup]
    public void Setup()
    {
        world = StandardWorld.Create();
        var canvas = Canvas.Create(world, "hud", new Vector2(1920, 1080), 0.5f, 10);
        layer = UIRect.Create("layer", canvas.Transform).Stretch().Transform;
        template = DamageText.CreateTemplate();
        for (int i = 0; i < 120; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    /// <summary>One frame: a new number (every other one critical), then the world's tick.</summary>
    [Benchmark]
    public void Frame()
    {
        damage = damage * 7 % 100_003 + 1;
        template.Instantiate(layer).GetComponent<DamageText>()!.PerformDamage(new Vector3(100, 200, 0), damage, (damage & 1) == 0);
        world.Tick(1f / 60f);
    }

    /// <summary>Bytes of one number, by stage (a quick profile, printed; run with <c>dmgprobe</c>).</summary>
    public static int Probe()
    {
        var b = new DamageNumberBench();
        b.Setup();
        long t0, t1, t2, t3;
        long inst = 0, perf = 0, tick = 0;
        const int n = 2000;
        for (int i = 0; i < n; i++)
        {
            t0 = GC.GetAllocatedBytesForCurrentThread();
            var o = b.template.Instantiate(b.layer);
            t1 = GC.GetAllocatedBytesForCurrentThread();
            o.GetComponent<DamageText>()!.PerformDamage(new Vector3(100, 200, 0), 1000 + i, (i & 1) == 0);
            t2 = GC.GetAllocatedBytesForCurrentThread();
            b.world.Tick(1f / 60f);
            t3 = GC.GetAllocatedBytesForCurrentThread();
            inst += t1 - t0; perf += t2 - t1; tick += t3 - t2;
        }
        Console.WriteLine($"instantiate {inst / n} B, perform {perf / n} B, tick {tick / n} B");
        b.Cleanup();
        return 0;
    }
}
