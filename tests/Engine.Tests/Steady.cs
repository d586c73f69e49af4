using System.Diagnostics;
using System.Runtime;

namespace OrbitSiege.Engine.Tests;

/// <summary>Measures what code in its steady state allocates on this thread.</summary>
/// <remarks>The runtime compiles a method again, optimised, a while after its first calls, and later still on a busy
/// machine; a window in which the compiler was at work measures the compiler, not the code (it failed that way under
/// load). So windows are measured until one passes with no method compiled anywhere in the process, bounded in real
/// time; what the code itself allocates per frame shows in every window.</remarks>
public static class Steady
{
    static readonly TimeSpan Bound = TimeSpan.FromSeconds(30);

    /// <summary>The bytes this thread allocated in the last run of <paramref name="window"/>, which ran once or more;
    /// <paramref name="setUp"/>, unmeasured, runs before each run (to give back what a run used up).</summary>
    public static long AllocatedBytes(Action window, Action? setUp = null)
    {
        var watch = Stopwatch.StartNew();
        while (true)
        {
            setUp?.Invoke();
            long compiled = JitInfo.GetCompiledMethodCount();
            long before = GC.GetAllocatedBytesForCurrentThread();
            window();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (JitInfo.GetCompiledMethodCount() == compiled || watch.Elapsed > Bound) return bytes;
        }
    }
}
