using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Physics;
using OrbitSiege.Game.Frame;
using OrbitSiege.Game.Pools;

namespace OrbitSiege.Game.Player;

/// <summary>A player bullet: flies round the planet at a constant speed and reports the first enemy or obstacle it touches.</summary>
/// <remarks>
/// Pooled: the pool activates it when handed out and deactivates it on return, which also ends its lifetime
/// sequence, so a bullet is never returned twice. A bullet without a pool neither reports hits nor returns.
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

    double expireAt;
    bool flying;

    public int Power => power;
    public bool IsCritcal => isCritcal;
    public Rigidbody? Rigid => rigid;

    protected override void Awake()
    {
        rigid = GetComponent<Rigidbody>();
        thisTransform = Transform;
    }

    // The lifetime runs on game time from each hand-out; a timestamp instead of a started sequence keeps
    // a warm pool's volleys free of allocation, and deactivation ends it just the same.
    protected override void OnEnable()
    {
        flying = true;
        expireAt = World.Clock.Time + duration;
    }

    protected override void OnDisable() => flying = false;

    protected override void Update()
    {
        if (flying && World.Clock.Time + 1e-9 >= expireAt) ReturnToPool();
    }

    /// <summary>Places the bullet and sends it along its forward axis.</summary>
    public void InitBullet(Vector3 genPos, Quaternion genRot, int _power)
    {
        thisTransform.SetPositionAndRotation(genPos, genRot);
        power = _power;
        if (rigid != null) rigid.Velocity = thisTransform.Forward * bulletSpeed;
    }

    public void SetCritical(bool _criFlag) => isCritcal = _criFlag;

    protected override void FixedUpdate() => MoveAroundBall();

    /// <summary>Keeps the velocity tangent to the planet at the bullet's speed, so it curves round the surface.</summary>
    void MoveAroundBall()
    {
        if (rigid == null) return;
        var planet = PlanetGravity.Instance;
        if (planet == null) return;
        var g = planet.CalculateGravity(thisTransform.Position);
        var tangent = MathUtil.NormalizeSafe(MathUtil.ProjectOnPlane(rigid.Velocity, g));
        rigid.Velocity = tangent * bulletSpeed;
        // the tracer points where the bullet goes
        if (tangent != Vector3.Zero) rigid.MoveRotation(MathUtil.LookRotation(tangent, -g));
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (bulletPool == null || !flying) return;
        if (other.CompareTag(GameTags.Enemy))
        {
            BattleHooks.EnemyHasBeenHit(other, power, thisTransform.Position, isCritcal);
        }
        else if (other.CompareTag(GameTags.Obstacle))
        {
            BattleHooks.ObstacleHasBeenHit(thisTransform.Position);
        }
        else return;
        ReturnToPool();
    }

    void ReturnToPool()
    {
        // a second contact in the same step must not return the bullet twice
        if (!flying || bulletPool == null) return;
        flying = false;
        bulletPool.Return(this);
    }
}
