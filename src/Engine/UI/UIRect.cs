using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Rendering;
using OrbitSiege.Engine.Tweens;

namespace OrbitSiege.Engine.UI;

/// <summary>The rectangle of a UI object, laid out inside its parent's rectangle by anchors, pivot, position and size.</summary>
/// <remarks>
/// <para>Local space: origin at the pivot, X right, Y up, in canvas units. The parent is the nearest ancestor with a
/// UIRect (plain objects in between pass through unchanged); the topmost one sits on a <see cref="Canvas"/>, which
/// sizes it to the whole screen in canvas units.</para>
/// <para>Anchors are fractions of the parent rectangle (0,0 = bottom-left, 1,1 = top-right). The rectangle's corners
/// sit at the anchors plus <see cref="SizeDelta"/> shared out by the pivot; with equal anchors SizeDelta is simply the
/// size. <see cref="AnchoredPosition"/> is the pivot's offset from the anchor reference point.</para>
/// <para>The transform's local rotation and scale turn and scale the rectangle about its pivot (a tilt out of the
/// screen plane is flattened onto it). The transform's local position mirrors the pivot's position in the parent's
/// local space and can be written too: a change made there is taken over at the next layout, like a change of
/// <see cref="AnchoredPosition"/>. Drawing order is sibling order: later siblings on top, children over parents.</para>
/// <para>Renderer: a rectangle draws nothing itself; read its laid-out screen placement from its
/// <see cref="UINode"/> in <see cref="UIEventSystem.Nodes"/>.</para>
/// </remarks>
public sealed class UIRect : Component, IAnchoredPosition
{
    Vector2 anchorMin = new(0.5f), anchorMax = new(0.5f), pivot = new(0.5f), anchoredPosition, sizeDelta = new(100f);
    // the local position last written to the transform; NaN while the rectangle's own values lead
    Vector2 synced = new(float.NaN);

    /// <summary>Lower-left anchor, fractions of the parent rectangle.</summary>
    public Vector2 AnchorMin { get => anchorMin; set { Refresh(); anchorMin = value; synced.X = float.NaN; Refresh(); } }
    /// <summary>Upper-right anchor, fractions of the parent rectangle.</summary>
    public Vector2 AnchorMax { get => anchorMax; set { Refresh(); anchorMax = value; synced.X = float.NaN; Refresh(); } }
    /// <summary>The point the rectangle turns and scales about, fractions of its own size (0.5, 0.5 = centre).</summary>
    public Vector2 Pivot { get => pivot; set { Refresh(); pivot = value; synced.X = float.NaN; Refresh(); } }
    /// <summary>Size beyond the anchors' span: the size itself when both anchors are equal.</summary>
    public Vector2 SizeDelta { get => sizeDelta; set { Refresh(); sizeDelta = value; synced.X = float.NaN; Refresh(); } }

    /// <summary>The pivot's offset from the anchor reference point, canvas units.</summary>
    public Vector2 AnchoredPosition
    {
        get { Refresh(); return anchoredPosition; }
        set { anchoredPosition = value; synced.X = float.NaN; Refresh(); }
    }

    /// <summary>The nearest ancestor with a UIRect, or null.</summary>
    public UIRect? ParentRect
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
            {
                var r = t.SceneObject.GetComponent<UIRect>();
                if (r != null) return r;
            }
            return null;
        }
    }

    /// <summary>The canvas at the top of this rectangle's chain, or null when it is not under one.</summary>
    public Canvas? Canvas => Resolve(out _, out _);

    /// <summary>The rectangle in its own local space (origin at the pivot, canvas units, Y up).</summary>
    public Rect Rect { get { Resolve(out _, out var r); return r; } }

    /// <summary>The rectangle's current size in canvas units (before the transform's scale).</summary>
    public Vector2 Size
    {
        get => Rect.Size;
        set
        {
            var parent = ParentRect;
            var parentSize = parent != null ? parent.Rect.Size : Vector2.Zero;
            SizeDelta = value - (anchorMax - anchorMin) * parentSize;
        }
    }

    /// <summary>Converts a screen point into this rectangle's local space.</summary>
    /// <returns>False when the rectangle is not under a canvas or is scaled to nothing; <paramref name="local"/> is then zero.</returns>
    public bool ScreenToLocal(Vector2 screen, out Vector2 local)
    {
        local = Vector2.Zero;
        if (Resolve(out var toScreen, out _) == null) return false;
        if (!Matrix3x2.Invert(toScreen, out var inv)) return false;
        local = Vector2.Transform(screen, inv);
        return true;
    }

    /// <summary>Converts a point of this rectangle's local space into screen pixels.</summary>
    public Vector2 LocalToScreen(Vector2 local)
    {
        Resolve(out var toScreen, out _);
        return Vector2.Transform(local, toScreen);
    }

    /// <summary>Turns a world point into this rectangle's local space through a camera (a HUD item that follows a 3D object).</summary>
    /// <returns>False when the point is behind the camera or the rectangle is not on a canvas.</returns>
    public bool WorldToLocal(Vector3 world, Camera camera, out Vector2 local)
    {
        local = Vector2.Zero;
        var canvas = Canvas;
        if (canvas == null || !UIProjection.WorldToScreen(camera, world, canvas.ScreenSize, out var screen)) return false;
        return ScreenToLocal(screen, out local);
    }

    /// <summary>True when the screen point lies inside this rectangle (clipping and visibility are not considered).</summary>
    public bool ContainsScreenPoint(Vector2 screen) => ScreenToLocal(screen, out var l) && Rect.Contains(l);

    /// <summary>The four corners in screen pixels: local bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        Resolve(out var m, out var r);
        UINode.Corners(m, r, corners);
    }

    /// <summary>The screen-space bounding box of the (possibly turned) rectangle.</summary>
    public Rect ScreenBounds
    {
        get { Resolve(out var m, out var r); return UINode.Bounds(m, r); }
    }

    /// <summary>The centre of the rectangle in screen pixels (where a bot taps it).</summary>
    public Vector2 ScreenCenter
    {
        get { Resolve(out var m, out var r); return Vector2.Transform(r.Center, m); }
    }

    // ---- building ----

    /// <summary>Creates a UI object with a UIRect under <paramref name="parent"/>.</summary>
    public static UIRect Create(string name, Transform parent) => new SceneObject(name, parent).AddComponent<UIRect>();

    /// <summary>The UIRect of <paramref name="obj"/>, added when it has none.</summary>
    public static UIRect Of(SceneObject obj) => obj.GetComponent<UIRect>() ?? obj.AddComponent<UIRect>();

    /// <summary>Sets both anchors (and the pivot when given); returns this for chaining.</summary>
    public UIRect SetAnchors(Vector2 min, Vector2 max, Vector2? pivot = null)
    {
        Refresh();
        anchorMin = min; anchorMax = max;
        if (pivot is { } p) this.pivot = p;
        synced.X = float.NaN;
        Refresh();
        return this;
    }

    /// <summary>Sets the anchored position and size delta; returns this for chaining.</summary>
    public UIRect Place(Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        this.anchoredPosition = anchoredPosition;
        this.sizeDelta = sizeDelta;
        synced.X = float.NaN;
        Refresh();
        return this;
    }

    /// <summary>Fills the parent, keeping <paramref name="inset"/> canvas units clear on every side.</summary>
    public UIRect Stretch(float inset = 0) =>
        SetAnchors(Vector2.Zero, Vector2.One, new Vector2(0.5f)).Place(Vector2.Zero, new Vector2(-2 * inset));

    // ---- layout ----

    /// <summary>Brings the transform's local position in line now (a mirror of the pivot position).</summary>
    void Refresh()
    {
        if (SceneObject == null) return;
        Resolve(out _, out _);
    }

    /// <summary>Lays out this rectangle and its parents: local-to-screen matrix and local rectangle.</summary>
    /// <returns>The root canvas, or null when the chain has none (the matrix then maps to the parent's space).</returns>
    internal Canvas? Resolve(out Matrix3x2 toScreen, out Rect rect)
    {
        var parent = ParentRect;
        if (parent == null)
        {
            var canvas = GetComponent<Canvas>();
            if (canvas != null)
            {
                canvas.RootLayout(pivot, out toScreen, out rect);
                return canvas;
            }
            Layout(default, out toScreen, out rect);
            return null;
        }
        var root = parent.Resolve(out var parentToScreen, out var parentRect);
        Layout(parentRect, out var toParent, out rect);
        toScreen = toParent * parentToScreen;
        return root;
    }

    /// <summary>This rectangle inside a parent rectangle: the matrix to the parent's space and the local rectangle.</summary>
    internal void Layout(Rect parentRect, out Matrix3x2 toParent, out Rect rect)
    {
        var aMin = parentRect.PointAt(anchorMin);
        var aMax = parentRect.PointAt(anchorMax);
        var size = aMax - aMin + sizeDelta;
        rect = new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        var anchorRef = aMin + (aMax - aMin) * pivot;

        var t = Transform;
        var lp = t.LocalPosition;
        // a move made through the transform since the last layout becomes the new anchored position
        if (!float.IsNaN(synced.X) && (lp.X != synced.X || lp.Y != synced.Y))
            anchoredPosition = new Vector2(lp.X, lp.Y) - anchorRef;
        var pos = anchorRef + anchoredPosition;
        if (lp.X != pos.X || lp.Y != pos.Y) t.LocalPosition = new Vector3(pos, lp.Z);
        synced = pos;

        var s = t.LocalScale;
        var q = t.LocalRotation;
        if (q == Quaternion.Identity)
            toParent = new Matrix3x2(s.X, 0, 0, s.Y, pos.X, pos.Y);
        else
        {
            var r = Matrix4x4.CreateFromQuaternion(q);
            toParent = new Matrix3x2(r.M11 * s.X, r.M12 * s.X, r.M21 * s.Y, r.M22 * s.Y, pos.X, pos.Y);
        }
    }
}
