using System.Text.Json.Nodes;
using OrbitSiege.Engine.Hosting;
using OrbitSiege.Engine.UI;

namespace OrbitSiege.Game.Tests.Replays;

/// <summary>Runs the program in-process with a command line and hands back its exit code, error lines and report.</summary>
sealed class ReplayRuns : IDisposable
{
    /// <summary>How fast the machine ran is no part of the run.</summary>
    public static readonly string[] TimingFields = ["wallSeconds", "frameMs", "allocatedBytesPerFrame", "gcCollections", "fps", "drawMs", "firstFrameMs"];

    int runs;

    public DirectoryInfo Dir { get; } = Directory.CreateTempSubdirectory("orbit-replay-");

    public string PathOf(string name) => Path.Combine(Dir.FullName, name);

    /// <summary>The save folder of the recorded runs.</summary>
    public string Saves => PathOf("saves");

    public sealed record Result(int Code, string Errors, JsonObject? Report, string ReportPath);

    /// <param name="captureErrors">Catch what the run writes to the error stream (only in tests that run alone: the console is the process's).</param>
    public Result Run(string[] args, IFrameSource? script = null, bool captureErrors = false)
    {
        var report = PathOf($"report{Interlocked.Increment(ref runs)}.json");
        var err = new StringWriter();
        var old = Console.Error;
        if (captureErrors) Console.SetError(err);
        int code;
        try
        {
            // progress goes to a folder of the test's own, never the user's; a replay brings its own copy
            string[] saves = args.Contains("--replay") ? [] : ["--data-dir", Saves];
            var options = Options.Parse([.. args, .. saves, "--report", report]);
            code = script != null ? GameLauncher.RunScripted(options, script) : GameLauncher.Run(options);
        }
        finally { if (captureErrors) Console.SetError(old); }
        JsonObject? json = null;
        if (File.Exists(report))
        {
            json = JsonNode.Parse(File.ReadAllText(report))!.AsObject();
            foreach (var key in TimingFields) json.Remove(key);
        }
        return new Result(code, err.ToString(), json, report);
    }

    public void Dispose() => Dir.Delete(recursive: true);
}
