using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Game.Data;

namespace OrbitSiege.Game.Content;

/// <summary>A level's decoration, as its variant names it: the carousel's props at the level's scale. None of it collides.</summary>
public static class LevelDecor
{
    /// <summary>Props keep below this height (in radii) over the start, so the character's first view is clear.</summary>
    const float ClearTop = 0.95f;

    public static void Build(GameWorld world, PlanetLook look, PlanetVariant variant, Vector3 start)
    {
        if (variant.decor == VariantDecor.None) return;
        var root = new SceneObject(world, "Decor");
        float r = look.Radius;
        int seed = Scatter.StableHash(variant.ID) ^ 0x5EED;
        // ground props a little over a unit tall, sky props at the planet's scale
        float ground = 1.7f, sky = r / PlanetDecor.BaseRadius;
        switch (variant.decor)
        {
            case VariantDecor.Trees:
                PlanetDecor.Props(root.Transform, look, seed, 40, r, ground, ClearTop);
                break;
            case VariantDecor.Crystals:
                PlanetDecor.Crystals(root.Transform, look, seed, 36, r, ground);
                // the crystals keep off the start as the trees do
                for (int i = root.Transform.ChildCount - 1; i >= 0; i--)
                {
                    var c = root.Transform.GetChild(i);
                    if (Vector3.Dot(Vector3.Normalize(c.LocalPosition), Vector3.Normalize(start)) > ClearTop) c.SceneObject.DestroyImmediate();
                }
                break;
            case VariantDecor.Belt:
            {
                var tilt = new SceneObject("BeltTilt", root.Transform);
                tilt.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f);
                PlanetDecor.Belt(tilt.Transform, look, seed, 48, r * 2.1f, sky * 0.8f);
                break;
            }
            case VariantDecor.Moon:
            {
                var holder = new SceneObject("MoonOrbit", root.Transform);
                holder.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.9f) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.6f);
                PlanetDecor.Moon(holder.Transform, r * 2.6f, sky * 1.4f);
                PlanetDecor.Props(root.Transform, look, seed, 24, r, ground, ClearTop);
                break;
            }
        }
    }
}
