/*
 * Checks that unusable replays end with exit code 2, one error line and no report. Files are
 * either forged from a bare world with a chosen header or made by damaging the bytes of a real
 * recording, then handed to the program through ReplayRuns, which captures the error stream. That
 * stream belongs to the whole process, hence the collection this class sits in. A last test covers
 * the command line alone, where Options.Parse rejects options that clash with a replay.
 */
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Hosting;
using OrbitSiege.Engine.Replays;
using OrbitSiege.Game.Data;

namespace OrbitSiege.Game.Tests.Replays;

/// <summary>A replay that cannot be played exactly is refused with one line before anything plays.</summary>
[Collection(ProcessWide.Name)]
public class ReplayRefusalTests
{
    static ReplayRuns.Result Replay(ReplayRuns runs, string file) => runs.Run(["--headless", "--replay", file], captureErrors: true);

    static void AssertRefused(ReplayRuns.Result r, string why)
    {
        Assert.Equal(2, r.Code);
        var lines = r.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The whole error text is the failure message, so a stray second line or a stack trace
        // shows up in the test output.
        Assert.True(lines.Length == 1, r.Errors);
        Assert.StartsWith("OrbitSiege: --replay: ", lines[0]);
        Assert.Contains(why, lines[0]);
        Assert.False(File.Exists(r.ReportPath), "a refused replay must not play at all");
    }

    /// <summary>A short replay of a bare world under a header of our choosing.</summary>
    static string Forge(ReplayRuns runs, string version, string dataHash)
    {
        using var world = StandardWorld.Create();
        var header = new ReplayHeader { GameVersion = version, DataHash = dataHash, Level = "01A", Difficulty = "Normal", Seed = 1 };
        var recorder = ReplayRecorder.Start(world, header);
        for (int i = 0; i < 10; i++) world.Tick(1f / 60f);
        // Numbering by the files already in the folder keeps names apart: the first forgery finds
        // none and becomes forged-0, and the next counts at least that one.
        var path = runs.PathOf($"forged-{runs.Dir.GetFiles().Length}.osr");
        recorder.Save(path);
        return path;
    }

    [Fact]
    public void AReplayFromOtherDesignerDataOrAnotherVersionIsRefused()
    {
        using var runs = new ReplayRuns();
        var data = ReplayRun.DataHash(TestData.Shipped);
        // Each forgery is wrong in one header field and right in the other, so the reason given
        // can only come from the field under test.
        AssertRefused(Replay(runs, Forge(runs, ReplayRun.GameVersion(), "0123456789abcdef0123456789abcdef")), "other designer data");
        AssertRefused(Replay(runs, Forge(runs, "0.9+abcdef012345", data)), "another version of the game");
    }

    [Fact]
    public void ADamagedReplayIsRefusedBeforeItPlays()
    {
        using var runs = new ReplayRuns();
        var good = runs.PathOf("good.osr");
        var recorded = runs.Run(["--headless", "--autoplay", "--level", "01A", "--max-seconds", "20", "--record", good]);
        Assert.Equal(0, recorded.Code);
        var bytes = File.ReadAllBytes(good);

        var cases = new List<(string name, byte[] bytes, string why)>
        {
            ("empty", [], "not an Orbit Siege replay"),
            ("not a replay", "{\"outcome\":\"settled\"}"u8.ToArray(), "not an Orbit Siege replay"),
            ("cut after the magic", bytes[..12], "damaged"),
            ("cut in half", bytes[..(bytes.Length / 2)], "damaged"),
            ("last byte missing", bytes[..^1], "damaged"),
        };
        // One bit is flipped near the start, in the middle and near the end, up to the very last
        // byte, while the length stays right; only a check of the content can notice.
        foreach (int at in new[] { 14, 40, bytes.Length / 2, bytes.Length - 40, bytes.Length - 1 })
        {
            // A fresh copy for each flip keeps the damage to one bit per case and leaves the good
            // bytes alone.
            var flipped = (byte[])bytes.Clone();
            flipped[at] ^= 0x10;
            cases.Add(($"bit flipped at {at}", flipped, "damaged"));
        }
        foreach (var (name, content, why) in cases)
        {
            var path = runs.PathOf($"bad-{cases.FindIndex(c => c.name == name)}.osr");
            File.WriteAllBytes(path, content);
            AssertRefused(Replay(runs, path), why);
        }
        // a pipe in place of the file is refused without being opened (reading it would wait for a writer for ever)
        if (OperatingSystem.IsLinux())
        {
            var pipe = runs.PathOf("pipe.osr");
            using (var mk = System.Diagnostics.Process.Start("mkfifo", [pipe])!) Assert.True(mk.WaitForExit(10_000) && mk.ExitCode == 0);
            AssertRefused(Replay(runs, pipe), "is not a regular file");
        }
        // the untouched file still plays
        Assert.Equal(0, Replay(runs, good).Code);
    }

    [Theory]
    [InlineData("--level")]
    [InlineData("--seed")]
    [InlineData("--autoplay")]
    [InlineData("--record")]
    public void OptionsTheReplayHoldsCannotBeGivenWithIt(string option)
    {
        // Options that take a value get one, so Parse cannot be objecting to a missing argument.
        string[] extra = option switch { "--level" => ["--level", "01A"], "--seed" => ["--seed", "3"], "--record" => ["--record", "x.osr"], _ => [option] };
        var e = Assert.Throws<OptionException>(() => Options.Parse(["--headless", "--replay", "r.osr", .. extra]));
        Assert.Equal(option, e.Option);
    }
}
