namespace OrbitSiege.Engine;

/// <summary>Severity of a log line.</summary>
public enum LogLevel { Info, Warning, Error }

/// <summary>The engine's log: plain lines to a sink (the console by default), kept in memory for tests.</summary>
/// <remarks>Main thread only, like the rest of the engine; a sink may be replaced by the host.</remarks>
public static class Log
{
    /// <summary>Where lines go; the host may replace it (null silences output).</summary>
    public static Action<LogLevel, string>? Sink { get; set; } = DefaultSink;

    /// <summary>The last lines written, newest last, bounded so a long run cannot grow it without end.</summary>
    public static readonly List<string> Recent = new();

    /// <summary>Most lines kept in <see cref="Recent"/>.</summary>
    public const int RecentCapacity = 512;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        lock (Recent)
        {
            if (Recent.Count >= RecentCapacity) Recent.RemoveRange(0, RecentCapacity / 2);
            Recent.Add(message);
        }
        Sink?.Invoke(level, message);
    }

    /// <summary>True if a line equal to <paramref name="message"/> was written since the last <see cref="ClearRecent"/>.</summary>
    public static bool Contains(string message)
    {
        lock (Recent) return Recent.Contains(message);
    }

    /// <summary>A copy of <see cref="Recent"/>, safe to walk while other threads log.</summary>
    public static string[] Snapshot()
    {
        lock (Recent) return Recent.ToArray();
    }

    public static void ClearRecent()
    {
        lock (Recent) Recent.Clear();
    }

    static void DefaultSink(LogLevel level, string message)
    {
        if (level == LogLevel.Info) Console.Out.WriteLine(message);
        else Console.Error.WriteLine(level == LogLevel.Error ? "error: " + message : "warning: " + message);
    }
}
