using System.Text.Json.Serialization;
using OrbitSiege.Engine.UI;

namespace OrbitSiege.Game.Data;

/// <summary>One planet: its number in the planet chain, its display name and its variants in unlock order.</summary>
public sealed class LevelDataSO
{
    [JsonRequired] public int id;
    [JsonRequired] public string plantName = "";
    [JsonRequired] public List<PlanetVariant> planetVariants = new();
    /// <summary>The planet's own colours (optional).</summary>
    public LookData? look;

    public int ID => id;
    public string PlantName => plantName;
    public IReadOnlyList<PlanetVariant> PlanetVariants => planetVariants;

    /// <summary>The first variant with exactly this id, or null.</summary>
    public PlanetVariant? GetPlanetVariantByID(string? variantID)
    {
        foreach (var v in planetVariants)
            if (string.Equals(v.id, variantID, StringComparison.Ordinal)) return v;
        return null;
    }
}

/// <summary>One playable level: a variant of a planet, with its scene, time challenge, spikes and coin multipliers.</summary>
public sealed class PlanetVariant
{
    [JsonRequired] public string id = "";
    [JsonRequired] public string sceneName = "";
    [JsonRequired] public string name = "";
    public bool activeSpike;
    /// <summary>Seconds; a battle clock strictly below it earns the within-time flag.</summary>
    [JsonRequired] public float withinTime;
    public float normal_CoinCoefficient = 1f;
    public float hard_CoinCoefficient = 1f;
    public float extreme_CoinCoefficient = 1f;

    // Layout and waves of the variant's own (optional: left out, the planet's look and the regular waves).

    /// <summary>The wave list the variant plays (an id of waves.json); empty: the regular list.</summary>
    public string waveList = "";
    /// <summary>Planet radius of this variant.</summary>
    public float? radius;
    /// <summary>Rocks and crystals on the surface.</summary>
    public int? obstacles;
    /// <summary>Spikes, when <see cref="activeSpike"/> is set.</summary>
    public int? spikes;
    /// <summary>What stands on the ground besides the obstacles.</summary>
    public VariantDecor decor = VariantDecor.None;
    /// <summary>The variant's own colours over the planet's (optional).</summary>
    public LookData? look;

    public string ID => id;
    public string SceneName => sceneName;
    public string Name => name;
    public bool ActiveSpike => activeSpike;
    public float WithinTime => withinTime;
    public float NormalCoinCoefficient => normal_CoinCoefficient;
    public float HardCoinCoefficient => hard_CoinCoefficient;
    public float ExtremeCoinCoefficient => extreme_CoinCoefficient;

    /// <summary>The star-drop multiplier at <paramref name="difficulty"/> (1 for a value outside the three).</summary>
    public float GetCoinCoefficient(Difficulty difficulty) => difficulty switch
    {
        Difficulty.Normal => normal_CoinCoefficient,
        Difficulty.Hard => hard_CoinCoefficient,
        Difficulty.Extreme => extreme_CoinCoefficient,
        _ => 1f,
    };

    /// <summary>The time limit as the player sees it: whole minutes, rounded down.</summary>
    public int WithinTimeMinutes => (int)MathF.Floor(withinTime / 60f);
    public string WaveList => waveList;

    public override string ToString() => id;
}

/// <summary>The decoration of a level's ground.</summary>
public enum VariantDecor
{
    None = 0,
    /// <summary>Trees and boulders.</summary>
    Trees = 1,
    /// <summary>Crystal clusters.</summary>
    Crystals = 2,
    /// <summary>A ring of rocks in orbit round the planet.</summary>
    Belt = 3,
    /// <summary>A moon in the sky.</summary>
    Moon = 4,
}
