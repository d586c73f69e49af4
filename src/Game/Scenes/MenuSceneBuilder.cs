using System.Numerics;
using OrbitSiege.Engine;

namespace OrbitSiege.Game;

/// <summary>The menu scene: a small planet turning in space behind the stand-in menu, which starts the levels.</summary>
/// <remarks>
/// The planets come from the scene flow's list. The stage stays low in triangles (about 9k, most of them the planet
/// and its haze) so the menu draws at full rate under software rendering.
/// </remarks>
public static class MenuSceneBuilder
{
    /// <summary>Radius of the planet on the menu stage.</summary>
    public const float PlanetRadius = 2.4f;
    /// <summary>Where the planet's centre sits: raised so it shows above the panel.</summary>
    public static readonly Vector3 PlanetCenter = new(0, 1.15f, 0);
    const int Props = 14, Stars = 70;

    public static void Build(Scene scene)
    {
        var levels = ScenesManager.Instance?.GetAllLevelData() ?? new List<LevelDataSO>();
        var planet = BuildStage();
        StandInMenuLayout.Build(levels, planet);
        BuildViewManager(scene);
    }

    /// <summary>The view manager on its canvas, with the top canvas for messages and dialogs; the view templates registered.</summary>
    public static MainUIManager BuildViewManager(Scene scene)
    {
        MenuViews.Register(scene.World.System<AssetLoader>());
        var top = Canvas.Create("TopCanvas", MenuStyle.ReferenceResolution, 0.5f, MenuStyle.TopSortOrder);
        var canvas = Canvas.Create("MainUI", MenuStyle.ReferenceResolution, 0.5f, MenuStyle.SortOrder);
        canvas.SceneObject.SetActive(false);
        var manager = canvas.SceneObject.AddComponent<MainUIManager>();
        manager.topCanvas = top.Transform;
        canvas.SceneObject.SetActive(true);
        return manager;
    }

    /// <summary>Camera, sun, the planet with its props and moon, and a field of stars.</summary>
    static MenuPlanet BuildStage()
    {
        var cam = new SceneObject("MenuCamera");
        cam.Transform.Position = new Vector3(0, 0, -13f);
        cam.Transform.Rotation = MathUtil.LookRotation(Vector3.UnitZ, Vector3.UnitY);
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.Far = 200f;

        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = MathUtil.LookRotation(new Vector3(0.55f, -0.45f, 0.7f), Vector3.UnitY);
        var light = sun.AddComponent<Light>();
        light.Kind = LightKind.Directional;
        light.Intensity = 1.15f;
        light.Color = new Vector3(1f, 0.95f, 0.88f);

        var stageObj = new SceneObject("MenuPlanet");
        stageObj.Transform.Position = PlanetCenter;
        // tilted towards the camera a little so the props on top are seen as they pass
        stageObj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -16f * MathUtil.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 12f * MathUtil.Deg2Rad);
        var view = stageObj.AddComponent<MenuPlanet>();

        var spinner = new SceneObject("Spinner", stageObj.Transform);
        view.spinner = spinner.Transform;
        var ground = new SceneObject("Ground", spinner.Transform);
        ground.Transform.LocalScale = new Vector3(PlanetRadius * 2f);
        view.ground = ground.AddComponent<MeshRenderer>();
        view.ground.Shape = MeshShape.Sphere;
        view.ground.Detail = MeshDetail.High;
        view.ground.Occluder = true;
        BuildProps(view, spinner.Transform);

        // two faint shells read as a glow that fades outwards
        view.atmosphere = Haze(stageObj.Transform, 2.1f, MeshDetail.High);
        view.outerAtmosphere = Haze(stageObj.Transform, 2.26f, MeshDetail.Medium);

        var moonPivot = new SceneObject("MoonOrbit", stageObj.Transform);
        moonPivot.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 20f * MathUtil.Deg2Rad);
        view.moonPivot = moonPivot.Transform;
        var moon = new SceneObject("Moon", moonPivot.Transform);
        moon.Transform.LocalPosition = new Vector3(PlanetRadius * 1.75f, 0, 0);
        moon.Transform.LocalScale = new Vector3(0.55f);
        var moonMesh = moon.AddComponent<MeshRenderer>();
        moonMesh.Detail = MeshDetail.Medium;
        moonMesh.Color = Palette.Rgb(196, 200, 214);

        BuildStars();
        return view;
    }

    /// <summary>Rocks, crystals and little trees spread over the surface, and a beacon on the pole; the same every time.</summary>
    static void BuildProps(MenuPlanet view, Transform parent)
    {
        var random = new Random(20240611);
        for (int i = 0; i < Props; i++)
        {
            // a spiral from pole to pole spreads the props evenly; the jitter keeps it from looking laid out
            float y = 1f - 2f * (i + 0.5f) / Props;
            float ring = MathF.Sqrt(MathF.Max(0f, 1f - y * y));
            float a = i * 2.39996f + (float)random.NextDouble() * 0.5f;
            var dir = Vector3.Normalize(new Vector3(MathF.Cos(a) * ring, y, MathF.Sin(a) * ring));
            var up = MathUtil.FromToRotation(Vector3.UnitY, dir)
                * Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)random.NextDouble() * MathF.Tau);
            var prop = new SceneObject("Prop", parent);
            prop.Transform.LocalRotation = up;
            prop.Transform.LocalPosition = dir * (PlanetRadius - 0.05f);
            switch (i % 3)
            {
                case 0:
                    // two boxes at odd angles read as a boulder rather than a crate
                    view.rocks.Add(Part(prop.Transform, MeshShape.Box, new Vector3(0, 0.12f, 0),
                        new Vector3(0.36f + 0.2f * (float)random.NextDouble(), 0.36f, 0.34f + 0.2f * (float)random.NextDouble())));
                    var top = Part(prop.Transform, MeshShape.Box, new Vector3(0.06f, 0.3f, -0.04f), new Vector3(0.26f, 0.22f, 0.24f));
                    top.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.7f, 0.35f, 0.25f);
                    view.rocks.Add(top);
                    break;
                case 1:
                    view.crystals.Add(Part(prop.Transform, MeshShape.Cone, new Vector3(0, 0.32f, 0), new Vector3(0.32f, 0.7f + 0.3f * (float)random.NextDouble(), 0.32f)));
                    view.crystals.Add(Part(prop.Transform, MeshShape.Cone, new Vector3(0.2f, 0.2f, 0.08f), new Vector3(0.2f, 0.42f, 0.2f)));
                    break;
                default:
                    var trunk = Part(prop.Transform, MeshShape.Cylinder, new Vector3(0, 0.16f, 0), new Vector3(0.1f, 0.16f, 0.1f));
                    trunk.Color = Palette.Rgb(110, 78, 56);
                    var crown = Part(prop.Transform, MeshShape.Cone, new Vector3(0, 0.56f, 0), new Vector3(0.5f, 0.7f, 0.5f));
                    crown.Color = Palette.Rgb(64, 150, 96);
                    break;
            }
        }

        // a beacon on the north pole: a mast with a glowing tip, the outpost being defended
        var beacon = new SceneObject("Beacon", parent);
        beacon.Transform.LocalPosition = new Vector3(0, PlanetRadius - 0.05f, 0);
        var mast = Part(beacon.Transform, MeshShape.Cylinder, new Vector3(0, 0.32f, 0), new Vector3(0.07f, 0.32f, 0.07f));
        mast.Color = Palette.Rgb(210, 214, 226);
        var foot = Part(beacon.Transform, MeshShape.Box, new Vector3(0, 0.08f, 0), new Vector3(0.5f, 0.18f, 0.5f));
        foot.Color = Palette.Rgb(150, 156, 172);
        var tip = Part(beacon.Transform, MeshShape.Sphere, new Vector3(0, 0.68f, 0), new Vector3(0.17f));
        tip.Color = Palette.Rgb(255, 200, 90);
        tip.Unlit = true;
        var flag = Part(beacon.Transform, MeshShape.Box, new Vector3(0.18f, 0.52f, 0), new Vector3(0.28f, 0.17f, 0.03f));
        flag.Color = Palette.Rgb(240, 80, 80);
    }

    static MeshRenderer Haze(Transform parent, float diameterInRadii, MeshDetail detail)
    {
        var haze = new SceneObject("Atmosphere", parent);
        haze.Transform.LocalScale = new Vector3(PlanetRadius * diameterInRadii);
        var mesh = haze.AddComponent<MeshRenderer>();
        mesh.Shape = MeshShape.Sphere;
        mesh.Detail = detail;
        mesh.Unlit = true;
        return mesh;
    }

    static MeshRenderer Part(Transform parent, MeshShape shape, Vector3 position, Vector3 scale)
    {
        var obj = new SceneObject(shape.ToString(), parent);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalScale = scale;
        var mesh = obj.AddComponent<MeshRenderer>();
        mesh.Shape = shape;
        return mesh;
    }

    /// <summary>Small unlit boxes far behind the planet; boxes are the cheapest shape that still reads as a point of light.</summary>
    static void BuildStars()
    {
        var random = new Random(7);
        var field = new SceneObject("Stars");
        for (int i = 0; i < Stars; i++)
        {
            // across the view at 60-90 units, a little wider than the widest window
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
