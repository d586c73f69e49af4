namespace OrbitSiege.Engine.Core;

/// <summary>Severity of a log line.</summary>
public enum LogLevel { Info, Warning, Error }

/// <summary>The engine's log: plain lines into the log of the world whose code runs on this thread.</summary>
/// <remarks>Lines are called for in well over a hundred places, many of them static, so the log finds its world by
/// thread: a world takes the thread it is made or ticked on (<see cref="GameWorld.Tick"/>), and a thread working for a
/// world (a phone's SDK thread) names it with <see cref="OfThread"/>. A line from a thread of no world goes to the
/// console only. Each world's sink, recent lines and error count are its own, so runs side by side never see each
/// other's lines.</remarks>
public static class Log
{
    [ThreadStatic] static WorldLog? ofThread;

    /// <summary>Where this thread's lines go; null writes them to the console only.</summary>
    public static WorldLog? OfThread { get => ofThread; set => ofThread = value; }

    /// <summary>The default sink: info to standard output, warnings and errors to standard error.</summary>
    public static readonly Action<LogLevel, string> Console = DefaultSink;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        if (ofThread is { } log) log.Write(level, message);
        else DefaultSink(level, message);
    }

    /// <summary>The last lines of this thread's world, newest last (empty without one).</summary>
    public static string[] Recent => ofThread?.Snapshot() ?? [];

    /// <summary>True if a line equal to <paramref name="message"/> reached this thread's world since its last clear.</summary>
    public static bool Contains(string message) => ofThread?.Contains(message) ?? false;

    /// <summary>A copy of this thread's world's recent lines, safe to walk while other threads log.</summary>
    public static string[] Snapshot() => Recent;

    public static void ClearRecent() => ofThread?.ClearRecent();

    /// <summary>Error lines written into <paramref name="world"/>'s log (caught exceptions among them).</summary>
    public static int ErrorsIn(GameWorld world) => world.Log.Errors;

    static void DefaultSink(LogLevel level, string message)
    {
        if (level == LogLevel.Info) System.Console.Out.WriteLine(message);
        else System.Console.Error.WriteLine(level == LogLevel.Error ? "error: " + message : "warning: " + message);
    }
}

/// <summary>One world's log: a sink (the console unless replaced), the recent lines and a count of the errors.</summary>
/// <remarks>Safe to write from any thread.</remarks>
public sealed class WorldLog
{
    /// <summary>Most lines kept in the recent lines.</summary>
    public const int RecentCapacity = 512;

    readonly List<(LogLevel Level, string Line)> recent = new();
    int errors;

    /// <summary>Where lines go besides the recent lines; null silences output.</summary>
    public Action<LogLevel, string>? Sink { get; set; } = Log.Console;

    /// <summary>Error lines written so far.</summary>
    public int Errors => Volatile.Read(ref errors);

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Error) Interlocked.Increment(ref errors);
        lock (recent)
        {
            // bounded, so a long run cannot grow it without end
            if (recent.Count >= RecentCapacity) recent.RemoveRange(0, RecentCapacity / 2);
            recent.Add((level, message));
        }
        Sink?.Invoke(level, message);
    }

    /// <summary>True if a line equal to <paramref name="message"/> was written since the last <see cref="ClearRecent"/>.</summary>
    public bool Contains(string message)
    {
        lock (recent)
            foreach (var entry in recent)
                if (entry.Line == message) return true;
        return false;
    }

    /// <summary>The recent lines, newest last.</summary>
    public string[] Snapshot()
    {
        lock (recent) return recent.Select(e => e.Line).ToArray();
    }

    /// <summary>The recent lines with their levels, newest last.</summary>
    public (LogLevel Level, string Line)[] Entries()
    {
        lock (recent) return recent.ToArray();
    }

    public void ClearRecent()
    {
        lock (recent) recent.Clear();
    }
}
