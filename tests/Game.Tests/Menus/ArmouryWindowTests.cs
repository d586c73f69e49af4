/*
 * Drives the real menu in a window through one visit: wait for loading, open the gun view, swipe
 * to the next gun, upgrade it, then open the settings. State is checked on the live objects along
 * the way, and four screenshots are saved. The pixel checks run on those images after the window
 * has closed. The steps build on each other, since the coins and the selected gun carry over.
 */
using System.Numerics;
using OrbitSiege.Game.Tests.Battle;
using OrbitSiege.Game.Tests.Window;
using static OrbitSiege.Game.Tests.Window.ShotFolder;
using OrbitSiege.Engine.Input;
using OrbitSiege.Engine.Raylib;
using OrbitSiege.Game.Data;
using OrbitSiege.Game.Progression;
using OrbitSiege.Game.Scenes;
using OrbitSiege.Game.UI.Menus;

namespace OrbitSiege.Game.Tests.Menus;

/// <summary>The armoury and the settings panel of the real menu in the window: opened, swiped, a gun bought with coins.</summary>
[Collection(OneWindow.Name)]
public class ArmouryWindowTests : IDisposable
{
    readonly ShotFolder shots = new("armoury");

    public void Dispose() => shots.Dispose();

    /// <summary>
    /// Green must lie between 170 and 230, which shuts out pure yellow (255, 255, 0) as well as an
    /// orange such as (255, 140, 0).
    /// </summary>
    static bool Gold(Raylib_cs.Color c) => c.R > 220 && c.G > 170 && c.G < 230 && c.B < 110;

    [WindowFact]
    public void TheArmouryOpensSwipesAndSellsAGunAndTheSettingsOpenFromTheMainView()
    {
        using var h = BattleHarness.Spine();
        var boot = GameBootstrap.Start(h.World, h.Data, null, Difficulty.Normal, h.Recipe);
        Assert.True(boot.Ok);
        var flow = boot.Session!.Scenes;
        string opened = shots.File("armoury-opened.png"), swiped = shots.File("armoury-swiped.png");
        string bought = shots.File("armoury-upgraded.png"), settings = shots.File("settings-from-menu.png");
        using (var host = new RaylibHost(h.World, new RaylibHostOptions { Width = 1280, Height = 720, Mute = true, FixedFrameDelta = 1f / 60f }))
        {
            void Frames(int n) { for (int i = 0; i < n; i++) Assert.True(host.RunFrame()); }
            // Allows 600 frames, ten seconds at 60 a second, and asks once more at the end so that
            // running out of frames fails the test.
            void Run(Func<bool> done) { for (int i = 0; i < 600 && !done(); i++) Assert.True(host.RunFrame()); Assert.True(done()); }
            // The order of the conditions matters: PlayerManager.Instance is dereferenced only
            // once the main view exists and loading is over.
            Run(() => MainUIManager.Instance?.GetUI(UIMainView.Key) != null && !flow.IsLoading && PlayerManager.Instance!.IsGunDataLoaded);
            var store = PlayerManager.Instance!;
            h.AgreeToConsent();
            store.isFirstCome = false;
            store.AddCoin(1000);
            MainUIManager.Instance!.OpenUI(UIMainView.Key);
            Frames(20);
            var main = (UIMainView)MainUIManager.Instance.GetUI(UIMainView.Key)!;
            main.OnBtnGunClick();
            Frames(40);
            var view = main.gunView!;
            Assert.Equal(6, view.GunItemList.Count);
            Assert.True(host.SaveScreenshot(opened));

            // the window feeds the devices itself, so the swipe goes in as the cards report one: drag steps and a release
            for (int i = 0; i < 10; i++)
            {
                // Ten steps of 0.07 make 0.7 of a card's distance to the left; the release must
                // then settle on the neighbouring gun within 30 frames.
                GunViewEvent.InvokeGunItemDrag(new Vector2(-0.07f * GunViewLayout.CardDistance, 0));
                Frames(1);
            }
            GunViewEvent.InvokeGunItemEndDrag();
            Frames(30);
            Assert.Equal("Shotgun_2201", view.CurSkinData!.ID);
            Assert.True(host.SaveScreenshot(swiped));

            view.OnBtnUpgradeClick();
            Frames(20);
            // With 1000 coins added and 200 left, an upgrade from an empty balance cost 800. The
            // main view's label must show the same figure, and the upgraded gun must also be the
            // current one.
            Assert.Equal(1, store.GetGunLv("Shotgun_2201"));
            Assert.Equal(200, store.GetCoin());
            Assert.Equal("200", main.goldText!.Value);
            Assert.Equal("Shotgun_2201", store.GetCurGunId());
            Assert.True(host.SaveScreenshot(bought));

            main.OnBtnGunClick();
            Frames(40);
            main.OnBtnSettingClick();
            Frames(10);
            Assert.True(AudioManager.Instance!.IsAudioSettingOpen);
            Assert.True(host.SaveScreenshot(settings));
        }
        foreach (var shot in new[] { opened, swiped, bought, settings }) Keep(shot);
        foreach (var shot in new[] { opened, swiped, bought })
        {
            // Starting at x 640 limits the search to the right half of the 1280-wide image; y 540
            // limits the button to the bottom quarter.
            Assert.True(CountPixels(shot, Gold, x0: 640) > 300, $"{shot}: no gun name");
            Assert.True(CountPixels(shot, c => c.R > 200 && c.G > 120 && c.G < 190 && c.B < 80, x0: 640, y0: 540) > 1000, $"{shot}: no coin button");
        }
        Assert.True(CountPixels(settings, c => c.G > 150 && c.R < 110 && c.B < 140, x0: 480, x1: 800, y0: 480, y1: 620) > 300, "no close button");
    }
}
