/*
 * Times one world tick over twenty spikes; Setup builds the field and settles it with the same
 * Frame method that is measured.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Hosting;
using OrbitSiege.Game.Battle;

namespace OrbitSiege.Bench;

/// <summary>A field of 20 spikes striking on their animation all battle long: one frame of the world.</summary>
[MemoryDiagnoser, MedianColumn]
public class SpikeStrikeBench
{
    GameWorld world = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = StandardWorld.Create();
        var template = Spike.CreateTemplate(10);
        for (int i = 0; i < 20; i++)
        {
            // Created inactive so that its phase is set before it starts; phases run from 0 to
            // 0.95 in steps of 0.05, which spreads the strikes.
            var obj = template.Instantiate(world, new Vector3(i * 3f, 0, 0), Quaternion.Identity, active: false);
            obj.GetComponent<Spike>()!.phase = i / 20f;
            obj.SetActive(true);
        }
        for (int i = 0; i < 600; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark]
    public void Frame() => world.Tick(1f / 60f);
}
