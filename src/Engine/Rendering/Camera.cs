using System.Numerics;
using OrbitSiege.Engine.Core;

namespace OrbitSiege.Engine.Rendering;

/// <summary>A perspective camera looking along its transform's forward (+Z), with its transform's up (+Y) as screen up.</summary>
/// <remarks>
/// Any up vector works, so a camera may hang under a character standing anywhere on a sphere. The backend draws through
/// <see cref="Main(GameWorld)"/>; the conversions here are pure maths, so game code and tests can project points without a window.
/// </remarks>
public sealed class Camera : Component
{
    internal int enableOrder;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float Near { get; set; } = 0.1f;
    public float Far { get; set; } = 500f;
    /// <summary>Background colour (RGBA, 0..1 each); null uses <see cref="RenderSettings.BackgroundColor"/>.</summary>
    public Vector4? ClearColor { get; set; }
    /// <summary>With several enabled cameras the one with the highest depth is the main one (the latest enabled on a tie).</summary>
    public float Depth { get; set; }

    /// <summary>The camera <paramref name="world"/> draws through, or null.</summary>
    public static Camera? Main(GameWorld world) => world.System<RenderRegistry>().MainCamera;

    /// <summary>
    /// The view matrix (System.Numerics row-vector layout). The transform's right maps to screen right, up to screen up
    /// and forward into the screen; view space looks down -Z, as the projection expects.
    /// </summary>
    /// <remarks>
    /// The engine's axes (X right, Y up, Z forward) form a left-handed frame, so this matrix mirrors: its determinant is
    /// -1 and triangles wound counter-clockwise from outside appear clockwise on screen.
    /// </remarks>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            var rot = t.Rotation;
            var r = Vector3.Transform(Vector3.UnitX, rot);
            var u = Vector3.Transform(Vector3.UnitY, rot);
            var f = Vector3.Transform(Vector3.UnitZ, rot);
            var p = t.Position;
            return new Matrix4x4(
                r.X, u.X, -f.X, 0,
                r.Y, u.Y, -f.Y, 0,
                r.Z, u.Z, -f.Z, 0,
                -Vector3.Dot(r, p), -Vector3.Dot(u, p), Vector3.Dot(f, p), 1);
        }
    }

    /// <summary>The projection matrix for a screen of the given aspect ratio (width / height).</summary>
    public Matrix4x4 ProjectionMatrix(float aspect) =>
        Matrix4x4.CreatePerspectiveFieldOfView(Math.Clamp(FieldOfView, 1f, 179f) * MathUtil.Deg2Rad,
            aspect > 0 ? aspect : 1f, MathF.Max(Near, 1e-4f), MathF.Max(Far, Near + 1e-3f));

    /// <summary>
    /// Projects a world point to screen pixels (origin top-left, Y down). Z is the distance in front of the camera;
    /// it is negative for points behind it, whose X and Y then mean nothing.
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world, Vector2 screenSize)
    {
        var t = Transform;
        float depth = Vector3.Dot(world - t.Position, t.Forward);
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewMatrix * ProjectionMatrix(screenSize.X / MathF.Max(screenSize.Y, 1f)));
        if (MathF.Abs(clip.W) < 1e-6f) return new Vector3(screenSize / 2, depth);
        float nx = clip.X / clip.W, ny = clip.Y / clip.W;
        return new Vector3((nx + 1f) * 0.5f * screenSize.X, (1f - ny) * 0.5f * screenSize.Y, depth);
    }

    /// <summary>The ray from the camera through a screen pixel (origin top-left, Y down): origin and unit direction.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen, Vector2 screenSize)
    {
        var t = Transform;
        float aspect = screenSize.X / MathF.Max(screenSize.Y, 1f);
        float tanHalf = MathF.Tan(Math.Clamp(FieldOfView, 1f, 179f) * MathUtil.Deg2Rad * 0.5f);
        float nx = screen.X / MathF.Max(screenSize.X, 1f) * 2f - 1f;
        float ny = 1f - screen.Y / MathF.Max(screenSize.Y, 1f) * 2f;
        var dir = t.Forward + t.Right * (nx * tanHalf * aspect) + t.Up * (ny * tanHalf);
        return (t.Position, Vector3.Normalize(dir));
    }

    protected internal override void OnEnable() => World.System<RenderRegistry>().Add(this);
    protected internal override void OnDisable() => World.System<RenderRegistry>().Remove(this);
}
