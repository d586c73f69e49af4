/*
 * Boots the game to its menu in a real Raylib window, works the views through their button
 * handlers and checks saved screenshots by counting gold pixels. Each test builds a nested Window,
 * whose constructor runs frames until the main view is up, ends the first visit, fills the save
 * store and opens the main view again. From there a test repeats one pattern: call a handler, run
 * some frames for it to play out, take a shot. The frames matter, because nothing a handler starts
 * shows in a shot until the host has drawn it. The window is disposed at the end of the test,
 * before the shot folder.
 */
using OrbitSiege.Game.Tests.Battle;
using OrbitSiege.Game.Tests.Window;
using static OrbitSiege.Game.Tests.Window.ShotFolder;
using RL = Raylib_cs.Raylib;
using OrbitSiege.Engine.Input;
using OrbitSiege.Engine.Raylib;
using OrbitSiege.Game.Battle;
using OrbitSiege.Game.Data;
using OrbitSiege.Game.Frame;
using OrbitSiege.Game.Progression;
using OrbitSiege.Game.Scenes;
using OrbitSiege.Game.UI.Menus;

namespace OrbitSiege.Game.Tests.Menus;

/// <summary>The menus in the real window: the main view, level select on each planet, a difficulty change, a refused start.</summary>
[Collection(OneWindow.Name)]
public class MenuWindowTests : IDisposable
{
    readonly ShotFolder shots = new("menu");

    public void Dispose() => shots.Dispose();

    /// <summary>
    /// The low blue bound is what keeps white out: (230, 190, 80) counts as gold, (255, 255, 255)
    /// does not.
    /// </summary>
    static bool Gold(Raylib_cs.Color c) => c.R > 200 && c.G > 150 && c.B < 110;

    /// <summary>
    /// Harness, host and session share one world, so frames run on the host also advance the menu
    /// flow and the views.
    /// </summary>
    sealed class Window : IDisposable
    {
        public readonly BattleHarness H = BattleHarness.Spine();
        public readonly RaylibHost Host;
        public readonly ScenesManager Flow;
        /// <summary>
        /// Taken right after the main view appears and before the wait for loading to end, so it
        /// measures only the time to the first view.
        /// </summary>
        public readonly long FramesToMainView;

        public Window(int width, int height, Action<PlayerManager>? setup)
        {
            var boot = GameBootstrap.Start(H.World, H.Data, null, Difficulty.Normal, H.Recipe);
            Assert.True(boot.Ok);
            Flow = boot.Session!.Scenes;
            Host = new RaylibHost(H.World, new RaylibHostOptions { Width = width, Height = height, Mute = true, FixedFrameDelta = 1f / 60f });
            Run(() => MainUIManager.Instance?.GetUI(UIMainView.Key) != null, 10);
            FramesToMainView = Host.Frames;
            // A main view on screen does not prove that loading is over, so the flow and the gun
            // data are awaited too before the store is changed.
            Run(() => !Flow.IsLoading && PlayerManager.Instance!.IsGunDataLoaded, 10);
            var store = PlayerManager.Instance!;
            H.AgreeToConsent();
            store.isFirstCome = false;
            setup?.Invoke(store);
            // Opening the view that is already up runs its open step again, now on the changed
            // store; without this the shots would show the state from before setup.
            MainUIManager.Instance!.OpenUI(UIMainView.Key);
            Frames(30);
        }

        public void Frames(int n)
        {
            for (int i = 0; i < n; i++) Assert.True(Host.RunFrame());
        }

        /// <summary>
        /// Checks the condition before each frame, so one that already holds costs no frame. The
        /// limit assumes the host's 1/60 s step: 2 seconds allow at most 120 frames. The condition
        /// is evaluated once more at the end, so it must not have side effects.
        /// </summary>
        public void Run(Func<bool> done, float seconds)
        {
            for (int i = 0; i < seconds * 60 && !done(); i++) Assert.True(Host.RunFrame());
            Assert.True(done());
        }

        public MainUIManager Views => MainUIManager.Instance!;

        /// <summary>
        /// Waits for both halves of the switch, the new view present and the old one gone, then
        /// gives it a third of a second more before anyone takes a shot.
        /// </summary>
        public UILevelSelect OpenLevelSelect()
        {
            ((UIMainView)Views.GetUI(UIMainView.Key)!).OnSelectLevelBtnClick();
            Run(() => Views.GetUI(UILevelSelect.Key) != null && Views.GetUI(UIMainView.Key) == null, 2);
            Frames(20);
            return (UILevelSelect)Views.GetUI(UILevelSelect.Key)!;
        }

        /// <summary>
        /// Captures the window as it stands without running a frame, so callers run their own
        /// frames first. The returned path is what the pixel checks read.
        /// </summary>
        public string Shot(ShotFolder shots, string name)
        {
            string file = shots.File(name);
            Assert.True(Host.SaveScreenshot(file));
            Keep(file);
            return file;
        }

        public void Dispose()
        {
            // The host was built on the harness's world, so it is released while that world still
            // exists.
            Host.Dispose();
            H.Dispose();
        }
    }

    /// <summary>
    /// Gives the menu different states to show: 01A with a full result on Normal and a partial one
    /// on Hard, and 01B with an unlock set on Normal alone.
    /// </summary>
    static void Progress(PlayerManager pm)
    {
        pm.AddCoin(380);
        pm.GetLevelChallenge("01A", Difficulty.Normal).levelResult = new LevelResultJudge(true, true, true, true);
        pm.GetLevelChallenge("01A", Difficulty.Hard).levelResult = new LevelResultJudge(true, false, true, false);
        pm.SetLevelUnlock("01A", Difficulty.Hard, true);
        pm.GetLevelChallenge("01B", Difficulty.Normal).isUnlock = true;
    }

    [WindowFact]
    public void TheMainViewAndLevelSelectOnEachPlanetWithADifficultyChangeAndARefusedStart()
    {
        using var w = new Window(1280, 720, Progress);
        // the main view is up within a fraction of a second (frames at 1/60 s)
        Assert.InRange(w.FramesToMainView, 1, 12);
        string main = w.Shot(shots, "menu-main-1280x720.png");
        var mainView = (UIMainView)w.Views.GetUI(UIMainView.Key)!;
        // The same handler is called on both sides of the shot, each time with 40 frames, two
        // thirds of a second, to play out.
        mainView.OnBtnGunClick();
        w.Frames(40);
        w.Shot(shots, "menu-main-armoury.png");
        mainView.OnBtnGunClick();
        w.Frames(40);
        var select = w.OpenLevelSelect();
        string planet1 = w.Shot(shots, "menu-select-planet1.png");
        select.OnBtnVariantClick(0);
        w.Frames(5);
        w.Shot(shots, "menu-select-planet1-stars.png");
        // Variant 0 is 01A, and it stands on Hard, the higher of the two difficulties for which
        // Progress stored a result.
        Assert.Equal(("01A", Difficulty.Hard), (select.curVariantId, select.curDifficulty));
        select.OnBtnVariantClick(1);
        select.OnBtnRightDifficultyClick();
        select.OnBtnRightDifficultyClick();
        w.Frames(5);
        string locked = w.Shot(shots, "menu-select-planet1-extreme.png");
        // This start must be refused: the steps below go on using the same level select, and the
        // check near the end wants no scene load under way.
        select.OnBtnSelectLevelClick();
        w.Frames(20);
        string refused = w.Shot(shots, "menu-select-locked-refused.png");
        select.OnBtnRightClick();
        // The planet id alone does not tell that the move has ended, so the shot also waits for
        // the move flag to clear.
        w.Run(() => select.curPlanetId == 2 && !MainSceneOf(w).inMovePlanet, 2);
        w.Frames(20);
        string planet2 = w.Shot(shots, "menu-select-planet2.png");
        select.OnBtnVariantClick(1);
        w.Frames(10);
        string planet2b = w.Shot(shots, "menu-select-planet2-variant-b.png");
        Assert.False(w.Flow.IsLoading);
        Assert.True(CountPixels(main, Gold, x0: 640) > 2000, "no start button");
        // software rendering keeps up with a set this size
        Assert.InRange(w.Host.TrianglesDrawn, 1000, 30_000);
        _ = planet1; _ = locked; _ = refused; _ = planet2; _ = planet2b;
    }

    /// <summary>
    /// In a 1024x768 window, x from 1020 and y from 764 leave just the last four columns and rows.
    /// One gold pixel there means a button runs into the right or bottom edge.
    /// </summary>
    [WindowFact]
    public void AFourByThreeWindowKeepsEveryButtonWhole()
    {
        using var w = new Window(1024, 768, Progress);
        string main = w.Shot(shots, "menu-main-1024x768.png");
        w.OpenLevelSelect();
        string select = w.Shot(shots, "menu-select-1024x768.png");
        foreach (var shot in new[] { main, select })
            Assert.Equal(0, CountPixels(shot, Gold, x0: 1020) + CountPixels(shot, Gold, y0: 764));
    }

    static MainScene MainSceneOf(Window w) => w.Flow.MenuScene!.Find<MainScene>()!;
}
