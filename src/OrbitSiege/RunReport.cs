using System.Text.Json;
using System.Text.Json.Serialization;
using OrbitSiege.Engine.IO;
using OrbitSiege.Engine.UI;
using OrbitSiege.Game.Data;

namespace OrbitSiege;

/// <summary>The JSON summary written by <c>--report</c>; keys the run could not know stay null.</summary>
public sealed class RunReport
{
    /// <summary>"settled" (the battle was judged), "died", "timeout" (--max-seconds or the headless limit came first),
    /// "quit" (the window was closed or the run ended before a battle was over) or "crashed" (the frame loop broke; exit 1).</summary>
    [JsonPropertyName("outcome")] public string Outcome { get; set; } = "quit";
    [JsonPropertyName("level")] public string? Level { get; set; }
    [JsonPropertyName("difficulty")] public string? Difficulty { get; set; }
    [JsonPropertyName("seed")] public int Seed { get; set; }
    /// <summary>"zh" or "en": the language the run showed its texts in (at its end).</summary>
    [JsonPropertyName("language")] public string? Language { get; set; }
    /// <summary>The bot's skill with --autoplay ("novice", "average", "expert"); null when a person played.</summary>
    [JsonPropertyName("botSkill")] public string? BotSkill { get; set; }
    [JsonPropertyName("wavesTotal")] public int? WavesTotal { get; set; }
    [JsonPropertyName("wavesCleared")] public int? WavesCleared { get; set; }
    [JsonPropertyName("result")] public ResultFlags? Result { get; set; }
    [JsonPropertyName("stars")] public int? Stars { get; set; }
    /// <summary>The stars, times 2 after a doubling.</summary>
    [JsonPropertyName("coinMultiplier")] public int? CoinMultiplier { get; set; }
    [JsonPropertyName("coinsCollected")] public int? CoinsCollected { get; set; }
    [JsonPropertyName("coinsAwarded")] public int? CoinsAwarded { get; set; }
    /// <summary>Health lost to hits, deaths and revives in the (last) battle.</summary>
    [JsonPropertyName("damageTaken")] public int? DamageTaken { get; set; }
    [JsonPropertyName("deaths")] public int? Deaths { get; set; }
    /// <summary>The (last) battle's clock, game seconds.</summary>
    [JsonPropertyName("battleSeconds")] public double? BattleSeconds { get; set; }
    [JsonPropertyName("revivesUsed")] public int? RevivesUsed { get; set; }
    /// <summary>The wallet after the run.</summary>
    [JsonPropertyName("coinsBalance")] public int? CoinsBalance { get; set; }
    [JsonPropertyName("simulatedSeconds")] public double SimulatedSeconds { get; set; }
    [JsonPropertyName("wallSeconds")] public double WallSeconds { get; set; }
    [JsonPropertyName("frames")] public long Frames { get; set; }
    [JsonPropertyName("frameMs")] public Percentiles3? FrameMs { get; set; }
    [JsonPropertyName("allocatedBytesPerFrame")] public Percentiles2? AllocatedBytesPerFrame { get; set; }
    [JsonPropertyName("gcCollections")] public GcCounts? GcCollections { get; set; }
    /// <summary>In a window: frames drawn per second of wall time, and the drawing time of a frame (3D pass to buffer swap).</summary>
    [JsonPropertyName("fps")] public double? Fps { get; set; }
    [JsonPropertyName("drawMs")] public Percentiles2? DrawMs { get; set; }
    /// <summary>In a window: milliseconds from the start of the process to the first frame on the screen.</summary>
    [JsonPropertyName("firstFrameMs")] public double? FirstFrameMs { get; set; }
    /// <summary>Error lines (caught exceptions among them) the run's world logged; above 0 the run went wrong somewhere, whatever its outcome.</summary>
    [JsonPropertyName("errorsLogged")] public int ErrorsLogged { get; set; }
    /// <summary>Each battle of a run through the menus, in order.</summary>
    [JsonPropertyName("runs")] public List<RunSummary>? Runs { get; set; }
    /// <summary>What the bot bought in the armoury and the save store at the end of a run through the menus (the wallet is coinsBalance).</summary>
    [JsonPropertyName("coinsSpent")] public int? CoinsSpent { get; set; }
    [JsonPropertyName("purchases")] public List<Purchase>? Purchases { get; set; }
    [JsonPropertyName("equippedGun")] public string? EquippedGun { get; set; }
    [JsonPropertyName("gunLevels")] public SortedDictionary<string, int>? GunLevels { get; set; }
    /// <summary>"variant difficulty", in planet, variant and difficulty order.</summary>
    [JsonPropertyName("unlockedLevels")] public List<string>? UnlockedLevels { get; set; }

    public sealed class RunSummary
    {
        [JsonPropertyName("level")] public string Level { get; set; } = "";
        [JsonPropertyName("difficulty")] public string Difficulty { get; set; } = "";
        [JsonPropertyName("rookie")] public bool Rookie { get; set; }
        [JsonPropertyName("outcome")] public string Outcome { get; set; } = "";
        [JsonPropertyName("wavesTotal")] public int WavesTotal { get; set; }
        [JsonPropertyName("wavesCleared")] public int WavesCleared { get; set; }
        [JsonPropertyName("result")] public ResultFlags? Result { get; set; }
        [JsonPropertyName("stars")] public int? Stars { get; set; }
        [JsonPropertyName("coinMultiplier")] public int? CoinMultiplier { get; set; }
        [JsonPropertyName("coinsCollected")] public int CoinsCollected { get; set; }
        [JsonPropertyName("coinsAwarded")] public int? CoinsAwarded { get; set; }
        [JsonPropertyName("battleSeconds")] public double BattleSeconds { get; set; }
        [JsonPropertyName("damageTaken")] public int DamageTaken { get; set; }
        [JsonPropertyName("deaths")] public int Deaths { get; set; }
        [JsonPropertyName("revivesUsed")] public int RevivesUsed { get; set; }
        [JsonPropertyName("levelsUnlocked")] public int LevelsUnlocked { get; set; }
    }

    public sealed record Purchase([property: JsonPropertyName("gun")] string Gun, [property: JsonPropertyName("fromLevel")] int FromLevel,
        [property: JsonPropertyName("toLevel")] int ToLevel, [property: JsonPropertyName("cost")] int Cost,
        [property: JsonPropertyName("afterBattles")] int AfterBattles);

    public sealed class ResultFlags
    {
        [JsonPropertyName("levelClean")] public bool LevelClean { get; set; }
        [JsonPropertyName("noWounded")] public bool NoWounded { get; set; }
        [JsonPropertyName("withinTime")] public bool WithinTime { get; set; }
        [JsonPropertyName("healthLeft")] public bool HealthLeft { get; set; }
    }

    public sealed record Percentiles3([property: JsonPropertyName("p50")] double P50, [property: JsonPropertyName("p95")] double P95, [property: JsonPropertyName("p99")] double P99);
    public sealed record Percentiles2([property: JsonPropertyName("p50")] double P50, [property: JsonPropertyName("p95")] double P95);
    public sealed record GcCounts([property: JsonPropertyName("gen0")] int Gen0, [property: JsonPropertyName("gen1")] int Gen1, [property: JsonPropertyName("gen2")] int Gen2);

    static readonly JsonSerializerOptions json = new() { WriteIndented = true, DefaultIgnoreCondition = JsonIgnoreCondition.Never };

    public string ToJson() => JsonSerializer.Serialize(this, json);

    /// <summary>Writes the report whole or not at all (see <see cref="OutputFile"/>).</summary>
    /// <exception cref="IOException">It could not be written; the message names the cause and no file is left.</exception>
    public void Write(string path) => OutputFile.Write(path, System.Text.Encoding.UTF8.GetBytes(ToJson()));
}
