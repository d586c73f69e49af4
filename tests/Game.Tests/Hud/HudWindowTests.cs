using System.Numerics;
using OrbitSiege.Game.Tests.Battle;
using OrbitSiege.Game.Tests.Window;
using static OrbitSiege.Game.Tests.Window.ShotFolder;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Raylib;
using OrbitSiege.Engine.Rendering;
using OrbitSiege.Engine.UI;
using OrbitSiege.Game.Autoplay;
using OrbitSiege.Game.Battle;
using OrbitSiege.Game.Data;
using OrbitSiege.Game.Player;
using OrbitSiege.Game.Pools;
using OrbitSiege.Game.Scenes;
using OrbitSiege.Game.UI.Battle;

namespace OrbitSiege.Game.Tests.Hud;

/// <summary>The battle HUD and the card draw panel in the real window, with the bot fighting.</summary>
[Collection(OneWindow.Name)]
public class HudWindowTests : IDisposable
{
    readonly ShotFolder shots = new("hud");

    public void Dispose() => shots.Dispose();

    // on screen and not behind the planet
    static bool InView(GameWorld world, Vector3 p)
    {
        var cam = Camera.Main(world);
        var planet = PlanetGravity.Instance;
        if (cam == null || planet == null) return false;
        var screen = cam.WorldToScreenPoint(p, new Vector2(1280, 720));
        if (screen.Z <= 0 || screen.X < 40 || screen.X > 1240 || screen.Y < 140 || screen.Y > 700) return false;
        var eye = cam.Transform.Position;
        var d = p - eye;
        float len = d.Length();
        d /= len;
        var oc = eye - planet.Center;
        float b = Vector3.Dot(oc, d), c = oc.LengthSquared() - planet.Radius * planet.Radius;
        float disc = b * b - c;
        if (disc < 0) return true;
        float t = -b - MathF.Sqrt(disc);
        return t > len - 0.3f;
    }

    [WindowFact]
    public void TheHudShowsTheBattleAndTheDrawPanelShowsThreeCards()
    {
        using var h = BattleHarness.Full(seed: 1);
        AutoplayDriver.Attach(h.World);
        var boot = GameBootstrap.Start(h.World, h.Data, "01A", Difficulty.Normal, h.Recipe);
        Assert.True(boot.Ok);
        string battleShot = shots.File("hud-battle.png"), drawShot = shots.File("card-draw.png");
        int numbers = 0, stars = 0;
        using (var host = new RaylibHost(h.World, new RaylibHostOptions { Width = 1280, Height = 720, Mute = true, FixedFrameDelta = 1f / 30f }))
        {
            // fight until stars lie about and a damage number is up
            bool ready = false;
            for (int i = 0; i < 30 * 150 && !ready; i++)
            {
                Assert.True(host.RunFrame());
                if (UIManager.Instance == null || BattleManager.Instance == null) continue;
                // a number well into its hop and on screen, and stars lying in view
                var ui = UIManager.Instance!;
                numbers = ui.damageCanvas!.Transform.Children.Count(c => c.LocalScale.X > 1f
                    && c.SceneObject.GetComponent<UIRect>()!.AnchoredPosition is var p && MathF.Abs(p.X) < 800 && MathF.Abs(p.Y) < 420);
                stars = Star.GetPool(h.World).Root.Children.Count(c => c.SceneObject.ActiveSelf && InView(h.World, c.Position));
                ready = numbers > 0 && stars >= 2 && h.Battle.CoinCount > 0;
            }
            Assert.True(ready, $"numbers {numbers}, stars {stars}");
            Assert.True(host.SaveScreenshot(battleShot));

            // the frame that opens the draw already draws the panel; the bot takes a card soon after
            for (int i = 0; i < 30 * 120 && !(CardManager.Instance?.IsDrawOpen ?? false); i++) Assert.True(host.RunFrame());
            Assert.True(CardManager.Instance!.IsDrawOpen, "no card draw opened");
            Assert.True(UIManager.Instance!.IsCardDrawShown);
            Assert.True(host.SaveScreenshot(drawShot));
        }
        Keep(battleShot);
        Keep(drawShot);

        // the coin counter's gold disc at the top right, the health bar's green at the top left
        Assert.True(CountPixels(battleShot, c => c.R > 200 && c.G > 150 && c.B < 110, x0: 1000, y1: 120) > 30);
        Assert.True(CountPixels(battleShot, c => c.G > 170 && c.R < 140 && c.B < 140, x1: 500, y1: 120) > 200);
        // the planet's bright green, then dimmed behind the panel; the three card frames in their rarity colours
        bool Green(Raylib_cs.Color c) => c.G > 150 && c.G > c.R + 30 && c.G > c.B + 30;
        // (below the character, inside the planet's disc)
        Assert.True(CountPixels(battleShot, Green, x0: 520, x1: 760, y0: 540, y1: 630) > 1000);
        Assert.Equal(0, CountPixels(drawShot, Green, x0: 520, x1: 760, y0: 540, y1: 630));
        var frames = UIManager.Instance!.CurrentDrawCards.Select(w => w.GetComponent<CardUI>()!.Background).ToList();
        Assert.Equal(3, frames.Count);
        foreach (var f in frames)
        {
            var want = new Vector3(f.X, f.Y, f.Z) * 255f;
            Assert.True(CountPixels(drawShot, c => Vector3.Distance(new Vector3(c.R, c.G, c.B), want) < 40f, x0: 160, x1: 1120, y0: 150, y1: 560) > 100,
                $"no card frame of colour {want}");
        }
    }
}
