/*
 * Assembles the battle's widget tree in code and wires it to one UIManager. Build creates the
 * manager first as a plain object, so that the helper methods can store widgets in its fields and
 * bind buttons to its methods while the tree grows. The root stays inactive throughout; the
 * manager is attached and the root activated only as the last two steps. Siblings draw in creation
 * order, so the sequence of calls in Build decides what covers what. The helpers fill in starting
 * texts and values, while the colour tables, the damage text and the card template go to the
 * manager at its creation.
 */
using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.UI;
using OrbitSiege.Game.Pools;
using OrbitSiege.Game.UI;
using OrbitSiege.Game.UI.Battle.Screens;
using OrbitSiege.Game.I18n;

namespace OrbitSiege.Game.UI.Battle;

/// <summary>Builds the battle interface: the HUD counters, the wound flash, the damage layer, the card draw and pause panels, and the end screens.</summary>
/// <remarks>
/// Laid out on a 1920 x 1080 reference canvas drawn over the sticks. Everything decorative lets taps through to the
/// sticks below; the two panels catch every tap while they are open.
/// </remarks>
public static class BattleHud
{
    /// <summary>Draws over the sticks' canvas (order 0).</summary>
    public const int SortOrder = 10;

    /// <summary>Health colours, tested in order: red up to 30 %, yellow up to 60 %, green above.</summary>
    public static List<HpCol> DefaultHpColours() =>
    [
        new HpCol(0.3f, new Vector4(0.93f, 0.2f, 0.18f, 1f)),
        new HpCol(0.6f, new Vector4(0.98f, 0.78f, 0.16f, 1f)),
        new HpCol(1f, new Vector4(0.3f, 0.85f, 0.35f, 1f)),
    ];

    /// <summary>Combo colours, tested in order: white below 5, yellow below 10, orange below 20, red below 50; from 50 on it stays red.</summary>
    public static List<ComboCol> DefaultComboColours() =>
    [
        new ComboCol(5, new Vector4(1f, 1f, 1f, 1f)),
        new ComboCol(10, new Vector4(1f, 0.9f, 0.3f, 1f)),
        new ComboCol(20, new Vector4(1f, 0.6f, 0.15f, 1f)),
        new ComboCol(50, new Vector4(1f, 0.25f, 0.2f, 1f)),
    ];

    /// <summary>Builds the whole interface under a canvas of its own and returns its manager (activated at the end, all fields set).</summary>
    public static UIManager Build(GameWorld world)
    {
        var canvas = Canvas.Create(world, "BattleHUD", UIPalette.ReferenceResolution, 0.5f, SortOrder);
        var root = canvas.SceneObject;
        // Inactive while it is built, so the manager does not start working before its fields are
        // filled.
        root.SetActive(false);
        // Not yet a component: the instance exists early only so that helpers can fill it and
        // click handlers can bind to it. Each table call returns a new list, so changing the
        // manager's copy does not touch the defaults.
        var ui = new UIManager
        {
            hpColList = DefaultHpColours(),
            comboColList = DefaultComboColours(),
            damageText = DamageText.CreateTemplate(),
            cardUIPrefab = CreateCardTemplate(),
        };
        var t = root.Transform;
        // This group sits on the canvas root, above the counters and the panels alike, and starts
        // at zero. Build does not raise it again, so the interface is still transparent when the
        // manager is returned.
        ui.hudGroup = root.AddComponent<CanvasGroup>();
        ui.hudGroup.Alpha = 0f;

        // bottom of the drawing order: numbers under the counters and panels
        ui.damageCanvas = UIRect.Create("DamageLayer", t).Stretch();
        // The reticle converts its aim point into its parent's coordinates, so the parent is a
        // layer stretched over the whole canvas. It comes after the damage layer and therefore
        // draws over the numbers.
        AimReticle.Build(UIRect.Create("ReticleLayer", t).Stretch().Transform);

        ui.threatMarkers = ThreatMarkers.Build(t);

        // This tint is faded through the image's own colour, whose alpha starts at 0. The wounded
        // mask below works differently: its image keeps a fixed alpha and a CanvasGroup fades it.
        var vignette = UIRect.Create("LowHealthVignette", t).Stretch();
        ui.lowHealthVignette = vignette.SceneObject.AddComponent<Image>();
        ui.lowHealthVignette.Sprite = "builtin:vignette";
        ui.lowHealthVignette.Color = new Vector4(0.85f, 0.05f, 0.08f, 0f);
        ui.lowHealthVignette.RaycastTarget = false;

        var wound = UIRect.Create("WoundedMask", t).Stretch();
        var woundImage = wound.SceneObject.AddComponent<Image>();
        // red at the edges, clear in the middle: the fight stays in view under the flash
        woundImage.Sprite = "builtin:vignette";
        // The 0.8 is the flash's ceiling: the group's alpha scales it, so a group at 0.5 shows the
        // tint at 0.4, and a group at 1 shows the full 0.8.
        woundImage.Color = new Vector4(0.95f, 0.08f, 0.08f, 0.8f);
        woundImage.RaycastTarget = false;
        ui.woundedMask = wound.SceneObject.AddComponent<CanvasGroup>();
        ui.woundedMask.Alpha = 0f;
        ui.woundedMask.BlocksRaycasts = false;

        BuildHealth(ui, t);
        BuildClockAndWaves(ui, t);
        BuildCoinsAndPause(ui, t);
        BuildCombo(ui, t);
        BossHud.Build(t, UIPalette.PanelDark, UIPalette.Ink);
        // Order matters from here on: the card panel covers the counters, the pause panel covers
        // the card panel, and the end screens come last. Moving a call up puts its widgets beneath
        // those built after it.
        BuildCardPanel(ui, t);
        BuildPausePanel(ui, t);
        BattleEndScreens.Build(ui, t);

        // Attached only now that the helpers have run, and before the activation, so the manager
        // wakes with its widgets in place.
        root.AddComponent(ui);
        root.SetActive(true);
        return ui;
    }

    /// <summary>
    /// Fills playerHealthBar, playerHealthImg and playerHealthText. The panel hangs from the top
    /// left corner, since anchor and pivot are both (0, 1): 36 to the right and 32 down.
    /// </summary>
    static void BuildHealth(UIManager ui, Transform t)
    {
        var panel = Widgets.Box("HealthPanel", t, new Vector2(0, 1), new Vector2(36, -32), new Vector2(600, 78), UIPalette.PanelDark, 16, pivot: new Vector2(0, 1));
        var badge = Widgets.Box("HpBadge", panel.Transform, new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(62, 52),
            new Vector4(0.86f, 0.22f, 0.26f, 1f), 12, pivot: new Vector2(0, 0.5f));
        Widgets.Label("HpLabel", badge.Transform, "HP", 30, UIPalette.Ink).Rect.Stretch();

        // Starts at 90, 14 past the badge's right edge (14 + 62 = 76), and ends at 582, which
        // leaves 18 of the panel's 600 free.
        var barRect = UIRect.Create("HealthBar", panel.Transform).SetAnchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f))
            .Place(new Vector2(90, 0), new Vector2(492, 40));
        var back = barRect.SceneObject.AddComponent<Image>();
        back.Color = new Vector4(0.14f, 0.15f, 0.2f, 1f);
        back.CornerRadius = 10;
        back.RaycastTarget = false;
        var fill = UIRect.Create("Fill", barRect.Transform).Stretch(3);
        var fillImage = fill.SceneObject.AddComponent<Image>();
        // Entry 2 is the green of a full bar, matching the starting value of 100 below. Reordering
        // the table changes this colour, and a table of fewer than three entries makes the index
        // throw.
        fillImage.Color = DefaultHpColours()[2].col;
        fillImage.CornerRadius = 8;
        fillImage.FillMethod = FillMethod.Horizontal;
        fillImage.RaycastTarget = false;
        var slider = barRect.SceneObject.AddComponent<Slider>();
        slider.Interactable = false; // a display, not a control
        slider.FillRect = fill;
        // The maximum is set before the value, so 100 is already within range when it is assigned.
        // The label's "100 / 100" repeats these starting numbers and must be changed with them.
        slider.MaxValue = 100;
        slider.Value = 100;
        ui.playerHealthBar = slider;
        ui.playerHealthImg = fillImage;
        var text = Widgets.Label("HealthText", barRect.Transform, "100 / 100", 28, UIPalette.Ink);
        text.Rect.Stretch();
        ui.playerHealthText = text;
    }

    /// <summary>
    /// Stacks the clock and the wave row at the top centre; both hang by their top edge, so their
    /// offsets count down from the screen's top.
    /// </summary>
    static void BuildClockAndWaves(UIManager ui, Transform t)
    {
        var clockPanel = Widgets.Box("ClockPanel", t, new Vector2(0.5f, 1), new Vector2(0, -28), new Vector2(300, 74), UIPalette.PanelDark, 18, pivot: new Vector2(0.5f, 1));
        var clock = Widgets.Label("CountTime", clockPanel.Transform, "00:00:00", 46, UIPalette.Ink);
        clock.Rect.Stretch();
        ui.countTimeText = clock;

        // The clock ends at 28 + 74 = 102, so this row at 112 leaves a gap of 10. The row ends at
        // 172, and the card panel's title starts at 178: making the row taller means moving that
        // title as well.
        var waves = UIRect.Create("WaveInfo", t).SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1))
            .Place(new Vector2(0, -112), new Vector2(560, 60));
        var wavesBack = waves.SceneObject.AddComponent<Image>();
        // The with expression copies the colour and replaces only its alpha, so the shared palette
        // entry stays as it is.
        wavesBack.Color = UIPalette.PanelDark with { W = 0.45f };
        wavesBack.CornerRadius = 14;
        wavesBack.RaycastTarget = false;
        ui.waveInfoCanvas = waves.SceneObject.AddComponent<CanvasGroup>();
        ui.waveInfoCanvas.BlocksRaycasts = false;
        var wave = Widgets.Label("WaveCount", waves.Transform, HudText.Wave(Locale.Of(t.SceneObject.World), 1, 1), 30, new Vector4(0.75f, 0.9f, 1f, 1f));
        // The two labels split the row at its middle through their anchors. A size of zero adds
        // nothing to the anchored area, so each gets 280 of the 560.
        wave.Rect.SetAnchors(Vector2.Zero, new Vector2(0.5f, 1f)).Place(Vector2.Zero, Vector2.Zero);
        ui.WaveCount = wave;
        var monsters = Widgets.Label("MonsterLeft", waves.Transform, "", 30, new Vector4(1f, 0.78f, 0.7f, 1f));
        monsters.Rect.SetAnchors(new Vector2(0.5f, 0f), Vector2.One).Place(Vector2.Zero, Vector2.Zero);
        ui.MonsterLeft = monsters;
    }

    /// <summary>
    /// Lays out the top right corner from the right edge inwards: the pause button covers 32 to
    /// 110, and the coin panel starts at 130, which leaves 20 between them.
    /// </summary>
    static void BuildCoinsAndPause(UIManager ui, Transform t)
    {
        var pause = Widgets.Box("PauseButton", t, Vector2.One, new Vector2(-32, -32), new Vector2(78, 78), UIPalette.PanelDark with { W = 0.8f }, 18, pivot: Vector2.One);
        var bar1 = Widgets.Box("Bar", pause.Transform, new Vector2(0.5f), new Vector2(-11, 0), new Vector2(12, 36), UIPalette.Ink, 3);
        var bar2 = Widgets.Box("Bar", pause.Transform, new Vector2(0.5f), new Vector2(11, 0), new Vector2(12, 36), UIPalette.Ink, 3);
        // The bars lie over the button's box, so they give up taps and leave them to the box,
        // whose image is switched on as a target below.
        bar1.SceneObject.GetComponent<Image>()!.RaycastTarget = false;
        bar2.SceneObject.GetComponent<Image>()!.RaycastTarget = false;
        var pauseButton = pause.SceneObject.AddComponent<Button>();
        pauseButton.TargetGraphic = pause.SceneObject.GetComponent<Image>();
        pauseButton.OnClick += ui.CallPauseGame;
        pause.SceneObject.GetComponent<Image>()!.RaycastTarget = true;
        ui.pauseButton = pauseButton;

        var coins = Widgets.Box("CoinPanel", t, Vector2.One, new Vector2(-130, -32), new Vector2(240, 78), UIPalette.PanelDark, 18, pivot: Vector2.One);
        // A radius of 25 is half the side of 50; keep the two in step when resizing.
        var star = Widgets.Box("CoinIcon", coins.Transform, new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(50, 50), UIPalette.Gold, 25, pivot: new Vector2(0, 0.5f));
        star.SceneObject.GetComponent<Image>()!.Sprite = "builtin:circle";
        var core = Widgets.Box("Shine", star.Transform, new Vector2(0.5f), new Vector2(-6, 6), new Vector2(16, 16), new Vector4(1f, 0.97f, 0.8f, 1f), 8);
        core.SceneObject.GetComponent<Image>()!.RaycastTarget = false;
        var coinText = Widgets.Label("CoinText", coins.Transform, "0", 40, UIPalette.Gold);
        coinText.Alignment = TextAlignment.MiddleLeft;
        // Anchored to the whole panel and then narrowed: 240 - 96 = 144 wide, starting at 80. It
        // runs from 80 to 224, clear of the icon that ends at 66, with 16 left at the right edge.
        coinText.Rect.SetAnchors(Vector2.Zero, Vector2.One, new Vector2(0f, 0.5f)).Place(new Vector2(80, 0), new Vector2(-96, 0));
        ui.coinText = coinText;
    }

    /// <summary>
    /// Hangs the combo at the right edge, 60 in and centred 170 above the middle. Only the number
    /// goes to the manager; the caption below it stays fixed.
    /// </summary>
    static void BuildCombo(UIManager ui, Transform t)
    {
        var holder = UIRect.Create("Combo", t).SetAnchors(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f))
            .Place(new Vector2(-60, 170), new Vector2(260, 150));
        var combo = Widgets.Label("ComboText", holder.Transform, "0", 92, UIPalette.Ink);
        // The number takes the upper 70 % of the 150 high holder (from 45 up) and the caption the
        // lower 32 % (up to 48), so the two boxes overlap by 3.
        combo.Rect.SetAnchors(new Vector2(0, 0.3f), Vector2.One).Place(Vector2.Zero, Vector2.Zero);
        combo.Alignment = TextAlignment.MiddleRight;
        ui.comboText = combo;
        var label = Widgets.Label("ComboLabel", holder.Transform, LocText.Of("hud.combo"), 32, new Vector4(1f, 1f, 1f, 0.75f));
        label.Rect.SetAnchors(Vector2.Zero, new Vector2(1, 0.32f)).Place(Vector2.Zero, Vector2.Zero);
        label.Alignment = TextAlignment.MiddleRight;
    }

    /// <summary>
    /// Builds the card draw screen: title, card area, a row of three buttons and the continue
    /// button. The panel is left active here, and its root is handed over as drawCardIntf.
    /// </summary>
    static void BuildCardPanel(UIManager ui, Transform t)
    {
        var panel = UIRect.Create("DrawCardPanel", t).Stretch();
        var dim = panel.SceneObject.AddComponent<Image>();
        dim.Color = UIPalette.Shade with { W = 0.72f }; // also catches every tap meant for the battle behind
        ui.drawCardIntf = panel.SceneObject;

        var title = Widgets.Label("Title", panel.Transform, LocText.Of("cards.title"), 56, UIPalette.Gold);
        // below the wave and enemy counters, which stay readable through the dim
        title.Rect.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1)).Place(new Vector2(0, -178), new Vector2(900, 80));

        // A card from CreateCardTemplate is 340 x 480, so the 1200 x 500 area holds three side by
        // side (1020) but not four (1360). It is built empty.
        var cards = UIRect.Create("CardRoot", panel.Transform).Place(new Vector2(0, 0), new Vector2(1200, 500));
        ui.cardRoot = cards.Transform;

        var row = UIRect.Create("Buttons", panel.Transform).SetAnchors(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0))
            .Place(new Vector2(0, 70), new Vector2(1200, 110));
        // Centres 300 apart and widths of 260 leave gaps of 40. Redraw and upgrade pass through
        // Counter for a second text line; reset keeps a single caption and is handed over as a
        // whole object.
        var redraw = Widgets.Button("RedrawButton", row.Transform, new Vector2(-300, 0), new Vector2(260, 96), LocText.Of("cards.redraw"), UIPalette.ButtonBlue, ui.CallReDraw);
        ui.redrawButtonText = Counter(redraw);
        var upgrade = Widgets.Button("UpgradeButton", row.Transform, new Vector2(0, 0), new Vector2(260, 96), LocText.Of("cards.upgrade"), new Vector4(0.55f, 0.3f, 0.9f, 1f), ui.CallUpgrade);
        ui.upgradeButtonText = Counter(upgrade);
        var reset = Widgets.Button("ResetButton", row.Transform, new Vector2(300, 0), new Vector2(260, 96), Icons.Video("cards.reset"), new Vector4(0.95f, 0.55f, 0.12f, 1f), ui.CallResetDrawOpTime);
        ui.resetCardOpTimeButton = reset.SceneObject;

        // Created after the card area and the button row, so it draws over them where they meet.
        var go = Widgets.Button("ContinueButton", panel.Transform, new Vector2(0, 40), new Vector2(360, 110), LocText.Of("cards.continue"), new Vector4(0.25f, 0.7f, 0.4f, 1f), ui.CallContinue);
        var note = Widgets.Label("Note", go.Transform, LocText.Of("cards.none"), 30, new Vector4(1f, 1f, 1f, 0.8f));
        // Anchored to the button's top edge with its own pivot at the bottom, so the note floats
        // 24 above the button. As a child it moves and disappears with it.
        note.Rect.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 0)).Place(new Vector2(0, 24), new Vector2(600, 50));
        ui.continueButton = go.SceneObject;
    }

    /// <summary>
    /// Makes room for a counter under a button's caption and returns it. It relies on the caption
    /// being the button's first child with a Text on it; anything else there makes the next step
    /// fail on null. On a button 96 high the caption starts at about 40 and the counter ends at
    /// about 46, so they overlap slightly.
    /// </summary>
    static Text Counter(UIRect button)
    {
        var label = button.Transform.GetChild(0).SceneObject.GetComponent<Text>()!;
        label.Rect.SetAnchors(new Vector2(0, 0.42f), Vector2.One).Place(Vector2.Zero, Vector2.Zero);
        var counter = Widgets.Label("Counter", button.Transform, "0/0", 30, new Vector4(1f, 1f, 1f, 0.85f));
        counter.Rect.SetAnchors(Vector2.Zero, new Vector2(1, 0.48f)).Place(Vector2.Zero, Vector2.Zero);
        return counter;
    }

    /// <summary>
    /// Builds the pause window over a dimmed, stretched background. As with the card panel, the
    /// object is left active and its root goes to the manager, here as pauseIntf.
    /// </summary>
    static void BuildPausePanel(UIManager ui, Transform t)
    {
        var panel = UIRect.Create("PausePanel", t).Stretch();
        var dim = panel.SceneObject.AddComponent<Image>();
        dim.Color = UIPalette.Shade with { W = 0.7f };
        ui.pauseIntf = panel.SceneObject;
        var card = Widgets.Box("Window", panel.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(560, 660), UIPalette.Window, 28);
        var title = Widgets.Label("Title", card.Transform, LocText.Of("pause.title"), 60, UIPalette.Ink);
        title.Rect.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1)).Place(new Vector2(0, -40), new Vector2(400, 80));
        // The four buttons step down by 120 with a height of 96, which leaves 24 between them. The
        // last ends at -268 in a window reaching down to -330, so a fifth at the same step would
        // not fit.
        Widgets.Button("ResumeButton", card.Transform, new Vector2(0, 140), new Vector2(400, 96), LocText.Of("pause.resume"), new Vector4(0.25f, 0.7f, 0.4f, 1f), ui.CallResumeGame);
        // Restart and exit are wrapped in lambdas because their methods take an argument, while a
        // button's callback takes none.
        Widgets.Button("RestartButton", card.Transform, new Vector2(0, 20), new Vector2(400, 96), LocText.Of("common.restart"), UIPalette.ButtonBlue, () => ui.CallReStartGame(0));
        Widgets.Button("ExitButton", card.Transform, new Vector2(0, -100), new Vector2(400, 96), LocText.Of("common.toMenu"), new Vector4(0.8f, 0.3f, 0.3f, 1f), () => ui.CallExitGame(0));
        // the same size as the three above: a shorter last button read as a lesser kind of control
        Widgets.Button("AudioButton", card.Transform, new Vector2(0, -220), new Vector2(400, 96), LocText.Of("pause.audio"), new Vector4(0.3f, 0.33f, 0.42f, 1f), ui.CallAudioSetting);
    }

    /// <summary>The card widget template: a rarity-coloured frame, a round icon with the family's glyph, its name and its text.</summary>
    public static Template CreateCardTemplate() => new("CardUI", obj =>
    {
        // This code sets up one card object; the manager keeps the template as cardUIPrefab.
        UIRect.Of(obj).Place(Vector2.Zero, new Vector2(340, 480));
        var frame = obj.AddComponent<Image>();
        frame.CornerRadius = 22;
        var button = obj.AddComponent<Button>();
        button.TargetGraphic = frame;
        // 316 x 456 inside 340 x 480 leaves a rim of 12 on each side, and that rim is where the
        // frame's colour shows. The inner box ignores taps, so they reach the frame that the
        // button uses as its graphic.
        var inner = Widgets.Box("Inner", obj.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(316, 456), new Vector4(0.09f, 0.1f, 0.15f, 0.95f), 16);
        inner.SceneObject.GetComponent<Image>()!.RaycastTarget = false;
        // Drawn as a circle, with a radius of 75 for a side of 150. It covers 36 to 186 below the
        // inner box's top, and the name follows at 206.
        var icon = Widgets.Box("Icon", inner.Transform, new Vector2(0.5f, 1), new Vector2(0, -36), new Vector2(150, 150), Vector4.One, 75, pivot: new Vector2(0.5f, 1));
        var iconImage = icon.SceneObject.GetComponent<Image>()!;
        iconImage.RaycastTarget = false;
        var glyph = Widgets.Label("Glyph", icon.Transform, "?", 84, UIPalette.Ink);
        glyph.Rect.Stretch();
        glyph.Outline = true;
        glyph.OutlineColor = new Vector4(0, 0, 0, 0.35f);
        var name = Widgets.Label("Name", inner.Transform, "", 38, UIPalette.Gold);
        // Anchored across the full width, so the negative size is a margin: 316 - 24 = 292 wide.
        // The detail text below does the same with 40, which gives 276.
        name.Rect.SetAnchors(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1)).Place(new Vector2(0, -206), new Vector2(-24, 56));
        var detail = Widgets.Label("Detail", inner.Transform, "", 30, UIPalette.Ink);
        detail.Wrap = true;
        detail.Rect.SetAnchors(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0)).Place(new Vector2(0, 40), new Vector2(-40, 170));
        // The card gets its four changeable parts by reference. The frame is not among them, but
        // it can be reached as the button's TargetGraphic.
        var ui = obj.AddComponent<CardUI>();
        ui.cardIcon = iconImage;
        ui.cardGlyph = glyph;
        ui.cardName = name;
        ui.cardDetail = detail;
    });
}
