using System.Collections;
using System.Globalization;
using System.Numerics;
using OrbitSiege.Engine.Audio;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Physics;
using OrbitSiege.Game.Data;
using OrbitSiege.Game.Enemies;
using OrbitSiege.Game.Frame;
using OrbitSiege.Game.Player;
using OrbitSiege.Game.Pools;
using OrbitSiege.Game.Progression;
using OrbitSiege.Game.Services.Analytics;
using OrbitSiege.Game.UI.Battle;

namespace OrbitSiege.Game.Battle;

/// <summary>
/// The battle director: runs one level run from its first frame to the settlement. Bullets, enemies, stars and the
/// player's health report here; the wave loop asks the wave generator for one wave after another, offers a card draw
/// between waves and ends in the settlement.
/// </summary>
/// <remarks>
/// The player's character hands itself over on its first frame (<see cref="player"/>, <see cref="charaCameraTransform"/>,
/// <see cref="playerStats"/>). The battle interface, card draw, effects, save store and analytics are found by their
/// contracts (<see cref="BattleLinks"/>); each one that is missing is skipped.
/// </remarks>
public sealed class BattleManager : ManagerSingleton<BattleManager>
{
    /// <summary>How long the combo lasts after the last hit, in game seconds.</summary>
    public const float ComboLapse = 3.0f;
    /// <summary>At most this many transports run at once.</summary>
    public const int MaxTransports = 4;
    /// <summary>Within-time limit of the rookie level, whatever its variant says.</summary>
    public const float RookieWithinTime = 300f;

    public SceneObject? player;
    public Transform? charaCameraTransform;
    public IPlayerStats? playerStats;
    /// <summary>The character's card effects, handed over with it; told of kills, stars and blows.</summary>
    public CardEffects? cardEffects;
    List<SceneObject> enemyList = new();
    float timeCount;
    int allWaveCount;
    int currentWaveIndex;
    int coinCount;
    public IStarPool? starPool;
    public int initCount;
    public int currentWaveAllEnemyCount;
    public int currentWaveRestEnemyCount;
    public int currentCombo;
    public float comboInterval;
    public AudioSource? bgmSound;
    public AudioSource? hitSound;
    public AudioSource? coinSound;
    float curLvWithinTime = 201f;
    float curLvCoinCoe;
    int finalEarnCoin;
    int finalCoinTime;
    LevelResultJudge finalResultJudge;
    readonly List<Transform> curTransEnemyList = new();

    bool settled, playerDead;
    int? coinsAwarded;

    /// <summary>Raised after every wave; stars lying uncollected answer by flying to the player.</summary>
    /// <remarks>Every star out listens (hundreds in a full battle), so the listeners are kept in a list: one joining or
    /// leaving costs no copy of all the others, as it would in a multicast delegate.</remarks>
    public event Action? TestUltraAbsorb
    {
        add { if (value != null) ultraAbsorbers.Add(value); }
        remove
        {
            if (value == null) return;
            int i = ultraAbsorbers.LastIndexOf(value);
            if (i >= 0) ultraAbsorbers.RemoveAt(i);
        }
    }

    readonly List<Action> ultraAbsorbers = new();
    Action[] raising = [];
    bool inRaise;

    internal int UltraAbsorbSubscribers => ultraAbsorbers.Count;

    /// <summary>Calls the listeners there are now, in the order they came, as a delegate's invocation would.</summary>
    internal void RaiseUltraAbsorb()
    {
        int n = ultraAbsorbers.Count;
        if (n == 0) return;
        var batch = inRaise ? new Action[n] : raising.Length >= n ? raising : raising = new Action[Math.Max(n, 2 * raising.Length)];
        bool outer = !inRaise;
        inRaise = true;
        ultraAbsorbers.CopyTo(batch);
        try
        {
            for (int i = 0; i < n; i++) batch[i]();
        }
        finally
        {
            Array.Clear(batch, 0, n);
            if (outer) inRaise = false;
        }
    }

    /// <summary>Raised once when the settlement has judged the run (the time scale is already 0).</summary>
    public event Action<BattleManager>? Settled;

    public int FinalCoinTime => finalCoinTime;
    public int FinalEarnCoin => finalEarnCoin;
    public LevelResultJudge FinalResultJudge => finalResultJudge;

    public float TimeCount => timeCount;
    public int AllWaveCount => allWaveCount;
    public int CurrentWaveIndex => currentWaveIndex;
    public int CoinCount => coinCount;
    public float CurLvWithinTime => curLvWithinTime;
    public float CurLvCoinCoe => curLvCoinCoe;
    public IReadOnlyList<SceneObject> EnemyList => enemyList;
    public IReadOnlyList<Transform> CurTransEnemyList => curTransEnemyList;
    /// <summary>True once the settlement has run.</summary>
    public bool IsSettled => settled;
    /// <summary>True while the player's death has been reported and no revive followed.</summary>
    public bool IsPlayerDead => playerDead;
    /// <summary>Coins handed to the save store by the last hand-up, or null before it.</summary>
    public int? CoinsAwarded => coinsAwarded;

    static UIManager? Hud => UIManager.Instance;

    static CardManager? Cards => CardManager.Instance;
    static FXManager? Fx => FXManager.Instance;

    protected override void Start()
    {
        enemyList = new List<SceneObject>();
        starPool?.Prewarm(initCount);
        InitLvData();
        var gen = EnemyGenManager.Instance;
        allWaveCount = gen != null ? gen.WaveDataList.Count : 0;
        Hud?.UpdateWaveInfo(currentWaveIndex + 1, allWaveCount);
        StartCoroutine(BattleBegin());
    }

    /// <summary>Reads the current variant's within-time and coin coefficient from the scene flow.</summary>
    public void InitLvData()
    {
        var flow = ScenesManager.Instance;
        if (flow == null) return;
        curLvWithinTime = flow.CurLevelWithinTimeChallenge;
        if (BattleLinks.IsRookieRun(World)) curLvWithinTime = RookieWithinTime;
        curLvCoinCoe = flow.CurLevelDifficulty switch
        {
            Difficulty.Normal => flow.CurLvNormalCoinCoe,
            Difficulty.Hard => flow.CurLvHardCoinCoe,
            Difficulty.Extreme => flow.CurLvExtremeCoinCoe,
            _ => 0f,
        };
    }

    protected override void Update()
    {
        float dt = World.Clock.DeltaTime;
        timeCount += dt;
        var hud = Hud;
        hud?.UpdateTimeCountText(timeCount);
        if (currentCombo > 0)
        {
            comboInterval += dt;
            if (comboInterval > ComboLapse)
            {
                currentCombo = 0;
                comboInterval = 0;
            }
        }
        hud?.UpdateCombo(currentCombo);
    }

    IEnumerator BattleBegin()
    {
        var waitBeforeWave = new WaitForSeconds(2f);
        var afterWave = new WaitForSeconds(1f);
        var waveEnded = new WaitUntil(IsWaveComesEnd);
        var drawEnded = new WaitUntil(IsDrawCardComesEnd);
        while (currentWaveIndex < allWaveCount)
        {
            yield return waitBeforeWave;
            var gen = EnemyGenManager.Instance;
            if (gen == null) break;
            gen.StartWaveGen(currentWaveIndex);
            yield return waveEnded;
            currentWaveIndex++;
            RaiseUltraAbsorb();
            yield return afterWave;
            if (currentWaveIndex != allWaveCount)
            {
                Hud?.UpdateWaveInfo(currentWaveIndex + 1, allWaveCount);
                DrawCardRound();
            }
            yield return drawEnded;
        }
        yield return new WaitForSeconds(1f);
        GameSettlement();
    }

    bool IsWaveComesEnd()
    {
        // an enemy destroyed without reporting its death must not hold the wave open for ever
        for (int i = enemyList.Count - 1; i >= 0; i--)
            if (!SceneObject.Alive(enemyList[i])) enemyList.RemoveAt(i);
        var gen = EnemyGenManager.Instance;
        return enemyList.Count == 0 && (gen == null || gen.IsGenEnd);
    }

    bool IsDrawCardComesEnd() => Cards is not { } cards || cards.IsDrawCardEnd;

    void DrawCardRound()
    {
        Cards?.StartDrawingCard();
    }

    /// <summary>Health the player lost to hits this battle (a killing hit counts what was left).</summary>
    public int DamageTaken { get; private set; }
    /// <summary>Deaths this battle (each one opened the failure panel).</summary>
    public int Deaths { get; private set; }
    /// <summary>Revives this battle (each one after a watched video).</summary>
    public int RevivesUsed { get; private set; }

    /// <summary>A hit on the player by an enemy attack, an enemy bullet or a spike.</summary>
    public void PlayerHasBeenHit(int power)
    {
        var effects = Alive(cardEffects) ? cardEffects : null;
        if (effects != null && effects.AbsorbHit()) return;
        if (Liveness.IsAlive(playerStats))
        {
            int before = playerStats!.CurrentHealth;
            playerStats.LoseHealth(power);
            DamageTaken += Math.Max(0, before - Math.Max(0, playerStats.CurrentHealth));
        }
        effects?.OnPlayerHurt();
        var hud = Hud;
        hud?.UpdateHealthInfo();
        hud?.PerformWounded();
        CameraShake.Of(World)?.Kick(CameraShake.WoundKick);
    }

    /// <summary>A player bullet hit an enemy.</summary>
    public void EnemyHasBeenHit(Collider enemyCol, int power, Vector3 hitPos, bool _criFlag) =>
        EnemyHasBeenHit(enemyCol.SceneObject, power, hitPos, _criFlag);

    /// <summary>A hit on the enemy <paramref name="enemyObj"/> belongs to (a bullet's, or a card effect's).</summary>
    public void EnemyHasBeenHit(SceneObject enemyObj, int power, Vector3 hitPos, bool _criFlag)
    {
        PlayHitSound();
        var behaviour = enemyObj.GetComponentInParent<EnemyBehaviour>();
        // a shot into a shield only sparks: the way in is round the side
        if (behaviour != null && behaviour.BlocksHitFrom(hitPos))
        {
            Fx?.PlayOnHitFx(hitPos);
            return;
        }
        currentCombo += 1;
        comboInterval = 0;
        behaviour?.HurtStateEntering();
        behaviour?.ShowHit(hitPos);
        var stats = enemyObj.GetComponentInParent<EnemyStatsDefiner>();
        stats?.LoseHealth(power);
        Fx?.PlayOnHitFx(hitPos);
        if (_criFlag || behaviour?.Kind is { IsBoss: true }) HitStop();
        var at = (behaviour != null ? behaviour.Transform : enemyObj.Transform).Position;
        Hud?.CanvasPerformDamage(at, power, _criFlag);
    }

    /// <summary>Frames a critical or boss hit holds game time still, and the real seconds before another hit may hold it.</summary>
    public const int HitStopFrames = 3;
    public const double HitStopGap = 0.3;
    double lastHitStop = double.NegativeInfinity;

    /// <summary>A short freeze of game time of its own (not the time scale a pause, a death or the card draw sets); only
    /// in a watched window, so headless runs, recordings and replays play exactly as before.</summary>
    void HitStop()
    {
        if (!GameSettings.Of(World).WindowFeel) return;
        var clock = World.Clock;
        // a fast gun's every critical would stutter the battle: one hold, then a gap
        if (clock.RealTime - lastHitStop < HitStopGap) return;
        lastHitStop = clock.RealTime;
        clock.Hold(HitStopFrames);
    }

    /// <summary>A player bullet hit an obstacle.</summary>
    public void ObstacleHasBeenHit(Vector3 hitPos)
    {
        PlayHitSound();
        Fx?.PlayOnHitFx(hitPos);
    }

    void PlayHitSound()
    {
        if (hitSound == null) return;
        hitSound.Play();
        hitSound.Pitch = World.Random.Range(0.8f, 1.0f);
    }

    /// <summary>The wave generator spawned an enemy: it gets the player as its target and joins the wave.</summary>
    public void EnemyBorn(SceneObject bornEnemy)
    {
        var behaviour = bornEnemy.GetComponent<EnemyBehaviour>();
        if (behaviour != null && player != null) behaviour.SetPlayerTransform(player);
        enemyList.Add(bornEnemy);
    }

    /// <summary>Body radius of a common enemy, whose death burst is the effect's own size.</summary>
    public const float CommonBodyRadius = 0.55f;

    /// <summary>An enemy died and is worth <paramref name="genStarCount"/> stars before the coin coefficient.</summary>
    public void EnemyDead(SceneObject deadEnemy, int genStarCount)
    {
        currentWaveRestEnemyCount -= 1;
        var hud = Hud;
        hud?.UpdateEnemyCountInfo();
        enemyList.Remove(deadEnemy);
        var pos = deadEnemy.Transform.Position;
        GenStar(pos, genStarCount);
        var behaviour = deadEnemy.GetComponent<EnemyBehaviour>();
        Fx?.PlayOnDeadFx(pos, behaviour != null ? behaviour.bodyRadius / CommonBodyRadius : 1f);
        // a boss going down is felt
        if (behaviour?.Kind is { IsBoss: true }) CameraShake.Of(World)?.Kick(CameraShake.BossKick);
        if (Liveness.IsAlive(playerStats)) playerStats!.OnKilled();
        hud?.UpdateHealthInfo();
        if (Alive(cardEffects)) cardEffects!.OnEnemyKilled(deadEnemy, pos);
    }

    /// <summary>The number of stars a drop of <paramref name="genCount"/> makes at the current coin coefficient.</summary>
    public int StarsForDrop(int genCount) => GameMath.CeilToInt(curLvCoinCoe * genCount);

    void GenStar(Vector3 genPos, int genCount)
    {
        int n = StarsForDrop(genCount);
        var planet = PlanetGravity.Instance;
        var centre = planet != null ? planet.Center : Vector3.Zero;
        var inward = MathUtil.NormalizeSafe(centre - genPos);
        var outward = -inward;
        var groundZero = genPos - 0.2f * inward;
        if (n <= 0 || starPool == null || player == null) return;
        for (int i = 0; i < n; i++)
        {
            var star = starPool.Request();
            star.InitStar(genPos + outward + World.Random.OnUnitSphere(), groundZero, player.Transform);
        }
    }

    /// <summary>A stuck enemy asks to be moved; at most <see cref="MaxTransports"/> run at once.</summary>
    public void EnemyPortal(Transform enemyTrans)
    {
        if (curTransEnemyList.Count > MaxTransports - 1) return;
        // an enemy already under way must not start a second transport of itself
        if (curTransEnemyList.Contains(enemyTrans)) return;
        curTransEnemyList.Add(enemyTrans);
        var gen = EnemyGenManager.Instance;
        if (gen != null) gen.TransportEnemy(enemyTrans);
    }

    /// <summary>A transport has finished (or its enemy is gone): its place is free again.</summary>
    public void EnemyPortalDone(Transform enemyTrans) => curTransEnemyList.Remove(enemyTrans);

    /// <summary>A star reached the player.</summary>
    public void StarCollected()
    {
        PlayCoinSound();
        coinCount += 1;
        Hud?.UpdateCoin(coinCount);
        if (Alive(cardEffects)) cardEffects!.OnStarCollected();
    }

    public void PlayCoinSound() => coinSound?.Play();

    public void PausingGame() => World.Clock.TimeScale = 0;
    public void ResumingGame() => World.Clock.TimeScale = 1;

    /// <summary>The player's death sequence has ended: the failure panel opens.</summary>
    public void PlayerHasDead()
    {
        playerDead = true;
        Deaths++;
        Hud?.CallFailGame();
    }

    /// <summary>The revive video was watched: the player stands up again.</summary>
    public void PlayerRevive()
    {
        playerDead = false;
        RevivesUsed++;
        if (Liveness.IsAlive(playerStats)) playerStats!.OnRevive();
    }

    /// <summary>Judges the run after the last wave and opens the settlement screen.</summary>
    public void GameSettlement()
    {
        World.Clock.TimeScale = 0;
        int max = 0, cur = 0;
        if (Liveness.IsAlive(playerStats)) { max = playerStats!.MAXHealth; cur = playerStats.CurrentHealth; }
        var judge = Judge(timeCount, curLvWithinTime, cur, max);
        int stars = judge.GetStarCount();
        Hud?.CallSettlement(judge, stars, coinCount, curLvWithinTime);
        finalEarnCoin = coinCount;
        finalCoinTime = stars;
        finalResultJudge = judge;
        settled = true;
        Settled?.Invoke(this);
    }

    /// <summary>The four result flags of a cleared run.</summary>
    public static LevelResultJudge Judge(float timeCount, float withinTime, int currentHealth, int maxHealth)
    {
        bool healthLeft = maxHealth > 0 && currentHealth >= 0.7 * maxHealth;
        bool noWounded = healthLeft && currentHealth == maxHealth;
        return new LevelResultJudge(levelClean: true, noWounded: noWounded, withinTime: timeCount < withinTime, healthLeft: healthLeft);
    }

    /// <summary>Hands the result to the save store; <paramref name="isDouble"/> after a watched doubling video.</summary>
    public void handUpLevelSaveData(bool isDouble)
    {
        if (isDouble) finalCoinTime = 2 * finalCoinTime;
        int coins = finalEarnCoin * finalCoinTime;
        var store = PlayerManager.Instance;
        var flow = ScenesManager.Instance;
        coinsAwarded = store != null && flow != null
            ? store.HandUpResult(flow.CurLevelVariantID, flow.CurLevelDifficulty, finalResultJudge, coins)
            : 0;
        HDonSettlementHandUP(coins);
    }

    void HDonSettlementHandUP(int coins)
    {
        if (TalkDataManager.Instance == null) return;
        var param = new Dictionary<string, string>
        {
            ["Time"] = HandUpTimeBracket(timeCount),
            ["GainCoin"] = HandUpCoinBracket(coins),
        };
        var flow = ScenesManager.Instance;
        if (flow != null)
        {
            param["CurDifficulty"] = flow.CurLevelDifficulty.ToString();
            param["CurVariantID"] = flow.CurLevelVariantID;
        }
        TalkDataManager.Report("onSettlementHandUP", param);
    }

    /// <summary>The 30-second bracket of the run time, as the hand-up reports it.</summary>
    public static string HandUpTimeBracket(float t) => string.Format(CultureInfo.InvariantCulture, "{0:D}秒到{1:D}秒",
        (int)Math.Floor(t / 30.0) * 30, (int)Math.Ceiling(t / 30.0) * 30);

    /// <summary>The 500-coin bracket of the final coins, as the hand-up reports it.</summary>
    public static string HandUpCoinBracket(int c) => string.Format(CultureInfo.InvariantCulture, "{0:D}-{1:D}",
        (int)Math.Floor(c / 500.0) * 500, (int)Math.Ceiling(c / 500.0) * 500);
}
