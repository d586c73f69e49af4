using OrbitSiege.Engine.Assets;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Hosting;
using OrbitSiege.Engine.Scenes;
using OrbitSiege.Game.Battle;
using OrbitSiege.Game.Content;
using OrbitSiege.Game.Data;
using OrbitSiege.Game.Enemies;
using OrbitSiege.Game.Player;
using OrbitSiege.Game.Progression;
using OrbitSiege.Game.Scenes;
using OrbitSiege.Game.Services.Consent;

namespace OrbitSiege.Game.Tests.Battle;

/// <summary>A headless world with the shipped data, for scene tests of the battle.</summary>
public sealed class BattleHarness : IDisposable
{
    /// <param name="recipe">What the level scenes hold besides the spine; the spine alone when null.</param>
    public BattleHarness(int seed = 1, float frameDelta = 1f / 60f, LevelRecipe? recipe = null)
    {
        Log.ClearRecent();
        World = StandardWorld.Create();
        World.Random.Reseed(seed);
        Host = new HeadlessHost(World, frameDelta);
        Data = TestData.Shipped;
        Recipe = recipe ?? LevelRecipe.Spine;
    }

    /// <summary>A harness with only the battle spine (and the stand-in target) in its level scenes.</summary>
    public static BattleHarness Spine(int seed = 1, float frameDelta = 1f / 60f) => new(seed, frameDelta, LevelRecipe.Spine);

    /// <summary>A harness whose level scenes are the game's whole level.</summary>
    public static BattleHarness Full(int seed = 1, float frameDelta = 1f / 60f) => new(seed, frameDelta, LevelRecipe.Full);

    /// <summary>What level scenes are built from; change it before the level loads.</summary>
    public LevelRecipe Recipe { get; set; }

    /// <summary>Adds a part built after the recipe's own.</summary>
    public void AddPart(Action<LevelBuildContext> part) => Recipe = Recipe.With(part);

    public GameWorld World { get; }
    public HeadlessHost Host { get; }
    public GameData Data { get; }
    public Clock Clock => World.Clock;

    public BattleManager Battle => BattleManager.Instance ?? throw new InvalidOperationException("no battle director");
    public EnemyGenManager Gen => EnemyGenManager.Instance ?? throw new InvalidOperationException("no wave generator");

    /// <summary>Boots the game into a level through the scene flow and runs until the level scene is active.</summary>
    public GameSession BootLevel(string variant = "01A", Difficulty difficulty = Difficulty.Normal)
    {
        var boot = GameBootstrap.Start(World, Data, variant, difficulty, Recipe);
        Assert.True(boot.Ok, boot.Error);
        Assert.True(Host.RunUntil(() => BattleManager.Instance != null && !boot.Session!.Scenes.IsLoading, 600), "the level never finished loading");
        return boot.Session!;
    }

    /// <summary>Boots a first visit (a save store without files) to the menu and enters the rookie level as its level button does.</summary>
    public GameSession BootRookieLevel()
    {
        var boot = GameBootstrap.Start(World, Data, null, Difficulty.Normal, Recipe);
        Assert.True(boot.Ok, boot.Error);
        var flow = boot.Session!.Scenes;
        Assert.True(Host.RunUntil(() => flow.MenuScene != null && !flow.IsLoading, 600), "the menu never finished loading");
        Assert.True(PlayerManager.Instance!.isFirstCome);
        AgreeToConsent();
        flow.EnterRookieLevel();
        Assert.True(Host.RunUntil(() => BattleManager.Instance != null && !flow.IsLoading, 600), "the rookie level never finished loading");
        return boot.Session;
    }

    /// <summary>Agrees on the consent panel of a first visit, as the player must before anything else, and waits for it to close.</summary>
    public void AgreeToConsent()
    {
        PolicyNotification? Panel() => World.Scenes.Where(s => s.IsLoaded).Select(s => s.Find<PolicyNotification>()).FirstOrDefault(p => p != null);
        Assert.True(Host.RunUntil(() => Panel() != null, 60), "no consent panel");
        Panel()!.CallAgree();
        Assert.True(Host.RunUntil(() => Panel() == null, 600), "the consent panel stayed");
    }

    /// <summary>The save store of the start scene.</summary>
    public PlayerManager Store => PlayerManager.Instance ?? throw new InvalidOperationException("no save store");

    /// <summary>
    /// Loads a level scene built from the shipped look of <paramref name="variant"/> under its own key, letting
    /// <paramref name="configure"/> change designer fields before any creation hook runs. No scene flow exists.
    /// </summary>
    public LevelBuildContext LoadLevel(Action<LevelBuildContext>? configure = null, string variant = "01A")
    {
        LevelBuildContext? ctx = null;
        var v = Data.FindVariant(variant)!;
        var recipe = Recipe;
        World.SceneLoader.Register("TestLevel", scene =>
        {
            ctx = LevelSceneBuilder.Build(scene, Data, "TestLevel", v, recipe);
            configure?.Invoke(ctx);
        });
        var scene = World.SceneLoader.LoadNow("TestLevel");
        World.SetActiveScene(scene);
        return ctx!;
    }

    /// <summary>
    /// A level whose wave loop never spawns on its own (one wave, an endless spawn delay), with these kinds and their
    /// templates, so a test places its own enemies.
    /// </summary>
    public LevelBuildContext QuietLevel(Action<LevelBuildContext>? configure, params EnemyDataSO[] kinds)
    {
        // a wave with nothing to spawn would end at once and settle the run
        if (kinds.Length == 0) kinds = new[] { Records.Kind("Idle") };
        var loader = World.System<AssetLoader>();
        foreach (var k in kinds) loader.Register(k.prefab, EnemyTemplates.Create(k), replace: true);
        return LoadLevel(ctx =>
        {
            ctx.Generator.enemyGenDelay = 1e6f;
            ctx.Generator.waveListSo = Records.Waves(Records.Wave(1));
            ctx.Generator.rookieListSo = ctx.Generator.waveListSo;
            ctx.Generator.enemyListSo = new EnemyListSO { enemyDataSOList = new(kinds) };
            configure?.Invoke(ctx);
        });
    }

    /// <summary>Spawns an enemy through the wave generator and runs one frame so its first frame has run.</summary>
    public EnemyBehaviour Spawn(EnemyDataSO kind, System.Numerics.Vector3 position)
    {
        // the character hands itself to the director on its first frame, before any wave
        if (Battle.player == null) Host.Frame();
        var obj = Gen.GenEnemy(kind, position)!;
        Host.Frame();
        return obj.GetComponent<EnemyBehaviour>()!;
    }

    /// <summary>The point on the surface under <paramref name="direction"/>, lifted by <paramref name="lift"/>.</summary>
    public System.Numerics.Vector3 OnSurface(System.Numerics.Vector3 direction, float lift)
    {
        var planet = PlanetGravity.Instance!;
        return planet.Center + System.Numerics.Vector3.Normalize(direction) * (planet.Radius + lift);
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of frame time (real seconds of the fixed-delta clock).</summary>
    public void Run(float seconds) => Host.RunSeconds(seconds);

    public bool RunUntil(Func<bool> condition, float maxSeconds) =>
        Host.RunUntil(condition, (int)MathF.Ceiling(maxSeconds / Host.FrameDelta));

    /// <summary>Runs until an answer of the phone's threads is there: bounded in real time (<see cref="RealTime"/>), and
    /// by at least <paramref name="minSeconds"/> of frame time for what also runs on the game clock.</summary>
    public bool RunUntilAnswered(Func<bool> answered, float minSeconds = 0) =>
        Host.RunUntilAnswered(answered, (int)MathF.Ceiling(minSeconds / Host.FrameDelta));

    public void Dispose()
    {
        World.Dispose();
        World.Clock.TimeScale = 1;
    }
}

/// <summary>A wave record with the given base counts and the same buffs at every difficulty.</summary>
public static class Records
{
    public static WaveDataSO Wave(int normal, int rare = 0, int elite = 0, float amount = 1f, float health = 1f, float power = 1f) => new()
    {
        id = $"W{normal}-{rare}-{elite}", normalCount = normal, rareCount = rare, eliteCount = elite,
        n_enemyAmountBuff = amount, n_enemyMaxHealthBuff = health, n_enemyPowerBuff = power,
        h_enemyAmountBuff = amount, h_enemyMaxHealthBuff = health, h_enemyPowerBuff = power,
        e_enemyAmountBuff = amount, e_enemyMaxHealthBuff = health, e_enemyPowerBuff = power,
    };

    public static WaveListSO Waves(params WaveDataSO[] waves) => new() { id = "Test", waveDataList = new(waves) };

    public static EnemyDataSO Kind(string id, Rarity rarity = Rarity.White, int weight = 1, AttackType type = AttackType.Melee,
        int maxHealth = 10, float power = 3, float atkRange = 1.5f, float speed = 2f, int maxTags = 0, int minStars = 1, int maxStars = 2) => new()
    {
        id = id, maxHealth = maxHealth, size = 1, attackType = type, rarity = rarity, minVelocity = speed, maxVelocity = speed,
        power = power, atkSpeed = 1, atkRange = atkRange, bulletSpeed = 5, maxTags = maxTags, minDropStars = minStars,
        maxDropStars = maxStars, wavePickWeight = weight, prefab = "Test_" + id,
    };
}
