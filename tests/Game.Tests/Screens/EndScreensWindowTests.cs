/*
 * Draws the failure panel and the settlement screen in a real window and judges them by counting
 * coloured pixels in screenshots. Open boots 01A and runs it until battle, interface and player
 * exist; a test then forces the ending, steps frames with RunUntil and saves a picture at a chosen
 * moment. The pictures are examined after the host has been closed, and the harness is disposed
 * last, in the finally block, because the host runs on its world. The rectangles are in pixels of
 * the 1280 x 720 window, so a change of size or layout means measuring them again.
 */
using OrbitSiege.Game.Tests.Battle;
using OrbitSiege.Game.Tests.Window;
using static OrbitSiege.Game.Tests.Window.ShotFolder;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Raylib;
using OrbitSiege.Game.Battle;
using OrbitSiege.Game.Data;
using OrbitSiege.Game.Scenes;
using OrbitSiege.Game.UI.Battle;

namespace OrbitSiege.Game.Tests.Screens;

/// <summary>The failure panel and the settlement screen in the real window, over the real character's battle.</summary>
[Collection(OneWindow.Name)]
public class EndScreensWindowTests : IDisposable
{
    readonly ShotFolder shots = new("screens");

    public void Dispose() => shots.Dispose();

    /// <summary>
    /// Gold and Orange overlap where green lies between 151 and 169, so a count means something
    /// only within a rectangle where one of the two is expected.
    /// </summary>
    static bool Gold(Raylib_cs.Color c) => c.R > 200 && c.G > 150 && c.B < 100;
    static bool Orange(Raylib_cs.Color c) => c.R > 200 && c.G is > 110 and < 170 && c.B < 60;
    static bool TickGreen(Raylib_cs.Color c) => c.G > 180 && c.R < 140 && c.B < 140;

    /// <summary>Boots 01A with the real character and HUD in a window and lets the battle run a moment.</summary>
    static (BattleHarness h, RaylibHost host) Open()
    {
        var h = BattleHarness.Full(seed: 1);
        Assert.True(GameBootstrap.Start(h.World, h.Data, "01A", Difficulty.Normal, h.Recipe).Ok);
        var host = new RaylibHost(h.World, new RaylibHostOptions { Width = 1280, Height = 720, Mute = true, FixedFrameDelta = 1f / 30f });
        // Runs for at most 600 frames, which is 20 s at 30 frames a second, and stops early once
        // all three objects exist. The next loop adds one more second of battle.
        for (int i = 0; i < 30 * 20 && !(BattleManager.Instance != null && UIManager.Instance != null && h.Battle.player != null); i++) Assert.True(host.RunFrame());
        for (int i = 0; i < 30; i++) Assert.True(host.RunFrame());
        return (h, host);
    }

    static void RunUntil(RaylibHost host, Func<bool> done, float seconds)
    {
        // The 30 matches the host's fixed frame of 1/30 s, so 4 seconds means up to 120 frames.
        // The condition is tested before each frame and once more after the loop, so success on
        // the last frame still counts.
        for (int i = 0; i < seconds * 30 && !done(); i++) Assert.True(host.RunFrame());
        Assert.True(done());
    }

    [WindowFact]
    public void TheFailurePanelShowsItsThreeWaysOnOverTheFrozenBattle()
    {
        string shot = shots.File("fail-panel.png");
        var (h, host) = Open();
        try
        {
            using (host)
            {
                h.Battle.PlayerHasBeenHit(100000);
                var ui = UIManager.Instance!;
                // Waits for full opacity too, because a panel still fading would blend with the
                // battle and miss the colour thresholds.
                RunUntil(host, () => ui.IsFailShown && ui.failCanvas!.Alpha >= 1f, 4f);
                Assert.Equal(0f, h.Clock.TimeScale);
                Assert.True(host.SaveScreenshot(shot));
            }
            Keep(shot);
            // the revive button's orange in the middle of the window, nowhere near the edges
            Assert.True(CountPixels(shot, Orange, 480, 310, 800, 410, step: 1) > 8000);
            // The left strip must hold no orange at all, which shows that the count above comes
            // from the button and not from colour spread over the screen.
            Assert.Equal(0, CountPixels(shot, Orange, 0, 0, 300, 720, step: 1));
        }
        finally { h.Dispose(); }
    }

    [WindowFact]
    public void TheSettlementShowsFourStarsTheTicksAndTheCoinsOnceFadedIn()
    {
        string during = shots.File("settlement-fading.png"), shot = shots.File("settlement.png");
        var (h, host) = Open();
        try
        {
            using (host)
            {
                for (int i = 0; i < 57; i++) h.Battle.StarCollected();
                h.Battle.GameSettlement();
                var ui = UIManager.Instance!;
                // Catches the screen partway: this entry has faded in, but no star may be lit yet.
                RunUntil(host, () => ui.performCanvasList[4].Alpha >= 1f, 4f);
                Assert.True(host.SaveScreenshot(during));
                RunUntil(host, () => ui.SettlementState == SettlementStage.Choosing, 5f);
                // One more frame, so that the picture is drawn from the final state.
                Assert.True(host.RunFrame());
                Assert.True(host.SaveScreenshot(shot));
                Assert.Equal("57 X 4", ui.toltalCoinText!.Value);
            }
            Keep(during);
            Keep(shot);
            // the star row (about y 210): no gold while fading in, four gold stars at the end
            int early = CountPixels(during, Gold, 420, 150, 860, 270, step: 1);
            Assert.True(early < 50, $"gold while fading in: {early}");
            int stars = CountPixels(shot, Gold, 420, 150, 860, 270, step: 1);
            // An average of 1500 gold pixels for each of four stars, 6000 in all.
            Assert.True(stars > 4 * 1500, $"gold in the star row: {stars}");
            int ticks = CountPixels(shot, TickGreen, 300, 290, 1000, 420, step: 1), doubling = CountPixels(shot, Orange, 670, 540, 920, 630, step: 1);
            Assert.True(ticks > 4 * 100, $"tick green: {ticks}");
            Assert.True(doubling > 5000, $"doubling orange: {doubling}");
        }
        finally { h.Dispose(); }
    }
}
