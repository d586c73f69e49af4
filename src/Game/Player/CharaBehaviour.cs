using System.Numerics;
using OrbitSiege.Engine.Animation;
using OrbitSiege.Engine.Audio;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Particles;
using OrbitSiege.Engine.Physics;
using OrbitSiege.Engine.Rendering;
using OrbitSiege.Engine.Tweens;
using OrbitSiege.Game.Data;
using OrbitSiege.Game.Pools;
using OrbitSiege.Game.Progression;

namespace OrbitSiege.Game.Player;

/// <summary>Walks the character round the planet under its pull, keeps it upright, turns the gun to the aim and fires volleys.</summary>
/// <remarks>
/// Every physics step: steady the camera, set the velocity from the move input plus the pull, stand upright on the
/// planet, face the aim. Every frame: while fire is held, count game time and fire a fan volley whenever a full
/// interval has passed. The accumulator neither grows nor resets while fire is released, so a partly elapsed interval
/// carries over. The camera hangs in the character's hierarchy, so the character's right and forward stay the
/// screen's right and up.
/// </remarks>
public sealed class CharaBehaviour : Component
{
    /// <summary>Speed towards the planet centre put into the velocity every physics step.</summary>
    public float gravity = 800f;
    float forwardAmount;
    Vector3 targetWorldVector;
    Vector3 targetLocalVector;
    Transform? turnnerTransform;
    Vector3 gravityDir;
    float timeInterval;
    Vector3 cameraLocalOriPos;
    public Transform? charaModelTransform;
    /// <summary>The bullet spawn point; it turns with the aim.</summary>
    public Transform? gunTransform;
    /// <summary>The pivot that faces the aim.</summary>
    public SceneObject? turnner;
    /// <summary>Parent of the gun model.</summary>
    public Transform? rightHand;
    public Transform? cameraTransform;

    Animator? anim;
    Rigidbody? rigid;
    CharInputCtrl? charInputCtrl;
    PlayerStatsDefiner? playerStats;
    AttackStatsDefiner? attackStats;
    ItemBackpack? itemBackpack;
    CardEffects? cardEffects;

    float moveSpeed;
    int bulletSplit;
    /// <summary>Seconds between volleys.</summary>
    float atkSpeed;
    public BulletPoolSO? bulletPool;
    /// <summary>Bullets made in the pool before the level starts.</summary>
    public int initCount = 60;
    public ParticleSystem? muzzleFire;
    public AudioSource? StepSound;
    public AudioSource? shotSound;
    public Transform? muzzleFireTransform;
    public Light? muzzleLight;
    public float cs_Duration = 0.1f;
    public float cs_Strength = 0.15f;
    public int cs_Vibrato = 2;
    Quaternion oriTurnnerRot, oriCharModRot;
    Tween cameraShake;

    /// <summary>The animator float of the walk blend.</summary>
    public const string MoveParameter = "Move";

    /// <summary>Muzzle light intensity at a volley, and the level it sinks back to.</summary>
    public const float MuzzleFlashIntensity = 10f, MuzzleRestIntensity = 2f;
    /// <summary>Aim deflections at or below this squared length leave the facing alone.</summary>
    public const float AimDeadZoneSquared = 0.025f;

    public BulletPoolSO? BulletPool => bulletPool;
    /// <summary>The character's animator (the death sets "Die" and the update mode through it).</summary>
    public Animator? Anim => anim;
    public Transform? CameraTransform => cameraTransform;
    public float MoveSpeed => moveSpeed;
    public int BulletSplit => bulletSplit;
    public float AtkSpeed => atkSpeed;
    /// <summary>Game seconds of held fire since the last volley.</summary>
    public float TimeInterval => timeInterval;
    /// <summary>Volleys fired so far (diagnostics, the run report and tests).</summary>
    public int VolleyCount { get; private set; }
    /// <summary>Planet centre minus position, taken at the start of the last physics step.</summary>
    public Vector3 GravityDir => gravityDir;

    readonly List<Bullet> lastVolley = new(8);
    /// <summary>The bullets of the latest volley, in fan order (the list is reused).</summary>
    public IReadOnlyList<Bullet> LastVolley => lastVolley;

    protected override void Awake()
    {
        anim = GetComponent<Animator>();
        rigid = GetComponent<Rigidbody>();
        charInputCtrl = GetComponent<CharInputCtrl>();
        playerStats = GetComponent<PlayerStatsDefiner>();
        attackStats = GetComponent<AttackStatsDefiner>();
        itemBackpack = GetComponent<ItemBackpack>();
        cardEffects = GetComponent<CardEffects>();
    }

    protected override void Start()
    {
        turnnerTransform = turnner?.Transform;
        timeInterval = 0f;
        if (cameraTransform != null) cameraLocalOriPos = cameraTransform.LocalPosition;
        if (turnnerTransform != null) oriTurnnerRot = turnnerTransform.LocalRotation;
        if (charaModelTransform != null) oriCharModRot = charaModelTransform.LocalRotation;
    }

    /// <summary>Copies walking speed, volley interval and bullets per volley from the stat holders.</summary>
    public void UpdateStats()
    {
        if (playerStats != null) moveSpeed = playerStats.MoveSpeed;
        if (attackStats != null)
        {
            atkSpeed = attackStats.AtkSpeed;
            bulletSplit = attackStats.BulletSplit;
        }
    }

    /// <summary>Points the pool's factory at the equipped gun's bullet and fills the pool.</summary>
    public void InitBulletPool()
    {
        if (bulletPool == null) { Log.Error($"{SceneObject.Name}: no bullet pool"); return; }
        var gun = itemBackpack?.GunData;
        if (gun != null && bulletPool.BulletFactory != null)
        {
            var template = PlayerContent.FindTemplate(World, gun.BulletPrefab);
            if (template != null) bulletPool.BulletFactory.SetBullet(template);
            else Log.Error($"gun '{gun.ID}': no bullet template '{gun.BulletPrefab}'");
        }
        bulletPool.Prewarm(initCount);
        if (shotSound != null && gun != null) shotSound.Clip = Content.PlayerSounds.ShotFor(gun.ShotSound);
    }

    /// <summary>Puts the equipped gun's model in the right hand and moves the muzzle and spawn point to its fire point.</summary>
    public void GearUp()
    {
        if (itemBackpack == null || rightHand == null) return;
        var gun = itemBackpack.GunData;
        if (gun == null) return;
        var template = PlayerContent.FindTemplate(World, gun.GunPrefab);
        if (template == null) { Log.Error($"gun '{gun.ID}': no gun model '{gun.GunPrefab}'"); return; }
        for (int i = rightHand.ChildCount - 1; i >= 0; i--) SceneObject.Destroy(rightHand.GetChild(i).SceneObject);
        var model = template.Instantiate(rightHand);
        var firePos = model.GetComponentInChildren<GunsFirePos>(includeInactive: true)?.firePos;
        if (firePos == null) return;
        var p = firePos.Position;
        if (muzzleFireTransform != null) muzzleFireTransform.Position = p;
        if (gunTransform != null) gunTransform.Position = p;
    }

    protected override void FixedUpdate()
    {
        float dt = Clock.FixedDeltaTime;
        var t = Transform;

        if (cameraTransform != null)
            cameraTransform.LocalPosition = Vector3.Lerp(cameraTransform.LocalPosition, cameraLocalOriPos, MathUtil.Clamp01(dt * 20f));

        // The pull is taken where the character stands now. Taken a step late, its 800 units per second lean
        // forward by the angle walked in one step and push the character along at more than its walking speed.
        var planet = PlanetGravity.Instance;
        gravityDir = planet != null ? planet.CalculateGravity(t.Position) : Vector3.Zero;

        targetLocalVector = charInputCtrl?.InputPlanarAxisVector ?? Vector3.Zero;
        if (StepSound != null) StepSound.Mute = !(targetLocalVector.LengthSquared() > 0f);
        targetWorldVector = Vector3.Transform(targetLocalVector * t.LossyScale, t.Rotation);
        forwardAmount = targetLocalVector.Length();
        if (rigid != null)
            rigid.Velocity = MathUtil.NormalizeSafe(gravityDir) * gravity
                             + MathUtil.NormalizeSafe(targetWorldVector) * (forwardAmount * moveSpeed);

        if (gravityDir.LengthSquared() > 1e-12f)
        {
            var target = MathUtil.FromToRotation(t.Up, -gravityDir) * t.Rotation;
            if (rigid != null) rigid.MoveRotation(target);
            else t.Rotation = target;
        }
        // a pull of 800 units per second would carry the body through the planet in one step
        if (rigid != null && planet != null) PhysicsWorld.LimitApproach(rigid, planet.Center, planet.Radius, BodyRadius);

        anim?.SetFloat(MoveParameter, targetWorldVector.Length());

        FaceAim();
    }

    /// <summary>Radius of the character's collider, for the approach limit.</summary>
    public float BodyRadius = 0.3f;

    void FaceAim()
    {
        var pivot = turnnerTransform;
        var model = charaModelTransform;
        if (pivot == null) return;
        var up = Transform.Up;
        if (Vector3.Dot(up, pivot.Up) < 0.98f || (model != null && Vector3.Dot(up, model.Up) < 0.98f))
        {
            pivot.LocalRotation = oriTurnnerRot;
            if (model != null) model.LocalRotation = oriCharModRot;
        }
        var aim = charInputCtrl?.GunDir ?? Vector3.Zero;
        if (aim.LengthSquared() <= AimDeadZoneSquared) return;
        var projected = MathUtil.ProjectOnPlane(aim, up);
        if (projected.LengthSquared() < 1e-10f) return;
        var turn = TurnAbout(pivot.Forward, projected, up);
        var rotation = Quaternion.Normalize(turn * pivot.Rotation);
        pivot.Rotation = rotation;
        if (model != null) model.Rotation = rotation;
    }

    // The shortest turn; a half turn goes about the character's own up, so the pivot never ends upside down.
    static Quaternion TurnAbout(Vector3 from, Vector3 to, Vector3 up)
    {
        var a = Vector3.Normalize(from);
        var b = Vector3.Normalize(to);
        if (Vector3.Dot(a, b) < -0.9999f) return Quaternion.CreateFromAxisAngle(Vector3.Normalize(up), MathF.PI);
        return MathUtil.FromToRotation(a, b);
    }

    protected override void Update()
    {
        float dt = World.Clock.DeltaTime;
        if (charInputCtrl != null && charInputCtrl.IsFire)
        {
            timeInterval += dt;
            if (timeInterval > atkSpeed * (cardEffects?.IntervalScale ?? 1f))
            {
                var spawn = gunTransform ?? Transform;
                FireVolley(spawn.Position, spawn.Rotation, spawn.Up);
                timeInterval = 0f;
            }
        }
        if (muzzleLight != null)
            muzzleLight.Intensity = MathUtil.Lerp(muzzleLight.Intensity, MuzzleRestIntensity, MathUtil.Clamp01(dt * 20f));
    }

    internal void FireVolley(Vector3 position, Quaternion baseRotation, Vector3 gunUp)
    {
        lastVolley.Clear();
        shotSound?.Play();
        muzzleFire?.Play();
        if (muzzleLight != null) muzzleLight.Intensity = MuzzleFlashIntensity;
        float shake = GameSettings.Of(World).ScreenShake;
        if (cameraTransform != null && shake > 0f)
        {
            // a new volley's shake replaces the last one's, so fast guns cannot pile shakes up
            if (cameraShake.IsActive) cameraShake.Kill();
            cameraShake = cameraTransform.ShakePosition(cs_Duration, cs_Strength * shake, cs_Vibrato, 90f, fadeOut: true);
        }
        if (bulletPool != null && attackStats != null)
        {
            var gun = itemBackpack?.GunData;
            float step = gun != null && gun.FanAngle > 0 ? gun.FanAngle : PlayerMath.FanStep;
            bool charged = cardEffects?.VolleyCharged() ?? false;
            for (int i = 0; i < bulletSplit; i++)
                Shoot(position, Quaternion.CreateFromAxisAngle(gunUp, PlayerMath.FanAngle(i, step) * MathUtil.Deg2Rad) * baseRotation, gun, charged);
            int rear = cardEffects?.RearBullets ?? 0;
            for (int i = 0; i < rear; i++)
                Shoot(position, Quaternion.CreateFromAxisAngle(gunUp, (180f + PlayerMath.FanAngle(i, step)) * MathUtil.Deg2Rad) * baseRotation, gun, charged);
        }
        VolleyCount++;
    }

    void Shoot(Vector3 position, Quaternion rotation, GunDataSO? gun, bool charged)
    {
        var bullet = bulletPool!.Request();
        int damage = attackStats!.dealDamage(out bool critical);
        if (charged && !critical)
        {
            critical = true;
            damage = PlayerMath.CeilToInt(attackStats.Ferocity * attackStats.Power);
        }
        float scale = cardEffects?.DamageScale ?? 1f;
        if (scale != 1f) damage = PlayerMath.CeilToInt(damage * scale);
        bullet.InitBullet(position, rotation, damage);
        bullet.SetCritical(critical);
        cardEffects?.Arm(bullet, gun, attackStats.GunskinLevel);
        lastVolley.Add(bullet);
    }
}
