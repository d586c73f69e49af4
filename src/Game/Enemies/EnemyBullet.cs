using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Physics;
using OrbitSiege.Engine.Rendering;
using OrbitSiege.Game.Battle;
using OrbitSiege.Game.Frame;
using OrbitSiege.Game.Player;
using OrbitSiege.Game.Pools;

namespace OrbitSiege.Game.Enemies;

/// <summary>A remote enemy's shot: flies along the planet's surface at a constant speed, hurts the player once, stops at obstacles.</summary>
/// <remarks>
/// Pooled. It goes back to its pool on its first contact with the player or an obstacle, or when its lifetime
/// (game time) runs out; enemies, stars and other bullets do not stop it.
/// </remarks>
public sealed class EnemyBullet : Component, IEnemyBullet
{
    /// <summary>Flight speed, world units per second (designer-set).</summary>
    public float bulletSpeed = 3f;
    /// <summary>Lifetime in game seconds (designer-set).</summary>
    public float duration = 2f;
    /// <summary>The pool the bullet goes back to; set by the pool that made it.</summary>
    public IPool<EnemyBullet>? bulletEnemyPool;
    int power;
    Rigidbody? rigid;
    Transform thisTransform = null!;
    ProjectileLifetime flight;

    /// <summary>Damage this bullet deals to the player.</summary>
    public int Power => power;
    public Rigidbody? Rigid => rigid;

    /// <summary>Asset key of a world's enemy-bullet pool.</summary>
    public const string PoolKey = "BulletEnemyPool";

    /// <summary>The world's enemy-bullet pool (made and registered on first use, so it outlives level scenes like a data asset).</summary>
    public static BulletEnemyPoolSO GetPool(GameWorld world) =>
        WorldPools.GetOrRegister(world, PoolKey, () => new BulletEnemyPoolSO(world, PoolKey, new BulletEnemyFactorySO(CreateTemplate())));

    /// <summary>The enemy-bullet template: a glowing red ball with a trigger collider and a rigid body.</summary>
    public static Template CreateTemplate() => new("EnemyBullet", obj =>
    {
        obj.Layer = GameLayers.EnemyBullet;
        obj.Transform.LocalScale = new Vector3(0.4f);
        var rb = obj.AddComponent<Rigidbody>();
        // a shot needs no contact response, only what it touches: a query a step instead of a simulated body
        rb.QueryOnly = true;
        rb.Mass = 0.1f;
        rb.LinearDamping = 0f;
        rb.FreezeRotation = true;
        var col = obj.AddComponent<SphereCollider>();
        col.Radius = 0.5f;
        col.IsTrigger = true;
        obj.AddComponent<EnemyBullet>();
        var r = obj.AddComponent<MeshRenderer>();
        r.Shape = MeshShape.Sphere;
        r.Color = new Vector4(1f, 0.25f, 0.3f, 1f);
        r.Unlit = true;
        var halo = new SceneObject("Halo", obj.Transform);
        halo.Transform.LocalScale = new Vector3(1.7f);
        var h = halo.AddComponent<MeshRenderer>();
        h.Shape = MeshShape.Sphere;
        h.Color = new Vector4(1f, 0.4f, 0.3f, 0.35f);
        h.Unlit = true;
    });

    protected override void Awake()
    {
        rigid = GetComponent<Rigidbody>();
        thisTransform = Transform;
    }

    protected override void OnEnable() => flight.Launch(World.Clock, duration);

    protected override void OnDisable() => flight.Land();

    /// <summary>Places the bullet, stores its damage and sends it along its forward axis.</summary>
    public void InitBulletEnemy(Vector3 genPos, Quaternion genRot, int _power)
    {
        thisTransform.SetPositionAndRotation(genPos, genRot);
        power = _power;
        if (rigid != null)
        {
            rigid.MoveRotation(genRot);
            rigid.Velocity = thisTransform.Forward * bulletSpeed;
        }
    }

    // SelfDestrustion: after the frame update, where timed sequences run; a return before then (a hit) ends it
    protected override void LateUpdate()
    {
        if (bulletEnemyPool != null && flight.HasExpired(World.Clock)) ReturnToPool();
    }

    protected override void FixedUpdate() => MoveAroundBall();

    // keeps the speed and bends the path along the planet's curvature; the bullet is never pulled down
    void MoveAroundBall()
    {
        var planet = PlanetGravity.Instance;
        if (planet == null || rigid == null) return;
        var g = planet.CalculateGravity(thisTransform.Position);
        var v = rigid.Velocity;
        float g2 = g.LengthSquared();
        if (g2 > 1e-12f) v -= g * (Vector3.Dot(v, g) / g2);
        float speed = v.Length();
        if (speed > 1e-6f) rigid.Velocity = v * (bulletSpeed / speed);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // several contacts can arrive in one step; only the first may count
        if (!flight.InFlight) return;
        if (other.CompareTag(GameTags.Player))
        {
            flight.Land();
            BattleManager.Instance?.PlayerHasBeenHit(power);
            ReturnToPool();
        }
        else if (other.CompareTag(GameTags.Obstacle))
        {
            ReturnToPool();
        }
    }

    void ReturnToPool()
    {
        flight.Land();
        if (bulletEnemyPool != null) bulletEnemyPool.Return(this);
        else SceneObject.SetActive(false); // without a pool it still must not hit again
    }
}
