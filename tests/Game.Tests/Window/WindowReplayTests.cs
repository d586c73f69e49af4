/*
 * Records an autoplayed run to a file in one mode, replays that file in the other, and requires
 * equal reports, first window to headless and then the reverse.
 */
using OrbitSiege.Game.Tests.Replays;

namespace OrbitSiege.Game.Tests.Window;

/// <summary>A run in the real window, whose frame times vary as the machine draws, replays headless to the same report, and back.</summary>
[Collection(OneWindow.Name)]
public class WindowReplayTests
{
    [WindowFact]
    public void AWindowRunReplaysHeadlessAndAHeadlessRunReplaysInTheWindow()
    {
        using var runs = new ReplayRuns();
        var windowed = runs.PathOf("window.osr");
        var recorded = runs.Run(["--autoplay", "--level", "01A", "--seed", "6", "--max-seconds", "6", "--record", windowed]);
        // The exit code is checked first, so a failed run shows its error output instead of
        // failing later on a null Report.
        Assert.True(recorded.Code == 0, recorded.Errors);
        var replayed = runs.Run(["--headless", "--replay", windowed]);
        Assert.True(replayed.Code == 0, replayed.Errors);
        // Comparing serialized text makes key order and number formatting count too, not only the
        // values.
        Assert.Equal(recorded.Report!.ToJsonString(), replayed.Report!.ToJsonString());

        var headless = runs.PathOf("headless.osr");
        recorded = runs.Run(["--headless", "--autoplay", "--level", "01A", "--seed", "6", "--max-seconds", "5", "--record", headless]);
        Assert.True(recorded.Code == 0, recorded.Errors);
        replayed = runs.Run(["--replay", headless]);
        Assert.True(replayed.Code == 0, replayed.Errors);
        Assert.Equal(recorded.Report!.ToJsonString(), replayed.Report!.ToJsonString());
    }
}
