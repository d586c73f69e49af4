/*
 * Drives level select through the menu scene that MenuRig sets up. A test prepares the save in the
 * rig's setup callback, opens the view, clicks or drags, and compares the view's public state, the
 * carousel positions or the analytics sent. The setup has to do its unlocking before the view
 * opens, because the level shown first is chosen from the save. Hints, time limits and star totals
 * also have static formatters, which are checked directly with sample values.
 */
using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Input;
using OrbitSiege.Engine.UI;
using OrbitSiege.Game.Battle;
using OrbitSiege.Game.Data;
using OrbitSiege.Game.Frame;
using OrbitSiege.Game.Progression;
using OrbitSiege.Game.Services.Analytics;
using OrbitSiege.Game.Services.Desktop;
using OrbitSiege.Game.UI;
using OrbitSiege.Game.UI.Menus;
using OrbitSiege.Game.I18n;

namespace OrbitSiege.Game.Tests.Menus;

/// <summary>Level select in the real menu scene: which level it opens on, the hints and totals it shows, its buttons and drags.</summary>
public class LevelSelectTests
{
    /// <summary>The game's own analytics gateway (started by the consent), read back by field: "field:key=value,...".</summary>
    sealed class AnalyticsProbe(MenuRig rig)
    {
        /// <summary>
        /// Turns the beacon pairs round, from the event name that is sent to the field it comes
        /// from. ToDictionary throws on a repeated key, so two fields must not share one event
        /// name.
        /// </summary>
        readonly Dictionary<string, string> fieldOf = rig.H.Data.TkBeaconData.All().ToDictionary(p => p.Item2, p => p.Item1);

        /// <summary>
        /// Rebuilt from the sent list at each read, so a probe made early also sees later events. A
        /// name without a field is shown as it is, and the colon is left out when an event has no
        /// parameters.
        /// </summary>
        public List<string> events => DesktopPhone.Of(rig.World).Analytics.Sent
            .Select(e => (fieldOf.TryGetValue(e.Name, out var f) ? f : e.Name) + (e.Param == null || e.Param.Count == 0 ? "" : ":" + string.Join(",", e.Param.Select(p => p.Key + "=" + p.Value))))
            .ToList();
    }

    static AnalyticsProbe Probe(MenuRig rig)
    {
        // Without this check, a gateway that never started would show up later as a puzzling
        // missing event.
        Assert.True(TalkDataManager.Instance!.IsInit, "the gateway starts once consent is given");
        return new AnalyticsProbe(rig);
    }

    /// <summary>
    /// Changes the unlock flag alone; the level's stars stay as they were.
    /// </summary>
    static void Unlock(PlayerManager pm, string variant, Difficulty d) => pm.GetLevelChallenge(variant, d).isUnlock = true;

    /// <summary>
    /// Fills the four result flags from the left: n = 3 gives true, true, true, false, and 0 gives
    /// none. It does not unlock the level.
    /// </summary>
    static void Stars(PlayerManager pm, string variant, Difficulty d, int n) =>
        pm.GetLevelChallenge(variant, d).levelResult = new LevelResultJudge(n > 0, n > 1, n > 2, n > 3);

    static bool[] Shown(IEnumerable<SceneObject> objects) => objects.Select(o => o.ActiveSelf).ToArray();

    [Fact]
    public void AFreshSaveOpensOnTheFirstLevelWithTheOtherVariantsLocked()
    {
        using var rig = new MenuRig();
        var ui = rig.OpenLevelSelect();
        // With nothing set up, 01A at Normal is the one level open, so the view has to land there.
        Assert.Equal((1, "01A", Difficulty.Normal), (ui.curPlanetId, ui.curVariantId, ui.curDifficulty));
        Assert.Equal("翠野星", ui.planetNameText!.Value); // the data's plantName
        Assert.Equal(new[] { "01A", "01B", "01C", "01D" }, ui.planetVariantTextList.Select(t => t.Value));
        Assert.Equal(new[] { false, true, true, true }, Shown(ui.planetVariantLockGoList));
        Assert.Equal(new[] { true, false, false, false }, Shown(ui.planetVariantBtnSelectGoList));
        Assert.Equal(new[] { true, false, false }, Shown(new[] { ui.difficultyNormalGo!, ui.difficultyHardGo!, ui.difficultyExtremeGo! }));
        Assert.True(ui.unlockTipGo!.ActiveSelf);
        Assert.False(ui.lockTipText!.SceneObject.ActiveSelf);
        Assert.Equal("6min内完成", ui.timeChallengeText!.Value);
        // The bound is 4 variants x 3 difficulties x 4 stars = 48.
        Assert.Equal("0/48", ui.planetStarCountText!.Value);
        // the carousel shows planet 1 in the centre with the A decorations
        Assert.Equal(0f, rig.Scene.planet01Parent!.LocalPosition.X);
        // Neighbouring planets stand one planetDistance apart, with the chosen one at X = 0.
        Assert.Equal(rig.Scene.planetDistance, rig.Scene.planet02Parent!.LocalPosition.X);
        // showing the planet gave every one of its levels a record
        Assert.All(new[] { "01A", "01B", "01C", "01D" }, v => Assert.NotNull(rig.Store.ChallengeDataList.GetLevelChallengeData(v, Difficulty.Extreme)));
    }

    /// <summary>
    /// The search for the opening level goes through the variants at Normal first, then at Hard.
    /// Here 01A to 01D are open at Normal and 01A at Hard, and 01B Hard is the first locked one, so
    /// 01A Hard is chosen.
    /// </summary>
    [Fact]
    public void ItOpensOnTheLastUnlockedLevelBeforeTheFirstLockedOne()
    {
        using var rig = new MenuRig(setup: pm =>
        {
            foreach (var v in new[] { "01A", "01B", "01C", "01D" }) Unlock(pm, v, Difficulty.Normal);
            Unlock(pm, "01A", Difficulty.Hard);
        });
        var ui = rig.OpenLevelSelect();
        Assert.Equal((1, "01A", Difficulty.Hard), (ui.curPlanetId, ui.curVariantId, ui.curDifficulty));
        Assert.Equal(new[] { false, false, false, false }, Shown(ui.planetVariantLockGoList));
        Assert.Equal(new[] { false, true, false }, Shown(new[] { ui.difficultyNormalGo!, ui.difficultyHardGo!, ui.difficultyExtremeGo! }));
    }

    /// <summary>
    /// The hint names the level before this one. At Normal that is the previous variant, reaching
    /// back to the last variant of the previous planet (02A gives 01D). At a higher difficulty it
    /// is the same variant one step easier. 01A Normal has no predecessor and 09Z is not in the
    /// data, so both get the general text. The displayed names sit one step below the enum:
    /// Difficulty.Normal reads as Easy and Hard as Normal.
    /// </summary>
    [Theory]
    [InlineData("01A", Difficulty.Normal, Language.Zh, "x 3 通关解锁")]
    [InlineData("01B", Difficulty.Normal, Language.Zh, "3  通关01A简单解锁")]
    [InlineData("01B", Difficulty.Hard, Language.Zh, "3  通关01B简单解锁")]
    [InlineData("01B", Difficulty.Extreme, Language.Zh, "3  通关01B普通解锁")]
    [InlineData("02A", Difficulty.Normal, Language.Zh, "3  通关01D简单解锁")]
    [InlineData("09Z", Difficulty.Hard, Language.Zh, "x 3 通关解锁")]
    [InlineData("01B", Difficulty.Extreme, Language.En, "3  Clear 01B Normal to unlock")]
    [InlineData("02A", Difficulty.Normal, Language.En, "3  Clear 01D Easy to unlock")]
    public void TheUnlockHintNamesWhatToClear(string variant, Difficulty difficulty, Language language, string expected)
    {
        using var rig = new MenuRig();
        Assert.Equal(expected, UILevelSelect.GetUnlockTipStr(TestData.Texts(language), variant, difficulty));
    }

    /// <summary>
    /// The two spaces after the number are the gap for the star, so translations must keep them. A
    /// text starting with "x 3" gets the star in front, and one with neither form is returned
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData("3  通关01A简单解锁", "3 ★ 通关01A简单解锁")]
    [InlineData("3  Clear 01D Easy to unlock", "3 ★ Clear 01D Easy to unlock")]
    [InlineData("x 3 通关解锁", "★ x 3 通关解锁")]
    [InlineData("通关解锁", "通关解锁")]
    public void TheUnlockHintGetsItsStarInItsGap(string tip, string shown) => Assert.Equal(shown, UILevelSelect.WithStar(tip));

    /// <summary>
    /// Seconds are divided by 60 and cut down: 150 is 2.5 minutes and reads 2, while 59.9 reads 0.
    /// Negative and NaN limits also read 0 instead of showing a broken number.
    /// </summary>
    [Theory]
    [InlineData(150f, "2min内完成")]
    [InlineData(270f, "4min内完成")]
    [InlineData(59.9f, "0min内完成")]
    [InlineData(-5f, "0min内完成")]
    [InlineData(float.NaN, "0min内完成")]
    public void TheTimeLimitReadsInWholeMinutesRoundedDown(float seconds, string expected) =>
        Assert.Equal(expected, UILevelSelect.TimeChallengeStr(TestData.Texts(), seconds));

    [Fact]
    public void StarsOfThreeLevelsAddUpOverThePlanetsOwnBound()
    {
        using var rig = new MenuRig(setup: pm =>
        {
            // a planet of three variants, as the star total's "/36" expects
            var flow = ScenesManager.Instance!;
            var first = flow.levelDataList[0];
            // A new object is built for the shortened planet, so the loaded level's own variant
            // list keeps its four entries.
            var three = new LevelDataSO { id = first.id, plantName = first.plantName, planetVariants = first.planetVariants.Take(3).ToList() };
            flow.levelDataList = new List<LevelDataSO> { three, flow.levelDataList[1] };
            // Four, three and no stars add up to 7, and 3 variants x 3 difficulties x 4 stars give
            // the bound of 36.
            Stars(pm, "01A", Difficulty.Normal, 4);
            Stars(pm, "01A", Difficulty.Hard, 3);
            Stars(pm, "01B", Difficulty.Normal, 0);
            Unlock(pm, "01A", Difficulty.Hard);
        });
        var ui = rig.OpenLevelSelect();
        Assert.Equal("7/36", ui.planetStarCountText!.Value);
        // 01B is locked at Normal, so the walk stops before 01A Hard
        Assert.Equal(("01A", Difficulty.Normal), (ui.curVariantId, ui.curDifficulty));
        // The view opened on Normal, so one step up reaches 01A Hard, the level that was given
        // three stars.
        rig.Click(MenuRig.Find(ui, "BtnRightDifficulty"));
        // the current level's three stars and its flags
        Assert.Equal(new[] { true, true, true, false }, Enumerable.Range(0, 4).Select(i => ui.curVariantStarGoParent!.GetChild(i).SceneObject.ActiveSelf));
        Assert.Equal(new[] { true, true, true, false }, Shown(new[] { ui.levelCleanStarGo!, ui.noWoundedStarGo!, ui.withinTimeStarGo!, ui.healthLeftStarGo! }));
        // The second argument is the number of variants, each worth 12 stars.
        Assert.Equal("7/36", UILevelSelect.StarCountStr(7, 3));
        Assert.Equal("7/48", UILevelSelect.StarCountStr(7, 4));
    }

    [Fact]
    public void TheDifficultyButtonsStopAtTheEndsAndLockedOnesCanBeBrowsed()
    {
        using var rig = new MenuRig();
        var probe = Probe(rig);
        var ui = rig.OpenLevelSelect();
        var lower = MenuRig.Find(ui, "BtnLeftDifficulty");
        var higher = MenuRig.Find(ui, "BtnRightDifficulty");
        // an arrow that can go no further looks disabled
        Assert.Equal((false, true), (Widgets.IsUsable(lower), Widgets.IsUsable(higher)));
        // The arrow is already disabled, so this click must leave the difficulty alone.
        rig.Click(lower);
        Assert.Equal(Difficulty.Normal, ui.curDifficulty);
        rig.Click(higher);
        Assert.Equal((true, true), (Widgets.IsUsable(lower), Widgets.IsUsable(higher)));
        Assert.Equal(Difficulty.Hard, ui.curDifficulty);
        Assert.True(ui.lockTipText!.SceneObject.ActiveSelf);
        // Hard is locked on a fresh save but can still be viewed; its hint takes the place of the
        // unlock tip.
        Assert.Equal("3 ★ 通关01A简单解锁", ui.lockTipText.Value);
        Assert.False(ui.unlockTipGo!.ActiveSelf);
        rig.Click(higher);
        // One click more than there are difficulties: the last one has nowhere to go.
        rig.Click(higher);
        Assert.Equal(Difficulty.Extreme, ui.curDifficulty);
        Assert.Equal((true, false), (Widgets.IsUsable(lower), Widgets.IsUsable(higher)));
        // Five clicks were made but two changed the difficulty, so clicks at either end must not
        // be reported.
        Assert.Equal(new[] { "onDifficultySwap:Difficulty=Hard", "onDifficultySwap:Difficulty=Extreme" },
            probe.events.Where(e => e.StartsWith("onDifficultySwap")));
    }

    [Fact]
    public void ALockedVariantKeepsTheDifficultyAndShowsItsHint()
    {
        using var rig = new MenuRig(setup: pm =>
        {
            // 01A Normal is open from the start. With 01B Normal added and 01C still locked, the
            // view opens on 01B Normal, although 01A Hard is open too.
            Unlock(pm, "01B", Difficulty.Normal);
            Unlock(pm, "01A", Difficulty.Hard);
        });
        var ui = rig.OpenLevelSelect();
        Assert.Equal(("01B", Difficulty.Normal), (ui.curVariantId, ui.curDifficulty));
        // Choosing an open variant jumps to its furthest unlocked difficulty, so 01A moves the
        // view from Normal to Hard.
        rig.Click(MenuRig.Find(ui, "Variant_0").Transform.GetChild(1).SceneObject);
        Assert.Equal(("01A", Difficulty.Hard), (ui.curVariantId, ui.curDifficulty));
        // 01C is locked even at Normal: Hard stays
        rig.Click(MenuRig.Find(ui, "Variant_2").Transform.GetChild(1).SceneObject);
        Assert.Equal(("01C", Difficulty.Hard), (ui.curVariantId, ui.curDifficulty));
        // The hint belongs to 01C at Hard, the level now shown, so it asks for 01C one step
        // easier.
        Assert.Equal("3 ★ 通关01C简单解锁", ui.lockTipText!.Value);
        Assert.Equal(new[] { false, false, true, false }, Shown(ui.planetVariantBtnSelectGoList));
        // 01B shows no lock although its Hard level is closed: being open at Normal is enough to
        // clear a variant's lock.
        Assert.Equal(new[] { false, false, true, true }, Shown(ui.planetVariantLockGoList));
        // the carousel shows the variant's decorations: B and C for a C variant
        var planet = rig.Scene.planet01Parent!;
        Assert.Equal((false, true, true), (MenuRig.Child(planet, "A").ActiveSelf, MenuRig.Child(planet, "B").ActiveSelf, MenuRig.Child(planet, "C").ActiveSelf));
    }

    [Fact]
    public void StartingALockedLevelShowsTheMessageAndChangesNothing()
    {
        using var rig = new MenuRig();
        var ui = rig.OpenLevelSelect();
        // Hard is locked on a fresh save, so this step sets up the refused start.
        rig.Click(MenuRig.Find(ui, "BtnRightDifficulty"));
        rig.Click(MenuRig.Find(ui, "BtnSelectLevel"));
        rig.Frames(3);
        Assert.Equal(new[] { "尚未解锁" }, rig.Messages());
        // The refusal must not begin a scene load, and the view has to stay open.
        Assert.False(rig.Flow.IsLoading);
        Assert.NotNull(rig.LevelSelect);
        // a second press is a second message
        rig.Click(MenuRig.Find(ui, "BtnSelectLevel"));
        rig.Frames(3);
        Assert.Equal(new[] { "尚未解锁", "尚未解锁" }, rig.Messages());
    }

    [Fact]
    public void StartingAnUnlockedLevelPlaysItAndReportsIt()
    {
        using var rig = new MenuRig();
        var probe = Probe(rig);
        var ui = rig.OpenLevelSelect();
        rig.Click(MenuRig.Find(ui, "BtnSelectLevel"));
        // Loading runs over several frames. Waiting for both the scene and the end of loading
        // keeps the checks below from reading a half-finished change.
        Assert.True(rig.H.RunUntil(() => rig.Flow.LevelScene != null && !rig.Flow.IsLoading, 10f));
        Assert.Equal(("01A", Difficulty.Normal), (rig.Flow.CurLevelVariantID, rig.Flow.CurLevelDifficulty));
        Assert.Contains("onEnterLevel:PlanetID=1,VariantID=01A,Difficulty=Normal", probe.events);
        // Entering a level also reports the gun carried into it, here the one a fresh save has
        // equipped, at level 1.
        Assert.Contains("onGearGunEnter:GunID=MachineGun_1201,GunLv=1", probe.events);
    }

    [Fact]
    public void BackReturnsToTheMainViewByButtonAndByTheBackKey()
    {
        using var rig = new MenuRig();
        var ui = rig.OpenLevelSelect();
        rig.Click(MenuRig.Find(ui, "BtnBack"));
        // The switch has ended when the main view exists and level select is gone; the scene
        // objects tied to each view are compared after that.
        Assert.True(rig.H.RunUntil(() => rig.MainView != null && rig.LevelSelect == null, 2f));
        Assert.True(rig.Scene.inUIMainViewActive[0].ActiveSelf);
        Assert.False(rig.Scene.inUILevelSelectActive[0].ActiveSelf);

        rig.OpenLevelSelect();
        rig.Input.TapKey(Key.Escape);
        Assert.True(rig.H.RunUntil(() => rig.MainView != null && rig.LevelSelect == null, 2f));
        // at the main view the back key does nothing until something listens for it
        rig.Input.TapKey(Key.Escape);
        rig.Frames(5);
        Assert.NotNull(rig.MainView);
        int heard = 0;
        // Attached after the unheard press, so a count of 1 also shows that the earlier key was
        // not kept and delivered late.
        UIMainViewEvent.OnBackAtMainView += () => heard++;
        rig.Input.TapKey(Key.Escape);
        rig.Frames(2);
        Assert.Equal(1, heard);
    }

    [Fact]
    public void ArrowsAndDragsOnTheDragAreaChangeThePlanetAndOthersDoNot()
    {
        using var rig = new MenuRig();
        var ui = rig.OpenLevelSelect();
        var scene = rig.Scene;
        rig.Click(MenuRig.Find(ui, "BtnRight"));
        // The arrow starts a slide, and the planet's position is final once inMovePlanet clears.
        // One more frame is run before the view's texts are read.
        Assert.True(rig.H.RunUntil(() => !scene.inMovePlanet, 1f));
        rig.Frames(1);
        Assert.Equal(2, ui.curPlanetId);
        Assert.Equal("赤沙星", ui.planetNameText!.Value);
        Assert.Equal(("02A", Difficulty.Normal), (ui.curVariantId, ui.curDifficulty));
        // There are four variant buttons, but planet 2 has three variants, so the last button is
        // hidden.
        Assert.Equal(new[] { true, true, true, false }, Shown(ui.planetVariantBtnList));
        Assert.Equal(0f, scene.planet02Parent!.LocalPosition.X, 3);

        // a drag that starts on the panel and moves over the drag area leaves the carousel alone
        var drag = UIRect.Of(ui.dragPlanet!).ScreenBounds;
        var panel = UIRect.Of(MenuRig.Find(ui, "Panel")).ScreenCenter;
        // Where a drag begins decides who owns it. This one ends inside the drag area, so a check
        // of the current position alone would wrongly move the planet.
        rig.Drag(panel, new Vector2(drag.X + 40, drag.Center.Y), 12);
        // Twenty frames leave time for a wrongly started slide to show itself.
        rig.Frames(20);
        Assert.Equal(0f, scene.planet02Parent.LocalPosition.X, 3);
        Assert.Equal(2, ui.curPlanetId);

        // 250 pixels to the left on the drag area: the other planet comes in
        var middle = drag.Center;
        // The arrow went from planet 1 to 2, and this leftward drag brings planet 1 back to the
        // centre.
        rig.Drag(middle, middle - new Vector2(250, 0), 10);
        Assert.True(rig.H.RunUntil(() => !scene.inMovePlanet, 1f));
        rig.Frames(1);
        Assert.Equal(1, ui.curPlanetId);
        Assert.Equal(0f, scene.planet01Parent!.LocalPosition.X, 3);
    }
}
