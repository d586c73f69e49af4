using System.Numerics;

namespace OrbitSiege.Engine.Raylib;

/// <summary>A demonstration scene the window opens to until the game's own scenes exist: a lit planet with objects on it.</summary>
public static class Showcase
{
    /// <summary>Planet radius of the showcase.</summary>
    public const float PlanetRadius = 10f;

    /// <summary>Builds the showcase into <paramref name="world"/>'s active scene and returns its root.</summary>
    public static SceneObject Build(GameWorld world)
    {
        GameWorld.Current = world;
        var settings = world.System<RenderSettings>();
        settings.BackgroundColor = new Vector4(0.04f, 0.05f, 0.11f, 1f);
        settings.AmbientColor = new Vector3(0.25f, 0.27f, 0.33f);

        var root = new SceneObject("Showcase", world: world);

        var sun = new SceneObject("Sun", root.Transform);
        var light = sun.AddComponent<Light>();
        light.Color = new Vector3(1f, 0.96f, 0.88f);
        light.Intensity = 0.95f;
        sun.Transform.Rotation = MathUtil.LookRotation(new Vector3(-0.5f, -0.6f, 0.62f), Vector3.UnitY);

        var planet = new SceneObject("Planet", root.Transform);
        planet.Transform.LocalScale = new Vector3(PlanetRadius * 2);
        var pr = planet.AddComponent<MeshRenderer>();
        pr.Shape = MeshShape.Sphere;
        pr.Detail = MeshDetail.High;
        pr.Occluder = true;
        pr.WithColor(70, 140, 110);
        planet.AddComponent<Spin>().DegreesPerSecond = 6f;

        var random = new SeededRandom(7);
        for (int i = 0; i < 24; i++)
        {
            var up = random.OnUnitSphere();
            var shape = (i % 4) switch { 0 => MeshShape.Box, 1 => MeshShape.Cone, 2 => MeshShape.Cylinder, _ => MeshShape.Capsule };
            var prop = new SceneObject($"Prop{i}", planet.Transform);
            float size = 0.6f + random.Range(0f, 0.8f);
            // children of the planet live in its unit-sphere space: radius 0.5 is the surface
            prop.Transform.LocalPosition = up * (0.5f + size * 0.5f / (PlanetRadius * 2));
            prop.Transform.LocalRotation = MathUtil.FromToRotation(Vector3.UnitY, up);
            prop.Transform.LocalScale = new Vector3(size / (PlanetRadius * 2));
            var r = prop.AddComponent<MeshRenderer>();
            r.Shape = shape;
            r.Color = new Vector4(0.55f + 0.45f * random.Range(0f, 1f), 0.45f + 0.3f * random.Range(0f, 1f), 0.3f, 1f);
        }

        var moon = new SceneObject("Moon", root.Transform);
        moon.Transform.LocalScale = new Vector3(1.6f);
        var mr = moon.AddComponent<MeshRenderer>();
        mr.Detail = MeshDetail.Medium;
        mr.WithColor(230, 210, 120);
        moon.AddComponent<Orbit>();

        var glow = new SceneObject("Beacon", root.Transform);
        glow.Transform.Position = new Vector3(0, PlanetRadius + 3f, 0);
        glow.Transform.LocalScale = new Vector3(0.5f);
        var gr = glow.AddComponent<MeshRenderer>();
        gr.Unlit = true;
        gr.WithColor(255, 120, 60);
        var point = glow.AddComponent<Light>();
        point.Kind = LightKind.Point;
        point.Color = new Vector3(1f, 0.5f, 0.25f);
        point.Intensity = 1.5f;
        point.Range = 8f;

        var cam = new SceneObject("Camera", root.Transform);
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        cam.Transform.Position = new Vector3(6f, 10f, -31f);
        cam.Transform.Rotation = MathUtil.LookRotation(new Vector3(6.5f, 0.5f, 0) - cam.Transform.Position, Vector3.UnitY);
        return root;
    }

    sealed class Spin : Component
    {
        public float DegreesPerSecond { get; set; }
        protected override void Update() =>
            Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, DegreesPerSecond * MathUtil.Deg2Rad * World.Clock.DeltaTime);
    }

    sealed class Orbit : Component
    {
        float angle = 0.6f;
        protected override void Update()
        {
            angle += 0.35f * World.Clock.DeltaTime;
            Transform.Position = new Vector3(MathF.Cos(angle) * 15f, 4f, MathF.Sin(angle) * 15f);
        }
    }
}
