using System.Diagnostics;
using OrbitSiege.Game.Tests.Cli;

namespace OrbitSiege.Game.Tests.Replays;

/// <summary>The replay's copy of its saves in the temporary folder: a bad temporary folder is said, not a crash, and no
/// copy outlives its run, however the run ends.</summary>
public class ReplayTempFolderTests
{
    static readonly string Dll = typeof(Program).Assembly.Location;

    /// <summary>Starts the game as a child with its own temporary folder and data home.</summary>
    static Process Start(string tmp, string home, params string[] args)
    {
        // a runner started in the background hands its children SIGINT ignored, and the game would not hear Ctrl+C:
        // the child gets the default handling of the two signals the tests send, as a terminal gives it
        var start = new ProcessStartInfo("/usr/bin/env", ["--default-signal=INT,TERM", "dotnet", Dll, .. args])
        {
            RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false,
        };
        start.Environment["TMPDIR"] = tmp;
        start.Environment["XDG_DATA_HOME"] = home;
        start.Environment["DOTNET_NOLOGO"] = "1";
        return Process.Start(start)!;
    }

    static (int Code, string Error) Run(string tmp, string home, params string[] args)
    {
        using var p = Start(tmp, home, args);
        var error = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        Assert.True(p.WaitForExit(120_000), "hung");
        return (p.ExitCode, error.Result);
    }

    /// <summary>A folder with a recording of a long battle that started from a save folder.</summary>
    sealed class Rig : IDisposable
    {
        public readonly string Root = Directory.CreateTempSubdirectory("orbit-replay-tmp-").FullName;
        public string Tmp => Path.Combine(Root, "tmp");
        public string Home => Path.Combine(Root, "home");
        public string Recording => Path.Combine(Root, "long.osr");

        public Rig()
        {
            Directory.CreateDirectory(Tmp);
            Directory.CreateDirectory(Home);
            var made = Run(Tmp, Home, "--headless", "--autoplay", "--level", "01A", "--difficulty", "Extreme", "--max-seconds", "600",
                "--data-dir", Path.Combine(Root, "saves"), "--record", Recording);
            Assert.Equal(0, made.Code);
        }

        public string[] Copies() => Directory.GetDirectories(Tmp, "orbit-replay-saves-*");

        public void Dispose() => Directory.Delete(Root, recursive: true);
    }

    [LinuxToolFact("/usr/bin/env")]
    public void ATemporaryFolderThatCannotTakeTheCopyIsSaidWithStatusOne()
    {
        using var rig = new Rig();
        File.WriteAllText(Path.Combine(rig.Root, "a-file"), "");
        foreach (var tmp in new[] { Path.Combine(rig.Root, "a-file"), Path.Combine(rig.Root, "missing") })
        {
            var run = Run(tmp, rig.Home, "--headless", "--replay", rig.Recording);
            Assert.Equal(1, run.Code);
            Assert.StartsWith("OrbitSiege: --replay: cannot copy the recorded saves into the temporary folder", run.Error);
        }
        Assert.Empty(rig.Copies());
    }

    [LinuxToolFact("/bin/kill", "/usr/bin/env")]
    public void ATerminatedReplayRemovesItsCopyAndTheNextRunRemovesADeadRunsCopy()
    {
        using var rig = new Rig();
        foreach (var signal in new[] { "TERM", "INT" })
        {
            using var replay = Start(rig.Tmp, rig.Home, "--headless", "--replay", rig.Recording);
            _ = replay.StandardError.ReadToEndAsync();
            _ = replay.StandardOutput.ReadToEndAsync();
            // the copy is made before the first frame: signal the run while it plays (real time: another process)
            var watch = Stopwatch.StartNew();
            while (rig.Copies().Length == 0 && !replay.HasExited && watch.Elapsed < TimeSpan.FromSeconds(30)) Thread.Sleep(5);
            Assert.NotEmpty(rig.Copies());
            using (var kill = Process.Start("/bin/kill", [$"-{signal}", replay.Id.ToString()])) kill.WaitForExit();
            Assert.True(replay.WaitForExit(30_000), $"SIG{signal} did not end the replay");
            Assert.Equal(signal == "TERM" ? 143 : 130, replay.ExitCode);
            Assert.Empty(rig.Copies());
        }

        // a copy left by a run that was killed outright: its process is gone
        int dead = DeadProcessId();
        string stale = Directory.CreateDirectory(Path.Combine(rig.Tmp, $"orbit-replay-saves-{dead}-abc")).FullName;
        File.WriteAllText(Path.Combine(stale, "PlayerData.json"), "{}");
        Assert.Equal(0, Run(rig.Tmp, rig.Home, "--headless", "--replay", rig.Recording).Code);
        Assert.Empty(rig.Copies());
    }

    static int DeadProcessId()
    {
        for (int pid = 4_000_000; ; pid--)
            if (!Directory.Exists($"/proc/{pid}")) return pid;
    }
}
