using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Physics;
using OrbitSiege.Game.Data;
using OrbitSiege.Game.Frame;
using OrbitSiege.Game.Pools;

namespace OrbitSiege.Game.Player;

/// <summary>A player bullet: flies round the planet at a constant speed and reports the enemies or obstacle it touches.</summary>
/// <remarks>
/// Pooled: the pool activates it when handed out and deactivates it on return, which also ends its lifetime
/// sequence, so a bullet is never returned twice. A bullet without a pool neither reports hits nor returns.
/// A bullet fired by the character carries its gun and the character's card effects: on an enemy it may lose
/// damage with the distance flown (the gun's falloff), pass on through (pierce), blow up (the gun's blast),
/// turn to another enemy (ricochet) or burst into fragments; every choice is made by <see cref="CardEffects"/>.
/// </remarks>
public sealed class Bullet : Component
{
    /// <summary>Flight speed, units per second.</summary>
    public float bulletSpeed = 3f;
    /// <summary>Lifetime in seconds of game time.</summary>
    public float duration = 2f;
    /// <summary>The pool that made this bullet; set by the pool.</summary>
    public BulletPoolSO? bulletPool;
    int power;
    Rigidbody? rigid;
    Transform thisTransform = null!;
    bool isCritcal;
    ProjectileLifetime flight;
    float speed;

    /// <summary>The gun that fired it (falloff and blast); null for a bullet on its own.</summary>
    internal GunDataSO? gun;
    /// <summary>The card effects of the character that fired it; null for a bullet on its own.</summary>
    internal CardEffects? effects;
    /// <summary>Enemies it may still pass through.</summary>
    public int PassLeft;
    /// <summary>Times it may still turn to another enemy.</summary>
    public int BouncesLeft;
    /// <summary>A fragment of another bullet: it bursts no further.</summary>
    public bool IsFragment;
    /// <summary>Blast radius where it stops; 0 for none.</summary>
    public float BlastRadius;
    /// <summary>The enemy it hit last, which a turn or a homing flight must not pick again.</summary>
    internal Collider? lastHit;
    /// <summary>The enemies it hit most recently (a ring of <see cref="RecentHits"/>), which a turn does not pick again.</summary>
    internal readonly Enemies.EnemyStatsDefiner?[] recentHits = new Enemies.EnemyStatsDefiner?[RecentHits];
    internal int recentCount;
    public const int RecentHits = 4;
    /// <summary>The enemy it steers towards, while homing.</summary>
    internal Transform? homingTarget;
    internal double nextHomingLook;

    public int Power => power;
    public bool IsCritcal => isCritcal;
    public Rigidbody? Rigid => rigid;
    /// <summary>Speed of this flight.</summary>
    public float Speed => speed;
    /// <summary>Units flown since it was fired (turns included).</summary>
    public float Flown => (float)(World.Clock.Time - flight.LaunchedAt) * speed;
    /// <summary>True from hand-out to return.</summary>
    public bool IsFlying => flight.InFlight;

    /// <summary>Above this speed a flight is swept along each step: a step of a faster bolt is longer than the smallest
    /// enemy is wide, and a plain overlap test at the step's start would let it through.</summary>
    public const float SweepSpeed = 20f;
    bool templateSweeps;
    // distance from the planet's centre a fast bullet keeps (taken at its first step), or below 0 before it
    float heldRadius = -1f;

    protected override void Awake()
    {
        rigid = GetComponent<Rigidbody>();
        thisTransform = Transform;
        templateSweeps = rigid?.UseCcd ?? false;
    }

    protected override void OnEnable()
    {
        flight.Launch(World.Clock, duration);
        speed = bulletSpeed;
        gun = null;
        effects = null;
        PassLeft = 0;
        BouncesLeft = 0;
        IsFragment = false;
        BlastRadius = 0;
        lastHit = null;
        Array.Clear(recentHits);
        recentCount = 0;
        homingTarget = null;
        nextHomingLook = 0;
    }

    protected override void OnDisable() => flight.Land();

    protected override void Update()
    {
        if (flight.HasExpired(World.Clock)) ReturnToPool();
    }

    /// <summary>Places the bullet and sends it along its forward axis.</summary>
    public void InitBullet(Vector3 genPos, Quaternion genRot, int _power)
    {
        heldRadius = -1f;
        thisTransform.SetPositionAndRotation(genPos, genRot);
        power = _power;
        if (rigid != null) rigid.Velocity = thisTransform.Forward * speed;
    }

    /// <summary>Sets this flight's speed and lifetime; 0 keeps the template's.</summary>
    public void SetFlight(float flightSpeed, float life)
    {
        speed = flightSpeed > 0 ? flightSpeed : bulletSpeed;
        flight.LastFor(life > 0 ? life : duration);
        if (rigid == null) return;
        rigid.Velocity = thisTransform.Forward * speed;
        bool sweep = templateSweeps || speed > SweepSpeed;
        if (rigid.UseCcd != sweep) rigid.UseCcd = sweep;
    }

    internal void RememberHit(Enemies.EnemyStatsDefiner stats)
    {
        recentHits[recentCount % RecentHits] = stats;
        recentCount++;
    }

    /// <summary>Makes the flight last at least <paramref name="seconds"/> more.</summary>
    public void KeepFlyingFor(float seconds) => flight.KeepUntil(World.Clock.Time + seconds);

    public void SetCritical(bool _criFlag) => isCritcal = _criFlag;

    /// <summary>The damage a hit deals now: the bullet's, less the gun's falloff for the distance flown.</summary>
    public int HitDamage()
    {
        if (gun == null) return power;
        float f = gun.FalloffAt(Flown);
        return f >= 1f ? power : Math.Max(1, PlayerMath.CeilToInt(power * f));
    }

    /// <summary>Sends the bullet along <paramref name="direction"/> (made tangent to the planet) from where it is.</summary>
    public void TurnTowards(Vector3 direction)
    {
        if (rigid == null) return;
        var planet = PlanetGravity.Instance;
        var g = planet != null ? planet.CalculateGravity(thisTransform.Position) : Vector3.Zero;
        var tangent = MathUtil.NormalizeSafe(g == Vector3.Zero ? direction : MathUtil.ProjectOnPlane(direction, g));
        if (tangent == Vector3.Zero) return;
        rigid.Velocity = tangent * speed;
        if (g != Vector3.Zero) rigid.MoveRotation(MathUtil.LookRotation(tangent, -g));
    }

    protected override void FixedUpdate() => MoveAroundBall();

    /// <summary>Keeps the velocity tangent to the planet at the bullet's speed, so it curves round the surface.</summary>
    void MoveAroundBall()
    {
        if (rigid == null) return;
        var planet = PlanetGravity.Instance;
        if (planet == null) return;
        var g = planet.CalculateGravity(thisTransform.Position);
        var velocity = rigid.Velocity;
        if (effects != null && flight.InFlight) velocity = effects.Steer(this, velocity, Clock.FixedDeltaTime);
        var tangent = MathUtil.NormalizeSafe(MathUtil.ProjectOnPlane(velocity, g));
        if (speed > SweepSpeed && tangent != Vector3.Zero)
        {
            // A straight step along the tangent ends a little higher than it began, by the step squared over the
            // planet's diameter: nothing at 16 u/s, but a beam's bolt would climb over a small enemy's head within a
            // few units. The fast ones keep the height they were fired at.
            var p = thisTransform.Position;
            var c = planet.Center;
            if (heldRadius < 0) heldRadius = Vector3.Distance(p, c);
            float dt = Clock.FixedDeltaTime;
            var held = c + MathUtil.NormalizeSafe(p + tangent * (speed * dt) - c) * heldRadius;
            rigid.Velocity = (held - p) / dt;
        }
        else rigid.Velocity = tangent * speed;
        // the tracer points where the bullet goes
        if (tangent != Vector3.Zero) rigid.MoveRotation(MathUtil.LookRotation(tangent, -g));
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (bulletPool == null || !flight.InFlight) return;
        if (other.CompareTag(GameTags.Enemy))
        {
            if (other == lastHit) return;
            var at = thisTransform.Position;
            int damage = HitDamage();
            if (effects != null)
            {
                if (effects.BulletHitEnemy(this, other, damage, at)) return;
            }
            else BattleHooks.EnemyHasBeenHit(other, damage, at, isCritcal);
        }
        else if (other.CompareTag(GameTags.Obstacle))
        {
            var at = thisTransform.Position;
            BattleHooks.ObstacleHasBeenHit(at);
            effects?.BulletStopped(this, null, HitDamage(), at);
        }
        else return;
        ReturnToPool();
    }

    /// <summary>Ends the flight and gives the bullet back to its pool.</summary>
    public void ReturnToPool()
    {
        // a second contact in the same step must not return the bullet twice
        if (bulletPool == null || !flight.Land()) return;
        bulletPool.Return(this);
    }
}
