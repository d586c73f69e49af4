/*
 * Checks the record of played levels: which results are kept, what they unlock, how variants
 * follow one another and what survives a restart. StoreRig supplies a PlayerManager whose save
 * files can be written and read again through Restart. Most scenarios go through Win, which makes
 * the record, stores the result and then runs the unlock check, in that order. A star is one true
 * flag in a LevelResultJudge, and the stars of a variant are added up over its difficulties.
 */
using OrbitSiege.Engine.Core;
using OrbitSiege.Game.Battle;
using OrbitSiege.Game.Data;
using OrbitSiege.Game.Progression;

namespace OrbitSiege.Game.Tests.Progression;

public class LevelRecordTests
{
    /// <summary>
    /// Sets the first n of the four flags, so Stars(2) is true, true, false, false and Stars(0) has
    /// none. The unlock tests depend on the count and not on which flags are set.
    /// </summary>
    static LevelResultJudge Stars(int n) => new(n > 0, n > 1, n > 2, n > 3);

    // as a settlement does: the level played has its record
    static void Win(PlayerManager s, string variant, Difficulty d, LevelResultJudge judge)
    {
        // The lookup creates the record if there is none; without it SetLevelResult would store
        // nothing, and the unlock check would then count no stars.
        s.GetLevelChallenge(variant, d);
        s.SetLevelResult(variant, d, judge);
        s.CheckNextUnlock(variant, d);
    }

    [Fact]
    public void TwoStarsAtNormalOpenHardButNotTheNextVariant()
    {
        using var rig = new StoreRig();
        var s = rig.Store;
        // Two stars open the next difficulty of the same variant but fall short of the three that
        // the next variant takes.
        Win(s, "01A", Difficulty.Normal, Stars(2));
        Assert.True(s.GetLevelUnlock("01A", Difficulty.Hard));
        Assert.False(s.GetLevelUnlock("01A", Difficulty.Extreme));
        Assert.False(s.GetLevelUnlock("01B", Difficulty.Normal));
        // the star check walked every difficulty, making their records on its way
        Assert.NotNull(s.ChallengeDataList.GetLevelChallengeData("01A", Difficulty.Extreme));
        Assert.Null(s.ChallengeDataList.GetLevelChallengeData("01B", Difficulty.Normal));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    public void ThreeOrMoreStarsAtNormalOpenTheNextVariantAndHardEvenWithoutTheLevelSelectHavingShownThem(int stars)
    {
        using var rig = new StoreRig();
        var s = rig.Store;
        // Win looks up 01A alone, so 01B has no record yet and the unlock has to create one.
        Win(s, "01A", Difficulty.Normal, Stars(stars));
        Assert.True(s.GetLevelUnlock("01B", Difficulty.Normal));
        Assert.True(s.GetLevelUnlock("01A", Difficulty.Hard));
        // the star check stopped at Normal
        Assert.Null(s.ChallengeDataList.GetLevelChallengeData("01A", Difficulty.Extreme));
        // Reading the files again shows that both unlocks were saved and not just held in memory.
        var reread = rig.Restart();
        Assert.True(reread.GetLevelUnlock("01B", Difficulty.Normal));
        Assert.True(reread.GetLevelUnlock("01A", Difficulty.Hard));
    }

    [Fact]
    public void StarsAddUpOverTheDifficultiesAndTheLastVariantOfAPlanetOpensTheNextPlanet()
    {
        using var rig = new StoreRig();
        var s = rig.Store;
        Win(s, "01D", Difficulty.Normal, Stars(1));
        Assert.False(s.GetLevelUnlock("02A", Difficulty.Normal));
        // 1 star at Normal and 2 at Hard make 3, which opens 02A; neither result would do so
        // alone.
        Win(s, "01D", Difficulty.Hard, Stars(2));
        Assert.True(s.GetLevelUnlock("02A", Difficulty.Normal));
        Assert.True(s.GetLevelUnlock("01D", Difficulty.Extreme));
    }

    [Fact]
    public void ExtremeOpensNoFurtherDifficultyAndTheLastVariantOfTheLastPlanetOpensNothing()
    {
        using var rig = new StoreRig();
        var s = rig.Store;
        // The store starts with some records, so the count is kept to pick out those added by the
        // win.
        int before = s.ChallengeDataList.levelChallengeDatalist.Count;
        Win(s, "03C", Difficulty.Extreme, Stars(4));
        var records = s.ChallengeDataList.levelChallengeDatalist.Skip(before).Select(r => (r.variantID, r.levelDifficulty, r.isUnlock));
        // Win makes the Extreme record first. The star check then starts again from Normal and
        // goes on to Hard, because the four stars are found at Extreme. None of the three is
        // unlocked by this.
        Assert.Equal([("03C", Difficulty.Extreme, false), ("03C", Difficulty.Normal, false), ("03C", Difficulty.Hard, false)], records);
    }

    [Fact]
    public void AVariantAddedAfterThePlayerFinishedTheOneBeforeItOpensAtLoad()
    {
        using var rig = new StoreRig();
        // a save from before 02C existed: 02B won with three stars at Normal, 03A never heard of
        rig.Write("levelDataList.json", """
            { "levelChallengeDatalist": [
              { "variantID": "02B", "levelDifficulty": 0, "levelResult": { "levelClean": true, "noWounded": false, "withinTime": true, "healthLeft": true }, "isUnlock": true },
              { "variantID": "02C", "levelDifficulty": 0, "levelResult": { "levelClean": true, "noWounded": false, "withinTime": false, "healthLeft": false }, "isUnlock": true }
            ] }
            """);
        // 02B has three true flags and 02C one, so loading leaves 02C open and must not go on to
        // open 03A.
        var s = rig.Restart();
        Assert.True(s.GetLevelUnlock("02C", Difficulty.Normal));
        // one star on 02C is not enough for the variant after it
        Assert.False(s.GetLevelUnlock("03A", Difficulty.Normal));
        // This save has no record of 02C at all, so loading has to create it as well as unlock it
        // from the three stars of 02B.
        rig.Write("levelDataList.json", """
            { "levelChallengeDatalist": [
              { "variantID": "02B", "levelDifficulty": 0, "levelResult": { "levelClean": true, "noWounded": false, "withinTime": true, "healthLeft": true }, "isUnlock": true }
            ] }
            """);
        s = rig.Restart();
        Assert.True(s.GetLevelUnlock("02C", Difficulty.Normal));
    }

    [Fact]
    public void AReplayKeepsTheBestFlagsAndAddsNewOnes()
    {
        using var rig = new StoreRig();
        var s = rig.Store;
        // No lookup is needed first, because a new store already has a record for 01A at Normal.
        s.SetLevelResult("01A", Difficulty.Normal, new LevelResultJudge(true, false, true, false));
        s.SetLevelResult("01A", Difficulty.Normal, new LevelResultJudge(true, false, false, false));
        Assert.Equal(new LevelResultJudge(true, false, true, false), s.GetLevelChallenge("01A", Difficulty.Normal).levelResult);
        // The flags are joined one by one: true, false, true, false with false, true, false, false
        // gives true, true, true, false. A replay that was not even cleared can still add a star.
        s.SetLevelResult("01A", Difficulty.Normal, new LevelResultJudge(false, true, false, false));
        Assert.Equal(new LevelResultJudge(true, true, true, false), rig.Restart().GetLevelChallenge("01A", Difficulty.Normal).levelResult);
    }

    [Fact]
    public void ResultsAndUnlocksOfAMissingRecordCreateNothingButLookingALevelUpDoes()
    {
        using var rig = new StoreRig();
        var s = rig.Store;
        s.SetLevelResult("01C", Difficulty.Hard, Stars(4));
        s.SetLevelUnlock("01C", Difficulty.Hard, true);
        Assert.Null(s.ChallengeDataList.GetLevelChallengeData("01C", Difficulty.Hard));
        // Asking for the unlock answers false for a missing record and leaves it missing, as the
        // next check shows.
        Assert.False(s.GetLevelUnlock("01C", Difficulty.Hard));
        Assert.Null(s.ChallengeDataList.GetLevelChallengeData("01C", Difficulty.Hard));
        // This is the call that creates: the new record is locked and without stars, and a second
        // lookup returns the same object.
        var made = s.GetLevelChallenge("01C", Difficulty.Hard);
        Assert.Equal((false, 0), (made.isUnlock, made.levelResult.GetStarCount()));
        Assert.Same(made, s.GetLevelChallenge("01C", Difficulty.Hard));
    }

    [Theory]
    [InlineData("01A", null, "01B")]
    [InlineData("01B", "01A", "01C")]
    [InlineData("01D", "01C", "02A")]
    [InlineData("02A", "01D", "02B")]
    [InlineData("02B", "02A", "02C")]
    [InlineData("02C", "02B", "03A")]
    [InlineData("03C", "03B", null)]
    public void PreviousAndNextVariantsRunAcrossPlanets(string variant, string? previous, string? next)
    {
        using var rig = new StoreRig();
        // The previous variant comes back as an object and the next one as an id, and both are
        // null at the ends. The rows cross planets in both directions, such as 01D to 02A.
        Assert.Equal(previous, rig.Store.GetLastVariant(variant)?.ID);
        Assert.Equal(next, rig.Store.GetNextVariantId(variant));
    }

    [Fact]
    public void AnUnknownVariantHasNoNeighboursAndSaysSo()
    {
        using var rig = new StoreRig();
        Assert.Null(rig.Store.GetLastVariant("09Z"));
        Assert.Null(rig.Store.GetNextVariantId("09Z"));
        // The message is compared as a whole, so its text and the id at its end must match
        // exactly.
        Assert.Contains(Log.Snapshot(), l => l == "当前变体不在某个星球的配置中 09Z");
    }

    [Fact]
    public void TheOrangeGunIsGrantedOnceForTheFirstStarOn01CAtExtreme()
    {
        using var rig = new StoreRig();
        var s = rig.Store;
        var upgrades = new List<string>();
        // Collects the ids the event reports, so a second grant would show as a second entry.
        PlayerManager.OnUpgradeGun += upgrades.Add;
        // With no star yet nothing is granted, but the check creates the record that
        // SetLevelResult needs below.
        s.CheckOrangeGunChallenge();
        Assert.Equal(0, s.GetGunLv(GameData.ChallengeGunId));
        Assert.NotNull(s.ChallengeDataList.GetLevelChallengeData("01C", Difficulty.Extreme));

        s.SetLevelResult("01C", Difficulty.Extreme, Stars(1));
        s.CheckOrangeGunChallenge();
        s.CheckOrangeGunChallenge();
        Assert.Equal(1, s.GetGunLv(GameData.ChallengeGunId));
        Assert.Equal([GameData.ChallengeGunId], upgrades);
        // The coins stay at zero, so the grant neither costs nor pays anything.
        Assert.Equal(0, s.GetCoin());
    }

    [Fact]
    public void ThePlayerStartsWithTheFirstUnlockedLevelNotYetCleared()
    {
        using var rig = new StoreRig();
        var s = rig.Store;
        Assert.Equal(("01A", Difficulty.Normal), s.GetNextLevelToPlay());
        // One star counts as cleared and is enough to open Hard, so the search moves on to that.
        Win(s, "01A", Difficulty.Normal, Stars(1));
        Assert.Equal(("01A", Difficulty.Hard), s.GetNextLevelToPlay());
        // The total is now 1 + 3 = 4 stars, so 01B is open as well, yet the remaining difficulty
        // of 01A comes before it.
        Win(s, "01A", Difficulty.Hard, Stars(3));
        Assert.Equal(("01A", Difficulty.Extreme), s.GetNextLevelToPlay());
        // With the three difficulties of 01A cleared, the search reaches the next variant at
        // Normal.
        Win(s, "01A", Difficulty.Extreme, Stars(1));
        Assert.Equal(("01B", Difficulty.Normal), s.GetNextLevelToPlay());
    }
}
