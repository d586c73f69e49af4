using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Scenes;
using OrbitSiege.Game.Services.Desktop;
using OrbitSiege.Game.Battle;
using OrbitSiege.Game.Data;
using OrbitSiege.Game.Frame;
using OrbitSiege.Game.I18n;
using OrbitSiege.Game.Progression;

namespace OrbitSiege.Game.Scenes;

/// <summary>How a battle stands (or ended), for reports and tools.</summary>
public sealed record BattleOutcome
{
    /// <summary>The variant id being played and its difficulty.</summary>
    public string Level { get; init; } = "";
    public Difficulty Difficulty { get; init; }
    /// <summary>The first visit's tutorial battle.</summary>
    public bool Rookie { get; init; }
    /// <summary>The settlement has judged the run.</summary>
    public bool Settled { get; init; }
    /// <summary>The player's death was reported and no revive followed.</summary>
    public bool Died { get; init; }
    public int WavesTotal { get; init; }
    public int WavesCleared { get; init; }
    /// <summary>The four result flags, once settled.</summary>
    public LevelResultJudge? Result { get; init; }
    /// <summary>The stars the four result flags earned, once settled.</summary>
    public int? Stars { get; init; }
    /// <summary>What the collected coins are multiplied by (the stars, times 2 after a doubling), once settled.</summary>
    public int? CoinMultiplier { get; init; }
    public int CoinsCollected { get; init; }
    /// <summary>Coins handed to the save store, once the result was handed up.</summary>
    public int? CoinsAwarded { get; init; }
    /// <summary>The battle clock, game seconds.</summary>
    public float BattleSeconds { get; init; }
    /// <summary>Health lost to hits, deaths and revives in this battle.</summary>
    public int DamageTaken { get; init; }
    public int Deaths { get; init; }
    public int RevivesUsed { get; init; }
    /// <summary>Levels (variant and difficulty) unlocked in the save store once this battle was over, or as it stands.</summary>
    public int LevelsUnlocked { get; init; }

    /// <summary>The player died, or the settlement handed the result up (its end button was pressed).</summary>
    public bool IsOver => Ended(Died, Settled, CoinsAwarded);

    internal static bool Ended(bool died, bool settled, int? coinsAwarded) => died || settled && coinsAwarded != null;
}

/// <summary>What <see cref="GameBootstrap.Start"/> set up: the start scene, the scene flow and the battle being watched.</summary>
public sealed class GameSession
{
    BattleManager? battle;
    string battleLevel = "";
    Difficulty battleDifficulty;
    bool battleRookie;
    readonly List<BattleOutcome> finished = new();

    internal GameSession(GameWorld world, GameData data, Scene startScene, ScenesManager scenes)
    {
        World = world; Data = data; StartScene = startScene; Scenes = scenes;
        scenes.ContentSceneActivated += OnContentScene;
    }

    public GameWorld World { get; }
    public GameData Data { get; }
    public Scene StartScene { get; }
    public ScenesManager Scenes { get; }

    /// <summary>The director of the last level scene activated (it may already be gone), or null.</summary>
    public BattleManager? Battle => battle;

    void OnContentScene(Scene scene)
    {
        // a level scene's director registers when the scene is activated; a menu scene has none
        if (BattleManager.Instance is not { } found || found.SceneObject.Scene != scene) return;
        // the battle before is over for good once another one takes its place
        if (battle != null && Outcome() is { } last) finished.Add(last with { LevelsUnlocked = CountUnlocked() });
        battle = found;
        battleLevel = Scenes.CurLevelVariantID;
        battleDifficulty = Scenes.CurLevelDifficulty;
        battleRookie = scene.Name == GameData.RookieSceneName;
    }

    /// <summary>Every battle of the session in order, the last one as it stands now.</summary>
    public List<BattleOutcome> Runs()
    {
        var all = new List<BattleOutcome>(finished);
        if (Outcome() is { } now) all.Add(now with { LevelsUnlocked = CountUnlocked() });
        return all;
    }

    int CountUnlocked()
    {
        var store = PlayerManager.Instance;
        if (store == null) return 0;
        int n = 0;
        foreach (var planet in Data.LevelDataList)
            foreach (var v in planet.PlanetVariants)
                foreach (var d in PlayerManager.difficultyList)
                    if (store.GetLevelUnlock(v.ID, d)) n++;
        return n;
    }

    /// <summary>Battles that are over: died, or settled and handed up.</summary>
    /// <remarks>The run's loop asks every frame, so it reads the standing battle without building its outcome.</remarks>
    public int BattlesOver
    {
        get
        {
            int n = 0;
            foreach (var r in finished)
                if (r.IsOver) n++;
            if (battle is { } b && BattleOutcome.Ended(b.IsPlayerDead, b.IsSettled, b.CoinsAwarded)) n++;
            return n;
        }
    }

    /// <summary>The standing of the last battle (it may already be gone), or null before a level scene was activated.</summary>
    public BattleOutcome? Outcome()
    {
        var b = battle;
        if (b == null) return null;
        return new BattleOutcome
        {
            Level = battleLevel,
            Difficulty = battleDifficulty,
            Rookie = battleRookie,
            Settled = b.IsSettled,
            Died = b.IsPlayerDead,
            WavesTotal = b.AllWaveCount,
            WavesCleared = b.CurrentWaveIndex,
            Result = b.IsSettled ? b.FinalResultJudge : null,
            Stars = b.IsSettled ? b.FinalResultJudge.GetStarCount() : null,
            CoinMultiplier = b.IsSettled ? b.FinalCoinTime : null,
            CoinsCollected = b.CoinCount,
            CoinsAwarded = b.CoinsAwarded,
            BattleSeconds = b.TimeCount,
            DamageTaken = b.DamageTaken,
            Deaths = b.Deaths,
            RevivesUsed = b.RevivesUsed,
        };
    }
}

/// <summary>The result of <see cref="GameBootstrap.Start"/>: a session, or why the game cannot start.</summary>
public sealed record BootResult(GameSession? Session, string? Error)
{
    public bool Ok => Session != null;
}

/// <summary>Starts the game in a world: registers every scene, builds the start scene and, if asked, goes into a level.</summary>
public static class GameBootstrap
{
    public const string StartSceneKey = "Scene_Start";
    /// <summary>The menu scene's key.</summary>
    public const string MenuSceneKey = "Scene_Menu";

    /// <summary>Registers the start scene, the menu, one level scene per variant and the rookie level, whose
    /// level scenes are built from <paramref name="recipe"/>.</summary>
    public static void RegisterScenes(GameWorld world, GameData data, LevelRecipe recipe)
    {
        var loader = world.SceneLoader;
        Locale.Of(world).Tables = data.Texts;
        loader.Register(StartSceneKey, scene => StartSceneBuilder.Build(scene, data), loadFrames: 1);
        loader.Register(MenuSceneKey, scene => MenuSceneBuilder.Build(scene, data));
        foreach (var planet in data.LevelDataList)
        {
            foreach (var variant in planet.PlanetVariants)
            {
                var v = variant;
                string key = v.SceneName;
                loader.Register(key, scene => LevelSceneBuilder.Build(scene, data, key, v, recipe));
            }
        }
        var rookieLook = data.DefaultVariant;
        loader.Register(GameData.RookieSceneName, scene => LevelSceneBuilder.Build(scene, data, GameData.RookieSceneName, rookieLook, recipe));
    }

    /// <summary>
    /// Registers the scenes, loads the start scene at once (its scene flow loads the menu on its first frame) and, when
    /// <paramref name="levelVariant"/> is given, asks the scene flow for that level exactly as the level select does.
    /// </summary>
    /// <returns>A failed result when the variant is unknown ("WrongID" is in the log then).</returns>
    public static BootResult Start(GameWorld world, GameData data, string? levelVariant, Difficulty difficulty, LevelRecipe recipe)
    {
        DesktopPhone.Attach(world);
        RegisterScenes(world, data, recipe);
        PlayerSettings.KeepChanges(world);
        var start = world.SceneLoader.LoadNow(StartSceneKey);
        world.SetActiveScene(start);
        var scenes = ScenesManager.Instance;
        if (scenes == null) return new BootResult(null, "the start scene has no scene flow");
        var session = new GameSession(world, data, start, scenes);
        if (levelVariant == null) return new BootResult(session, null);
        if (scenes.GetLevelDataByPlanetVariantId(levelVariant) == null)
        {
            Log.Error("WrongID");
            return new BootResult(null, $"unknown level variant '{levelVariant}'");
        }
        // a tester who names a level skips the tutorial: the level plays as it stands and its result is stored; on a
        // first visit to a save folder the consent comes first all the same, since the result will be saved
        var store = PlayerManager.Instance;
        if (store != null && SaveFolder.Of(world).Path != null)
            store.ConsentThen(() => scenes.StartLoadLevelSceneWhenIdle(levelVariant, difficulty));
        else
        {
            scenes.StartLoadLevelScene(levelVariant, difficulty);
            store?.SkipFirstVisit();
        }
        return new BootResult(session, null);
    }
}
