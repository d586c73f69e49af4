using System.Globalization;
using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Rendering;

namespace OrbitSiege.Game.Content;

/// <summary>The menu's planets: a ground ball in the planet's colours with a haze, and the decorations of its variants.</summary>
/// <remarks>
/// A carousel planet has one child per variant letter: "A" trees and rocks, "B" crystals, "C" a belt of rocks round
/// it, "D" a moon; the presenter shows the ones of the chosen variant. Everything is seeded, so the planets look the
/// same at every visit. Sizes are given for a planet of radius <see cref="BaseRadius"/> and scale with the radius.
/// </remarks>
public static class PlanetDecor
{
    public const float BaseRadius = 2.3f;
    const float Golden = 2.39996f;

    /// <summary>A carousel planet named by its id, under <paramref name="parent"/>, of <paramref name="radius"/> in the parent's units.</summary>
    public static SceneObject CarouselPlanet(Transform parent, int planetId, float radius)
    {
        var look = Palette.ForPlanet(planetId);
        var planet = new SceneObject(planetId.ToString(CultureInfo.InvariantCulture), parent);
        // tilted towards the camera a little so what stands on top is seen as it passes
        var tilt = new SceneObject("Tilt", planet.Transform);
        tilt.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.3f) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.2f);
        var spin = new SceneObject("Spin", tilt.Transform);
        spin.AddComponent<MenuSpin>().degreesPerSecond = 9f;
        Ball(spin.Transform, "Ground", radius, look.Ground, MeshDetail.High).Occluder = true;
        var glow = look.Crystal * 0.7f + new Vector4(0.3f);
        Ball(planet.Transform, "Atmosphere", radius * 1.06f, glow with { W = 0.2f }, MeshDetail.High).Unlit = true;
        Ball(planet.Transform, "OuterAtmosphere", radius * 1.14f, glow with { W = 0.08f }, MeshDetail.Medium).Unlit = true;

        float u = radius / BaseRadius;
        // the decorations are the planet's own children (the presenter looks for them there); each turns with the ground
        var a = Decoration(planet.Transform, "A", tilt.Transform.LocalRotation);
        Props(a.Transform, look, planetId * 31 + 1, 12, radius, u);
        var b = Decoration(planet.Transform, "B", tilt.Transform.LocalRotation);
        Crystals(b.Transform, look, planetId * 31 + 2, 9, radius, u);
        var c = Decoration(planet.Transform, "C", Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.42f) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.25f));
        Belt(c.Transform, look, planetId * 31 + 3, 30, radius * 1.55f, u);
        var d = Decoration(planet.Transform, "D", Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.2f));
        Moon(d.Transform, radius * 1.95f, u);
        return planet;
    }

    static SceneObject Decoration(Transform planet, string letter, Quaternion tilt)
    {
        var holder = new SceneObject(letter, planet);
        holder.Transform.LocalRotation = tilt;
        var spin = new SceneObject("Spin", holder.Transform);
        spin.AddComponent<MenuSpin>().degreesPerSecond = letter is "C" or "D" ? 14f : 9f;
        return spin;
    }

    /// <summary>Trees and boulders spread over a ball of <paramref name="radius"/> (a spiral from pole to pole, jittered).</summary>
    /// <param name="clearTop">Leaves a clear patch round the top (where something stands): no prop above this height, in radii.</param>
    public static void Props(Transform parent, PlanetLook look, int seed, int count, float radius, float u, float clearTop = 2f)
    {
        var random = new Random(seed);
        for (int i = 0; i < count; i++)
        {
            var prop = OnSurface(parent, random, i, count, radius, "Prop");
            if (prop.LocalPosition.Y > clearTop * radius) { prop.SceneObject.DestroyImmediate(); continue; }
            if (i % 2 == 0)
            {
                var trunk = Part(prop, MeshShape.Cylinder, new Vector3(0, 0.16f, 0) * u, new Vector3(0.1f, 0.16f, 0.1f) * u, Palette.Rgb(110, 78, 56));
                trunk.Detail = MeshDetail.Low;
                Part(prop, MeshShape.Cone, new Vector3(0, 0.56f, 0) * u, new Vector3(0.5f, 0.7f, 0.5f) * u, Palette.Rgb(64, 150, 96));
            }
            else
            {
                // two boxes at odd angles read as a boulder rather than a crate
                Part(prop, MeshShape.Box, new Vector3(0, 0.12f, 0) * u,
                    new Vector3(0.36f + 0.2f * (float)random.NextDouble(), 0.36f, 0.34f + 0.2f * (float)random.NextDouble()) * u, look.Rock);
                var top = Part(prop, MeshShape.Box, new Vector3(0.06f, 0.3f, -0.04f) * u, new Vector3(0.26f, 0.22f, 0.24f) * u, look.Rock);
                top.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.7f, 0.35f, 0.25f);
            }
        }
    }

    internal static void Crystals(Transform parent, PlanetLook look, int seed, int count, float radius, float u)
    {
        var random = new Random(seed);
        for (int i = 0; i < count; i++)
        {
            var prop = OnSurface(parent, random, i, count, radius, "Crystal");
            float h = 0.8f + 0.5f * (float)random.NextDouble();
            Part(prop, MeshShape.Cone, new Vector3(0, 0.36f * h, 0) * u, new Vector3(0.34f, 0.8f * h, 0.34f) * u, look.Crystal).Unlit = true;
            var side = Part(prop, MeshShape.Cone, new Vector3(0.2f, 0.22f, 0.08f) * u, new Vector3(0.2f, 0.46f, 0.2f) * u, look.Crystal);
            side.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.4f);
        }
    }

    internal static void Belt(Transform parent, PlanetLook look, int seed, int count, float radius, float u)
    {
        var random = new Random(seed);
        for (int i = 0; i < count; i++)
        {
            float a = i * MathF.Tau / count + 0.1f * (float)random.NextDouble();
            float r = radius * (0.94f + 0.12f * (float)random.NextDouble());
            var rock = new SceneObject("BeltRock", parent);
            rock.Transform.LocalPosition = new Vector3(MathF.Cos(a) * r, (float)(random.NextDouble() - 0.5) * 0.2f * u, MathF.Sin(a) * r);
            rock.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll((float)random.NextDouble() * 3f, (float)random.NextDouble() * 3f, 0);
            rock.Transform.LocalScale = new Vector3(0.14f + 0.16f * (float)random.NextDouble()) * u;
            var mesh = rock.AddComponent<MeshRenderer>();
            mesh.Shape = MeshShape.Box;
            mesh.Color = Vector4.Lerp(look.Rock, new Vector4(0.85f, 0.82f, 0.78f, 1f), 0.35f);
        }
    }

    internal static void Moon(Transform parent, float orbit, float u)
    {
        var moon = Ball(parent, "Moon", 0.5f * u, Palette.Rgb(196, 200, 214), MeshDetail.Medium);
        moon.Transform.LocalPosition = new Vector3(orbit, 0.3f * u, 0);
    }

    static Transform OnSurface(Transform parent, Random random, int i, int count, float radius, string name)
    {
        float y = 1f - 2f * (i + 0.5f) / count;
        float ring = MathF.Sqrt(MathF.Max(0f, 1f - y * y));
        float a = i * Golden + (float)random.NextDouble() * 0.5f;
        var dir = Vector3.Normalize(new Vector3(MathF.Cos(a) * ring, y, MathF.Sin(a) * ring));
        var prop = new SceneObject(name, parent);
        prop.Transform.LocalRotation = MathUtil.FromToRotation(Vector3.UnitY, dir)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)random.NextDouble() * MathF.Tau);
        prop.Transform.LocalPosition = dir * (radius * 0.985f);
        return prop.Transform;
    }

    static MeshRenderer Ball(Transform parent, string name, float radius, Vector4 colour, MeshDetail detail)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.LocalScale = new Vector3(radius * 2f);
        var mesh = obj.AddComponent<MeshRenderer>();
        mesh.Shape = MeshShape.Sphere;
        mesh.Detail = detail;
        mesh.Color = colour;
        return mesh;
    }

    static MeshRenderer Part(Transform parent, MeshShape shape, Vector3 position, Vector3 scale, Vector4 colour)
    {
        var obj = new SceneObject(shape.ToString(), parent);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalScale = scale;
        var mesh = obj.AddComponent<MeshRenderer>();
        mesh.Shape = shape;
        mesh.Color = colour;
        mesh.Detail = MeshDetail.Low;
        return mesh;
    }
}

/// <summary>Turns its object about a local axis on real time: the menu's planets and belts.</summary>
public sealed class MenuSpin : Component
{
    public float degreesPerSecond = 8f;
    public Vector3 axis = Vector3.UnitY;
    Quaternion start;
    float angle;

    protected override void Awake() => start = Transform.LocalRotation;

    protected override void Update()
    {
        angle = (angle + degreesPerSecond * World.Clock.UnscaledDeltaTime) % 360f;
        Transform.LocalRotation = start * Quaternion.CreateFromAxisAngle(axis, angle * MathUtil.Deg2Rad);
    }
}
