using System.Numerics;
using OrbitSiege.Game.UI;
using OrbitSiege.Engine.Assets;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Input;
using OrbitSiege.Engine.Rendering;
using OrbitSiege.Engine.UI;
using OrbitSiege.Game.Content;
using OrbitSiege.Game.Data;
using OrbitSiege.Game.Pools;
using OrbitSiege.Game.UI.Menus;

namespace OrbitSiege.Game.Scenes;

/// <summary>
/// The menu scene: the view manager with its canvases, and the 3D set its presenter drives: the character with one
/// model per gun standing on a small planet (the main view's set) and the carousel of two planets with their variant
/// decorations (level select's set), in front of a field of stars.
/// </summary>
/// <remarks>
/// The camera looks down +Z; on screen +X is to the right, so the carousel's "slide left" is a move to -X. The
/// carousel node is scaled so its units (ten screen pixels of drag each) stay those of the presenter while the side
/// slot sits just outside a 16:9 view. The whole set stays near 12k triangles for software rendering.
/// </remarks>
public static class MenuSceneBuilder
{
    /// <summary>Radius of a carousel planet, world units.</summary>
    public const float PlanetRadius = 2.3f;
    /// <summary>World units per carousel unit.</summary>
    public const float CarouselScale = 0.3f;
    /// <summary>Where the carousel's centred planet sits: above the level-select panel.</summary>
    public static readonly Vector3 CarouselCenter = new(0, 1.1f, 0);
    /// <summary>Where the character stands in the main view, and its size.</summary>
    public static readonly Vector3 CharacterSpot = new(-1f, -2.1f, -2.5f);
    public const float CharacterScale = 3.1f;
    /// <summary>The character's x while the armoury is open: left of the panel.</summary>
    public const float ArmouryCharacterX = -4.3f;
    const int Stars = 90;

    public static void Build(Scene scene, GameData data)
    {
        var world = scene.World;
        BuildViewManager(scene);
        UISettingLayout.BuildAudioManager(world, data.BuildSettings.legal);
        BuildCamera(world);
        var presenter = new SceneObject(world, "MainScene", active: false).AddComponent<MainScene>();
        BuildCharacter(presenter, data);
        BuildCarousel(presenter, data);
        BuildStars(world);
        presenter.SceneObject.SetActive(true);
    }

    /// <summary>The view manager on its canvas, with the top canvas for messages and dialogs; the view templates registered.</summary>
    public static MainUIManager BuildViewManager(Scene scene)
    {
        MenuViews.Register(scene.World.System<AssetLoader>());
        var top = Canvas.Create(scene.World, "TopCanvas", UIPalette.ReferenceResolution, 0.5f, MenuStyle.TopSortOrder);
        var canvas = Canvas.Create(scene.World, "MainUI", UIPalette.ReferenceResolution, 0.5f, MenuStyle.SortOrder);
        canvas.SceneObject.SetActive(false);
        var manager = canvas.SceneObject.AddComponent<MainUIManager>();
        manager.topCanvas = top.Transform;
        canvas.SceneObject.SetActive(true);
        return manager;
    }

    static void BuildCamera(GameWorld world)
    {
        var cam = new SceneObject(world, "MenuCamera");
        cam.Transform.Position = new Vector3(0, 0, -13f);
        cam.Transform.Rotation = MathUtil.LookRotation(Vector3.UnitZ, Vector3.UnitY);
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.Far = 200f;

        var sun = new SceneObject(world, "Sun");
        sun.Transform.Rotation = MathUtil.LookRotation(new Vector3(-0.5f, -0.45f, 0.75f), Vector3.UnitY);
        var light = sun.AddComponent<Light>();
        light.Kind = LightKind.Directional;
        light.Intensity = 1.15f;
        light.Color = new Vector3(1f, 0.95f, 0.88f);

        var look = Palette.ForPlanet(1);
        var settings = world.System<RenderSettings>();
        // a touch lighter than a battle's space so the set stands out
        settings.AmbientColor = look.Ambient * 1.15f;
        settings.BackgroundColor = look.Sky;
    }

    /// <summary>The main view's set: the character holding every gun model (one shown), on the top of a small planet.</summary>
    static void BuildCharacter(MainScene presenter, GameData data)
    {
        var set = new SceneObject(presenter.World, "MainViewSet");
        var humanRoot = new SceneObject("HumanRoot", set.Transform);
        humanRoot.Transform.LocalPosition = CharacterSpot;
        // the little planet it stands on slides with it
        const float groundRadius = 5.2f;
        var ground = new SceneObject("Ground", humanRoot.Transform);
        ground.Transform.LocalPosition = new Vector3(0, -groundRadius, 0);
        var ball = new SceneObject("Ball", ground.Transform);
        ball.Transform.LocalScale = new Vector3(groundRadius * 2f);
        var groundMesh = ball.AddComponent<MeshRenderer>();
        groundMesh.Shape = MeshShape.Sphere;
        groundMesh.Detail = MeshDetail.High;
        groundMesh.Occluder = true;
        groundMesh.Color = Palette.ForPlanet(1).Ground;
        PlanetDecor.Props(ground.Transform, Palette.ForPlanet(1), seed: 5, count: 40, radius: groundRadius, u: 1.25f, clearTop: 0.97f);
        presenter.inUIMainViewActive.Add(set);

        var human = new SceneObject("HumanCharacter", humanRoot.Transform);
        human.Transform.LocalScale = new Vector3(CharacterScale);
        // three-quarters towards the camera, so the gun in the right hand is seen
        human.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI - 0.5f);
        CharacterLook.Build(human.Transform, out _);
        var gunParent = new SceneObject("GunParent", human.Transform);
        gunParent.Transform.LocalPosition = new Vector3(0.26f, 0.68f, 0.12f);
        foreach (var gun in data.Guns)
        {
            int look = -1;
            for (int i = 0; i < GunLooks.All.Count && look < 0; i++)
                if (GunLooks.All[i].Key == gun.GunPrefab) look = i;
            if (look < 0) continue;
            var model = new SceneObject(gun.ID, gunParent.Transform);
            GunLooks.Build(model, GunLooks.All[look].Look);
            model.SetActive(gun.ID == GameData.StarterGunId);
        }
        presenter.humanRoot = humanRoot.Transform;
        presenter.humanCharacter = human.Transform;
        presenter.gunParent = gunParent.Transform;
        presenter.gunViewOpenHumanPosX = ArmouryCharacterX;
        presenter.gunViewCloseHumanPosX = CharacterSpot.X;
    }

    /// <summary>Level select's set: the carousel node with one planet per planet record, named by id.</summary>
    static void BuildCarousel(MainScene presenter, GameData data)
    {
        var set = new SceneObject(presenter.World, "LevelSelectSet");
        set.SetActive(false);
        presenter.inUILevelSelectActive.Add(set);
        var root = new SceneObject("Move", set.Transform);
        root.Transform.LocalPosition = CarouselCenter;
        root.Transform.LocalScale = new Vector3(CarouselScale);
        presenter.planetRoot = root.Transform;
        int made = 0;
        foreach (var planet in data.LevelDataList)
        {
            var p = PlanetDecor.CarouselPlanet(root.Transform, planet.ID, PlanetRadius / CarouselScale);
            if (made == 0) presenter.planet01Parent = p.Transform;
            else if (made == 1) presenter.planet02Parent = p.Transform;
            made++;
        }
        presenter.InitPlanet(data.LevelDataList[0].ID, data.DefaultVariant.ID);
    }

    /// <summary>Small unlit boxes far behind the set; boxes are the cheapest shape that still reads as a point of light.</summary>
    static void BuildStars(GameWorld world)
    {
        var random = new Random(7);
        var field = new SceneObject(world, "Stars");
        for (int i = 0; i < Stars; i++)
        {
            float depth = 60f + 30f * (float)random.NextDouble();
            float half = depth * 0.47f;
            var pos = new Vector3(((float)random.NextDouble() * 2f - 1f) * half * 2.4f, ((float)random.NextDouble() * 2f - 1f) * half, depth);
            var star = new SceneObject("Star", field.Transform);
            star.Transform.Position = pos;
            star.Transform.Rotation = Quaternion.CreateFromYawPitchRoll((float)random.NextDouble(), (float)random.NextDouble(), 0);
            star.Transform.LocalScale = new Vector3(0.12f + 0.22f * (float)random.NextDouble());
            var mesh = star.AddComponent<MeshRenderer>();
            mesh.Shape = MeshShape.Box;
            mesh.Unlit = true;
            float warm = (float)random.NextDouble();
            mesh.Color = new Vector4(0.75f + 0.25f * warm, 0.8f + 0.15f * warm, 1f, 0.55f + 0.45f * (float)random.NextDouble());
        }
    }
}
