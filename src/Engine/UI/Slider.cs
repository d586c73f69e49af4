using System.Numerics;
using OrbitSiege.Engine.Core;

namespace OrbitSiege.Engine.UI;

/// <summary>Which way a slider's value grows.</summary>
public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>A value between <see cref="MinValue"/> and <see cref="MaxValue"/> shown by a fill and a handle, set by dragging.</summary>
/// <remarks>
/// <para>Renderer: draws nothing itself. Its fill and handle are ordinary child objects whose anchors the slider moves:
/// the fill rectangle spans from the start edge to the value, the handle's anchors sit at the value. A fill image with a
/// <see cref="FillMethod"/> keeps full anchors and gets <see cref="Image.FillAmount"/> instead.</para>
/// <para>Input: a press on the slider jumps to the pointer (a press on the handle keeps its offset), and a drag follows
/// the pointer from the first pixel, mapped along the handle's parent (or the fill's parent, or the slider's own
/// rectangle). Values are clamped and, with <see cref="WholeNumbers"/>, rounded.</para>
/// </remarks>
public class Slider : Selectable, IInitializePotentialDragHandler, IDragHandler
{
    float minValue, maxValue = 1f, value;
    bool wholeNumbers;
    float handleOffset;
    UIRect? fillRect, handleRect;
    SliderDirection direction;

    /// <summary>Raised with the new value whenever <see cref="Value"/> changes (not by <see cref="SetValueWithoutNotify"/>).</summary>
    public event Action<float>? OnValueChanged;

    public float MinValue { get => minValue; set { minValue = value; Set(this.value, true); } }
    public float MaxValue { get => maxValue; set { maxValue = value; Set(this.value, true); } }
    public bool WholeNumbers { get => wholeNumbers; set { wholeNumbers = value; Set(this.value, true); } }

    /// <summary>The value, kept within the range.</summary>
    public float Value { get => value; set => Set(value, true); }

    /// <summary>The value as a fraction of the range (0 when the range is empty).</summary>
    public float NormalizedValue
    {
        get => maxValue == minValue ? 0f : MathUtil.Clamp01((value - minValue) / (maxValue - minValue));
        set => Value = minValue + (maxValue - minValue) * MathUtil.Clamp01(value);
    }

    /// <summary>Sets the value without raising <see cref="OnValueChanged"/> (for code that shows a value it owns).</summary>
    public void SetValueWithoutNotify(float v) => Set(v, false);

    /// <summary>The rectangle stretched from the start edge to the value.</summary>
    public UIRect? FillRect { get => fillRect; set { fillRect = value; UpdateVisuals(); } }
    /// <summary>The rectangle placed at the value.</summary>
    public UIRect? HandleRect { get => handleRect; set { handleRect = value; UpdateVisuals(); } }
    public SliderDirection Direction { get => direction; set { direction = value; UpdateVisuals(); } }

    int Axis => direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;
    bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    void Set(float v, bool notify)
    {
        if (float.IsNaN(v)) return;
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        if (wholeNumbers) v = MathF.Round(v);
        if (v == value) { UpdateVisuals(); return; }
        value = v;
        UpdateVisuals();
        if (notify) OnValueChanged?.Invoke(v);
    }

    void UpdateVisuals()
    {
        if (SceneObject == null) return;
        float nv = NormalizedValue;
        int axis = Axis;
        if (fillRect != null && fillRect.IsAlive)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            var image = fillRect.GetComponent<Image>();
            if (image != null && image.FillMethod != FillMethod.None) image.FillAmount = nv;
            else if (Reversed) SetAxis(ref min, axis, 1f - nv);
            else SetAxis(ref max, axis, nv);
            if (fillRect.AnchorMin != min || fillRect.AnchorMax != max) fillRect.SetAnchors(min, max);
        }
        if (handleRect != null && handleRect.IsAlive)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            float at = Reversed ? 1f - nv : nv;
            SetAxis(ref min, axis, at);
            SetAxis(ref max, axis, at);
            if (handleRect.AnchorMin != min || handleRect.AnchorMax != max) handleRect.SetAnchors(min, max);
        }
    }

    static void SetAxis(ref Vector2 v, int axis, float x) { if (axis == 0) v.X = x; else v.Y = x; }
    static float GetAxis(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    UIRect ClickRect => handleRect?.ParentRect ?? fillRect?.ParentRect ?? UIRect.Of(SceneObject);

    bool MayDrag => IsActiveAndEnabled && IsInteractable();

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!MayDrag) return;
        handleOffset = 0;
        if (handleRect != null && handleRect.IsAlive && handleRect.ContainsScreenPoint(eventData.Position)
            && ClickRect.ScreenToLocal(eventData.Position, out var local)
            && ClickRect.ScreenToLocal(handleRect.ScreenCenter, out var handleCentre))
        {
            handleOffset = GetAxis(local - handleCentre, Axis);
            return;
        }
        UpdateDrag(eventData.Position);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public void OnDrag(PointerEventData eventData)
    {
        if (MayDrag) UpdateDrag(eventData.Position);
    }

    void UpdateDrag(Vector2 screen)
    {
        var area = ClickRect;
        if (!area.ScreenToLocal(screen, out var local)) return;
        var r = area.Rect;
        int axis = Axis;
        float size = GetAxis(r.Size, axis);
        if (size <= 0) return;
        float t = MathUtil.Clamp01((GetAxis(local, axis) - handleOffset - GetAxis(r.Min, axis)) / size);
        NormalizedValue = Reversed ? 1f - t : t;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }
}
