/*
 * Build creates the canvas, puts a StandInMenu on its root and hands that presenter the controls
 * as they are made; choices and taps are decided there. BuildVariantRow and the difficulty loop
 * both make their buttons through Choice and wire each tap to an index into the presenter's lists.
 * The lists must be complete before the presenter's Start runs, because Start looks up the last
 * played variant in them and then repaints by index. Positions are offsets from an anchored edge,
 * positive to the right and up.
 */
using System.Numerics;
using OrbitSiege.Engine;

namespace OrbitSiege.Game;

/// <summary>Builds the stand-in menu's interface: the title and a panel with the variant row, the difficulties, the hint and the start button.</summary>
/// <remarks>
/// Laid out on a 1920 x 1080 reference canvas. The panel keeps to the bottom centre and is narrow enough for a 4:3
/// window; the variant row shrinks its buttons when there are more planets than fit.
/// </remarks>
public static class StandInMenuLayout
{
    public static readonly Vector2 ReferenceResolution = new(1920, 1080);
    public static readonly Vector2 PanelSize = new(1560, 360);
    public const float PanelBottom = 36;

    const float LabelColumn = 232, Margin = 40, ButtonGap = 14, GroupGap = 56;
    /// <summary>
    /// Both rows give the centre line of their buttons, but from opposite edges: RowTop is measured
    /// down from the panel's top, DifficultyRowY up from its bottom. With buttons 72 high, the
    /// variants span 72 to 144 below the top and the difficulties 56 to 128 above the bottom.
    /// </summary>
    const float RowTop = -108, DifficultyRowY = 92;
    static readonly Vector2 ChoiceSize = new(150, 72);
    static readonly Vector2 StartSize = new(380, 100);

    static readonly Vector4 Ink = Palette.Rgb(236, 240, 255);
    static readonly Vector4 Muted = Palette.Rgb(158, 170, 204);
    static readonly Vector4 PanelColour = Palette.Rgb(9, 12, 28, 205);
    static readonly Vector4 VariantAccent = Palette.Rgb(110, 206, 255);
    static readonly Vector4 StartColour = Palette.Rgb(255, 196, 72);
    static readonly Vector4 DarkInk = Palette.Rgb(16, 18, 34);

    /// <summary>The accent of each difficulty button, in <see cref="MenuTexts.DifficultyList"/> order.</summary>
    static readonly IReadOnlyList<Vector4> DifficultyAccents = [Palette.Rgb(110, 214, 128), Palette.Rgb(255, 176, 72), Palette.Rgb(248, 96, 96)];

    /// <summary>Builds the interface for <paramref name="levels"/> and returns its presenter (fields all set).</summary>
    public static StandInMenu Build(IReadOnlyList<LevelDataSO> levels, MenuPlanet? planet)
    {
        var canvas = Canvas.Create("MenuCanvas", ReferenceResolution, 0.5f, 0);
        var root = canvas.SceneObject;
        var menu = root.AddComponent<StandInMenu>();
        menu.planet = planet;
        var t = root.Transform;

        var title = Widgets.Label("Title", t, "ORBIT SIEGE", 96, Ink);
        title.Rect.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1)).Place(new Vector2(0, -30), new Vector2(1400, 120));
        title.ShadowColor = Palette.Rgb(60, 150, 255, 150);
        title.ShadowOffset = new Vector2(0, -5);

        var panel = Widgets.Box("Panel", t, new Vector2(0.5f, 0), new Vector2(0, PanelBottom), PanelSize, PanelColour, 30, pivot: new Vector2(0.5f, 0));
        // the panel keeps taps off the planet behind it
        panel.SceneObject.GetComponent<Image>()!.RaycastTarget = true;
        // The group sits on the panel, not the canvas root, so the presenter's fade and its block
        // on taps leave the title alone.
        menu.panelGroup = panel.SceneObject.AddComponent<CanvasGroup>();
        var p = panel.Transform;

        var chooseLabel = Widgets.Label("ChooseLabel", p, MenuTexts.ChooseLevel, 34, Muted);
        chooseLabel.Alignment = TextAlignment.MiddleLeft;
        chooseLabel.Rect.SetAnchors(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 0.5f)).Place(new Vector2(Margin + 8, RowTop), new Vector2(LabelColumn - Margin, 60));
        // With no variants this adds nothing, and the presenter then has no current variant, an
        // empty hint and a disabled start button.
        BuildVariantRow(menu, p, levels);

        var difficultyLabel = Widgets.Label("DifficultyLabel", p, MenuTexts.DifficultyLabel, 34, Muted);
        difficultyLabel.Alignment = TextAlignment.MiddleLeft;
        difficultyLabel.Rect.SetAnchors(Vector2.Zero, Vector2.Zero, new Vector2(0, 0.5f)).Place(new Vector2(Margin + 8, DifficultyRowY), new Vector2(LabelColumn - Margin, 60));
        for (int i = 0; i < MenuTexts.DifficultyList.Count; i++)
        {
            // The lambda needs its own copy: a for loop shares one i, so without it each button
            // would report the final count, which the presenter rejects as out of range.
            int idx = i;
            var d = MenuTexts.DifficultyList[i];
            // The remainder repeats accents if the difficulty list outgrows them, instead of
            // indexing past the end.
            var b = Choice("Difficulty_" + d, p, MenuTexts.GetDifficultyStr(d), DifficultyAccents[i % DifficultyAccents.Count], ChoiceSize,
                () => menu.OnBtnDifficultyClick(idx));
            // Left edges step by 164 (150 wide plus a gap of 14), giving 232, 396 and 560.
            b.Rect().SetAnchors(Vector2.Zero, Vector2.Zero, new Vector2(0, 0.5f))
                .Place(new Vector2(LabelColumn + i * (ChoiceSize.X + ButtonGap), DifficultyRowY), ChoiceSize);
            menu.difficultyButtons.Add(b);
        }

        var hint = Widgets.Label("Hint", p, "", 32, Ink);
        hint.Alignment = TextAlignment.MiddleCenter;
        // centred over the start button, free to run a little wider than it
        hint.Rect.SetAnchors(new Vector2(1, 0), new Vector2(1, 0), new Vector2(0.5f))
            .Place(new Vector2(-Margin - StartSize.X * 0.5f, Margin + StartSize.Y + 34), new Vector2(StartSize.X + 120, 44));
        menu.hintText = hint;

        var start = Widgets.Button("StartButton", p, Vector2.Zero, StartSize, MenuTexts.StartLevel, StartColour, menu.OnBtnSelectLevelClick)
            .SetAnchors(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0)).Place(new Vector2(-Margin, Margin), StartSize);
        start.SceneObject.GetComponent<Image>()!.CornerRadius = 26;
        var startButton = start.SceneObject.GetComponent<Button>()!;
        Widgets.HoverBrightens(startButton);
        var startLabel = Widgets.LabelOf(start);
        startLabel.FontSize = 46;
        startLabel.Color = DarkInk;
        startLabel.Shadow = false;
        menu.startButton = startButton;
        return menu;
    }

    /// <summary>The variant buttons, a group per planet with its name above, centred in the space right of the label column.</summary>
    static void BuildVariantRow(StandInMenu menu, Transform panel, IReadOnlyList<LevelDataSO> levels)
    {
        int buttons = 0, groups = 0;
        foreach (var planet in levels)
        {
            if (planet.PlanetVariants.Count == 0) continue;
            buttons += planet.PlanetVariants.Count;
            groups++;
        }
        if (buttons == 0) return;
        float available = PanelSize.X - LabelColumn - Margin;
        float width = ChoiceSize.X;
        // Row width for button width w: gaps inside groups number buttons minus groups, gaps
        // between groups one less than groups. Nine buttons in three groups at 150 need 1350 + 84
        // + 112 = 1546, over the 1288 available, so the width drops to (1288 - 84 - 112) / 9,
        // about 121.
        float Total(float w) => buttons * w + (buttons - groups) * ButtonGap + (groups - 1) * GroupGap;
        // more planets than fit: narrower buttons, down to a size that still holds a variant's name
        if (Total(width) > available) width = MathF.Max(84f, (available - (buttons - groups) * ButtonGap - (groups - 1) * GroupGap) / buttons);
        var size = new Vector2(width, ChoiceSize.Y);
        // Half the spare width goes on the left: six buttons in three groups take 1054 of 1288, so
        // the row starts at 232 + 117 = 349. The clamp to zero stops a row at its minimum width
        // from sliding left over the label column.
        float x = LabelColumn + MathF.Max(0f, (available - Total(width)) * 0.5f);

        var row = UIRect.Create("VariantRow", panel).Stretch();
        int index = 0;
        foreach (var planet in levels)
        {
            int count = planet.PlanetVariants.Count;
            // Planets without variants are skipped here just as in the count above; otherwise the
            // measured width and the drawn row would disagree.
            if (count == 0) continue;
            float groupWidth = count * width + (count - 1) * ButtonGap;
            var name = Widgets.Label("Planet_" + planet.ID, row.Transform, planet.PlantName, 28, Muted);
            name.Alignment = TextAlignment.MiddleLeft;
            name.Rect.SetAnchors(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 0.5f)).Place(new Vector2(x + 4, RowTop + 62), new Vector2(groupWidth, 36));
            menu.planetLabels.Add(name);
            menu.planetLabelIds.Add(planet.ID);
            foreach (var variant in planet.PlanetVariants)
            {
                // The index runs on across planets, so it matches the button's position in the
                // presenter's lists rather than within its group.
                int idx = index++;
                var b = Choice("Variant_" + variant.ID, row.Transform, variant.Name, VariantAccent, size, () => menu.OnBtnVariantClick(idx));
                b.Rect().SetAnchors(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 0.5f)).Place(new Vector2(x, RowTop), size);
                // These three lists are parallel: the presenter reads a button's variant and
                // planet at the same index, so add to them together.
                menu.variantButtons.Add(b);
                menu.buttonVariants.Add(variant);
                menu.buttonPlanetIds.Add(planet.ID);
                x += width + ButtonGap;
            }
            // The loop has already added a ButtonGap after the group's last button, so only the
            // remaining 42 is added to make 56.
            x += GroupGap - ButtonGap;
        }
    }

    /// <summary>A button that shows whether it is the chosen one: a frame (its hit area), a fill inside and a label.</summary>
    static ChoiceButton Choice(string name, Transform parent, string text, Vector4 accent, Vector2 size, Action onClick)
    {
        var r = UIRect.Create(name, parent).Place(Vector2.Zero, size);
        var frame = r.SceneObject.AddComponent<Image>();
        frame.CornerRadius = 20;
        // The inset of 4 leaves the frame visible as a border, and the fill's corner radius of 16
        // is the frame's 20 less that inset, which keeps the border even round the corners.
        var fillRect = UIRect.Create("Fill", r.Transform).Stretch(4);
        var fill = fillRect.SceneObject.AddComponent<Image>();
        fill.CornerRadius = 16;
        fill.RaycastTarget = false;
        var button = r.SceneObject.AddComponent<Button>();
        button.TargetGraphic = fill;
        Widgets.HoverBrightens(button);
        button.OnClick += onClick;
        var label = Widgets.Label("Label", r.Transform, text, 34, accent);
        label.Shadow = false;
        label.Rect.Stretch();
        var choice = r.SceneObject.AddComponent<ChoiceButton>();
        choice.button = button;
        choice.frame = frame;
        choice.fill = fill;
        choice.label = label;
        choice.accent = accent;
        // Starts unselected, once the fields are set; the presenter's Refresh marks the real
        // choice later.
        choice.SetSelected(false, animate: false);
        return choice;
    }

    /// <summary>
    /// The component shares its object with the frame, so placing this rectangle moves the fill and
    /// label too.
    /// </summary>
    static UIRect Rect(this ChoiceButton b) => UIRect.Of(b.SceneObject);
}
