using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Rendering;

namespace OrbitSiege.Game.Content;

/// <summary>The level's sun: a warm directional light hung from the battle camera.</summary>
public static class SunRig
{
    /// <summary>Hangs the sun from <paramref name="camera"/>, so the side of the planet in view is always lit.</summary>
    public static Light HangFrom(Transform camera)
    {
        var sun = new SceneObject("Sun", camera);
        sun.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0.25f, 0f);
        var light = sun.AddComponent<Light>();
        light.Kind = LightKind.Directional;
        light.Intensity = 1.1f;
        light.Color = new Vector3(1f, 0.96f, 0.9f);
        return light;
    }
}
