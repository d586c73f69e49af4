using System.Diagnostics;
using OrbitSiege.Engine.Hosting;

namespace OrbitSiege.Game.Tests;

/// <summary>Waits for what another thread answers: the phone's threads, the analytics writer, the X server.</summary>
/// <remarks>No count of frames says when another thread gets a processor on a busy machine, so these waits are bounded
/// in real time, generously; they end as soon as the answer is there, so a quiet machine never waits the bound.</remarks>
public static class RealTime
{
    /// <summary>Longest wait for an answer from another thread.</summary>
    public static readonly TimeSpan Bound = TimeSpan.FromSeconds(30);

    /// <summary>Runs frames until <paramref name="answered"/> holds; false if it did not within <see cref="Bound"/> of
    /// real time and, for what also runs on the game clock, at least <paramref name="frames"/> frames.</summary>
    public static bool RunUntilAnswered(this HeadlessHost host, Func<bool> answered, int frames = 0)
    {
        var watch = Stopwatch.StartNew();
        for (int i = 0; ; i++)
        {
            if (answered()) return true;
            if (host.QuitRequested || (i >= frames && watch.Elapsed > Bound)) return answered();
            host.Frame();
        }
    }

    /// <summary>Polls <paramref name="condition"/> without running frames; false if it did not hold within <see cref="Bound"/>.</summary>
    public static bool Until(Func<bool> condition)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > Bound) return condition();
            Thread.Sleep(5);
        }
        return true;
    }
}
