using System.Text.Json.Nodes;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Hosting;
using OrbitSiege.Engine.UI;

namespace OrbitSiege.Game.Tests.Cli;

/// <summary>The report tells what happened: errors logged during the frame loop are counted, and a broken loop is "crashed".</summary>
public class ReportTruthTests
{
    /// <summary>Plain 1/60 s frames; at one frame it logs an error line, or throws.</summary>
    sealed class Frames(int at, bool crash) : IFrameSource
    {
        int n;
        public bool NextFrame(GameWorld world, out float delta)
        {
            delta = 1f / 60f;
            if (++n == at)
            {
                if (crash) throw new InvalidOperationException("boom in the frame loop");
                Log.Error("something went wrong in frame " + n);
            }
            return n < 600;
        }
    }

    [Theory]
    [InlineData(false, 0, "timeout", 1)]
    [InlineData(true, 1, "crashed", 1)]
    public void ErrorsInTheLoopAreCountedAndABrokenLoopSaysSo(bool crash, int code, string outcome, int errors)
    {
        using var folder = new CliFolder();
        string path = Path.Combine(folder.Root, "r.json");
        var options = Options.Parse(["--headless", "--level", "01A", "--seed", "5", "--max-seconds", "3", "--report", path]);

        Assert.Equal(code, GameLauncher.RunScripted(options, new Frames(at: 30, crash)));

        var report = JsonNode.Parse(File.ReadAllText(path))!;
        Assert.Equal(outcome, (string?)report["outcome"]);
        Assert.Equal(errors, (int)report["errorsLogged"]!);
        Assert.Equal(5, (int)report["seed"]!);
    }
}
