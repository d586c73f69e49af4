using System.Numerics;
using OrbitSiege.Engine.Core;

namespace OrbitSiege.Engine.Rendering;

/// <summary>The built-in shapes a <see cref="MeshRenderer"/> can draw.</summary>
/// <remarks>
/// All shapes are centred on the object's origin and sized at scale 1 as follows (Y is up):
/// <see cref="Sphere"/> diameter 1; <see cref="Box"/> 1 x 1 x 1; <see cref="Capsule"/> radius 0.5, height 2 along Y;
/// <see cref="Cylinder"/> radius 0.5, height 2 along Y; <see cref="Cone"/> base radius 0.5, height 1, tip at +Y;
/// <see cref="Plane"/> 1 x 1 in X and Z, facing +Y. The transform's scale stretches them.
/// </remarks>
public enum MeshShape { Sphere, Box, Capsule, Cylinder, Cone, Plane }

/// <summary>How many segments a curved shape gets; small objects stay low so software rendering keeps up.</summary>
public enum MeshDetail
{
    /// <summary>About 100 triangles a sphere: bullets, stars, enemies.</summary>
    Low,
    /// <summary>About 400 triangles a sphere: characters and close-up props.</summary>
    Medium,
    /// <summary>A few thousand triangles: planets and other large, always-visible bodies.</summary>
    High,
}

/// <summary>Draws one lit, single-coloured primitive at its object's transform.</summary>
/// <remarks>
/// Pure data: the desktop backend reads every enabled renderer of the loaded scenes each frame. Looks are built from
/// several renderers on child objects. Colours with alpha below 1 are drawn blended after the opaque ones.
/// </remarks>
public sealed class MeshRenderer : Component, ISlotted
{
    int slot = -1;
    int ISlotted.Slot { get => slot; set => slot = value; }

    /// <summary>The primitive drawn.</summary>
    public MeshShape Shape { get; set; } = MeshShape.Sphere;

    /// <summary>RGBA colour, each channel 0..1, drawn as given (no gamma conversion).</summary>
    public Vector4 Color { get; set; } = Vector4.One;

    /// <summary>Segment count of curved shapes; ignored by boxes and planes.</summary>
    public MeshDetail Detail { get; set; } = MeshDetail.Low;

    /// <summary>False hides the renderer without disabling the component.</summary>
    public bool Visible { get; set; } = true;

    /// <summary>Drawn in its own colour with no lighting (glows, effects, markers).</summary>
    public bool Unlit { get; set; }

    /// <summary>
    /// Marks a sphere (usually the planet) that hides what lies behind it: the backend skips objects entirely in its shadow
    /// as seen from the camera. Only spheres with a uniform scale occlude.
    /// </summary>
    public bool Occluder { get; set; }

    /// <summary>Sets the colour from bytes (0..255), for readable literals.</summary>
    public MeshRenderer WithColor(byte r, byte g, byte b, byte a = 255)
    {
        Color = new Vector4(r, g, b, a) / 255f;
        return this;
    }

    /// <summary>Radius of a sphere around the unscaled shape, used for culling.</summary>
    public static float BoundingRadius(MeshShape shape) => shape switch
    {
        MeshShape.Sphere => 0.5f,
        MeshShape.Box => 0.8661f,
        MeshShape.Capsule or MeshShape.Cylinder => 1f,
        MeshShape.Cone => 0.7072f,
        MeshShape.Plane => 0.7072f,
        _ => 1f,
    };

    protected internal override void OnEnable() => World.System<RenderRegistry>().Add(this);
    protected internal override void OnDisable() => World.System<RenderRegistry>().Remove(this);
}
