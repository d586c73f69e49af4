using OrbitSiege.Engine.Raylib;
using OrbitSiege.Game.Tests.Battle;
using OrbitSiege.Game.Tests.Window;
using static OrbitSiege.Game.Tests.Window.ShotFolder;
using RL = Raylib_cs.Raylib;

namespace OrbitSiege.Game.Tests.Menus;

/// <summary>The stand-in menu in the real window: the planet, the title and the start button at two window sizes.</summary>
[Collection(OneWindow.Name)]
public class MenuWindowTests : IDisposable
{
    readonly ShotFolder shots = new("menu");

    public void Dispose() => shots.Dispose();

    [WindowFact]
    public void MenuShowsThePlanetTitleAndStartButtonAndKeepsThemInAResizedWindow()
    {
        using var h = BattleHarness.Spine();
        var boot = GameBootstrap.Start(h.World, h.Data, null, Difficulty.Normal, h.Recipe);
        Assert.True(boot.Ok);
        // a returning player (no consent panel) who may choose the second planet
        h.Store.isFirstCome = false;
        h.Store.GetLevelChallenge("02A", Difficulty.Normal);
        h.Store.SetLevelUnlock("02A", Difficulty.Normal, true);
        var flow = boot.Session!.Scenes;
        string wide = shots.File("menu-1280x720.png"), square = shots.File("menu-1024x768.png");
        string second = shots.File("menu-planet-2.png");
        int triangles;
        using (var host = new RaylibHost(h.World, new RaylibHostOptions { Width = 1280, Height = 720, Mute = true, FixedFrameDelta = 1f / 60f }))
        {
            for (int i = 0; i < 600 && (flow.MenuScene == null || flow.IsLoading); i++) Assert.True(host.RunFrame());
            Assert.False(flow.IsLoading, "the menu never finished loading");
            for (int i = 0; i < 10; i++) Assert.True(host.RunFrame());
            triangles = host.TrianglesDrawn;
            Assert.True(host.SaveScreenshot(wide));

            RL.SetWindowSize(1024, 768);
            for (int i = 0; i < 20 && (host.ScreenWidth != 1024 || host.ScreenHeight != 768); i++) Assert.True(host.RunFrame());
            Assert.Equal((1024, 768), (host.ScreenWidth, host.ScreenHeight));
            for (int i = 0; i < 5; i++) Assert.True(host.RunFrame());
            Assert.True(host.SaveScreenshot(square));

            // the second planet's variant and the hardest difficulty: the planet turns sandy
            var menu = flow.MenuScene!.Find<StandInMenu>()!;
            menu.OnBtnVariantClick(menu.buttonPlanetIds.IndexOf(2));
            menu.OnBtnDifficultyClick(2);
            for (int i = 0; i < 60; i++) Assert.True(host.RunFrame());
            Assert.True(host.SaveScreenshot(second));
        }
        Keep(wide);
        Keep(square);
        Keep(second);
        Assert.True(CountPixels(second, c => c.R > c.G + 25 && c.G > c.B + 25, x0: 256, x1: 768, y1: 512) > 5000, "the planet kept its colours");
        Assert.InRange(triangles, 1000, 15_000);

        foreach (var (shot, w, hgt) in new[] { (wide, 1280, 720), (square, 1024, 768) })
        {
            // the gold start button in the lower right, whole: none of it on the window's edge
            Assert.True(CountPixels(shot, Gold, x0: w / 2, y0: hgt / 2) > 2000, $"{shot}: no start button");
            Assert.Equal(0, CountPixels(shot, Gold, x0: w - 4) + CountPixels(shot, Gold, y0: hgt - 4));
            // the green planet in the upper middle, and the white title above it
            Assert.True(CountPixels(shot, c => c.G > c.R + 25 && c.G > c.B + 25, x0: w / 4, x1: w * 3 / 4, y1: hgt * 2 / 3) > 5000, $"{shot}: no planet");
            Assert.True(CountPixels(shot, c => c.R > 200 && c.G > 200 && c.B > 200, y1: hgt / 6) > 300, $"{shot}: no title");
        }
    }

    static bool Gold(Raylib_cs.Color c) => c.R > 200 && c.G > 140 && c.G < 215 && c.B < 110;
}
