namespace OrbitSiege.Engine.Core;

/// <summary>Severity of a log line.</summary>
public enum LogLevel { Info, Warning, Error }

/// <summary>The engine's log: plain lines to a sink (the console by default), kept in memory for tests.</summary>
/// <remarks>Main thread only, like the rest of the engine; a sink may be replaced by the host. The lines kept in memory
/// are the writing thread's own, so worlds running side by side on their own threads (parallel tests) each see only
/// their lines. Error lines are also counted per world (<see cref="ErrorsIn"/>) for run reports.</remarks>
public static class Log
{
    /// <summary>Where lines go; the host may replace it (null silences output).</summary>
    public static Action<LogLevel, string>? Sink { get; set; } = DefaultSink;

    [ThreadStatic] static List<string>? recent;

    /// <summary>The last lines written on this thread, newest last, bounded so a long run cannot grow it without end.</summary>
    public static List<string> Recent => recent ??= new();

    /// <summary>Most lines kept in <see cref="Recent"/>.</summary>
    public const int RecentCapacity = 512;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        // counted in the world of this thread, so two runs side by side each see their own errors
        if (level == LogLevel.Error && GameWorld.Current is { } world) world.Local<Tally>().Errors++;
        var lines = Recent;
        lock (lines)
        {
            if (lines.Count >= RecentCapacity) lines.RemoveRange(0, RecentCapacity / 2);
            lines.Add(message);
        }
        Sink?.Invoke(level, message);
    }

    /// <summary>True if a line equal to <paramref name="message"/> was written since the last <see cref="ClearRecent"/>.</summary>
    public static bool Contains(string message)
    {
        var lines = Recent;
        lock (lines) return lines.Contains(message);
    }

    /// <summary>A copy of <see cref="Recent"/>, safe to walk while other threads log.</summary>
    public static string[] Snapshot()
    {
        var lines = Recent;
        lock (lines) return lines.ToArray();
    }

    public static void ClearRecent()
    {
        var lines = Recent;
        lock (lines) lines.Clear();
    }

    /// <summary>Error lines written on <paramref name="world"/>'s thread while it was current (caught exceptions among them).</summary>
    public static int ErrorsIn(GameWorld world) => world.TryGetLocal<Tally>()?.Errors ?? 0;

    sealed class Tally { public int Errors; }

    static void DefaultSink(LogLevel level, string message)
    {
        if (level == LogLevel.Info) Console.Out.WriteLine(message);
        else Console.Error.WriteLine(level == LogLevel.Error ? "error: " + message : "warning: " + message);
    }
}
