using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Physics;
using OrbitSiege.Engine.Rendering;
using OrbitSiege.Game.Battle;
using OrbitSiege.Game.Content;
using OrbitSiege.Game.Data;
using OrbitSiege.Game.Frame;
using OrbitSiege.Game.Player;
using OrbitSiege.Game.Pools;

namespace OrbitSiege.Game.Scenes;

/// <summary>What a level scene is being built from, handed to the recipe's character and parts.</summary>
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

/// <summary>Builds the level scenes: planet, obstacles, the battle managers and the effects, then what the recipe adds (the character, the interface, ...).</summary>
public static class LevelSceneBuilder
{
    /// <summary>Radius of the clearing around the character's start that obstacles keep out of.</summary>
    public const float StartClearing = 5f;

    /// <summary>Builds a level scene with the look of <paramref name="variant"/> and what <paramref name="recipe"/> adds.</summary>
    public static LevelBuildContext Build(Scene scene, GameData data, string sceneKey, PlanetVariant variant, LevelRecipe recipe)
    {
        var world = scene.World;
        var planetData = data.GetLevelDataByPlanetVariantId(variant.ID);
        // a variant may lay its planet out and colour it its own way
        var look = Palette.For(planetData, variant);
        var ctx = new LevelBuildContext(world, scene, data, sceneKey, variant, look);
        world.BuildInto(scene, () =>
        {
            EnemyTemplates.RegisterAll(world, data);
            GameCollisions.Configure(world.Physics());
            var settings = world.System<RenderSettings>();
            settings.AmbientColor = look.Ambient;
            settings.BackgroundColor = look.Sky;

            ctx.Planet = BuildPlanet(world, look);
            SkyStars.Build(world, look.Radius);
            ctx.CharacterStart = Vector3.UnitY * (look.Radius + 1f);
            BuildObstacles(world, look, variant.ID, ctx.CharacterStart);
            LevelDecor.Build(world, look, variant, ctx.CharacterStart);

            var battleObj = new SceneObject(world, "BattleManager");
            ctx.Battle = battleObj.AddComponent<BattleManager>();
            BattleSounds.Attach(ctx.Battle);

            var genObj = new SceneObject(world, "EnemyGenManager");
            var gen = genObj.AddComponent<EnemyGenManager>();
            gen.enemyListSo = data.EnemyList;
            gen.waveListSo = data.GetWaveList(variant.WaveList) ?? data.RegularWaves;
            gen.difficultyListSo = data.DifficultyList;
            gen.rookieListSo = data.RookieWaves;
            gen.enemyTagsList = data.TagsList;
            ctx.Generator = gen;

            FXManager.Create(world);
            TelegraphMarkers.Create(world);

            ctx.Character = recipe.Character != null ? recipe.Character(ctx) : StandInTarget.Create(ctx);
            foreach (var part in recipe.Parts) part(ctx);
        });
        return ctx;
    }

    static PlanetGravity BuildPlanet(GameWorld world, PlanetLook look)
    {
        var planet = new SceneObject(world, "Planet") { Layer = GameLayers.Planet, Tag = GameTags.Planet };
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
    static void BuildObstacles(GameWorld world, PlanetLook look, string variantId, Vector3 start)
    {
        var random = new Random(Scatter.StableHash(variantId));
        var startDir = Vector3.Normalize(start);
        int placed = 0;
        for (int attempt = 0; attempt < look.Obstacles * 8 && placed < look.Obstacles; attempt++)
        {
            var dir = Scatter.Direction(random);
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
            var obj = new SceneObject(world, crystal ? "Crystal" : "Rock") { Layer = GameLayers.Obstacle, Tag = GameTags.Obstacle };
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
}
