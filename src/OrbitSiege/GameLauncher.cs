using System.Diagnostics;
using OrbitSiege.Engine;

namespace OrbitSiege;

/// <summary>Builds the world for the chosen options and runs it on the headless host or in the window.</summary>
public static class GameLauncher
{
    /// <summary>How long a headless run may go on when nothing ends it and no --max-seconds was given.</summary>
    public const double DefaultHeadlessLimit = 1800;

    public static int Run(Options o)
    {
        var wall = Stopwatch.StartNew();
        using var world = new GameWorld();
        world.Random.Reseed(o.Seed);
        var report = new RunReport { Level = o.Level, Difficulty = o.Level != null ? o.Difficulty : null };
        if (!o.Headless)
        {
            Console.Error.WriteLine("OrbitSiege: the window is not available in this build yet; use --headless");
            return 2;
        }
        var host = new HeadlessHost(world) { Stats = new FrameStats() };
        double limit = o.MaxSeconds ?? DefaultHeadlessLimit;
        string outcome = "quit";
        while (!host.QuitRequested)
        {
            if (world.Clock.RealTime >= limit) { outcome = "timeout"; break; }
            host.Frame();
        }
        Finish(report, host.Stats, world, wall, outcome);
        if (o.Report != null) report.Write(o.Report);
        return 0;
    }

    static void Finish(RunReport r, FrameStats stats, GameWorld world, Stopwatch wall, string outcome)
    {
        r.Outcome = outcome;
        r.SimulatedSeconds = Math.Round(world.Clock.RealTime, 3);
        r.WallSeconds = Math.Round(wall.Elapsed.TotalSeconds, 3);
        r.Frames = world.Clock.FrameCount;
        r.FrameMs = new(Round(stats.FramePercentile(50)), Round(stats.FramePercentile(95)), Round(stats.FramePercentile(99)));
        r.AllocatedBytesPerFrame = new(stats.AllocPercentile(50), stats.AllocPercentile(95));
        r.GcCollections = new(stats.Gen0, stats.Gen1, stats.Gen2);
    }

    static double Round(double v) => Math.Round(v, 4);
}
