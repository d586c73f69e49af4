namespace OrbitSiege;

public static class Program
{
    public static int Main(string[] args)
    {
        // a closed or full stdout/stderr must cost the lines, not the run (the runtime would abort with 134)
        var stdout = new SafeWriter(Console.Out);
        var stderr = new SafeWriter(Console.Error);
        Console.SetOut(stdout);
        Console.SetError(stderr);
        return Run(args, stdout, stderr);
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
        if (options.Help)
        {
            stdout.WriteLine(Options.Usage);
            stdout.Flush();
            if (stdout is SafeWriter { Failure: { } failure })
            {
                stderr.WriteLine($"OrbitSiege: --help: cannot write to the standard output: {failure}");
                return StartChecks.Failed;
            }
            return 0;
        }
        return StartChecks.Run(options, stderr, out var data) ?? GameLauncher.Run(options, data!);
    }
}
