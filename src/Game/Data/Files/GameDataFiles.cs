using System.Text.Json.Serialization;
using OrbitSiege.Engine.UI;
using OrbitSiege.Game.Services;

namespace OrbitSiege.Game.Data.Files;

// The shapes of the data files. Records that stand alone are read as they are; lists that
// refer to other records by id are resolved into records by the validator.

internal sealed class PlanetsFile
{
    /// <summary>Variant id that stands before any level is chosen.</summary>
    [JsonRequired] public string defaultVariant = "";
    [JsonRequired] public List<LevelDataSO> planets = new();
}

internal sealed class WavesFile
{
    [JsonRequired] public List<WaveDataSO> waves = new();
    [JsonRequired] public List<WaveListEntry> waveLists = new();
}

internal sealed class WaveListEntry
{
    [JsonRequired] public string id = "";
    /// <summary>Wave ids, in the order the waves come.</summary>
    [JsonRequired] public List<string> waveDataList = new();
}

internal sealed class GunsFile
{
    [JsonRequired] public List<GunDataSO> guns = new();
}

internal sealed class GunSkinsFile
{
    [JsonRequired] public List<GunSkinDataSO> gunSkins = new();
}

internal sealed class PlayerFile
{
    [JsonRequired] public PlayerDataSO playerData = new();
    /// <summary>The gun the character carries when no save store says otherwise.</summary>
    [JsonRequired] public string defaultGunId = "";
}

internal sealed class Parts
{
    public PlanetsFile? planets;
    public WavesFile? waves;
    public DifficultyListSO? difficulty;
    public EnemyListSO? enemies;
    public TagsListSO? tags;
    public GunsFile? guns;
    public GunSkinsFile? gunSkins;
    public PlayerFile? player;
    public CardListSO? cards;
    public BuildSettings? buildSettings;
    public TKBeaconDataSO? analyticsEvents;
    /// <summary>Filled by the validator from <see cref="WavesFile.waveLists"/>.</summary>
    public List<WaveListSO> waveLists = new();
}
