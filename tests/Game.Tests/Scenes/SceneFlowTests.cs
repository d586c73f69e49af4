/*
 * Checks how the scene flow loads, swaps and refuses scenes: booting to the menu or to a named
 * level, restarting, going back to the menu, and double or unknown requests. A test boots with
 * GameBootstrap.Start, BootToMenu or the harness's BootLevel, makes a request on session.Scenes
 * and then steps frames until IsLoading clears, because a request only begins a load.
 * ContentScenes then lists what is left loaded, so a scene that should have been unloaded shows up
 * as an extra name. The managers are reached through static Instance properties, so each test owns
 * one harness and disposes it at the end.
 */
using OrbitSiege.Game.Services.Consent;
using OrbitSiege.Game.Progression;
using OrbitSiege.Game.Autoplay;
using OrbitSiege.Game.Tests.Battle;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Scenes;
using OrbitSiege.Engine.Tweens;
using OrbitSiege.Game.Battle;
using OrbitSiege.Game.Data;
using OrbitSiege.Game.Frame;
using OrbitSiege.Game.Scenes;
using OrbitSiege.Game.UI.Battle;

namespace OrbitSiege.Game.Tests.Scenes;

public class SceneFlowTests
{
    /// <summary>
    /// Passing null as the level makes the boot end at the menu. The wait needs both conditions:
    /// the menu scene must be in and the load finished, because a change requested during another
    /// one is refused.
    /// </summary>
    static GameSession BootToMenu(BattleHarness h)
    {
        var boot = GameBootstrap.Start(h.World, h.Data, null, Difficulty.Normal, h.Recipe);
        Assert.True(boot.Ok);
        Assert.True(h.RunUntil(() => boot.Session!.Scenes.MenuScene != null && !boot.Session.Scenes.IsLoading, 10f));
        return boot.Session!;
    }

    /// <summary>The content scenes loaded besides the start scene.</summary>
    static List<string> ContentScenes(BattleHarness h, GameSession s) =>
        h.World.Scenes.Where(x => x.IsLoaded && x != s.StartScene && x.Name != "Untitled").Select(x => x.Name).ToList();

    /// <summary>
    /// The level and difficulty named at boot have to survive the wait for the consent answer. The
    /// test therefore checks first that nothing has started, then answers, then checks that 01B on
    /// Hard is what plays.
    /// </summary>
    [Fact]
    public void ANamedLevelOnAFirstVisitAsksForConsentFirstThenPlaysAsItself()
    {
        // The GUID gives a folder that does not exist yet, so the boot finds no earlier save and
        // runs do not share files.
        string folder = Path.Combine(Path.GetTempPath(), "orbit-consent-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var h = BattleHarness.Spine();
            // Set before Start, so the boot already works against the empty folder.
            SaveFolder.Of(h.World).Path = folder;
            var boot = GameBootstrap.Start(h.World, h.Data, "01B", Difficulty.Hard, h.Recipe);
            Assert.True(boot.Ok);
            // Searches the scenes again on each call, so it gives null until the panel has been
            // built and never holds a stale one.
            PolicyNotification? Panel() => BotSearch.InScenes<PolicyNotification>(h.World);
            Assert.True(h.RunUntil(() => Panel() is { IsActiveAndEnabled: true } && !boot.Session!.Scenes.IsLoading, 10f));
            // nothing plays, nothing is saved and no service runs before the answer
            h.Host.RunSeconds(1f);
            Assert.Null(boot.Session!.Battle);
            // The folder may have been created as long as it holds no file. The Exists test comes
            // first because EnumerateFiles throws on a missing directory.
            Assert.False(Directory.Exists(folder) && Directory.EnumerateFiles(folder).Any());
            Assert.False(PlayerManager.Instance!.IsAgreePolicy);

            Panel()!.CallAgree();
            Assert.True(h.RunUntil(() => boot.Session.Battle != null, 10f));
            Assert.Equal("01B", boot.Session.Scenes.CurLevelVariantID);
            Assert.Equal(Difficulty.Hard, boot.Session.Scenes.CurLevelDifficulty);
            // Being a first visit does not turn the named level into the rookie level, and
            // afterwards the visit no longer counts as the first.
            Assert.False(boot.Session.Outcome()!.Rookie);
            Assert.False(PlayerManager.Instance!.isFirstCome);
        }
        finally { if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public void FirstFrameLoadsTheMenuBehindTheLoadingScreen()
    {
        using var h = BattleHarness.Spine();
        var boot = GameBootstrap.Start(h.World, h.Data, null, Difficulty.Normal, h.Recipe);
        var flow = boot.Session!.Scenes;
        // Read before any frame has run: the loading screen starts out transparent, and the single
        // frame below is enough to make its object active.
        Assert.Equal(0f, flow.loadUIcanvasGroup!.Alpha);
        h.Host.Frame();
        Assert.True(flow.loadUIobj!.ActiveSelf);
        Assert.True(h.RunUntil(() => !flow.IsLoading, 10f));
        Assert.Equal(new[] { GameBootstrap.MenuSceneKey }, ContentScenes(h, boot.Session));
        Assert.Equal(GameBootstrap.MenuSceneKey, h.World.ActiveScene.Name);
        Assert.False(flow.loadUIobj.ActiveSelf);
        Assert.Equal(200, h.World.System<TweenSystem>().TweenCapacity);
        Assert.Equal(150, h.World.System<TweenSystem>().SequenceCapacity);
    }

    /// <summary>
    /// Compares the bar with the loader frame by frame. Below 80 percent the bar may lag but not
    /// lead; past that it may creep on while the load is unfinished, and it may never move
    /// backwards.
    /// </summary>
    [Fact]
    public void LoadingScreenNeverRunsAheadOfTheLoaderBeforeEightyPercent()
    {
        using var h = BattleHarness.Spine();
        var session = BootToMenu(h);
        var flow = session.Scenes;
        // The slow definition below is registered under this variant's own scene name, so the
        // ordinary request for 01A is the one that takes forty frames.
        var variant = h.Data.FindVariant("01A")!;
        // a slow disk: forty frames to load
        h.World.SceneLoader.Register(new SceneDefinition(variant.SceneName,
            scene => LevelSceneBuilder.Build(scene, h.Data, variant.SceneName, variant, h.Recipe), LoadFrames: 40));
        Assert.True(flow.StartLoadLevelScene("01A", Difficulty.Normal));

        float lastShown = 0;
        bool crept = false, sawAlphaRise = false;
        int frames = 0;
        while (flow.LevelLoad == null || !flow.LevelLoad.IsDone)
        {
            h.Host.Frame();
            // The frame limit turns a load that hangs into a failure instead of an endless loop.
            Assert.True(++frames < 600, "the level never loaded");
            var op = flow.LevelLoad;
            // The load operation does not exist until some frames after the request, so those
            // frames have nothing to compare.
            if (op == null) continue;
            // Progress of 0.9 counts as fully loaded here, so 0.45 becomes 0.5 and 0.72 becomes
            // 0.8. IsDone is handled apart and gives 1.
            float loader = op.IsDone ? 1f : op.Progress / 0.9f;
            float shown = flow.loadSlider!.Value / 100f;
            // The label is rounded down: a slider at 79.9 reads "79%".
            Assert.Equal($"{(int)MathF.Floor(flow.loadSlider.Value)}%", flow.loadText!.Value);
            // The 1e-4 here and in the checks below absorbs float rounding from the two divisions.
            if (loader < 0.8f) Assert.True(shown <= loader + 1e-4f, $"shows {shown} while the loader is at {loader}");
            // The bar may first pass 80 percent only when the loader has reached 80 percent too.
            // Once it has been seen beyond that mark during the load, crept lifts this check for
            // the remaining frames.
            Assert.True(shown <= 0.8f || crept || loader >= 0.8f);
            if (shown > 0.8f + 1e-4f && !op.IsDone) crept = true;
            Assert.True(shown + 1e-4f >= lastShown, "the bar went back");
            lastShown = shown;
            sawAlphaRise |= flow.loadUIcanvasGroup!.Alpha > 0.5f;
        }
        Assert.True(sawAlphaRise);
        Assert.True(flow.loadUIobj!.ActiveSelf);
        // the screen fades out over a second of game time, then goes
        h.Run(0.9f);
        // Together with the next wait this brackets the fade: still up after 0.9 s, gone at most
        // 0.3 s later.
        Assert.True(flow.loadUIobj.ActiveSelf);
        Assert.True(h.RunUntil(() => !flow.loadUIobj.ActiveSelf, 0.3f));
        Assert.Equal(0f, flow.loadUIcanvasGroup!.Alpha, 3);
        Assert.Equal(new[] { variant.SceneName }, ContentScenes(h, session));
    }

    /// <summary>
    /// Looks at the HUD on every frame of the load, because a flash of a single frame behind the
    /// loading screen would already be wrong.
    /// </summary>
    [Fact]
    public void TheBattleHudStaysHiddenWhileTheLoadingScreenIsUpThenComesIn()
    {
        using var h = BattleHarness.Full();
        var session = BootToMenu(h);
        var flow = session.Scenes;
        Assert.True(flow.StartLoadLevelScene("01A", Difficulty.Normal));
        bool sawHud = false;
        int frames = 0;
        while (flow.IsLoading)
        {
            h.Host.Frame();
            Assert.True(++frames < 900, "the level never finished loading");
            // The pattern skips frames in which the UIManager or its hudGroup does not exist yet.
            if (UIManager.Instance is { hudGroup: { } g })
            {
                sawHud = true;
                Assert.True(g.Alpha == 0f, $"the HUD shows at {g.Alpha} behind the loading screen (frame {frames})");
            }
        }
        // Without this the test would pass even if the loop had never found a HUD to check.
        Assert.True(sawHud, "the HUD was never built");
        Assert.True(h.RunUntil(() => UIManager.Instance!.hudGroup!.Alpha == 1f, 0.5f), "the HUD never came in");
    }

    /// <summary>
    /// The second row is the case to watch: the rookie level has its own scene but runs on the
    /// default variant, so a restart leads to Level_Planet_01A and not back to the rookie scene.
    /// </summary>
    [Theory]
    [InlineData("02A", Difficulty.Hard, false, "Level_Planet_02A")]
    [InlineData(null, Difficulty.Normal, true, "Level_Planet_01A")]
    public void RestartReloadsTheCurrentVariantsScene(string? variant, Difficulty difficulty, bool rookie, string reloaded)
    {
        using var h = BattleHarness.Spine();
        // a new world's save store has no files: a first visit
        var session = BootToMenu(h);
        var flow = session.Scenes;
        if (rookie) flow.EnterRookieLevel();
        else Assert.True(flow.StartLoadLevelScene(variant!, difficulty));
        Assert.True(h.RunUntil(() => BattleManager.Instance != null && !flow.IsLoading, 10f));
        Assert.Equal(rookie ? GameData.RookieSceneName : reloaded, h.World.ActiveScene.Name);
        // Kept so that the wait after the reload can tell the new battle from the old one, which
        // may still be standing when the reload begins.
        var first = BattleManager.Instance;

        h.Clock.TimeScale = 1;
        flow.ReloadCurLevelSceneAds();
        Assert.True(h.RunUntil(() => BattleManager.Instance != null && BattleManager.Instance != first && !flow.IsLoading, 10f));
        Assert.Equal(reloaded, h.World.ActiveScene.Name);
        Assert.Equal(new[] { reloaded }, ContentScenes(h, session));
        Assert.Equal(difficulty, flow.CurLevelDifficulty);
        Assert.Equal(variant ?? h.Data.DefaultVariant.ID, flow.CurLevelVariantID);
        // A new manager alone would not prove the swap; the old battle's object must be gone as
        // well.
        Assert.False(SceneObject.Alive(first!.SceneObject));
    }

    /// <summary>
    /// Pausing stops the clock, and a menu loaded with the clock stopped would stay frozen. The
    /// test stops at the moment MenuLoad appears, so the time scale must be back at 1 by the time
    /// the load has begun, not just when it ends.
    /// </summary>
    [Fact]
    public void BackToTheMenuAfterAPauseRestoresTheTimeScaleFirst()
    {
        using var h = BattleHarness.Spine();
        var session = h.BootLevel("01B", Difficulty.Extreme);
        var flow = session.Scenes;
        h.Battle.PausingGame();
        flow.BackToMainMenu();
        Assert.True(h.RunUntil(() => flow.MenuLoad != null, 1f));
        Assert.Equal(1f, h.Clock.TimeScale);
        Assert.True(h.RunUntil(() => flow.MenuScene != null && !flow.IsLoading, 10f));
        Assert.Equal(new[] { GameBootstrap.MenuSceneKey }, ContentScenes(h, session));
        Assert.Null(BattleManager.Instance);
        // the variant and difficulty outlive the level
        Assert.Equal(("01B", Difficulty.Extreme), (flow.CurLevelVariantID, flow.CurLevelDifficulty));
    }

    /// <summary>
    /// Covers both kinds of second request while the first is under way. StartLoadLevelScene
    /// reports the refusal as false; BackToMainMenu returns nothing, so its refusal shows only in
    /// the level still arriving.
    /// </summary>
    [Fact]
    public void ADoubleTapStartsOneSceneChangeOnly()
    {
        using var h = BattleHarness.Spine();
        var session = BootToMenu(h);
        var flow = session.Scenes;
        Assert.True(flow.StartLoadLevelScene("01A", Difficulty.Normal));
        Assert.False(flow.StartLoadLevelScene("01B", Difficulty.Hard)); // same frame: refused
        flow.BackToMainMenu();
        Assert.True(h.RunUntil(() => flow.LevelScene != null && !flow.IsLoading, 10f));
        Assert.Equal(new[] { "Level_Planet_01A" }, ContentScenes(h, session));
        // The refused request for 01B on Hard must not overwrite the stored variant and
        // difficulty, which a restart depends on.
        Assert.Equal(("01A", Difficulty.Normal), (flow.CurLevelVariantID, flow.CurLevelDifficulty));
        // once the level is in, the next change goes through
        flow.BackToMainMenu();
        Assert.True(h.RunUntil(() => flow.MenuScene != null && !flow.IsLoading, 10f));
        Assert.Equal(new[] { GameBootstrap.MenuSceneKey }, ContentScenes(h, session));
    }

    [Fact]
    public void UnknownVariantLogsWrongIdAndLoadsNothing()
    {
        using var h = BattleHarness.Spine();
        var boot = GameBootstrap.Start(h.World, h.Data, "99Z", Difficulty.Hard, h.Recipe);
        Assert.False(boot.Ok);
        Assert.Contains("99Z", boot.Error);
        Assert.Contains("WrongID", Log.Snapshot());
        // Taken from the static instance, since a failed boot is not relied on to hand back a
        // session.
        var flow = ScenesManager.Instance!;
        Assert.Null(flow.LevelLoad);
        // Hard was asked for, yet Normal remains: a rejected id leaves the stored difficulty
        // untouched.
        Assert.Equal(Difficulty.Normal, flow.CurLevelDifficulty);

        // from the menu the same request leaves the menu where it is
        h.Run(0.5f);
        // The menu still comes up after the failed boot, so a wrong id does not leave the player
        // without a scene.
        Assert.True(h.RunUntil(() => flow.MenuScene != null && !flow.IsLoading, 10f));
        Assert.False(flow.StartLoadLevelScene("nope", Difficulty.Hard));
        // Gives a load started by mistake half a second to show itself before the checks.
        h.Run(0.5f);
        Assert.NotNull(flow.MenuScene);
        Assert.Null(flow.LevelLoad);
    }

    [Fact]
    public void CommandLineLevelReadsItsVariantAndDifficultyLikeTheGame()
    {
        using var h = BattleHarness.Spine();
        var session = h.BootLevel("01C", Difficulty.Hard);
        Assert.Equal(new[] { "Level_Planet_01C" }, ContentScenes(h, session));
        Assert.Equal(450f, h.Battle.CurLvWithinTime);
        Assert.Equal(h.Data.FindVariant("01C")!.HardCoinCoefficient, h.Battle.CurLvCoinCoe);
        // The generator's difficulty is read only after the level has run for a moment.
        h.Run(0.1f);
        Assert.Equal(Difficulty.Hard, h.Gen.GameDifficulty);
        var o = session.Outcome()!;
        // In order: level, difficulty, 7 waves in total and 0 cleared, as the run has only just
        // begun.
        Assert.Equal(("01C", Difficulty.Hard, 7, 0), (o.Level, o.Difficulty, o.WavesTotal, o.WavesCleared));
        Assert.False(o.IsOver);
    }
}
