using OrbitSiege.Game.UI.Battle;
using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Game.Battle;
using OrbitSiege.Game.Data;
using OrbitSiege.Game.Player;

namespace OrbitSiege.Game.Enemies;

/// <summary>
/// The attacks of the kinds that fight in a way of their own (chargers, exploders, snipers, mortars, supports,
/// swarmers, bosses): each one is shown for its wind-up, where it will land, before it lands, so a player who sees it
/// can step out of it. The behaviour runs it from its attack state.
/// </summary>
/// <remarks>
/// An attack locks where it goes when its wind-up begins (the charger's direction, the sniper's line, the shells'
/// landing points, the blast round the enemy), so moving after the telegraph is what dodges it. A stun cancels an
/// attack still winding up. A boss walks through its phases as its health falls and uses the attacks of the current
/// phase in turn.
/// </remarks>
public sealed class EnemySkill : Component
{
    /// <summary>Body radius of the player for the attacks' hit tests.</summary>
    public const float PlayerHitRadius = 0.5f;
    /// <summary>Most shells of one lob.</summary>
    public const int MaxShells = 6;
    /// <summary>Seconds an attack stands after it landed before the enemy walks again.</summary>
    public const float RecoverTime = 0.35f;
    /// <summary>Half-angle of a boss's volley fan, degrees.</summary>
    public const float VolleyHalfAngle = 28f;

    public EnemyDataSO? kind;
    EnemyBehaviour owner = null!;
    EnemyStatsDefiner? stats;

    public enum Stage { Ready, WindUp, Active, Recover }

    Stage stage;
    float stageTime, windUp, cooldownLeft;
    EnemyMove move;
    int phaseIndex, moveIndex;
    bool hitDone;
    Vector3 lockedStart, lockedDir;
    readonly Vector3[] shells = new Vector3[MaxShells];
    int shellCount;

    public Stage CurrentStage => stage;
    public EnemyMove CurrentMove => move;
    /// <summary>Seconds since the current stage began.</summary>
    public float StageTime => stageTime;
    /// <summary>Seconds the current attack winds up.</summary>
    public float WindUpTime => windUp;
    /// <summary>The boss phase in force (0 for other kinds).</summary>
    public int PhaseIndex => phaseIndex;
    public int PhaseCount => kind?.phases.Count ?? 0;
    /// <summary>True from the start of an attack's wind-up until it has landed and the enemy stood up again.</summary>
    public bool Busy => stage != Stage.Ready;
    /// <summary>Number of attacks started since spawn.</summary>
    public int AttacksStarted { get; private set; }
    /// <summary>Raised when a boss enters a new phase (its index).</summary>
    public event Action<int>? PhaseChanged;
    /// <summary>Where shells are about to land, valid while a lob winds up.</summary>
    public ReadOnlySpan<Vector3> Shells => shells.AsSpan(0, shellCount);
    public Vector3 LockedStart => lockedStart;

    /// <summary>The move a kind of this behaviour uses (a boss's come from its phases).</summary>
    public static EnemyMove MoveOf(EnemyBehaviourKind behaviour) => behaviour switch
    {
        EnemyBehaviourKind.Charger or EnemyBehaviourKind.Swarmer => EnemyMove.Dash,
        EnemyBehaviourKind.Exploder => EnemyMove.Slam,
        EnemyBehaviourKind.Sniper => EnemyMove.Snipe,
        EnemyBehaviourKind.Mortar => EnemyMove.Lob,
        EnemyBehaviourKind.Support => EnemyMove.Pulse,
        _ => EnemyMove.Slam,
    };

    /// <summary>True for behaviours that fight through this component rather than the attack animation.</summary>
    public static bool Uses(EnemyBehaviourKind behaviour) =>
        behaviour is not (EnemyBehaviourKind.Walker or EnemyBehaviourKind.Splitter or EnemyBehaviourKind.Shielded);

    protected override void Awake()
    {
        owner = GetComponent<EnemyBehaviour>()!;
        stats = GetComponent<EnemyStatsDefiner>();
        // the first attack comes after a short look, not the moment the enemy lands
        cooldownLeft = 0.5f;
    }

    BossPhase? Phase => kind != null && kind.phases.Count > 0 ? kind.phases[Math.Min(phaseIndex, kind.phases.Count - 1)] : null;

    float Cooldown => Phase?.cooldown ?? kind?.cooldown ?? 2f;

    /// <summary>Walking speed factor of the current phase.</summary>
    public float SpeedScale => Phase?.speedScale ?? 1f;

    /// <summary>Counts the cooldown down and moves a boss into the phase its health has reached; every physics step.</summary>
    internal void Tick(float dt)
    {
        if (cooldownLeft > 0f && stage == Stage.Ready) cooldownLeft -= dt;
        if (kind == null || stats == null || kind.phases.Count == 0 || stats.MAXHealth <= 0) return;
        float share = stats.CurrentHealth / (float)stats.MAXHealth;
        int next = phaseIndex;
        while (next + 1 < kind.phases.Count && share <= kind.phases[next + 1].healthBelow) next++;
        if (next == phaseIndex) return;
        phaseIndex = next;
        moveIndex = 0;
        PhaseChanged?.Invoke(phaseIndex);
    }

    /// <summary>True when an attack may begin against a target at <paramref name="target"/>.</summary>
    public bool CanStart(Vector3 target, float range)
    {
        if (stage != Stage.Ready || cooldownLeft > 0f || kind == null) return false;
        float d2 = Vector3.DistanceSquared(target, Transform.Position);
        var phase = Phase;
        if (phase == null || phase.attacks.Count == 0) return d2 <= range * range;
        // a boss picks the next of its phase's attacks that reaches the player from where it stands
        for (int i = 0; i < phase.attacks.Count; i++)
        {
            float reach = Reach(phase.attacks[(moveIndex + i) % phase.attacks.Count]);
            if (d2 <= reach * reach) return true;
        }
        return false;
    }

    /// <summary>How far from the enemy an attack can land.</summary>
    public float Reach(EnemyMove m) => kind == null ? 0f : m switch
    {
        EnemyMove.Slam or EnemyMove.Pulse => SlamRadius + PlayerHitRadius,
        EnemyMove.Dash => kind.dashSpeed * kind.dashTime + owner.bodyRadius,
        _ => kind.atkRange,
    };

    /// <summary>Radius of a blow centred on the enemy: the kind's area beyond its body.</summary>
    public float SlamRadius => (kind?.areaRadius ?? 0f) + owner.bodyRadius;

    /// <summary>Starts the next attack: locks where it goes and shows it.</summary>
    internal void Begin(Vector3 target)
    {
        if (kind == null) return;
        var phase = Phase;
        if (phase != null && phase.attacks.Count > 0)
        {
            float d = Vector3.Distance(target, Transform.Position);
            int n = phase.attacks.Count;
            int pick = 0;
            while (pick < n - 1 && Reach(phase.attacks[(moveIndex + pick) % n]) < d) pick++;
            move = phase.attacks[(moveIndex + pick) % n];
            moveIndex = (moveIndex + pick + 1) % n;
        }
        else move = MoveOf(kind.behaviour);
        windUp = phase?.windUp ?? kind.windUp;
        stage = Stage.WindUp;
        stageTime = 0f;
        hitDone = false;
        AttacksStarted++;
        var pos = Transform.Position;
        lockedStart = pos;
        lockedDir = owner.TangentTowards(target);
        if (lockedDir == Vector3.Zero) lockedDir = Transform.Forward;
        shellCount = 0;
        if (move == EnemyMove.Lob)
        {
            int n = Math.Clamp(phase?.count ?? 1, 1, MaxShells);
            shells[shellCount++] = owner.GroundBelow(target);
            var up = owner.UpAt(target);
            var side = MathUtil.NormalizeSafe(Vector3.Cross(up, lockedDir));
            for (int i = 1; i < n; i++)
            {
                // the others fall round the first, where a step aside would go
                float a = i * 2.39996f;
                var off = (side * MathF.Cos(a) + lockedDir * MathF.Sin(a)) * (kind.areaRadius * 1.6f);
                shells[shellCount++] = owner.GroundBelow(target + off);
            }
        }
        owner.PlayWindUpSound();
    }

    /// <summary>Drops an attack that has not landed yet (the enemy was stunned or killed).</summary>
    public void Cancel()
    {
        if (stage == Stage.WindUp || stage == Stage.Active)
        {
            stage = Stage.Ready;
            cooldownLeft = Cooldown;
            shellCount = 0;
        }
        else if (stage == Stage.Recover) stage = Stage.Ready;
    }

    /// <summary>One physics step of the running attack.</summary>
    internal void Step(float dt)
    {
        stageTime += dt;
        switch (stage)
        {
            case Stage.WindUp:
                owner.Stand(lockedDir);
                if (stageTime >= windUp) Land();
                break;
            case Stage.Active:
                Dashing();
                break;
            case Stage.Recover:
                owner.Stand(Vector3.Zero);
                if (stageTime >= RecoverTime) { stage = Stage.Ready; cooldownLeft = Cooldown; }
                break;
        }
    }

    void Enter(Stage s)
    {
        stage = s;
        stageTime = 0f;
    }

    void Land()
    {
        if (kind == null) return;
        switch (move)
        {
            case EnemyMove.Dash:
                owner.PlayAtkSound();
                Enter(Stage.Active);
                return;
            case EnemyMove.Slam:
                Blast(Transform.Position, SlamRadius, hurtsEnemies: kind.behaviour == EnemyBehaviourKind.Exploder);
                if (kind.behaviour == EnemyBehaviourKind.Exploder) stats?.LoseHealth(stats.CurrentHealth);
                break;
            case EnemyMove.Snipe:
                owner.PlayAtkSound();
                if (InZone(new DangerZone(DangerShape.Lane, lockedStart, lockedDir, LaneLength, LaneHalfWidth, 0f))) HitPlayer();
                break;
            case EnemyMove.Lob:
                for (int i = 0; i < shellCount; i++) Blast(shells[i], kind.areaRadius, hurtsEnemies: false);
                shellCount = 0;
                break;
            case EnemyMove.Pulse:
                Pulse();
                break;
            case EnemyMove.Volley:
                Volley();
                break;
            case EnemyMove.Summon:
                var gen = EnemyGenManager.Instance;
                gen?.SpawnExtra(kind.splitInto, Transform.Position, Math.Max(kind.splitCount, 1));
                break;
        }
        Enter(Stage.Recover);
    }

    void Dashing()
    {
        if (kind == null) return;
        owner.Dash(lockedDir, kind.dashSpeed);
        // measured along the ground: the player's centre stands higher than a small enemy's
        var planet = PlanetGravity.Instance;
        if (!hitDone && owner.PlayerTransformAlive(out var p) && planet != null
            && SurfaceArc.Distance(planet.Center, planet.Radius, p, Transform.Position) <= owner.bodyRadius + PlayerHitRadius + 0.15f)
        {
            hitDone = true;
            HitPlayer();
        }
        if (stageTime >= kind.dashTime) Enter(Stage.Recover);
    }

    float LaneLength => move == EnemyMove.Dash ? (kind?.dashSpeed ?? 0f) * (kind?.dashTime ?? 0f) : (kind?.atkRange ?? 0f) * 1.25f;
    float LaneHalfWidth => move == EnemyMove.Dash ? owner.bodyRadius + PlayerHitRadius : 0.45f + PlayerHitRadius;

    /// <summary>The zones of the running attack (at most <see cref="MaxShells"/>); none outside a wind-up or dash.</summary>
    public int GetDangers(Span<DangerZone> into)
    {
        if (kind == null || into.Length == 0) return 0;
        float left = MathF.Max(windUp - stageTime, 0f);
        if (stage == Stage.Active && move == EnemyMove.Dash)
        {
            float rest = MathF.Max(kind.dashTime - stageTime, 0f) * kind.dashSpeed;
            into[0] = new DangerZone(DangerShape.Lane, Transform.Position, lockedDir, rest, LaneHalfWidth, 0f);
            return 1;
        }
        if (stage != Stage.WindUp) return 0;
        switch (move)
        {
            case EnemyMove.Dash:
            case EnemyMove.Snipe:
                into[0] = new DangerZone(DangerShape.Lane, lockedStart, lockedDir, LaneLength, LaneHalfWidth, left);
                return 1;
            case EnemyMove.Slam:
            case EnemyMove.Pulse:
                into[0] = new DangerZone(DangerShape.Circle, Transform.Position, lockedDir, 0f, SlamRadius, left);
                return 1;
            case EnemyMove.Lob:
            {
                int n = Math.Min(shellCount, into.Length);
                for (int i = 0; i < n; i++) into[i] = new DangerZone(DangerShape.Circle, shells[i], lockedDir, 0f, kind.areaRadius, left);
                return n;
            }
            case EnemyMove.Volley:
                into[0] = new DangerZone(DangerShape.Lane, lockedStart, lockedDir, kind.atkRange, LaneHalfWidth, left);
                return 1;
        }
        return 0;
    }

    bool InZone(DangerZone zone)
    {
        if (!owner.PlayerTransformAlive(out var p)) return false;
        var planet = PlanetGravity.Instance;
        var c = planet != null ? planet.Center : Vector3.Zero;
        float r = planet != null ? planet.Radius : 1f;
        return zone.Contains(c, r, p, PlayerHitRadius * (zone.Shape == DangerShape.Circle ? 1f : 0f));
    }

    void HitPlayer()
    {
        var director = BattleManager.Instance;
        director?.PlayerHasBeenHit(owner.power);
    }

    /// <summary>An area blow at <paramref name="at"/>: hurts the player inside and, for an exploder, the other enemies too.</summary>
    void Blast(Vector3 at, float radius, bool hurtsEnemies)
    {
        owner.PlayBlastSound();
        KickCamera();
        var fx = Pools.FXManager.Instance;
        fx?.PlayOnDeadFx(at);
        if (InZone(new DangerZone(DangerShape.Circle, at, lockedDir, 0f, radius, 0f))) HitPlayer();
        if (!hurtsEnemies) return;
        var director = BattleManager.Instance;
        if (director == null) return;
        var list = director.EnemyList;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var e = list[i];
            if (!SceneObject.Alive(e) || e == SceneObject) continue;
            if (Vector3.DistanceSquared(e.Transform.Position, at) > radius * radius) continue;
            var b = e.GetComponent<EnemyBehaviour>();
            var s = e.GetComponent<EnemyStatsDefiner>();
            if (b == null || s == null || b.IsDead) continue;
            b.HurtStateEntering();
            s.LoseHealth(owner.power);
            UIManager.Instance?.CanvasPerformDamage(e.Transform.Position, owner.power, false);
        }
    }

    void KickCamera() => CameraShake.Of(World)?.Kick(kind is { IsBoss: true } ? CameraShake.BossKick : CameraShake.BlastKick);

    void Pulse()
    {
        if (kind == null) return;
        owner.PlayBlastSound();
        KickCamera();
        var at = Transform.Position;
        if (InZone(new DangerZone(DangerShape.Circle, at, lockedDir, 0f, SlamRadius, 0f))) HitPlayer();
        var director = BattleManager.Instance;
        if (director == null || kind.healAmount <= 0f) return;
        var list = director.EnemyList;
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (!SceneObject.Alive(e) || e == SceneObject) continue;
            if (Vector3.DistanceSquared(e.Transform.Position, at) > SlamRadius * SlamRadius) continue;
            var s = e.GetComponent<EnemyStatsDefiner>();
            s?.Heal(GameMath.CeilToInt(s.MAXHealth * kind.healAmount));
        }
    }

    void Volley()
    {
        var pool = owner.bulletEnemyPool;
        if (pool == null || kind == null) return;
        owner.PlayAtkSound();
        int n = Math.Clamp(Phase?.count ?? 3, 1, 12);
        var muzzle = owner.fireTransform ?? Transform;
        var up = owner.UpAt(muzzle.Position);
        for (int i = 0; i < n; i++)
        {
            float t = n == 1 ? 0f : i / (float)(n - 1) * 2f - 1f;
            var dir = Vector3.Transform(lockedDir, Quaternion.CreateFromAxisAngle(up, t * VolleyHalfAngle * MathUtil.Deg2Rad));
            var bullet = pool.Request();
            bullet.InitBulletEnemy(muzzle.Position, MathUtil.LookRotation(dir, up), owner.power);
        }
    }
}
