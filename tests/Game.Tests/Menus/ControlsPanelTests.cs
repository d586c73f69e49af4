/*
 * Clicks through the settings panel of a complete menu and checks that each change reaches the
 * label on screen, the live state and the saved settings. Both tests start at OpenSettings, which
 * presses the main view's button and returns the panel; from there one goes on to key binding and
 * the other to the switches. MenuRig owns the world and its input, and is disposed after each
 * test. Steps within a test build on each other: once the language is switched, later texts are
 * expected in English.
 */
using OrbitSiege.Engine.Hosting;
using OrbitSiege.Engine.Input;
using OrbitSiege.Engine.UI;
using OrbitSiege.Game.I18n;
using OrbitSiege.Game.Progression;
using OrbitSiege.Game.UI;
using OrbitSiege.Game.UI.Menus;

namespace OrbitSiege.Game.Tests.Menus;

/// <summary>The settings panel's switches and its controls panel, driven by clicks and key presses as a player would.</summary>
public sealed class ControlsPanelTests : IDisposable
{
    readonly MenuRig rig = new();

    public void Dispose() => rig.Dispose();

    UISetting OpenSettings()
    {
        rig.Click(MenuRig.Find(rig.MainView!, "BtnSetting"));
        var panel = AudioManager.Instance!.audioSettingPannel!.GetComponent<UISetting>()!;
        Assert.True(AudioManager.Instance.IsAudioSettingOpen);
        return panel;
    }

    /// <summary>
    /// The frames after the tap let the panel handle the key and refresh its labels before a test
    /// reads them.
    /// </summary>
    void Press(Key key)
    {
        rig.Input.TapKey(key);
        rig.Frames(2);
    }

    static string Shown(UIControls.Cell c) => c.Label.Value;

    [Fact]
    public void AKeyIsBoundRefusedWhenTakenAndTheDefaultsComeBack()
    {
        var settings = OpenSettings();
        rig.Click(MenuRig.Find(settings, "ControlsButton"));
        var controls = settings.controls!;
        Assert.True(controls.IsOpen);
        var up = controls.CellOf(InputAction.WalkUp, 0);
        Assert.Equal("W", Shown(up));
        Assert.Equal("鼠标左键", Shown(controls.CellOf(InputAction.Fire, 0)));
        // Slot -1 is the gamepad's cell, here showing the left stick; slots 0 and 1 are the two
        // desk bindings.
        Assert.Equal("左摇杆", Shown(controls.CellOf(InputAction.WalkLeft, -1)));

        rig.Click(up.Button);
        Assert.Equal("请按键…", Shown(up));
        Press(Key.I);
        Assert.Equal("I", Shown(up));
        Assert.Equal(Control.Of(Key.I), rig.Input.Bindings.Desk(InputAction.WalkUp, 0));

        // A walks left already: refused, with the holder named
        var fire = controls.CellOf(InputAction.Fire, 1);
        rig.Click(fire.Button);
        Press(Key.A);
        Assert.Equal("已被「向左」占用", controls.message!.Value);
        // This slot was empty before, and a refusal has to leave it empty in the label as well as
        // in the bindings.
        Assert.Equal("—", Shown(fire));
        Assert.True(rig.Input.Bindings.Desk(InputAction.Fire, 1).IsNone);

        // Escape while it waits binds, it does not close anything
        var pause = controls.CellOf(InputAction.Pause, 1);
        rig.Click(pause.Button);
        Press(Key.Escape);
        Assert.True(controls.IsOpen);
        // Pause already holds Escape in its other slot, so a key counts as taken even when the
        // same action owns it.
        Assert.Equal("已被「暂停」占用", controls.message!.Value);

        Locale.Of(rig.World).Switch(Language.En);
        // The message already on screen changes language too, so it must not be kept as finished
        // text.
        Assert.Equal("Already bound to Pause", controls.message!.Value);

        rig.Click(MenuRig.Find(controls, "DefaultsButton"));
        Assert.Equal("W", Shown(up));
        Assert.Equal(InputBindings.Defaults().ToNames(), rig.Input.Bindings.ToNames());
        Assert.Equal(InputBindings.Defaults().ToNames(), GameSettings.Of(rig.World).Data.keyBindings);

        // back closes the controls first, then the settings
        Press(Key.Escape);
        // One press closes one layer: the controls go and the settings behind them stay until the
        // second press.
        Assert.False(controls.IsOpen);
        Assert.True(AudioManager.Instance!.IsAudioSettingOpen);
        Press(Key.Escape);
        Assert.False(AudioManager.Instance.IsAudioSettingOpen);
    }

    [Fact]
    public void TheSwitchesFlipLanguageFullScreenAndShakeAndKeepThem()
    {
        var settings = OpenSettings();
        // Fetched before the switch and read again after it, which shows that the existing label
        // is retranslated in place.
        var start = Widgets.LabelOf(UIRect.Of(MenuRig.Find(rig.MainView!, "BtnSelectLevel")));
        Assert.Equal("开始游戏", start.Value);
        Assert.Equal("语言：中文", settings.languageButton!.Value);

        rig.Click(MenuRig.Find(settings, "LanguageButton"));
        Assert.Equal(Language.En, Locale.Of(rig.World).Language);
        Assert.Equal("Play", start.Value); // the view behind the panel changed too
        Assert.Equal("Language: English", settings.languageButton.Value);
        Assert.Equal("en", GameSettings.Of(rig.World).Data.language);
        Assert.StartsWith("Version ", MenuRig.Find(settings, "Version").GetComponent<Text>()!.Value);

        rig.Click(MenuRig.Find(settings, "FullscreenButton"));
        Assert.True(WindowState.Of(rig.World).WantFullscreen);
        Assert.Equal("Full screen: on", settings.fullscreenButton!.Value);
        Assert.True(GameSettings.Of(rig.World).Data.fullscreen);

        rig.Click(MenuRig.Find(settings, "ShakeButton"));
        // A single click takes the shake strength to zero, and the label below reports it as off.
        Assert.Equal(0f, GameSettings.Of(rig.World).ScreenShake);
        Assert.Equal("Screen shake: off", settings.shakeButton!.Value);
    }
}
