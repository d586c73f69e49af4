using System.Text;
using Microsoft.Win32.SafeHandles;
using OrbitSiege.Game.Frame;

namespace OrbitSiege;

public static class Program
{
    public static int Main(string[] args)
    {
        // a closed or full stdout/stderr must cost the lines, not the run (the runtime would abort with 134)
        var stdout = new SafeWriter(StandardOutput());
        var stderr = new SafeWriter(Console.Error);
        Console.SetOut(stdout);
        Console.SetError(stderr);
        return Run(args, stdout, stderr);
    }

    /// <summary>Standard output as a plain stream: the console's own writer swallows a closed pipe, so --help could not tell.</summary>
    static TextWriter StandardOutput()
    {
        if (OperatingSystem.IsWindows()) return Console.Out;
        try
        {
            var stream = new FileStream(new SafeFileHandle(1, ownsHandle: false), FileAccess.Write, bufferSize: 0);
            // a file keeps its own offset in a FileStream and would overwrite what others wrote to the same output
            if (stream.CanSeek) { stream.Dispose(); return Console.Out; }
            return new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or ArgumentException or UnauthorizedAccessException) { return Console.Out; }
    }

    /// <summary>The whole command: parse, check up front, run. Lines of the command itself go to the writers given.</summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        Options options;
        try { options = Options.Parse(args); }
        catch (OptionException e)
        {
            stderr.WriteLine($"OrbitSiege: {e.Message}");
            return StartChecks.BadStart;
        }
        if (options.Help || options.Version)
        {
            stdout.WriteLine(options.Help ? Options.Usage : "OrbitSiege " + GameVersion.Text);
            stdout.Flush();
            if (stdout is SafeWriter { Failure: { } failure })
            {
                stderr.WriteLine($"OrbitSiege: --help: cannot write to the standard output: {failure}");
                return StartChecks.Failed;
            }
            return 0;
        }
        if (StartChecks.Run(options, stderr, out var data) is int refused) return refused;
        if (StartChecks.ConsentProblem(options) is string consent)
        {
            stderr.WriteLine($"OrbitSiege: --level: {consent}");
            return StartChecks.BadStart;
        }
        // one game per data folder: a second one would overwrite the first one's progress (a replay plays on copies)
        using var hold = options.Replay == null ? DataFolderHold.Take(options, stderr) : null;
        if (hold is { Refused: true }) return StartChecks.BadStart;
        return GameLauncher.Run(options, data!);
    }
}
