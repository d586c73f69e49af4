/*
 * Runs the game from the command line with --record, replays the file, and compares both reports
 * as JSON text. ReplayRuns supplies a temporary folder, numbers the reports and removes the timing
 * fields, so the texts can match exactly. The tests cover bot and scripted input at even and
 * uneven frame times, a start from saved progress, and a trip through the menus with purchases.
 */
namespace OrbitSiege.Game.Tests.Replays;

/// <summary>A recorded run played back takes the same path: the whole report is the same but for the machine's timings.</summary>
public class ReplayRoundTripTests
{
    public static TheoryData<string, bool, bool, bool> Runs => new()
    {
        // name, the bot plays, a scripted player writes keys, mouse and touches, uneven frame times
        { "bot, whole level", true, false, false },
        { "scripted drags, clicks and pauses", false, true, false },
        { "bot at an uneven frame time", true, false, true },
        { "scripted at an uneven frame time", false, true, true },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void ARecordedRunReplaysToTheSameReport(string name, bool bot, bool scripted, bool uneven)
    {
        using var runs = new ReplayRuns();
        var file = runs.PathOf("run.osr");
        string[] args = ["--headless", "--level", "01A", "--seed", "4", "--record", file];
        if (bot) args = [.. args, "--autoplay"];
        // A script is needed to act or to set an uneven pace; the bot at an even pace gets null
        // and runs without one. For the bot 20,000 frames is only a ceiling, since its battle must
        // settle by itself, while 3000 frames are five of the script's 600-frame cycles.
        ScriptedPlayer? script = scripted || uneven
            ? new ScriptedPlayer(bot ? 20_000 : 3000, uneven ? ScriptedPlayer.Uneven() : _ => 1f / 60f, act: scripted)
            : null;

        var recorded = runs.Run(args, script);
        Assert.True(recorded.Code == 0, $"{name}: {recorded.Errors}");
        Assert.True(File.Exists(file), name);

        var replayed = runs.Run(["--headless", "--replay", file]);
        Assert.True(replayed.Code == 0, $"{name}: {replayed.Errors}");
        Assert.Equal(recorded.Report!.ToJsonString(), replayed.Report!.ToJsonString());
        if (bot) Assert.Equal("settled", (string?)recorded.Report["outcome"]);
        else Assert.True((long)recorded.Report["frames"]! == 3000, name);
    }

    [Fact]
    public void AReplayStartsFromTheProgressItsRunStartedFromAndLeavesTheTestersSavesAlone()
    {
        using var runs = new ReplayRuns();
        // a first battle leaves coins and a result in the saves; the second starts from them
        Assert.Equal(0, runs.Run(["--headless", "--autoplay", "--level", "01A"]).Code);
        var file = runs.PathOf("second.osr");
        var recorded = runs.Run(["--headless", "--autoplay", "--level", "01B", "--record", file]);
        Assert.Equal(0, recorded.Code);
        // Snapshot taken between recording and replay, so a file the replay adds, removes or
        // rewrites shows up against the second snapshot.
        var before = Directory.GetFiles(runs.Saves).ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes);

        var replayed = runs.Run(["--headless", "--replay", file]);
        Assert.Equal(0, replayed.Code);
        Assert.Equal(recorded.Report!.ToJsonString(), replayed.Report!.ToJsonString());
        // A balance above this run's own award means coins were there at the start; without them
        // the matching reports would say nothing about carried progress.
        Assert.True((int)recorded.Report["coinsBalance"]! > (int)recorded.Report["coinsAwarded"]!, "the second run started with coins");
        var after = Directory.GetFiles(runs.Saves).ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes);
        Assert.Equal(before.Keys.Order(), after.Keys.Order());
        foreach (var (name, content) in before) Assert.Equal(content, after[name]);
    }

    [Fact]
    public void TheBotsRunThroughTheMenusReplaysWithItsPurchases()
    {
        using var runs = new ReplayRuns();
        var file = runs.PathOf("menus.osr");
        var recorded = runs.Run(["--headless", "--autoplay", "--max-levels", "3", "--record", file]);
        Assert.Equal(0, recorded.Code);
        Assert.Equal(3, recorded.Report!["runs"]!.AsArray().Count);
        Assert.NotEmpty(recorded.Report["purchases"]!.AsArray());
        // the stars stay the judged count when a video doubles the coins; the multiplier carries the doubling
        var settled = recorded.Report["runs"]!.AsArray().Where(r => (string?)r!["outcome"] == "settled").ToList();
        Assert.All(settled, r => Assert.InRange((int)r!["stars"]!, 1, 4));
        Assert.All(settled, r => Assert.Equal((int)r!["coinsCollected"]! * (int)r["coinMultiplier"]!, (int)r["coinsAwarded"]!));
        // Assert.All passes on an empty list, so this also proves that a settled run exists. It
        // needs one doubled run, such as 3 stars with a multiplier of 6: 10 coins collected then
        // award 60.
        Assert.Contains(settled, r => (int)r!["coinMultiplier"]! == 2 * (int)r["stars"]!);

        var replayed = runs.Run(["--headless", "--replay", file]);
        Assert.Equal(0, replayed.Code);
        Assert.Equal(recorded.Report.ToJsonString(), replayed.Report!.ToJsonString());
    }
}
