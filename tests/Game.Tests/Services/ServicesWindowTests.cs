/*
 * Runs the ad, consent and exit pages in a real 1280 by 720 window and checks both the game state
 * and the pixels of screenshots. Each test builds a world, opens a host on it, waits for a state,
 * acts by calling the handler behind a button and waits for the result. Waits that depend on game
 * time use RunUntil; those that depend on the phone's threads use Answered, which also allows real
 * time to pass. Screenshots are taken while the host is open, and kept and measured after it has
 * closed.
 */
using System.Diagnostics;
using System.Numerics;
using OrbitSiege.Game.Tests.Battle;
using OrbitSiege.Game.Tests.Progression;
using OrbitSiege.Game.Tests.Window;
using static OrbitSiege.Game.Tests.Window.ShotFolder;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Raylib;
using OrbitSiege.Engine.UI;
using OrbitSiege.Game.Battle;
using OrbitSiege.Game.Data;
using OrbitSiege.Game.Progression;
using OrbitSiege.Game.Scenes;
using OrbitSiege.Game.Services;
using OrbitSiege.Game.Services.Ads;
using OrbitSiege.Game.Services.Consent;
using OrbitSiege.Game.Services.Desktop;
using OrbitSiege.Game.UI.Battle;
using OrbitSiege.Game.UI.Menus;

namespace OrbitSiege.Game.Tests.Services;

/// <summary>The phone's services in the real window: the consent panel, a video with its countdown, the exit dialog, and the videos that pay for a revive, a doubling and a gun.</summary>
[Collection(OneWindow.Name)]
public class ServicesWindowTests : IDisposable
{
    readonly ShotFolder shots = new("services");

    public void Dispose() => shots.Dispose();

    /// <summary>
    /// Each frame advances the game by a fixed 1/30 s, however long it takes to draw. The factor 30
    /// in RunUntil and Answered, and the frame counts in the tests, depend on this value: 30 frames
    /// are one second of game time.
    /// </summary>
    static RaylibHost Window(GameWorld world) => new(world, new RaylibHostOptions { Width = 1280, Height = 720, Mute = true, FixedFrameDelta = 1f / 30f });

    /// <summary>
    /// The limit is counted in frames, so 4 seconds means at most 120 of them. The condition is
    /// tested before each frame and once more at the end, so a state that is already there costs no
    /// frame and one reached on the last frame still counts.
    /// </summary>
    static void RunUntil(RaylibHost host, Func<bool> done, float seconds)
    {
        for (int i = 0; i < seconds * 30 && !done(); i++) Assert.True(host.RunFrame());
        Assert.True(done());
    }

    /// <summary>Runs until an answer of the phone's threads is there: bounded in real time, and by at least
    /// <paramref name="minSeconds"/> of frame time where the game clock plays a part too.</summary>
    static void Answered(RaylibHost host, Func<bool> done, float minSeconds = 0)
    {
        var watch = Stopwatch.StartNew();
        // The wait gives up only when both limits are used up. With minSeconds 2 it runs at least
        // 60 frames even if they take longer than the real-time bound, and a fast machine that
        // finishes 60 frames early keeps going until the bound.
        for (int i = 0; !done() && (i < minSeconds * 30 || watch.Elapsed < RealTime.Bound); i++) Assert.True(host.RunFrame());
        Assert.True(done());
    }

    static void Frames(RaylibHost host, int n)
    {
        for (int i = 0; i < n; i++) Assert.True(host.RunFrame());
    }

    /// <summary>
    /// The limits leave room for blending and soft edges, yet keep the colours apart: red needs G
    /// below 100 while gold needs it above 170. Gold's upper limit on G also shuts out pure yellow,
    /// and its limit on B shuts out white.
    /// </summary>
    static bool Green(Raylib_cs.Color c) => c.G > 130 && c.R < 90 && c.B < 110;
    static bool Red(Raylib_cs.Color c) => c.R > 190 && c.G < 100 && c.B < 90;
    static bool Gold(Raylib_cs.Color c) => c.R > 220 && c.G > 170 && c.G < 230 && c.B < 110;

    [WindowFact]
    public void A_first_start_shows_the_consent_panel_and_the_menu_key_opens_the_exit_dialog_after_it()
    {
        string consent = shots.File("consent-first-start.png"), exit = shots.File("exit-dialog.png");
        using var h = BattleHarness.Spine();
        Assert.True(GameBootstrap.Start(h.World, h.Data, null, Difficulty.Normal, h.Recipe).Ok);
        using (var host = Window(h.World))
        {
            // Searches the loaded scenes afresh at each call, since the start may still be loading
            // the scene that holds the panel; it gives null until then.
            PolicyNotification? Panel() => h.World.Scenes.Where(s => s.IsLoaded).Select(s => s.Find<PolicyNotification>()).FirstOrDefault(p => p != null);
            RunUntil(host, () => Panel() != null, 10f);
            Frames(host, 20);
            Assert.True(host.SaveScreenshot(consent));

            Panel()!.CallAgree();
            Answered(host, () => KorvathAds.Instance!.SdkInit);
            // Escape at the main view, as a player presses it
            Assert.True(UIMainViewEvent.InvokeBackAtMainView());
            Answered(host, () => DesktopPhone.Of(h.World).Screen.Page<ExitDialog>() != null);
            Frames(host, 5);
            Assert.True(host.SaveScreenshot(exit));
            // Cancelling must leave the game running, so the quit flags of the host and of the
            // world are both checked a few frames later.
            DesktopPhone.Of(h.World).Screen.Page<ExitDialog>()!.Cancel();
            Frames(host, 5);
            Assert.False(h.Host.QuitRequested || h.World.QuitRequested);
        }
        Keep(consent);
        Keep(exit);
        // the green agree button in the lower right of the card, the red confirm of the dialog left of the middle
        Assert.True(CountPixels(consent, Green, 640, 360, 900, 560) > 2000, "no agree button");
        Assert.True(CountPixels(exit, Red, 400, 360, 640, 500) > 2000, "no exit button");
    }

    [WindowFact]
    public void The_revive_video_plays_full_screen_with_its_countdown_over_the_frozen_battle_and_the_doubling_pays_eight_times()
    {
        string video = shots.File("revive-video-countdown.png"), doubled = shots.File("settlement-doubled.png");
        string folder = ServicesRig.ReturningPlayerFolder();
        try
        {
            // Declared inside the try, so the world is disposed before the finally block deletes
            // the folder it saves to, even when an assertion fails.
            using var h = BattleHarness.Full();
            // The folder is set before the start so that its level record is there when the game
            // comes up. No panel is answered in this test: the wait for SdkInit below succeeds
            // only because a returning player's consent stands.
            SaveFolder.Of(h.World).Path = folder;
            Assert.True(GameBootstrap.Start(h.World, h.Data, "01A", Difficulty.Normal, h.Recipe).Ok);
            using (var host = Window(h.World))
            {
                var phone = DesktopPhone.Of(h.World);
                RunUntil(host, () => BattleManager.Instance != null && UIManager.Instance != null && h.Battle.player != null, 20f);
                Answered(host, () => KorvathAds.Instance!.SdkInit);
                Frames(host, 30);
                // A hit far beyond the player's health ends the battle at once and brings up the
                // fail screen.
                h.Battle.PlayerHasBeenHit(100000);
                var ui = UIManager.Instance!;
                // Waits for full opacity as well as for the flag, so the revive is called on a
                // screen that has finished fading in.
                RunUntil(host, () => ui.IsFailShown && ui.failCanvas!.Alpha >= 1f, 4f);
                ui.CallRevive();
                Answered(host, () => phone.Screen.Page<VideoPlayer>() != null);
                Frames(host, 45); // a second and a half in
                var player = phone.Screen.Page<VideoPlayer>()!;
                Assert.StartsWith("剩余 ", player.CountdownText);
                Assert.True(host.SaveScreenshot(video));
                // Sets two seconds for the doubling's video, which has to appear and finish within
                // the 6 seconds of frame time asked for below. The revive video already on screen
                // is given up to 20 seconds.
                phone.StandIns = new StandInSettings { rewardVideoSeconds = 2f };
                RunUntil(host, () => player.IsCompleted, 20f);
                // Reaching the end is not enough: the player has to close the video, and the
                // revive is awaited only after that.
                player.OnClose();
                Answered(host, () => !h.Battle.IsPlayerDead, 2f);

                // The stars must be counted before the settlement starts; these 57 are the
                // left-hand number in the "57 X 8" checked below.
                for (int i = 0; i < 57; i++) h.Battle.StarCollected();
                h.Battle.GameSettlement();
                RunUntil(host, () => ui.SettlementState == SettlementStage.Choosing, 6f);
                ui.CallDoubleEarnEndGame();
                // The pattern fails both for a missing page and for an unfinished video, so this
                // single wait covers the video's arrival and its whole run.
                Answered(host, () => phone.Screen.Page<VideoPlayer>() is { IsCompleted: true }, 6f);
                phone.Screen.Page<VideoPlayer>()!.OnClose();
                Answered(host, () => ui.SettlementState == SettlementStage.Ending, 2f);
                Frames(host, 3);
                Assert.Equal("57 X 8", ui.toltalCoinText!.Value);
                Assert.True(host.SaveScreenshot(doubled));
            }
            Keep(video);
            Keep(doubled);
            // the countdown in gold at the top left, the gold progress bar along the bottom
            Assert.True(CountPixels(video, Gold, 0, 0, 400, 120) > 40, "no countdown");
        }
        finally { Directory.Delete(folder, true); }
    }

    [WindowFact]
    public void A_locked_gun_is_unlocked_by_a_watched_video_in_the_armoury()
    {
        string playing = shots.File("armoury-video.png"), unlocked = shots.File("armoury-unlocked-by-video.png");
        using var rig = new StoreRig();
        var world = rig.World;
        // The armoury is put together by hand here, without the game's start: the phone is
        // attached first, then the services are built on the same store that the test reads gun
        // levels and coins from.
        MenuSceneBuilder.BuildViewManager(world.ActiveScene);
        DesktopPhone.Attach(world);
        ServicesBuilder.Build(world, rig.Data, rig.Store);
        var canvas = Canvas.Create(world, "Armoury", new Vector2(1920, 1080));
        var view = GunViewLayout.Build(canvas.Transform);
        UIRect.Of(view.SceneObject).AnchoredPosition = new Vector2(GunViewLayout.EnterPosX, 0);
        // There is no consent panel in this scene, so agreement goes straight to the store; the
        // wait for SdkInit below depends on it.
        rig.Store.OnAgreePolicy();
        using (var host = Window(world))
        {
            var phone = DesktopPhone.Of(world);
            phone.StandIns = new StandInSettings { rewardVideoSeconds = 3f };
            Answered(host, () => KorvathAds.Instance!.SdkInit);
            // Ten steps of 0.07 card widths drag the row 0.7 of a card to the left, one frame
            // each. After the release the row gets 30 frames, a second, to settle before the
            // current gun is read.
            for (int i = 0; i < 10; i++)
            {
                GunViewEvent.InvokeGunItemDrag(new Vector2(-0.07f * GunViewLayout.CardDistance, 0));
                Frames(host, 1);
            }
            GunViewEvent.InvokeGunItemEndDrag();
            Frames(host, 30);
            string gun = view.CurSkinData!.ID;
            // Proves that the drag ended on a gun that is still locked; otherwise the level 1
            // awaited after the video would show nothing.
            Assert.Equal(0, rig.Store.GetGunLv(gun));
            view.OnBtnWatchAdUnlockClick();
            Answered(host, () => phone.Screen.Page<VideoPlayer>() != null);
            Frames(host, 20);
            Assert.True(host.SaveScreenshot(playing));
            var player = phone.Screen.Page<VideoPlayer>()!;
            RunUntil(host, () => player.IsCompleted, 6f);
            player.OnClose();
            Answered(host, () => rig.Store.GetGunLv(gun) == 1, 2f);
            Frames(host, 10);
            Assert.True(host.SaveScreenshot(unlocked));
            Assert.Equal(0, rig.Store.GetCoin()); // a video takes no coins
        }
        Keep(playing);
        Keep(unlocked);
    }
}
