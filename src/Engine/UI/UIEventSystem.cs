using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Input;

namespace OrbitSiege.Engine.UI;

/// <summary>Lays out the canvases every frame and turns mouse and touch input into pointer events on UI objects.</summary>
/// <remarks>
/// <para>Each frame, before components update: the layout is rebuilt into <see cref="Nodes"/> (drawing order), then
/// every pointer is raycast from the topmost node down. A node is hit when it has an enabled graphic with
/// <see cref="Graphic.RaycastTarget"/>, no canvas group above lets taps through, the point is inside its rectangle and
/// inside every <see cref="RectClip"/> above it. The first hit takes the tap; nothing behind it sees it.</para>
/// <para>Events go to the first object, from the hit upwards, with an enabled component implementing the handler
/// interface (every such component on that object is called). The press decides the targets: up, click and drag
/// events go to the objects chosen at the press, so a drag that starts on one element and moves over another never
/// reaches the second. A click needs the release over the same click handler and no drag between; a drag starts
/// once the pointer has moved <see cref="DragThreshold"/> pixels (or at once for handlers that clear
/// <see cref="PointerEventData.UseDragThreshold"/>). When a drag starts on a parent of the pressed object, the pressed
/// object gets its pointer-up at once. A hit under a non-interactable canvas group catches the tap but delivers nothing.</para>
/// <para>The mouse's left button is pointer <see cref="MousePointerId"/>; each touch is a pointer with its own id.
/// Handler exceptions are logged and delivery goes on. Main thread only; nothing allocates per frame once the
/// pointers have been seen.</para>
/// </remarks>
public sealed class UIEventSystem : IEngineSystem
{
    /// <summary>Pointer id of the mouse.</summary>
    public const int MousePointerId = -1;

    static readonly Action<IPointerDownHandler, PointerEventData> downCall = static (h, e) => h.OnPointerDown(e);
    static readonly Action<IPointerUpHandler, PointerEventData> upCall = static (h, e) => h.OnPointerUp(e);
    static readonly Action<IPointerClickHandler, PointerEventData> clickCall = static (h, e) => h.OnPointerClick(e);
    static readonly Action<IInitializePotentialDragHandler, PointerEventData> initDragCall = static (h, e) => h.OnInitializePotentialDrag(e);
    static readonly Action<IBeginDragHandler, PointerEventData> beginDragCall = static (h, e) => h.OnBeginDrag(e);
    static readonly Action<IDragHandler, PointerEventData> dragCall = static (h, e) => h.OnDrag(e);
    static readonly Action<IEndDragHandler, PointerEventData> endDragCall = static (h, e) => h.OnEndDrag(e);
    static readonly Action<IPointerEnterHandler, PointerEventData> enterCall = static (h, e) => h.OnPointerEnter(e);
    static readonly Action<IPointerExitHandler, PointerEventData> exitCall = static (h, e) => h.OnPointerExit(e);

    readonly List<Canvas> canvases = new();
    readonly List<Canvas> roots = new();
    readonly PointerEventData mouse = new(MousePointerId, true);
    readonly List<PointerEventData> touchPointers = new(10);
    readonly Stack<PointerEventData> freePointers = new();
    UINode[] nodes = new UINode[256];
    int nodeCount, registrations;
    GameWorld world = null!;
    InputSystem input = null!;

    /// <summary>After the input system, before scene loading and everything else.</summary>
    public int Order => SystemOrder.UIEvents;

    /// <summary>Pixels a pointer must move from its press before a drag starts.</summary>
    public float DragThreshold { get; set; } = 10f;
    /// <summary>Whether the mouse's left button acts as a pointer.</summary>
    public bool UseMouse { get; set; } = true;
    /// <summary>Whether touches act as pointers.</summary>
    public bool UseTouch { get; set; } = true;
    /// <summary>The backend's world-to-screen projection for HUD items that follow 3D objects; null uses the camera's maths.</summary>
    public ICameraProjector? Projector { get; set; }

    /// <summary>The laid-out UI in drawing order (all canvases, bottom first) as of the last <see cref="RefreshLayout"/>.</summary>
    public ReadOnlySpan<UINode> Nodes => nodes.AsSpan(0, nodeCount);

    /// <summary>The root canvases drawn, in drawing order, as of the last layout.</summary>
    public IReadOnlyList<Canvas> Canvases => roots;

    public void Attach(GameWorld w)
    {
        world = w;
        input = w.System<InputSystem>();
    }

    internal void Register(Canvas c)
    {
        if (canvases.Contains(c)) return;
        c.registration = ++registrations;
        canvases.Add(c);
    }

    internal void Unregister(Canvas c) => canvases.Remove(c);

    public void EarlyUpdate(GameWorld w)
    {
        RefreshLayout();
        for (int i = touchPointers.Count - 1; i >= 0; i--)
        {
            if (!touchPointers[i].expired) continue;
            freePointers.Push(touchPointers[i]);
            touchPointers.RemoveAt(i);
        }

        if (UseMouse && input.MousePresent)
        {
            Step(mouse, input.MousePosition, input.GetMouseButtonDown(MouseButton.Left),
                input.GetMouseButtonUp(MouseButton.Left), false);
        }
        else if (mouse.IsPressed || mouse.HoverTarget != null)
        {
            Step(mouse, mouse.Position, false, mouse.IsPressed, true);
            UpdateHover(mouse, null);
            mouse.CurrentHit = null;
        }

        if (!UseTouch) return;
        int n = input.TouchCount;
        for (int i = 0; i < n; i++)
        {
            var t = input.GetTouch(i);
            var e = FindTouch(t.Id);
            if (e == null)
            {
                if (t.Phase != TouchPhase.Began) continue; // a finger that was down before the UI started listening
                e = freePointers.Count > 0 ? freePointers.Pop() : new PointerEventData(t.Id, false);
                e.PointerId = t.Id;
                e.hasPosition = e.expired = false;
                e.HoverTarget = e.CurrentHit = null;
                e.ResetPress();
                touchPointers.Add(e);
            }
            bool release = t.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            Step(e, t.Position, t.Phase == TouchPhase.Began, release, t.Phase == TouchPhase.Canceled);
            if (release) e.expired = true;
        }
    }

    PointerEventData? FindTouch(int id)
    {
        foreach (var p in touchPointers) if (p.PointerId == id && !p.expired) return p;
        return null;
    }

    /// <summary>True when the pointer was over a UI element that takes taps at this frame's raycast.</summary>
    /// <remarks>Game input asks this to ignore presses that landed on the interface.</remarks>
    public bool IsPointerOverUI(int pointerId = MousePointerId)
    {
        if (pointerId == MousePointerId) return UseMouse && input.MousePresent && mouse.CurrentHit != null;
        foreach (var p in touchPointers) if (p.PointerId == pointerId) return p.CurrentHit != null;
        return false;
    }

    /// <summary>The pointer's event data (its current press, targets and position), or null when it is not tracked.</summary>
    public PointerEventData? GetPointer(int pointerId)
    {
        if (pointerId == MousePointerId) return mouse;
        foreach (var p in touchPointers) if (p.PointerId == pointerId) return p;
        return null;
    }

    /// <summary>The topmost UI object that takes taps at a screen point, after laying out again; null when none.</summary>
    public SceneObject? Raycast(Vector2 screen)
    {
        RefreshLayout();
        int i = RaycastIndex(screen);
        return i < 0 ? null : nodes[i].SceneObject;
    }

    // ---- pointers ----

    void Step(PointerEventData e, Vector2 position, bool press, bool release, bool canceled)
    {
        e.Delta = e.hasPosition ? position - e.Position : Vector2.Zero;
        e.Position = position;
        e.hasPosition = true;
        int hitIndex = RaycastIndex(position);
        var hit = hitIndex >= 0 ? nodes[hitIndex].SceneObject : null;
        // a non-interactable hit still stops the tap, but no handler may see it
        var target = hitIndex >= 0 && nodes[hitIndex].Interactable ? hit : null;
        e.CurrentHit = hit;

        if (press && e.IsPressed) Release(e, target, true); // its release was never seen
        if (e.IsMouse || e.IsPressed || press) UpdateHover(e, target);
        if (press) Press(e, target, hit);
        else if (e.IsPressed) Drag(e);
        if (release)
        {
            Release(e, target, canceled);
            if (!e.IsMouse) UpdateHover(e, null);
        }
    }

    void Press(PointerEventData e, SceneObject? target, SceneObject? hit)
    {
        e.ResetPress();
        e.IsPressed = true;
        e.EligibleForClick = true;
        e.PressPosition = e.Position;
        e.PressHit = hit;
        if (target == null) return;
        var down = ExecuteHierarchy(target, e, downCall);
        e.PointerClickTarget = FindHandler<IPointerClickHandler>(target);
        e.PointerPressTarget = down ?? e.PointerClickTarget;
        e.PointerDragTarget = FindHandler<IDragHandler>(target);
        if (e.PointerDragTarget != null) ExecuteOn(e.PointerDragTarget, e, initDragCall);
    }

    void Drag(PointerEventData e)
    {
        var d = e.PointerDragTarget;
        if (d == null) return;
        bool moving = e.Delta != Vector2.Zero;
        if (!moving) return;
        if (!e.Dragging)
        {
            float threshold = DragThreshold;
            if (e.UseDragThreshold && (e.Position - e.PressPosition).LengthSquared() < threshold * threshold) return;
            e.Dragging = true;
            e.EligibleForClick = false;
            ExecuteOn(d, e, beginDragCall);
            var pressed = e.PointerPressTarget;
            if (pressed != null && pressed != d)
            {
                ExecuteOn(pressed, e, upCall);
                e.PointerPressTarget = null;
            }
        }
        ExecuteOn(d, e, dragCall);
    }

    void Release(PointerEventData e, SceneObject? target, bool canceled)
    {
        if (!e.IsPressed) return;
        if (e.PointerPressTarget is { } pressed) ExecuteOn(pressed, e, upCall);
        if (!canceled && e.EligibleForClick && e.PointerClickTarget is { } click
            && FindHandler<IPointerClickHandler>(target) == click)
            ExecuteOn(click, e, clickCall);
        if (e.Dragging && e.PointerDragTarget is { } drag) ExecuteOn(drag, e, endDragCall);
        e.ResetPress();
    }

    void UpdateHover(PointerEventData e, SceneObject? target)
    {
        var old = e.HoverTarget;
        if (old != null && !old.IsAlive) old = null;
        if (old == target) { e.HoverTarget = target; return; }
        var common = CommonAncestor(old, target);
        for (var t = old?.Transform; t != null && t.SceneObject != common; t = t.Parent) ExecuteOn(t.SceneObject, e, exitCall);
        e.HoverTarget = target;
        for (var t = target?.Transform; t != null && t.SceneObject != common; t = t.Parent) ExecuteOn(t.SceneObject, e, enterCall);
    }

    static SceneObject? CommonAncestor(SceneObject? a, SceneObject? b)
    {
        if (a == null || b == null) return null;
        for (var ta = a.Transform; ta != null; ta = ta.Parent)
            for (var tb = b.Transform; tb != null; tb = tb.Parent)
                if (ta == tb) return ta.SceneObject;
        return null;
    }

    // ---- delivery ----

    static SceneObject? FindHandler<T>(SceneObject? start) where T : class
    {
        for (var t = start?.Transform; t != null; t = t.Parent)
            if (HasHandler<T>(t.SceneObject)) return t.SceneObject;
        return null;
    }

    static bool HasHandler<T>(SceneObject obj) where T : class
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T && comps[i].IsActiveAndEnabled) return true;
        return false;
    }

    static SceneObject? ExecuteHierarchy<T>(SceneObject start, PointerEventData e, Action<T, PointerEventData> call) where T : class
    {
        for (var t = start.Transform; t != null; t = t.Parent)
            if (ExecuteOn(t.SceneObject, e, call)) return t.SceneObject;
        return null;
    }

    /// <summary>Calls <paramref name="call"/> on every enabled <typeparamref name="T"/> of <paramref name="obj"/>, exceptions logged.</summary>
    internal static bool Deliver<T>(SceneObject obj, PointerEventData e, Action<T, PointerEventData> call) where T : class =>
        ExecuteOn(obj, e, call);

    static bool ExecuteOn<T>(SceneObject obj, PointerEventData e, Action<T, PointerEventData> call) where T : class
    {
        if (!obj.IsAlive || !obj.ActiveInHierarchy) return false;
        bool any = false;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not T handler || !c.IsActiveAndEnabled) continue;
            any = true;
            try { call(handler, e); }
            catch (Exception ex) { Log.Error($"{obj.Name}/{c.GetType().Name}: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}"); }
        }
        return any;
    }

    // ---- layout ----

    int RaycastIndex(Vector2 screen)
    {
        for (int i = nodeCount - 1; i >= 0; i--)
        {
            ref readonly var n = ref nodes[i];
            if (!n.BlocksRaycasts) continue;
            var g = n.Graphic;
            if (g == null || !g.RaycastTarget) continue;
            if (n.HitTest(screen)) return i;
        }
        return -1;
    }

    /// <summary>Lays out every canvas into <see cref="Nodes"/>. The backend calls it right before drawing.</summary>
    public void RefreshLayout()
    {
        nodeCount = 0;
        roots.Clear();
        foreach (var c in canvases)
        {
            if (!c.IsActiveAndEnabled) continue;
            var rect = c.SceneObject.GetComponent<UIRect>();
            if (rect == null || rect.ParentRect != null) continue; // a canvas inside another tree is part of it
            c.sortScene = SceneRank(c.SceneObject.Scene);
            c.sortRoot = RootOf(c.Transform).SiblingIndex;
            roots.Add(c);
        }
        // insertion sort: stable, allocation-free, and the list is tiny
        for (int i = 1; i < roots.Count; i++)
        {
            var c = roots[i];
            int j = i - 1;
            while (j >= 0 && Compare(roots[j], c) > 0) { roots[j + 1] = roots[j]; j--; }
            roots[j + 1] = c;
        }
        foreach (var c in roots)
        {
            var rect = c.SceneObject.GetComponent<UIRect>()!;
            c.RootLayout(rect.Pivot, out var toScreen, out var local);
            Visit(rect, c, toScreen, local, new GroupState(1f, true, true, false, default), 0);
        }
    }

    int SceneRank(Scene? s)
    {
        if (s == null) return int.MaxValue;
        var list = world.Scenes;
        for (int i = 0; i < list.Count; i++) if (list[i] == s) return i;
        return list.Count; // the persistent scene draws over the content scenes
    }

    static Transform RootOf(Transform t)
    {
        while (t.Parent != null) t = t.Parent;
        return t;
    }

    static int Compare(Canvas a, Canvas b)
    {
        if (a.SortOrder != b.SortOrder) return a.SortOrder.CompareTo(b.SortOrder);
        if (a.sortScene != b.sortScene) return a.sortScene.CompareTo(b.sortScene);
        if (a.sortRoot != b.sortRoot) return a.sortRoot.CompareTo(b.sortRoot);
        return a.registration.CompareTo(b.registration);
    }

    readonly record struct GroupState(float Alpha, bool Blocks, bool Interactable, bool Clipped, Rect Clip);

    void Visit(UIRect rect, Canvas canvas, Matrix3x2 toScreen, Rect local, GroupState state, int depth)
    {
        Graphic? graphic = null;
        bool clipHere = false;
        float alpha = state.Alpha;
        bool blocks = state.Blocks, interactable = state.Interactable;
        var comps = rect.SceneObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            switch (c)
            {
                case CanvasGroup g when g.IgnoreParentGroups:
                    alpha = g.Alpha; blocks = g.BlocksRaycasts; interactable = g.Interactable;
                    break;
                case CanvasGroup g:
                    alpha *= g.Alpha; blocks &= g.BlocksRaycasts; interactable &= g.Interactable;
                    break;
                case Graphic gr when graphic == null:
                    graphic = gr;
                    break;
                case RectClip:
                    clipHere = true;
                    break;
            }
        }
        if (alpha <= 0f) return;

        if (nodeCount == nodes.Length) Array.Resize(ref nodes, nodes.Length * 2);
        nodes[nodeCount++] = new UINode(rect, canvas, graphic, toScreen, local, alpha, blocks, interactable,
            state.Clipped, state.Clip, depth);

        var clip = state.Clip;
        if (clipHere)
        {
            var bounds = UINode.Bounds(toScreen, local);
            clip = state.Clipped ? clip.Intersect(bounds) : bounds;
        }
        VisitChildren(rect.Transform, canvas, toScreen, local,
            new GroupState(alpha, blocks, interactable, state.Clipped || clipHere, clip), depth + 1);
    }

    void VisitChildren(Transform parent, Canvas canvas, Matrix3x2 parentToScreen, Rect parentRect, GroupState state, int depth)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            var obj = child.SceneObject;
            if (!obj.ActiveInHierarchy) continue;
            var rect = obj.GetComponent<UIRect>();
            if (rect == null)
            {
                // a plain object in a UI tree passes its parent's rectangle straight through
                VisitChildren(child, canvas, parentToScreen, parentRect, state, depth);
                continue;
            }
            rect.Layout(parentRect, out var toParent, out var local);
            Visit(rect, canvas, toParent * parentToScreen, local, state, depth);
        }
    }
}
