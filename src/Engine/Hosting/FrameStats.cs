using System.Diagnostics;
using System.Runtime.InteropServices;
using OrbitSiege.Engine.Core;

namespace OrbitSiege.Engine.Hosting;

/// <summary>Per-frame cost of the game update and physics (time and managed allocation), and in a window the drawing
/// time and the frame rate, for reports and budgets.</summary>
public sealed unsafe class FrameStats
{
    // Room for a long level (36 minutes at 60 frames a second); beyond it the oldest frames give way. Outside the
    // managed heap: three megabytes of arrays there would themselves set off a full collection during the run.
    const int Capacity = 1 << 17;
    readonly double* frameMs = (double*)NativeMemory.AllocZeroed(Capacity, sizeof(double));
    readonly long* allocated = (long*)NativeMemory.AllocZeroed(Capacity, sizeof(long));
    readonly double* drawMs = (double*)NativeMemory.AllocZeroed(Capacity, sizeof(double));
    // percentiles sort a copy here: a managed copy of a long level's frames is a large object whose allocation
    // would set off the very full collection the report is about to count
    readonly double* scratch = (double*)NativeMemory.AllocZeroed(Capacity, sizeof(double));
    long firstDrawn, lastDrawn;
    int frames, drawn;
    readonly int gen0, gen1, gen2;

    public FrameStats()
    {
        gen0 = GC.CollectionCount(0); gen1 = GC.CollectionCount(1); gen2 = GC.CollectionCount(2);
    }

    ~FrameStats()
    {
        NativeMemory.Free(frameMs);
        NativeMemory.Free(allocated);
        NativeMemory.Free(drawMs);
        NativeMemory.Free(scratch);
    }

    public int Frames => frames;

    /// <summary>Runs one frame of the world and records its cost.</summary>
    public void Measure(GameWorld world, float delta)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        world.Tick(delta);
        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        frameMs[frames % Capacity] = ms;
        allocated[frames % Capacity] = bytes;
        frames++;
    }

    /// <summary>Records one drawn frame: its drawing time, and its end for the frame rate.</summary>
    public void RecordDraw(double ms)
    {
        long now = Stopwatch.GetTimestamp();
        if (drawn == 0) { firstDrawn = now; FirstDrawnAt = DateTime.UtcNow; }
        lastDrawn = now;
        drawMs[drawn % Capacity] = ms;
        drawn++;
    }

    /// <summary>When the first frame was on the screen (null before it).</summary>
    public DateTime? FirstDrawnAt { get; private set; }

    /// <summary>Frames drawn so far (0 without a window).</summary>
    public int FramesDrawn => drawn;

    /// <summary>Frames drawn per second of wall time, from the first drawn frame to the last; null before two.</summary>
    public double? Fps => drawn > 1 ? (drawn - 1) / Stopwatch.GetElapsedTime(firstDrawn, lastDrawn).TotalSeconds : null;

    public double DrawPercentile(double p) => Percentile(drawMs, drawn, p);

    public double FramePercentile(double p) => Percentile(frameMs, frames, p);
    public double AllocPercentile(double p)
    {
        int n = Math.Min(frames, Capacity);
        for (int i = 0; i < n; i++) scratch[i] = allocated[i];
        return Percentile(scratch, n, p);
    }
    public int Gen0 => GC.CollectionCount(0) - gen0;
    public int Gen1 => GC.CollectionCount(1) - gen1;
    public int Gen2 => GC.CollectionCount(2) - gen2;

    double Percentile(double* values, int count, double p)
    {
        count = Math.Min(count, Capacity);
        if (count == 0) return 0;
        var sorted = new Span<double>(scratch, count);
        if (values != scratch) new ReadOnlySpan<double>(values, count).CopyTo(sorted);
        sorted.Sort();
        int i = (int)Math.Ceiling(p / 100.0 * sorted.Length) - 1;
        return sorted[Math.Clamp(i, 0, sorted.Length - 1)];
    }
}
