using OrbitSiege.Engine.Raylib;
using OrbitSiege.Game.Tests.Battle;
using OrbitSiege.Game.Tests.Window;
using RL = Raylib_cs.Raylib;

namespace OrbitSiege.Game.Tests.Menus;

/// <summary>The stand-in menu in the real window: the planet, the title and the start button at two window sizes.</summary>
public class MenuWindowTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "orbitsiege-menu-" + Guid.NewGuid().ToString("N"));

    public MenuWindowTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    [WindowFact]
    public void MenuShowsThePlanetTitleAndStartButtonAndKeepsThemInAResizedWindow()
    {
        using var h = BattleHarness.Spine();
        var boot = GameBootstrap.Start(h.World, h.Data, null, Difficulty.Normal);
        Assert.True(boot.Ok);
        var flow = boot.Session!.Scenes;
        string wide = Path.Combine(dir, "menu-1280x720.png"), square = Path.Combine(dir, "menu-1024x768.png");
        string second = Path.Combine(dir, "menu-planet-2.png");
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
        Assert.True(Count(second, c => c.R > c.G + 25 && c.G > c.B + 25, x0: 256, x1: 768, y1: 512) > 5000, "the planet kept its colours");
        Assert.InRange(triangles, 1000, 15_000);

        foreach (var (shot, w, hgt) in new[] { (wide, 1280, 720), (square, 1024, 768) })
        {
            // the gold start button in the lower right, whole: none of it on the window's edge
            Assert.True(Count(shot, Gold, x0: w / 2, y0: hgt / 2) > 2000, $"{shot}: no start button");
            Assert.Equal(0, Count(shot, Gold, x0: w - 4) + Count(shot, Gold, y0: hgt - 4));
            // the green planet in the upper middle, and the white title above it
            Assert.True(Count(shot, c => c.G > c.R + 25 && c.G > c.B + 25, x0: w / 4, x1: w * 3 / 4, y1: hgt * 2 / 3) > 5000, $"{shot}: no planet");
            Assert.True(Count(shot, c => c.R > 200 && c.G > 200 && c.B > 200, y1: hgt / 6) > 300, $"{shot}: no title");
        }
    }

    static bool Gold(Raylib_cs.Color c) => c.R > 200 && c.G > 140 && c.G < 215 && c.B < 110;

    static void Keep(string shot)
    {
        var copy = Environment.GetEnvironmentVariable("ORBITSIEGE_SHOT_DIR");
        if (!string.IsNullOrEmpty(copy)) File.Copy(shot, Path.Combine(copy, Path.GetFileName(shot)), overwrite: true);
    }

    static int Count(string shot, Func<Raylib_cs.Color, bool> match, int x0 = 0, int y0 = 0, int x1 = int.MaxValue, int y1 = int.MaxValue)
    {
        var image = RL.LoadImage(shot);
        try
        {
            int n = 0;
            for (int y = Math.Max(0, y0); y < Math.Min(image.Height, y1); y += 2)
                for (int x = Math.Max(0, x0); x < Math.Min(image.Width, x1); x += 2)
                    if (match(RL.GetImageColor(image, x, y))) n++;
            return n;
        }
        finally { RL.UnloadImage(image); }
    }
}
