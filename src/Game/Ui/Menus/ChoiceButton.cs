using System.Numerics;
using OrbitSiege.Engine;

namespace OrbitSiege.Game;

/// <summary>A menu button that can be the chosen one of its row: filled in its accent colour, framed and a little larger when chosen.</summary>
/// <remarks>
/// The frame is the button's own image and its hit area; the fill and the label sit inside it. The button tints the
/// fill, so hovering brightens it.
/// </remarks>
public sealed class ChoiceButton : Component
{
    /// <summary>Scale of the chosen button.</summary>
    public const float ChosenScale = 1.06f;

    public Button? button;
    public Image? frame;
    public Image? fill;
    public Text? label;
    /// <summary>The fill of the chosen button, and the label colour of the others.</summary>
    public Vector4 accent = Vector4.One;
    public Vector4 idleFill = new(0.12f, 0.14f, 0.24f, 0.92f);
    public Vector4 chosenLabel = new(0.05f, 0.06f, 0.12f, 1f);
    public Vector4 frameColour = new(1f, 1f, 1f, 0.95f);
    bool selected, applied;

    public bool Selected => selected;

    /// <summary>Shows the button as chosen or not; <paramref name="animate"/> eases the size change on real time.</summary>
    public void SetSelected(bool value, bool animate = true)
    {
        if (applied && value == selected) return;
        selected = value;
        applied = true;
        if (fill != null) fill.Color = value ? accent : idleFill;
        if (label != null) label.Color = value ? chosenLabel : accent;
        if (frame != null) frame.Color = value ? frameColour : frameColour with { W = 0f };
        float scale = value ? ChosenScale : 1f;
        Transform.KillTweens();
        if (animate && SceneObject.ActiveInHierarchy) Transform.ScaleTo(scale, 0.16f).SetEase(Ease.OutBack).SetRealTime();
        else Transform.LocalScale = new Vector3(scale);
    }
}
