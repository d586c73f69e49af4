/*
 * Drives PlayerManager as a save store on a real temporary folder: changes go in through its
 * methods and are checked through its getters, its events and the text of the JSON files. Most
 * tests use a StoreRig, whose store has already loaded when the constructor returns. Files planted
 * after that take effect at Restart, which disposes the world and loads the same folder again. The
 * events are static on PlayerManager but belong to a world, so a handler has to be added after the
 * world that should raise it exists.
 */
using System.Text.Json;
using OrbitSiege.Engine.Assets;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Hosting;
using OrbitSiege.Engine.UI;
using OrbitSiege.Game.Battle;
using OrbitSiege.Game.Data;
using OrbitSiege.Game.Progression;

namespace OrbitSiege.Game.Tests.Progression;

public class SaveStoreTests
{
    [Fact]
    public void AFreshInstallOwnsTheStarterGunIsAFirstVisitAndWritesNothingUntilTheFirstChange()
    {
        using var rig = new StoreRig();
        var s = rig.Store;
        Assert.Equal(0, s.GetCoin());
        Assert.Equal(GameData.StarterGunId, s.GetCurGunId());
        Assert.Equal(GameData.StarterGunId, s.CurrentGearGunData?.ID);
        Assert.Equal(1, s.GetGunLv());
        Assert.True(s.isFirstCome);
        Assert.False(s.IsAgreePolicy);
        var only = Assert.Single(s.ChallengeDataList.levelChallengeDatalist);
        Assert.Equal(("01A", Difficulty.Normal, true, 0), (only.variantID, only.levelDifficulty, only.isUnlock, only.levelResult.GetStarCount()));
        // The rig has run its frames by now, so loading is over; a folder here would mean that
        // merely starting the game leaves files behind.
        Assert.False(Directory.Exists(rig.Folder), "loading created the data folder");

        s.AddCoin(5);
        Assert.Equal(["PlayerData.json"], Directory.GetFiles(rig.Folder).Select(Path.GetFileName));
    }

    [Fact]
    public void TheFilesHoldTheirKeysInOrderWithDifficultiesAsIntegers()
    {
        using var rig = new StoreRig();
        var s = rig.Store;
        s.AddCoin(57);
        // This gun has no record yet, so the call appends one at level 1 after the starter gun;
        // the list order checked below depends on that.
        s.UpgradeGunLv("MachineGun_1301");
        s.SetLevelResult("01A", Difficulty.Normal, new LevelResultJudge(true, false, true, false));
        // No result is set for Hard, yet once this lookup returns the file must hold an empty,
        // locked record for it.
        s.GetLevelChallenge("01A", Difficulty.Hard);

        // Flattens JSON to one line while keeping the key order and ignoring whitespace. Strings
        // get quotes and numbers keep their raw text, so a difficulty saved by name would show as
        // 'Hard' instead of 1.
        static string Shape(JsonElement e) => e.ValueKind switch
        {
            JsonValueKind.Object => "{" + string.Join(",", e.EnumerateObject().Select(p => p.Name + ":" + Shape(p.Value))) + "}",
            JsonValueKind.Array => "[" + string.Join(",", e.EnumerateArray().Select(Shape)) + "]",
            JsonValueKind.Number => e.GetRawText(),
            JsonValueKind.String => "'" + e.GetString() + "'",
            _ => e.GetRawText(),
        };
        string Read(string f) => Shape(JsonDocument.Parse(rig.Read(f)).RootElement);

        Assert.Equal("{coin:57}", Read("PlayerData.json"));
        Assert.Equal("{lvList:[{id:'MachineGun_1201',lv:1,isAdCoolDown:false},{id:'MachineGun_1301',lv:1,isAdCoolDown:false}],curGunId:'MachineGun_1201'}",
            Read("GunSaveData.json"));
        Assert.Equal("{levelChallengeDatalist:[" +
            "{variantID:'01A',levelDifficulty:0,levelResult:{levelClean:true,noWounded:false,withinTime:true,healthLeft:false},isUnlock:true}," +
            "{variantID:'01A',levelDifficulty:1,levelResult:{levelClean:false,noWounded:false,withinTime:false,healthLeft:false},isUnlock:false}]}",
            Read("levelDataList.json"));
    }

    [Fact]
    public void FilesWrittenByAnotherVersionReadBackAndMissingKeysKeepTheirDefaults()
    {
        using var rig = new StoreRig();
        rig.Write("PlayerData.json", """{"coin":320,"futureField":[1,2]}""");
        rig.Write("GunSaveData.json", """{"lvList":[{"id":"MachineGun_1301","lv":4},{"id":"MachineGun_1201","lv":2,"isAdCoolDown":true}],"curGunId":"MachineGun_1301"}""");
        // The first record lacks levelResult, the second lacks isUnlock and three of the four
        // result flags; absent flags must read as false.
        rig.Write("levelDataList.json", """{"levelChallengeDatalist":[{"variantID":"01A","levelDifficulty":0,"isUnlock":true},{"variantID":"01A","levelDifficulty":1,"levelResult":{"levelClean":true}}]}""");
        // The rig's first store loaded an empty folder, so a new one is needed to read the planted
        // files.
        var s = rig.Restart();

        Assert.Empty(rig.Corrupt());
        Assert.Equal(320, s.GetCoin());
        Assert.Equal("MachineGun_1301", s.CurrentGearGunData?.ID);
        Assert.Equal(4, s.GetGunLv());
        Assert.Equal(2, s.GetGunLv("MachineGun_1201"));
        Assert.True(s.GetLevelUnlock("01A", Difficulty.Normal));
        Assert.False(s.GetLevelUnlock("01A", Difficulty.Hard));
        // One flag, levelClean, is present in the file, hence one star.
        Assert.Equal(1, s.GetLevelChallenge("01A", Difficulty.Hard).levelResult.GetStarCount());
        // None of the planted files has a key for the first visit; a player with such saved
        // progress counts as returning.
        Assert.False(s.isFirstCome);
    }

    [Fact]
    public void ProgressSurvivesARestartAndAReturningPlayerHasAgreedAtOnce()
    {
        using var rig = new StoreRig();
        rig.Store.AddCoin(228);
        rig.Store.UpgradeGunLv("MachineGun_1301");
        rig.Store.SetCurGunId(rig.Store.GetGunDataSoByID("MachineGun_1301")!);
        rig.Store.isFirstCome = false;

        int agreed = 0;
        // The agreement is raised while the new store loads, inside Restart. A handler added after
        // Restart would come too late, and one added before it would sit on the old world.
        rig.BeforeStore = w => PlayerManager.OnAgreePolicyEvent += () => agreed++;
        var s = rig.Restart();
        Assert.Equal(228, s.GetCoin());
        Assert.Equal("MachineGun_1301", s.CurrentGearGunData?.ID);
        Assert.Equal(1, s.GetGunLv());
        Assert.False(s.isFirstCome);
        Assert.True(s.IsAgreePolicy);
        Assert.Equal(1, agreed);
    }

    [Fact]
    public void EquippingTheEquippedGunWritesNothingAndRaisesNothing()
    {
        using var rig = new StoreRig();
        var s = rig.Store;
        var changes = new List<string>();
        PlayerManager.OnGunChange += changes.Add;
        s.SetCurGunId(s.GetGunDataSoByID(GameData.StarterGunId)!);
        Assert.Empty(changes);
        // A fresh folder has no gun file, so its absence proves that nothing was saved.
        Assert.False(rig.Exists("GunSaveData.json"));

        var other = s.GetGunDataSoByID("MachineGun_1301")!;
        s.SetCurGunId(other);
        Assert.Equal(["MachineGun_1301"], changes);
        Assert.Same(other, s.GetCurGearGunData());
        Assert.Contains("\"curGunId\": \"MachineGun_1301\"", rig.Read("GunSaveData.json"));
    }

    [Fact]
    public void UpgradingAGunWithoutARecordUnlocksItAtLevelOneAndEachUpgradeAddsOne()
    {
        using var rig = new StoreRig();
        var s = rig.Store;
        var upgrades = new List<string>();
        PlayerManager.OnUpgradeGun += upgrades.Add;
        Assert.Equal(0, s.GetGunLv("MachineGun_1301"));
        s.UpgradeGunLv("MachineGun_1301");
        Assert.Equal(1, s.GetGunLv("MachineGun_1301"));
        s.UpgradeGunLv("MachineGun_1301");
        Assert.Equal(2, s.GetGunLv("MachineGun_1301"));
        Assert.Equal(["MachineGun_1301", "MachineGun_1301"], upgrades);
        // UpgradeGunLv charges nothing and does not look at the wallet: both upgrades went through
        // with 0 coins. Paying is the job of BuyGunLevel.
        Assert.Equal(0, s.GetCoin());
        Assert.Equal(2, rig.Restart().GetGunLv("MachineGun_1301"));
    }

    [Fact]
    public void CallbacksWaitingForTheGunDataRunOnceInCallOrderAndALaterOneRunsAtOnce()
    {
        // Built by hand because StoreRig runs three frames itself, by which time the gun data
        // would be loaded and no callback would have to wait.
        using var world = StandardWorld.Create();
        var host = new HeadlessHost(world);
        TestData.Shipped.RegisterAssets(world.System<AssetLoader>());
        var s = new SceneObject(world, "PlayerManager").AddComponent<PlayerManager>();
        var calls = new List<int>();
        s.LoadGunDataSoList(() => calls.Add(1));
        s.LoadGunDataSoList(() => calls.Add(2));
        s.LoadGunDataSoList(() => calls.Add(3));
        Assert.Empty(calls);
        Assert.Empty(s.GetGunDataSoList());
        host.RunFrames(3);
        Assert.Equal([1, 2, 3], calls);
        Assert.Equal(TestData.Shipped.Guns.Select(g => g.ID), s.GetGunDataSoList().Select(g => g.ID));
        // The data is there by now, so the callback runs inside the call, with no frame in
        // between.
        s.LoadGunDataSoList(() => calls.Add(4));
        Assert.Equal([1, 2, 3, 4], calls);
    }

    /// <summary>
    /// The wallet stays within 0 and int.MaxValue: 10 - 30 stops at 0 instead of -20, and
    /// int.MaxValue - 5 + 100 stops at the top, where plain int addition would wrap to a negative
    /// number.
    /// </summary>
    [Theory]
    [InlineData(100, -30, 70)]
    [InlineData(10, -30, 0)]
    [InlineData(int.MaxValue - 5, 100, int.MaxValue)]
    public void AddingCoinsWritesTheWalletAndRaisesTheEventAndTheWalletNeverLeavesItsRange(int start, int add, int expected)
    {
        using var rig = new StoreRig();
        rig.Write("PlayerData.json", $"{{\"coin\":{start}}}");
        rig.Write("levelDataList.json", """{"levelChallengeDatalist":[{"variantID":"01A","levelDifficulty":0,"isUnlock":true}]}""");
        var s = rig.Restart();
        int raised = 0;
        PlayerManager.OnCoinChange += () => raised++;
        s.AddCoin(add);
        Assert.Equal(expected, s.GetCoin());
        // One call raises one event, also when the sum is cut at either end of the range.
        Assert.Equal(1, raised);
        Assert.Equal(expected, rig.Restart().GetCoin());
    }

    [Fact]
    public void SomeGunCanBeUpgradedWhenTheWalletHoldsExactlyTheCheapestPendingCost()
    {
        using var rig = new StoreRig();
        var s = rig.Store;
        // the locked challenge gun costs 0 to "unlock" but is never for sale
        int cheapest = s.GetGunDataSoList().Where(g => g.ID != GameData.ChallengeGunId).Min(g => g.GetUpgradeCost(s.GetGunLv(g.ID)));
        // With a cost of 0 the next line would add -1 coins and the two checks around the boundary
        // would prove nothing.
        Assert.True(cheapest > 0);
        s.AddCoin(cheapest - 1);
        Assert.False(s.HasGunCanUpgrade());
        s.AddCoin(1);
        Assert.True(s.HasGunCanUpgrade());
        Assert.True(s.HasCoin(cheapest));
        Assert.False(s.HasCoin(cheapest + 1));
    }

    [Fact]
    public void TwoWorldsSideBySideNeverHearEachOthersStoreEvents()
    {
        using var a = new StoreRig();
        int heardA = 0;
        // Handlers go to the world built last at the time of subscribing, so this one must be
        // added before b exists.
        PlayerManager.OnCoinChange += () => heardA++;
        using var b = new StoreRig();
        int heardB = 0;
        PlayerManager.OnCoinChange += () => heardB++;

        // World b is the newer one here, so this shows that an event goes to the handlers of the
        // store's own world and not to those of the latest world.
        a.Store.AddCoin(1);
        Assert.Equal((1, 0), (heardA, heardB));
        b.Store.AddCoin(1);
        Assert.Equal((1, 1), (heardA, heardB));
        Assert.NotSame(a.Store, b.Store);
    }

    [Fact]
    public void EndingTheFirstVisitIsRememberedAtTheNextStart()
    {
        using var rig = new StoreRig();
        Assert.True(rig.Store.isFirstCome);
        rig.Store.isFirstCome = false;
        // Setting the flag saves at once, through the level file; that is how the next start can
        // tell a returning player.
        Assert.True(rig.Exists("levelDataList.json"));
        var s = rig.Restart();
        Assert.False(s.isFirstCome);
        Assert.True(s.GetLevelUnlock("01A", Difficulty.Normal));
    }

    [Fact]
    public void WithoutAFolderNothingIsReadOrWritten()
    {
        // SaveFolder gets no path on this world, so Saves.Folder stays null and the changes live
        // in memory alone.
        using var world = StandardWorld.Create();
        var host = new HeadlessHost(world);
        var s = new SceneObject(world, "PlayerManager").AddComponent<PlayerManager>();
        s.AddCoin(10);
        s.isFirstCome = false;
        Assert.Equal(10, s.GetCoin());
        Assert.Null(s.Saves.Folder);
    }
}
