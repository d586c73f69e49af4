using OrbitSiege.Engine.Assets;
using OrbitSiege.Game.I18n;
using OrbitSiege.Game.Progression;
using OrbitSiege.Game.Services;

namespace OrbitSiege.Game.Data;

/// <summary>The game's designer data, read from <c>assets/data</c> and checked as a whole.</summary>
/// <remarks>
/// <see cref="Load(string)"/> is the only way in: it reads every file, checks every record and every
/// reference between them, and either returns a catalogue that is safe to play on or throws one
/// <see cref="DataValidationException"/> listing every problem. Records are shared and read-only by
/// convention: code reads them and never writes a field.
/// </remarks>
public sealed class GameData
{
    public const string PlanetsFile = "planets.json";
    public const string WavesFile = "waves.json";
    public const string DifficultyFile = "difficulty.json";
    public const string EnemiesFile = "enemies.json";
    public const string TagsFile = "tags.json";
    public const string GunsFile = "guns.json";
    public const string GunSkinsFile = "gunskins.json";
    public const string PlayerFile = "player.json";
    public const string CardsFile = "cards.json";
    public const string BuildSettingsFile = "build-settings.json";
    public const string AnalyticsEventsFile = "analytics-events.json";

    /// <summary>The files <see cref="Load(string)"/> reads, in the order it reads them.</summary>
    public static readonly IReadOnlyList<string> Files =
        [PlanetsFile, WavesFile, DifficultyFile, EnemiesFile, TagsFile, GunsFile, GunSkinsFile, PlayerFile, CardsFile, BuildSettingsFile, AnalyticsEventsFile];

    public const string RegularWaveListId = "Regular";
    public const string RookieWaveListId = "Rookie";
    /// <summary>The gun a new player owns and carries.</summary>
    public const string StarterGunId = "MachineGun_1201";
    /// <summary>The orange gun earned only through its challenge.</summary>
    public const string ChallengeGunId = "MachineGun_1401";
    /// <summary>The asset label every gun record is registered with.</summary>
    public const string GunDataLabel = "GunData";
    /// <summary>Scene key of the tutorial battle of a first visit.</summary>
    public const string RookieSceneName = "Level_Planet_01A_Merge";

    readonly Dictionary<string, GunDataSO> gunsById = new(StringComparer.Ordinal);
    readonly Dictionary<string, WaveListSO> waveListsById = new(StringComparer.Ordinal);

    GameData(string folder, Files.Parts parts)
    {
        Folder = folder;
        levelDataList = parts.planets!.planets;
        DefaultVariant = FindVariant(parts.planets.defaultVariant)!;
        waves = parts.waves!.waves;
        waveLists = parts.waveLists;
        foreach (var l in waveLists) waveListsById[l.id] = l;
        RegularWaves = waveListsById[RegularWaveListId];
        RookieWaves = waveListsById[RookieWaveListId];
        DifficultyList = parts.difficulty!;
        EnemyList = parts.enemies!;
        TagsList = parts.tags!;
        guns = parts.guns!.guns;
        foreach (var g in guns) gunsById[g.id] = g;
        DefaultGun = gunsById[parts.player!.defaultGunId];
        gunSkins = parts.gunSkins!.gunSkins;
        PlayerData = parts.player.playerData;
        CardList = parts.cards!;
        BuildSettings = parts.buildSettings!;
        TkBeaconData = parts.analyticsEvents!;
    }

    readonly List<LevelDataSO> levelDataList;
    readonly List<WaveDataSO> waves;
    readonly List<WaveListSO> waveLists;
    readonly List<GunDataSO> guns;
    readonly List<GunSkinDataSO> gunSkins;

    /// <summary>The data folder this catalogue was read from.</summary>
    public string Folder { get; }

    /// <summary>Every planet, in designer order.</summary>
    public IReadOnlyList<LevelDataSO> LevelDataList => levelDataList;
    /// <summary>The variant that stands before any level is chosen (the rookie level runs on it).</summary>
    public PlanetVariant DefaultVariant { get; }

    /// <summary>Every wave record, in file order.</summary>
    public IReadOnlyList<WaveDataSO> Waves => waves;
    public IReadOnlyList<WaveListSO> WaveLists => waveLists;
    /// <summary>The waves of a regular run.</summary>
    public WaveListSO RegularWaves { get; }
    /// <summary>The waves of the rookie level.</summary>
    public WaveListSO RookieWaves { get; }
    public DifficultyListSO DifficultyList { get; }

    public EnemyListSO EnemyList { get; }
    public TagsListSO TagsList { get; }

    /// <summary>Every gun, in file order.</summary>
    public IReadOnlyList<GunDataSO> Guns => guns;
    /// <summary>The gun the character carries by default (and in the rookie level).</summary>
    public GunDataSO DefaultGun { get; }
    public IReadOnlyList<GunSkinDataSO> GunSkins => gunSkins;
    public PlayerDataSO PlayerData { get; }

    /// <summary>The deck.</summary>
    public CardListSO CardList { get; }

    /// <summary>The store SDKs' identities, the legal pages and the stand-ins' behaviour.</summary>
    public BuildSettings BuildSettings { get; }
    /// <summary>The analytics event names.</summary>
    public TKBeaconDataSO TkBeaconData { get; }

    /// <summary>Reads and checks the data of <see cref="AssetFolder.Data"/>.</summary>
    public static GameData Load() => Load(AssetFolder.Data);

    /// <summary>Reads every data file of <paramref name="folder"/> and checks it as a whole.</summary>
    /// <exception cref="DataValidationException">Any file is missing, malformed or fails a check; every problem is listed.</exception>
    public static GameData Load(string folder)
    {
        var errors = new DataErrors();
        var parts = new Files.Parts
        {
            planets = DataFile.Read<Files.PlanetsFile>(folder, PlanetsFile, errors),
            waves = DataFile.Read<Files.WavesFile>(folder, WavesFile, errors),
            difficulty = DataFile.Read<DifficultyListSO>(folder, DifficultyFile, errors),
            enemies = DataFile.Read<EnemyListSO>(folder, EnemiesFile, errors),
            tags = DataFile.Read<TagsListSO>(folder, TagsFile, errors),
            guns = DataFile.Read<Files.GunsFile>(folder, GunsFile, errors),
            gunSkins = DataFile.Read<Files.GunSkinsFile>(folder, GunSkinsFile, errors),
            player = DataFile.Read<Files.PlayerFile>(folder, PlayerFile, errors),
            cards = DataFile.Read<CardListSO>(folder, CardsFile, errors),
            buildSettings = DataFile.Read<BuildSettings>(folder, BuildSettingsFile, errors),
            analyticsEvents = DataFile.Read<TKBeaconDataSO>(folder, AnalyticsEventsFile, errors),
        };
        GameDataValidator.Validate(parts, errors);
        ServicesDataValidator.Validate(parts, errors);
        var texts = TextTables.LoadBeside(folder, errors);
        texts.CheckDesignerEntries(DesignerTextKeys(parts), errors);
        errors.ThrowIfAny();
        return new GameData(Path.GetFullPath(folder), parts) { Texts = texts };
    }

    /// <summary>The string tables of every language (<c>assets/i18n</c>), checked against this data.</summary>
    public TextTables Texts { get; private init; } = null!;

    // the table keys of the texts the data holds in Chinese: gun names, card names and details, planet names, boss names
    static List<string> DesignerTextKeys(Files.Parts parts)
    {
        var keys = new List<string>();
        foreach (var g in parts.guns?.guns ?? []) keys.Add("data.gun." + g.id);
        foreach (var c in parts.cards?.allCardDataList ?? []) { keys.Add("data.card." + c.ID + ".name"); keys.Add("data.card." + c.ID + ".detail"); }
        foreach (var p in parts.planets?.planets ?? []) keys.Add("data.planet." + p.ID);
        foreach (var e in parts.enemies?.enemyDataSOList ?? []) if (e != null && !string.IsNullOrEmpty(e.displayName)) keys.Add(EnemyNameKey(e.id));
        return keys;
    }

    /// <summary>The table key of an enemy kind's shown name (a boss's).</summary>
    public static string EnemyNameKey(string kindId) => "data.enemy." + kindId + ".name";

    /// <summary>The gun with this id, or null.</summary>
    public GunDataSO? GetGun(string? id) => id != null && gunsById.TryGetValue(id, out var g) ? g : null;

    /// <summary>The wave list with this id ("Regular", "Rookie", ...), or null.</summary>
    public WaveListSO? GetWaveList(string? id) => id != null && waveListsById.TryGetValue(id, out var l) ? l : null;

    /// <summary>The first planet with this number, or null.</summary>
    public LevelDataSO? GetLevelDataByPlanetId(int planetId)
    {
        foreach (var p in levelDataList) if (p.id == planetId) return p;
        return null;
    }

    /// <summary>The first planet that holds a variant with this id, or null.</summary>
    public LevelDataSO? GetLevelDataByPlanetVariantId(string? variantId)
    {
        foreach (var p in levelDataList) if (p.GetPlanetVariantByID(variantId) != null) return p;
        return null;
    }

    /// <summary>The variant with this id across all planets, or null.</summary>
    public PlanetVariant? FindVariant(string? variantId)
    {
        foreach (var p in levelDataList)
        {
            var v = p.GetPlanetVariantByID(variantId);
            if (v != null) return v;
        }
        return null;
    }

    /// <summary>Registers every gun record under its id with the label <see cref="GunDataLabel"/>.</summary>
    public void RegisterAssets(AssetLoader loader, bool replace = false)
    {
        foreach (var g in guns) loader.Register(g.id, g, [GunDataLabel], replace);
    }
}
