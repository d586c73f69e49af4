using System.Numerics;
using OrbitSiege.Engine.Core;

namespace OrbitSiege.Engine.UI;

/// <summary>One laid-out UI object of the frame, in drawing order: what a renderer draws and what taps are tested against.</summary>
/// <remarks>
/// A renderer walks <see cref="UIEventSystem.Nodes"/> front to back of the list (later nodes on top) and, for each node
/// with a <see cref="Graphic"/>, draws it in <see cref="LocalRect"/> mapped by <see cref="LocalToScreen"/>, at
/// <see cref="Alpha"/>, inside <see cref="ClipRect"/> when <see cref="Clipped"/>. <see cref="GetQuad"/> gives the
/// rectangle in the shape a textured-quad call wants (position, size, origin, rotation).
/// </remarks>
public readonly struct UINode
{
    internal UINode(UIRect rect, Canvas canvas, Graphic? graphic, Matrix3x2 localToScreen, Rect localRect, float alpha,
        bool blocksRaycasts, bool interactable, bool clipped, Rect clipRect, int depth)
    {
        Rect = rect; Canvas = canvas; Graphic = graphic;
        LocalToScreen = localToScreen; LocalRect = localRect; Alpha = alpha;
        BlocksRaycasts = blocksRaycasts; Interactable = interactable;
        Clipped = clipped; ClipRect = clipRect; Depth = depth;
        Invertible = Matrix3x2.Invert(localToScreen, out var inv);
        ScreenToLocal = inv;
    }

    public UIRect Rect { get; }
    public SceneObject SceneObject => Rect.SceneObject;
    /// <summary>The root canvas the node belongs to.</summary>
    public Canvas Canvas { get; }
    /// <summary>The enabled image or text of the object, or null for a plain container.</summary>
    public Graphic? Graphic { get; }
    /// <summary>Local space (origin at the pivot, Y up, canvas units) to screen pixels (origin top-left, Y down).</summary>
    public Matrix3x2 LocalToScreen { get; }
    public Matrix3x2 ScreenToLocal { get; }
    internal bool Invertible { get; }
    /// <summary>The rectangle in local space.</summary>
    public Rect LocalRect { get; }
    /// <summary>Product of the canvas groups' alphas above and on the node (never 0: hidden subtrees are left out).</summary>
    public float Alpha { get; }
    /// <summary>False when a canvas group lets taps through this node.</summary>
    public bool BlocksRaycasts { get; }
    /// <summary>False when a canvas group makes this node's subtree ignore taps.</summary>
    public bool Interactable { get; }
    /// <summary>True when a <see cref="RectClip"/> above limits drawing and taps to <see cref="ClipRect"/>.</summary>
    public bool Clipped { get; }
    /// <summary>Screen-pixel clip rectangle (origin top-left), meaningful when <see cref="Clipped"/>.</summary>
    public Rect ClipRect { get; }
    /// <summary>Depth below the canvas root (the root is 0).</summary>
    public int Depth { get; }

    /// <summary>Pixels per canvas unit along the node's local X and Y (canvas scale times the transforms' scales).</summary>
    public Vector2 ScreenScale => new(new Vector2(LocalToScreen.M11, LocalToScreen.M12).Length(),
        new Vector2(LocalToScreen.M21, LocalToScreen.M22).Length());

    /// <summary>Clockwise turn on screen in degrees (0 for an unturned node).</summary>
    public float ScreenRotation => MathF.Atan2(LocalToScreen.M12, LocalToScreen.M11) * MathUtil.Rad2Deg;

    /// <summary>True when the node is not turned, so <see cref="ScreenBounds"/> is exactly its rectangle.</summary>
    public bool IsAxisAligned => MathF.Abs(LocalToScreen.M12) < 1e-5f && MathF.Abs(LocalToScreen.M21) < 1e-5f;

    /// <summary>Screen-space bounding box of the node's rectangle.</summary>
    public Rect ScreenBounds => Bounds(LocalToScreen, LocalRect);

    /// <summary>Screen box of a sub-rectangle given in local space (an image's fill rectangle).</summary>
    public Rect LocalToScreenRect(Rect local) => Bounds(LocalToScreen, local);

    /// <summary>The four corners in screen pixels: local bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetScreenCorners(Span<Vector2> corners) => Corners(LocalToScreen, LocalRect, corners);

    /// <summary>
    /// A sub-rectangle (default: the whole node) as a textured-quad call takes it: the screen point the quad turns
    /// about, its size in pixels, the offset of that point from the quad's top-left corner, and the clockwise turn.
    /// Mirrored (negative) scales are drawn unmirrored.
    /// </summary>
    public UIQuad GetQuad(Rect? local = null)
    {
        var r = local ?? LocalRect;
        var scale = ScreenScale;
        // turn about the node's pivot (local origin) so sub-rectangles turn with the node
        var pivot = Vector2.Transform(Vector2.Zero, LocalToScreen);
        var size = r.Size * scale;
        var origin = new Vector2(-r.XMin * scale.X, r.YMax * scale.Y);
        return new UIQuad(pivot, size, origin, ScreenRotation);
    }

    /// <summary>True when the screen point hits this node's rectangle and clip.</summary>
    public bool HitTest(Vector2 screen)
    {
        if (!Invertible) return false;
        if (Clipped && !ClipRect.Contains(screen)) return false;
        return LocalRect.Contains(Vector2.Transform(screen, ScreenToLocal));
    }

    internal static void Corners(Matrix3x2 m, Rect r, Span<Vector2> corners)
    {
        corners[0] = Vector2.Transform(new Vector2(r.XMin, r.YMin), m);
        corners[1] = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
    }

    internal static Rect Bounds(Matrix3x2 m, Rect r)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        Corners(m, r, c);
        var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
        var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
        return UI.Rect.FromMinMax(min, max);
    }
}

/// <summary>A screen quad: <paramref name="Position"/> is the screen point it turns about, <paramref name="Origin"/> that
/// point's offset from the quad's top-left corner, <paramref name="Size"/> pixels, <paramref name="Rotation"/> degrees
/// clockwise. Unturned, the quad's top-left corner is Position - Origin.</summary>
public readonly record struct UIQuad(Vector2 Position, Vector2 Size, Vector2 Origin, float Rotation);
