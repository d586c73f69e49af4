using System.Numerics;
using OrbitSiege.Engine.Core;

namespace OrbitSiege.Engine.UI;

/// <summary>Base of controls the player presses (<see cref="Button"/>, <see cref="Slider"/>): interactability and colour tint.</summary>
/// <remarks>
/// The tint multiplies the colour of <see cref="TargetGraphic"/> (by default the graphic on the same object): normal,
/// highlighted under the mouse, pressed while held, disabled when not interactable (itself or through a
/// <see cref="CanvasGroup"/>). The change is immediate.
/// </remarks>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    Graphic? targetGraphic;
    bool targetSet, pointerInside, pointerDown;

    /// <summary>When false the control ignores the pointer and shows its disabled tint.</summary>
    public bool Interactable { get; set; } = true;

    public Vector4 NormalColor { get; set; } = Vector4.One;
    public Vector4 HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f, 1f);
    public Vector4 PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);
    public Vector4 DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>The graphic tinted by this control's state; defaults to the graphic on the same object.</summary>
    public Graphic? TargetGraphic
    {
        get => targetSet ? targetGraphic : SceneObject.GetComponent<Graphic>();
        set
        {
            Unhook();
            targetGraphic = value;
            targetSet = true;
            if (IsActiveAndEnabled) Hook();
        }
    }

    /// <summary>Interactable itself and allowed by every canvas group above.</summary>
    public bool IsInteractable() => Interactable && CanvasGroup.AllowsInteraction(SceneObject);

    /// <summary>True while a pointer that pressed this control is held over it.</summary>
    public bool IsPressed => pointerDown && pointerInside;

    /// <summary>The tint for the current state.</summary>
    public Vector4 CurrentTint =>
        !IsInteractable() ? DisabledColor
        : IsPressed ? PressedColor
        : pointerInside ? HighlightedColor
        : NormalColor;

    public virtual void OnPointerDown(PointerEventData eventData) { if (IsInteractable()) pointerDown = true; }
    public virtual void OnPointerUp(PointerEventData eventData) => pointerDown = false;
    public virtual void OnPointerEnter(PointerEventData eventData) => pointerInside = true;
    public virtual void OnPointerExit(PointerEventData eventData) => pointerInside = false;

    protected internal override void Awake() => UIRect.Of(SceneObject);
    protected internal override void OnEnable() => Hook();

    protected internal override void OnDisable()
    {
        pointerDown = pointerInside = false;
        Unhook();
    }

    void Hook()
    {
        var g = TargetGraphic;
        if (g != null) g.tinter = this;
    }

    void Unhook()
    {
        var g = TargetGraphic;
        if (g != null && g.tinter == this) g.tinter = null;
    }
}

/// <summary>A control that runs <see cref="OnClick"/> when clicked.</summary>
/// <remarks>
/// Renderer: draws nothing itself; its look is its target graphic (tinted through <see cref="Graphic.TintColor"/>).
/// A click is a press and a release on the button with no drag between; nothing happens while not interactable.
/// </remarks>
public class Button : Selectable, IPointerClickHandler
{
    /// <summary>Raised on each click while the button is interactable.</summary>
    public event Action? OnClick;

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        OnClick?.Invoke();
    }
}
