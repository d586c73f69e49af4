using OrbitSiege.Game.UI.Battle;
using System.Collections;
using System.Numerics;
using OrbitSiege.Engine.Assets;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Physics;
using OrbitSiege.Game.Data;
using OrbitSiege.Game.Enemies;
using OrbitSiege.Game.Frame;
using OrbitSiege.Game.Player;
using OrbitSiege.Game.Pools;

namespace OrbitSiege.Game.Battle;

/// <summary>
/// The wave generator: turns wave records into enemies on the planet. Each wave draws its kinds by weight from
/// three rarity tables in numbers scaled by the difficulty, then spawns them one by one behind a portal effect on
/// the far slopes of the planet. It also moves stuck enemies to a point in the player's view.
/// </summary>
public sealed class EnemyGenManager : ManagerSingleton<EnemyGenManager>
{
    /// <summary>Candidates a spawn-point search tries before it settles for the best one it saw.</summary>
    public const int MaxSpawnPointAttempts = 32;
    /// <summary>Targets a transport tries for a clear line to the player before it takes the last one.</summary>
    public const int MaxTransportAttempts = 100;
    /// <summary>Radius kept clear of obstacles and enemies around a spawn point.</summary>
    public const float SpawnClearance = 1f;

    public float enemyGenDelay = 2f;
    public EnemyListSO? enemyListSo;
    Difficulty gameDiffculty = Difficulty.Normal;
    public WaveListSO? waveListSo;
    public WaveListSO? rookieListSo;
    public TagsListSO? enemyTagsList;
    public IEnemyBulletPool? bulletEnemyPool;
    public int initCount;
    List<WaveDataSO> waveDataList = new();
    List<EnemyDataSO> enemyDataList = new();
    List<EnemyDataSO> currentWaveEnemyDataList = new();
    WaveDataSO? currentWaveData;
    bool isGenEnd;
    readonly WeightTable<EnemyDataSO> normalEnemyDic = new();
    readonly WeightTable<EnemyDataSO> rareEnemyDic = new();
    readonly WeightTable<EnemyDataSO> eliteEnemyDic = new();

    Coroutine? spawning;
    readonly List<Collider> overlapHits = new();
    /// <summary>The difficulty records: their spawn interval and live-enemy cap act (designer-set).</summary>
    public DifficultyListSO? difficultyListSo;
    /// <summary>Most enemies alive at once; 0: no cap. Taken from the run's difficulty record on the first frame.</summary>
    public int maxLiveEnemies;
    /// <summary>Enemies of the wave alive at most when its boss comes through.</summary>
    public const int BossWaitsForLive = 2;
    SceneObject? activeBoss;

    /// <summary>The boss on the planet while it lives, else null.</summary>
    public SceneObject? ActiveBoss => SceneObject.Alive(activeBoss) && !activeBoss!.IsDestroyQueued ? activeBoss : null;
    /// <summary>Raised when a boss has come through its portal.</summary>
    public event Action<SceneObject>? BossArrived;

    public TagsListSO? EnemyTagsList => enemyTagsList;
    public bool IsGenEnd => isGenEnd;
    public IReadOnlyList<WaveDataSO> WaveDataList => waveDataList;
    public Difficulty GameDifficulty => gameDiffculty;
    public WaveDataSO? CurrentWaveData => currentWaveData;
    /// <summary>The kinds of the current wave still to spawn, in spawn order.</summary>
    public IReadOnlyList<EnemyDataSO> CurrentWaveEnemyDataList => currentWaveEnemyDataList;
    public WeightTable<EnemyDataSO> NormalEnemyDic => normalEnemyDic;
    public WeightTable<EnemyDataSO> RareEnemyDic => rareEnemyDic;
    public WeightTable<EnemyDataSO> EliteEnemyDic => eliteEnemyDic;

    /// <summary>The current wave's buffs at the run's difficulty (all 1 before the first wave).</summary>
    public DifficultyData CurrentDifficultyData =>
        currentWaveData != null ? currentWaveData.getDifficultyData(gameDiffculty) : new DifficultyData(1f, 1f, 1f);

    protected override void Awake()
    {
        base.Awake();
        var list = BattleLinks.IsRookieRun(World) ? rookieListSo : waveListSo;
        waveDataList = list != null ? new List<WaveDataSO>(list.WaveDataList) : new List<WaveDataSO>();
        enemyDataList = enemyListSo != null ? new List<EnemyDataSO>(enemyListSo.EnemyDataSoList) : new List<EnemyDataSO>();
        foreach (var kind in enemyDataList)
        {
            var table = kind.Rarity switch
            {
                Rarity.White => normalEnemyDic,
                Rarity.Blue => rareEnemyDic,
                Rarity.Purple => eliteEnemyDic,
                _ => null,
            };
            if (table == null) continue;
            if (table.Contains(kind))
            {
                Log.Error($"enemy list: the kind '{kind.ID}' is listed twice; the second entry is left out");
                continue;
            }
            table.Add(kind, kind.WavePickRate);
        }
    }

    protected override void Start()
    {
        var flow = ScenesManager.Instance;
        if (flow != null) gameDiffculty = flow.CurLevelDifficulty;
        bulletEnemyPool?.Prewarm(initCount);
        if (difficultyListSo?.For(gameDiffculty) is { } rules)
        {
            if (rules.spawnInterval is { } interval) enemyGenDelay = interval;
            maxLiveEnemies = rules.maxLiveEnemies;
        }
    }

    /// <summary>Starts wave <paramref name="waveCount"/> (zero-based): draws its kinds and begins spawning at once.</summary>
    public void StartWaveGen(int waveCount)
    {
        if (waveCount < 0 || waveCount >= waveDataList.Count)
        {
            Log.Error($"StartWaveGen: wave {waveCount} is outside the wave list of {waveDataList.Count}");
            return;
        }
        currentWaveData = waveDataList[waveCount];
        currentWaveEnemyDataList = BuildWaveList(currentWaveData);
        var director = BattleManager.Instance;
        if (director != null)
        {
            director.currentWaveAllEnemyCount = currentWaveEnemyDataList.Count;
            director.currentWaveRestEnemyCount = currentWaveEnemyDataList.Count;
            var hud = UI.Battle.UIManager.Instance;
            hud?.ShowEnemyCount();
            hud?.InitWaveInfoCanvas();
        }
        StopCoroutine(spawning);
        spawning = StartCoroutine(GenEnemyWithDelay(enemyGenDelay));
    }

    /// <summary>The kinds of one wave in spawn order: normal draws, then rare, then elite.</summary>
    public List<EnemyDataSO> BuildWaveList(WaveDataSO wave)
    {
        var d = wave.getDifficultyData(gameDiffculty);
        var list = new List<EnemyDataSO>();
        list.AddRange(GetRandomEnemyByWeight(Only(normalEnemyDic, wave.kinds), WaveCount(wave.NormalCount, d.enemyAmountBuff)));
        list.AddRange(GetRandomEnemyByWeight(Only(rareEnemyDic, wave.kinds), WaveCount(wave.RareCount, d.enemyAmountBuff)));
        list.AddRange(GetRandomEnemyByWeight(Only(eliteEnemyDic, wave.kinds), WaveCount(wave.EliteCount, d.enemyAmountBuff)));
        // a kind that comes in packs: each draw brings the whole pack
        for (int i = list.Count - 1; i >= 0; i--)
            for (int k = 1; k < list[i].packSize; k++) list.Insert(i, list[i]);
        if (!string.IsNullOrEmpty(wave.boss) && FindKind(wave.boss) is { } boss) list.Add(boss);
        return list;
    }

    /// <summary>The table cut down to the wave's own kinds, in the table's order; the whole table when the wave names none.</summary>
    static WeightTable<EnemyDataSO> Only(WeightTable<EnemyDataSO> table, List<string> kinds)
    {
        if (kinds.Count == 0) return table;
        var cut = new WeightTable<EnemyDataSO>();
        for (int i = 0; i < table.Count; i++)
            if (kinds.Contains(table[i].ID)) cut.Add(table[i], table.WeightAt(i));
        return cut;
    }

    EnemyDataSO? FindKind(string id)
    {
        foreach (var k in enemyDataList) if (k.ID == id) return k;
        return null;
    }

    /// <summary>Living enemies of the battle (the director's list, without the dying).</summary>
    public int LiveEnemyCount()
    {
        var director = BattleManager.Instance;
        if (director == null) return 0;
        var list = director.EnemyList;
        int n = 0;
        for (int i = 0; i < list.Count; i++)
            if (SceneObject.Alive(list[i]) && list[i].GetComponent<EnemyBehaviour>() is { IsDead: false }) n++;
        return n;
    }

    bool RoomForNext()
    {
        if (currentWaveEnemyDataList.Count == 0) return true;
        int live = LiveEnemyCount();
        if (currentWaveEnemyDataList[0].IsBoss) return live <= BossWaitsForLive;
        return maxLiveEnemies <= 0 || live < maxLiveEnemies;
    }

    /// <summary>Brings <paramref name="count"/> enemies of the kind <paramref name="kindId"/> out round <paramref name="at"/>
    /// (a splitter's pieces, a boss's call) as part of the current wave.</summary>
    public void SpawnExtra(string kindId, Vector3 at, int count)
    {
        var kind = FindKind(kindId);
        if (kind == null || count <= 0) return;
        var planet = PlanetGravity.Instance;
        var c = planet != null ? planet.Center : Vector3.Zero;
        float r = planet != null ? planet.Radius : 1f;
        var up = MathUtil.NormalizeSafe(at - c);
        if (up == Vector3.Zero) up = Vector3.UnitY;
        var side = MathUtil.NormalizeSafe(Vector3.Cross(up, MathF.Abs(up.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ));
        var fwd = Vector3.Cross(side, up);
        var director = BattleManager.Instance;
        for (int i = 0; i < count; i++)
        {
            float a = i * MathF.PI * 2f / count;
            var dir = MathUtil.NormalizeSafe(up * r + (side * MathF.Cos(a) + fwd * MathF.Sin(a)) * 1.3f);
            if (GenEnemy(kind, c + dir * (r + 0.6f)) == null) continue;
            if (director == null) continue;
            director.currentWaveAllEnemyCount++;
            director.currentWaveRestEnemyCount++;
        }
        if (director != null) UIManager.Instance?.UpdateEnemyCountInfo();
    }

    /// <summary>A base count scaled by the amount buff, rounded up.</summary>
    public static int WaveCount(int baseCount, float amountBuff) => GameMath.CeilToInt(amountBuff * baseCount, min: 0);

    /// <summary><paramref name="drawCount"/> independent weighted draws; a draw that finds no winner adds nothing.</summary>
    public List<EnemyDataSO> GetRandomEnemyByWeight(WeightTable<EnemyDataSO> targetDic, int drawCount)
    {
        var result = new List<EnemyDataSO>();
        for (int i = 0; i < drawCount; i++)
        {
            var kind = targetDic.Draw(World.Random);
            if (kind != null) result.Add(kind);
        }
        return result;
    }

    IEnumerator GenEnemyWithDelay(float delay)
    {
        isGenEnd = false;
        var wait = new WaitForSeconds(delay);
        var room = new WaitUntil(RoomForNext);
        while (true)
        {
            if (currentWaveEnemyDataList.Count == 0)
            {
                isGenEnd = true;
                yield break;
            }
            // the live-enemy cap holds the spawning back, and a boss waits for the wave to thin out
            if (!RoomForNext()) yield return room;
            var p = CaculateGenPos(-1f / 3f, 2f / 3f);
            var fx = Fx;
            fx?.PLayOnTransportFx(GetSurfacePos(p));
            yield return wait;
            var kind = currentWaveEnemyDataList[0];
            // a pack comes through one portal together
            int pack = 0;
            while (pack < kind.packSize && currentWaveEnemyDataList.Count > 0 && currentWaveEnemyDataList[0] == kind)
            {
                var at = pack == 0 ? p : PackPoint(p, pack);
                GenEnemy(kind, at);
                currentWaveEnemyDataList.RemoveAt(0);
                pack++;
            }
        }
    }

    Vector3 PackPoint(Vector3 p, int i)
    {
        var planet = PlanetGravity.Instance;
        var c = planet != null ? planet.Center : Vector3.Zero;
        var up = MathUtil.NormalizeSafe(p - c);
        var side = MathUtil.NormalizeSafe(Vector3.Cross(up, MathF.Abs(up.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
        var fwd = Vector3.Cross(side, up);
        float a = i * 2.39996f;
        return p + (side * MathF.Cos(a) + fwd * MathF.Sin(a)) * (0.9f + 0.35f * i);
    }

    /// <summary>Spawns one enemy of <paramref name="kind"/> at <paramref name="p"/> and reports it to the director.</summary>
    public SceneObject? GenEnemy(EnemyDataSO kind, Vector3 p)
    {
        if (!World.System<AssetLoader>().TryGet<Template>(kind.Prefab, out var template))
        {
            Log.Error($"enemy kind '{kind.ID}': no template under the key '{kind.Prefab}'; nothing spawned");
            return null;
        }
        SceneObject? enemy = null;
        // spawned enemies belong to the level scene, whichever scene happens to be active
        var scene = SceneObject.Scene;
        if (scene != null && scene.IsLoaded) World.BuildInto(scene, () => enemy = template.Instantiate(World, p, Quaternion.Identity));
        else enemy = template.Instantiate(World, p, Quaternion.Identity);
        var behaviour = enemy!.GetComponent<EnemyBehaviour>();
        behaviour?.SetBulletEnemyPool(bulletEnemyPool);
        var director = BattleManager.Instance;
        if (director != null) director.EnemyBorn(enemy);
        if (kind.IsBoss)
        {
            activeBoss = enemy;
            BossArrived?.Invoke(enemy);
        }
        return enemy;
    }

    static FXManager? Fx => FXManager.Instance;

    /// <summary>
    /// A point a tenth of the radius above the surface, in the band whose angle from the player lies between
    /// acos(<paramref name="maxR"/>) and acos(<paramref name="minR"/>), clear of obstacles and enemies.
    /// </summary>
    /// <remarks>
    /// The search is bounded: after <see cref="MaxSpawnPointAttempts"/> candidates that all touch something it takes
    /// the one that touched the fewest obstacles, then the fewest enemies, so a crowded band cannot hang the game.
    /// </remarks>
    public Vector3 CaculateGenPos(float minR, float maxR)
    {
        var planet = PlanetGravity.Instance;
        var c = planet != null ? planet.Center : Vector3.Zero;
        float r = planet != null ? planet.Radius : 1f;
        var director = BattleManager.Instance;
        var playerObj = director != null ? director.player : null;
        var playerT = SceneObject.Alive(playerObj) ? playerObj!.Transform : null;
        var pPos = playerT != null ? playerT.Position : c + Vector3.UnitY * r;
        var up = MathUtil.NormalizeSafe(pPos - c);
        if (up == Vector3.Zero) up = Vector3.UnitY;

        var physics = World.TryGetSystem<PhysicsWorld>();
        uint obstacleMask = GameLayers.Mask(GameLayers.Obstacle), enemyMask = GameLayers.Mask(GameLayers.Enemy);
        Vector3 best = default;
        int bestScore = int.MaxValue;
        for (int attempt = 0; attempt < MaxSpawnPointAttempts; attempt++)
        {
            var xy = World.Random.InsideUnitCircle();
            var local = MathUtil.NormalizeSafe(new Vector3(xy.X, 0, xy.Y));
            if (local == Vector3.Zero) local = Vector3.UnitZ;
            var dir = playerT != null ? playerT.TransformDirection(local) : local;
            float h = r * World.Random.Range(minR, maxR);
            float ratio = Math.Clamp(MathF.Abs(h) / r, 0f, 1f);
            var q = dir * r * MathF.Cos(MathF.Asin(ratio)) + up * h;
            var candidate = c + MathUtil.NormalizeSafe(q) * r * 1.1f;
            if (physics == null) return candidate;
            int obstacles = physics.OverlapSphere(candidate, SpawnClearance, obstacleMask, overlapHits);
            int enemies = obstacles > 0 ? 0 : physics.OverlapSphere(candidate, SpawnClearance, enemyMask, overlapHits);
            if (obstacles == 0 && enemies == 0) return candidate;
            int score = obstacles > 0 ? 1000 + obstacles : enemies;
            if (score < bestScore) { bestScore = score; best = candidate; }
        }
        return best;
    }

    /// <summary>The planet-surface point below <paramref name="p"/>, or <paramref name="p"/> when there is no planet.</summary>
    public Vector3 GetSurfacePos(Vector3 p)
    {
        var planet = PlanetGravity.Instance;
        return planet != null ? planet.GetPosOnSurface(p) : p;
    }

    /// <summary>Moves a stuck enemy to a point in the player's view, 1 s of game time after its portal opens.</summary>
    public void TransportEnemy(Transform curEnemy)
    {
        var director = BattleManager.Instance;
        var playerObj = director != null ? director.player : null;
        var pPos = SceneObject.Alive(playerObj) ? playerObj!.Transform.Position : Vector3.Zero;
        var physics = World.TryGetSystem<PhysicsWorld>();
        uint obstacleMask = GameLayers.Mask(GameLayers.Obstacle);
        Vector3 target = default;
        for (int attempt = 0; attempt < MaxTransportAttempts; attempt++)
        {
            target = CaculateGenPos(0.1f, 0.66f);
            var toPlayer = pPos - target;
            float dist = toPlayer.Length();
            if (physics == null || dist < 1e-6f) break;
            if (!physics.Raycast(target, toPlayer / dist, dist, obstacleMask, out _)) break;
        }
        StartCoroutine(PerformTransport(curEnemy, target));
    }

    IEnumerator PerformTransport(Transform curEnemy, Vector3 target)
    {
        var origin = curEnemy.Position;
        Fx?.PLayOnTransportFx(GetSurfacePos(target));
        yield return new WaitForSeconds(1f);
        // an enemy that died or was destroyed during the wait stays where it is, but its place is still freed
        if (IsTransportable(curEnemy))
        {
            Fx?.PlayStartTransportFx(GetSurfacePos(origin));
            var behaviour = curEnemy.SceneObject.GetComponent<EnemyBehaviour>();
            if (behaviour != null) behaviour.TeleportTo(target);
            else curEnemy.Position = target;
        }
        var director = BattleManager.Instance;
        if (director != null) director.EnemyPortalDone(curEnemy);
    }

    static bool IsTransportable(Transform enemy)
    {
        var obj = enemy.SceneObject;
        if (!obj.IsAlive || obj.IsDestroyQueued) return false;
        var behaviour = obj.GetComponent<EnemyBehaviour>();
        return behaviour == null || !behaviour.IsDead;
    }
}
