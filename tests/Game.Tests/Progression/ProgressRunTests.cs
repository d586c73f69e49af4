/*
 * Plays whole headless games through GameLauncher.Run and checks what one run leaves for the next.
 * Run keeps the saves in a "saves" subfolder and writes a JSON report beside it, so calls given
 * the same folder continue one career while each needs its own report name. After the games a
 * StoreRig opens the same subfolder, and the stored coins and unlocks are compared with the
 * figures in the reports.
 */
using System.Text.Json.Nodes;
using OrbitSiege.Engine.UI;
using OrbitSiege.Game.Data;

namespace OrbitSiege.Game.Tests.Progression;

/// <summary>Whole headless runs of the game on one data folder, as a player (or a tester) would start them one after the other.</summary>
public class ProgressRunTests
{
    static JsonObject Run(string folder, string report, params string[] args)
    {
        string path = Path.Combine(folder, report);
        // The caller's arguments come last; without a level among them, the game has to choose one
        // from the saved progress.
        var options = Options.Parse(["--headless", "--autoplay", "--data-dir", Path.Combine(folder, "saves"), "--report", path, .. args]);
        Assert.Equal(0, GameLauncher.Run(options));
        return JsonNode.Parse(File.ReadAllText(path))!.AsObject();
    }

    [Fact]
    public void TwoRunsOfALevelBankTheirCoinsAndItsResultOpensTheNextDifficulty()
    {
        var dir = Directory.CreateTempSubdirectory("orbit-progress-").FullName;
        try
        {
            var a = Run(dir, "a.json", "--level", "01A", "--difficulty", "Normal", "--seed", "1");
            var b = Run(dir, "b.json", "--level", "01A", "--difficulty", "Normal", "--seed", "1");
            Assert.Equal(("settled", "settled"), ((string?)a["outcome"], (string?)b["outcome"]));
            int awardedA = (int)a["coinsAwarded"]!, awardedB = (int)b["coinsAwarded"]!;
            Assert.True(awardedA > 0);
            Assert.Equal(awardedA, (int)a["coinsBalance"]!);
            // The second balance includes the first award, which shows that run b loaded the
            // wallet run a saved instead of starting from zero.
            Assert.Equal(awardedA + awardedB, (int)b["coinsBalance"]!);
            Assert.Equal((int)a["coinsCollected"]! * (int)a["coinMultiplier"]!, awardedA);
            Assert.InRange((int)a["stars"]!, 1, 4);

            // Opened only after both games have ended, so it reads what they left on the disk.
            using var rig = new StoreRig(Path.Combine(dir, "saves"));
            var s = rig.Store;
            Assert.False(s.isFirstCome);
            Assert.Equal(awardedA + awardedB, s.GetCoin());
            Assert.True(s.GetLevelChallenge("01A", Difficulty.Normal).levelResult.levelClean);
            Assert.True(s.GetLevelUnlock("01A", Difficulty.Hard));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void AFirstRunOnAnEmptyFolderPlaysTheRookieLevelAndTheNextRunPlaysTheNextLevelUnlocked()
    {
        var dir = Directory.CreateTempSubdirectory("orbit-progress-").FullName;
        try
        {
            var first = Run(dir, "a.json");
            Assert.Equal("settled", (string?)first["outcome"]);
            Assert.Equal(TestData.Shipped.RookieWaves.WaveDataList.Count, (int)first["wavesTotal"]!);
            Assert.Equal((int)first["coinsAwarded"]!, (int)first["coinsBalance"]!);
            // The rig is disposed before the second run starts, so the two do not hold the save
            // folder together.
            using (var rig = new StoreRig(Path.Combine(dir, "saves")))
            {
                Assert.False(rig.Store.isFirstCome);
                Assert.Equal(("01A", Difficulty.Hard), rig.Store.GetNextLevelToPlay());
            }

            var second = Run(dir, "b.json");
            // No level was passed, so 01A on Hard can only come from the saved progress, matching
            // GetNextLevelToPlay above.
            Assert.Equal(("settled", "01A", "Hard"), ((string?)second["outcome"], (string?)second["level"], (string?)second["difficulty"]));
            Assert.Equal(TestData.Shipped.RegularWaves.WaveDataList.Count, (int)second["wavesTotal"]!);
            Assert.Equal((int)first["coinsBalance"]! + (int)second["coinsAwarded"]!, (int)second["coinsBalance"]!);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
