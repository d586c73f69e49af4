using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.UI;
using OrbitSiege.Game.I18n;

namespace OrbitSiege.Game.UI;

/// <summary>The interface's building blocks, the same for the battle interface, the menus and the sticks.</summary>
/// <remarks>Each call makes one widget under <c>parent</c> and returns it; colours and sizes are the caller's.</remarks>
public static class Widgets
{
    /// <summary>Corners of a button made by <see cref="Button"/>.</summary>
    public const float ButtonRadius = 20f;
    /// <summary>Size of a button label.</summary>
    public const float ButtonFontSize = 36f;

    /// <summary>A coloured rectangle anchored at <paramref name="anchor"/>; it lets taps through to what lies below.</summary>
    public static UIRect Box(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, Vector4 colour, float radius = 0f, Vector2? pivot = null)
    {
        var r = UIRect.Create(name, parent).SetAnchors(anchor, anchor, pivot ?? new Vector2(0.5f)).Place(pos, size);
        var image = r.SceneObject.AddComponent<Image>();
        image.Color = colour;
        image.CornerRadius = radius;
        image.RaycastTarget = false;
        return r;
    }

    /// <summary>A text, shadowed unless told otherwise; place or stretch its rectangle afterwards. A text given by a
    /// table key follows the language.</summary>
    public static Text Label(string name, Transform parent, LocText value, float size, Vector4 colour, bool shadow = true)
    {
        var r = UIRect.Create(name, parent);
        var text = r.SceneObject.AddComponent<Text>();
        LocalText.Bind(text, value);
        text.FontSize = size;
        text.Color = colour;
        text.Shadow = shadow;
        return text;
    }

    /// <summary>A rounded button placed about its centre, with its label filling it; its image takes the taps.</summary>
    public static UIRect Button(string name, Transform parent, Vector2 pos, Vector2 size, LocText label, Vector4 colour, Action onClick)
    {
        var r = UIRect.Create(name, parent).Place(pos, size);
        var image = r.SceneObject.AddComponent<Image>();
        image.Color = colour;
        image.CornerRadius = ButtonRadius;
        var button = r.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        var world = r.World;
        button.OnClick += () => ClickSound.Play(world);
        button.OnClick += onClick;
        var text = Label("Label", r.Transform, label, ButtonFontSize, UIPalette.Ink);
        text.Rect.Stretch();
        return r;
    }

    /// <summary>How bright a button that can do nothing is drawn, label and all.</summary>
    public const float UnusableAlpha = 0.4f;

    /// <summary>A button that can do nothing looks it: faded whole (its group) and deaf to taps; usable again, it is as before.</summary>
    public static void SetUsable(SceneObject button, bool usable)
    {
        var group = button.GetComponent<CanvasGroup>() ?? button.AddComponent<CanvasGroup>();
        group.Alpha = usable ? 1f : UnusableAlpha;
        if (button.GetComponent<Button>() is { } b) b.Interactable = usable;
    }

    /// <summary>True unless <see cref="SetUsable"/> made the button unusable.</summary>
    public static bool IsUsable(SceneObject button) => button.GetComponent<Button>() is not { Interactable: false };

    /// <summary>The label of a button made by <see cref="Button"/>.</summary>
    public static Text LabelOf(UIRect button) => button.Transform.GetChild(0).SceneObject.GetComponent<Text>()!;

    /// <summary>The tint multiplies the colour, so the button rests at <paramref name="rest"/> brightness and lights up under the pointer.</summary>
    public static void HoverBrightens(Button b, float rest = 0.9f)
    {
        b.NormalColor = new Vector4(rest, rest, rest, 1f);
        b.HighlightedColor = Vector4.One;
        b.PressedColor = new Vector4(0.72f, 0.72f, 0.72f, 1f);
    }
}
