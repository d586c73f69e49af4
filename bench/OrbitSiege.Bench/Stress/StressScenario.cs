using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Input;
using OrbitSiege.Engine.Hosting;
using OrbitSiege.Engine.Physics;
using OrbitSiege.Game.Battle;
using OrbitSiege.Game.Data;
using OrbitSiege.Game.Enemies;
using OrbitSiege.Game.Player;
using OrbitSiege.Game.Pools;
using OrbitSiege.Game.Progression;
using OrbitSiege.Game.Scenes;
using OrbitSiege.Game.UI.Battle;

namespace OrbitSiege.Bench.Stress;

/// <summary>The load of the battle at its fullest: what the scene holds at every measured frame.</summary>
public sealed record StressTargets
{
    public int Enemies { get; init; } = 150;
    /// <summary>Player bullets in flight.</summary>
    public int Bullets { get; init; } = 500;
    /// <summary>Stars out of the pool (falling, lying or flying in).</summary>
    public int Stars { get; init; } = 300;
    /// <summary>Effects the effects manager is playing.</summary>
    public int Effects { get; init; } = 40;
    /// <summary>Damage numbers on the battle interface.</summary>
    public int DamageNumbers { get; init; } = 30;

    public static StressTargets Fullest { get; } = new();
}

/// <summary>What the scene holds at one moment.</summary>
/// <remarks><see cref="Bodies"/> counts rigid bodies and static colliders, simulated or query-only, awake or idle.</remarks>
public readonly record struct StressCounts(int Enemies, int Bullets, int Stars, int Effects, int DamageNumbers, int Bodies)
{
    /// <summary>True when every count is at least its target.</summary>
    public bool Reaches(StressTargets t) =>
        Enemies >= t.Enemies && Bullets >= t.Bullets && Stars >= t.Stars && Effects >= t.Effects && DamageNumbers >= t.DamageNumbers;

    public override string ToString() =>
        $"{Enemies} enemies, {Bullets} bullets, {Stars} stars, {Effects} effects, {DamageNumbers} damage numbers, {Bodies} bodies";
}

/// <summary>How the scenario is set up.</summary>
public sealed record StressOptions
{
    public StressTargets Targets { get; init; } = StressTargets.Fullest;
    public int Seed { get; init; } = 1;
    public string Level { get; init; } = "01A";
    public Difficulty Difficulty { get; init; } = Difficulty.Normal;
    /// <summary>Jitter's worker threads inside each physics step.</summary>
    public bool MultiThreaded { get; init; }
    /// <summary>Enemy health is multiplied by this, so the hits that keep the damage numbers up kill an enemy every
    /// few seconds, about as often as a wave spawns one, instead of several a second.</summary>
    public int EnemyHealthScale { get; init; } = 5;
    /// <summary>The character's health: the enemies must not end the run while it is measured.</summary>
    public int PlayerHealth { get; init; } = 100_000_000;
    /// <summary>Frames the level may take to load.</summary>
    public int LoadFrames { get; init; } = 600;
    /// <summary>Where the world's log lines go; null keeps the console.</summary>
    public Action<LogLevel, string>? LogSink { get; init; }
    /// <summary>The gun and cards the character holds (<see cref="StressBuild"/>).</summary>
    public StressBuild Build { get; init; } = StressBuild.Busiest;
}

/// <summary>
/// The battle at its fullest on a real level scene, headless: the game booted into a level through
/// <see cref="GameBootstrap"/> with the character and the battle interface installed, and a driver that keeps the
/// scene at <see cref="StressTargets"/> through the game's own paths. The bench measures it and a test runs it.
/// </summary>
/// <remarks>
/// Main thread of its own world only; scenarios on two threads do not meet. The data is a private copy, changed only
/// in the two figures of <see cref="StressOptions"/>.
/// </remarks>
public sealed class StressScenario : IDisposable
{
    bool disposed;

    StressScenario(StressOptions options)
    {
        Options = options;
        World = StandardWorld.Create();
        if (options.LogSink != null) World.Log.Sink = options.LogSink;
        World.Random.Reseed(options.Seed);
        Host = new HeadlessHost(World, 1f / 60f);
    }

    public StressOptions Options { get; }
    public GameWorld World { get; }
    public HeadlessHost Host { get; }
    public GameSession Session { get; private set; } = null!;
    public BattleManager Battle { get; private set; } = null!;
    public StressDriver Driver { get; private set; } = null!;
    public PhysicsWorld Physics => World.Physics();

    /// <summary>Boots the game into the level, waits for the character, and adds the driver to the level scene.</summary>
    /// <exception cref="InvalidOperationException">The level did not start (the message says why).</exception>
    public static StressScenario Boot(StressOptions? options = null)
    {
        var s = new StressScenario(options ?? new StressOptions());
        try { s.Start(); }
        catch { s.Dispose(); throw; }
        return s;
    }

    void Start()
    {
        var data = GameData.Load();
        data.PlayerData.maxHealth = Options.PlayerHealth;
        foreach (var kind in data.EnemyList.EnemyDataSoList) kind.maxHealth *= Options.EnemyHealthScale * Options.Build.EnemyToughness;

        // no pointer: one resting at the window's corner would turn the character's aim while the level loads
        World.System<InputSystem>().MousePresent = false;
        var boot = GameBootstrap.Start(World, data, Options.Level, Options.Difficulty, LevelRecipe.Full);
        if (!boot.Ok) throw new InvalidOperationException(boot.Error);
        Session = boot.Session!;
        bool ready = Host.RunUntil(() => BattleManager.Instance is { player: not null } && !Session.Scenes.IsLoading
                                         && EnemyGenManager.Instance != null && UIManager.Instance != null && FXManager.Instance != null,
            Options.LoadFrames);
        if (!ready) throw new InvalidOperationException($"level {Options.Level} did not start within {Options.LoadFrames} frames");
        Battle = BattleManager.Instance!;
        Physics.MultiThreaded = Options.MultiThreaded;
        Options.Build.Apply(data, Battle);

        var scene = Battle.SceneObject.Scene!;
        StressDriver? driver = null;
        World.BuildInto(scene, () =>
        {
            var obj = new SceneObject(World, "StressDriver", active: false);
            driver = obj.AddComponent<StressDriver>();
            driver.Setup(Options.Targets, this);
            obj.SetActive(true);
        });
        Driver = driver!;
    }

    /// <summary>Runs frames until every count reaches its target, then <paramref name="settleFrames"/> more.</summary>
    /// <returns>False if the targets were not all reached within <paramref name="maxFrames"/>.</returns>
    public bool WarmUp(int maxFrames = 900, int settleFrames = 120)
    {
        bool reached = Host.RunUntil(() => Count().Reaches(Options.Targets), maxFrames);
        Host.RunFrames(settleFrames);
        return reached;
    }

    /// <summary>What the scene holds now.</summary>
    public StressCounts Count() => Driver.Count();

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        World.Dispose();
        World.Clock.TimeScale = 1;
    }
}

/// <summary>
/// Keeps the level at the scenario's counts, every frame, through the game's own paths: enemies from the wave
/// generator's templates at its spawn points, bullets from the character's pool launched as volleys are, hits through
/// real bullets and the director, stars from the director's drop when an enemy dies, effects from the effects manager.
/// </summary>
/// <remarks>
/// The character holds fire at the nearest enemy in view, so its own volleys, muzzle and camera shake run too. Most of
/// the extra bullets fly high over the planet, out of reach of enemies and rocks: a hit makes a damage number and an
/// effect, and 500 bullets through the crowd would make ten times the numbers of the scenario. The hits come from
/// bullets aimed from the gun at the nearest enemy in view, just enough of them to hold the damage numbers.
/// </remarks>
public sealed class StressDriver : Component, ICharInputSource
{
    /// <summary>Height above the ground of the bullets that are meant to miss: clear of the tallest crystal and enemy.</summary>
    public const float HighFlight = 5f;
    /// <summary>Enemies spawned in one frame at most (the opening fill takes a few frames).</summary>
    public const int SpawnsPerFrame = 10;
    /// <summary>Aimed bullets launched in one frame at most: two, so the numbers are topped up as fast as a batch of them fades.</summary>
    public const int AimedPerFrame = 2;
    /// <summary>Frames an aimed bullet counts as on its way to a hit (0.2 s: some three units at bullet speed).</summary>
    public const int AimedFlightFrames = 12;
    /// <summary>Enemies struck down for their stars and not yet dead, at most.</summary>
    public const int PendingKills = 4;

    StressTargets targets = StressTargets.Fullest;
    StressScenario scenario = null!;
    EnemyGenManager gen = null!;
    BattleManager director = null!;
    UIManager hud = null!;
    FXManager fx = null!;
    CharaBehaviour chara = null!;
    AttackStatsDefiner attack = null!;
    CardEffects? effects;
    ItemBackpack? bag;
    BulletPoolSO bulletPool = null!;
    StarPoolSO starPool = null!;

    readonly List<EnemyDataSO> spawnKinds = new();
    EnemyDataSO? boss;
    SceneObject? bossObj;
    int nextKind;
    readonly List<(Bullet bullet, long frame)> aimed = new(64);
    readonly List<EnemyBehaviour> pendingKills = new(PendingKills);
    readonly Dictionary<EnemyBehaviour, long> struckAt = new();
    int fanStep;
    Vector2 aim;
    float bulletLife = 1.1f;

    /// <summary>The boss among the enemies (the level's last wave's), while it lives.</summary>
    public SceneObject? Boss => SceneObject.Alive(bossObj) ? bossObj : null;

    /// <summary>Enemies spawned, enemies struck down for stars, aimed and high bullets launched, effects added, since the start.</summary>
    public int Spawned { get; private set; }
    public int Killed { get; private set; }
    public int AimedLaunched { get; private set; }
    public int HighLaunched { get; private set; }
    public int EffectsAdded { get; private set; }

    internal void Setup(StressTargets t, StressScenario owner)
    {
        targets = t;
        scenario = owner;
    }

    protected override void Awake()
    {
        gen = EnemyGenManager.Instance!;
        director = BattleManager.Instance!;
        hud = UIManager.Instance!;
        fx = FXManager.Instance!;
        var player = director.player!;
        chara = player.GetComponent<CharaBehaviour>()!;
        attack = player.GetComponent<AttackStatsDefiner>()!;
        effects = player.GetComponent<CardEffects>();
        bag = player.GetComponent<ItemBackpack>();
        bulletPool = chara.BulletPool ?? PlayerContent.GetBulletPool(World);
        starPool = Star.GetPool(World);
        var input = player.GetComponent<CharInputCtrl>();
        if (input != null) input.OverrideSource = this;

        // the mix of kinds the generator's own wave draw gives over the level's waves, drawn once up front
        var waves = gen.WaveDataList;
        for (int round = 0; spawnKinds.Count < 4 * targets.Enemies && round < 64 && waves.Count > 0; round++)
            spawnKinds.AddRange(gen.BuildWaveList(waves[round % waves.Count]));
        // the level's boss stands among them, once, as its last wave brings it
        boss = spawnKinds.Find(k => k.IsBoss);
        spawnKinds.RemoveAll(k => k.IsBoss);
        if (spawnKinds.Count == 0) Log.Error("stress: the generator's waves draw no enemy kinds");
    }

    Vector2 ICharInputSource.Move => Vector2.Zero;
    Vector2 ICharInputSource.Aim => aim;
    bool ICharInputSource.Fire => true;

    protected override void Update()
    {
        var player = director.player;
        if (!SceneObject.Alive(player)) return;
        TopUpEnemies();
        var target = NearestEnemyInView(player!.Transform.Position);
        AimCharacter(player.Transform, target);
        LaunchAimed(target);
        LaunchHigh(player.Transform);
        DropStars(player.Transform.Position);
        TopUpEffects();
    }

    void TopUpEnemies()
    {
        int missing = targets.Enemies - CountEnemies();
        if (boss != null && missing > 0 && (!SceneObject.Alive(bossObj) || bossObj!.GetComponent<EnemyBehaviour>() is { IsDead: true }))
        {
            var p = gen.CaculateGenPos(-1f / 3f, 2f / 3f);
            bossObj = gen.GenEnemy(boss, p);
            if (bossObj != null) { Spawned++; missing--; }
        }
        for (int i = 0; i < missing && i < SpawnsPerFrame && spawnKinds.Count > 0; i++)
        {
            var kind = spawnKinds[nextKind++ % spawnKinds.Count];
            // the wave's spawn: a point in the far band, its portal, the enemy
            var p = gen.CaculateGenPos(-1f / 3f, 2f / 3f);
            fx.PLayOnTransportFx(gen.GetSurfacePos(p));
            if (gen.GenEnemy(kind, p) != null) Spawned++;
        }
    }

    EnemyBehaviour? NearestEnemyInView(Vector3 from)
    {
        var cam = hud.charaCamera;
        var layer = hud.damageCanvas;
        EnemyBehaviour? best = null;
        float bestD = float.MaxValue;
        var list = director.EnemyList;
        for (int i = 0; i < list.Count; i++)
        {
            var e = LiveEnemy(list[i]);
            if (e == null) continue;
            var pos = e.Transform.Position;
            float d = Vector3.DistanceSquared(pos, from);
            if (d >= bestD) continue;
            // a number over an enemy out of the camera's view is never made, and the hit would go uncounted
            if (cam != null && layer != null && !layer.WorldToLocal(pos, cam, out _)) continue;
            best = e;
            bestD = d;
        }
        return best;
    }

    void AimCharacter(Transform player, EnemyBehaviour? target)
    {
        if (target == null) { aim = Vector2.Zero; return; }
        var d = target.Transform.Position - player.Position;
        var a = new Vector2(Vector3.Dot(d, player.Right), Vector3.Dot(d, player.Forward));
        aim = a.LengthSquared() > 1e-8f ? Vector2.Normalize(a) : Vector2.Zero;
    }

    void LaunchAimed(EnemyBehaviour? target)
    {
        long frame = World.Clock.FrameCount;
        for (int i = aimed.Count - 1; i >= 0; i--)
        {
            // one that has not hit by now went past the crowd and will make no number
            if (!aimed[i].bullet.SceneObject.ActiveSelf || frame - aimed[i].frame > AimedFlightFrames) aimed.RemoveAt(i);
        }
        if (target == null) return;
        var gun = chara.gunTransform ?? chara.Transform;
        var from = gun.Position;
        var up = MathUtil.NormalizeSafe(from - PlanetCentre);
        var dir = MathUtil.NormalizeSafe(MathUtil.ProjectOnPlane(target.Transform.Position - from, up));
        if (dir == Vector3.Zero) return;
        var rotation = MathUtil.LookRotation(dir, up);
        for (int n = 0; n < AimedPerFrame && CountDamageNumbers() + aimed.Count < targets.DamageNumbers; n++)
        {
            aimed.Add((Launch(from, rotation), frame));
            AimedLaunched++;
        }
    }

    void LaunchHigh(Transform player)
    {
        // launched a few a frame, or the bullets of one burst would all expire in the same frame and come back at once
        int missing = Math.Min(targets.Bullets - CountBullets(),
            (int)MathF.Ceiling(2f * targets.Bullets * World.Clock.DeltaTime / bulletLife));
        if (missing <= 0) return;
        var up = MathUtil.NormalizeSafe(player.Position - PlanetCentre);
        var from = player.Position + up * HighFlight;
        var forward = player.Forward;
        for (int i = 0; i < missing; i++)
        {
            // golden-angle steps spread the volleys evenly round the character
            var rotation = Quaternion.CreateFromAxisAngle(up, fanStep++ * 2.39996323f) * MathUtil.LookRotation(forward, up);
            Launch(from, rotation);
            HighLaunched++;
        }
    }

    Bullet Launch(Vector3 from, Quaternion rotation)
    {
        var bullet = bulletPool.Request();
        if (bullet.duration > 0f) bulletLife = bullet.duration;
        int damage = attack.dealDamage(out bool critical);
        bullet.InitBullet(from, rotation, damage);
        bullet.SetCritical(critical);
        // as the character's own volleys: the gun's flight and blast, the cards' effects
        effects?.Arm(bullet, bag?.GunData, attack.GunskinLevel);
        return bullet;
    }

    /// <summary>Strikes down the enemy farthest from the character through the director's hit, so its death drops its
    /// stars where the character does not pull them in.</summary>
    void DropStars(Vector3 playerPos)
    {
        for (int i = pendingKills.Count - 1; i >= 0; i--)
        {
            var e = pendingKills[i];
            if (e.IsDead || !e.SceneObject.IsAlive || World.Clock.FrameCount - struckAt[e] > 120)
            {
                pendingKills.RemoveAt(i);
                struckAt.Remove(e);
            }
        }
        if (pendingKills.Count >= PendingKills || CountStars() >= targets.Stars) return;
        EnemyBehaviour? far = null;
        float farD = -1f;
        var list = director.EnemyList;
        for (int i = 0; i < list.Count; i++)
        {
            var e = LiveEnemy(list[i]);
            // an enemy struck dead before its first frame would forget the blow and never die
            if (e == null || e.FsmSystem == null || struckAt.ContainsKey(e) || e.SceneObject == bossObj) continue;
            float d = Vector3.DistanceSquared(e.Transform.Position, playerPos);
            if (d > farD) { far = e; farD = d; }
        }
        if (far == null) return;
        var stats = far.SceneObject.GetComponent<EnemyStatsDefiner>();
        var col = far.SceneObject.GetComponent<Collider>();
        if (stats == null || col == null) return;
        director.EnemyHasBeenHit(col, Math.Max(stats.CurrentHealth, 1), far.Transform.Position, false);
        pendingKills.Add(far);
        struckAt[far] = World.Clock.FrameCount;
        Killed++;
    }

    void TopUpEffects()
    {
        int missing = targets.Effects - fx.PlayingCount;
        if (missing <= 0) return;
        var list = director.EnemyList;
        for (int i = 0; i < missing && list.Count > 0; i++)
        {
            var e = LiveEnemy(list[World.Random.Range(0, list.Count)]);
            if (e == null) continue;
            fx.PlayOnHitFx(e.Transform.Position);
            EffectsAdded++;
        }
    }

    Vector3 PlanetCentre => PlanetGravity.Instance?.Center ?? Vector3.Zero;

    static EnemyBehaviour? LiveEnemy(SceneObject? obj)
    {
        if (!SceneObject.Alive(obj) || obj!.IsDestroyQueued) return null;
        var e = obj.GetComponent<EnemyBehaviour>();
        return e != null && !e.IsDead ? e : null;
    }

    int CountEnemies()
    {
        int n = 0;
        var list = director.EnemyList;
        for (int i = 0; i < list.Count; i++)
            if (LiveEnemy(list[i]) != null) n++;
        return n;
    }

    // every member of a component pool lives under its root; the ones handed out are the active ones
    static int CountActive(Transform root)
    {
        int n = 0;
        for (int i = 0; i < root.ChildCount; i++)
            if (root.GetChild(i).SceneObject.ActiveSelf) n++;
        return n;
    }

    int CountBullets() => CountActive(bulletPool.Root);
    int CountStars() => CountActive(starPool.Root);

    int CountDamageNumbers()
    {
        var layer = hud.damageCanvas;
        if (layer == null) return 0;
        int n = 0;
        var t = layer.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var o = t.GetChild(i).SceneObject;
            if (!o.IsDestroyQueued && o.ActiveSelf && o.GetComponent<DamageText>() != null) n++;
        }
        return n;
    }

    /// <summary>What the scene holds now.</summary>
    public StressCounts Count() =>
        new(CountEnemies(), CountBullets(), CountStars(), fx.PlayingCount, CountDamageNumbers(),
            scenario.Physics.BodyCount + scenario.Physics.QueryBodyCount);
}
