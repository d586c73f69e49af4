/*
 * Assembles the audio manager and the settings panel it shows, all in code. BuildAudioManager is
 * the entry for a scene: it has BuildPanel make the panel first, then hands that hidden object to
 * the manager, which owns showing and hiding it. BuildPanel lays out the window through the small
 * row and button helpers and wires each control to a method of the UISetting component, which
 * holds the behaviour. Both objects stay inactive while their fields are being filled, so the
 * order of the steps matters.
 */
using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.UI;
using OrbitSiege.Game.UI;
using OrbitSiege.Game.Frame;
using OrbitSiege.Game.UI.Battle;
using OrbitSiege.Game.I18n;
using OrbitSiege.Game.Content;

namespace OrbitSiege.Game.UI.Menus;

/// <summary>Builds a scene's audio manager with its settings panel: a window over a dimmed screen, two sliders, the
/// language, full-screen and screen-shake switches, the controls button, the legal buttons, a close button and the version.</summary>
public static class UISettingLayout
{
    public static readonly Vector2 ReferenceResolution = new(1920, 1080);
    /// <summary>Over the battle interface (10) and the menu views.</summary>
    public const int SortOrder = 60;

    /// <summary>
    /// The captions hold table keys rather than finished words, and Widgets.Label binds them to the
    /// text, so these shared statics serve either language.
    /// </summary>
    public static readonly LocText Title = LocText.Of("settings.title");
    public static readonly LocText MusicLabel = LocText.Of("settings.music");
    public static readonly LocText EffectLabel = LocText.Of("settings.effects");
    public static readonly LocText CloseLabel = LocText.Of("common.close");
    public static readonly LocText UserAgreementLabel = LocText.Of("legal.userAgreement");
    public static readonly LocText PrivacyPolicyLabel = LocText.Of("legal.privacyPolicy");
    public static readonly LocText StorePrivacyLabel = LocText.Of("legal.storePrivacy");
    public static readonly LocText ControlsLabel = LocText.Of("settings.controls");

    static readonly Vector4 WindowColour = new(0.1f, 0.12f, 0.18f, 0.97f);
    static readonly Vector4 TrackColour = new(0.2f, 0.22f, 0.3f, 1f);
    static readonly Vector4 MusicColour = new(0.35f, 0.7f, 1f, 1f);
    static readonly Vector4 EffectColour = new(1f, 0.62f, 0.3f, 1f);
    static readonly Vector4 LegalColour = new(0.28f, 0.31f, 0.4f, 1f);
    static readonly Vector4 ToggleColour = new(0.22f, 0.36f, 0.6f, 1f);
    static readonly Vector4 ControlsColour = new(0.42f, 0.3f, 0.62f, 1f);

    /// <summary>The audio manager of the scene being built, with its panel hidden, the buttons' click and the music
    /// (<paramref name="song"/>, and the bosses' songs in a battle); the mixer is the world's.</summary>
    public static AudioManager BuildAudioManager(GameWorld world, LegalPages pages, SongKind song = SongKind.Menu, bool battle = false)
    {
        var panel = BuildPanel(world, pages);
        // Created inactive and switched on only after the mixer and the panel are assigned, so the
        // manager never becomes active without them.
        var obj = new SceneObject(world, "AudioManager", active: false);
        var audio = obj.AddComponent<AudioManager>();
        audio._mixer = GameMixer.Of(obj.World);
        audio.audioSettingPannel = panel.SceneObject;
        obj.SetActive(true);
        ClickSound.Attach(obj, BattleSounds.Click(world));
        GameMusic.Create(world, song, followBoss: battle);
        return audio;
    }

    /// <summary>The panel on a canvas of its own, built inactive (the audio manager shows it).</summary>
    public static UISetting BuildPanel(GameWorld world, LegalPages pages)
    {
        var canvas = Canvas.Create(world, "UISetting", ReferenceResolution, 0.5f, SortOrder);
        var root = canvas.SceneObject;
        // Must come before UISetting is added below: its Awake subscribes only to sliders that are
        // already set, and they are assigned after AddComponent. On an active root Awake could run
        // too early and leave the sliders without effect.
        root.SetActive(false);
        var t = root.Transform;

        var dim = UIRect.Create("Dim", t).Stretch();
        var dimImage = dim.SceneObject.AddComponent<Image>();
        dimImage.Color = UIPalette.Shade with { W = 0.6f }; // and it keeps taps off whatever is behind

        var window = Widgets.Box("Window", t, new Vector2(0.5f), Vector2.Zero, new Vector2(900, 960), WindowColour, 28);
        // Widgets.Box turns raycasts off; the window takes them again so that taps on its bare
        // parts stop here.
        window.SceneObject.GetComponent<Image>()!.RaycastTarget = true;
        var w = window.Transform;
        var title = Widgets.Label("Title", w, Title, 54, UIPalette.Ink);
        title.Rect.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1)).Place(new Vector2(0, -34), new Vector2(600, 76));

        var ui = root.AddComponent<UISetting>();
        ui.legalPages = pages;
        // Heights count from the window's centre. A row is 90 high, so music spans 245 to 335 and
        // effects 135 to 225, which leaves 20 between them and 35 above the switches, whose top is
        // at 100.
        ui.musicSlider = VolumeRow("Music", w, MusicLabel, 290, MusicColour);
        ui.effectSlider = VolumeRow("Effect", w, EffectLabel, 180, EffectColour);

        // language, full screen and screen shake: each button shows its setting and flips it
        ui.languageButton = Toggle("LanguageButton", w, -290, 60, ui.OnBtnLanguageClick);
        ui.fullscreenButton = Toggle("FullscreenButton", w, 0, 60, ui.OnBtnFullscreenClick);
        ui.shakeButton = Toggle("ShakeButton", w, 290, 60, ui.OnBtnShakeClick);
        Widgets.Button("ControlsButton", w, new Vector2(0, -60), new Vector2(420, 84), ControlsLabel, ControlsColour, ui.OnBtnControlsClick);
        // UISetting needs this reference to leave the back key alone while the controls are open
        // and to close them together with itself.
        ui.controls = UIControlsLayout.BuildPanel(world);

        // Anchored to the window's bottom edge, the strip spans 160 to 240 above it, clear of the
        // close button, which ends at 42 + 88 = 130.
        var legal = UIRect.Create("Legal", w).SetAnchors(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0))
            .Place(new Vector2(0, 160), new Vector2(760, 80));
        LegalButton("UserAgreement", legal.Transform, -250, UserAgreementLabel, ui.OnBtnUserAgreementClick);
        LegalButton("PrivacyPolicy", legal.Transform, 0, PrivacyPolicyLabel, ui.OnBtnPrivacyPolicyClick);
        LegalButton("StorePrivacy", legal.Transform, 250, StorePrivacyLabel, ui.OnBtnKvPolicyClick);

        var close = Widgets.Button("CloseButton", w, Vector2.Zero, new Vector2(300, 88), CloseLabel,
            new Vector4(0.25f, 0.7f, 0.4f, 1f), ui.CloseUI);
        // Widgets.Button places about the centre, so the button is anchored again to the bottom
        // edge here, replacing the first position.
        close.SetAnchors(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0)).Place(new Vector2(0, 42), new Vector2(300, 88));

        // Given as a function of the locale because the version number has to be formatted into
        // the translated phrase.
        var version = Widgets.Label("Version", w, LocText.Of(l => l.Format("settings.version", GameVersion.Text)), 24, UIPalette.Ink with { W = 0.55f }, shadow: false);
        version.Alignment = TextAlignment.MiddleRight;
        version.Rect.SetAnchors(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0)).Place(new Vector2(-28, 18), new Vector2(260, 36));
        // The three switches were made with empty labels; this fills them and records the
        // full-screen state that Update compares against.
        ui.RefreshToggles();
        return ui;
    }

    static Text Toggle(string name, Transform parent, float x, float y, Action onClick)
    {
        // With 270 of width and a spacing of 290, neighbouring switches stand 20 apart.
        var b = Widgets.Button(name, parent, new Vector2(x, y), new Vector2(270, 80), "", ToggleColour, onClick);
        var label = Widgets.LabelOf(b);
        label.FontSize = 28;
        return label;
    }

    static void LegalButton(string name, Transform parent, float x, LocText label, Action onClick)
    {
        var b = Widgets.Button(name, parent, new Vector2(x, 0), new Vector2(236, 72), label, LegalColour, onClick);
        // Relies on the label being the button's first child, as Widgets.Button builds it.
        b.Transform.GetChild(0).SceneObject.GetComponent<Text>()!.FontSize = 28;
    }

    /// <summary>A labelled row with a slider from 0 to 1: track, coloured fill and a round handle.</summary>
    static Slider VolumeRow(string name, Transform parent, LocText label, float y, Vector4 colour)
    {
        var row = UIRect.Create(name + "Row", parent).Place(new Vector2(0, y), new Vector2(720, 90));
        var text = Widgets.Label("Label", row.Transform, label, 38, UIPalette.Ink);
        text.Alignment = TextAlignment.MiddleLeft;
        text.Rect.SetAnchors(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f)).Place(Vector2.Zero, new Vector2(170, 0));

        // The track stretches with its row: 720 - 210 gives 510 of width, starting at 190, past
        // the 170 wide label, and ending 20 short of the right edge.
        var track = UIRect.Create(name + "Slider", row.Transform).SetAnchors(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0, 0.5f))
            .Place(new Vector2(190, 0), new Vector2(-210, 22));
        var trackImage = track.SceneObject.AddComponent<Image>();
        trackImage.Color = TrackColour;
        trackImage.CornerRadius = 11;

        var fill = UIRect.Create("Fill", track.Transform).Stretch();
        var fillImage = fill.SceneObject.AddComponent<Image>();
        fillImage.Color = colour;
        fillImage.CornerRadius = 11;
        // Presses on the coloured part pass through to the track, whose object carries the slider.
        fillImage.RaycastTarget = false;

        var area = UIRect.Create("HandleArea", track.Transform).Stretch();
        var handle = UIRect.Create("Handle", area.Transform).Place(Vector2.Zero, new Vector2(52, 52));
        var handleImage = handle.SceneObject.AddComponent<Image>();
        handleImage.Color = UIPalette.Ink;
        // Half of the handle's 52, which makes the square a circle.
        handleImage.CornerRadius = 26;

        var slider = track.SceneObject.AddComponent<Slider>();
        slider.TargetGraphic = handleImage;
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.MinValue = 0;
        slider.MaxValue = 1;
        // The middle position holds only until UISetting.Start puts in the saved volume; setting
        // it silently keeps building the panel from counting as a volume change.
        slider.SetValueWithoutNotify(0.5f);
        return slider;
    }
}
