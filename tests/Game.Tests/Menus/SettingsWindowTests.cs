/*
 * Starts a battle in a real Raylib window, pauses it, moves the gamepad focus on the pause panel
 * and opens the audio settings over it. Three screenshots are taken on the way and checked after
 * the host has closed, by counting pixels of a given colour inside fixed regions of the 1280x720
 * picture. The regions are in screen pixels, so a change to the window size or the panel layout
 * has to be carried over to them.
 */
using OrbitSiege.Game.Tests.Battle;
using OrbitSiege.Game.Tests.Window;
using static OrbitSiege.Game.Tests.Window.ShotFolder;
using OrbitSiege.Engine.Input;
using OrbitSiege.Engine.Raylib;
using OrbitSiege.Engine.UI;
using OrbitSiege.Game.Data;
using OrbitSiege.Game.Scenes;
using OrbitSiege.Game.UI.Battle;
using OrbitSiege.Game.UI.Menus;

namespace OrbitSiege.Game.Tests.Menus;

/// <summary>The settings panel over the battle's pause panel, in the real window.</summary>
[Collection(OneWindow.Name)]
public class SettingsWindowTests : IDisposable
{
    readonly ShotFolder shots = new("settings");

    public void Dispose() => shots.Dispose();

    [WindowFact]
    public void TheAudioButtonOfThePausePanelShowsTheSettingsPanelWhole()
    {
        using var h = BattleHarness.Full(seed: 1);
        var boot = GameBootstrap.Start(h.World, h.Data, "01A", Difficulty.Normal, h.Recipe);
        Assert.True(boot.Ok);
        string paused = shots.File("pause-panel.png"), settings = shots.File("settings-from-pause.png"), focus = shots.File("pause-gamepad-focus.png");
        // The host lives only inside this block, while the harness that owns the world lasts to
        // the end of the method. The pixel checks need just the saved files.
        using (var host = new RaylibHost(h.World, new RaylibHostOptions { Width = 1280, Height = 720, Mute = true, FixedFrameDelta = 1f / 30f }))
        {
            // At 1/30 s a frame this allows up to 20 s of game time for the battle UI to exist and
            // loading to end; the 30 frames after it add one more second to settle.
            for (int i = 0; i < 600 && (UIManager.Instance == null || boot.Session!.Scenes.IsLoading); i++) Assert.True(host.RunFrame());
            for (int i = 0; i < 30; i++) Assert.True(host.RunFrame());
            var ui = UIManager.Instance!;
            ui.CallPauseGame();
            for (int i = 0; i < 5; i++) Assert.True(host.RunFrame());
            Assert.True(host.SaveScreenshot(paused));
            // a gamepad's A shows the focus on the first button, the D-pad moves it
            var pad = h.World.System<InputSystem>();
            // One frame with the button down and one with it up, so that the next press counts as
            // a new one.
            void Press(GamepadButton b)
            {
                pad.SetGamepadButton(0, b, true);
                Assert.True(host.RunFrame());
                pad.SetGamepadButton(0, b, false);
                Assert.True(host.RunFrame());
            }
            Press(GamepadButton.A);
            Press(GamepadButton.DpadDown);
            // The press of A only brought the focus up, so a single step down lands on the second
            // button.
            Assert.Equal("RestartButton", h.World.System<UINavigation>().Focused?.Name);
            Assert.True(host.SaveScreenshot(focus));
            pad.SetGamepadConnected(0, false);
            ui.CallAudioSetting();
            for (int i = 0; i < 5; i++) Assert.True(host.RunFrame());
            Assert.True(AudioManager.Instance!.IsAudioSettingOpen);
            Assert.True(host.SaveScreenshot(settings));
        }
        Keep(paused);
        Keep(settings);
        Keep(focus);
        // the gold focus frame round the second button of the pause window
        Assert.True(CountPixels(focus, c => c.R > 230 && c.G > 190 && c.G < 230 && c.B < 120, x0: 480, x1: 800, y0: 300, y1: 460) > 80, "no focus frame");
        // the window in the middle, the green close button at its foot, nothing of it cut at the edges
        Assert.True(CountPixels(settings, c => c.G > 150 && c.R < 110 && c.B < 140, x0: 480, x1: 800, y0: 480, y1: 620) > 300, "no close button");
        // Near-white means all three channels above 220. The region lies well inside the picture,
        // so the handles and labels must be drawn within the panel's area to be counted.
        Assert.True(CountPixels(settings, c => c.R > 220 && c.G > 220 && c.B > 220, x0: 380, x1: 900, y0: 150, y1: 560) > 300, "no slider handles or labels");
    }
}
