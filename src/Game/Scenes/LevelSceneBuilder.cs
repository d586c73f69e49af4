using System.Numerics;
using OrbitSiege.Engine;

namespace OrbitSiege.Game;

/// <summary>What a level scene is being built from, handed to the character factory and to extra parts.</summary>
public sealed class LevelBuildContext
{
    internal LevelBuildContext(GameWorld world, Scene scene, GameData data, string sceneKey, PlanetVariant variant, PlanetLook look)
    {
        World = world; Scene = scene; Data = data; SceneKey = sceneKey; Variant = variant; Look = look;
    }

    public GameWorld World { get; }
    /// <summary>The scene being built (not yet activated: creation hooks run after the whole scene exists).</summary>
    public Scene Scene { get; }
    public GameData Data { get; }
    /// <summary>The key the scene is loaded by ("Level_Planet_01A", "Level_Planet_01A_Merge", ...).</summary>
    public string SceneKey { get; }
    /// <summary>The variant whose look the scene has (the rookie scene looks like the default variant).</summary>
    public PlanetVariant Variant { get; }
    public PlanetLook Look { get; }
    public PlanetGravity Planet { get; internal set; } = null!;
    public BattleManager Battle { get; internal set; } = null!;
    public EnemyGenManager Generator { get; internal set; } = null!;
    /// <summary>Where the character stands at the start: on top of the planet (+Y), with the obstacles kept clear of it.</summary>
    public Vector3 CharacterStart { get; internal set; }
    /// <summary>The character (or its stand-in), once made.</summary>
    public SceneObject? Character { get; internal set; }
}

/// <summary>Builds the level scenes: planet, obstacles, the battle managers, the character and whatever other parts are plugged in.</summary>
/// <remarks>
/// Plug-in points, for subsystems that live outside the battle spine:
/// <list type="bullet">
/// <item><see cref="CharacterFactory"/> makes the player's character. It is called during the build with the scene's
/// context and must create the character (tagged and layered "Player") in the scene at <see cref="LevelBuildContext.CharacterStart"/>.
/// On its first frame the character hands itself to the director: <see cref="BattleManager.player"/>,
/// <see cref="BattleManager.charaCameraTransform"/> and <see cref="BattleManager.playerStats"/> (an <see cref="IPlayerStats"/>),
/// and routes its death to <see cref="BattleManager.PlayerHasDead"/>. While the factory is null a stand-in target
/// (<see cref="StandInTarget"/>) takes the character's place.</item>
/// <item><see cref="Parts"/> run after the spine is built, in order; each may add objects (battle interface, card draw,
/// effects, spikes, pools) and set the managers' designer fields (<see cref="BattleManager.starPool"/>,
/// <see cref="EnemyGenManager.bulletEnemyPool"/>), before any creation hook runs.</item>
/// </list>
/// </remarks>
public static class LevelSceneBuilder
{
    /// <summary>Radius of the clearing around the character's start that obstacles keep out of.</summary>
    public const float StartClearing = 5f;

    /// <summary>Makes the player's character; null puts the stand-in target there instead.</summary>
    public static Func<LevelBuildContext, SceneObject>? CharacterFactory { get; set; }

    /// <summary>Extra parts built into every level scene after the spine, in order.</summary>
    public static List<Action<LevelBuildContext>> Parts { get; } = new();

    /// <summary>Builds a level scene with the look of <paramref name="variant"/>.</summary>
    public static LevelBuildContext Build(Scene scene, GameData data, string sceneKey, PlanetVariant variant)
    {
        var world = scene.World;
        var planetData = data.GetLevelDataByPlanetVariantId(variant.ID);
        var look = Palette.ForPlanet(planetData?.ID ?? 1);
        var ctx = new LevelBuildContext(world, scene, data, sceneKey, variant, look);
        world.BuildInto(scene, () =>
        {
            EnemyTemplates.RegisterAll(world, data);
            var settings = world.System<RenderSettings>();
            settings.AmbientColor = look.Ambient;
            settings.BackgroundColor = look.Sky;

            ctx.Planet = BuildPlanet(look);
            SkyStars.Build(look.Radius);
            ctx.CharacterStart = Vector3.UnitY * (look.Radius + 1f);
            BuildObstacles(look, variant.ID, ctx.CharacterStart);

            var battleObj = new SceneObject("BattleManager");
            ctx.Battle = battleObj.AddComponent<BattleManager>();
            BattleSounds.Attach(ctx.Battle);

            var genObj = new SceneObject("EnemyGenManager");
            var gen = genObj.AddComponent<EnemyGenManager>();
            gen.enemyListSo = data.EnemyList;
            gen.waveListSo = data.RegularWaves;
            gen.rookieListSo = data.RookieWaves;
            gen.enemyTagsList = data.TagsList;
            ctx.Generator = gen;

            ctx.Character = CharacterFactory != null ? CharacterFactory(ctx) : StandInTarget.Create(ctx);
            foreach (var part in Parts) part(ctx);
            // the level's own portals stand in while no effects manager was plugged in
            if (scene.Find<IBattleFx>(includeInactive: true) == null)
                new SceneObject("PortalEffects").AddComponent<PortalEffects>();
        });
        return ctx;
    }

    static PlanetGravity BuildPlanet(PlanetLook look)
    {
        var planet = new SceneObject("Planet") { Layer = GameLayers.Planet, Tag = GameTags.Planet };
        planet.Transform.LocalScale = new Vector3(look.Radius * 2f);
        var mesh = planet.AddComponent<MeshRenderer>();
        mesh.Shape = MeshShape.Sphere;
        mesh.Detail = MeshDetail.High;
        mesh.Color = look.Ground;
        mesh.Occluder = true;
        planet.AddComponent<SphereCollider>().Radius = 0.5f;
        return planet.AddComponent<PlanetGravity>();
    }

    /// <summary>Rocks and crystals scattered over the surface, the same for a variant on every run.</summary>
    static void BuildObstacles(PlanetLook look, string variantId, Vector3 start)
    {
        var random = new Random(StableHash(variantId));
        var startDir = Vector3.Normalize(start);
        int placed = 0;
        for (int attempt = 0; attempt < look.Obstacles * 8 && placed < look.Obstacles; attempt++)
        {
            var dir = RandomDirection(random);
            // keep the clearing round the start free, measured along the surface
            float along = MathF.Acos(Math.Clamp(Vector3.Dot(dir, startDir), -1f, 1f)) * look.Radius;
            if (along < StartClearing) continue;
            bool crystal = placed % 3 == 2;
            var size = crystal
                ? new Vector3(1.3f, 2.2f + (float)random.NextDouble(), 1.3f)
                : new Vector3(1.4f + 1.2f * (float)random.NextDouble(), 1.0f + 0.8f * (float)random.NextDouble(), 1.4f + 1.2f * (float)random.NextDouble());
            var up = dir;
            var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)(random.NextDouble() * Math.PI * 2));
            var rot = MathUtil.FromToRotation(Vector3.UnitY, up) * yaw;
            // sunk a little so no gap shows on the curved ground
            var pos = up * (look.Radius + size.Y * 0.5f - 0.2f);
            var obj = new SceneObject(crystal ? "Crystal" : "Rock") { Layer = GameLayers.Obstacle, Tag = GameTags.Obstacle };
            obj.Transform.SetPositionAndRotation(pos, rot);
            obj.AddComponent<BoxCollider>().Size = size;
            var model = new SceneObject("Model", obj.Transform);
            model.Transform.LocalScale = size;
            var mesh = model.AddComponent<MeshRenderer>();
            mesh.Shape = crystal ? MeshShape.Cone : MeshShape.Box;
            mesh.Color = crystal ? look.Crystal : look.Rock;
            placed++;
        }
    }

    static Vector3 RandomDirection(Random random)
    {
        while (true)
        {
            var p = new Vector3((float)random.NextDouble() * 2 - 1, (float)random.NextDouble() * 2 - 1, (float)random.NextDouble() * 2 - 1);
            float l = p.LengthSquared();
            if (l > 1e-4f && l <= 1f) return p / MathF.Sqrt(l);
        }
    }

    /// <summary>A hash of a string that is the same on every run (string.GetHashCode is not).</summary>
    internal static int StableHash(string s)
    {
        unchecked
        {
            uint h = 2166136261;
            foreach (char ch in s) { h ^= ch; h *= 16777619; }
            return (int)h;
        }
    }
}
