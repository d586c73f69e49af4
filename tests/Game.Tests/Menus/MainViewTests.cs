/*
 * Drives the main view in the menu scene through MenuRig, with the save and the returning flag
 * chosen before the scene starts. Clicks, drags and keys go in through the rig, and results are
 * read from the view's fields, the scene's objects and the events of UIMainViewEvent. Opening the
 * view through rig.Views.OpenUI again refreshes it, which some tests use to update the dot or
 * reset the armoury. Slides take time, so the tests let the clock run before comparing end
 * positions.
 */
using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Input;
using OrbitSiege.Engine.UI;
using OrbitSiege.Game.Data;
using OrbitSiege.Game.UI.Menus;

namespace OrbitSiege.Game.Tests.Menus;

/// <summary>The main view in the real menu scene: the balance, the gun button and its dot, level select, the character drag.</summary>
public class MainViewTests
{
    [Fact]
    public void TheBalanceFollowsTheWalletAndTheDotShowsWhenAGunCanBeUpgraded()
    {
        // One coin short of the 150 at which an upgrade comes within reach, so the dot must still
        // be hidden.
        using var rig = new MenuRig(setup: pm => pm.AddCoin(149));
        var view = rig.MainView!;
        Assert.Equal("149", view.goldText!.Value);
        Assert.False(view.gunRedPoint!.ActiveSelf);
        Assert.True(view.gunViewBtn!.ActiveSelf);
        rig.Store.AddCoin(1);
        Assert.Equal("150", view.goldText.Value);
        // The balance text follows the wallet at once; the view is opened again before the dot is
        // read.
        rig.Views.OpenUI(UIMainView.Key);
        Assert.True(view.gunRedPoint.ActiveSelf);
    }

    [Fact]
    public void AFirstVisitHidesTheGunButtonAndStartGoesStraightIntoTheRookieLevel()
    {
        using var rig = new MenuRig(returning: false);
        var view = rig.MainView!;
        Assert.False(view.gunViewBtn!.ActiveSelf);
        // This button normally leads to level select. For a player who is not returning, it loads
        // the rookie level instead.
        rig.Click(MenuRig.Find(view, "BtnSelectLevel"));
        Assert.True(rig.H.RunUntil(() => rig.Flow.LevelScene != null && !rig.Flow.IsLoading, 10f));
        Assert.Equal(GameData.RookieSceneName, rig.Flow.LevelScene!.Name);
        // The menu's manager has to be gone once the level is running.
        Assert.Null(MainUIManager.Instance);
    }

    [Fact]
    public void TheGunButtonSlidesTheArmouryInAndOutAndTheDotStaysHidden()
    {
        using var rig = new MenuRig(setup: pm => pm.AddCoin(500));
        var view = rig.MainView!;
        var opened = new List<bool>();
        UIMainViewEvent.OnGunViewChange += opened.Add;
        Assert.True(view.gunRedPoint!.ActiveSelf);
        rig.Click(view.gunViewBtn!);
        Assert.True(view.GunViewIsOpen);
        Assert.True(view.btnGunSelectGo!.ActiveSelf);
        // Half a second is enough for the slides to end: the armoury comes in, the right-hand
        // buttons leave and the character moves aside.
        rig.Seconds(0.5f);
        Assert.Equal(view.gunViewEnterPosX, view.gunViewRTs!.AnchoredPosition.X, 2);
        Assert.Equal(view.buttonRightLeavePosX, view.buttonRightLayout!.AnchoredPosition.X, 2);
        Assert.Equal(rig.Scene.gunViewOpenHumanPosX, rig.Scene.humanRoot!.LocalPosition.X, 2);

        // the way back is on the panel; the back key does the same
        rig.Input.TapKey(Key.Escape);
        rig.Frames(1);
        rig.Seconds(0.5f);
        Assert.False(view.GunViewIsOpen);
        Assert.Equal(view.gunViewLeavePosX, view.gunViewRTs.AnchoredPosition.X, 2);
        Assert.Equal(view.buttonRightEnterPosX, view.buttonRightLayout.AnchoredPosition.X, 2);
        // The 500 coins are unspent, yet the dot that showed at the start stays away after the
        // armoury has been visited.
        Assert.False(view.gunRedPoint.ActiveSelf);
        Assert.Equal(new[] { true, false }, opened);
    }

    [Fact]
    public void OpeningTheViewAgainPutsTheArmouryAwayAtOnce()
    {
        using var rig = new MenuRig();
        var view = rig.MainView!;
        view.OnBtnGunClick();
        // Stops 0.1 seconds after the click, before the half second the other test allows for the
        // slide.
        rig.Seconds(0.1f);
        var opened = new List<bool>();
        // Subscribed after the armoury was opened, so the list should hold just the closing event.
        UIMainViewEvent.OnGunViewChange += opened.Add;
        view.gunViewIsOpen = false;
        rig.Views.OpenUI(UIMainView.Key);
        // No frame runs after OpenUI and there is no tolerance, so the panels must be placed
        // directly and not slid back.
        Assert.Equal(view.gunViewLeavePosX, view.gunViewRTs!.AnchoredPosition.X);
        Assert.Equal(view.buttonRightEnterPosX, view.buttonRightLayout!.AnchoredPosition.X);
        Assert.Equal(new[] { false }, opened);
    }

    [Fact]
    public void OnlyADragThatStartsOnTheBackgroundTurnsTheCharacter()
    {
        using var rig = new MenuRig();
        var view = rig.MainView!;
        var turns = new List<float>();
        UIMainViewEvent.OnDragRoleRotate += turns.Add;
        var button = UIRect.Of(MenuRig.Find(view, "BtnSetting")).ScreenCenter;
        // The button owns this drag even after the pointer leaves it, so moving 500 pixels over
        // the background sends no turn.
        rig.Drag(button, button - new Vector2(500, 0), 10);
        Assert.Empty(turns);
        var before = rig.Scene.humanCharacter!.LocalRotation;
        rig.Drag(new Vector2(300, 400), new Vector2(500, 400), 10);
        Assert.NotEmpty(turns);
        // Each event carries the pixels moved since the last one. From X = 300 to 500 they must
        // add up to 200, however the movement is divided into steps.
        Assert.Equal(200f, turns.Sum(), 1);
        Assert.NotEqual(before, rig.Scene.humanCharacter.LocalRotation);
    }

    [Fact]
    public void LevelSelectReplacesTheMainViewInOneStep()
    {
        using var rig = new MenuRig();
        // Kept in a variable because rig.MainView no longer leads to the closed view later, and
        // its IsOpen is checked at the end.
        var main = rig.MainView!;
        rig.Click(MenuRig.Find(main, "BtnSelectLevel"));
        bool bothOrOne = true;
        // The condition also watches for a gap between the views. RunUntil would succeed in spite
        // of one, so the gap is remembered in a flag and asserted afterwards.
        Assert.True(rig.H.RunUntil(() =>
        {
            // never a frame with neither view
            if (rig.MainView == null && rig.LevelSelect == null) bothOrOne = false;
            return rig.LevelSelect != null;
        }, 2f));
        Assert.True(bothOrOne);
        Assert.False(main.IsOpen);
        Assert.False(rig.Scene.inUIMainViewActive[0].ActiveSelf);
        Assert.True(rig.Scene.inUILevelSelectActive[0].ActiveSelf);
    }

    [Fact]
    public void TheSettingsButtonOpensTheSettingsPanelWhichTakesTheBackKeyFirst()
    {
        using var rig = new MenuRig();
        rig.Click(MenuRig.Find(rig.MainView!, "BtnSetting"));
        Assert.True(AudioManager.Instance!.IsAudioSettingOpen);
        // One press may close one layer: the settings panel goes, and the main view beneath it
        // stays.
        rig.Input.TapKey(Key.Escape);
        rig.Frames(2);
        Assert.False(AudioManager.Instance.IsAudioSettingOpen);
        Assert.NotNull(rig.MainView);
    }
}
