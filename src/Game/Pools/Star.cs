using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Physics;
using OrbitSiege.Engine.Rendering;
using OrbitSiege.Game.Battle;
using OrbitSiege.Game.Frame;
using OrbitSiege.Game.Player;

namespace OrbitSiege.Game.Pools;

/// <summary>A star dropped by a dead enemy: it falls to the planet, is drawn to the character and counts as one coin.</summary>
/// <remarks>
/// Pooled: every activation starts it afresh (solid, at rest, normal thresholds). At a wave's end the director's
/// ultra-absorb event sends every star still out to the character at high speed and through the ground. The
/// absorb tick runs every 0.06 s of game time, so it stands still while the game is paused.
/// </remarks>
public sealed class Star : Component, IStar
{
    /// <summary>Speed limit of a star that is not ultra-absorbing, world units per second.</summary>
    public const float SpeedCap = 5f;
    /// <summary>Game seconds between two absorb ticks.</summary>
    public const float TickInterval = 0.06f;

    Transform thisTransform = null!;
    Rigidbody? rigid;
    Collider? col;
    Transform? playerTransform;
    Vector3 gravityDir;
    /// <summary>The pool the star goes back to; set by the pool that made it.</summary>
    public IPool<Star>? starPool;

    /// <summary>Velocity added towards the character at each absorb tick (designer-set).</summary>
    public float absorbSpeed = 1.5f;
    /// <summary>Absorb threshold, a squared distance (designer-set).</summary>
    public float absorbDistance = 16f;
    /// <summary>Collection threshold, a squared distance (designer-set).</summary>
    public float collectDistance = 1f;
    /// <summary>Pull towards the planet centre, units per second squared (designer-set).</summary>
    public float gravity = 20f;

    public bool IsUSD;
    public float UtAbSpeed = 500f;
    public float UtAbDis = 10000f;
    float curAbV, curAbDis, curCollectDis;

    // the absorb sequence's next tick, in game time; a timestamp rather than a started sequence keeps a star
    // handed out of a warm pool free of allocation
    double nextTick;
    long enabledFrame;
    Action? ultraAbsorbHandler;
    bool subscribed;
    BattleManager? director;
    Vector3 lastTickPosition;

    /// <summary>Absorb speed in force now.</summary>
    public float CurrentAbsorbSpeed => curAbV;
    /// <summary>Absorb threshold (squared distance) in force now.</summary>
    public float CurrentAbsorbDistance => curAbDis;
    /// <summary>Collection threshold (squared distance) in force now.</summary>
    public float CurrentCollectDistance => curCollectDis;
    /// <summary>Planet centre minus position, from the last physics step.</summary>
    public Vector3 GravityDir => gravityDir;
    public Rigidbody? Rigid => rigid;
    public Collider? Collider => col;

    /// <summary>Asset key of a world's star pool.</summary>
    public const string PoolKey = "StarPool";

    /// <summary>The world's star pool (made and registered on first use, so it outlives level scenes like a data asset).</summary>
    public static StarPoolSO GetPool(GameWorld world) =>
        WorldPools.GetOrRegister(world, PoolKey, () => new StarPoolSO(world, PoolKey, new StarFactorySO(CreateTemplate())));

    /// <summary>The star template: a small golden spark with a rigid body and a solid sphere collider.</summary>
    public static Template CreateTemplate() => new("Star", obj =>
    {
        obj.Layer = GameLayers.Star;
        obj.Tag = GameTags.Star;
        obj.Transform.LocalScale = new Vector3(0.5f);
        var rb = obj.AddComponent<Rigidbody>();
        rb.Mass = 0.2f;
        rb.LinearDamping = 0.03f; // settles on the ground instead of rolling round the planet for ever
        rb.AngularDamping = 0.05f;
        obj.AddComponent<SphereCollider>().Radius = 0.5f;
        obj.AddComponent<Star>();
        // three crossed bars read as a spark from any side, for a few dozen triangles
        var gold = new Vector4(1f, 0.82f, 0.25f, 1f);
        AddBar(obj, Quaternion.Identity, gold);
        AddBar(obj, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2), gold);
        AddBar(obj, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2), gold);
        var core = new SceneObject("Core", obj.Transform);
        core.Transform.LocalScale = new Vector3(0.7f);
        core.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.6f, 0.6f, 0.6f);
        var r = core.AddComponent<MeshRenderer>();
        r.Shape = MeshShape.Box;
        r.Color = new Vector4(1f, 0.95f, 0.6f, 1f);
        r.Unlit = true;
    });

    static void AddBar(SceneObject parent, Quaternion rotation, Vector4 colour)
    {
        var bar = new SceneObject("Ray", parent.Transform);
        bar.Transform.LocalRotation = rotation;
        bar.Transform.LocalScale = new Vector3(1.6f, 0.22f, 0.22f);
        var r = bar.AddComponent<MeshRenderer>();
        r.Shape = MeshShape.Box;
        r.Color = colour;
        r.Unlit = true;
    }

    protected override void Awake()
    {
        thisTransform = Transform;
        rigid = GetComponent<Rigidbody>();
        col = GetComponent<Collider>();
        ultraAbsorbHandler = UltraAbsorb;
    }

    protected override void OnEnable()
    {
        if (col != null) col.IsTrigger = false;
        IsUSD = false;
        lastTickPosition = thisTransform.Position;
        nextTick = World.Clock.Time + TickInterval;
        enabledFrame = World.Clock.FrameCount;
        rigid?.MoveRotation(World.Random.Rotation());
        curAbV = absorbSpeed;
        curAbDis = absorbDistance;
        curCollectDis = collectDistance;
        SubscribeUltraAbsorb();
    }

    protected override void OnDisable()
    {
        // a star handed out and returned many times must not pile up subscriptions on the director
        UnsubscribeUltraAbsorb();
    }

    /// <summary>Places the star (already active from the pool's request) and remembers the character.</summary>
    /// <param name="groundZero">Kept for the director's call; the star does not use it.</param>
    public void InitStar(Vector3 genPos, Vector3 groundZero, Transform _playerTransform)
    {
        thisTransform.Position = genPos;
        lastTickPosition = genPos;
        playerTransform = _playerTransform;
    }

    protected override void FixedUpdate()
    {
        if (IsUSD || rigid == null) return;
        var planet = PlanetGravity.Instance;
        if (planet == null) return;
        gravityDir = planet.CalculateGravity(thisTransform.Position);
        float len = gravityDir.Length();
        if (len > 1e-6f) rigid.AddForce(gravityDir / len * gravity, ForceMode.Acceleration);
    }

    // Runs after the frame update, where timed sequences run, and as they do: never in the frame it started, each
    // tick 0.06 s of game time after the last, standing still while the game is paused.
    protected override void LateUpdate()
    {
        var clock = World.Clock;
        if (clock.FrameCount == enabledFrame || clock.Time + 1e-5 < nextTick) return;
        nextTick = clock.Time + TickInterval;
        AbsorbByPlayer();
    }

    /// <summary>One absorb tick: pull towards the character when near enough, cap the speed, collect when close.</summary>
    public void AbsorbByPlayer()
    {
        var pos = thisTransform.Position;
        var from = lastTickPosition;
        lastTickPosition = pos;
        if (playerTransform == null || !playerTransform.SceneObject.IsAlive || rigid == null) return;
        var target = playerTransform.Position;
        var d = target - pos;
        float s = d.LengthSquared();
        // a magnet card reaches farther than the star's own pull
        float reach = !IsUSD && director?.cardEffects is { } effects && effects.IsAlive ? MathF.Max(curAbDis, effects.StarPullSquared) : curAbDis;
        if (s < reach && s > 1e-12f)
            rigid.Velocity += d / MathF.Sqrt(s) * curAbV;
        if (!IsUSD)
        {
            var v = rigid.Velocity;
            float speed = v.Length();
            if (speed > SpeedCap) rigid.Velocity = v * (SpeedCap / speed);
        }
        if (s < curCollectDis || (IsUSD && SegmentDistanceSquared(from, pos, target) < curCollectDis))
            OnCollected();
    }

    /// <summary>Sends the star to the character at high speed, through the planet, with no speed cap.</summary>
    public void UltraAbsorb()
    {
        IsUSD = true;
        if (col != null) col.IsTrigger = true;
        curAbV = UtAbSpeed;
        curAbDis = UtAbDis;
        curCollectDis *= 6f;
    }

    void OnCollected()
    {
        UnsubscribeUltraAbsorb();
        BattleManager.Instance?.StarCollected();
        if (starPool != null)
        {
            starPool.Return(this);
        }
        if (rigid != null) rigid.Velocity = Vector3.Zero;
    }

    void SubscribeUltraAbsorb()
    {
        if (subscribed || BattleManager.Instance is not { } live) return;
        director = live;
        director.TestUltraAbsorb += ultraAbsorbHandler;
        subscribed = true;
    }

    void UnsubscribeUltraAbsorb()
    {
        if (!subscribed) return;
        subscribed = false;
        director!.TestUltraAbsorb -= ultraAbsorbHandler;
        director = null;
    }

    // An ultra-absorbing star covers some 30 units between two ticks, far more than its collection radius, so a
    // test at the tick alone would let it swing past the character forever; the path since the last tick counts too.
    static float SegmentDistanceSquared(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 1e-12f ? Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector3.DistanceSquared(a + ab * t, p);
    }
}
