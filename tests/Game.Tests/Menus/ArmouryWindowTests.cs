using System.Numerics;
using OrbitSiege.Engine;
using OrbitSiege.Engine.Raylib;
using OrbitSiege.Game.Tests.Progression;
using OrbitSiege.Game.Tests.Window;
using static OrbitSiege.Game.Tests.Window.ShotFolder;

namespace OrbitSiege.Game.Tests.Menus;

/// <summary>The armoury panel in the real window: opened, swiped to a locked gun, and that gun bought with coins.</summary>
[Collection(OneWindow.Name)]
public class ArmouryWindowTests : IDisposable
{
    readonly ShotFolder shots = new("armoury");

    public void Dispose() => shots.Dispose();

    [WindowFact]
    public void TheArmouryShowsTheCentredGunAndFollowsASwipeAndAPurchase()
    {
        using var rig = new StoreRig();
        var world = rig.World;
        MenuSceneBuilder.BuildViewManager(world.ActiveScene);
        var canvas = Canvas.Create("Armoury", new Vector2(1920, 1080));
        var view = GunViewLayout.Build(canvas.Transform);
        UIRect.Of(view.SceneObject).AnchoredPosition = new Vector2(GunViewLayout.EnterPosX, 0);
        rig.Store.AddCoin(1000);

        string opened = shots.File("armoury-opened.png"), swiped = shots.File("armoury-swiped.png"), bought = shots.File("armoury-upgraded.png");
        using (var host = new RaylibHost(world, new RaylibHostOptions { Width = 1280, Height = 720, Mute = true, FixedFrameDelta = 1f / 60f }))
        {
            void Frames(int n) { for (int i = 0; i < n; i++) Assert.True(host.RunFrame()); }
            Frames(10);
            Assert.True(host.SaveScreenshot(opened));

            // the window feeds the devices itself, so the swipe goes in as the cards report one: ten drag steps and a release
            for (int i = 0; i < 10; i++)
            {
                GunViewEvent.InvokeGunItemDrag(new Vector2(-0.07f * GunViewLayout.CardDistance, 0));
                Frames(1);
            }
            GunViewEvent.InvokeGunItemEndDrag();
            Frames(30);
            Assert.Equal("Shotgun_2201", view.CurSkinData!.ID);
            Assert.True(host.SaveScreenshot(swiped));

            view.OnBtnUpgradeClick();
            Frames(10);
            Assert.Equal(1, rig.Store.GetGunLv("Shotgun_2201"));
            Assert.Equal(200, rig.Store.GetCoin());
            Assert.True(host.SaveScreenshot(bought));
        }
        Keep(opened);
        Keep(swiped);
        Keep(bought);
        // the gold gun name and the orange coin button inside the panel on the right half
        foreach (var shot in new[] { opened, swiped, bought })
        {
            Assert.True(CountPixels(shot, Gold, x0: 640) > 300, $"{shot}: no gun name");
            Assert.True(CountPixels(shot, c => c.R > 200 && c.G > 120 && c.G < 190 && c.B < 80, x0: 640, y0: 540) > 1000, $"{shot}: no coin button");
        }
    }

    static bool Gold(Raylib_cs.Color c) => c.R > 220 && c.G > 170 && c.G < 230 && c.B < 110;
}
