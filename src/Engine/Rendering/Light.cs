using System.Numerics;
using OrbitSiege.Engine.Core;

namespace OrbitSiege.Engine.Rendering;

public enum LightKind { Directional, Point }

/// <summary>A light: directional (shining along its transform's forward) or a point light with a range.</summary>
/// <remarks>The backend uses the brightest enabled directional light and up to <see cref="RenderRegistry.MaxPointLights"/> point lights.</remarks>
public sealed class Light : Component, ISlotted
{
    int slot = -1;
    int ISlotted.Slot { get => slot; set => slot = value; }

    public LightKind Kind { get; set; } = LightKind.Directional;
    /// <summary>RGB colour, 0..1 each.</summary>
    public Vector3 Color { get; set; } = Vector3.One;
    public float Intensity { get; set; } = 1f;
    /// <summary>Distance at which a point light has faded to nothing.</summary>
    public float Range { get; set; } = 10f;

    protected internal override void OnEnable() => World.System<RenderRegistry>().Add(this);
    protected internal override void OnDisable() => World.System<RenderRegistry>().Remove(this);
}
