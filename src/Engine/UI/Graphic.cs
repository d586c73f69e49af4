using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Tweens;

namespace OrbitSiege.Engine.UI;

/// <summary>Something a UI object draws: an <see cref="Image"/> or a <see cref="Text"/>. One per object.</summary>
/// <remarks>
/// The colour drawn is <see cref="Color"/> times the tint of the button or slider that drives it
/// (<see cref="TintColor"/>) times the node's group alpha; <see cref="GetDrawColor"/> gives that product.
/// </remarks>
public abstract class Graphic : Component, IColorable
{
    internal Selectable? tinter;

    /// <summary>Linear RGBA colour, each channel 0..1.</summary>
    public Vector4 Color { get; set; } = Vector4.One;

    /// <summary>Whether taps hit this graphic (and so stop at its object). An invisible hit area is an image with alpha 0.</summary>
    public bool RaycastTarget { get; set; }

    /// <summary>The rectangle this graphic fills.</summary>
    public UIRect Rect => UIRect.Of(SceneObject);

    /// <summary>The colour multiplier set by the selectable that uses this graphic as its target (white when none).</summary>
    public Vector4 TintColor
    {
        get
        {
            // a button added before its image could not hook it when it was enabled; find it now
            var t = tinter ?? LocalSelectable();
            return t != null && t.IsActiveAndEnabled ? t.CurrentTint : Vector4.One;
        }
    }

    Selectable? LocalSelectable()
    {
        var comps = SceneObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Selectable s && s.TargetGraphic == this) return tinter = s;
        return null;
    }

    /// <summary>The colour to draw with: <see cref="Color"/> x <see cref="TintColor"/>, alpha times <paramref name="groupAlpha"/>.</summary>
    public Vector4 GetDrawColor(float groupAlpha)
    {
        var c = Color * TintColor;
        c.W *= groupAlpha;
        return c;
    }

    protected internal override void Awake() => UIRect.Of(SceneObject);
}

/// <summary>How an <see cref="Image"/> shows only part of itself.</summary>
public enum FillMethod
{
    /// <summary>The whole image.</summary>
    None,
    /// <summary>A slice from the left (or right) edge, <see cref="Image.FillAmount"/> of the width.</summary>
    Horizontal,
    /// <summary>A slice from the bottom (or top) edge, <see cref="Image.FillAmount"/> of the height.</summary>
    Vertical,
    /// <summary>A pie slice about the centre, <see cref="Image.FillAmount"/> of the full turn.</summary>
    Radial360,
}

/// <summary>Where a fill starts: for horizontal fills Left/Right, vertical Bottom/Top, radial the edge the slice starts at.</summary>
public enum FillOrigin { Left, Right, Bottom, Top }

/// <summary>A rectangle drawn in a colour, optionally with a texture, rounded corners and a partial fill.</summary>
/// <remarks>
/// Renderer: fill the node's rectangle with <see cref="Graphic.GetDrawColor"/>; with a <see cref="Sprite"/> draw that
/// texture stretched over it, tinted by the colour; with <see cref="CornerRadius"/> &gt; 0 round the corners (radius in
/// canvas units, times the node's scale). With a <see cref="FillMethod"/>, draw only <see cref="GetFillRect"/> (a
/// sub-rectangle in local units; also crop the texture to the same fraction) or, for radial fills, the pie slice of
/// <see cref="GetRadialFill"/>. Taps hit it by default.
/// </remarks>
public sealed class Image : Graphic
{
    float fillAmount = 1f;

    public Image() { RaycastTarget = true; }

    /// <summary>Texture key for the backend's texture store; null draws a solid colour.</summary>
    public string? Sprite { get; set; }
    /// <summary>Corner radius in canvas units; 0 = square corners.</summary>
    public float CornerRadius { get; set; }
    public FillMethod FillMethod { get; set; } = FillMethod.None;
    /// <summary>Fraction shown, 0..1.</summary>
    public float FillAmount { get => fillAmount; set => fillAmount = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f); }
    /// <summary>Edge the fill grows from; radial fills start at this edge's midpoint direction.</summary>
    public FillOrigin FillOrigin { get; set; } = FillOrigin.Left;
    /// <summary>Radial fills sweep clockwise when true.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>The part of <paramref name="local"/> a horizontal or vertical fill shows (all of it otherwise).</summary>
    public Rect GetFillRect(Rect local)
    {
        float f = FillAmount;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
                float w = local.Width * f;
                return FillOrigin == FillOrigin.Right
                    ? new Rect(local.XMax - w, local.Y, w, local.Height)
                    : new Rect(local.X, local.Y, w, local.Height);
            case FillMethod.Vertical:
                float h = local.Height * f;
                return FillOrigin == FillOrigin.Top
                    ? new Rect(local.X, local.YMax - h, local.Width, h)
                    : new Rect(local.X, local.Y, local.Width, h);
            default:
                return local;
        }
    }

    /// <summary>
    /// A radial fill as a pie slice: start angle and signed sweep in degrees, measured on screen from the +X axis
    /// clockwise (screen Y is down), so a clockwise fill from the top starts at -90 and sweeps +360 x amount.
    /// </summary>
    public void GetRadialFill(out float startDegrees, out float sweepDegrees)
    {
        startDegrees = FillOrigin switch
        {
            FillOrigin.Top => -90f,
            FillOrigin.Right => 0f,
            FillOrigin.Bottom => 90f,
            _ => 180f,
        };
        sweepDegrees = 360f * FillAmount * (FillClockwise ? 1f : -1f);
    }
}

/// <summary>Where text sits inside its rectangle.</summary>
public enum TextAlignment
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>A line or block of text in the UI font.</summary>
/// <remarks>
/// Renderer: draw <see cref="Value"/> in <see cref="Graphic.GetDrawColor"/> at <see cref="FontSize"/> canvas units
/// (times the node's vertical scale for pixels), placed inside the node's rectangle by <see cref="Alignment"/>;
/// wrap at the rectangle's width when <see cref="Wrap"/>, else let it overflow. With <see cref="Outline"/> draw it first
/// in <see cref="OutlineColor"/> offset by <see cref="OutlineWidth"/> in the eight directions; with
/// <see cref="Shadow"/> first in <see cref="ShadowColor"/> offset by <see cref="ShadowOffset"/> (canvas units, Y up).
/// Outline and shadow alphas are multiplied by the group alpha too. Taps pass through text by default.
/// </remarks>
public sealed class Text : Graphic
{
    // null while the text lives in chars[0..charCount] and nobody has asked for it as a string
    string? value = "";
    char[]? chars;
    int charCount;
    int shownNumber;
    bool showsNumber;

    /// <summary>The text shown (never null).</summary>
    public string Value
    {
        get => value ??= new string(chars!, 0, charCount);
        set { this.value = value ?? ""; showsNumber = false; }
    }

    /// <summary>The text shown, without making a string of it.</summary>
    public ReadOnlySpan<char> Chars => value != null ? value.AsSpan() : chars.AsSpan(0, charCount);

    /// <summary>Shows a whole number, formatting it only when it differs from the one shown (HUD counters set every frame).</summary>
    public void SetNumber(int number)
    {
        if (showsNumber && shownNumber == number) return;
        value = number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        shownNumber = number;
        showsNumber = true;
    }

    /// <summary>Shows a copy of <paramref name="text"/>; for a text changed every frame (a clock), whose string is made
    /// only when <see cref="Value"/> is read.</summary>
    public void SetChars(ReadOnlySpan<char> text)
    {
        if (!showsNumber && text.SequenceEqual(Chars)) return;
        if (chars == null || chars.Length < text.Length) chars = new char[Math.Max(16, text.Length)];
        text.CopyTo(chars);
        charCount = text.Length;
        value = null;
        showsNumber = false;
    }

    /// <summary>Font size in canvas units.</summary>
    public float FontSize { get; set; } = 32f;
    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;
    /// <summary>Break lines at the rectangle's width.</summary>
    public bool Wrap { get; set; }
    public bool Outline { get; set; }
    public Vector4 OutlineColor { get; set; } = new(0, 0, 0, 1);
    /// <summary>Outline thickness in canvas units.</summary>
    public float OutlineWidth { get; set; } = 2f;
    public bool Shadow { get; set; }
    public Vector4 ShadowColor { get; set; } = new(0, 0, 0, 0.5f);
    /// <summary>Shadow offset in canvas units (Y up: a negative Y puts the shadow below).</summary>
    public Vector2 ShadowOffset { get; set; } = new(2, -2);
}
