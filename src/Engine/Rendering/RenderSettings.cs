using System.Numerics;
using OrbitSiege.Engine.Core;

namespace OrbitSiege.Engine.Rendering;

/// <summary>World-wide look settings: ambient light and the background behind everything.</summary>
/// <remarks>Get it with <c>world.System&lt;RenderSettings&gt;()</c>.</remarks>
public sealed class RenderSettings : IEngineSystem
{
    public int Order => SystemOrder.RenderSettings;
    /// <summary>Light every lit surface gets regardless of direction (RGB, 0..1 each).</summary>
    public Vector3 AmbientColor { get; set; } = new(0.28f, 0.30f, 0.36f);
    /// <summary>Clear colour of cameras that set none (RGBA, 0..1 each).</summary>
    public Vector4 BackgroundColor { get; set; } = new(0.05f, 0.06f, 0.12f, 1f);
}
