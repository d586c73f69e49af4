using System.Numerics;
using OrbitSiege.Engine.Animation;
using OrbitSiege.Engine.Audio;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Physics;
using OrbitSiege.Game.Battle;
using OrbitSiege.Game.Content;
using OrbitSiege.Game.Data;
using OrbitSiege.Game.Frame;
using OrbitSiege.Game.Player;

namespace OrbitSiege.Game.Enemies;

/// <summary>
/// An enemy on the planet: stands under the planet's pull, walks over the surface towards the player, attacks when
/// the player is in range, staggers when hit and plays its death. Decisions come from a four-state machine that
/// runs once per physics step.
/// </summary>
/// <remarks>
/// The animator carries the bools "Attack", "Hurt" and "Die"; its attack loop calls <see cref="EnemyAttackJudge"/>
/// (melee) or <see cref="RemoteEnemyAttack"/> (remote) at the strike, and its "Hurt" state plays through once.
/// </remarks>
public sealed class EnemyBehaviour : Component, IAnimationEventReceiver
{
    /// <summary>Seconds between two stuck checks.</summary>
    public const float StuckCheckInterval = 2f;
    /// <summary>Seconds a dead enemy lies before it is destroyed.</summary>
    public const float CorpseTime = 1.5f;

    public float gravity = 10f;
    public readonly float viewDistance = 3f;
    public int power;
    public float moveSpeed;
    public float atkSpeed;
    public float atkRange;
    public AttackType atkType;
    public int dropStars;
    public float backStrenth = 1200f;
    /// <summary>Radius of the enemy's body, for the approach limit that keeps a fast fall from sinking into the planet.</summary>
    public float bodyRadius = 0.5f;
    public IEnemyBulletPool? bulletEnemyPool;
    Vector3 gravityDir;
    Vector3 moveDir;
    Vector3 targetPos;
    Transform thisTransform = null!;
    Animator? anim;
    Rigidbody? rigid;
    FSMSystem? fsmSystem;
    EnemyStatsDefiner? enemyStats;
    bool hurtFlag;
    public Transform? fireTransform;
    public AudioClip? meleeAtkAudioClip;
    public AudioClip? remoteAtkAudioClip;
    public AudioSource? atkSound;
    public AudioSource? dieSound;
    Transform? playerTransform;
    Vector3 lastPos;
    float movementInterval;
    EnemyDataSO? kind;
    EnemySkill? skill;
    EnemyModelPose? pose;
    /// <summary>Sounds of an attack's wind-up and of a blast.</summary>
    public AudioSource? windUpSound;
    public AudioSource? blastSound;
    // stun limits of the kind: when the stun ends, and until when hits neither stun nor push
    double stunEndsAt, immuneUntil;

    public FSMSystem? FsmSystem => fsmSystem;
    public StateID CurrentStateID => fsmSystem?.CurrentStateID ?? StateID.NullState;
    /// <summary>True from the moment the enemy entered its die state.</summary>
    public bool IsDead => fsmSystem?.CurrentStateID == StateID.Die;
    public Transform? PlayerTransform => playerTransform;
    public Vector3 GravityDir => gravityDir;
    public Vector3 MoveDir => moveDir;
    public Vector3 TargetPos => targetPos;
    public Rigidbody? Rigid => rigid;
    public Animator? Anim => anim;
    /// <summary>The kind's record (from the stats), once started.</summary>
    public EnemyDataSO? Kind => kind;
    /// <summary>The attacks of a kind that fights in a way of its own, else null.</summary>
    public EnemySkill? Skill => skill;
    /// <summary>True while hits neither stun nor push the enemy (after a limited stun).</summary>
    public bool IsStunImmune => World.Clock.Time < immuneUntil;

    protected override void Start()
    {
        enemyStats = GetComponent<EnemyStatsDefiner>();
        if (enemyStats != null)
        {
            if (atkSound != null)
                atkSound.Clip = enemyStats.AttackType == AttackType.Remote ? remoteAtkAudioClip : meleeAtkAudioClip;
            power = enemyStats.Power;
            moveSpeed = enemyStats.MoveSpeed;
            atkSpeed = enemyStats.AtkSpeed;
            atkRange = enemyStats.AtkRange;
            atkType = enemyStats.AttackType;
            dropStars = enemyStats.DropStars;
            kind = enemyStats.enemyDataSo;
        }
        if (kind?.knockback is { } push) backStrenth = push;
        skill = GetComponent<EnemySkill>();
        hurtFlag = false;
        targetPos = Vector3.Zero;
        thisTransform = Transform;
        rigid = GetComponent<Rigidbody>();
        anim = GetComponent<Animator>();
        pose = GetComponent<EnemyModelPose>();
        lastPos = thisTransform.Position;
        movementInterval = 0;
        MakeFSM();
    }

    void MakeFSM()
    {
        var move = new Move2TargetState();
        move.AddTransition(Transition.TargetInRange, StateID.Attack);
        move.AddTransition(Transition.GetHurt, StateID.Hurt);
        var attack = new AttackState();
        attack.AddTransition(Transition.TargetOutOfRange, StateID.MoveToTarget);
        attack.AddTransition(Transition.GetHurt, StateID.Hurt);
        var hurt = new HurtState();
        hurt.AddTransition(Transition.StunEnd, StateID.MoveToTarget);
        hurt.AddTransition(Transition.HealthIsZero, StateID.Die);
        var die = new DieState();
        fsmSystem = new FSMSystem(this);
        fsmSystem.AddState(move);
        fsmSystem.AddState(attack);
        fsmSystem.AddState(hurt);
        fsmSystem.AddState(die);
    }

    protected override void FixedUpdate()
    {
        if (fsmSystem == null) return;
        var planet = PlanetGravity.Instance;
        gravityDir = planet != null ? planet.CalculateGravity(thisTransform.Position) : Vector3.Zero;
        if (gravityDir.LengthSquared() > 1e-12f)
        {
            var turn = MathUtil.FromToRotation(thisTransform.Up, -gravityDir);
            MoveRotation(turn * thisTransform.Rotation);
        }
        skill?.Tick(Clock.FixedDeltaTime);
        fsmSystem.CurrentState?.Reason(this);
        fsmSystem.CurrentState?.Act(this);
    }

    /// <summary>True when the enemy should start attacking: in range (plain kinds) or its next attack may begin.</summary>
    public bool WantsAttack() => skill != null ? skill.CanStart(targetPos = PlayerPosition, atkRange) : IsTargetInAtkRange();

    /// <summary>True when the attack state is done: out of range (plain kinds) or the attack has landed.</summary>
    public bool AttackOver() => skill != null ? !skill.Busy : !IsTargetInAtkRange();

    public void SetPlayerTransform(SceneObject player) => playerTransform = player.Transform;

    public void SetBulletEnemyPool(IEnemyBulletPool? pool) => bulletEnemyPool = pool;

    public void SetTransition(Transition t) => fsmSystem?.PerformTransition(t);

    Vector3 PlayerPosition
    {
        get
        {
            // a character that arrived after this enemy was spawned is taken from the director
            if (playerTransform == null && BattleManager.Instance?.player is { } p) playerTransform = p.Transform;
            return playerTransform != null && playerTransform.SceneObject.IsAlive ? playerTransform.Position : targetPos;
        }
    }

    /// <summary>In range when within <see cref="atkRange"/> (inclusive); a remote enemy also needs a clear line of sight.</summary>
    public bool IsTargetInAtkRange()
    {
        var d = targetPos - thisTransform.Position;
        if (d.LengthSquared() > atkRange * atkRange) return false;
        return atkType == AttackType.Melee || CheckIsPlayerAhead();
    }

    /// <summary>True when a ray of <see cref="viewDistance"/> towards the player first hits the player.</summary>
    public bool CheckIsPlayerAhead()
    {
        var physics = World.TryGetSystem<PhysicsWorld>();
        if (physics == null) return false;
        var pos = thisTransform.Position;
        var dir = MathUtil.NormalizeSafe(targetPos - pos);
        if (dir == Vector3.Zero) return false;
        if (!physics.Raycast(pos, dir, viewDistance, GameLayers.Mask(GameLayers.Player, GameLayers.Obstacle), out var hit)) return false;
        return hit.Collider.SceneObject.CompareTag(GameTags.Player);
    }

    public bool IsHealthOnZero() => enemyStats != null && enemyStats.CurrentHealth == 0;

    public bool IsHurt() => hurtFlag;

    public void Move2TargeStateEntering()
    {
        AnimSetBool("Attack", false);
        AnimSetBool("Hurt", false);
    }

    public void Move2TargetStateAct()
    {
        targetPos = PlayerPosition;
        var pos = thisTransform.Position;
        var d = targetPos - pos;
        var p = MathUtil.ProjectOnPlane(d, gravityDir);
        moveDir = MathUtil.NormalizeSafe(p);
        float dot = Vector3.Dot(d, gravityDir);
        if (dot == -1f || dot == 1f)
        {
            SetVelocity(gravityDir * gravity + thisTransform.Forward * moveSpeed);
        }
        else
        {
            SetVelocity(gravityDir * gravity + moveDir * (moveSpeed * (skill?.SpeedScale ?? 1f)));
            if (moveDir != Vector3.Zero) TurnTo(moveDir);
        }
        CheckIsStunPos();
    }

    public void AttackStateEntering()
    {
        if (skill != null)
        {
            skill.Begin(PlayerPosition);
            return;
        }
        AnimSetBool("Attack", true);
        AnimSpeed(atkSpeed);
    }

    public void AttackStateLeaving()
    {
        skill?.Cancel();
        AnimSpeed(1);
    }

    public void AttackStateAct()
    {
        if (skill != null)
        {
            skill.Step(Clock.FixedDeltaTime);
            return;
        }
        targetPos = PlayerPosition;
        moveDir = MathUtil.NormalizeSafe(MathUtil.ProjectOnPlane(targetPos - thisTransform.Position, gravityDir));
        if (moveDir != Vector3.Zero) TurnTo(moveDir);
        SetVelocity(gravityDir * gravity);
    }

    /// <summary>Faces <paramref name="dir"/> (a tangent): at once, or at the kind's turn speed.</summary>
    void TurnTo(Vector3 dir)
    {
        var want = MathUtil.LookRotation(dir, -gravityDir);
        float turn = kind?.turnSpeed ?? 0f;
        if (turn > 0f) want = MathUtil.RotateTowards(thisTransform.Rotation, want, turn * Clock.FixedDeltaTime);
        MoveRotation(want);
    }

    /// <summary>The unit tangent from the enemy towards <paramref name="target"/>.</summary>
    public Vector3 TangentTowards(Vector3 target)
    {
        var g = gravityDir != Vector3.Zero ? gravityDir : (PlanetGravity.Instance?.CalculateGravity(thisTransform.Position) ?? -thisTransform.Up);
        return MathUtil.NormalizeSafe(MathUtil.ProjectOnPlane(target - thisTransform.Position, g));
    }

    /// <summary>The unit vector away from the planet's centre at <paramref name="p"/>.</summary>
    public Vector3 UpAt(Vector3 p)
    {
        var planet = PlanetGravity.Instance;
        var up = planet != null ? MathUtil.NormalizeSafe(p - planet.Center) : Vector3.UnitY;
        return up == Vector3.Zero ? Vector3.UnitY : up;
    }

    /// <summary>The surface point below <paramref name="p"/>.</summary>
    public Vector3 GroundBelow(Vector3 p)
    {
        var planet = PlanetGravity.Instance;
        return planet != null ? planet.Center + UpAt(p) * planet.Radius : p;
    }

    /// <summary>Stands still under the pull, facing <paramref name="dir"/> when it is not zero.</summary>
    internal void Stand(Vector3 dir)
    {
        if (dir != Vector3.Zero) MoveRotation(MathUtil.LookRotation(dir, -gravityDir));
        SetVelocity(gravityDir * gravity);
    }

    /// <summary>Dashes along the surface in <paramref name="dir"/>, bent to the planet's curve as it goes.</summary>
    internal void Dash(Vector3 dir, float speed)
    {
        var along = MathUtil.NormalizeSafe(MathUtil.ProjectOnPlane(dir, gravityDir));
        if (along == Vector3.Zero) along = thisTransform.Forward;
        MoveRotation(MathUtil.LookRotation(along, -gravityDir));
        SetVelocity(gravityDir * gravity + along * speed);
    }

    /// <summary>The player's position when its character is alive.</summary>
    internal bool PlayerTransformAlive(out Vector3 position)
    {
        position = PlayerPosition;
        return playerTransform != null && playerTransform.SceneObject.IsAlive;
    }

    /// <summary>True when a hit at <paramref name="hitPos"/> lands on the shield on the enemy's front.</summary>
    public bool BlocksHitFrom(Vector3 hitPos)
    {
        if (kind == null || kind.shieldArc <= 0f || IsDead) return false;
        var pos = thisTransform.Position;
        var up = UpAt(pos);
        var to = MathUtil.NormalizeSafe(MathUtil.ProjectOnPlane(hitPos - pos, up));
        if (to == Vector3.Zero) return false;
        var fwd = MathUtil.NormalizeSafe(MathUtil.ProjectOnPlane(thisTransform.Forward, up));
        return Vector3.Dot(to, fwd) >= MathF.Cos(0.5f * kind.shieldArc * MathUtil.Deg2Rad);
    }

    /// <summary>Shows a hit from <paramref name="from"/> on the model (a flash and a recoil by the kind's push); the game state is untouched.</summary>
    public void ShowHit(Vector3 from) => pose?.Hit(from, backStrenth);

    /// <summary>Registers a hit, before the health loss: stagger, restart the hurt animation, push back.</summary>
    public void HurtStateEntering()
    {
        if (enemyStats != null && enemyStats.CurrentHealth == 0) return;
        if (kind is { HasStunLimits: true })
        {
            LimitedStun(kind);
            return;
        }
        if (hurtFlag) AnimPlay("Hurt", 0, 0.1f);
        else
        {
            hurtFlag = true;
            AnimSetBool("Hurt", true);
        }
        rigid?.AddForce(-Transform.Forward * backStrenth, ForceMode.Acceleration);
    }

    /// <summary>A hit on a kind with stun limits: it stuns for the kind's time, restarts it only if the kind allows,
    /// and leaves the enemy alone for the kind's immunity after the stun.</summary>
    void LimitedStun(EnemyDataSO k)
    {
        double now = World.Clock.Time;
        float stun = k.stunTime ?? 0f;
        if (stun <= 0f || now < immuneUntil) return;
        if (hurtFlag)
        {
            if (!k.stunRestart) return;
            AnimPlay("Hurt", 0, 0.1f);
        }
        else
        {
            hurtFlag = true;
            AnimSetBool("Hurt", true);
        }
        stunEndsAt = now + stun;
        rigid?.AddForce(-Transform.Forward * backStrenth, ForceMode.Acceleration);
    }

    /// <summary>When the current limited stun ends, in game time.</summary>
    public double StunEndsAt => stunEndsAt;

    public void HurtStateAct()
    {
        if (kind is { HasStunLimits: true })
        {
            if (hurtFlag && World.Clock.Time + 1e-6 >= stunEndsAt)
            {
                hurtFlag = false;
                immuneUntil = World.Clock.Time + kind.stunImmunity;
            }
        }
        else if (AnimNormalizedTime() >= 1f) hurtFlag = false;
        EnemyIdleVelocityAdjust();
    }

    public void EnemyIdleVelocityAdjust() => SetVelocity(gravityDir * gravity);

    public void DieStateEntering()
    {
        PlayDieSound();
        AnimSetBool("Die", true);
        if (rigid != null)
        {
            rigid.DetectCollisions = false;
            rigid.Velocity = Vector3.Zero;
        }
        // a corpse blocks neither spawn points nor line-of-sight checks
        SceneObject.Layer = GameLayers.Corpse;
        skill?.Cancel();
        if (kind is { behaviour: EnemyBehaviourKind.Splitter, splitCount: > 0 })
            EnemyGenManager.Instance?.SpawnExtra(kind.splitInto, thisTransform.Position, kind.splitCount);
        var director = BattleManager.Instance;
        if (director != null) director.EnemyDead(SceneObject, dropStars);
        SceneObject.Destroy(SceneObject, CorpseTime);
    }

    public void DieStateAct()
    {
        if (rigid != null) rigid.Velocity = Vector3.Zero;
    }

    /// <summary>The melee strike (an animation event): a ray of <see cref="atkRange"/> towards the player.</summary>
    public void EnemyAttackJudge()
    {
        PlayAtkSound();
        var physics = World.TryGetSystem<PhysicsWorld>();
        if (physics == null) return;
        var pos = thisTransform.Position;
        var dir = MathUtil.NormalizeSafe(targetPos - pos);
        if (dir == Vector3.Zero) return;
        if (!physics.Raycast(pos, dir, atkRange, GameLayers.Mask(GameLayers.Player), out _)) return;
        var director = BattleManager.Instance;
        if (director != null) director.PlayerHasBeenHit(power);
    }

    /// <summary>The remote shot (an animation event): one enemy bullet from the muzzle.</summary>
    public void RemoteEnemyAttack()
    {
        PlayAtkSound();
        if (bulletEnemyPool == null) return;
        var muzzle = fireTransform ?? thisTransform;
        var bullet = bulletEnemyPool.Request();
        bullet.InitBulletEnemy(muzzle.Position, muzzle.Rotation, power);
    }

    public void PlayAtkSound() => atkSound?.Play();
    public void PlayWindUpSound()
    {
        if (windUpSound == null) return;
        if (windUpLevel < 0f) windUpLevel = windUpSound.Volume;
        // a crowd winding up at once shares the loudness of a few, so together they neither clip nor bury the rest
        windUpSound.Volume = windUpLevel / MathF.Sqrt(1 + WindUpsPlaying());
        windUpSound.Play();
    }

    float windUpLevel = -1f;

    /// <summary>Wind-ups of other enemies sounding now.</summary>
    int WindUpsPlaying()
    {
        var audio = World.TryGetSystem<AudioSystem>();
        if (audio == null) return 0;
        int n = 0;
        var voices = audio.Voices;
        for (int i = 0; i < voices.Count; i++)
            if (voices[i].Source != windUpSound && voices[i].Clip.Name.StartsWith(WindUpClipPrefix, StringComparison.Ordinal)) n++;
        return n;
    }

    /// <summary>How the names of wind-up clips begin.</summary>
    public const string WindUpClipPrefix = "WindUp";
    public void PlayBlastSound() => blastSound?.Play();
    public void PlayDieSound() => dieSound?.Play();

    /// <summary>The strikes and sounds authored in the animator's clips.</summary>
    public void OnAnimationEvent(string name)
    {
        switch (name)
        {
            case nameof(EnemyAttackJudge): EnemyAttackJudge(); break;
            case nameof(RemoteEnemyAttack): RemoteEnemyAttack(); break;
            case nameof(PlayAtkSound): PlayAtkSound(); break;
            case nameof(PlayDieSound): PlayDieSound(); break;
            case nameof(PlayWindUpSound): PlayWindUpSound(); break;
        }
    }

    void AnimSetBool(string name, bool value) => anim?.SetBool(name, value);

    void AnimSpeed(float speed)
    {
        if (anim != null) anim.Speed = speed;
    }

    void AnimPlay(string state, int layer, float normalizedTime) => anim?.Play(state, layer, normalizedTime);

    /// <summary>How far the hurt animation has played: 1 or more once it has played through.</summary>
    float AnimNormalizedTime()
    {
        if (anim == null || anim.Controller?.GetState("Hurt") == null) return 1f;
        // until the animator has switched to the hurt state the stagger has not begun; the pass count of the
        // walk or attack loop that is still playing must not end it
        return anim.IsInState("Hurt") ? anim.NormalizedTime : 0f;
    }

    void CheckIsStunPos()
    {
        movementInterval += World.Clock.DeltaTime;
        if (movementInterval <= StuckCheckInterval) return;
        var pos = thisTransform.Position;
        bool stuck = Vector3.DistanceSquared(pos, lastPos) < 8f && !CheckIsPlayerAhead()
                     && Vector3.DistanceSquared(pos, PlayerPosition) > 10f;
        if (stuck)
        {
            var director = BattleManager.Instance;
            if (director != null) director.EnemyPortal(thisTransform);
        }
        else lastPos = pos;
        movementInterval = 0;
    }

    /// <summary>Moves the enemy to <paramref name="position"/> at once (a transport's arrival).</summary>
    public void TeleportTo(Vector3 position)
    {
        // the body follows its transform to the new place at the next physics step
        Transform.Position = position;
    }

    void SetVelocity(Vector3 v)
    {
        if (rigid == null) return;
        var planet = PlanetGravity.Instance;
        if (planet != null) v = LimitPress(v, thisTransform.Position, planet.Center, planet.Radius, bodyRadius);
        rigid.Velocity = v;
    }

    /// <summary>Inward speed kept once an enemy stands on the ground, units per second.</summary>
    public const float GroundPress = 0.3f;

    /// <summary>
    /// The pull towards the centre (distance x <see cref="gravity"/>, over 100 units per second) is kept only as far as
    /// the gap to the ground: an enemy still falls at once, but a standing one presses on the ground at
    /// <see cref="GroundPress"/>. Pressed at the full pull, contact friction would eat its walking speed, and a fresh
    /// spawn would be carried through the surface in one step.
    /// </summary>
    public static Vector3 LimitPress(Vector3 velocity, Vector3 position, Vector3 centre, float radius, float bodyRadius)
    {
        var rel = position - centre;
        float dist = rel.Length();
        if (!(dist > 1e-6f)) return velocity;
        var up = rel / dist;
        float gap = MathF.Max(dist - radius - bodyRadius, 0f);
        float maxInward = gap / Clock.FixedDeltaTime + GroundPress;
        float inward = -Vector3.Dot(velocity, up);
        return inward > maxInward ? velocity + up * (inward - maxInward) : velocity;
    }

    void MoveRotation(Quaternion q)
    {
        if (rigid != null) rigid.MoveRotation(q);
        else thisTransform.Rotation = q;
    }
}
