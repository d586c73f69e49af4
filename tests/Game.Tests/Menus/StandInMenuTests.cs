using System.Numerics;
using OrbitSiege.Engine;
using OrbitSiege.Game.Tests.Battle;

namespace OrbitSiege.Game.Tests.Menus;

/// <summary>The stand-in menu in the headless world, driven through the mouse as the event system sees it.</summary>
[Collection(ProcessWide.Name)]
public class StandInMenuTests
{
    /// <param name="allUnlocked">A returning player with every level unlocked; otherwise a first visit.</param>
    static StandInMenu BootToMenu(BattleHarness h, out GameSession session, bool allUnlocked = true)
    {
        // With null in place of a variant ID the game comes up in the menu instead of a level.
        var boot = GameBootstrap.Start(h.World, h.Data, null, Difficulty.Normal, h.Recipe);
        Assert.True(boot.Ok, boot.Error);
        session = boot.Session!;
        // Unlocks go in before the first frame runs below, so the menu already finds them when it
        // is built.
        if (allUnlocked) UnlockAll(h);
        var flow = session.Scenes;
        // Both conditions are needed: the scene has to exist and the loader has to be idle before
        // the menu is looked up. Running out of time fails here with a message, not later on a
        // missing object.
        Assert.True(h.RunUntil(() => flow.MenuScene != null && !flow.IsLoading, 10f), "the menu never finished loading");
        return flow.MenuScene!.Find<StandInMenu>() ?? throw new InvalidOperationException("no menu in the menu scene");
    }

    /// <summary>
    /// Covers each variant at each of the listed difficulties, and clears the first-visit flag,
    /// because a first visit sends Start to the rookie level whatever is chosen.
    /// </summary>
    static void UnlockAll(BattleHarness h)
    {
        var store = h.Store;
        store.isFirstCome = false;
        foreach (var v in h.Data.LevelDataList.SelectMany(p => p.PlanetVariants))
            foreach (var d in MenuTexts.DifficultyList)
            {
                // The returned challenge is not used; the call only has to come before the unlock
                // for the same variant and difficulty.
                store.GetLevelChallenge(v.ID, d);
                store.SetLevelUnlock(v.ID, d, true);
            }
    }

    /// <summary>A left click at the middle of <paramref name="target"/>, pressed and released within one frame.</summary>
    static void Click(BattleHarness h, Component target)
    {
        // The position is worked out from the target's current screen rectangle, so the click
        // still lands after a change of screen size. The one frame run at the end handles the tap,
        // which lets callers assert at once.
        var input = h.World.System<InputSystem>();
        input.MousePosition = UIRect.Of(target.SceneObject).ScreenCenter;
        input.TapMouseButton(MouseButton.Left);
        h.Host.Frame();
    }

    /// <summary>
    /// Names the loaded scenes that hold content, leaving out the session's start scene and the one
    /// called "Untitled". After a finished switch exactly one name should remain, so a leftover
    /// menu or a level loaded twice shows up in the list.
    /// </summary>
    static List<string> ContentScenes(BattleHarness h, GameSession s) =>
        h.World.Scenes.Where(x => x.IsLoaded && x != s.StartScene && x.Name != "Untitled").Select(x => x.Name).ToList();

    [Fact]
    public void OneButtonPerVariantGroupedByPlanetAndTheFirstLevelChosen()
    {
        using var h = BattleHarness.Spine();
        var menu = BootToMenu(h, out _);
        // Flattens planets and their variants in data order. The menu's parallel lists are
        // compared with it index by index, so order counts as much as content.
        var expected = h.Data.LevelDataList.SelectMany(p => p.PlanetVariants.Select(v => (Planet: p.ID, Variant: v.ID, v.Name))).ToList();
        Assert.Equal(expected.Count, menu.variantButtons.Count);
        Assert.Equal(expected.Select(e => e.Name), menu.variantButtons.Select(b => b.label!.Value));
        Assert.Equal(expected.Select(e => e.Planet), menu.buttonPlanetIds);
        Assert.Equal(h.Data.LevelDataList.Select(p => p.PlantName), menu.planetLabels.Select(l => l.Value));

        // a planet's buttons sit together; the next planet starts after a wider gap
        var bounds = menu.variantButtons.Select(b => UIRect.Of(b.SceneObject).ScreenBounds).ToList();
        // Each gap runs from the right edge of one button to the left edge of the next, so six
        // buttons give five gaps. The flag tells whether both neighbours belong to the same
        // planet.
        var gaps = new List<(bool samePlanet, float gap)>();
        for (int i = 1; i < bounds.Count; i++)
            gaps.Add((expected[i].Planet == expected[i - 1].Planet, bounds[i].X - bounds[i - 1].XMax));
        Assert.All(gaps, g => Assert.True(g.gap > 0));
        // The narrowest gap between planets must beat the widest gap within one. Min and Max throw
        // on an empty sequence, so the data needs at least two planets and one planet with two
        // neighbouring variants.
        Assert.True(gaps.Where(g => !g.samePlanet).Min(g => g.gap) > gaps.Where(g => g.samePlanet).Max(g => g.gap));

        Assert.Equal(new[] { "简单", "普通", "困难" }, menu.difficultyButtons.Select(b => b.label!.Value));
        Assert.Equal("开始游戏", menu.startButton!.SceneObject.GetComponentInChildren<Text>()!.Value);
        Assert.Equal(("01A", Difficulty.Normal), (menu.CurVariantId, menu.CurDifficulty));
        Assert.Equal(new[] { true, false, false, false, false, false }, menu.variantButtons.Select(b => b.Selected));
        Assert.Equal(new[] { true, false, false }, menu.difficultyButtons.Select(b => b.Selected));
        // The hint joins variant ID, difficulty name and time limit. Minutes are rounded down, so
        // a limit from 240 up to just under 300 seconds reads as 4min.
        Assert.Equal("01A · 简单 · 4min内完成", menu.hintText!.Value);
    }

    /// <summary>
    /// The last case picks what the menu has already chosen by default, so clicking a selected
    /// button must keep it selected and not toggle it off.
    /// </summary>
    [Theory]
    [InlineData("02A", Difficulty.Hard)]
    [InlineData("01C", Difficulty.Extreme)]
    [InlineData("01A", Difficulty.Normal)]
    public void ClickingAVariantADifficultyAndStartPlaysThatLevel(string variantId, Difficulty difficulty)
    {
        using var h = BattleHarness.Spine();
        var menu = BootToMenu(h, out var session);
        var flow = session.Scenes;
        var variant = h.Data.FindVariant(variantId)!;
        int planetId = h.Data.GetLevelDataByPlanetVariantId(variantId)!.ID;
        // Button lists run parallel to the data: the index of a variant in buttonVariants is the
        // index of its button, and the same holds for DifficultyList and the difficulty buttons.
        // An unknown ID would give -1 and make the indexer throw below.
        int v = menu.buttonVariants.FindIndex(x => x.ID == variantId);
        int d = MenuTexts.DifficultyList.ToList().IndexOf(difficulty);

        Click(h, menu.variantButtons[v]);
        Click(h, menu.difficultyButtons[d]);
        Assert.Equal((variantId, difficulty, planetId), (menu.CurVariantId, menu.CurDifficulty, menu.CurPlanetId));
        // exactly the chosen buttons are highlighted: filled in their accent and framed
        for (int i = 0; i < menu.variantButtons.Count; i++)
        {
            // Going through all the buttons, not just the clicked one, also proves that the
            // previous choice lost its highlight. The W part of the frame colour is its alpha, so
            // above 0.5 counts as visible.
            var b = menu.variantButtons[i];
            Assert.Equal(i == v, b.Selected);
            Assert.Equal(i == v ? b.accent : b.idleFill, b.fill!.Color);
            Assert.Equal(i == v, b.frame!.Color.W > 0.5f);
        }
        Assert.Equal(MenuTexts.DifficultyList.Select(x => x == difficulty), menu.difficultyButtons.Select(b => b.Selected));
        Assert.Contains(MenuTexts.TimeChallenge(variant.WithinTime), menu.hintText!.Value);
        Assert.Contains(MenuTexts.GetDifficultyStr(difficulty), menu.hintText.Value);
        // the planet behind takes on the chosen planet's colours
        h.Run(MenuPlanet.BlendSeconds + 0.1f);
        // The colour moves over BlendSeconds, so it is compared only after that time plus a
        // margin; earlier it could still be a mix of two palettes.
        Assert.Equal(planetId, menu.planet!.PlanetId);
        Assert.Equal(Palette.ForPlanet(planetId).Ground, menu.planet.ground!.Color);

        Click(h, menu.startButton!);
        Assert.True(h.RunUntil(() => BattleManager.IsInitialized && !flow.IsLoading, 10f), "the level never loaded");
        Assert.Equal((variantId, difficulty), (flow.CurLevelVariantID, flow.CurLevelDifficulty));
        // The list holds the level's scene alone, which also shows that the menu scene was
        // unloaded.
        Assert.Equal(new[] { variant.SceneName }, ContentScenes(h, session));
        Assert.Equal(variant.SceneName, h.World.ActiveScene.Name);
        Assert.Equal(variant.WithinTime, h.Battle.CurLvWithinTime);
        // The generator's difficulty is read only after the level has run a little further, not at
        // the moment loading ends.
        h.Run(0.1f);
        Assert.Equal(difficulty, h.Gen.GameDifficulty);
    }

    /// <summary>
    /// Two pointers press Start in the same frame. The finger goes down one frame early so that its
    /// release and the whole mouse tap are handled together in the next one.
    /// </summary>
    [Fact]
    public void StartTappedByFingerAndMouseInOneFrameLoadsTheLevelOnce()
    {
        using var h = BattleHarness.Spine();
        var menu = BootToMenu(h, out var session);
        var flow = session.Scenes;
        // Records each activation of a content scene from here on, so a second switch would leave
        // a second entry even if it ended in the same level.
        var activated = new List<string>();
        flow.ContentSceneActivated += s => activated.Add(s.Name);
        var errors = new List<string>();
        var sink = Log.Sink;
        // The sink is shared static state, so it is wrapped, still forwards to the previous one,
        // and is put back in the finally block. Everything above Info level is collected, warnings
        // included.
        Log.Sink = (level, line) => { if (level != LogLevel.Info) errors.Add(line); sink?.Invoke(level, line); };
        try
        {
            Click(h, menu.variantButtons[1]);
            var input = h.World.System<InputSystem>();
            var start = UIRect.Of(menu.startButton!.SceneObject).ScreenCenter;
            input.SetTouch(7, start);
            h.Host.Frame();
            // both clicks land in the frame before the menu goes: the second must not start another switch
            input.EndTouch(7);
            input.MousePosition = start;
            input.TapMouseButton(MouseButton.Left);
            h.Host.Frame();
            Assert.True(menu.IsStarting);
            Assert.True(h.RunUntil(() => BattleManager.IsInitialized && !flow.IsLoading, 10f));
            // The extra second gives a wrongly queued second switch time to show itself before the
            // lists are checked.
            h.Run(1f);
        }
        finally { Log.Sink = sink; }
        Assert.Equal(new[] { "Level_Planet_01B" }, activated);
        Assert.Equal(new[] { "Level_Planet_01B" }, ContentScenes(h, session));
        Assert.Empty(errors);
    }

    /// <summary>
    /// A variant other than the default is chosen first, so a menu that was reset or rebuilt by
    /// Escape would be noticed by its selection.
    /// </summary>
    [Fact]
    public void BackKeyLeavesTheMenuAsItIs()
    {
        using var h = BattleHarness.Spine();
        var menu = BootToMenu(h, out var session);
        var flow = session.Scenes;
        Click(h, menu.variantButtons[2]);
        var input = h.World.System<InputSystem>();
        input.TapKey(Key.Escape);
        h.Host.Frame();
        input.TapKey(Key.Escape);
        // Running on for half a second after the second Escape catches a quit or scene change that
        // comes with a delay.
        h.Run(0.5f);
        Assert.False(h.Host.QuitRequested);
        Assert.NotNull(flow.MenuScene);
        Assert.Null(flow.LevelLoad);
        Assert.False(flow.IsLoading);
        Assert.Equal(menu.buttonVariants[2].ID, menu.CurVariantId);
        // and the menu still answers the mouse
        Click(h, menu.difficultyButtons[1]);
        Assert.Equal(Difficulty.Hard, menu.CurDifficulty);
    }

    /// <summary>
    /// Starts in a level that differs from the menu's defaults in variant, difficulty and planet,
    /// so each of the three values must have been carried over to pass.
    /// </summary>
    [Fact]
    public void BackFromALevelTheMenuOpensOnWhatWasPlayed()
    {
        using var h = BattleHarness.Spine();
        var session = h.BootLevel("02B", Difficulty.Extreme);
        var flow = session.Scenes;
        flow.BackToMainMenu();
        Assert.True(h.RunUntil(() => flow.MenuScene != null && !flow.IsLoading, 10f));
        var menu = flow.MenuScene!.Find<StandInMenu>()!;
        Assert.Equal(("02B", Difficulty.Extreme, 2), (menu.CurVariantId, menu.CurDifficulty, menu.CurPlanetId));
        Assert.True(menu.variantButtons[menu.buttonVariants.FindIndex(x => x.ID == "02B")].Selected);
        Assert.Equal(2, menu.planet!.PlanetId);
        // No blend time is waited for here: the planet has to have its colour as soon as loading
        // ends, unlike after a click on another planet's variant.
        Assert.Equal(Palette.ForPlanet(2).Ground, menu.planet.ground!.Color);
        // the panel takes taps again: the start that went before left no lock behind
        Click(h, menu.variantButtons[0]);
        Assert.Equal("01A", menu.CurVariantId);
    }

    /// <summary>
    /// The sizes cover 16:9, 4:3 and a very wide screen, since the layout scales from a reference
    /// resolution and can break at a different aspect ratio.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    [InlineData(800, 600)]
    [InlineData(2560, 1080)]
    public void EverythingFitsOnScreenWithoutOverlapping(int width, int height)
    {
        using var h = BattleHarness.Spine();
        var menu = BootToMenu(h, out _);
        // The size changes after the menu is built, and the frame that follows lets the layout
        // take it in before rectangles are read.
        h.World.System<InputSystem>().ScreenSize = new Vector2(width, height);
        h.Host.Frame();
        var parts = new List<(string name, Rect bounds)>();
        void Add(Component c) => parts.Add((c.SceneObject.Name, UIRect.Of(c.SceneObject).ScreenBounds));
        menu.variantButtons.ForEach(Add);
        menu.difficultyButtons.ForEach(Add);
        menu.planetLabels.ForEach(Add);
        Add(menu.startButton!);
        Add(menu.hintText!);
        Add(menu.SceneObject.Transform.Find("Title")!.SceneObject.GetComponent<Text>()!);
        foreach (var (name, b) in parts)
            Assert.True(b.X >= 0 && b.Y >= 0 && b.XMax <= width && b.YMax <= height, $"{name} at {b} leaves the {width}x{height} screen");
        // Starting j at i + 1 compares each pair once and keeps a part from being tested against
        // itself.
        for (int i = 0; i < parts.Count; i++)
            for (int j = i + 1; j < parts.Count; j++)
                Assert.False(Overlap(parts[i].bounds, parts[j].bounds), $"{parts[i].name} overlaps {parts[j].name} at {width}x{height}");
        // the buttons still take the clicks at the new size
        Click(h, menu.variantButtons[^1]);
        Click(h, menu.difficultyButtons[2]);
        Assert.Equal((menu.buttonVariants[^1].ID, Difficulty.Extreme), (menu.CurVariantId, menu.CurDifficulty));
    }

    [Fact]
    public void WithNoPlanetsTheMenuStandsAndStartDoesNothing()
    {
        using var h = BattleHarness.Spine();
        var boot = GameBootstrap.Start(h.World, h.Data, null, Difficulty.Normal, h.Recipe);
        var flow = boot.Session!.Scenes;
        // The list is emptied after the boot but before any frame runs, so the menu is built from
        // no planets. BootToMenu is not used because it leaves no room for this step.
        flow.levelDataList = new List<LevelDataSO>();
        Assert.True(h.RunUntil(() => flow.MenuScene != null && !flow.IsLoading, 10f));
        var menu = flow.MenuScene!.Find<StandInMenu>()!;
        Assert.Empty(menu.variantButtons);
        Assert.Null(menu.CurVariant);
        Assert.False(menu.startButton!.Interactable);
        // The handlers are called directly, since a disabled or missing button would never pass on
        // a click. They must cope by themselves, with index 0 already out of range for the empty
        // list.
        menu.OnBtnSelectLevelClick();
        menu.OnBtnVariantClick(0);
        h.Run(0.5f);
        Assert.False(menu.IsStarting);
        Assert.Null(flow.LevelLoad);
        Assert.Equal("", menu.hintText!.Value);
    }

    /// <summary>
    /// The first visit opens 01A at the easiest difficulty only, yet Start stays usable, because it
    /// leads to the rookie level and not to the displayed choice.
    /// </summary>
    [Fact]
    public void AFirstVisitShowsOnlyTheFirstLevelOpenAndStartGoesToTheRookieLevel()
    {
        using var h = BattleHarness.Spine();
        var menu = BootToMenu(h, out var session, allUnlocked: false);
        h.AgreeToConsent();
        Assert.True(h.Store.IsAgreePolicy);
        Assert.Equal(menu.buttonVariants.Select(v => v.ID == "01A"), menu.variantButtons.Select(b => b.button!.Interactable));
        // Clicking a locked variant must leave the selection on 01A. A locked difficulty, in
        // contrast, can be selected, and the hint then says that it is not unlocked yet.
        Click(h, menu.variantButtons[1]);
        Assert.Equal("01A", menu.CurVariantId);
        Click(h, menu.difficultyButtons[1]);
        Assert.Equal("01A · 普通 · 尚未解锁", menu.hintText!.Value);

        Assert.True(menu.startButton!.Interactable);
        Click(h, menu.startButton);
        Assert.True(h.RunUntil(() => BattleManager.IsInitialized && !session.Scenes.IsLoading, 10f), "the rookie level never loaded");
        // The hint showed 01A at the middle difficulty, but the scene and the time limit are both
        // those of the rookie level.
        Assert.Equal(GameData.RookieSceneName, h.World.ActiveScene.Name);
        Assert.Equal(BattleManager.RookieWithinTime, h.Battle.CurLvWithinTime);
    }

    /// <summary>
    /// Unlocks a single variant at a single difficulty. 01A is expected to be open too, although
    /// the test does not unlock it.
    /// </summary>
    [Fact]
    public void AReturningPlayerStartsOnlyUnlockedLevels()
    {
        using var h = BattleHarness.Spine();
        var boot = GameBootstrap.Start(h.World, h.Data, null, Difficulty.Normal, h.Recipe);
        h.Store.isFirstCome = false;
        h.Store.GetLevelChallenge("01B", Difficulty.Normal);
        h.Store.SetLevelUnlock("01B", Difficulty.Normal, true);
        var flow = boot.Session!.Scenes;
        Assert.True(h.RunUntil(() => flow.MenuScene != null && !flow.IsLoading, 10f));
        var menu = flow.MenuScene!.Find<StandInMenu>()!;
        Assert.Equal(new[] { true, true, false, false, false, false }, menu.variantButtons.Select(b => b.button!.Interactable));
        // Locked variants are also dimmed: their label alpha lies below one half, the exact
        // opposite of the interactable pattern above.
        Assert.Equal(new[] { false, false, true, true, true, true }, menu.variantButtons.Select(b => b.label!.Color.W < 0.5f));

        Click(h, menu.variantButtons[1]);
        // 01B is open only at the first difficulty, so choosing the third disables Start. The
        // direct handler call below then shows that the lock does not depend on the button alone.
        Click(h, menu.difficultyButtons[2]);
        Assert.False(menu.startButton!.Interactable);
        menu.OnBtnSelectLevelClick();
        h.Run(0.5f);
        Assert.Null(flow.LevelLoad);
        Assert.False(menu.IsStarting);

        Click(h, menu.difficultyButtons[0]);
        Assert.Equal("01B · 简单 · 4min内完成", menu.hintText!.Value);
        Click(h, menu.startButton);
        Assert.True(h.RunUntil(() => BattleManager.IsInitialized && !flow.IsLoading, 10f));
        Assert.Equal(("01B", Difficulty.Normal), (flow.CurLevelVariantID, flow.CurLevelDifficulty));
    }

    /// <summary>
    /// Strict comparisons mean that touching edges do not overlap: a rectangle ending at X 10 and
    /// one starting at X 10 pass, because 10 &lt; 10 is false.
    /// </summary>
    static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    /// <summary>
    /// The displayed names sit one step below the enum names, so Normal reads as easy and Extreme
    /// as hard. A value outside the enum, such as 7, gives an empty text.
    /// </summary>
    [Theory]
    [InlineData(Difficulty.Normal, "简单")]
    [InlineData(Difficulty.Hard, "普通")]
    [InlineData(Difficulty.Extreme, "困难")]
    [InlineData((Difficulty)7, "")]
    public void DifficultyNames(Difficulty d, string name) => Assert.Equal(name, MenuTexts.GetDifficultyStr(d));

    /// <summary>
    /// 150 seconds are 2.5 minutes and show 2, while 59.9 seconds show 0. Negative and NaN input
    /// also give 0 and not a negative or garbage number.
    /// </summary>
    [Theory]
    [InlineData(150f, "2min内完成")]
    [InlineData(240f, "4min内完成")]
    [InlineData(59.9f, "0min内完成")]
    [InlineData(-30f, "0min内完成")]
    [InlineData(float.NaN, "0min内完成")]
    public void TimeChallengeInWholeMinutesRoundedDown(float seconds, string text) => Assert.Equal(text, MenuTexts.TimeChallenge(seconds));
}
