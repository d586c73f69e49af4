/*
 * Tests how volume sliders reach the mixer, how pauses and the card draw duck the sound, how a
 * gamepad works the pause panel, and how legal pages are opened. The audio tests load a scene
 * holding an AudioManager, act on it or its panel, run frames, and read decibels back from the
 * mixer. The battle tests do the same inside a running level. The legal page tests swap the
 * opener's launcher for one that records or throws, so no browser starts. Each test has a fresh
 * world, but the log is shared and is cleared before each legal page test.
 */
using System.Diagnostics;
using System.Numerics;
using OrbitSiege.Game.Tests.Battle;
using OrbitSiege.Engine.Assets;
using OrbitSiege.Engine.Audio;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Hosting;
using OrbitSiege.Engine.Input;
using OrbitSiege.Engine.Platform;
using OrbitSiege.Engine.Scenes;
using OrbitSiege.Engine.UI;
using OrbitSiege.Game.Battle;
using OrbitSiege.Game.Content;
using OrbitSiege.Game.Data;
using OrbitSiege.Game.Player;
using OrbitSiege.Game.Progression;
using OrbitSiege.Game.Scenes;
using OrbitSiege.Game.Services.Desktop;
using OrbitSiege.Game.UI.Battle;
using OrbitSiege.Game.UI.Menus;

namespace OrbitSiege.Game.Tests.Menus;

/// <summary>Slider positions to mixer levels, ducking for pauses and the card draw, and the settings panel in a scene.</summary>
public sealed class AudioSettingTests : IDisposable
{
    /// <summary>
    /// Static, so the game data is loaded once for the class while xunit builds a new instance, and
    /// with it a new world, for each test.
    /// </summary>
    static readonly LegalPages Shipped = GameData.Load().BuildSettings.legal;
    readonly GameWorld world = StandardWorld.Create();
    readonly HeadlessHost host;
    readonly InputSystem input;

    public AudioSettingTests()
    {
        host = new HeadlessHost(world, 1f / 60f);
        input = world.System<InputSystem>();
        input.ScreenSize = new Vector2(1280, 720);
        // Without a mouse, the touches that Tap sends are the pointer input here.
        input.MousePresent = false;
    }

    public void Dispose() => world.Dispose();

    AudioMixer Mixer => GameMixer.Of(world);

    /// <summary>
    /// A parameter the mixer does not know fails the test here and cannot pass for a level of 0 dB.
    /// </summary>
    float Db(string parameter)
    {
        Assert.True(Mixer.GetFloat(parameter, out var db));
        return db;
    }

    /// <summary>
    /// Loads a scene with the audio manager, makes it active and runs one frame before handing out
    /// AudioManager.Instance. Settings or mixer levels that the manager should meet at its start
    /// must be set before this call.
    /// </summary>
    AudioManager Scene()
    {
        world.SceneLoader.Register("AudioScene", scene => world.BuildInto(scene, () => UISettingLayout.BuildAudioManager(world, Shipped)));
        world.SetActiveScene(world.SceneLoader.LoadNow("AudioScene"));
        host.Frame();
        return AudioManager.Instance!;
    }

    /// <summary>
    /// Presses for one frame and releases in the next, so two frames pass. The centre comes from
    /// the widget's layout, so its panel must already be open.
    /// </summary>
    void Tap(SceneObject widget)
    {
        input.SetTouch(3, widget.GetComponent<UIRect>()!.ScreenCenter);
        host.Frame();
        input.EndTouch(3);
        host.Frame();
    }

    [Fact]
    public void ChosenVolumesHoldInTheNextSceneAndTheNextRun()
    {
        var dir = Directory.CreateTempSubdirectory("orbit-settings-").FullName;
        try
        {
            // Loaded before the scene is built, so the manager works on settings tied to this
            // folder and the slider changes end up there.
            GameSettings.Of(world).Load(dir);
            var audio = Scene();
            audio.OpenAudioSetting();
            host.Frame();
            var panel = audio.audioSettingPannel!.GetComponent<UISetting>()!;
            panel.musicSlider!.Value = 0.8f;
            panel.effectSlider!.Value = 0.2f;
            panel.CloseUI();

            var first = audio.SceneObject.Scene!;
            world.SceneLoader.Register("NextScene", scene => world.BuildInto(scene, () => UISettingLayout.BuildAudioManager(world, Shipped)));
            // The first scene goes before the next is loaded, so what the new manager knows can
            // come only from the settings and not from the old one.
            world.UnloadSceneNow(first);
            world.SetActiveScene(world.SceneLoader.LoadNow("NextScene"));
            host.Frame();
            var next = AudioManager.Instance!;
            Assert.NotSame(audio, next);
            // Slider 0.8 is 0 dB and 0.2 is -30 dB, following 50 * position - 40.
            Assert.Equal((0f, -30f), (next.CustomBGMV, next.CustomSFXV));
            next.OpenAudioSetting();
            host.Frame();
            Assert.Equal(0.8f, next.audioSettingPannel!.GetComponent<UISetting>()!.musicSlider!.Value, 4);

            // A second world reading the same folder stands for the next run. The first world is
            // not yet disposed, so the values must have reached the disk before any shutdown.
            using var nextRun = StandardWorld.Create();
            var settings = GameSettings.Of(nextRun);
            settings.Load(dir);
            Assert.Equal((0.8f, 0.2f), (settings.Data.musicVolume, settings.Data.effectsVolume));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Theory]
    [InlineData(0f, -80f)]
    [InlineData(0.01f, -80f)] // -39.5 would still be audible: below 0.02 is silence
    [InlineData(0.02f, -39f)]
    [InlineData(0.5f, -15f)]
    [InlineData(0.8f, 0f)]
    [InlineData(1f, 10f)]
    [InlineData(-1f, -80f)]
    [InlineData(2f, 10f)]
    public void SliderPositionsBecomeDecibels(float position, float expected)
    {
        // From 0.02 up the table follows 50 * position - 40: 0.5 gives 25 - 40 = -15. Positions
        // outside 0 to 1 are held at the ends, so 2 gives 10 and -1 gives -80. The same figures
        // must then arrive in the mixer for both groups.
        Assert.Equal(expected, AudioManager.SliderToDecibels(position), 4);
        var audio = Scene();
        audio.SetBGMVolume(position);
        audio.SetSFXVolume(position);
        Assert.Equal(expected, Db(AudioManager.BgmParameter), 4);
        Assert.Equal(expected, Db(AudioManager.SfxParameter), 4);
    }

    [Fact]
    public void PauseDucksAndResumeAppliesWhatWasChosenMeanwhile()
    {
        var audio = Scene();
        // before anything was chosen in the scene both levels are the settings' (halfway: -15 dB)
        audio.OnPauseMuteSFX();
        // A pause takes 20 dB off the music, -15 to -35, and puts the effects at -80 whatever
        // their level was.
        Assert.Equal(-35f, Db(AudioManager.BgmParameter));
        Assert.Equal(-80f, Db(AudioManager.SfxParameter));
        audio.OnResumeDismuteSFX();
        Assert.Equal(-15f, Db(AudioManager.BgmParameter));
        Assert.Equal(-15f, Db(AudioManager.SfxParameter));

        audio.SetBGMVolume(1f);
        audio.OnPauseMuteSFX();
        // A second pause must not duck again: the music stays at 10 - 20 = -10 and does not fall
        // to -30.
        audio.OnPauseMuteSFX(); // pauses do not nest
        Assert.Equal(-10f, Db(AudioManager.BgmParameter));
        audio.SetBGMVolume(0.5f);
        audio.SetSFXVolume(0.8f);
        Assert.Equal(-10f, Db(AudioManager.BgmParameter)); // nothing audible changes while paused
        Assert.Equal(-80f, Db(AudioManager.SfxParameter));
        // One resume undoes both pauses and applies the levels chosen in between: 0.5 becomes -15
        // dB and 0.8 becomes 0 dB.
        audio.OnResumeDismuteSFX();
        Assert.Equal(-15f, Db(AudioManager.BgmParameter));
        Assert.Equal(0f, Db(AudioManager.SfxParameter));
        Assert.False(audio.IsGamePaused);
    }

    [Fact]
    public void ThePanelOpensHiddenResetsToTheDefaultOnceAndFollowsItsSliders()
    {
        // Set before the scene exists, so the -15 read below proves that the stale 7 dB was
        // replaced by the settings' level.
        Mixer.SetFloat(AudioManager.BgmParameter, 7f); // left over from an earlier scene
        var audio = Scene();
        Assert.False(audio.IsAudioSettingOpen);
        audio.OpenAudioSetting();
        host.Frame();
        Assert.Equal(-15f, Db(AudioManager.BgmParameter));
        Assert.Equal(-15f, Db(AudioManager.SfxParameter));

        var panel = audio.audioSettingPannel!.GetComponent<UISetting>()!;
        // Setting the value in code is enough to move the mixer; no frame runs before the check.
        panel.musicSlider!.Value = 1f;
        Assert.Equal(10f, Db(AudioManager.BgmParameter));
        Tap(panel.Transform.Find("Window/CloseButton")!.SceneObject);
        Assert.False(audio.IsAudioSettingOpen);

        audio.OpenAudioSetting();
        host.Frame();
        Assert.Equal(1f, panel.musicSlider.Value); // later showings keep the player's choice
        Assert.Equal(10f, Db(AudioManager.BgmParameter));
        input.TapKey(Key.Escape);
        host.Frame();
        host.Frame();
        Assert.False(audio.IsAudioSettingOpen);
    }

    [Fact]
    public void ASourceRegisteredBeforeTheManagerKeepsItsRouting()
    {
        world.SceneLoader.Register("Early", scene => world.BuildInto(scene, () =>
        {
            var source = new SceneObject(world, "Music").AddComponent<AudioSource>();
            source.SceneObject.AddComponent<AudioRegister>().curAudioType = AudioType.SFX;
        }));
        world.SetActiveScene(world.SceneLoader.LoadNow("Early"));
        host.Frame();
        var music = world.ActiveScene!.Find<AudioSource>()!;
        // With no manager in the world yet, registering leaves the source without an output group.
        Assert.Null(music.OutputGroup);

        Scene();
        // This source registers after the manager is there, and its AudioType picks the group: BGM
        // leads to Master/BGM.
        var late = new SceneObject(world, "Late").AddComponent<AudioSource>();
        late.SceneObject.AddComponent<AudioRegister>().curAudioType = AudioType.BGM;
        host.Frame();
        Assert.Equal("Master/BGM", late.OutputGroup?.Path);
    }

    [Fact]
    public void TheMusicLoopsThroughTheMusicGroupAndTheSliderAndThePauseReachIt()
    {
        // as a window with a sound device: a world nobody hears makes no songs
        world.System<AudioSystem>().Audible = true;
        var audio = Scene();
        var music = world.ActiveScene.Find<MusicPlayer>()!.source!;
        Assert.Equal("Master/BGM", music.OutputGroup?.Path);
        // the song is rendered on a worker thread; the music starts when it is there
        Assert.True(host.RunUntilAnswered(() => music.IsPlaying), "the menu's music never started");
        Assert.True(music.Loop);
        // 32 beats * 60 / 84 = 22.857 seconds.
        Assert.Equal(22.857f, music.Clip!.Length, 2); // eight bars of four beats at 84 a minute
        audio.SetBGMVolume(0.8f); // 0 dB
        // Taken at 0 dB as the yardstick for the ducked gain: 20 dB less is 10^(-20/20) = 0.1 of
        // it.
        float full = music.EffectiveGain;
        audio.OnPauseMuteSFX();
        Assert.Equal(full * 0.1f, music.EffectiveGain, 4); // 20 dB quieter
        // Chosen during the pause and applied by the resume. The gain must be exactly 0, so -80 dB
        // counts as silence and not as a factor of 0.0001.
        audio.SetBGMVolume(0f);
        audio.OnResumeDismuteSFX();
        Assert.Equal(0f, music.EffectiveGain);
    }

    [Fact]
    public void ButtonsClickAtTheEffectsLevelEvenInAPause()
    {
        var audio = Scene();
        var voices = world.System<AudioSystem>().Voices;
        // Opens the panel, taps its close button and returns the gain of the newest voice playing
        // "Click", or null when there is none. The frames run first so that a click left from the
        // previous call is not mistaken for the new one.
        float? ClickAfterTap()
        {
            for (int i = 0; i < 10; i++) host.Frame(); // the last click has ended
            audio.OpenAudioSetting();
            host.Frame();
            Tap(audio.audioSettingPannel!.Transform.Find("Window/CloseButton")!.SceneObject);
            return voices.LastOrDefault(v => v.Clip.Name == "Click")?.Gain;
        }

        audio.SetSFXVolume(0.8f); // 0 dB
        Assert.Equal(0.7f, ClickAfterTap()!.Value, 3);
        audio.OnPauseMuteSFX();
        // The pause silences the effects group, yet the click keeps its 0.7, so clicks take their
        // level from the chosen volume and not from the ducked group.
        Assert.Equal(0f, Mixer.FindGroup("Master/SFX")!.EffectiveGain);
        Assert.Equal(0.7f, ClickAfterTap()!.Value, 3); // the pause panel's buttons click too
        audio.SetSFXVolume(0f);
        // The choice reaches the clicks at once, though the pause is still on. The voice is still
        // made, only with gain 0; a missing one would fail on Value.
        Assert.Equal(0f, ClickAfterTap()!.Value);
        audio.OnResumeDismuteSFX();
        audio.SetSFXVolume(0.3f); // -25 dB
        // -25 dB is a factor of 10^(-25/20) = 0.0562 on the click's own 0.7.
        Assert.Equal(0.7f * 0.0562f, ClickAfterTap()!.Value, 3);
    }

    [Fact]
    public void BattleSoundsPlayThroughTheEffectsGroup()
    {
        // No audio manager is loaded here, so the routing has to come from BattleSounds and the
        // world's mixer alone.
        var owner = new SceneObject(world, "Owner");
        var source = BattleSounds.Source(owner, "Hit", BattleSounds.Hit);
        Assert.Equal("Master/SFX", source.OutputGroup?.Path);
        Mixer.SetFloat(AudioManager.SfxParameter, -80f);
        Assert.Equal(0f, source.EffectiveGain);
    }
}

/// <summary>The settings panel from the battle's pause panel, and the sound ducked by the pause and the card draw.</summary>
public sealed class BattleAudioTests : IDisposable
{
    readonly BattleHarness h = new(frameDelta: 0.02f);
    readonly InputSystem input;

    public BattleAudioTests()
    {
        input = h.World.System<InputSystem>();
        input.ScreenSize = new Vector2(1920, 1080);
        input.MousePresent = false;
    }

    public void Dispose() => h.Dispose();

    void Tap(SceneObject widget)
    {
        input.SetTouch(7, widget.GetComponent<UIRect>()!.ScreenCenter);
        h.Host.Frame();
        input.EndTouch(7);
        h.Host.Frame();
    }

    /// <summary>
    /// Sends one Escape press and then runs two frames before the caller checks what it closed.
    /// </summary>
    void Back() { input.TapKey(Key.Escape); h.Host.Frame(); h.Host.Frame(); }

    float Db(string parameter)
    {
        Assert.True(GameMixer.Of(h.World).GetFloat(parameter, out var db));
        return db;
    }

    [Fact]
    public void ThePausePanelsAudioButtonOpensTheSettingsAndBackClosesThemFirst()
    {
        h.LoadLevel(ctx =>
        {
            // Both lists are set before the level is built, so whichever one the generator uses
            // holds the same two waves.
            var list = Records.Waves(Records.Wave(0), Records.Wave(0));
            ctx.Generator.waveListSo = list;
            ctx.Generator.rookieListSo = list;
            LevelScenePart.Build(ctx);
            BattleHudPart.Build(ctx);
            InputSticks.Build(ctx.World);
        });
        h.Run(0.5f);
        var ui = UIManager.Instance!;
        var audio = AudioManager.Instance!;
        Tap(ui.pauseButton!.SceneObject);
        Assert.True(audio.IsGamePaused);
        Assert.Equal(-80f, Db(AudioManager.SfxParameter));

        Tap(ui.pauseIntf!.Transform.Find("Window/AudioButton")!.SceneObject);
        Assert.True(audio.IsAudioSettingOpen);
        // CustomBGMV holds the chosen level, while the mixer holds the ducked one, 20 dB lower.
        // Keeping them apart is what lets the resume return to -15.
        Assert.Equal(-15f, audio.CustomBGMV); // the settings' level, as it was before the pause
        Assert.Equal(-35f, Db(AudioManager.BgmParameter));

        Back();
        Assert.False(audio.IsAudioSettingOpen);
        Assert.True(ui.pauseIntf.ActiveSelf); // one press closes only the top panel
        Back();
        Assert.False(ui.pauseIntf.ActiveSelf);
        Assert.False(audio.IsGamePaused);
        Assert.Equal(-15f, Db(AudioManager.SfxParameter));
        Assert.Equal(-15f, Db(AudioManager.BgmParameter));

        // The card draw ducks through the same paused state as the pause panel, and turning the
        // draw off must release it.
        Assert.True(h.RunUntil(() => CardManager.Instance!.IsDrawOpen, 10f));
        Assert.True(audio.IsGamePaused);
        CardManager.Instance!.ReDrawCard();
        ui.TurnOffCardDraw();
        Assert.False(audio.IsGamePaused);
    }
}

/// <summary>A gamepad alone pauses the battle, moves through the pause panel and resumes.</summary>
public sealed class BattleGamepadTests : IDisposable
{
    readonly BattleHarness h = new(frameDelta: 0.02f);
    readonly InputSystem input;

    public BattleGamepadTests()
    {
        input = h.World.System<InputSystem>();
        input.ScreenSize = new Vector2(1920, 1080);
        input.MousePresent = false;
        input.SetGamepadConnected(0, true);
    }

    public void Dispose() => h.Dispose();

    /// <summary>
    /// Holds the button for one frame and lets go in the next, so two calls with the same button
    /// count as two presses.
    /// </summary>
    void Press(GamepadButton b)
    {
        input.SetGamepadButton(0, b, true);
        h.Host.Frame();
        input.SetGamepadButton(0, b, false);
        h.Host.Frame();
    }

    [Fact]
    public void BPausesTheFocusWalksThePanelAndAResumes()
    {
        h.LoadLevel(ctx =>
        {
            ctx.Generator.waveListSo = Records.Waves(Records.Wave(0), Records.Wave(0));
            ctx.Generator.rookieListSo = ctx.Generator.waveListSo;
            BattleHudPart.Build(ctx);
            InputSticks.Build(ctx.World);
        });
        var nav = h.World.System<UINavigation>();
        h.Run(0.5f);
        Press(GamepadButton.A);
        Assert.Null(nav.Focused); // while the sticks steer, A presses nothing on screen
        var ui = UIManager.Instance!;
        Press(GamepadButton.B);
        Assert.True(ui.pauseIntf!.ActiveSelf);
        // The first A only puts the focus on the resume button; the panel stays open, as the walk
        // to the restart button and back shows. A pressed with the focus in place is what resumes.
        Press(GamepadButton.A);
        Assert.Equal("ResumeButton", nav.Focused?.Name);
        Press(GamepadButton.DpadDown);
        Assert.Equal("RestartButton", nav.Focused?.Name);
        Press(GamepadButton.DpadUp);
        Press(GamepadButton.A);
        Assert.False(ui.pauseIntf.ActiveSelf);
        // Closing the panel is not enough: time must run at full speed again, and navigation must
        // be off so that A and the sticks belong to the battle.
        Assert.Equal(1f, h.Clock.TimeScale);
        Assert.False(nav.Enabled);
    }
}

/// <summary>The legal buttons' addresses and how they reach the system's opener.</summary>
public sealed class LegalPagesTests : IDisposable
{
    static readonly LegalPages Shipped = GameData.Load().BuildSettings.legal;
    readonly GameWorld world = StandardWorld.Create();
    readonly List<ProcessStartInfo> started = new();

    public LegalPagesTests()
    {
        // The log is shared between worlds, and tests below look for a line or count matches, so
        // lines from earlier tests must go.
        Log.ClearRecent();
        // Records the start request and returns null in place of a process, so the tests can
        // inspect what would have been run.
        world.Local<UrlOpener>().Launcher = info => { started.Add(info); return null; };
    }

    public void Dispose() => world.Dispose();

    [Fact]
    public void TheShippedPagesExistAndOpenAsFileAddressesInOneArgument()
    {
        var errors = new DataErrors();
        Shipped.Validate(errors, AssetFolder.Root);
        Assert.Empty(errors.List);

        foreach (var entry in new[] { Shipped.userAgreement, Shipped.privacyPolicy, Shipped.storePrivacy })
            Assert.True(LegalPages.Open(world, entry));
        Assert.Equal(3, started.Count);
        foreach (var info in started)
        {
            // With no shell and a single argument, nothing in an address can be split into words
            // or run as a command.
            Assert.False(info.UseShellExecute);
            var arg = Assert.Single(info.ArgumentList);
            Assert.StartsWith("file:///", arg);
            Assert.True(File.Exists(new Uri(arg).LocalPath));
        }
        // The recorded starts follow the order of the loop above, so index 2 is the store privacy
        // page.
        var store = File.ReadAllText(new Uri(started[2].ArgumentList[0]).LocalPath);
        Assert.Contains("no address", store, StringComparison.OrdinalIgnoreCase);
    }

    [Theory]
    [InlineData("https://example.org/terms?a=1&b=$(reboot)", true)]
    [InlineData("{pages}/page.html", true)]
    [InlineData("http://example.org/privacy.html", false)]
    [InlineData("file:///tmp/page.html", false)]
    [InlineData("file:///usr/bin/xterm", false)]
    [InlineData("{pages}/../outside.html", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.org/x", false)]
    [InlineData("; rm -rf ~", false)]
    [InlineData("", false)]
    public void OnlyHttpsAndTheGamesOwnPagesAreOpened(string address, bool opens)
    {
        var pages = Directory.CreateTempSubdirectory("orbit-pages-");
        File.WriteAllText(Path.Combine(pages.FullName, "page.html"), "<p>terms</p>");
        // This file really exists beside the pages folder, so the "../" case is refused for where
        // it lies and not for being missing.
        File.WriteAllText(Path.Combine(pages.Parent!.FullName, "outside.html"), "<p>not ours</p>");
        // Attribute arguments must be constants, so the temporary folder's address is filled in
        // here.
        address = address.Replace("{pages}", new Uri(pages.FullName).AbsoluteUri);
        var opener = world.Local<UrlOpener>();
        opener.LocalRoot = pages.FullName;
        bool opened = opener.Open(address);
        // Deleted before the checks, so a failing one does not leave the folder behind.
        pages.Delete(recursive: true);
        Assert.Equal(opens, opened);
        if (!opens)
        {
            // A refusal has three signs: Open returns false, the launcher is not called, and the
            // log says so.
            Assert.Empty(started);
            Assert.Contains(Log.Snapshot(), l => l.StartsWith("not opened:"));
            return;
        }
        var info = Assert.Single(started);
        // the address is one argument of the opener, never a command line
        Assert.Equal(new Uri(address).AbsoluteUri, Assert.Single(info.ArgumentList));
        Assert.Equal("", info.Arguments);
    }

    [Fact]
    public void BrokenEntriesAreNamedAndAMissingBrowserIsOneLine()
    {
        // One entry climbs out of the folder, one uses a script scheme and one names a missing
        // page; each must add exactly one error.
        var pages = new LegalPages { userAgreement = "../secrets.txt", privacyPolicy = "javascript:x", storePrivacy = "legal/none.html" };
        var errors = new DataErrors();
        pages.Validate(errors, AssetFolder.Root);
        Assert.Equal(3, errors.Count);
        Assert.Contains(errors.List, e => e.Contains("\"userAgreement\""));
        Assert.Contains(errors.List, e => e.Contains("\"privacyPolicy\""));
        Assert.Contains(errors.List, e => e.Contains("\"storePrivacy\""));

        DesktopPhone.Attach(world);
        // Process.Start throws this exception type when a program is missing. Open must turn it
        // into false and one log line that names the page.
        world.Local<UrlOpener>().Launcher = _ => throw new System.ComponentModel.Win32Exception(2, "No such file or directory");
        Assert.False(LegalPages.Open(world, Shipped.privacyPolicy));
        var line = Assert.Single(Log.Snapshot(), l => l.StartsWith("no browser could be started"));
        Assert.Contains("privacy-policy.html", line);
    }

    [Fact]
    public void APageThatCannotBeOpenedSaysSoOnScreen()
    {
        // Needs a host to run frames for the toasts, so it uses a world of its own and not the
        // class's.
        var host = new HeadlessHost();
        using var own = host.World;
        var phone = DesktopPhone.Attach(own);
        own.Local<UrlOpener>().Launcher = _ => throw new System.ComponentModel.Win32Exception(2, "No such file or directory");
        Assert.False(LegalPages.Open(own, Shipped.userAgreement));
        // Fails for another reason than the call above, a page that is not there instead of a
        // browser that will not start, but must show the player the same message.
        Assert.False(LegalPages.Open(own, "legal/none.html"));
        // toasts come through the phone's UI thread
        Assert.True(host.RunUntilAnswered(() => phone.Screen.Toasts.Count() == 2), "the two toasts never came");
        // One more frame gives a surplus toast the chance to appear before the exact list is
        // compared.
        host.Frame();
        Assert.Equal(["无法打开页面", "无法打开页面"], phone.Screen.Toasts);
    }
}
