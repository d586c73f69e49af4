/*
 * Runs command lines through CliFolder, which supplies a prepared folder and captures the exit
 * code, the output and the error text. The theory takes one row of BadLines at a time and checks
 * the refusal together with the state of the folder afterwards. The fact at the end covers the
 * opposite side, a valid line that runs a short battle and writes its report over an existing
 * file. In both, {d} in an argument stands for the root of the prepared folder.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using OrbitSiege.Engine.UI;

namespace OrbitSiege.Game.Tests.Cli;

/// <summary>Bad command lines fail before the run starts: the right exit status, one line naming the option, nothing left on disk.</summary>
public class BadCommandLineTests
{
    /// <summary>
    /// Each row holds the arguments, the exit status and the start of the expected error line. The
    /// text is matched as a prefix, so a row may stop before the message does, as the one ending in
    /// "(one of 01A, " does ahead of the list of levels. An option that follows another is not
    /// taken as its value: "--report --headless" reports a missing value. A number too large is
    /// refused with the same message as a malformed one, as the seed 99999999999 shows. Both
    /// spellings, "--level=01A" and "--level 01A", count towards the check for options given twice.
    /// </summary>
    public static TheoryData<string[], int, string> BadLines => new()
    {
        // values: empty, missing, malformed, out of range
        { ["--headless", "--report", ""], 2, "OrbitSiege: --report: needs a value" },
        { ["--headless", "--report="], 2, "OrbitSiege: --report: needs a value" },
        { ["--headless", "--report", "  "], 2, "OrbitSiege: --report: needs a value" },
        { ["--headless", "--report"], 2, "OrbitSiege: --report: needs a value" },
        { ["--report", "--headless"], 2, "OrbitSiege: --report: needs a value" },
        { ["--headless", "--level", ""], 2, "OrbitSiege: --level: needs a value" },
        { ["--headless", "--level="], 2, "OrbitSiege: --level: needs a value" },
        { ["--data-dir", ""], 2, "OrbitSiege: --data-dir: needs a value" },
        { ["--screenshot="], 2, "OrbitSiege: --screenshot: needs a value" },
        { ["--seed", "1.5"], 2, "OrbitSiege: --seed: must be a whole number, not '1.5'" },
        { ["--seed", "99999999999"], 2, "OrbitSiege: --seed: must be a whole number" },
        { ["--seed", " 7"], 2, "OrbitSiege: --seed: must be a whole number" },
        { ["--max-seconds", "0"], 2, "OrbitSiege: --max-seconds: must be a number of seconds above 0" },
        { ["--max-seconds", "NaN"], 2, "OrbitSiege: --max-seconds:" },
        { ["--max-seconds", "Infinity"], 2, "OrbitSiege: --max-seconds:" },
        { ["--max-seconds", "1e300"], 2, "OrbitSiege: --max-seconds:" },
        { ["--screenshot", "{d}/s.png", "--after-frames", "0"], 2, "OrbitSiege: --after-frames: must be a whole number from 1" },
        { ["--screenshot", "{d}/s.png", "--after-frames", "1e3"], 2, "OrbitSiege: --after-frames:" },
        { ["--screenshot", "{d}/s.png", "--after-frames", "9999999"], 2, "OrbitSiege: --after-frames:" },
        { ["--headless=yes"], 2, "OrbitSiege: --headless: takes no value" },
        { ["--help=1"], 2, "OrbitSiege: --help: takes no value" },
        // names and combinations
        { ["--bogus"], 2, "OrbitSiege: --bogus: is not an option" },
        { ["--Headless"], 2, "OrbitSiege: --Headless: is not an option" },
        { ["-x"], 2, "OrbitSiege: -x: is not an option" },
        { ["01A"], 2, "OrbitSiege: 01A: is not an option" },
        { ["--difficulty", "Hard"], 2, "OrbitSiege: --difficulty: goes with --level" },
        { ["--headless", "--level", "01A", "--difficulty", "Easy"], 2, "OrbitSiege: --difficulty: must be Normal, Hard or Extreme, not 'Easy'" },
        { ["--after-frames", "5"], 2, "OrbitSiege: --after-frames: goes with --screenshot" },
        { ["--headless", "--screenshot", "{d}/s.png"], 2, "OrbitSiege: --screenshot: needs a window" },
        // given twice: never silently the last one
        { ["--seed", "1", "--seed", "2"], 2, "OrbitSiege: --seed: is given twice" },
        { ["--headless", "--headless"], 2, "OrbitSiege: --headless: is given twice" },
        { ["--headless", "--level=01A", "--level", "01B"], 2, "OrbitSiege: --level: is given twice" },
        { ["--headless", "--report", "{d}/a.json", "--report", "{d}/b.json"], 2, "OrbitSiege: --report: is given twice" },
        { ["--headless", "--level", "01A", "--difficulty", "Hard", "--difficulty=Hard"], 2, "OrbitSiege: --difficulty: is given twice" },
        // output files: only a regular file (or nothing) is replaced, in a folder that exists
        { ["--headless", "--report", "{d}/folder"], 2, "OrbitSiege: --report: '{d}/folder' is a folder, not a file" },
        { ["--headless", "--report", "{d}/folder/"], 2, "OrbitSiege: --report: '{d}/folder/' is a folder, not a file" },
        { ["--headless", "--report", "{d}/."], 2, "OrbitSiege: --report: '{d}/.' is a folder, not a file" },
        { ["--headless", "--report", "{d}/.."], 2, "OrbitSiege: --report: '{d}/..' is a folder, not a file" },
        { ["--headless", "--report", "{d}/rep/"], 2, "OrbitSiege: --report: '{d}/rep/' is a folder, not a file" },
        { ["--headless", "--report", "{d}/link"], 2, "OrbitSiege: --report: '{d}/link' is a symbolic link; only a regular file is replaced" },
        { ["--headless", "--report", "{d}/dangling"], 2, "OrbitSiege: --report: '{d}/dangling' is a symbolic link" },
        { ["--headless", "--report", "/dev/null"], 2, "OrbitSiege: --report: '/dev/null' is not a regular file" },
        { ["--headless", "--report", "{d}/missing/r.json"], 2, "OrbitSiege: --report: the folder '{d}/missing' does not exist" },
        { ["--headless", "--report", "{d}/file/r.json"], 2, "OrbitSiege: --report: '{d}/file' is not a folder" },
        { ["--screenshot", "{d}/folder"], 2, "OrbitSiege: --screenshot: '{d}/folder' is a folder, not a file" },
        { ["--screenshot", "{d}/link"], 2, "OrbitSiege: --screenshot: '{d}/link' is a symbolic link" },
        { ["--screenshot", "/dev/zero"], 2, "OrbitSiege: --screenshot: '/dev/zero' is not a regular file" },
        { ["--report", "{d}/same", "--screenshot", "{d}/./same"], 2, "OrbitSiege: --screenshot: names the same file as --report" },
        { ["--headless", "--data-dir", "{d}/file"], 2, "OrbitSiege: --data-dir: '{d}/file' is a file, not a folder" },
        { ["--headless", "--data-dir", "/dev/null"], 2, "OrbitSiege: --data-dir: '/dev/null' is a file, not a folder" },
        // the level is checked against the data before anything is built
        { ["--headless", "--level", "01Z"], 2, "OrbitSiege: --level: unknown level variant '01Z' (one of 01A, " },
        { ["--headless", "--level", "../01A"], 2, "OrbitSiege: --level: unknown level variant '../01A'" },
        { ["--headless", "--level", "Level_Planet_01A"], 2, "OrbitSiege: --level: unknown level variant" },
    };

    [Theory]
    [MemberData(nameof(BadLines))]
    public void IsRefusedUpFrontWithOneLineAndLeavesNothingBehind(string[] args, int code, string firstLine)
    {
        // A new folder for each row keeps one row's files from affecting the next, and its Before
        // listing is the state that the run must leave unchanged.
        using var folder = new CliFolder();
        // The watch covers just the run, so the time spent preparing the folder does not count
        // against the limit below.
        var watch = Stopwatch.StartNew();
        var run = folder.Run(args);
        watch.Stop();

        Assert.Equal(code, run.Code);
        // Dropping empty entries ignores the newline at the end of the message, so Assert.Single
        // fails only if a second line with text appears, such as a stack trace.
        string[] lines = run.Error.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        // The message names real paths, so {d} has to be replaced by the root here too;
        // '{d}/missing' becomes the full path of that folder.
        Assert.StartsWith(firstLine.Replace("{d}", folder.Root), lines[0]);
        // The refusal belongs on the error stream alone; a script that reads standard output must
        // get nothing from a failed line.
        Assert.Equal("", run.Output);
        Assert.Equal(folder.Before, folder.Listing());
        // refused before any run: a battle takes far longer than this even headless
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(5), $"took {watch.Elapsed}");
    }

    /// <summary>
    /// Listing includes the text of the file, so the last check swaps the old text for the new
    /// report in Before and expects the rest to match, link included. Writing to a differently
    /// named file, or replacing the link, would make the two listings differ.
    /// </summary>
    [Fact]
    public void LevelAndDifficultyIgnoreCaseAndTheReportReplacesOnlyTheRegularFile()
    {
        using var folder = new CliFolder();
        // The target {d}/file already exists as a regular file, the one kind of existing target
        // that may be overwritten. The limit of one second ends the battle early and so fixes its
        // outcome.
        var run = folder.Run(["--headless", "--level", "01a", "--difficulty", "hArD", "--seed", "3", "--max-seconds", "1", "--report", "{d}/file"]);

        // Reaching the time limit still counts as a completed run: the status is 0 although the
        // outcome in the report is "timeout".
        Assert.Equal(0, run.Code);
        var report = JsonNode.Parse(File.ReadAllText(Path.Combine(folder.Root, "file")))!;
        // The report gives the names in their standard spelling and not as typed: "01a" comes back
        // as "01A" and "hArD" as "Hard".
        Assert.Equal("01A", (string?)report["level"]);
        Assert.Equal("Hard", (string?)report["difficulty"]);
        // A missing text entry would compare as null and fail the assertion, whereas a missing
        // number makes the cast throw; either way the test fails.
        Assert.Equal(3, (int)report["seed"]!);
        Assert.Equal(0, (int)report["errorsLogged"]!);
        Assert.Equal("timeout", (string?)report["outcome"]);
        // the link still points at the file, and nothing else appeared
        Assert.Equal(folder.Before.Replace($"file: {CliFolder.FileText}", $"file: {File.ReadAllText(Path.Combine(folder.Root, "file"))}"), folder.Listing());
    }
}
