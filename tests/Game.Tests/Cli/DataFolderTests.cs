/*
 * Checks which output paths the command refuses and how one game at a time holds a data folder.
 * Most tests run the command in this process through CliFolder.Run and compare its status, its
 * message and what is on the disk. The two lock tests need a second process that really holds the
 * folder: they start it, wait in WaitUntilHeld until the kernel lists the lock, and only then run
 * the game that must be refused. The holder is killed in a finally block, so a failed assert does
 * not leave it running.
 */
using System.Diagnostics;
using OrbitSiege.Engine.Assets;
using OrbitSiege.Engine.IO;

namespace OrbitSiege.Game.Tests.Cli;

/// <summary>One game per data folder, and outputs that never land on what the run reads.</summary>
public class DataFolderTests
{
    static readonly string Dll = typeof(Program).Assembly.Location;

    /// <summary>A CLI folder with a data folder "saves" holding a save, a link to it, a recording and a hard link to it.</summary>
    static CliFolder WithSaves()
    {
        // CliFolder takes its Before listing in this constructor, without the saves and recordings
        // added below, so a test on this folder has to take a listing of its own.
        var folder = new CliFolder();
        string saves = Path.Combine(folder.Root, "saves");
        Directory.CreateDirectory(saves);
        File.WriteAllText(Path.Combine(saves, "PlayerData.json"), "{\"coin\":5}");
        Directory.CreateSymbolicLink(Path.Combine(folder.Root, "savelink"), saves);
        File.WriteAllText(Path.Combine(folder.Root, "run.rec"), "not read: the run is refused first");
        // The hard link is a second name for the same inode. Unlike savelink it has no target to
        // resolve, so comparing paths cannot show that hard.rec is the replay being played.
        using (var ln = Process.Start("ln", [Path.Combine(folder.Root, "run.rec"), Path.Combine(folder.Root, "hard.rec")])!)
            Assert.True(ln.WaitForExit(30_000) && ln.ExitCode == 0, "ln could not make the hard link");
        return folder;
    }

    /// <summary>
    /// Each row is an argument list and the start of the error line it must give. CliFolder.Args
    /// fills in the {d} of the arguments and the test fills in the {d} of the line, since the
    /// folder's name is not known when the rows are built.
    /// </summary>
    public static TheoryData<string[], string> OutputsOnInputs => new()
    {
        { ["--headless", "--data-dir", "{d}/saves", "--report", "{d}/saves/PlayerData.json"], "OrbitSiege: --report: '{d}/saves/PlayerData.json' is in the data folder '{d}/saves'" },
        { ["--headless", "--data-dir", "{d}/saves", "--record", "{d}/saves/new.rec"], "OrbitSiege: --record: '{d}/saves/new.rec' is in the data folder '{d}/saves'" },
        { ["--headless", "--data-dir", "{d}/saves", "--report", "{d}/savelink/a.json"], "OrbitSiege: --report: '{d}/savelink/a.json' is in the data folder '{d}/saves'" },
        { ["--headless", "--replay", "{d}/run.rec", "--report", "{d}/run.rec"], "OrbitSiege: --report: '{d}/run.rec' is the replay being played" },
        { ["--headless", "--replay", "{d}/run.rec", "--report", "{d}/hard.rec"], "OrbitSiege: --report: '{d}/hard.rec' is the replay being played" },
        { ["--headless", "--report", "{d}/missingdir/."], "OrbitSiege: --report: '{d}/missingdir/.' names a folder, not a file" },
    };

    [LinuxToolTheory]
    [MemberData(nameof(OutputsOnInputs))]
    public void AnOutputOnAnInputIsRefusedAndTouchesNothing(string[] args, string line)
    {
        using var folder = WithSaves();
        string before = folder.Listing();
        var run = folder.Run(args);

        Assert.Equal(2, run.Code);
        Assert.StartsWith(line.Replace("{d}", folder.Root), run.Error.Trim());
        Assert.Single(run.Error.Trim().Split('\n'));
        Assert.Equal(before, folder.Listing());
    }

    [Fact]
    public void AReportUnderTheAssetsFolderIsRefused()
    {
        string assets = AssetFolder.Find(AppContext.BaseDirectory)!;
        using var folder = new CliFolder();
        var run = folder.Run(["--headless", "--report", Path.Combine(assets, "data", "r.json")]);
        Assert.Equal(2, run.Code);
        Assert.Contains("is under the game's assets folder", run.Error);
        Assert.False(File.Exists(Path.Combine(assets, "data", "r.json")));
    }

    [Theory]
    [InlineData("file", "XDG_DATA_HOME: '{d}/file' is a file, not a folder")]
    [InlineData("home", "XDG_DATA_HOME: '{d}/home/OrbitSiege' is a file, not a folder")]
    [InlineData("folder", null)]
    [InlineData("relative/ignored", null)]
    public void ADataHomeThatIsAFileIsRefused(string xdg, string? problem)
    {
        using var folder = new CliFolder();
        Directory.CreateDirectory(Path.Combine(folder.Root, "home"));
        File.WriteAllText(Path.Combine(folder.Root, "home", "OrbitSiege"), "");
        string value = xdg.StartsWith("relative") ? xdg : Path.Combine(folder.Root, xdg);
        // The variable is handed in through a lookup function, so the environment of the test
        // process, which other tests share, stays unchanged.
        string? found = StartChecks.DataHomeProblem(name => name == "XDG_DATA_HOME" ? value : null);
        Assert.Equal(problem?.Replace("{d}", folder.Root), found == null ? null : "XDG_DATA_HOME: " + found);
    }

    [LinuxToolFact("/usr/bin/flock")]
    public void ASecondGameOnAHeldFolderIsRefusedAndAReplayIsNot()
    {
        using var folder = new CliFolder();
        string saves = Path.Combine(folder.Root, "saves"), rec = Path.Combine(folder.Root, "r.rec");
        TestSaves.MarkReturning(saves);
        Assert.Equal(0, folder.Run(["--headless", "--level", "01A", "--max-seconds", "2", "--data-dir", saves, "--record", rec]).Code);

        // another process holds the folder the way a running game does
        using var holder = Process.Start("/usr/bin/flock", [saves, "sleep", "60"])!;
        try
        {
            // Process.Start returns before flock has taken the lock. Without this wait the second
            // game could get the folder first and end with 0.
            Assert.True(WaitUntilHeld(saves, TimeSpan.FromSeconds(20)), "flock never took the folder");
            var second = folder.Run(["--headless", "--level", "01A", "--max-seconds", "1", "--data-dir", saves]);
            Assert.Equal(2, second.Code);
            Assert.Equal($"OrbitSiege: the data folder '{saves}' is in use by another running game; close it first (or use --data-dir)", second.Error.Trim());

            // a replay plays on copies of its saves
            Assert.Equal(0, folder.Run(["--headless", "--replay", rec]).Code);
        }
        finally { holder.Kill(); holder.WaitForExit(); }
    }

    [LinuxToolFact]
    public void AKilledGameLeavesNoStaleHoldAndAnUnansweredFirstStartWritesNoFile()
    {
        using var folder = new CliFolder();
        string saves = Path.Combine(folder.Root, "career");
        TestSaves.MarkReturning(saves);
        // a long menu career: it holds the folder until it is killed
        using var game = Process.Start(new ProcessStartInfo("dotnet", [Dll, "--headless", "--autoplay", "--data-dir", saves, "--max-levels", "200"])
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        })!;
        // Both pipes are drained in the background; left unread, a full pipe would block the game
        // in a write.
        _ = game.StandardOutput.ReadToEndAsync();
        _ = game.StandardError.ReadToEndAsync();
        try
        {
            Assert.True(WaitUntilHeld(saves, TimeSpan.FromSeconds(30)), "the game never took its folder");
            Assert.Equal(2, folder.Run(["--headless", "--level", "01A", "--max-seconds", "1", "--data-dir", saves]).Code);
        }
        finally
        {
            // Kill gives the game no chance to release anything itself. The wait matters because
            // the lock goes with the process, and the next run must not start while the old one is
            // still dying.
            game.Kill();
            Assert.True(game.WaitForExit(20_000), "the game did not die");
        }
        var after = folder.Run(["--headless", "--level", "01A", "--max-seconds", "1", "--data-dir", saves]);
        Assert.Equal(0, after.Code);

        // a first start that nobody answers (the consent panel waits) takes its folder and writes nothing in it
        string untouched = Path.Combine(folder.Root, "untouched");
        // No level is named, so the missing consent does not refuse this run and it ends with 0.
        // Enumerating a folder that does not exist throws, so the next assert also shows that the
        // folder was made.
        Assert.Equal(0, folder.Run(["--headless", "--max-seconds", "1", "--data-dir", untouched]).Code);
        Assert.Empty(Directory.EnumerateFileSystemEntries(untouched));
    }

    /// <summary>Waits (in real time: the holder is another process) until the system lists a lock on the folder.</summary>
    static bool WaitUntilHeld(string folder, TimeSpan bound)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < bound)
        {
            // A line of /proc/locks gives the locked file as major:minor:inode and then a space.
            // For inode 5678 the search text is ":5678 ", which matches neither 15678 nor 56789.
            // The status is read again in each round, so a folder that appears during the wait is
            // found too.
            var id = FileStatus.Of(folder, followLinks: true);
            if (id.Exists && File.ReadAllLines("/proc/locks").Any(l => l.Contains("FLOCK") && l.Contains($":{id.Inode} ")))
                return true;
            Thread.Sleep(20);
        }
        return false;
    }
}
