using OrbitSiege.Engine.Core;
using OrbitSiege.Game.Battle;
using OrbitSiege.Game.Data;
using OrbitSiege.Game.Frame;
using OrbitSiege.Game.Services.Analytics;

namespace OrbitSiege.Game.Progression;

public sealed partial class PlayerManager
{
    /// <summary>The orange gun earned through the challenge of <see cref="OrangeChallengeVariantId"/> at Extreme.</summary>
    public const string OrangeChallengeVariantId = "01C";

    /// <summary>The record of this level, created (no flags, locked) and written when there is none.</summary>
    public LevelChallengeData GetLevelChallenge(string variantID, Difficulty difficulty)
    {
        var data = challengeDataList.GetLevelChallengeData(variantID, difficulty);
        if (data != null) return data;
        data = new LevelChallengeData(variantID, difficulty, default, false);
        challengeDataList.AddLevelChallenge(data);
        Changed(levelDataListStoreKey);
        return data;
    }

    /// <summary>True only when the level has a record and it is unlocked; creates nothing.</summary>
    public bool GetLevelUnlock(string variantID, Difficulty difficulty) =>
        challengeDataList.GetLevelChallengeData(variantID, difficulty) is { isUnlock: true };

    /// <summary>Sets the unlock of an existing record (a missing one is not created) and writes.</summary>
    public void SetLevelUnlock(string variantID, Difficulty difficulty, bool isUnlock)
    {
        var data = challengeDataList.GetLevelChallengeData(variantID, difficulty);
        if (data != null) data.isUnlock = isUnlock;
        Changed(levelDataListStoreKey);
    }

    /// <summary>Merges a settlement's flags into an existing record (a flag is never cleared) and writes.</summary>
    public void SetLevelResult(string variantID, Difficulty difficulty, LevelResultJudge curlevelResultJudge)
    {
        var data = challengeDataList.GetLevelChallengeData(variantID, difficulty);
        if (data != null)
        {
            var r = data.levelResult;
            data.levelResult = new LevelResultJudge(
                r.levelClean || curlevelResultJudge.levelClean,
                r.noWounded || curlevelResultJudge.noWounded,
                r.withinTime || curlevelResultJudge.withinTime,
                r.healthLeft || curlevelResultJudge.healthLeft);
        }
        Changed(levelDataListStoreKey);
    }

    /// <summary>
    /// A settlement: the coins go to the wallet, the flags are merged into the level's record (made when missing) and
    /// what the level opens is unlocked (<see cref="CheckNextUnlock"/>), all as one change.
    /// </summary>
    /// <returns>The coins the wallet really took (it stops at its ceiling).</returns>
    public int HandUpResult(string variantID, Difficulty difficulty, LevelResultJudge result, int coins)
    {
        int before = GetCoin();
        InOneChange(() =>
        {
            AddCoin(coins);
            // a level started from the command line may have no record yet; its result is kept all the same
            GetLevelChallenge(variantID, difficulty);
            SetLevelResult(variantID, difficulty, result);
            CheckNextUnlock(variantID, difficulty);
        });
        return GetCoin() - before;
    }

    /// <summary>
    /// What a won level opens: the next variant (Normal) once this variant's stars over all difficulties reach 3, and
    /// always the next difficulty of this variant.
    /// </summary>
    /// <remarks>The level to open gets its record first when it has none: without the level select having shown it,
    /// a won level would otherwise open nothing.</remarks>
    public void CheckNextUnlock(string variantID, Difficulty difficulty)
    {
        if (GetLevelChallenge(variantID, difficulty) == null)
        {
            Log.Error("未找到当前挑战的关卡数据");
            return;
        }
        if (CheckVariantAllDifficultyStarCount(variantID, 3) && GetNextVariantId(variantID) is { } next)
            Unlock(next, Difficulty.Normal);
        if (difficulty is Difficulty.Normal or Difficulty.Hard)
            Unlock(variantID, difficulty + 1);
    }

    /// <summary>
    /// Opens, at load, each variant whose predecessor already holds the stars that open it: a variant added in an update
    /// after the player finished the one before it would otherwise wait for the next settlement there.
    /// </summary>
    /// <remarks>Reads the records without creating any; writes only when it opens something.</remarks>
    public void UnlockEarnedVariants()
    {
        var planets = Planets?.GetAllLevelData();
        if (planets == null) return;
        foreach (var planet in planets)
        foreach (var v in planet.PlanetVariants)
        {
            if (GetNextVariantId(v.ID) is not { } next || GetLevelUnlock(next, Difficulty.Normal)) continue;
            int stars = 0;
            foreach (var d in difficultyList) stars += challengeDataList.GetLevelChallengeData(v.ID, d)?.levelResult.GetStarCount() ?? 0;
            if (stars >= 3) Unlock(next, Difficulty.Normal);
        }
    }

    void Unlock(string variantID, Difficulty difficulty)
    {
        GetLevelChallenge(variantID, difficulty);
        SetLevelUnlock(variantID, difficulty, true);
    }

    /// <summary>True as soon as the variant's stars, difficulty by difficulty, add up to <paramref name="count"/>; visits (and creates) records only as far as needed.</summary>
    internal bool CheckVariantAllDifficultyStarCount(string variantId, int count)
    {
        int sum = 0;
        foreach (var d in difficultyList)
        {
            sum += GetLevelChallenge(variantId, d).levelResult.GetStarCount();
            if (sum >= count) return true;
        }
        return false;
    }

    /// <summary>The variant after this one: the next of its planet, else the first of the next planet; null at the end or for an unknown id.</summary>
    internal string? GetNextVariantId(string variantId)
    {
        var planet = Planets?.GetLevelDataByPlanetVariantId(variantId);
        if (planet == null)
        {
            Log.Error("当前变体不在某个星球的配置中 " + variantId);
            return null;
        }
        var variants = planet.PlanetVariants;
        for (int i = 0; i < variants.Count; i++)
        {
            if (!string.Equals(variants[i].ID, variantId, StringComparison.Ordinal)) continue;
            if (i + 1 < variants.Count && !string.IsNullOrEmpty(variants[i + 1].ID)) return variants[i + 1].ID;
            break;
        }
        var nextPlanet = Planets!.GetLevelDataByPlanetId(planet.ID + 1);
        return nextPlanet is { PlanetVariants.Count: > 0 } ? nextPlanet.PlanetVariants[0].ID : null;
    }

    /// <summary>The variant before this one: the previous of its planet, else the last of the previous planet; null at the start or for an unknown id.</summary>
    public PlanetVariant? GetLastVariant(string variantId)
    {
        var planet = Planets?.GetLevelDataByPlanetVariantId(variantId);
        if (planet == null) return null;
        var variants = planet.PlanetVariants;
        int pos = 0;
        for (int i = 0; i < variants.Count; i++)
            if (string.Equals(variants[i].ID, variantId, StringComparison.Ordinal)) pos = i;
        if (pos > 0) return variants[pos - 1];
        var previous = Planets!.GetLevelDataByPlanetId(planet.ID - 1);
        return previous is { PlanetVariants.Count: > 0 } ? previous.PlanetVariants[^1] : null;
    }

    /// <summary>Grants the orange gun once, for the first star ever earned on "01C" at Extreme.</summary>
    public void CheckOrangeGunChallenge()
    {
        if (GetGunLv(GameData.ChallengeGunId) > 0) return;
        if (GetLevelChallenge(OrangeChallengeVariantId, Difficulty.Extreme).levelResult.GetStarCount() == 0) return;
        UpgradeGunLv(GameData.ChallengeGunId);
        HDonOrangeUnlock();
    }

    /// <summary>Reports the orange gun's unlock to analytics, if there is a gateway.</summary>
    public void HDonOrangeUnlock() => TalkDataManager.Report("onOrangeUnlock");

    /// <summary>
    /// The level a player would start next: the first unlocked level not yet cleared, walking the planets' variants in
    /// order and each variant's difficulties in order; else the last unlocked level; else the first variant at Normal.
    /// </summary>
    public (string variantId, Difficulty difficulty) GetNextLevelToPlay()
    {
        (string, Difficulty)? lastUnlocked = null;
        var planets = Planets?.GetAllLevelData();
        if (planets != null)
        {
            foreach (var planet in planets)
            foreach (var v in planet.PlanetVariants)
            foreach (var d in difficultyList)
            {
                var data = challengeDataList.GetLevelChallengeData(v.ID, d);
                if (data is not { isUnlock: true }) continue;
                if (!data.levelResult.levelClean) return (v.ID, d);
                lastUnlocked = (v.ID, d);
            }
        }
        return lastUnlocked ?? (LevelChallengeDataList.FirstVariantId, Difficulty.Normal);
    }

    /// <summary>The planet list: the scene flow's.</summary>
    static ScenesManager? Planets => ScenesManager.Instance;
}
