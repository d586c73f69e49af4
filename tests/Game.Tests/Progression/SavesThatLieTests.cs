/*
 * Plants damaged or contradictory saves in a folder first and then builds a StoreRig on it, so
 * that the very first load meets them. Two outcomes are told apart: a wallet that cannot be
 * accepted is renamed to a .corrupt- entry and the store starts from 0 coins, while level and gun
 * files that parse but contradict themselves are put right in the loaded data and not moved aside.
 */
using System.Diagnostics;
using OrbitSiege.Game.Battle;
using OrbitSiege.Game.Data;
using OrbitSiege.Game.Progression;

namespace OrbitSiege.Game.Tests.Progression;

/// <summary>Saves that say two things, or that are not files at all: set aside once or put right at load, never a
/// blocked start, a hidden record or a level that overflows the stats.</summary>
public class SavesThatLieTests
{
    /// <summary>
    /// The path must still be free, since mkfifo refuses an existing one. The wait is bounded so
    /// that a stuck tool fails the test instead of hanging it.
    /// </summary>
    static void MakeFifo(string path)
    {
        using var p = Process.Start("mkfifo", [path])!;
        Assert.True(p.WaitForExit(10_000) && p.ExitCode == 0, "mkfifo failed");
    }

    /// <summary>
    /// The link leads to a readable wallet of 42 coins, so following it would show up as a wrong
    /// balance. The large file is valid JSON padded with 5 &lt;&lt; 20 = 5,242,880 spaces, so its
    /// size is the one thing against it.
    /// </summary>
    public static TheoryData<string, Action<string>> NotSaves => new()
    {
        { "a key twice", f => File.WriteAllText(f, "{\"coin\":5,\"coin\":999999}") },
        { "a folder", f => Directory.CreateDirectory(f) },
        { "a link", f => File.CreateSymbolicLink(f, Path.Combine(Path.GetDirectoryName(f)!, "elsewhere.json")) },
        { "a pipe", MakeFifo },
        { "far too large", f => File.WriteAllText(f, "{\"coin\":7" + new string(' ', 5 << 20) + "}") },
    };

    [Theory]
    [MemberData(nameof(NotSaves))]
    public void AWalletThatIsNotASaveIsSetAsideOnceAndTheNextWriteWorks(string what, Action<string> plant)
    {
        if (!OperatingSystem.IsLinux()) return;
        string folder = StoreRig.NewFolder();
        Directory.CreateDirectory(folder);
        string outside = Path.Combine(folder, "elsewhere.json");
        File.WriteAllText(outside, "{\"coin\":42}");
        plant(Path.Combine(folder, PlayerManager.playerDataStoreKey));

        using var rig = new StoreRig(folder);
        Assert.Equal(0, rig.Store.GetCoin());
        rig.Store.AddCoin(10);
        // The write after loading must replace what stands at the wallet's name and not go through
        // the link into the file it points to.
        Assert.Equal("{\"coin\":42}", File.ReadAllText(outside));
        // Counts entries of any kind, because a planted folder is moved aside as a folder. A
        // second entry would mean that the later write set something aside again.
        Assert.Single(Directory.GetFileSystemEntries(folder, PlayerManager.playerDataStoreKey + ".corrupt-*"));
        // An empty queue shows that AddCoin reached the disk and is not waiting for a retry.
        Assert.True(rig.Store.Saves.PendingWrites.Count == 0, what);
        Assert.Equal(10, rig.Restart().GetCoin());
    }

    [Fact]
    public void TwoRecordsOfOneLevelAreMergedKeepingTheBestAndAnOverflowingGunLevelIsClamped()
    {
        string folder = StoreRig.NewFolder();
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, PlayerManager.levelDataListStoreKey), """
            {"levelChallengeDatalist":[
              {"variantID":"01A","levelDifficulty":0,"levelResult":{"levelClean":true,"noWounded":false,"withinTime":false,"healthLeft":false},"isUnlock":true},
              {"variantID":"01A","levelDifficulty":1,"levelResult":{"levelClean":false,"noWounded":false,"withinTime":false,"healthLeft":false},"isUnlock":false},
              {"variantID":"01A","levelDifficulty":1,"levelResult":{"levelClean":true,"noWounded":true,"withinTime":false,"healthLeft":true},"isUnlock":true}
            ]}
            """);
        File.WriteAllText(Path.Combine(folder, PlayerManager.gunLvDataListStoreKey), """
            {"lvList":[{"id":"MachineGun_1201","lv":2147483647},{"id":"Shotgun_2201","lv":2},{"id":"Shotgun_2201","lv":5}],"curGunId":"MachineGun_1201"}
            """);
        using var rig = new StoreRig(folder);
        var store = rig.Store;

        // The first Hard record is locked and has no stars, so a lookup that stopped at the first
        // match would hide the unlocked one behind it.
        Assert.True(store.GetLevelUnlock("01A", Difficulty.Hard));
        var hard = store.GetLevelChallenge("01A", Difficulty.Hard).levelResult;
        Assert.Equal((true, true, false, true), (hard.levelClean, hard.noWounded, hard.withinTime, hard.healthLeft));
        // int.MaxValue in the file comes down to the cap of 100,000; of the two Shotgun_2201
        // records, 2 and 5, the higher level wins.
        Assert.Equal(100_000, store.GetGunLv("MachineGun_1201"));
        Assert.Equal(5, store.GetGunLv("Shotgun_2201"));
        Assert.Empty(rig.Corrupt());
    }
}
