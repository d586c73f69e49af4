/*
 * Plays the same level, seed and time limit twice, windowed then headless, and compares the timing
 * keys in the JSON report each run leaves.
 */
using System.Text.Json.Nodes;
using OrbitSiege.Game.Tests.Replays;
using OrbitSiege.Engine.UI;

namespace OrbitSiege.Game.Tests.Window;

/// <summary>A window run's report says how fast it drew; a headless one leaves those keys empty.</summary>
[Collection(OneWindow.Name)]
public class WindowReportTests
{
    [WindowFact]
    public void AWindowRunReportsItsFrameRateAndDrawingTimeAndAHeadlessRunDoesNot()
    {
        using var runs = new ReplayRuns();
        var windowed = runs.Run(["--autoplay", "--level", "01A", "--seed", "3", "--max-seconds", "3"]);
        // Checked before the report is read, so a failed run shows its own error output.
        Assert.True(windowed.Code == 0, windowed.Errors);
        var report = JsonNode.Parse(File.ReadAllText(windowed.ReportPath))!.AsObject();
        // The wide range accepts slow and fast machines alike.
        Assert.InRange(report["fps"]!.GetValue<double>(), 1, 1000);
        double p50 = report["drawMs"]!["p50"]!.GetValue<double>(), p95 = report["drawMs"]!["p95"]!.GetValue<double>();
        Assert.True(p50 > 0 && p95 >= p50, $"drawMs {p50} / {p95}");

        var headless = runs.Run(["--headless", "--autoplay", "--level", "01A", "--seed", "3", "--max-seconds", "3"]);
        Assert.True(headless.Code == 0, headless.Errors);
        report = JsonNode.Parse(File.ReadAllText(headless.ReportPath))!.AsObject();
        // The indexer gives null for an absent key and for a JSON null, so either passes.
        Assert.Null(report["fps"]);
        Assert.Null(report["drawMs"]);
    }
}
