/*
 * Checks that a change touching several save files happens as a whole, both for listeners and on
 * disk. BuyGunLevel and HandUpResult change the wallet together with the gun or level file; event
 * handlers read the files back to show that they were complete before anyone was told. The journal
 * tests plant a journal next to the files and restart: a valid one is carried out and removed, any
 * of the bad ones is moved aside with the save files left alone.
 */
using OrbitSiege.Game.Battle;
using OrbitSiege.Game.Data;
using OrbitSiege.Game.Progression;

namespace OrbitSiege.Game.Tests.Progression;

/// <summary>Purchases and settlements as single changes of the save store, and the journal that makes them so on the disk.</summary>
public class StoreTransactionTests
{
    const string Wallet = PlayerManager.playerDataStoreKey;
    const string Guns = PlayerManager.gunLvDataListStoreKey;
    const string Levels = PlayerManager.levelDataListStoreKey;
    const string Journal = JsonSaveUtils.JournalName;

    /// <summary>
    /// Removes whitespace so that comparisons do not depend on indentation. It would also take
    /// spaces out of string values, which the ids compared here do not have.
    /// </summary>
    static string Flat(string json) => json.Replace(" ", "").Replace("\n", "").Replace("\r", "");

    /// <summary>
    /// Below level 1 the price is unlockCost; from level 1 on it is upGradeCostBase times
    /// upGradeCostParam to the power of the level, rounded up: 150 * 1.6 = 240 at level 1, and 150
    /// * 1.6^3 = 614.4, so 615, at level 3. A locked challenge gun still reports its cost of 800,
    /// so callers must look at the step and not at the price alone.
    /// </summary>
    [Theory]
    [InlineData("Gun_A", 0, GunStep.Unlock, 800)]
    [InlineData("Gun_A", 1, GunStep.Upgrade, 240)]
    [InlineData("Gun_A", 3, GunStep.Upgrade, 615)]
    [InlineData(GameData.ChallengeGunId, 0, GunStep.NotForSale, 800)]
    [InlineData(GameData.ChallengeGunId, 1, GunStep.Upgrade, 240)]
    public void TheCoinButtonUnlocksBelowLevelOneUpgradesAboveAndNeverSellsTheLockedChallengeGun(string id, int lv, GunStep step, int cost)
    {
        var gun = new GunDataSO { id = id, unlockCost = 800, upGradeCostBase = 150, upGradeCostParam = 1.6f };
        Assert.Equal(new GunOffer(step, cost), gun.OfferAt(lv));
    }

    /// <summary>A returning player with <paramref name="coins"/> coins and only the first level open.</summary>
    static PlayerManager Returning(StoreRig rig, int coins)
    {
        rig.Write(Wallet, $$"""{"coin":{{coins}}}""");
        rig.Write(Levels, """{"levelChallengeDatalist":[{"variantID":"01A","levelDifficulty":0,"isUnlock":true}]}""");
        // Restart replaces the world, so handlers must be added after this returns or they stay on
        // the old one.
        return rig.Restart();
    }

    [Fact]
    public void APurchaseTakesThePriceAndRaisesTheLevelInOneChangeAndSaysWhenItCannot()
    {
        using var rig = new StoreRig();
        // One coin short of the shotgun's price of 800, so the single coin added later makes the
        // purchase possible and leaves exactly 0.
        var s = Returning(rig, 799);
        var shotgun = s.GetGunDataSoByID("Shotgun_2201")!;
        var challenge = s.GetGunDataSoByID(GameData.ChallengeGunId)!;
        var heard = new List<string>();
        // listeners hear of the change once both files hold it
        PlayerManager.OnCoinChange += () => heard.Add("coins " + Flat(rig.Read(Wallet)) + " " + rig.Exists(Guns));
        PlayerManager.OnUpgradeGun += id => heard.Add("gun " + id + " " + Flat(rig.Read(Guns)).Contains("\"Shotgun_2201\",\"lv\":1"));

        Assert.Equal(GunPurchase.NotEnoughCoins, s.BuyGunLevel(shotgun));
        Assert.Equal(GunPurchase.NotForSale, s.BuyGunLevel(challenge));
        Assert.Equal((799, 0, 0), (s.GetCoin(), s.GetGunLv("Shotgun_2201"), s.GetGunLv(GameData.ChallengeGunId)));
        // A refused purchase leaves no trace: no gun file, no event, and the balance stays at 799.
        Assert.False(rig.Exists(Guns));
        Assert.Empty(heard);

        s.AddCoin(1);
        // AddCoin raised a coin event of its own, at a time when there was no gun file; it is
        // dropped so that the list holds the purchase alone.
        heard.Clear();
        Assert.Equal(GunPurchase.Bought, s.BuyGunLevel(shotgun));
        Assert.Equal((0, 1), (s.GetCoin(), s.GetGunLv("Shotgun_2201")));
        // The coin event comes first, and the gun file already exists by then, so no listener can
        // see the price paid without the gun.
        Assert.Equal(["coins {\"coin\":0} True", "gun Shotgun_2201 True"], heard);
        // The journal lives no longer than the change; one left behind would be carried out again
        // at the next start.
        Assert.False(rig.Exists(Journal));
        var again = rig.Restart();
        Assert.Equal((0, 1), (again.GetCoin(), again.GetGunLv("Shotgun_2201")));
    }

    [Fact]
    public void ASettlementBanksTheCoinsTheResultAndTheUnlocksInOneChange()
    {
        using var rig = new StoreRig();
        var s = Returning(rig, 100);
        var seen = new List<string>();
        // Looks for the unlocked 01B record in the level file at the moment the coins are
        // announced, which ties the unlock to the same change as the money.
        PlayerManager.OnCoinChange += () => seen.Add(Flat(rig.Read(Wallet)) + " " + Flat(rig.Read(Levels)).Contains("\"variantID\":\"01B\",\"levelDifficulty\":0,\"levelResult\":{\"levelClean\":false,\"noWounded\":false,\"withinTime\":false,\"healthLeft\":false},\"isUnlock\":true"));

        int awarded = s.HandUpResult("01A", Difficulty.Normal, new LevelResultJudge(true, true, true, false), 300);

        Assert.Equal(300, awarded);
        Assert.Equal(["{\"coin\":400} True"], seen);
        Assert.False(rig.Exists(Journal));
        var again = rig.Restart();
        Assert.Equal(400, again.GetCoin());
        // Three of the four flags were true, so three stars. A clean Normal result opens Hard on
        // the same level and Normal on the next one, 01B.
        Assert.Equal(3, again.GetLevelChallenge("01A", Difficulty.Normal).levelResult.GetStarCount());
        Assert.True(again.GetLevelUnlock("01A", Difficulty.Hard));
        Assert.True(again.GetLevelUnlock("01B", Difficulty.Normal));
    }

    [Fact]
    public void AJournalLeftByACrashIsFinishedAtTheNextStartAndAFreshStartWritesNothing()
    {
        using var rig = new StoreRig();
        rig.Write(Wallet, """{"coin":900}""");
        rig.Write(Guns, """{"lvList":[{"id":"MachineGun_1201","lv":1,"isAdCoolDown":false}],"curGunId":"MachineGun_1201"}""");
        rig.Write(Levels, """{"levelChallengeDatalist":[{"variantID":"01A","levelDifficulty":0,"isUnlock":true}]}""");
        // the crash came after the journal and the wallet, before the gun file
        rig.Write(Wallet, """{"coin":100}""");
        rig.Write(Journal, """
            {"files":[
              {"name":"PlayerData.json","text":"{\"coin\":100}"},
              {"name":"GunSaveData.json","text":"{\"lvList\":[{\"id\":\"MachineGun_1201\",\"lv\":1,\"isAdCoolDown\":false},{\"id\":\"Shotgun_2201\",\"lv\":1,\"isAdCoolDown\":false}],\"curGunId\":\"MachineGun_1201\"}"}
            ]}
            """);

        // Finishing the journal writes the full text of both files. The wallet already holds 100
        // and just gets the same text again, so the price is not taken twice; the gun file gains
        // the shotgun that was paid for.
        var s = rig.Restart();

        Assert.Equal((100, 1), (s.GetCoin(), s.GetGunLv("Shotgun_2201")));
        Assert.False(rig.Exists(Journal));
        Assert.Contains("\"Shotgun_2201\"", rig.Read(Guns));
        Assert.Empty(rig.Corrupt());
        Assert.False(s.isFirstCome);

        // The other half of the rule: with no journal and no saves, two starts in a row must not
        // even create the folder.
        using var fresh = new StoreRig();
        fresh.Restart();
        Assert.False(Directory.Exists(fresh.Folder), "a fresh start wrote something");
    }

    /// <summary>
    /// The complete rows each break one rule: the list must not be empty, a name must be a plain
    /// file name that belongs to the store, no name may appear twice, and each text must itself be
    /// whole JSON. In the last row the journal parses and its inner text does not, so the texts
    /// have to be checked before any file is replaced.
    /// </summary>
    public static TheoryData<string> BadJournals => new()
    {
        // cut short: never renamed into place whole, so never the store's own
        """{"files":[{"name":"PlayerData.json","text":"{\"coin\":5}"}""",
        """{"files":[]}""",
        """{"files":[{"name":"../PlayerData.json","text":"{\"coin\":5}"}]}""",
        """{"files":[{"name":"sub/PlayerData.json","text":"{\"coin\":5}"}]}""",
        """{"files":[{"name":"notes.txt","text":"{\"coin\":5}"}]}""",
        """{"files":[{"name":"PlayerData.json","text":"{\"coin\":5}"},{"name":"PlayerData.json","text":"{\"coin\":6}"}]}""",
        """{"files":[{"name":"PlayerData.json","text":"{\"coin\":"}]}""",
    };

    [Theory]
    [MemberData(nameof(BadJournals))]
    public void AJournalThatIsNotWholeOrReachesOutsideTheFolderIsSetAsideAndTheFilesStayAsTheyWere(string journal)
    {
        using var rig = new StoreRig();
        // The subfolder exists so that a write into it could succeed; its absence would hide a
        // journal name that was wrongly accepted.
        Directory.CreateDirectory(Path.Combine(rig.Folder, "sub"));
        rig.Write(Wallet, """{"coin":900}""");
        rig.Write(Levels, """{"levelChallengeDatalist":[{"variantID":"01A","levelDifficulty":0,"isUnlock":true}]}""");
        rig.Write(Journal, journal);

        var s = rig.Restart();

        Assert.Equal(900, s.GetCoin());
        // Compared as raw text: the wallet is not even rewritten in the store's own layout.
        Assert.Equal("""{"coin":900}""", rig.Read(Wallet));
        Assert.False(rig.Exists(Journal));
        Assert.Single(Directory.GetFiles(rig.Folder, Journal + ".corrupt-*"));
        // The parent is the shared temporary folder, where a file of that name may exist for other
        // reasons, so the check fails only if it holds the planted 5 coins.
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(rig.Folder)!, Wallet)) && File.ReadAllText(Path.Combine(Path.GetDirectoryName(rig.Folder)!, Wallet)).Contains("\"coin\":5"));
        Assert.False(File.Exists(Path.Combine(rig.Folder, "sub", Wallet)));
        Assert.False(File.Exists(Path.Combine(rig.Folder, "notes.txt")));
    }

    [LinuxToolFact("/usr/bin/mkfifo")]
    public void APipeOrAFolderWhereTheJournalGoesIsSetAsideUnopenedAndTheFilesStayAsTheyWere()
    {
        foreach (bool pipe in new[] { true, false })
        {
            using var rig = new StoreRig();
            Returning(rig, 900);
            if (pipe)
            {
                using var mk = System.Diagnostics.Process.Start("/usr/bin/mkfifo", [rig.PathOf(Journal)])!;
                Assert.True(mk.WaitForExit(10_000) && mk.ExitCode == 0);
            }
            else Directory.CreateDirectory(rig.PathOf(Journal));

            // opening the pipe would wait for a writer for ever (real time: the start runs on a thread of its own)
            var restart = Task.Run(rig.Restart);
            // The time limit turns a start that hangs on the pipe into a failed test.
            Assert.True(restart.Wait(TimeSpan.FromSeconds(30)), "the start opened what stands where the journal goes");
            var s = restart.Result;

            Assert.Equal(900, s.GetCoin());
            // Both checks are needed, since File.Exists is false for a folder and Directory.Exists
            // is false for a pipe.
            Assert.False(Directory.Exists(rig.PathOf(Journal)) || rig.Exists(Journal));
            Assert.Single(Directory.GetFileSystemEntries(rig.Folder, Journal + ".corrupt-*"));
            // 900 coins do not cover this gun, so the answer shows that the store still judges
            // purchases normally; the added coin then shows that saving works, 901 after another
            // start.
            Assert.Equal(GunPurchase.NotEnoughCoins, s.BuyGunLevel(s.GetGunDataSoByID("MachineGun_1301")!));
            s.AddCoin(1);
            Assert.Equal(901, rig.Restart().GetCoin());
        }
    }
}
