using System.Diagnostics;

namespace OrbitSiege.Game.Tests.Cli;

/// <summary>The real executable in hostile surroundings: closed or full output streams, an X server without GLX.</summary>
public class ExecutableTests
{
    static readonly string Dll = typeof(Program).Assembly.Location;

    /// <summary>Runs <c>dotnet OrbitSiege.dll</c> through the shell (for its redirections); returns the status and stderr.</summary>
    static (int Code, string Error) Shell(string arguments, string redirections = "", string? display = null)
    {
        var start = new ProcessStartInfo("/bin/sh", ["-c", $"exec dotnet \"{Dll}\" {arguments} {redirections}"])
        {
            // the shell's redirections replace these pipes in the child where they apply
            RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false,
        };
        start.Environment["DOTNET_NOLOGO"] = "1";
        if (display != null) start.Environment["DISPLAY"] = display;
        // a data folder of its own: a game holds its folder, and the tests beside this one play on the shared one
        var home = Directory.CreateTempSubdirectory("orbit-exe-");
        TestSaves.MarkReturning(Path.Combine(home.FullName, "OrbitSiege"));
        start.Environment["XDG_DATA_HOME"] = home.FullName;
        try
        {
            using var p = Process.Start(start)!;
            var error = p.StandardError.ReadToEndAsync();
            _ = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(60_000)) { p.Kill(entireProcessTree: true); Assert.Fail($"hung: {arguments} {redirections}"); }
            return (p.ExitCode, error.Result);
        }
        finally { home.Delete(recursive: true); }
    }

    [LinuxToolTheory("/dev/full")]
    [InlineData("--help", ">/dev/full", 1, "OrbitSiege: --help: cannot write to the standard output: No space left on device")]
    [InlineData("--help", ">&-", 1, "OrbitSiege: --help: cannot write to the standard output:")]
    [InlineData("--bogus", "2>&-", 2, "")]
    [InlineData("--bogus", "2>/dev/full", 2, "")]
    [InlineData("--headless --level 01Z", "2>/dev/full", 2, "")]
    [InlineData("--headless --level 01A --max-seconds 1", ">&- 2>&-", 0, "")]
    public void ClosedOrFullStreamsGiveAPlainStatusNotAnAbort(string arguments, string redirections, int code, string firstLine)
    {
        var run = Shell(arguments, redirections);
        Assert.Equal(code, run.Code);
        Assert.StartsWith(firstLine, run.Error);
    }

    [LinuxToolFact("/bin/sh")]
    public void OutputIntoAFileSharedWithOtherWritersLandsAfterTheirs()
    {
        // a log file that a script's commands write one after another: the game's line goes where the file stands
        var dir = Directory.CreateTempSubdirectory("orbit-log-");
        try
        {
            string log = Path.Combine(dir.FullName, "log");
            var start = new ProcessStartInfo("/bin/sh", ["-c", $"{{ echo before; dotnet \"{Dll}\" --version; echo after; }} > \"{log}\""])
            {
                UseShellExecute = false,
            };
            start.Environment["DOTNET_NOLOGO"] = "1";
            using var p = Process.Start(start)!;
            Assert.True(p.WaitForExit(60_000), "hung");
            Assert.Matches(@"^before\nOrbitSiege \d+\.\d+\.\d+\nafter\n$", File.ReadAllText(log));
        }
        finally { dir.Delete(recursive: true); }
    }

    [LinuxToolFact("/bin/bash")]
    public void HelpIntoAPipeClosedByItsReaderSaysSoWithStatusOne()
    {
        // the reader closes its end first and only then lets the game start (through a second pipe, fd 3), so the
        // game always writes into a pipe nobody reads, however slowly either side is scheduled
        var start = new ProcessStartInfo("/bin/bash", ["-c",
            $"exec 3<> <(:); {{ read -r _ <&3; exec dotnet \"{Dll}\" --help; }} | {{ exec 0<&-; echo >&3; }}; exit ${{PIPESTATUS[0]}}"])
        {
            RedirectStandardError = true, UseShellExecute = false,
        };
        using var p = Process.Start(start)!;
        var error = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(60_000), "hung");
        Assert.Equal(1, p.ExitCode);
        Assert.StartsWith("OrbitSiege: --help: cannot write to the standard output: Broken pipe", error.Result);
    }

    [LinuxToolFact(Machine.XvfbPath)]
    public void AnXServerWithoutGlxIsRefusedInOneLineBeforeAnyWindow()
    {
        int number = FreeDisplayNumber();
        using var xvfb = Process.Start(new ProcessStartInfo(Machine.XvfbPath, [$":{number}", "-extension", "GLX", "-screen", "0", "640x480x24", "-nolisten", "tcp"])
        {
            RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false,
        })!;
        try
        {
            _ = xvfb.StandardError.ReadToEndAsync();
            _ = xvfb.StandardOutput.ReadToEndAsync();
            var socket = $"/tmp/.X11-unix/X{number}";
            Assert.True(RealTime.Until(() => File.Exists(socket)), "Xvfb did not come up");

            var run = Shell("--max-seconds 1", display: $":{number}");
            Assert.Equal(2, run.Code);
            Assert.Equal($"no usable OpenGL display: the X server of ':{number}' has no GLX extension; use --headless", run.Error.TrimEnd());
        }
        finally
        {
            // asked to stop, Xvfb removes its socket and lock file; killed outright it would leave them behind
            using (var stop = Process.Start("kill", ["-TERM", xvfb.Id.ToString()])) stop.WaitForExit(5000);
            if (!xvfb.WaitForExit(5000)) xvfb.Kill();
            File.Delete($"/tmp/.X11-unix/X{number}");
            File.Delete($"/tmp/.X{number}-lock");
        }
    }

    /// <summary>A display number with no server and no lock file, well away from the ones xvfb-run picks.</summary>
    static int FreeDisplayNumber()
    {
        for (int n = 500 + Environment.ProcessId % 300; ; n++)
            if (!File.Exists($"/tmp/.X{n}-lock") && !File.Exists($"/tmp/.X11-unix/X{n}")) return n;
    }
}
