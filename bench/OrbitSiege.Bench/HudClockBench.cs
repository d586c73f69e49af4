using BenchmarkDotNet.Attributes;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Hosting;
using OrbitSiege.Engine.UI;
using OrbitSiege.Game.UI.Battle;

namespace OrbitSiege.Bench;

/// <summary>The battle clock set on its text every frame: as a new string, and written into the text's buffer.</summary>
[MemoryDiagnoser, MedianColumn]
public class HudClockBench
{
    GameWorld world = null!;
    Text text = null!;
    float time;

    [GlobalSetup]
    public void Setup()
    {
        world = StandardWorld.Create();
        text = new SceneObject(world, "clock").AddComponent<Text>();
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark(Baseline = true)]
    public void AsString()
    {
        time += 1f / 60f;
        text.Value = HudText.Clock(time);
    }

    [Benchmark]
    public void IntoBuffer()
    {
        time += 1f / 60f;
        Span<char> clock = stackalloc char[HudText.ClockChars];
        text.SetChars(clock[..HudText.FormatClock(HudText.ClockFields(time), clock)]);
    }
}
