using System.Numerics;
using OrbitSiege.Engine.Core;

namespace OrbitSiege.Engine.UI;

/// <summary>One pointer (the mouse or a finger) as the UI event system tracks it; passed to every pointer handler.</summary>
/// <remarks>
/// The event system owns and reuses these objects: read what you need inside the handler and keep no reference.
/// Positions and deltas are screen pixels, origin top-left, Y down; convert with <see cref="UIRect.ScreenToLocal"/>.
/// </remarks>
public sealed class PointerEventData
{
    internal PointerEventData(int pointerId, bool isMouse)
    {
        PointerId = pointerId;
        IsMouse = isMouse;
    }

    /// <summary><see cref="UIEventSystem.MousePointerId"/> for the mouse, the touch id for a finger.</summary>
    public int PointerId { get; internal set; }
    public bool IsMouse { get; }
    /// <summary>Current position, screen pixels.</summary>
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since the last frame, screen pixels (Y down).</summary>
    public Vector2 Delta { get; internal set; }
    /// <summary>Where the current press started.</summary>
    public Vector2 PressPosition { get; internal set; }
    /// <summary>True from the press until the release.</summary>
    public bool IsPressed { get; internal set; }
    /// <summary>True once the pointer moved far enough from its press to start a drag.</summary>
    public bool Dragging { get; internal set; }
    /// <summary>True while a release would still count as a click (cleared when a drag starts).</summary>
    public bool EligibleForClick { get; internal set; }
    /// <summary>
    /// Whether a drag starts only after <see cref="UIEventSystem.DragThreshold"/> pixels of movement. An
    /// <see cref="IInitializePotentialDragHandler"/> may clear it to follow the pointer from the first pixel (sliders do).
    /// </summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>The topmost UI object under the pointer this frame (the raycast hit), or null.</summary>
    public SceneObject? CurrentHit { get; internal set; }
    /// <summary>The topmost UI object under the pointer when the current press started.</summary>
    public SceneObject? PressHit { get; internal set; }
    /// <summary>The object that took the pointer-down event (or the click handler when nothing took it).</summary>
    public SceneObject? PointerPressTarget { get; internal set; }
    /// <summary>The object that will receive the click if the release lands on it.</summary>
    public SceneObject? PointerClickTarget { get; internal set; }
    /// <summary>The object that receives this press's drag events; fixed at the press.</summary>
    public SceneObject? PointerDragTarget { get; internal set; }
    /// <summary>The object the pointer is over for enter and exit events.</summary>
    public SceneObject? HoverTarget { get; internal set; }

    internal bool hasPosition, expired;

    internal void ResetPress()
    {
        IsPressed = Dragging = EligibleForClick = false;
        UseDragThreshold = true;
        PressHit = PointerPressTarget = PointerClickTarget = PointerDragTarget = null;
    }

    public override string ToString() => $"pointer {PointerId} at {Position}";
}

/// <summary>Receives the press of a pointer on this object or a child.</summary>
public interface IPointerDownHandler { void OnPointerDown(PointerEventData eventData); }

/// <summary>Receives the release of a pointer whose press this object took, wherever the release happens.</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEventData eventData); }

/// <summary>Receives a click: press and release on this object (or children) with no drag between.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData eventData); }

/// <summary>Called at the press on an object that can be dragged, before any movement; may clear the drag threshold.</summary>
public interface IInitializePotentialDragHandler { void OnInitializePotentialDrag(PointerEventData eventData); }

/// <summary>Receives the start of a drag that began with a press on this object or a child.</summary>
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData eventData); }

/// <summary>Receives every movement of a drag that began with a press on this object or a child.</summary>
public interface IDragHandler { void OnDrag(PointerEventData eventData); }

/// <summary>Receives the release that ends a drag that began on this object or a child.</summary>
public interface IEndDragHandler { void OnEndDrag(PointerEventData eventData); }

/// <summary>The pointer came over this object or a child (the mouse any time, a finger while down).</summary>
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData eventData); }

/// <summary>The pointer left this object and its children.</summary>
public interface IPointerExitHandler { void OnPointerExit(PointerEventData eventData); }
