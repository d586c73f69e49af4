using System.Diagnostics;

namespace OrbitSiege.Engine;

/// <summary>Per-frame cost of the game update and physics (time and managed allocation), for reports and budgets.</summary>
public sealed class FrameStats
{
    readonly List<double> frameMs = new(1 << 14);
    readonly List<long> allocated = new(1 << 14);
    readonly int gen0, gen1, gen2;

    public FrameStats()
    {
        gen0 = GC.CollectionCount(0); gen1 = GC.CollectionCount(1); gen2 = GC.CollectionCount(2);
    }

    public int Frames => frameMs.Count;

    /// <summary>Runs one frame of the world and records its cost.</summary>
    public void Measure(GameWorld world, float delta)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        world.Tick(delta);
        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        if (frameMs.Count < frameMs.Capacity) { frameMs.Add(ms); allocated.Add(bytes); }
        else { frameMs[frameMs.Count % frameMs.Capacity] = ms; }
    }

    public double FramePercentile(double p) => Percentile(frameMs, p);
    public double AllocPercentile(double p) => Percentile(allocated.ConvertAll(x => (double)x), p);
    public int Gen0 => GC.CollectionCount(0) - gen0;
    public int Gen1 => GC.CollectionCount(1) - gen1;
    public int Gen2 => GC.CollectionCount(2) - gen2;

    static double Percentile(List<double> values, double p)
    {
        if (values.Count == 0) return 0;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        int i = (int)Math.Ceiling(p / 100.0 * sorted.Length) - 1;
        return sorted[Math.Clamp(i, 0, sorted.Length - 1)];
    }
}
