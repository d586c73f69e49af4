using System.Text.Json.Serialization;
using OrbitSiege.Engine.UI;
using OrbitSiege.Game.Data;

namespace OrbitSiege.Game.Progression;

/// <summary>The equipped gun and every gun's level, saved as "GunSaveData.json".</summary>
/// <remarks>Records of guns the data does not know are kept (a later version may have them) and ignored.</remarks>
public sealed class GunSaveData : ISaveRecord
{
    public List<GunLvData> lvList = new();
    public string? curGunId;

    // gun id -> record, built from the whole list on the first lookup and kept up to date by Add
    readonly Dictionary<string, GunLvData> cacheMap = new(StringComparer.Ordinal);
    bool isCacheAll;

    /// <summary>True once the whole list has been indexed.</summary>
    [JsonIgnore] public bool IsCacheAll => isCacheAll;

    /// <summary>The first record of the gun, or null.</summary>
    public GunLvData? GetGunLvData(string? id)
    {
        if (id == null) return null;
        if (!isCacheAll)
        {
            foreach (var d in lvList) cacheMap.TryAdd(d.id, d);
            isCacheAll = true;
        }
        return cacheMap.GetValueOrDefault(id);
    }

    public void Add(GunLvData data)
    {
        lvList.Add(data);
        cacheMap.TryAdd(data.id, data);
    }

    /// <summary>A first-time player owns and carries the starter gun at level 1.</summary>
    public void InitGunLvDataList()
    {
        if (lvList.Count > 0) return;
        curGunId = GameData.StarterGunId;
        Add(new GunLvData { id = GameData.StarterGunId, lv = 1 });
    }

    /// <summary>The highest level a save may hold: the stats grow by a rate per level and stay computable up to here.</summary>
    public const int MaxLevel = 100_000;

    IEnumerable<string> ISaveRecord.Mend()
    {
        var notes = new List<string>();
        var kept = new Dictionary<string, GunLvData>(StringComparer.Ordinal);
        var merged = new List<GunLvData>(lvList.Count);
        foreach (var d in lvList)
        {
            if (d.lv > MaxLevel)
            {
                notes.Add($"gun '{d.id}' had the level {d.lv}, beyond what its stats can compute; it is {MaxLevel}");
                d.lv = MaxLevel;
            }
            // a second record of a gun used to hide behind the first: the higher level is the one the player earned
            if (kept.TryGetValue(d.id, out var first))
            {
                notes.Add($"gun '{d.id}' had two records (levels {first.lv} and {d.lv}); the higher one is kept");
                first.lv = Math.Max(first.lv, d.lv);
                continue;
            }
            kept[d.id] = d;
            merged.Add(d);
        }
        lvList = merged;
        cacheMap.Clear();
        isCacheAll = false;
        return notes;
    }

    string? ISaveRecord.Invalid()
    {
        if (lvList == null) return "'lvList' is null";
        foreach (var d in lvList)
        {
            if (d == null) return "'lvList' holds a null record";
            if (d.id == null) return "a gun record has no id";
            if (d.lv < 0) return $"gun '{d.id}' has the level {d.lv}";
        }
        return null;
    }
}

/// <summary>One gun's level record: level 0 or no record means locked.</summary>
public sealed class GunLvData
{
    public string id = "";
    public int lv;
    /// <summary>Saved for the file's sake; nothing reads or changes it.</summary>
    public bool isAdCoolDown;

    /// <summary>One level up (saturating: a wrapped level would make the file unreadable).</summary>
    public void Upgrade()
    {
        if (lv < int.MaxValue) lv++;
    }
}
