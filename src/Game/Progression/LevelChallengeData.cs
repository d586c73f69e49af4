using OrbitSiege.Game.Battle;
using OrbitSiege.Game.Data;

namespace OrbitSiege.Game.Progression;

/// <summary>One level record: a planet variant at one difficulty, whether it is unlocked and its best flags.</summary>
public sealed class LevelChallengeData
{
    public string variantID = "";
    public Difficulty levelDifficulty;
    public LevelResultJudge levelResult;
    public bool isUnlock;

    public LevelChallengeData() { }

    public LevelChallengeData(string id, Difficulty diff, LevelResultJudge lrj, bool unlockFlag)
    {
        variantID = id;
        levelDifficulty = diff;
        levelResult = lrj;
        isUnlock = unlockFlag;
    }

    public override string ToString() => $"{variantID} {levelDifficulty} unlocked={isUnlock} {levelResult}";
}

/// <summary>Every level record in creation order, saved as "levelDataList.json".</summary>
/// <remarks>Records of variants the data does not know are kept (a later version may have them) and never asked for.</remarks>
public sealed class LevelChallengeDataList : ISaveRecord
{
    /// <summary>The variant a first visit starts with.</summary>
    public const string FirstVariantId = "01A";

    public List<LevelChallengeData> levelChallengeDatalist = new();

    public void AddLevelChallenge(LevelChallengeData data) => levelChallengeDatalist.Add(data);

    /// <summary>The first record of this variant and difficulty, or null.</summary>
    public LevelChallengeData? GetLevelChallengeData(string? variantID, Difficulty difficulty)
    {
        foreach (var d in levelChallengeDatalist)
            if (d.levelDifficulty == difficulty && string.Equals(d.variantID, variantID, StringComparison.Ordinal)) return d;
        return null;
    }

    /// <summary>
    /// Start-up: a non-empty list is a returning player (no first visit, consent given earlier); an empty one is a
    /// first visit and receives its first record, "01A" at Normal, unlocked (not written yet).
    /// </summary>
    public void InitLevelChallengeDataList(PlayerManager? store)
    {
        if (levelChallengeDatalist.Count > 0)
        {
            store?.BeginReturningVisit();
            return;
        }
        store?.BeginFirstVisit();
        AddLevelChallenge(new LevelChallengeData(FirstVariantId, Difficulty.Normal, default, true));
    }

    IEnumerable<string> ISaveRecord.Mend()
    {
        var notes = new List<string>();
        var kept = new Dictionary<(string, Difficulty), LevelChallengeData>();
        var merged = new List<LevelChallengeData>(levelChallengeDatalist.Count);
        foreach (var d in levelChallengeDatalist)
        {
            // a second record used to hide behind the first: keep the best of both, flag by flag
            if (kept.TryGetValue((d.variantID, d.levelDifficulty), out var first))
            {
                notes.Add($"level '{d.variantID}' {d.levelDifficulty} had two records; the best of both is kept");
                first.isUnlock |= d.isUnlock;
                first.levelResult.levelClean |= d.levelResult.levelClean;
                first.levelResult.noWounded |= d.levelResult.noWounded;
                first.levelResult.withinTime |= d.levelResult.withinTime;
                first.levelResult.healthLeft |= d.levelResult.healthLeft;
                continue;
            }
            kept[(d.variantID, d.levelDifficulty)] = d;
            merged.Add(d);
        }
        levelChallengeDatalist = merged;
        return notes;
    }

    string? ISaveRecord.Invalid()
    {
        if (levelChallengeDatalist == null) return "'levelChallengeDatalist' is null";
        foreach (var d in levelChallengeDatalist)
        {
            if (d == null) return "'levelChallengeDatalist' holds a null record";
            if (d.variantID == null) return "a level record has no variant id";
            if (!Enum.IsDefined(d.levelDifficulty)) return $"level '{d.variantID}' has the unknown difficulty {(int)d.levelDifficulty}";
        }
        return null;
    }
}
