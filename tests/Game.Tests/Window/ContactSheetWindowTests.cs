/*
 * Drives the game in a real window, saves screenshots into a throwaway folder and judges the saved
 * pictures rather than live state. One theory boots a separate battle for each planet variant,
 * reduces each picture to two mean colours and compares those signatures pairwise. The other walks
 * a single session from consent through the menus into a battle and its pause and settings panels,
 * so each step there depends on the one before. Both advance by a fixed time per frame and bound
 * their waits in frames, and both read the pictures only after the window has closed.
 */
using OrbitSiege.Game.Tests.Battle;
using static OrbitSiege.Game.Tests.Window.ShotFolder;
using RL = Raylib_cs.Raylib;
using OrbitSiege.Engine.Raylib;
using OrbitSiege.Game.Autoplay;
using OrbitSiege.Game.Battle;
using OrbitSiege.Game.Data;
using OrbitSiege.Game.Frame;
using OrbitSiege.Game.Progression;
using OrbitSiege.Game.Scenes;
using OrbitSiege.Game.UI.Battle;
using OrbitSiege.Game.UI.Menus;

namespace OrbitSiege.Game.Tests.Window;

/// <summary>
/// Every variant's battle, the menus and the pause panel in the real window, at the two common sizes; with
/// ORBITSIEGE_SHOT_DIR set the pictures are kept for the contact sheet in docs/screenshots.
/// </summary>
[Collection(OneWindow.Name)]
public class ContactSheetWindowTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each theory row, so each row has its own folder. Dispose
    /// deletes it when the row ends, so a picture worth keeping must go through Keep before then.
    /// </summary>
    readonly ShotFolder shots = new("sheet");

    public void Dispose() => shots.Dispose();

    /// <summary>Mean colour of the picture's top band (sky) and of its middle (the planet under the player).</summary>
    static (float R, float G, float B)[] Signature(string shot)
    {
        // The image lives in native memory that the garbage collector does not manage, hence the
        // unload in the finally block.
        var image = RL.LoadImage(shot);
        try
        {
            // Rows count from the top. At a height of 720 the bands are rows 0 to 143 and 360 to
            // 647; the rows between them and the bottom tenth are left out.
            var bands = new (int Y0, int Y1)[] { (0, image.Height / 5), (image.Height / 2, image.Height * 9 / 10) };
            var result = new (float, float, float)[bands.Length];
            for (int b = 0; b < bands.Length; b++)
            {
                double r = 0, g = 0, bl = 0;
                int n = 0;
                // Steps of 4 both ways read one pixel in sixteen: for the top band at 1280x720
                // that is 36 rows of 320, or 11520 samples.
                for (int y = bands[b].Y0; y < bands[b].Y1; y += 4)
                    for (int x = 0; x < image.Width; x += 4)
                    {
                        var c = RL.GetImageColor(image, x, y);
                        r += c.R; g += c.G; bl += c.B; n++;
                    }
                result[b] = ((float)(r / n), (float)(g / n), (float)(bl / n));
            }
            return result;
        }
        finally { RL.UnloadImage(image); }
    }

    /// <summary>
    /// Sums the absolute channel differences over the bands, so two bands give 0 to 1530.
    /// Signatures 3 apart in each sky channel and 2 in each ground channel score 9 + 6 = 15, just
    /// past the limit of 12 used below. Both arrays must have the same length.
    /// </summary>
    static float Distance((float R, float G, float B)[] a, (float R, float G, float B)[] b)
    {
        float d = 0;
        for (int i = 0; i < a.Length; i++)
            d += MathF.Abs(a[i].R - b[i].R) + MathF.Abs(a[i].G - b[i].G) + MathF.Abs(a[i].B - b[i].B);
        return d;
    }

    /// <summary>1280x720 always; 1920x1080 too when the pictures are kept (a run for the contact sheet).</summary>
    public static TheoryData<int, int> Sizes()
    {
        var sizes = new TheoryData<int, int> { { 1280, 720 } };
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("ORBITSIEGE_SHOT_DIR"))) sizes.Add(1920, 1080);
        return sizes;
    }

    [WindowTheory]
    [MemberData(nameof(Sizes))]
    public void EveryVariantsBattleLooksItsOwn(int width, int height)
    {
        var variants = TestData.Shipped.LevelDataList.SelectMany(p => p.PlanetVariants).Select(v => v.ID).ToList();
        // Filled completely before anything is compared. The ordinal comparison in the final loops
        // then picks each pair of different IDs once and never sets a variant against itself.
        var signatures = new Dictionary<string, (float, float, float)[]>();
        foreach (var variant in variants)
        {
            // The seed is the same for each variant, so it is not a source of difference between
            // the pictures.
            using var h = BattleHarness.Full(seed: 3);
            var boot = GameBootstrap.Start(h.World, h.Data, variant, Difficulty.Normal, h.Recipe);
            Assert.True(boot.Ok);
            AutoplayDriver.Attach(h.World);
            string shot = shots.File($"battle-{variant}-{width}x{height}.png");
            // This inner block closes the window before the picture is read and before the harness
            // is disposed. At 1/30 s a frame, the 900-frame waits cover at most 30 seconds of game
            // time.
            using (var host = new RaylibHost(h.World, new RaylibHostOptions { Width = width, Height = height, Mute = true, FixedFrameDelta = 1f / 30f }))
            {
                // The null test must come first: the session's loading flag is read only once a
                // battle manager exists.
                for (int i = 0; i < 900 && (BattleManager.Instance == null || boot.Session!.Scenes.IsLoading); i++) Assert.True(host.RunFrame());
                // into the first wave: enemies on the slopes, the bot firing
                for (int i = 0; i < 900 && (BattleManager.Instance?.EnemyList.Count ?? 0) < 2; i++) Assert.True(host.RunFrame());
                for (int i = 0; i < 20; i++) Assert.True(host.RunFrame());
                Assert.True(host.SaveScreenshot(shot));
            }
            // Copied before any look is compared, so the pictures are there to inspect when the
            // comparison fails.
            Keep(shot);
            signatures[variant] = Signature(shot);
        }
        // no two variants share a look: sky and ground differ in colour
        foreach (var a in variants)
            foreach (var b in variants)
                if (string.CompareOrdinal(a, b) < 0)
                    Assert.True(Distance(signatures[a], signatures[b]) > 12f, $"{a} and {b} look alike ({Distance(signatures[a], signatures[b]):F1})");
    }

    [WindowTheory]
    [MemberData(nameof(Sizes))]
    public void TheMenusAndThePausePanel(int width, int height)
    {
        string size = $"{width}x{height}";
        // Collects the paths so that copying and checking can wait until the window and harness
        // are gone.
        var kept = new List<string>();
        using (var h = BattleHarness.Full(seed: 1))
        {
            // No variant is named here, so the run begins at the menus instead of in a battle.
            var boot = GameBootstrap.Start(h.World, h.Data, null, Difficulty.Normal, h.Recipe);
            Assert.True(boot.Ok);
            var flow = boot.Session!.Scenes;
            // Declared after the harness, so it is disposed first and the window closes while the
            // world still exists.
            using var host = new RaylibHost(h.World, new RaylibHostOptions { Width = width, Height = height, Mute = true, FixedFrameDelta = 1f / 60f });
            void Frames(int n) { for (int i = 0; i < n; i++) Assert.True(host.RunFrame()); }
            // Gives up after 600 frames, 10 seconds of game time, and then fails unless the
            // condition holds. Use it for loading, and Frames for a fixed settling time.
            void Until(Func<bool> done) { for (int i = 0; i < 600 && !done(); i++) Assert.True(host.RunFrame()); Assert.True(done()); }
            string Shot(string name)
            {
                string file = shots.File($"{name}-{size}.png");
                Assert.True(host.SaveScreenshot(file));
                kept.Add(file);
                return file;
            }
            // The order of the tests matters: the player manager is dereferenced only after the
            // main view exists and loading has ended.
            Until(() => MainUIManager.Instance?.GetUI(UIMainView.Key) != null && !flow.IsLoading && PlayerManager.Instance!.IsGunDataLoaded);
            Frames(10);
            Shot("menu-consent");
            h.AgreeToConsent();
            var store = PlayerManager.Instance!;
            // Progress is written after the consent picture and before the main view is opened, so
            // the later menus have coins, a partly met level result and an unlocked Hard
            // difficulty to show.
            store.isFirstCome = false;
            store.AddCoin(380);
            store.GetLevelChallenge("01A", Difficulty.Normal).levelResult = new LevelResultJudge(true, false, true, false);
            store.SetLevelUnlock("01A", Difficulty.Hard, true);
            var views = MainUIManager.Instance!;
            views.OpenUI(UIMainView.Key);
            Frames(30);
            Shot("menu-main");
            var main = (UIMainView)views.GetUI(UIMainView.Key)!;
            // Handlers are called directly, so this walk does not test pointer input or hit areas.
            main.OnBtnGunClick();
            Frames(40);
            Shot("menu-armoury");
            main.OnBtnGunClick();
            Frames(40);
            main.OnSelectLevelBtnClick();
            Until(() => views.GetUI(UILevelSelect.Key) != null);
            Frames(30);
            var select = (UILevelSelect)views.GetUI(UILevelSelect.Key)!;
            Shot("menu-select");
            select.OnBtnVariantClick(1);
            Frames(10);
            Shot("menu-select-locked");
            // The choice goes back to the first variant before confirming, because the next step
            // has to lead into a battle.
            select.OnBtnVariantClick(0);
            Frames(5);
            select.OnBtnSelectLevelClick();
            Until(() => UIManager.Instance != null && BattleManager.Instance != null && !flow.IsLoading);
            Frames(60);
            Shot("battle-hud");
            UIManager.Instance!.CallPauseGame();
            Frames(10);
            Shot("battle-pause");
            UIManager.Instance!.CallAudioSetting();
            Frames(10);
            Shot("battle-settings");
        }
        // All pictures are copied before the first check, so a failing one can still be looked at.
        foreach (var file in kept) Keep(file);
        // With a step of 4 each sample stands for 16 pixels, so the 51 near-white samples needed
        // mean roughly 816 pixels. Changing the step means changing the limit too.
        foreach (var file in kept)
            Assert.True(CountPixels(file, c => c.R > 200 && c.G > 200 && c.B > 200, step: 4) > 50, $"{Path.GetFileName(file)} shows no text");
    }
}
