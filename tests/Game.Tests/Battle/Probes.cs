using System.Numerics;
using OrbitSiege.Engine;

namespace OrbitSiege.Game.Tests.Battle;

/// <summary>Records what the director and the wave generator show, as the battle interface would.</summary>
public sealed class ProbeHud : Component, IBattleHud
{
    public readonly List<(int wave, int max)> Waves = new();
    public readonly List<double> WaveInfoTimes = new();
    public int EnemyCountUpdates, WaveCanvasInits, HealthUpdates, Wounds, FailCalls;
    public readonly List<(LevelResultJudge judge, int stars, int coins, float within)> Settlements = new();
    public readonly List<(Vector3 pos, int damage, bool cri)> Damages = new();
    public int LastCombo, LastCoin;

    public void UpdateCoin(int currentCoin) => LastCoin = currentCoin;
    public void UpdateWaveInfo(int currentWave, int maxWave) { Waves.Add((currentWave, maxWave)); WaveInfoTimes.Add(World.Clock.Time); }
    public void UpdateEnemyCountInfo() => EnemyCountUpdates++;
    public void InitWaveInfoCanvas() => WaveCanvasInits++;
    public void UpdateTimeCountText(float timeCount) { }
    public void UpdateCombo(int combo) => LastCombo = combo;
    public void UpdateHealthInfo() => HealthUpdates++;
    public void PerformWounded() => Wounds++;
    public void CanvasPerformDamage(Vector3 worldPos, int damage, bool criFlag) => Damages.Add((worldPos, damage, criFlag));
    public void CallFailGame() => FailCalls++;
    public void CallSettlement(LevelResultJudge judge, int coinTime, int coinC, float withinTime) =>
        Settlements.Add((judge, coinTime, coinC, withinTime));

    public static ProbeHud AddTo(LevelBuildContext ctx) => new SceneObject("ProbeHud").AddComponent<ProbeHud>();
}

/// <summary>A card draw that stays open for a set time of game time after each start.</summary>
public sealed class ProbeCards : Component, ICardDraw
{
    public float openFor = 0.5f;
    public readonly List<double> Starts = new();
    double closesAt = double.NegativeInfinity;

    public void StartDrawingCard()
    {
        Starts.Add(World.Clock.Time);
        closesAt = World.Clock.Time + openFor;
    }

    public bool IsDrawCardEnd => World.Clock.Time >= closesAt;

    public static ProbeCards AddTo(LevelBuildContext ctx) => new SceneObject("ProbeCards").AddComponent<ProbeCards>();
}

/// <summary>A save store that only records what the battle hands it.</summary>
public sealed class ProbeStore : Component, ISaveStore
{
    public bool firstCome;
    public readonly List<int> Coins = new();
    public readonly List<(string variant, Difficulty difficulty, LevelResultJudge judge)> Results = new();
    public readonly List<(string variant, Difficulty difficulty)> Unlocks = new();

    public bool isFirstCome => firstCome;
    public void AddCoin(int count) => Coins.Add(count);
    public void SetLevelResult(string variantID, Difficulty difficulty, LevelResultJudge judge) => Results.Add((variantID, difficulty, judge));
    public void CheckNextUnlock(string variantID, Difficulty difficulty) => Unlocks.Add((variantID, difficulty));

    /// <summary>Puts a store in the persistent scene, where the real one will live.</summary>
    public static ProbeStore Create(GameWorld world, bool firstCome)
    {
        ProbeStore? store = null;
        world.BuildInto(world.PersistentScene, () =>
        {
            store = new SceneObject("ProbeStore").AddComponent<ProbeStore>();
            store.firstCome = firstCome;
        });
        return store!;
    }
}

/// <summary>A star pool that counts the stars it hands out and where they were launched.</summary>
public sealed class ProbeStarPool : IStarPool
{
    public int Prewarmed;
    public readonly List<(Vector3 pos, Vector3 groundZero)> Launched = new();

    public void Prewarm(int count) => Prewarmed += count;
    public IStar Request() => new ProbeStar(this);

    sealed class ProbeStar(ProbeStarPool pool) : IStar
    {
        public void InitStar(Vector3 genPos, Vector3 groundZero, Transform playerTransform) => pool.Launched.Add((genPos, groundZero));
    }
}
