using System.Text.Json;
using System.Text.Json.Serialization;

namespace OrbitSiege;

/// <summary>The JSON summary written by <c>--report</c>; keys the run could not know stay null.</summary>
public sealed class RunReport
{
    [JsonPropertyName("outcome")] public string Outcome { get; set; } = "quit";
    [JsonPropertyName("level")] public string? Level { get; set; }
    [JsonPropertyName("difficulty")] public string? Difficulty { get; set; }
    [JsonPropertyName("wavesTotal")] public int? WavesTotal { get; set; }
    [JsonPropertyName("wavesCleared")] public int? WavesCleared { get; set; }
    [JsonPropertyName("result")] public ResultFlags? Result { get; set; }
    [JsonPropertyName("stars")] public int? Stars { get; set; }
    [JsonPropertyName("coinsCollected")] public int? CoinsCollected { get; set; }
    [JsonPropertyName("coinsAwarded")] public int? CoinsAwarded { get; set; }
    [JsonPropertyName("simulatedSeconds")] public double SimulatedSeconds { get; set; }
    [JsonPropertyName("wallSeconds")] public double WallSeconds { get; set; }
    [JsonPropertyName("frames")] public long Frames { get; set; }
    [JsonPropertyName("frameMs")] public Percentiles3? FrameMs { get; set; }
    [JsonPropertyName("allocatedBytesPerFrame")] public Percentiles2? AllocatedBytesPerFrame { get; set; }
    [JsonPropertyName("gcCollections")] public GcCounts? GcCollections { get; set; }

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

    /// <summary>Writes the report through a temporary file so a crash never leaves half a report.</summary>
    public void Write(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var tmp = full + ".tmp";
        File.WriteAllText(tmp, ToJson());
        File.Move(tmp, full, overwrite: true);
    }
}
