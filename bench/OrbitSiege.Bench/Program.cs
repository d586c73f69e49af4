using BenchmarkDotNet.Running;
using OrbitSiege.Bench.Stress;

namespace OrbitSiege.Bench;

public static class Program
{
    /// <summary>
    /// Pick benchmarks on the command line, e.g. <c>--filter *PhysicsStep* --job short</c>; or <c>stress</c> for the
    /// battle at its fullest measured frame by frame (<see cref="StressRunner.Usage"/>); or <c>balance</c> for the bot's
    /// table of every level (<see cref="Balance.BalanceRunner.Usage"/>).
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "stress") return StressRunner.Run(args[1..]);
        if (args.Length > 0 && args[0] == "balance") return Balance.BalanceRunner.Run(args[1..]);
        if (args.Length > 0 && args[0] == "tour") return ScreenTour.Run(args[1..]);
        if (args.Length > 0 && args[0] == "dmgprobe") return DamageNumberBench.Probe();
        if (args.Length > 0 && args[0] == "showcase") return Showcase.KindShowcase.Run(args[1..]);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
