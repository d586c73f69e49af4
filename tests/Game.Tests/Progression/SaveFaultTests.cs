/*
 * Puts the save store through damaged files, unknown records, folders that cannot be written and
 * processes killed in mid-save, and checks which progress survives. The in-process tests write
 * save files into a StoreRig's folder, call Restart to get a store that has loaded them, change
 * something, and restart again to see what reached the disk. The two kill tests start this test
 * assembly as a child process running SaveChild, wait for its first line of output, kill it after
 * a short random delay and examine the folder it leaves. Their folder carries over from round to
 * round, so each child continues from the state the previous kill left.
 */
using System.Diagnostics;
using Xunit.Abstractions;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.UI;
using OrbitSiege.Game.Battle;
using OrbitSiege.Game.Data;
using OrbitSiege.Game.Progression;
using OrbitSiege.Game.Services.Desktop;

namespace OrbitSiege.Game.Tests.Progression;

public class SaveFaultTests(ITestOutputHelper output)
{
    const string Wallet = PlayerManager.playerDataStoreKey;
    const string Guns = PlayerManager.gunLvDataListStoreKey;
    const string Levels = PlayerManager.levelDataListStoreKey;

    /// <summary>
    /// The three good files hold values a fresh store would not have, so a kept file can be told
    /// from a reset one: 640 coins instead of 0, and a level 2 shotgun in hand instead of the
    /// starter gun at level 1.
    /// </summary>
    const string GoodWallet = """{"coin":640}""";
    const string GoodGuns = """{"lvList":[{"id":"MachineGun_1201","lv":3,"isAdCoolDown":false},{"id":"Shotgun_2201","lv":2,"isAdCoolDown":false}],"curGunId":"Shotgun_2201"}""";
    /// <summary>
    /// Difficulty 0 is Normal and 1 is Hard: 01A is won on Normal with three of the four goals met,
    /// and Hard is open but not yet won.
    /// </summary>
    const string GoodLevels = """{"levelChallengeDatalist":[{"variantID":"01A","levelDifficulty":0,"levelResult":{"levelClean":true,"noWounded":false,"withinTime":true,"healthLeft":true},"isUnlock":true},{"variantID":"01A","levelDifficulty":1,"levelResult":{"levelClean":false,"noWounded":false,"withinTime":false,"healthLeft":false},"isUnlock":true}]}""";

    /// <summary>
    /// The files are written after the rig has been built, so a test must take its store from
    /// Restart to see them.
    /// </summary>
    static StoreRig Returning()
    {
        var rig = new StoreRig();
        rig.Write(Wallet, GoodWallet);
        rig.Write(Guns, GoodGuns);
        rig.Write(Levels, GoodLevels);
        return rig;
    }

    static void AssertWalletKept(PlayerManager s) => Assert.Equal(640, s.GetCoin());
    /// <summary>
    /// GetGunLv without an argument gives the level of the gun in hand, here the shotgun's 2; the
    /// machine gun's 3 is asked for by its id.
    /// </summary>
    static void AssertGunsKept(PlayerManager s) => Assert.Equal(("Shotgun_2201", 2, 3), (s.GetCurGunId(), s.GetGunLv(), s.GetGunLv("MachineGun_1201")));
    static void AssertLevelsKept(PlayerManager s)
    {
        Assert.False(s.isFirstCome);
        Assert.True(s.GetLevelUnlock("01A", Difficulty.Hard));
        // Three stars are the three true flags in GoodLevels: levelClean, withinTime and
        // healthLeft.
        Assert.Equal(3, s.GetLevelChallenge("01A", Difficulty.Normal).levelResult.GetStarCount());
    }

    /// <summary>
    /// Each row spoils one file. Some texts are not JSON at all (empty, cut short, plain words, NUL
    /// characters); others parse but break a rule of the data, such as a negative or fractional
    /// coin, a null record, a difficulty of 7 or a difficulty given by name. A new validation rule
    /// in the loader deserves a row here.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { Wallet, "" },
        { Wallet, """{"coin": 6""" },
        { Wallet, "coins: lots" },
        { Wallet, """{"coin":"many"}""" },
        { Wallet, """{"coin":-5}""" },
        { Wallet, """{"coin":1.5}""" },
        { Wallet, "null" },
        { Wallet, "[]" },
        { Guns, """{"lvList":[{"id":"MachineGun_1201","lv":3},""" },
        { Guns, """{"lvList":{"id":"MachineGun_1201"},"curGunId":"MachineGun_1201"}""" },
        { Guns, """{"lvList":[null],"curGunId":"MachineGun_1201"}""" },
        { Guns, """{"lvList":[{"id":"MachineGun_1201","lv":-1}],"curGunId":"MachineGun_1201"}""" },
        { Guns, """{"lvList":null}""" },
        { Levels, """{"levelChallengeDatalist":[{"variantID":"01A","levelDifficulty":7,"isUnlock":true}]}""" },
        { Levels, """{"levelChallengeDatalist":[{"variantID":"01A","levelDifficulty":"Hard","isUnlock":true}]}""" },
        { Levels, """{"levelChallengeDatalist":[{"variantID":"01A","levelDifficulty":0,"isUnlock":"yes"}]}""" },
        { Levels, """{"levelChallengeDatalist":[{"variantID":null,"levelDifficulty":0}]}""" },
        { Levels, "\u0000\u0000\u0000\u0000" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void ABadFileIsMovedAsideWithOneLogLineAndOnlyItStartsAfresh(string file, string text)
    {
        using var rig = Returning();
        // Only this file is replaced; the other two stay good, so the checks below can show that
        // the damage does not spread.
        rig.Write(file, text);
        var s = rig.Restart();

        var aside = Assert.Single(rig.Corrupt());
        // The name set aside is the file's own name plus a stamp of eight digits, T, six digits
        // and Z. Escape keeps characters in the file name from acting as regex operators.
        Assert.Matches(@"^" + System.Text.RegularExpressions.Regex.Escape(file) + @"\.corrupt-\d{8}T\d{6}Z$", aside);
        // The text must survive unchanged, so that the player's data can still be recovered by
        // hand.
        Assert.Equal(text, rig.Read(aside));
        Assert.False(rig.Exists(file), "the bad file was left in place");
        Assert.Single(Log.Snapshot(), l => l.Contains(rig.PathOf(file)) && l.Contains(aside));

        // For each file, either its start values or the values from Returning must show: 0 coins
        // for a lost wallet, the starter gun at level 1 for lost guns, and an open 01A on Normal
        // for lost levels.
        if (file == Wallet) Assert.Equal(0, s.GetCoin()); else AssertWalletKept(s);
        if (file == Guns) Assert.Equal((GameData.StarterGunId, 1), (s.GetCurGunId(), s.GetGunLv())); else AssertGunsKept(s);
        // a returning player stays one even when the level file is lost: no consent panel, no rookie level again
        Assert.False(s.isFirstCome);
        Assert.True(s.IsAgreePolicy);
        if (file == Levels) Assert.True(s.GetLevelUnlock("01A", Difficulty.Normal)); else AssertLevelsKept(s);
        // toasts come through the phone's UI thread
        Assert.True(rig.Host.RunUntilAnswered(() => DesktopPhone.Of(rig.World).Screen.Toasts.Any()), "no toast");
        // Two more frames give a second toast time to appear, so the comparison below proves that
        // there is exactly one.
        rig.Host.RunFrames(2);
        Assert.Equal(["保存文件无法读取，已另存，重新开始"], DesktopPhone.Of(rig.World).Screen.Toasts);

        // the fresh file is written at its first change and the one set aside stays
        s.AddCoin(1);
        // Together with the coin above and the level below, this touches all three files,
        // whichever was set aside. Asking for a level that has no record adds one, which counts as
        // a change to the level file.
        s.UpgradeGunLv("MachineGun_1301");
        s.GetLevelChallenge("02A", Difficulty.Normal);
        var again = rig.Restart();
        // Still one file set aside: the fresh file written after the damage loads without being
        // rejected in its turn.
        Assert.Single(rig.Corrupt());
        Assert.Equal(1, again.GetGunLv("MachineGun_1301"));
    }

    [Fact]
    public void RecordsOfGunsAndVariantsTheDataLacksAreKeptInTheFileButIgnored()
    {
        using var rig = new StoreRig();
        // The gun in hand is itself one the data lacks, so both the list and curGunId refer to an
        // unknown record.
        rig.Write(Guns, """{"lvList":[{"id":"MachineGun_1201","lv":2},{"id":"Laser_9901","lv":7}],"curGunId":"Laser_9901"}""");
        rig.Write(Levels, """{"levelChallengeDatalist":[{"variantID":"09Z","levelDifficulty":0,"isUnlock":true},{"variantID":"01A","levelDifficulty":0,"isUnlock":true,"levelResult":{"levelClean":true}}]}""");
        var s = rig.Restart();
        Assert.Empty(rig.Corrupt());
        Assert.False(s.HasInitGearGunData());
        Assert.DoesNotContain(s.GetGunDataSoList(), g => g.ID == "Laser_9901");
        // The difficulty is overwritten with Normal before comparing, so only the variant counts:
        // 01A must be chosen and the unknown 09Z passed over, although it is unlocked and comes
        // first in the file.
        Assert.Equal(("01A", Difficulty.Normal), s.GetNextLevelToPlay() with { difficulty = Difficulty.Normal });
        Assert.False(s.isFirstCome);

        // Both files must be written again before they are read below; otherwise the unknown
        // records would be found simply because nobody had touched the files.
        s.UpgradeGunLv("MachineGun_1201");
        s.SetLevelResult("01A", Difficulty.Normal, new LevelResultJudge(true, true, true, true));
        Assert.Contains("Laser_9901", rig.Read(Guns));
        Assert.Contains("09Z", rig.Read(Levels));
        var again = rig.Restart();
        Assert.Equal(7, again.GetGunLv("Laser_9901"));
        // The known gun went from 2 to 3 by the one upgrade, while the unknown one keeps its 7.
        Assert.Equal(3, again.GetGunLv("MachineGun_1201"));
    }

    [ReadOnlyFolderFact]
    public void AReadOnlyFolderKeepsTheGameRunningOnMemoryLogsOnceAndSavesEverythingWhenItCanAgain()
    {
        using var rig = Returning();
        var s = rig.Restart();
        Assert.True(Machine.MakeReadOnly(rig.Folder, true), "the folder could not be made read-only");
        try
        {
            s.AddCoin(10);
            s.AddCoin(10);
            s.UpgradeGunLv("MachineGun_1301");
            // 640 + 10 + 10: memory carries on from the loaded wallet even though neither addition
            // could be saved.
            Assert.Equal(660, s.GetCoin());
            Assert.Equal(1, s.GetGunLv("MachineGun_1301"));
            // Three changes failed to save, but only one log line may name the folder; a line for
            // each failure would flood the log during play.
            Assert.Single(Log.Snapshot(), l => l.StartsWith("cannot save") && l.Contains(rig.Folder));
            // A key is pending once however often its file failed, so the two wallet changes leave
            // one entry. Order sorts the keys, so the order of the failures does not matter.
            Assert.Equal([Guns, Wallet], s.Saves.PendingWrites.Order());
            // The disk still has the old balance, which proves that the folder really refused the
            // writes.
            Assert.Contains("640", rig.Read(Wallet));
        }
        finally { Machine.MakeReadOnly(rig.Folder, false); }

        // the next change writes itself and the earlier failures (03C: a level no save of this rig has opened yet)
        s.GetLevelChallenge("03C", Difficulty.Normal);
        // One successful save must also flush the guns and the wallet, although only the level
        // list changed just now.
        Assert.Empty(s.Saves.PendingWrites);
        var again = rig.Restart();
        Assert.Equal((660, 1), (again.GetCoin(), again.GetGunLv("MachineGun_1301")));
        // Looks into the list directly, because GetLevelChallenge would add the missing record
        // itself and the check could not fail.
        Assert.NotNull(again.ChallengeDataList.GetLevelChallengeData("03C", Difficulty.Normal));
        Assert.Empty(rig.Corrupt());
    }

    [Fact]
    public void AFolderRemovedMidRunIsMadeAgainAndOneThatCannotBeMadeKeepsTheDataInMemory()
    {
        using var rig = Returning();
        var s = rig.Restart();
        Directory.Delete(rig.Folder, recursive: true);
        s.AddCoin(5);
        // 640 + 5, compared without whitespace so that the layout of the JSON does not matter.
        Assert.Equal("""{"coin":645}""", rig.Read(Wallet).Replace(" ", "").Replace("\n", "").Replace("\r", ""));

        // a file where the folder was: nothing can be written there
        Directory.Delete(rig.Folder, recursive: true);
        File.WriteAllText(rig.Folder, "not a folder");
        s.AddCoin(5);
        s.UpgradeGunLv("Shotgun_2201");
        s.AddCoin(5);
        // 645 + 5 + 5 coins and the shotgun raised from 2 to 3, all held in memory only.
        Assert.Equal((655, 3), (s.GetCoin(), s.GetGunLv()));
        Assert.Single(Log.Snapshot(), l => l.StartsWith("cannot save") && l.Contains(rig.Folder));
        Assert.True(rig.Host.RunUntilAnswered(() => DesktopPhone.Of(rig.World).Screen.Toasts.Any()), "no toast");
        rig.Host.RunFrames(2);
        Assert.Equal(["暂时无法保存"], DesktopPhone.Of(rig.World).Screen.Toasts);
        // The path must be free before the next change, so that the save can make the folder
        // again.
        File.Delete(rig.Folder);

        s.AddCoin(1);
        Assert.Empty(s.Saves.PendingWrites);
        var again = rig.Restart();
        Assert.Equal((656, 3), (again.GetCoin(), again.GetGunLv()));
        // the level file went with the folder and was written again with the wallet: nothing earned is lost
        Assert.False(again.isFirstCome);
        Assert.True(again.GetLevelUnlock("01A", Difficulty.Hard));
        Assert.Equal(3, again.GetLevelChallenge("01A", Difficulty.Normal).levelResult.GetStarCount());
    }

    /// <summary>
    /// The child should run on the same dotnet as the tests: first the host named by the
    /// environment, then this process if it is dotnet itself, and last whatever the search path
    /// finds.
    /// </summary>
    static string DotnetHost() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host
        : Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p
        : "dotnet";

    /// <summary>Rounds of the kill test; ORBITSIEGE_SAVE_KILL_ROUNDS asks for more.</summary>
    static int KillRounds() =>
        int.TryParse(Environment.GetEnvironmentVariable("ORBITSIEGE_SAVE_KILL_ROUNDS"), out int n) && n > 0 ? n : 40;

    [Fact]
    public void AChildProcessKilledWhileSavingAlwaysLeavesAWholeFile()
    {
        // All rounds share this folder. SaveChild starts one above the saved coin, so the
        // generation numbers continue across the kills.
        string folder = StoreRig.NewFolder();
        string dll = typeof(SaveChild).Assembly.Location;
        // A fixed seed repeats the same delays, though where in a write each kill lands still
        // depends on the machine.
        var random = new Random(1);
        int rounds = KillRounds(), lastGen = 0, torn = 0;
        try
        {
            for (int round = 0; round < rounds; round++)
            {
                // "exec" runs the test assembly through its own entry point, SaveChild.Main, with
                // the remaining arguments.
                var start = new ProcessStartInfo(DotnetHost(), ["exec", dll, "save-loop", folder])
                {
                    RedirectStandardOutput = true,
                    RedirectStandardError = true,
                    UseShellExecute = false,
                };
                using var child = Process.Start(start)!;
                child.ErrorDataReceived += (_, _) => { };
                // Standard error is redirected, so it has to be drained; a child that filled the
                // pipe would block and stop saving.
                child.BeginErrorReadLine();
                // Waits until the first generation of both files is on the disk, so there is
                // something to load after the kill. The result is null if the child ended without
                // printing.
                string? line = child.StandardOutput.ReadLine();
                Assert.True(line == "saving", $"the child did not start saving (round {round}): '{line}'");
                Thread.Sleep(random.Next(0, 40));
                child.Kill(entireProcessTree: true);
                child.WaitForExit();

                var saves = new JsonSaveUtils(folder);
                var list = saves.LoadJson<LevelChallengeDataList>(PlayerManager.levelDataListStoreKey);
                int coin = saves.LoadJson<PlayerData>(PlayerManager.playerDataStoreKey).coin;
                // Checked after both loads, because it is loading that sets an unreadable file
                // aside.
                Assert.Empty(Directory.GetFiles(folder, "*.corrupt-*"));
                int gen = SaveChild.GenerationOf(list);
                if (gen < 0) torn++;
                // Equal is allowed. A kill between the two writes of generation 8 leaves levels at
                // 8 and the coin at 7; the next child then starts at 8 again and may be killed
                // before 9. A mixed list gives -1 and fails here as well.
                Assert.True(gen >= lastGen, $"round {round}: the level file went back from generation {lastGen} to {gen}");
                // the wallet is written after the level file, so it lags by at most one generation
                Assert.InRange(coin, gen - 1, gen);
                lastGen = gen;
            }
            Assert.Equal(0, torn);
            // Guards against an empty success: more than one generation per round, on average,
            // must have been saved for the kills to mean anything.
            Assert.True(lastGen > rounds, "the children hardly saved anything");
            // a temporary file left behind is a kill that landed in the middle of a write
            int midWrite = Directory.GetFiles(folder, "*.tmp").Length;
            output.WriteLine($"{rounds} kills, {lastGen} generations saved, {midWrite} kills left a half-written temporary file");
        }
        finally
        {
            // A failed clean-up is ignored so that it cannot hide the result of the test.
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>Rounds of the store's kill test; ORBITSIEGE_STORE_KILL_ROUNDS asks for more.</summary>
    static int StoreKillRounds() =>
        int.TryParse(Environment.GetEnvironmentVariable("ORBITSIEGE_STORE_KILL_ROUNDS"), out int n) && n > 0 ? n : 25;

    /// <summary>The wallet plus what every level bought since a fresh start cost: a purchase moves value, only a battle adds it.</summary>
    static (long Value, int LevelsBought) Worth(PlayerManager s, IReadOnlyDictionary<string, int> startLevels)
    {
        // The sum is a long because the costs of all bought levels are added to the wallet.
        long value = s.GetCoin();
        int bought = 0;
        foreach (var g in s.GetGunDataSoList())
        {
            int from = startLevels.GetValueOrDefault(g.ID);
            // GetUpgradeCost(lv) is the price of going from lv to lv + 1, so a gun raised from 1
            // to 3 adds the costs at 1 and 2 and counts as two purchases.
            for (int lv = from; lv < s.GetGunLv(g.ID); lv++)
            {
                value += g.GetUpgradeCost(lv);
                bought++;
            }
        }
        return (value, bought);
    }

    [Fact]
    public void AChildProcessKilledWhileBuyingAndHandingUpLeavesTheProgressBeforeOrAfterEachChange()
    {
        // Not a using declaration, because the rig is replaced when a new career starts; the
        // finally block disposes whichever is current.
        var rig = new StoreRig();
        string dll = typeof(SaveChild).Assembly.Location;
        // Read once from a fresh store and used for all careers, since each new rig begins with
        // the same guns.
        var startLevels = rig.Store.GetGunDataSoList().ToDictionary(g => g.ID, g => rig.Store.GetGunLv(g.ID));
        // One record for each variant and difficulty: the highest number of levels that can ever
        // be cleared.
        int levels = rig.Data.LevelDataList.Sum(p => p.PlanetVariants.Count) * PlayerManager.difficultyList.Count;
        var random = new Random(7);
        int rounds = StoreKillRounds(), journalsFinished = 0, inFlight = 0, violations = 0;
        int buyBegun = 0, buyDone = 0, handBegun = 0, handDone = 0, purchases = 0, settlements = 0;
        long lastValue = 0;
        var failures = new List<string>();
        try
        {
            for (int round = 0; round < rounds; round++)
            {
                // prices grow with every level: a new career now and then keeps the wallet buying
                if (round > 0 && round % CareerRounds == 0)
                {
                    // The counters belong to the current career, like the folder they are compared
                    // with, so they are added to the totals before being cleared. lastValue
                    // returns to 0 with them, because a new career is worth nothing yet.
                    purchases += buyDone; settlements += handDone;
                    buyBegun = buyDone = handBegun = handDone = 0;
                    lastValue = 0;
                    rig.Dispose();
                    rig = new StoreRig();
                }
                var start = new ProcessStartInfo(DotnetHost(), ["exec", dll, "store-loop", rig.Folder, round.ToString(System.Globalization.CultureInfo.InvariantCulture)])
                {
                    RedirectStandardOutput = true,
                    RedirectStandardError = true,
                    UseShellExecute = false,
                };
                using var child = Process.Start(start)!;
                using var trading = new ManualResetEventSlim();
                // Buy begun, buy done, hand-up begun and hand-up done, in that order. The output
                // handler fills them on another thread, and they are read only after WaitForExit.
                int[] counts = new int[4];
                child.OutputDataReceived += (_, e) =>
                {
                    switch (e.Data)
                    {
                        case SaveChild.Trading: trading.Set(); break;
                        case SaveChild.BuyBegun: Interlocked.Increment(ref counts[0]); break;
                        case SaveChild.BuyDone: Interlocked.Increment(ref counts[1]); break;
                        case SaveChild.HandUpBegun: Interlocked.Increment(ref counts[2]); break;
                        case SaveChild.HandUpDone: Interlocked.Increment(ref counts[3]); break;
                    }
                };
                var errors = new System.Text.StringBuilder();
                child.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.AppendLine(e.Data); };
                child.BeginOutputReadLine();
                child.BeginErrorReadLine();
                // Waits for the trading line for at most a minute, then also checks that the child
                // is still alive, so a crash at the start is reported with its error text.
                bool started = trading.Wait(TimeSpan.FromSeconds(60)) || child.HasExited;
                Assert.True(started && !child.HasExited, $"the child did not start trading (round {round}): {errors}");
                Thread.Sleep(random.Next(0, 60));
                child.Kill(entireProcessTree: true);
                // the output is read to its end, so every line the child wrote before it died is counted
                child.WaitForExit();
                Assert.True(errors.Length == 0, $"the child failed (round {round}): {errors}");
                // Counts add up over the career because the saved worth does too. A kill inside a
                // change leaves its begun count one above its done count for the rest of the
                // career, as nobody can tell from the output whether that change was saved.
                buyBegun += counts[0]; buyDone += counts[1]; handBegun += counts[2]; handDone += counts[3];
                if (counts[0] != counts[1] || counts[2] != counts[3]) inFlight++;

                // Must come before Restart, which finishes a journal left by the kill and removes
                // it.
                if (File.Exists(rig.PathOf(JsonSaveUtils.JournalName))) journalsFinished++;
                var s = rig.Restart();
                Assert.True(s.IsGunDataLoaded);
                Assert.False(File.Exists(rig.PathOf(JsonSaveUtils.JournalName)), $"round {round}: the journal was not finished at the restart");
                Assert.Empty(rig.Corrupt());
                var (value, bought) = Worth(s, startLevels);
                // A career starts with no worth, so the worth is a whole number of awards. With
                // 1000 coins left and 2027 spent on guns it is 3027, which is 3 battles of 1009.
                // If 2 hand-ups were finished and 3 begun, that is within bounds.
                long battles = value / SaveChild.Award;
                int cleared = s.ChallengeDataList.levelChallengeDatalist.Count(d => d.levelResult.levelClean);
                // a battle adds its award and clears the next level; a purchase only turns coins into a level
                string? broken =
                    value < lastValue ? $"the worth went down from {lastValue} to {value}"
                    : value % SaveChild.Award != 0 ? $"the worth {value} is no whole number of awards: coins moved without a battle"
                    : battles < handDone || battles > handBegun ? $"the worth {value} holds {battles} battles, not {handDone}..{handBegun}"
                    : bought < buyDone || bought > buyBegun ? $"{bought} levels bought, not {buyDone}..{buyBegun}"
                    : cleared != Math.Min(battles, levels) ? $"{cleared} levels cleared after {battles} battles"
                    : null;
                // Violations are collected instead of asserted at once, so the remaining rounds
                // still run and the final message lists them together.
                if (broken != null)
                {
                    violations++;
                    failures.Add($"round {round}: {broken}");
                }
                lastValue = value;
            }
        }
        finally { rig.Dispose(); }
        // The last career never reaches the reset above, so its counts are added here.
        purchases += buyDone; settlements += handDone;
        output.WriteLine($"{rounds} kills; {purchases} purchases and {settlements} settlements finished, {inFlight} kills landed inside one, "
            + $"{journalsFinished} left a journal that the restart finished; {violations} broke the worth rule");
        Assert.True(violations == 0, string.Join("\n", failures));
        // Without enough finished trades the worth rule would hold trivially, so the test demands
        // more than one of each kind per round on average.
        Assert.True(purchases > rounds && settlements > rounds, $"the children hardly traded ({purchases} purchases, {settlements} settlements)");
    }

    /// <summary>
    /// With the default 25 rounds this gives five careers, the first covering rounds 0 to 4.
    /// </summary>
    const int CareerRounds = 5;
}
