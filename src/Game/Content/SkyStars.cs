using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Rendering;
using OrbitSiege.Game.Pools;

namespace OrbitSiege.Game.Content;

/// <summary>A shell of faint stars round the level's planet, so the sky over the horizon is not an empty fill.</summary>
public static class SkyStars
{
    public const int Count = 220;

    /// <summary>Builds the shell. It draws from its own seeded source, so it never shifts the battle's random draws.</summary>
    public static SceneObject Build(GameWorld world, float planetRadius, int seed = 11)
    {
        var random = new Random(seed);
        var field = new SceneObject(world, "SkyStars");
        float inner = planetRadius * 5f, outer = planetRadius * 8f;
        for (int i = 0; i < Count; i++)
        {
            var dir = Scatter.Direction(random);
            float r = inner + (outer - inner) * (float)random.NextDouble();
            var star = new SceneObject("Star", field.Transform);
            star.Transform.Position = dir * r;
            star.Transform.Rotation = Quaternion.CreateFromYawPitchRoll((float)random.NextDouble() * 6f, (float)random.NextDouble() * 6f, 0);
            // boxes: the cheapest shape that still reads as a point of light
            star.Transform.LocalScale = new Vector3(r * (0.004f + 0.006f * (float)random.NextDouble()));
            var mesh = star.AddComponent<MeshRenderer>();
            mesh.Shape = MeshShape.Box;
            mesh.Unlit = true;
            float warm = (float)random.NextDouble();
            mesh.Color = new Vector4(0.75f + 0.25f * warm, 0.8f + 0.15f * warm, 1f, 0.5f + 0.5f * (float)random.NextDouble());
        }
        return field;
    }
}
