using System.Numerics;
using OrbitSiege.Engine.Core;

namespace OrbitSiege.Engine.UI;

/// <summary>Drags a content rectangle inside a viewport, kept so the content covers the viewport (no inertia).</summary>
/// <remarks>
/// Put it on the viewport object together with a <see cref="RectClip"/> and an image (alpha 0 is enough) so drags are
/// caught. Renderer: draws nothing itself.
/// </remarks>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    Vector2 pointerStart, contentStart;
    bool dragging;

    /// <summary>The moving rectangle, normally a child of the viewport.</summary>
    public UIRect? Content { get; set; }
    /// <summary>The visible window; null uses this object's rectangle.</summary>
    public UIRect? Viewport { get; set; }
    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    /// <summary>Keep the content covering the viewport (shorter content sticks to the top-left).</summary>
    public bool Clamped { get; set; } = true;
    /// <summary>True between the begin and the end of a drag.</summary>
    public bool IsDragging => dragging;

    UIRect View => Viewport ?? UIRect.Of(SceneObject);

    protected internal override void Awake() => UIRect.Of(SceneObject);

    public void OnBeginDrag(PointerEventData eventData)
    {
        // measured from the press, so the content stays under the finger instead of lagging by the drag threshold
        if (Content == null || !View.ScreenToLocal(eventData.PressPosition, out pointerStart)) return;
        contentStart = Content.AnchoredPosition;
        dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!dragging || Content == null || !View.ScreenToLocal(eventData.Position, out var local)) return;
        var move = ToContentParent(local - pointerStart);
        if (!Horizontal) move.X = 0;
        if (!Vertical) move.Y = 0;
        Content.AnchoredPosition = contentStart + move;
        if (Clamped) Clamp();
    }

    public void OnEndDrag(PointerEventData eventData) => dragging = false;

    protected internal override void OnDisable() => dragging = false;

    /// <summary>Moves the content back so it covers the viewport.</summary>
    public void Clamp()
    {
        if (Content == null) return;
        var view = View;
        var v = view.Rect;
        Span<Vector2> corners = stackalloc Vector2[4];
        Content.GetScreenCorners(corners);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            if (!view.ScreenToLocal(c, out var l)) return;
            min = Vector2.Min(min, l);
            max = Vector2.Max(max, l);
        }
        var fix = Vector2.Zero;
        if (Horizontal)
            fix.X = max.X - min.X <= v.Width ? v.XMin - min.X
                : min.X > v.XMin ? v.XMin - min.X
                : max.X < v.XMax ? v.XMax - max.X : 0;
        if (Vertical)
            fix.Y = max.Y - min.Y <= v.Height ? v.YMax - max.Y
                : max.Y < v.YMax ? v.YMax - max.Y
                : min.Y > v.YMin ? v.YMin - min.Y : 0;
        if (fix != Vector2.Zero) Content.AnchoredPosition += ToContentParent(fix);
    }

    /// <summary>A movement in viewport units as a movement in the content parent's units.</summary>
    Vector2 ToContentParent(Vector2 move)
    {
        var parent = Content?.ParentRect;
        var view = View;
        if (parent == null || parent == view) return move;
        var a = view.LocalToScreen(Vector2.Zero);
        var b = view.LocalToScreen(move);
        if (!parent.ScreenToLocal(a, out var pa) || !parent.ScreenToLocal(b, out var pb)) return move;
        return pb - pa;
    }
}
