/*
 * Parses the options, then either opens the windowed run or measures the battle once per chosen
 * physics mode and prints a report. Measure boots and warms up a scenario, clears garbage, then
 * times frame after frame while tracking the lowest and highest crowd. PhaseTimes splits those
 * frames through two probes registered as engine systems: each hook charges the time since the
 * previous mark to one phase. The Result goes to Print, and Verdict holds it against the budget
 * constants; with two modes a comparison table follows.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Hosting;
using OrbitSiege.Engine.Physics;

namespace OrbitSiege.Bench.Stress;

/// <summary>
/// <c>stress</c> on the bench's command line: runs the battle at its fullest with physics on one thread and on
/// several, and prints frame time, allocation and garbage collections against the budget.
/// </summary>
/// <remarks>Always exits 0 on a finished run, within budget or not; a run over budget says "OVER BUDGET".</remarks>
public static class StressRunner
{
    /// <summary>Game update plus physics per frame at the 95th percentile, milliseconds, at the battle's fullest.</summary>
    public const double FrameBudgetMs = 3.0;
    /// <summary>Allocation per frame at the 95th percentile, at the battle's fullest.</summary>
    public const long AllocBudgetBytes = 1024;

    public const string Usage =
        "usage: stress [--frames N] [--warmup N] [--threads single|multi|both] [--seed N] [--level VARIANT] [--build busiest|none] [--window]";

    /// <summary>
    /// Returns 2 on a bad option and 0 after measuring; with --window the result is whatever
    /// StressWindow returns.
    /// </summary>
    public static int Run(string[] args)
    {
        int frames = 600, warmup = 300, seed = 1;
        string threads = "both", level = "01A";
        bool window = false;
        string buildName = "busiest";
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Moves i onto the value, so the loop does not read it as an option. A missing value
            // gives null, which the checks below reject.
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            bool ok = a switch
            {
                "--frames" => int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out frames) && frames > 0,
                "--warmup" => int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out warmup),
                "--seed" => int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out seed),
                "--threads" => (threads = Next() ?? "") is "single" or "multi" or "both",
                "--level" => (level = Next() ?? "") != "",
                "--window" => window = true,
                "--build" => StressBuild.Named(buildName = Next() ?? "") != null,
                _ => false,
            };
            if (!ok)
            {
                Console.Error.WriteLine($"stress: bad option '{a}'");
                Console.Error.WriteLine(Usage);
                return 2;
            }
        }

        // info lines of a battle (one per load and wave) would bury the figures; problems still show
        int problems = 0;
        // Counts warnings and errors over all the runs but prints just the first 20; the total at
        // the end includes the rest.
        void Sink(LogLevel level, string message)
        {
            if (level == LogLevel.Info) return;
            problems++;
            if (problems <= 20) Console.Error.WriteLine($"{level}: {message}");
        }

        Console.WriteLine($"battle at its fullest on {level}: {StressTargets.Fullest.Enemies} enemies, {StressTargets.Fullest.Bullets} bullets, " +
                          $"{StressTargets.Fullest.Stars} stars, {StressTargets.Fullest.Effects} effects, {StressTargets.Fullest.DamageNumbers} damage numbers");
        Console.WriteLine($"{frames} frames of 1/60 s after {warmup} to settle; {Environment.ProcessorCount} cores, " +
                          $"{(GCSettings.IsServerGC ? "server" : "workstation")} GC");
        var build = StressBuild.Named(buildName)!;
        Console.WriteLine($"the character holds {build}");
        if (window) return StressWindow.Run(new StressOptions { Level = level, Seed = seed, Build = build, LogSink = Sink }, warmup, frames);
        var results = new List<Result>();
        // With "both", the single-threaded run comes first; each mode boots its own scenario from
        // the same seed.
        foreach (bool multi in threads switch { "single" => [false], "multi" => [true], _ => new[] { false, true } })
        {
            var r = Measure(new StressOptions { Level = level, Seed = seed, MultiThreaded = multi, Build = build, LogSink = Sink }, warmup, frames);
            Print(r);
            results.Add(r);
        }
        if (results.Count > 1)
        {
            Console.WriteLine();
            Console.WriteLine("physics      p50 ms  p95 ms  p99 ms  alloc p50  alloc p95   verdict");
            foreach (var r in results)
                Console.WriteLine($"{r.Name,-11} {r.P50,7:F2} {r.P95,7:F2} {r.P99,7:F2} {Bytes(r.AllocP50),10} {Bytes(r.AllocP95),10}   {Verdict(r)}");
        }
        if (problems > 0) Console.WriteLine($"{problems} warnings or errors were logged during the runs");
        return 0;
    }

    sealed record Result(string Name, StressCounts Start, StressCounts Lowest, StressCounts Highest, bool Reached,
        double P50, double P95, double P99, double Worst, long AllocP50, long AllocP95, double AllocMeanAllThreads,
        int Gen0, int Gen1, int Gen2, double GcPauseMs, PhaseTimes Phases, int Steps, int Spawned, int Killed, int Launched);

    /// <summary>
    /// Runs one physics mode from boot to result; the scenario is disposed on return.
    /// </summary>
    static Result Measure(StressOptions options, int warmup, int frames)
    {
        string name = options.MultiThreaded ? "multi" : "single";
        using var s = StressScenario.Boot(options);
        // Missing the targets does not stop the run: the flag only makes Print show a warning.
        bool reached = s.WarmUp(maxFrames: 900, settleFrames: warmup);
        var start = s.Count();
        // Attached after the warm-up, so the probes record measured frames only.
        var phases = new PhaseTimes();
        phases.Attach(s.World);

        // The driver and physics counters are running totals, so their values here are subtracted
        // at the end.
        int spawned0 = s.Driver.Spawned, killed0 = s.Driver.Killed, launched0 = s.Driver.AimedLaunched + s.Driver.HighLaunched;
        int steps0 = s.Physics.StepCount;
        // The first collection finds objects with finalizers, the wait lets those run, and the
        // second collection frees them, so garbage from boot and warm-up is not charged to the
        // measured frames. The pause and allocation baselines must be read after this.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var pause0 = GC.GetTotalPauseDuration();
        long total0 = GC.GetTotalAllocatedBytes(precise: true);
        var stats = new FrameStats();
        var min = start;
        var max = start;
        for (int f = 0; f < frames; f++)
        {
            phases.BeginFrame();
            stats.Measure(s.World, s.Host.FrameDelta);
            phases.EndFrame();
            // Counted after EndFrame, which keeps the counting out of the frame and phase times.
            var c = s.Count();
            min = Fold(min, c, Math.Min);
            max = Fold(max, c, Math.Max);
        }
        long total = GC.GetTotalAllocatedBytes(precise: true) - total0;
        var pause = GC.GetTotalPauseDuration() - pause0;
        return new Result(name, start, min, max, reached,
            stats.FramePercentile(50), stats.FramePercentile(95), stats.FramePercentile(99), stats.FramePercentile(100),
            (long)stats.AllocPercentile(50), (long)stats.AllocPercentile(95), (double)total / frames,
            stats.Gen0, stats.Gen1, stats.Gen2, pause.TotalMilliseconds, phases,
            s.Physics.StepCount - steps0, s.Driver.Spawned - spawned0, s.Driver.Killed - killed0,
            s.Driver.AimedLaunched + s.Driver.HighLaunched - launched0);
    }

    /// <summary>
    /// Applies f to each count separately, so the lowest figures may come from different frames:
    /// with Math.Min, 5 enemies and 9 bullets against 7 and 3 give 5 and 3.
    /// </summary>
    static StressCounts Fold(StressCounts a, StressCounts b, Func<int, int, int> f) =>
        new(f(a.Enemies, b.Enemies), f(a.Bullets, b.Bullets), f(a.Stars, b.Stars), f(a.Effects, b.Effects),
            f(a.DamageNumbers, b.DamageNumbers), f(a.Bodies, b.Bodies));

    /// <summary>
    /// Reaching a limit already counts as over: a 95th percentile of exactly 1024 B fails. A single
    /// gen2 collection fails too, while p99 and the worst frame play no part.
    /// </summary>
    static string Verdict(Result r)
    {
        var over = new List<string>();
        if (r.P95 >= FrameBudgetMs) over.Add($"p95 {r.P95:F2} ms >= {FrameBudgetMs:F0} ms");
        if (r.AllocP95 >= AllocBudgetBytes) over.Add($"allocation p95 {Bytes(r.AllocP95)} >= {Bytes(AllocBudgetBytes)}");
        if (r.Gen2 > 0) over.Add($"{r.Gen2} full collections");
        return over.Count == 0 ? "within budget" : "OVER BUDGET: " + string.Join("; ", over);
    }

    static void Print(Result r)
    {
        Console.WriteLine();
        Console.WriteLine($"== physics on {(r.Name == "multi" ? "several threads" : "one thread")} ==");
        if (!r.Reached) Console.WriteLine("  warning: the warm-up never reached every target at once");
        Console.WriteLine($"  held at the start: {r.Start}");
        Console.WriteLine($"  lowest while measured: {r.Lowest}");
        Console.WriteLine($"  highest while measured: {r.Highest}");
        Console.WriteLine($"  frame (update + physics): p50 {r.P50:F2} ms, p95 {r.P95:F2} ms, p99 {r.P99:F2} ms, max {r.Worst:F2} ms");
        var p = r.Phases;
        Console.WriteLine($"  mean per frame: physics step {p.Mean(p.SysFixed):F2} ms, components' physics step {p.Mean(p.CompFixed):F2} ms, " +
                          $"frame update and timed work {p.Mean(p.Update):F2} ms, engine systems after it {p.Mean(p.LateSys):F2} ms, " +
                          $"late update and destruction {p.Mean(p.Tail):F2} ms, input and loading {p.Mean(p.EarlySys):F2} ms");
        Console.WriteLine($"  physics step alone: p50 {p.StepPercentile(50):F2} ms, p95 {p.StepPercentile(95):F2} ms over {r.Steps} steps");
        Console.WriteLine($"  allocation per frame (main thread): p50 {Bytes(r.AllocP50)}, p95 {Bytes(r.AllocP95)}; mean on all threads {Bytes((long)r.AllocMeanAllThreads)}");
        Console.WriteLine($"  garbage collections: gen0 {r.Gen0}, gen1 {r.Gen1}, gen2 {r.Gen2}; paused {r.GcPauseMs:F1} ms in all");
        Console.WriteLine($"  churn while measured: {r.Spawned} enemies spawned, {r.Killed} struck down for stars, {r.Launched} bullets launched by the driver");
        Console.WriteLine($"  budget: {Verdict(r)}");
    }

    /// <summary>
    /// Switches to units of 1024 from 10,000 bytes up: 9,999 prints as "9999 B" and 10,240 as "10.0
    /// KB".
    /// </summary>
    static string Bytes(long b) => b < 10_000 ? $"{b} B" : $"{b / 1024.0:F1} KB";

    /// <summary>Splits each frame's time by phase of the frame loop, with two engine systems that run first and last.</summary>
    internal sealed class PhaseTimes
    {
        /// <summary>
        /// Room for 1024 steps up front keeps the list from growing, and so allocating, inside
        /// measured frames until that count is passed.
        /// </summary>
        readonly List<double> stepMs = new(1024);
        /// <summary>
        /// mark is the timestamp where the last phase ended; stepStart is where the engine systems'
        /// part of the current physics step began.
        /// </summary>
        long mark, stepStart;
        int frames;

        /// <summary>
        /// Sums in milliseconds over the measured frames. If a frame's hooks fire at 0.4 and 1.6
        /// (physics), 1.6 and 1.7 (early), 2.5 and 2.7 (late) and it ends at 2.8, it adds 0.4 to
        /// CompFixed, 1.2 to SysFixed, 0.1 to EarlySys, 0.8 to Update, 0.2 to LateSys and 0.1 to
        /// Tail, 2.8 in all.
        /// </summary>
        public double CompFixed, SysFixed, EarlySys, Update, LateSys, Tail;

        public void Attach(GameWorld world)
        {
            // a world holds one system of a type: the two probes are types of their own
            world.AddSystem(new FirstProbe(this));
            world.AddSystem(new LastProbe(this));
        }

        public void BeginFrame() => mark = Stopwatch.GetTimestamp();

        public void EndFrame()
        {
            // What remains after the last probe's late hook belongs to the tail of the frame.
            Tail += Lap();
            frames++;
        }

        /// <summary>
        /// Divides by frames, not physics steps, so a phase that runs twice in a frame counts with
        /// both runs.
        /// </summary>
        public double Mean(double total) => frames == 0 ? 0 : total / frames;

        /// <summary>
        /// Nearest-rank percentile on a sorted copy: with 10 steps, p50 gives index 4, the fifth
        /// smallest, and p95 gives index 9, the largest. Zero when no step ran.
        /// </summary>
        public double StepPercentile(double p)
        {
            if (stepMs.Count == 0) return 0;
            var sorted = stepMs.ToArray();
            Array.Sort(sorted);
            return sorted[Math.Clamp((int)Math.Ceiling(p / 100 * sorted.Length) - 1, 0, sorted.Length - 1)];
        }

        /// <summary>
        /// Returns the time since mark and moves mark to now. As each phase starts where the last
        /// one ended, no time is lost or counted twice.
        /// </summary>
        double Lap()
        {
            long now = Stopwatch.GetTimestamp();
            double ms = Stopwatch.GetElapsedTime(mark, now).TotalMilliseconds;
            mark = now;
            return ms;
        }

        sealed class FirstProbe(PhaseTimes t) : Probe(t, first: true);
        sealed class LastProbe(PhaseTimes t) : Probe(t, first: false);

        abstract class Probe(PhaseTimes t, bool first) : IEngineSystem
        {
            /// <summary>
            /// The extreme values place the probes around the other systems, so the time between
            /// their two hooks is the time of the systems in between.
            /// </summary>
            public int Order => first ? int.MinValue : int.MaxValue;

            /// <summary>
            /// At the first probe the elapsed time is the components' share; at the last it is the
            /// engine systems' share, which is also stored per step for the percentiles.
            /// </summary>
            public void FixedStep(GameWorld world, float dt)
            {
                if (first)
                {
                    t.CompFixed += t.Lap();
                    t.stepStart = t.mark;
                }
                else
                {
                    t.SysFixed += t.Lap();
                    t.stepMs.Add(Stopwatch.GetElapsedTime(t.stepStart, t.mark).TotalMilliseconds);
                }
            }

            public void EarlyUpdate(GameWorld world)
            {
                if (first) t.CompFixed += t.Lap(); // pending first frames of a frame without a physics step
                else t.EarlySys += t.Lap();
            }

            /// <summary>
            /// The first probe closes the frame update that began after the early hooks; the last
            /// one closes the engine systems and leaves the rest to EndFrame.
            /// </summary>
            public void LateUpdate(GameWorld world)
            {
                if (first) t.Update += t.Lap();
                else t.LateSys += t.Lap();
            }
        }
    }
}
