using System.Diagnostics;
using OrbitSiege.Engine.Hosting;
using OrbitSiege.Engine.Raylib;

namespace OrbitSiege.Bench.Stress;

/// <summary>
/// <c>stress --window</c>: the battle at its fullest in a 1280x720 window (under Xvfb on a machine without a display),
/// uncapped: frame rate, game update and drawing time; and side by side, in alternating blocks, a bare raylib loop
/// drawing the very meshes of the game's frames, to show what the engine's drawing adds.
/// </summary>
public static class StressWindow
{
    /// <summary>The engine's drawing may take at most this many times the bare loop's.</summary>
    public const double DrawRatioBudget = 1.25;
    const int Block = 60;

    public static int Run(StressOptions options, int warmup, int frames)
    {
        if (RaylibHost.CheckDisplay() is string problem)
        {
            Console.Error.WriteLine(RaylibHost.NoDisplayLine(problem));
            return RaylibHost.NoDisplayExitCode;
        }
        using var s = StressScenario.Boot(options);
        bool reached = s.WarmUp(maxFrames: 900, settleFrames: Math.Max(warmup, 60));
        using var host = new RaylibHost(s.World, new RaylibHostOptions { TargetFps = 0, Mute = true, FixedFrameDelta = 1f / 60f });
        var game = new FrameStats();
        host.Stats = game;
        // the window's first frames load textures and warm the drawing paths
        for (int i = 0; i < 30; i++) host.RunFrame();
        game = new FrameStats();
        host.Stats = game;

        var bare = new List<double>();
        DrawCapture? last = null;
        int meshes = 0, triangles = 0;
        var wall = Stopwatch.StartNew();
        double gameSeconds = 0;
        for (int done = 0; done < frames; done += Block)
        {
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < Block - 1; i++) host.RunFrame();
            last = host.RunFrameCaptured() ?? last;
            gameSeconds += Stopwatch.GetElapsedTime(t0).TotalSeconds;
            triangles = Math.Max(triangles, host.TrianglesDrawn);
            if (last == null) break;
            meshes = last.Count;
            for (int i = 0; i < Block; i++) bare.Add(host.DrawBare(last));
        }
        var counts = s.Count();
        double gameFps = game.Frames / gameSeconds;
        double g50 = game.DrawPercentile(50), g95 = game.DrawPercentile(95);
        var sorted = bare.ToArray();
        Array.Sort(sorted);
        double b50 = Pct(sorted, 50), b95 = Pct(sorted, 95);
        Console.WriteLine($"battle at its fullest on {options.Level} in a {host.ScreenWidth}x{host.ScreenHeight} window{(reached ? "" : " (warm-up never reached every target)")}: {counts}");
        Console.WriteLine($"{game.Frames} game frames in blocks of {Block}, each followed by {Block} bare frames of its last frame's {meshes} meshes ({triangles} triangles)");
        Console.WriteLine($"  game: {gameFps:F1} fps uncapped; update + physics p50 {game.FramePercentile(50):F2} ms, p95 {game.FramePercentile(95):F2} ms; drawing p50 {g50:F2} ms, p95 {g95:F2} ms");
        Console.WriteLine($"  bare raylib loop, same meshes: drawing p50 {b50:F2} ms, p95 {b95:F2} ms");
        double ratio = g50 / Math.Max(b50, 1e-6);
        Console.WriteLine($"  drawing ratio game / bare at p50: {ratio:F2} (budget {DrawRatioBudget:F2}; the game's time includes particles and the HUD, the bare loop draws meshes only) -> {(ratio <= DrawRatioBudget ? "within budget" : "OVER BUDGET")}");
        Console.WriteLine($"  wall time {wall.Elapsed.TotalSeconds:F1} s");
        return 0;
    }

    static double Pct(double[] sorted, double p) =>
        sorted.Length == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(p / 100 * sorted.Length) - 1, 0, sorted.Length - 1)];
}
