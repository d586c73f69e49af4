using System.Text.Json.Serialization;
using OrbitSiege.Engine.UI;

namespace OrbitSiege.Game.Data;

/// <summary>One wave: base enemy counts per rarity and, per difficulty, multipliers on count, health and damage.</summary>
public sealed class WaveDataSO
{
    [JsonRequired] public string id = "";
    public int waveIndex;
    [JsonRequired] public int normalCount;
    [JsonRequired] public int rareCount;
    [JsonRequired] public int eliteCount;
    /// <summary>Declared for the designers; waves spawn no boss.</summary>
    public int bossCount;
    public float n_enemyAmountBuff = 1f;
    public float n_enemyMaxHealthBuff = 1f;
    public float n_enemyPowerBuff = 1f;
    public float h_enemyAmountBuff = 1f;
    public float h_enemyMaxHealthBuff = 1f;
    public float h_enemyPowerBuff = 1f;
    public float e_enemyAmountBuff = 1f;
    public float e_enemyMaxHealthBuff = 1f;
    public float e_enemyPowerBuff = 1f;
    /// <summary>A boss kind that comes last in this wave, once the wave's other enemies are out (optional).</summary>
    public string boss = "";
    /// <summary>The kinds this wave may draw (ids of enemies.json); empty: every kind of the enemy list.</summary>
    public List<string> kinds = new();

    public string ID => id;
    public int WaveIndex => waveIndex;
    public int NormalCount => normalCount;
    public int RareCount => rareCount;
    public int EliteCount => eliteCount;
    public int BossCount => bossCount;

    /// <summary>The three multipliers at <paramref name="diff"/>; zeros for a value outside the three difficulties.</summary>
    public DifficultyData getDifficultyData(Difficulty diff) => diff switch
    {
        Difficulty.Extreme => new DifficultyData(e_enemyAmountBuff, e_enemyMaxHealthBuff, e_enemyPowerBuff),
        Difficulty.Hard => new DifficultyData(h_enemyAmountBuff, h_enemyMaxHealthBuff, h_enemyPowerBuff),
        Difficulty.Normal => new DifficultyData(n_enemyAmountBuff, n_enemyMaxHealthBuff, n_enemyPowerBuff),
        _ => new DifficultyData(0f, 0f, 0f),
    };

    public override string ToString() => id;
}

/// <summary>A wave's multipliers at one difficulty.</summary>
public readonly struct DifficultyData(float enemyAmountBuff, float enemyMaxHealthBuff, float enemyPowerBuff)
{
    /// <summary>Multiplier on each rarity's base count; the count is rounded up.</summary>
    public readonly float enemyAmountBuff = enemyAmountBuff;
    /// <summary>Factor in an enemy's maximum health.</summary>
    public readonly float enemyMaxHealthBuff = enemyMaxHealthBuff;
    /// <summary>Factor in an enemy's damage.</summary>
    public readonly float enemyPowerBuff = enemyPowerBuff;

    /// <summary>A base count scaled by <see cref="enemyAmountBuff"/>, rounded up (0 or less gives 0).</summary>
    public int ScaleCount(int baseCount) => GameMath.CeilToInt(enemyAmountBuff * baseCount, min: 0);

    public override string ToString() => $"amount {enemyAmountBuff}, health {enemyMaxHealthBuff}, power {enemyPowerBuff}";
}

/// <summary>The waves of a run, fought in list order.</summary>
public sealed class WaveListSO
{
    /// <summary>Name of the list in the data ("Regular", "Rookie", ...).</summary>
    public string id = "";
    public List<WaveDataSO> waveDataList = new();

    public string ID => id;
    public IReadOnlyList<WaveDataSO> WaveDataList => waveDataList;
}

/// <summary>A global multiplier triple per difficulty; kept for the designers, the per-wave triples act.</summary>
public sealed class GameDifficultyDataSO
{
    [JsonRequired] public string id = "";
    [JsonRequired] public Difficulty difficulty;
    public float enemyAmountBuff = 1f;
    public float enemyMaxHealthBuff = 1f;
    public float enemyPowerBuff = 1f;

    public string ID => id;
    public Difficulty Difficulty => difficulty;
    public float EnemyAmountBuff => enemyAmountBuff;
    public float EnemyMaxHealthBuff => enemyMaxHealthBuff;
    public float EnemyPowerBuff => enemyPowerBuff;
    /// <summary>Seconds between two spawns at this difficulty (left out: 2).</summary>
    public float? spawnInterval;
    /// <summary>Most enemies alive at once; the spawning waits while the planet holds this many (left out or 0: no cap).</summary>
    public int maxLiveEnemies;
}

/// <summary>The global difficulty records: the wave generator reads their spawn interval and live-enemy cap.</summary>
public sealed class DifficultyListSO
{
    [JsonRequired] public List<GameDifficultyDataSO> difficultyList = new();

    /// <summary>The first record of <paramref name="difficulty"/>, or null.</summary>
    public GameDifficultyDataSO? For(Difficulty difficulty)
    {
        foreach (var d in difficultyList) if (d.difficulty == difficulty) return d;
        return null;
    }
}
