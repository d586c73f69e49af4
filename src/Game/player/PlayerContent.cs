using System.Numerics;
using OrbitSiege.Engine;

namespace OrbitSiege.Game;

/// <summary>The player character's look and set-up: the character template, the gun models, the bullets and the bullet pool.</summary>
/// <remarks>
/// Gun records name their model and bullet by asset key; the templates here are registered under those keys in the
/// world's asset loader on first need, so a level scene only calls <see cref="CreateCharacter"/>.
/// </remarks>
public static class PlayerContent
{
    /// <summary>Asset key of the player-bullet pool of a world.</summary>
    public const string BulletPoolKey = "PlayerBulletPool";
    public const string StandardBulletKey = "Bullet_Standard";
    public const string GoldenBulletKey = "Bullet_Golden";

    /// <summary>Bullets the character makes ahead at level start.</summary>
    public const int DefaultInitCount = 80;

    /// <summary>The template registered under <paramref name="key"/>, registering the character's own templates first if needed.</summary>
    public static Template? FindTemplate(GameWorld world, string key)
    {
        var loader = world.System<AssetLoader>();
        if (!loader.TryGet<Template>(key, out Template t))
        {
            RegisterTemplates(loader);
            loader.TryGet<Template>(key, out t);
        }
        return t;
    }

    /// <summary>Registers the gun models and bullets under the keys the gun records use (keys already taken are left alone).</summary>
    public static void RegisterTemplates(AssetLoader loader)
    {
        Add(loader, StandardBulletKey, new Template(StandardBulletKey, o => BuildBullet(o, new Vector4(1f, 0.82f, 0.25f, 1f), 0.22f)));
        Add(loader, GoldenBulletKey, new Template(GoldenBulletKey, o => BuildBullet(o, new Vector4(1f, 0.62f, 0.08f, 1f), 0.27f)));
        foreach (var (key, look) in GunLooks.All)
            Add(loader, key, new Template(key, o => GunLooks.Build(o, look)));
    }

    static void Add(AssetLoader loader, string key, Template t)
    {
        if (!loader.Contains(key)) loader.Register(key, t);
    }

    /// <summary>The world's player-bullet pool (made and registered on first use).</summary>
    public static BulletPoolSO GetBulletPool(GameWorld world)
    {
        var loader = world.System<AssetLoader>();
        if (loader.TryGet<BulletPoolSO>(BulletPoolKey, out var pool)) return pool;
        var bulletTemplate = FindTemplate(world, StandardBulletKey);
        pool = new BulletPoolSO(BulletPoolKey, new BulletFactorySO(bulletTemplate));
        loader.Register(BulletPoolKey, pool);
        return pool;
    }

    /// <summary>Bullets touch only enemies and obstacles: the planet, the character and other bullets never stop them.</summary>
    public static void ConfigureLayers(PhysicsWorld physics)
    {
        int[] ignored = [GameLayers.Default, GameLayers.Planet, GameLayers.Player, GameLayers.PlayerBullet,
            GameLayers.EnemyBullet, GameLayers.Star, GameLayers.Spike, GameLayers.Corpse];
        foreach (int layer in ignored) physics.SetLayerCollision(GameLayers.PlayerBullet, layer, false);
    }

    static void BuildBullet(SceneObject o, Vector4 color, float size)
    {
        o.Layer = GameLayers.PlayerBullet;
        o.Transform.LocalScale = new Vector3(size);
        var body = o.AddComponent<Rigidbody>();
        body.FreezeRotation = true;
        body.UseCcd = true;
        body.LinearDamping = 0f;
        body.Mass = 0.05f;
        var col = o.AddComponent<SphereCollider>();
        col.IsTrigger = true;
        col.Radius = 0.7f;
        var look = o.AddComponent<MeshRenderer>();
        look.Shape = MeshShape.Sphere;
        look.Color = color;
        look.Unlit = true;
        var bullet = o.AddComponent<Bullet>();
        bullet.bulletSpeed = 16f;
        bullet.duration = 1.1f;
    }

    /// <summary>Builds the player character standing at <paramref name="position"/> (upright on the planet if there is one).</summary>
    /// <param name="position">A point on or above the surface; the feet are put there.</param>
    /// <param name="forwardHint">The direction the character should face (projected onto the ground); any when zero.</param>
    /// <param name="data">The designer data for the default gun and the player record; the shipped data when null.</param>
    public static SceneObject CreateCharacter(Vector3 position, Vector3 forwardHint = default, GameData? data = null)
    {
        data ??= GameData.Shipped;
        var world = GameWorld.Current ?? throw new InvalidOperationException("no GameWorld");
        var physics = world.Physics();
        ConfigureLayers(physics);

        var planet = PlanetGravity.Instance;
        var up = Vector3.UnitY;
        if (planet != null)
        {
            var n = position - planet.Center;
            if (n.LengthSquared() > 1e-8f) up = Vector3.Normalize(n);
            position = planet.GetPosOnSurface(position);
        }
        var forward = MathUtil.ProjectOnPlane(forwardHint, up);
        if (forward.LengthSquared() < 1e-8f) forward = MathUtil.ProjectOnPlane(MathF.Abs(up.Z) < 0.9f ? Vector3.UnitZ : Vector3.UnitX, up);

        var root = new SceneObject("Player", active: false)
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

        var model = CharacterLook.Build(root.Transform);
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
        light.Color = new Vector3(1f, 0.75f, 0.35f);
        light.Intensity = CharaBehaviour.MuzzleRestIntensity;
        light.Range = 3f;

        var cameraObj = new SceneObject("CharaCamera", root.Transform);
        CharacterCamera.Place(cameraObj.Transform);
        cameraObj.AddComponent<Camera>().FieldOfView = CharacterCamera.FieldOfView;

        var backpack = root.AddComponent<ItemBackpack>();
        backpack.gunData = data.DefaultGun;
        backpack.vfxHandle = root.Transform;
        root.AddComponent<AttackStatsDefiner>();
        var stats = root.AddComponent<PlayerStatsDefiner>();
        stats.playerData = data.PlayerData;
        var input = root.AddComponent<CharInputCtrl>();
        input.isTouchHandle = false;
        var chara = root.AddComponent<CharaBehaviour>();
        chara.charaModelTransform = model;
        chara.turnner = turnner;
        chara.rightHand = rightHand.Transform;
        chara.gunTransform = gunPoint.Transform;
        chara.muzzleFireTransform = muzzle.Transform;
        chara.muzzleLight = light;
        chara.cameraTransform = cameraObj.Transform;
        chara.bulletPool = GetBulletPool(world);
        chara.initCount = DefaultInitCount;
        chara.BodyRadius = 0f;

        root.SetActive(true);
        return root;
    }
}

/// <summary>Where the character's camera hangs: above and a little behind, looking down, so the character's right
/// and forward are the screen's right and up.</summary>
public static class CharacterCamera
{
    public const float FieldOfView = 55f;
    public static readonly Vector3 LocalPosition = new(0f, 15f, -6f);
    public static readonly Vector3 LocalTarget = new(0f, 0f, 1.5f);

    public static void Place(Transform camera)
    {
        camera.LocalPosition = LocalPosition;
        camera.LocalRotation = MathUtil.LookRotation(LocalTarget - LocalPosition, Vector3.UnitZ);
    }
}

/// <summary>The character's body, built from primitives: a capsule with a head, a visor that shows the facing, and a backpack.</summary>
static class CharacterLook
{
    public static Transform Build(Transform root)
    {
        var model = new SceneObject("Model", root);
        Part(model, "Body", MeshShape.Capsule, new Vector3(0, 0.52f, 0), new Vector3(0.5f, 0.3f, 0.42f), new Vector4(0.2f, 0.55f, 0.95f, 1f));
        Part(model, "Belt", MeshShape.Cylinder, new Vector3(0, 0.42f, 0), new Vector3(0.53f, 0.04f, 0.45f), new Vector4(0.15f, 0.15f, 0.2f, 1f));
        Part(model, "Head", MeshShape.Sphere, new Vector3(0, 1.05f, 0), new Vector3(0.42f), new Vector4(0.98f, 0.85f, 0.7f, 1f));
        Part(model, "Helmet", MeshShape.Sphere, new Vector3(0, 1.12f, -0.02f), new Vector3(0.46f, 0.34f, 0.46f), new Vector4(0.95f, 0.95f, 1f, 1f));
        Part(model, "Visor", MeshShape.Box, new Vector3(0, 1.06f, 0.18f), new Vector3(0.3f, 0.1f, 0.1f), new Vector4(0.1f, 0.9f, 1f, 1f), unlit: true);
        Part(model, "Pack", MeshShape.Box, new Vector3(0, 0.62f, -0.26f), new Vector3(0.34f, 0.4f, 0.16f), new Vector4(0.9f, 0.45f, 0.15f, 1f));
        Part(model, "FootL", MeshShape.Box, new Vector3(-0.13f, 0.06f, 0.04f), new Vector3(0.14f, 0.12f, 0.24f), new Vector4(0.15f, 0.15f, 0.2f, 1f));
        Part(model, "FootR", MeshShape.Box, new Vector3(0.13f, 0.06f, 0.04f), new Vector3(0.14f, 0.12f, 0.24f), new Vector4(0.15f, 0.15f, 0.2f, 1f));
        return model.Transform;
    }

    internal static MeshRenderer Part(SceneObject parent, string name, MeshShape shape, Vector3 pos, Vector3 scale, Vector4 color,
        bool unlit = false, Quaternion? rotation = null)
    {
        var o = new SceneObject(name, parent.Transform);
        o.Transform.LocalPosition = pos;
        o.Transform.LocalScale = scale;
        if (rotation is Quaternion r) o.Transform.LocalRotation = r;
        var mr = o.AddComponent<MeshRenderer>();
        mr.Shape = shape;
        mr.Color = color;
        mr.Unlit = unlit;
        mr.Detail = MeshDetail.Medium;
        return mr;
    }
}

/// <summary>The gun models: boxes and cylinders along +Z, each with its fire point at the muzzle.</summary>
static class GunLooks
{
    public readonly record struct Look(Vector4 Color, int Barrels, float Length, float Width);

    public static readonly (string Key, Look Look)[] All =
    [
        ("Gun_MachineGun_1201", new Look(new Vector4(0.72f, 0.74f, 0.78f, 1f), 1, 0.55f, 0.14f)),
        ("Gun_Shotgun_2201", new Look(new Vector4(0.25f, 0.5f, 1f, 1f), 3, 0.45f, 0.26f)),
        ("Gun_MachineGun_1301", new Look(new Vector4(0.62f, 0.3f, 0.92f, 1f), 2, 0.65f, 0.16f)),
        ("Gun_Shotgun_2301", new Look(new Vector4(0.62f, 0.3f, 0.92f, 1f), 5, 0.48f, 0.36f)),
        ("Gun_MachineGun_1401", new Look(new Vector4(1f, 0.65f, 0.12f, 1f), 2, 0.7f, 0.18f)),
    ];

    static readonly Quaternion AlongZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);

    public static void Build(SceneObject gun, Look look)
    {
        var dark = new Vector4(0.16f, 0.16f, 0.2f, 1f);
        CharacterLook.Part(gun, "Body", MeshShape.Box, new Vector3(0, 0, look.Length * 0.5f - 0.05f),
            new Vector3(look.Width, 0.15f, look.Length), look.Color);
        CharacterLook.Part(gun, "Grip", MeshShape.Box, new Vector3(0, -0.14f, 0.02f), new Vector3(0.08f, 0.2f, 0.1f), dark);
        CharacterLook.Part(gun, "Magazine", MeshShape.Box, new Vector3(0, -0.13f, look.Length * 0.45f), new Vector3(0.07f, 0.18f, 0.1f), dark);
        float barrelLength = 0.28f;
        float z = look.Length - 0.05f + barrelLength * 0.5f;
        float spacing = look.Barrels > 1 ? (look.Width - 0.06f) / (look.Barrels - 1) : 0f;
        for (int i = 0; i < look.Barrels; i++)
        {
            float x = look.Barrels > 1 ? -((look.Width - 0.06f) * 0.5f) + i * spacing : 0f;
            CharacterLook.Part(gun, "Barrel" + i, MeshShape.Cylinder, new Vector3(x, 0.02f, z),
                new Vector3(0.05f, barrelLength * 0.5f, 0.05f), dark, rotation: AlongZ).Detail = MeshDetail.Low;
        }
        var fire = new SceneObject("FirePos", gun.Transform);
        fire.Transform.LocalPosition = new Vector3(0, 0.02f, look.Length - 0.05f + barrelLength);
        gun.AddComponent<GunsFirePos>().firePos = fire.Transform;
    }
}
