using System.Numerics;
using OrbitSiege.Engine.Animation;
using OrbitSiege.Engine.Assets;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Particles;
using OrbitSiege.Engine.Physics;
using OrbitSiege.Engine.Rendering;
using OrbitSiege.Game.Content;
using OrbitSiege.Game.Data;
using OrbitSiege.Game.Frame;
using OrbitSiege.Game.Pools;
using OrbitSiege.Game.Progression;
using OrbitSiege.Game.Scenes;

namespace OrbitSiege.Game.Player;

/// <summary>The player character's look and set-up: the character template, the gun models, the bullets and the bullet pool.</summary>
/// <remarks>
/// Gun records name their model and bullet by asset key; the templates here are registered under those keys in the
/// world's asset loader when a character is made, so a level scene only calls <see cref="CreateCharacter"/>.
/// </remarks>
public static class PlayerContent
{
    /// <summary>Asset key of the player-bullet pool of a world.</summary>
    public const string BulletPoolKey = "PlayerBulletPool";
    public const string StandardBulletKey = "Bullet_Standard";
    public const string GoldenBulletKey = "Bullet_Golden";
    public const string BeamBulletKey = "Bullet_Beam";
    public const string ShellBulletKey = "Bullet_Shell";

    /// <summary>Bullets the character makes ahead at level start.</summary>
    public const int DefaultInitCount = 80;

    /// <summary>The template registered under <paramref name="key"/>, or null (the character registers its own when it is made).</summary>
    public static Template? FindTemplate(GameWorld world, string key) =>
        world.System<AssetLoader>().TryGet<Template>(key, out var t) ? t : null;

    /// <summary>Registers the gun models and bullets under the keys the gun records use (keys already taken are left alone).</summary>
    public static void RegisterTemplates(AssetLoader loader)
    {
        Add(loader, StandardBulletKey, new Template(StandardBulletKey, o => BuildBullet(o, new Vector4(1f, 0.95f, 0.7f, 1f), 0.24f)));
        Add(loader, GoldenBulletKey, new Template(GoldenBulletKey, o => BuildBullet(o, new Vector4(1f, 0.55f, 0.1f, 1f), 0.3f)));
        // a beam's bolt: thin and long, so a fast flight reads as a line of light
        Add(loader, BeamBulletKey, new Template(BeamBulletKey, o => BuildBullet(o, new Vector4(0.45f, 0.95f, 1f, 1f), 0.2f, stretch: 4f)));
        // a shell: a fat glowing ball that reads as slow and heavy
        Add(loader, ShellBulletKey, new Template(ShellBulletKey, o => BuildBullet(o, new Vector4(1f, 0.4f, 0.2f, 1f), 0.42f, stretch: 0.6f)));
        foreach (var (key, look) in GunLooks.All)
            Add(loader, key, new Template(key, o => GunLooks.Build(o, look)));
    }

    static void Add(AssetLoader loader, string key, Template t)
    {
        if (!loader.Contains(key)) loader.Register(key, t);
    }

    /// <summary>The world's player-bullet pool (made and registered on first use).</summary>
    public static BulletPoolSO GetBulletPool(GameWorld world) =>
        WorldPools.GetOrRegister(world, BulletPoolKey, () =>
        {
            RegisterTemplates(world.System<AssetLoader>());
            return new BulletPoolSO(world, BulletPoolKey, new BulletFactorySO(FindTemplate(world, StandardBulletKey)));
        });

    static void BuildBullet(SceneObject o, Vector4 color, float size, float stretch = 1f)
    {
        o.Layer = GameLayers.PlayerBullet;
        var body = o.AddComponent<Rigidbody>();
        body.FreezeRotation = true;
        // A bullet needs no contact response, only the first enemy or rock it touches: out of the simulation it
        // costs one overlap query a step instead of a body in every broad-phase and contact pass (half the
        // physics step of a full battle).
        body.QueryOnly = true;
        // No sweep: at 16 u/s a step moves a bullet 0.32 units, under its own width and far under any target's
        // (1 unit or more), so a plain overlap test cannot miss. A gun's faster bolt (a beam's) is swept instead
        // (Bullet.SweepSpeed): its step is longer than the smallest enemy is wide.
        body.UseCcd = false;
        body.LinearDamping = 0f;
        body.Mass = 0.05f;
        var col = o.AddComponent<SphereCollider>();
        col.IsTrigger = true;
        col.Radius = size * 0.75f;
        // a tracer along the flight, brighter than the stars it must not be taken for
        var tracer = new SceneObject("Tracer", o.Transform);
        tracer.Transform.LocalScale = new Vector3(size * 0.7f, size * 0.9f * stretch, size * 0.7f);
        tracer.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        var look = tracer.AddComponent<MeshRenderer>();
        look.Shape = MeshShape.Capsule;
        look.Color = color;
        look.Unlit = true;
        var bullet = o.AddComponent<Bullet>();
        bullet.bulletSpeed = 16f;
        bullet.duration = 1.1f;
    }

    /// <summary>
    /// The level scene's character: the character at the start point, the input manager and the two on-screen sticks.
    /// The character of <see cref="LevelRecipe.Full"/>.
    /// </summary>
    public static SceneObject LevelCharacter(LevelBuildContext ctx)
    {
        var character = CreateCharacter(ctx.World, ctx.Data, ctx.CharacterStart, Vector3.UnitZ, ctx.Planet);
        if (ctx.Scene.Find<InputManager>(includeInactive: true) == null) InputSticks.Build(ctx.Scene.World);
        return character;
    }

    /// <summary>Builds the player character standing at <paramref name="position"/> (upright on the planet if there is one).</summary>
    /// <param name="position">A point on or above the surface; the feet are put there.</param>
    /// <param name="forwardHint">The direction the character should face (projected onto the ground); any when zero.</param>
    /// <param name="data">The designer data for the default gun and the player record.</param>
    /// <param name="planet">The planet to stand on; the registered one when null (a scene being built has not registered its own yet).</param>
    public static SceneObject CreateCharacter(GameWorld world, GameData data, Vector3 position, Vector3 forwardHint = default, PlanetGravity? planet = null)
    {
        // the character may be built outside a level scene (tests, tools), which would leave the table unset
        GameCollisions.Configure(world.Physics());
        RegisterTemplates(world.System<AssetLoader>());

        planet ??= PlanetGravity.Instance;
        var up = Vector3.UnitY;
        if (planet != null)
        {
            var n = position - planet.Center;
            if (n.LengthSquared() > 1e-8f) up = Vector3.Normalize(n);
            position = planet.GetPosOnSurface(position);
        }
        var forward = MathUtil.ProjectOnPlane(forwardHint, up);
        if (forward.LengthSquared() < 1e-8f) forward = MathUtil.ProjectOnPlane(MathF.Abs(up.Z) < 0.9f ? Vector3.UnitZ : Vector3.UnitX, up);

        var root = new SceneObject(world, "Player", active: false)
        {
            Tag = GameTags.Player,
            Layer = GameLayers.Player,
        };
        root.Transform.SetPositionAndRotation(position, MathUtil.LookRotation(forward, up));

        var rigid = root.AddComponent<Rigidbody>();
        rigid.FreezeRotation = true;
        rigid.LinearDamping = 0f;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.3f;
        capsule.Height = 1.2f;
        capsule.Center = new Vector3(0, 0.6f, 0);

        var model = CharacterLook.Build(root.Transform, out var rig);
        // drawn larger than its collider: from the high camera a life-size figure is a speck
        model.LocalScale = new Vector3(CharacterCamera.ModelScale);
        // a blue disc on the ground round the feet: from above the helmet alone would read as any white ball
        var disc = new SceneObject("GroundDisc", root.Transform);
        disc.Transform.LocalPosition = new Vector3(0, 0.03f, 0);
        disc.Transform.LocalScale = new Vector3(1.5f, 0.02f, 1.5f);
        var discMesh = disc.AddComponent<MeshRenderer>();
        discMesh.Shape = MeshShape.Cylinder;
        discMesh.Color = new Vector4(0.2f, 0.5f, 1f, 0.6f);
        discMesh.Unlit = true;
        var turnner = new SceneObject("Turnner", root.Transform);
        turnner.Transform.LocalPosition = new Vector3(0, 0.72f, 0);
        var rightHand = new SceneObject("RightHand", turnner.Transform);
        rightHand.Transform.LocalPosition = new Vector3(0.26f, -0.04f, 0.12f);
        var gunPoint = new SceneObject("GunPoint", turnner.Transform);
        gunPoint.Transform.LocalPosition = new Vector3(0.26f, 0f, 0.75f);
        var muzzle = new SceneObject("MuzzleFire", turnner.Transform);
        muzzle.Transform.LocalPosition = gunPoint.Transform.LocalPosition;
        var light = muzzle.AddComponent<Light>();
        light.Kind = LightKind.Point;
        // dim enough that the resting glow is a hint and the flash at 10 stands out
        light.Color = new Vector3(1f, 0.75f, 0.35f) * 0.25f;
        light.Intensity = CharaBehaviour.MuzzleRestIntensity;
        light.Range = 2.5f;

        var cameraObj = new SceneObject("CharaCamera", root.Transform);
        CharacterCamera.Place(cameraObj.Transform, planet?.Radius ?? CharacterCamera.PlanetRadius);
        cameraObj.AddComponent<Camera>().FieldOfView = CharacterCamera.FieldOfView;
        cameraObj.AddComponent<CameraShake>();
        SunRig.HangFrom(cameraObj.Transform);

        var animator = root.AddComponent<Animator>();
        animator.Controller = CharacterAnimation.Controller;
        var pose = root.AddComponent<CharacterPose>();
        pose.animator = animator;
        pose.rig = rig;
        var flash = muzzle.AddComponent<ParticleSystem>();
        MuzzleFlash.Setup(flash);

        var backpack = root.AddComponent<ItemBackpack>();
        backpack.gunData = data.DefaultGun;
        backpack.vfxHandle = root.Transform;
        backpack.buffVfx.Add(BuffEffects.Weapon);
        backpack.buffVfx.Add(BuffEffects.Character);
        root.AddComponent<AttackStatsDefiner>();
        var effects = root.AddComponent<CardEffects>();
        effects.blastSound = PlayerSounds.Source(root, "BlastSound", PlayerSounds.Blast, 0.5f);
        effects.zapSound = PlayerSounds.Source(root, "ZapSound", PlayerSounds.Zap, 0.3f);
        effects.shieldSound = PlayerSounds.Source(root, "ShieldSound", PlayerSounds.Shield, 0.5f);
        var stats = root.AddComponent<PlayerStatsDefiner>();
        stats.playerData = data.PlayerData;
        var input = root.AddComponent<CharInputCtrl>();
        input.isTouchHandle = InputManager.Mode == InputMode.TouchSticks;
        var chara = root.AddComponent<CharaBehaviour>();
        chara.charaModelTransform = model;
        chara.turnner = turnner;
        chara.rightHand = rightHand.Transform;
        chara.gunTransform = gunPoint.Transform;
        chara.muzzleFireTransform = muzzle.Transform;
        chara.muzzleLight = light;
        chara.muzzleFire = flash;
        chara.shotSound = PlayerSounds.Source(muzzle, "ShotSound", PlayerSounds.Shot, 0.5f);
        chara.StepSound = PlayerSounds.Source(root, "StepSound", PlayerSounds.Steps, 0.4f, loop: true);
        chara.StepSound.Mute = true;
        backpack.buffSound = PlayerSounds.Source(root, "BuffSound", PlayerSounds.Buff, 0.7f);
        chara.cameraTransform = cameraObj.Transform;
        chara.bulletPool = GetBulletPool(world);
        chara.initCount = DefaultInitCount;
        chara.BodyRadius = 0f;

        root.SetActive(true);
        return root;
    }
}

/// <summary>Where the character's camera hangs: high above and a little behind, looking almost straight down, so the
/// character's right and forward are the screen's right and up.</summary>
/// <remarks>
/// High enough that the whole near side of the planet is in view, so an enemy walking in from any side is on screen
/// long before it reaches the player (the camera view tests measure it for every kind); what is over the horizon has
/// its marker at the screen's edge.
/// </remarks>
public static class CharacterCamera
{
    public const float FieldOfView = 64f;
    /// <summary>How much larger than life the character is drawn in battle.</summary>
    public const float ModelScale = 1.8f;
    public static readonly Vector3 LocalPosition = new(0f, 16f, -1f);
    public static readonly Vector3 LocalTarget = new(0f, 0f, 0f);

    /// <summary>Planets up to this radius get the camera as it is; larger ones push it back in proportion.</summary>
    public const float PlanetRadius = 13f;

    public static void Place(Transform camera, float planetRadius)
    {
        var position = LocalPosition * MathF.Max(1f, planetRadius / PlanetRadius);
        camera.LocalPosition = position;
        camera.LocalRotation = MathUtil.LookRotation(LocalTarget - position, Vector3.UnitZ);
    }
}

