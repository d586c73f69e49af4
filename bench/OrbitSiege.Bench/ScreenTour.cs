/*
 * Drives a windowed game through one scripted visit and saves numbered PNGs along the way. Run
 * reads the options, makes the output folder and a temporary save folder, and hands them to Tour,
 * whose Go method is a strict sequence: each step relies on the screen the previous step left
 * open. Until waits for a state, Shot and ShotWhile save pictures, and Tap and Back feed input to
 * the world. A state that never arrives or a missing tap target throws, which ends the tour at
 * that step.
 */
using System.Globalization;
using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Hosting;
using OrbitSiege.Engine.Input;
using OrbitSiege.Engine.Raylib;
using OrbitSiege.Engine.UI;
using OrbitSiege.Game.Autoplay;
using OrbitSiege.Game.Battle;
using OrbitSiege.Game.Data;
using OrbitSiege.Game.Frame;
using OrbitSiege.Game.I18n;
using OrbitSiege.Game.Progression;
using OrbitSiege.Game.Scenes;
using OrbitSiege.Game.Services.Consent;
using OrbitSiege.Game.Services.Desktop;
using OrbitSiege.Game.UI.Battle;
using OrbitSiege.Game.UI.Menus;

namespace OrbitSiege.Bench;

/// <summary>A window that visits every screen of the game from a fresh start and saves a picture of each: consent,
/// loading, battle, card draw, pause, settings, controls, settlement, reward video, main view, armoury, level select,
/// defeat and the exit dialog.</summary>
/// <remarks>The bot plays the rookie level; the rest is reached by the taps and calls a player's buttons make. Run it
/// under a display as large as the window.</remarks>
public static class ScreenTour
{
    public const string Usage = "usage: tour [--lang zh|en] [--size WxH] [--out DIR]";

    /// <summary>
    /// Returns 0 after a full tour, 1 when the game does not boot and 2 for an unknown option; a
    /// bad language or number throws instead.
    /// </summary>
    public static int Run(string[] args)
    {
        var lang = Language.En;
        int width = 1280, height = 720;
        string outDir = ".";
        // Options come as name and value pairs, hence the step of two.
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--lang": lang = LanguageCodes.Parse(args[i + 1]) ?? throw new ArgumentException(Usage); break;
                case "--size":
                    // "1920x1080" splits into 1920 and 1080; the separator is a lower-case x.
                    var p = args[i + 1].Split('x');
                    width = int.Parse(p[0], CultureInfo.InvariantCulture);
                    height = int.Parse(p[1], CultureInfo.InvariantCulture);
                    break;
                case "--out": outDir = args[i + 1]; break;
                default: Console.Error.WriteLine(Usage); return 2;
            }
        }
        Directory.CreateDirectory(outDir);
        // An empty save folder per run makes the game behave as on a first visit, which the
        // consent step depends on.
        var saves = Directory.CreateTempSubdirectory("orbit-tour-").FullName;
        // Go disposes its host and world before it returns or throws, so the save folder is
        // deleted only after the game has shut down.
        try { return new Tour(lang, width, height, outDir, saves).Go(); }
        finally { Directory.Delete(saves, recursive: true); }
    }

    sealed class Tour(Language lang, int width, int height, string outDir, string saves)
    {
        /// <summary>
        /// Go sets world and host before any helper that uses them is called.
        /// </summary>
        GameWorld world = null!;
        RaylibHost host = null!;
        InputSystem Input => world.System<InputSystem>();
        int shots;

        public int Go()
        {
            var data = GameData.Load();
            using var w = StandardWorld.Create();
            world = w;
            // The save path has to be in place before settings are loaded and the game boots, so
            // that the temporary folder is the one used.
            SaveFolder.Of(world).Path = saves;
            GameSettings.Of(world).Load(saves);
            PlayerSettings.Apply(world, lang, InputBindings.Defaults(), focusPause: false);
            var boot = GameBootstrap.Start(world, data, null, Difficulty.Normal, LevelRecipe.Full);
            if (!boot.Ok) { Console.Error.WriteLine(boot.Error); return 1; }
            // Drawn frames advance by the same 1/60 s that Until uses for undrawn ticks, so a
            // frame count means the same game time either way: 600 frames are 10 seconds.
            using var h = new RaylibHost(world, new RaylibHostOptions { Width = width, Height = height, Mute = true, FixedFrameDelta = 1f / 60f, TargetFps = 0 });
            host = h;

            Until(() => InScenes<PolicyNotification>() is { IsAnswered: false } c && c.IsActiveAndEnabled, "the consent");
            Shot("consent");
            var consent = InScenes<PolicyNotification>()!;
            Tap(Descendant(consent.Transform, "Agree"));
            Until(() => ScenesManager.Instance is { IsLoading: true }, "the loading screen", draw: true, limit: 600);
            // Only two frames pass before the picture, because the default thirty could outlast
            // the loading screen.
            Shot("loading", settle: 2);

            // a first visit's Play goes into the rookie level
            Until(() => MainUIManager.Instance?.GetUI(UIMainView.Key) is UIMainView { IsOpen: true } && ScenesManager.Instance is { IsLoading: false }, "the first main view", draw: true, limit: 1200);
            Frames(30);
            Back(); // at the main view the back key asks whether to quit
            Until(() => InScenes<ExitDialog>() is { IsActiveAndEnabled: true }, "the exit dialog", draw: true, limit: 600);
            Shot("exit-dialog");
            // The dialog is looked up again in the scenes, then at the desktop account; if neither
            // has one, the cancel tap is skipped.
            var dialog = InScenes<ExitDialog>() ?? DesktopPhone.Of(world).Account.OpenDialog;
            if (dialog != null) Tap(dialog.CancelButton);
            Frames(10);
            Tap(Descendant(MainUIManager.Instance!.GetUI(UIMainView.Key)!.Transform, "BtnSelectLevel"));
            // The battle must have run for more than four seconds on its own clock, so the picture
            // shows play under way.
            Until(() => UIManager.Instance != null && BattleManager.Instance is { } b && b.TimeCount > 4f, "the battle");
            Shot("battle");
            var ui = UIManager.Instance!;
            ui.CallPauseGame();
            Shot("pause");
            ui.CallAudioSetting();
            Shot("settings-in-battle");
            AudioManager.Instance!.disableAudioSetting();
            ui.CallResumeGame();
            // Defeat is forced by a call instead of waiting for the character to lose; its revive
            // button then leads to the reward video.
            ui.CallFailGame();
            Shot("defeat", settle: 60);
            Tap(Descendant(ui.failIntf!.Transform, "ReviveButton"));
            Until(() => Video() != null, "the reward video", draw: true, limit: 600);
            Shot("reward-video");
            // Allows 2400 frames, or 40 seconds of game time, for the video to play out before its
            // close button is tapped.
            Until(() => Video()?.GetComponent<VideoPlayer>() is { IsCompleted: true }, "the end of the video", draw: true, limit: 60 * 40);
            Tap(Video()!.GetComponent<VideoPlayer>()!.CloseButton);
            Frames(30);

            // the bot plays the rest of the level
            var bot = AutoplayDriver.Attach(world);
            bot.MenuStartsLeft = 0;
            Until(() => CardManager.Instance is { IsDrawOpen: true }, "the card draw");
            // the bot takes a card within a few frames: keep the last picture while the offer is still up
            ShotWhile("card-draw", () => CardManager.Instance is { IsDrawOpen: true }, 60);
            // The bot fights on in undrawn ticks, with up to ten minutes of game time to settle
            // the level.
            Until(() => BattleManager.Instance is { IsSettled: true }, "the settlement");
            Shot("settlement", settle: 240);
            // Waiting for the battle manager to be gone as well keeps the picture from being taken
            // while the battle is still being left.
            Until(() => MainUIManager.Instance?.GetUI(UIMainView.Key) is UIMainView && ScenesManager.Instance is { IsLoading: false } && BattleManager.Instance == null, "the main view");
            Shot("main-view", settle: 60);

            // The cast relies on the wait above, which matched a UIMainView under this key.
            var main = (UIMainView)MainUIManager.Instance!.GetUI(UIMainView.Key)!;
            AudioManager.Instance!.OpenAudioSetting();
            Shot("settings");
            var settings = AudioManager.Instance!.audioSettingPannel!.GetComponent<UISetting>()!;
            settings.OnBtnControlsClick();
            Shot("controls");
            settings.controls!.OnCell(settings.controls.CellOf(InputAction.Fire, 1));
            Shot("controls-waiting", settle: 3);
            settings.CloseUI();
            Frames(5);

            main.OnBtnGunClick();
            Shot("armoury", settle: 40);
            Back();
            Frames(30);
            Tap(Descendant(main.Transform, "BtnSelectLevel"));
            Shot("level-select", settle: 40);
            var select = (UILevelSelect)MainUIManager.Instance!.GetUI(UILevelSelect.Key)!;
            // Two taps right reach the locked difficulty for the picture, and the two taps left
            // below undo them before the screen is closed.
            Tap(Descendant(select.Transform, "BtnRightDifficulty"));
            Tap(Descendant(select.Transform, "BtnRightDifficulty"));
            Shot("level-select-locked", settle: 10);
            Tap(Descendant(select.Transform, "BtnLeftDifficulty"));
            Tap(Descendant(select.Transform, "BtnLeftDifficulty"));
            Back();
            Frames(30);

            Console.WriteLine($"{shots} screens in {outDir}");
            return 0;
        }

        /// <summary>
        /// Looked up afresh on each call, since the page comes and goes; null while no screen is
        /// built or it holds no such page.
        /// </summary>
        SceneObject? Video() => DesktopPhone.Of(world).BuiltScreen is { } screen ? Descendant(screen.Pages, "RewardVideo") : null;

        /// <summary>
        /// Searches the persistent scene first, then the loaded ones, and returns the first match
        /// or null.
        /// </summary>
        T? InScenes<T>() where T : class
        {
            if (world.PersistentScene.Find<T>() is { } kept) return kept;
            foreach (var scene in world.Scenes)
                if (scene.IsLoaded && scene.Find<T>() is { } found) return found;
            return null;
        }

        /// <summary>
        /// Depth-first search that includes the root itself; with duplicate names the first in tree
        /// order wins. Null means no match, which Tap turns into an exception.
        /// </summary>
        static SceneObject? Descendant(Transform root, string name)
        {
            if (root.SceneObject.Name == name) return root.SceneObject;
            for (int i = 0; i < root.ChildCount; i++)
                if (Descendant(root.GetChild(i), name) is { } found) return found;
            return null;
        }

        void Frames(int n)
        {
            for (int i = 0; i < n; i++) host.RunFrame();
        }

        /// <summary>Runs until <paramref name="done"/> holds: frames unseen (fast) unless <paramref name="draw"/>.</summary>
        void Until(Func<bool> done, string what, bool draw = false, int limit = 60 * 600)
        {
            // The condition is tested before each frame, so a state that already holds costs no
            // frame.
            for (int i = 0; i < limit; i++)
            {
                if (done()) return;
                if (draw) host.RunFrame();
                else world.Tick(1f / 60f);
            }
            throw new TimeoutException($"tour: never reached {what}");
        }

        /// <summary>
        /// Call it while up() holds. The number is taken once, so each frame overwrites the same
        /// file, and the loop ends when up() fails or after the given number of frames.
        /// </summary>
        void ShotWhile(string name, Func<bool> up, int most)
        {
            string path = Path.Combine(outDir, $"{++shots:D2}-{name}-{width}x{height}.png");
            for (int i = 0; i < most && up(); i++)
            {
                host.RunFrame();
                // Tested again because the frame just run may have closed the screen; saving then
                // would replace the good picture with one without it.
                if (up() && !host.SaveScreenshot(path)) throw new IOException($"tour: cannot write {path}");
            }
        }

        void Shot(string name, int settle = 30)
        {
            Frames(settle);
            // The counter rises before use, so the first picture is 01-consent-1280x720.png at the
            // default size, and the numbers keep the files in visiting order.
            string path = Path.Combine(outDir, $"{++shots:D2}-{name}-{width}x{height}.png");
            if (!host.SaveScreenshot(path)) throw new IOException($"tour: cannot write {path}");
        }

        void Tap(SceneObject? target)
        {
            if (target == null) throw new InvalidOperationException("tour: nothing to tap");
            // The tap lands at the target's screen centre, so the layout must be current before
            // that centre is read.
            world.System<UIEventSystem>().RefreshLayout();
            var input = Input;
            input.PointerDriven = true;
            input.MousePosition = UIRect.Of(target).ScreenCenter;
            input.TapMouseButton(MouseButton.Left);
            // Two frames let the game take in the tap before the caller looks at the result.
            Frames(2);
        }

        void Back()
        {
            Input.TapKey(Key.Escape);
            Frames(2);
        }
    }
}
