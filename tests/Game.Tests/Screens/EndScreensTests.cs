/*
 * Plays the two ways a battle ends, death and settlement, and presses the buttons of the screens
 * that follow. Settle and Die bring a booted level to the point where its buttons take taps, Tap
 * sends touches to a widget's centre, and the tests then read the store, the analytics log, the
 * clock and the scene flow. StubVideo replaces the ad back end and answers at once, so a test
 * decides whether a video was watched. The screens appear at time scale 0, so their fades and
 * delays have to run on real time. The test framework builds a new instance, with its own harness,
 * for each test.
 */
using System.Numerics;
using OrbitSiege.Game.Tests.Battle;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Input;
using OrbitSiege.Engine.UI;
using OrbitSiege.Game.Autoplay;
using OrbitSiege.Game.Battle;
using OrbitSiege.Game.Data;
using OrbitSiege.Game.Scenes;
using OrbitSiege.Game.Services.Ads;
using OrbitSiege.Game.UI.Battle;

namespace OrbitSiege.Game.Tests.Screens;

/// <summary>An ad back end whose every video is watched to the end (or, with <see cref="watched"/> false, closed early).</summary>
public sealed class StubVideo : IAdsInterface
{
    /// <summary>
    /// Read when a video is shown, not when the stub is installed, so it can be set after Install.
    /// It becomes the first argument of the callback.
    /// </summary>
    public bool watched = true;
    /// <summary>
    /// Counts the videos of this stub only; a new Install starts again at 0.
    /// </summary>
    public int Shows;

    /// <summary>Puts a stub back end behind the world's ad front.</summary>
    public static StubVideo Install()
    {
        // AdsManager.Instance must exist by now, so tests call this after booting a level. A
        // second call replaces the earlier stub together with its watched setting.
        var stub = new StubVideo();
        AdsManager.Instance!.ads = stub;
        return stub;
    }

    public void Init() { }
    public bool HasRewardVideo() => true;
    public void LoadRewardVideo(Action<bool, int>? loadCb) => loadCb?.Invoke(true, 0);

    /// <summary>
    /// Calls back before returning, so the outcome of a video is settled within the tap that asked
    /// for it and can be asserted on the next line.
    /// </summary>
    public void ShowRewardVideo(Action<bool, int>? showCb)
    {
        Shows++;
        showCb?.Invoke(watched, 0);
    }
}

/// <summary>The failure panel and the settlement screen, pressed through taps on their buttons at time scale 0.</summary>
public sealed class EndScreensTests : IDisposable
{
    /// <summary>
    /// Real seconds per frame, handed to the harness. At this step 0.5 s takes 25 frames and one
    /// Tap, which runs two frames, costs 0.04 s.
    /// </summary>
    const float Frame = 0.02f;
    readonly BattleHarness h = BattleHarness.Spine(frameDelta: Frame);
    readonly InputSystem input;
    readonly AnalyticsLog analytics;

    /// <summary>
    /// Everything here has to be in place before a level boots: a fixed screen size for the tap
    /// positions, no mouse so that only touches count, the battle recipe, and the analytics log so
    /// that it records from the start.
    /// </summary>
    public EndScreensTests()
    {
        input = h.World.System<InputSystem>();
        input.ScreenSize = new Vector2(1920, 1080);
        input.MousePresent = false;
        h.Recipe = LevelRecipe.Battle;
        analytics = AnalyticsLog.Start(h.World, h.Data);
    }

    public void Dispose() => h.Dispose();

    /// <summary>
    /// Looked up on each use instead of being stored, so a test that reloads the level reads
    /// whichever UIManager is current.
    /// </summary>
    UIManager Ui => UIManager.Instance!;

    T InStartScene<T>() where T : Component, new()
    {
        T c = null!;
        h.World.BuildInto(h.World.PersistentScene, () => c = new SceneObject(h.World, typeof(T).Name).AddComponent<T>());
        return c;
    }

    /// <summary>Presses with one finger, or with two at once (a double tap landing in one frame).</summary>
    void Tap(SceneObject widget, int fingers = 1)
    {
        // The position is taken once, so both fingers land on the same point under ids 7 and 8.
        // The press and the release each get a frame of their own, because a touch that began and
        // ended between two frames could go unnoticed.
        var p = widget.GetComponent<UIRect>()!.ScreenCenter;
        for (int f = 0; f < fingers; f++) input.SetTouch(7 + f, p);
        h.Host.Frame();
        for (int f = 0; f < fingers; f++) input.EndTouch(7 + f);
        h.Host.Frame();
    }

    /// <summary>
    /// Finds the button by its path under the panel; a name that is not there ends in a null
    /// reference right here.
    /// </summary>
    SceneObject FailButton(string name) => Ui.failIntf!.Transform.Find("Window/" + name)!.SceneObject;
    SceneObject EndButton => Ui.performCanvasList[UIManager.EndButtonEntry].SceneObject;
    SceneObject DoubleButton => Ui.performCanvasList[UIManager.DoubleButtonEntry].SceneObject;

    /// <summary>Boots into 01A through the scene flow, collects <paramref name="coins"/> and settles at once (4 stars at full health).</summary>
    GameSession Settle(int coins = 57, bool rookie = false)
    {
        var session = rookie ? h.BootRookieLevel() : h.BootLevel("01A");
        for (int i = 0; i < coins; i++) h.Battle.StarCollected();
        // Settles directly without playing the waves. With four stars the default 57 coins are
        // worth 57 x 4 = 228, the sum that later checks expect.
        h.Battle.GameSettlement();
        // The star and coin animation takes about 4.1 s, so 6 s leaves room without hiding a hang.
        Assert.True(h.RunUntil(() => Ui.SettlementState == SettlementStage.Choosing, 6f), "the end buttons never came live");
        return session;
    }

    /// <summary>
    /// Deals far more damage than the player has health, then waits for the panel and for its whole
    /// fade, so that the caller can tap a button straight away.
    /// </summary>
    void Die()
    {
        h.Battle.PlayerHasBeenHit(1000);
        Assert.True(h.RunUntil(() => Ui.IsFailShown, 3f), "no failure panel");
        h.Run(UIManager.FailFadeSeconds); // a panel still transparent takes no taps
    }

    /// <summary>
    /// Follows a real ending instead of calling GameSettlement: the level has one wave, and the
    /// settlement must come by itself once that wave is over.
    /// </summary>
    [Fact]
    public void AfterTheLastWaveTheScreenFadesInCountsTheCoinsAndLightsAStarAndATickPerChallenge()
    {
        h.LoadLevel(ctx =>
        {
            // Both lists get the same single wave, so the length of the run does not depend on
            // which of them the generator reads.
            ctx.Generator.waveListSo = Records.Waves(Records.Wave(0));
            ctx.Generator.rookieListSo = ctx.Generator.waveListSo;
        });
        h.Host.Frame();
        for (int i = 0; i < 57; i++) h.Battle.StarCollected();
        Assert.False(Ui.resultIntf!.ActiveSelf);
        Assert.True(h.RunUntil(() => h.Battle.IsSettled, 6f));
        Assert.True(Ui.resultIntf.ActiveSelf);
        Assert.Equal(0f, h.Clock.TimeScale);
        Assert.True(Ui.IsInputLocked);
        // Whole minutes, rounded down: 201 / 60 = 3.35 gives 3.
        Assert.Equal("3min内清理", Ui.withinTimeText!.Value); // no scene flow: the 201 s default
        Assert.Equal(new[] { Ui.cleanT!, Ui.noWoundT!, Ui.withinTimeT!, Ui.healthLeftT! }, Ui.SettlementTicks);

        var lines = new List<string> { Ui.toltalCoinText!.Value };
        // Measured on the real clock, as game time stands still from here on.
        double settledAt = h.Clock.RealTime;
        bool tappedEarly = false;
        while (Ui.SettlementState == SettlementStage.Animating && h.Clock.RealTime - settledAt < 6)
        {
            h.Host.Frame();
            // Stores a text only when it changes, so the list holds the steps of the count
            // whatever the number of frames each one lasts.
            if (lines[^1] != Ui.toltalCoinText.Value) lines.Add(Ui.toltalCoinText.Value);
            // the end button is on show by now but takes no tap until the final step
            if (!tappedEarly && h.Clock.RealTime - settledAt > 3)
            {
                Assert.Equal(1f, Ui.performCanvasList[UIManager.EndButtonEntry].Alpha);
                Tap(EndButton);
                tappedEarly = true;
                Assert.Equal(SettlementStage.Animating, Ui.SettlementState);
            }
        }
        // With 57 coins the count climbs in tens and passes the total at 60, then the last step
        // shows the exact 57 with the star count as multiplier. The time checked next is 7 x 0.3 +
        // 4 x 0.5 = 4.1 s, with one frame of slack below and five above.
        Assert.Equal(new[] { "10 X 1", "20 X 1", "30 X 1", "40 X 1", "50 X 1", "60 X 1", "57 X 4" }, lines);
        // 0.3 s for each of the 7 parts, 0.5 s for each of the 4 stars
        Assert.InRange(h.Clock.RealTime - settledAt, 4.08, 4.2);
        Assert.Equal(SettlementStage.Choosing, Ui.SettlementState);
        // The animation awards nothing; the sum stays null until a button hands the coins up.
        Assert.Null(h.Battle.CoinsAwarded);
        Assert.All(Ui.starPerformedList, s => Assert.Equal(1f, s.GetComponent<Graphic>()!.Color.W));
        Assert.All(Ui.SettlementTicks, t => Assert.Equal(1f, t.Color.W));
        Assert.Equal(0f, h.Clock.TimeScale);
    }

    /// <summary>
    /// Ticks show which challenges were met, stars only how many. In the second row the no-wound
    /// tick stays dark while the first three stars light without a gap. The labels round down to
    /// whole minutes: 150 s gives 2, 240 s gives 4 and 59.9 s gives 0.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, false, 150f, "cleanT", "2min内清理")]
    [InlineData(true, false, true, true, 240f, "cleanT withinTimeT healthLeftT", "4min内清理")]
    [InlineData(true, true, true, true, 59.9f, "cleanT noWoundT withinTimeT healthLeftT", "0min内清理")]
    public void TheTicksFollowTheMetChallengesInOrderAndOnlyThatManyStarsLight(bool clean, bool noWound, bool within, bool health,
        float withinTime, string ticks, string label)
    {
        h.QuietLevel(null);
        h.Host.Frame();
        var judge = new LevelResultJudge(clean, noWound, within, health);
        int stars = judge.GetStarCount();
        Ui.CallSettlement(judge, stars, 12, withinTime);
        // Stopped by hand because CallSettlement is called directly here; the animation must still
        // reach Choosing.
        h.Clock.TimeScale = 0;
        Assert.True(h.RunUntil(() => Ui.SettlementState == SettlementStage.Choosing, 6f));

        var named = new Dictionary<Graphic, string> { [Ui.cleanT!] = "cleanT", [Ui.noWoundT!] = "noWoundT", [Ui.withinTimeT!] = "withinTimeT", [Ui.healthLeftT!] = "healthLeftT" };
        Assert.Equal(ticks, string.Join(" ", Ui.SettlementTicks.Select(t => named[t])));
        // Also checks the ticks that were not earned, which must stay fully transparent.
        Assert.All(named.Keys, t => Assert.Equal(Ui.SettlementTicks.Contains(t) ? 1f : 0f, t.Color.W));
        var lit = Ui.starPerformedList.Select(s => s.GetComponent<Graphic>()!.Color.W).ToArray();
        // Expects the first stars of the row lit and the rest dark, for example 1 1 1 0 for three.
        Assert.Equal(Enumerable.Range(0, 4).Select(i => i < stars ? 1f : 0f), lit);
        Assert.Equal(label, Ui.withinTimeText!.Value);
        Assert.Equal($"12 X {stars}", Ui.toltalCoinText!.Value);
    }

    /// <summary>
    /// The coins and the record are stored at the tap, while the return to the menu comes about a
    /// second later. Since the time scale stays 0 in between, that delay can only elapse in real
    /// time.
    /// </summary>
    [Fact]
    public void TheEndButtonHandsUpTheCoinsAndReturnsToTheMenuAfterOneRealSecondUnderTimeScaleZero()
    {
        var session = Settle();
        var store = h.Store;
        var flow = session.Scenes;
        // Kept to show that the same level scene is still in place shortly before the second is
        // up.
        var level = flow.LevelScene;
        Assert.True(DoubleButton.ActiveSelf); // a returning player may double

        Tap(EndButton, fingers: 2);
        Assert.Equal(228, store.GetCoin()); // 57 x 4, once for the two fingers
        Assert.Equal(4, store.GetLevelChallenge("01A", Difficulty.Normal).levelResult.GetStarCount());
        Assert.True(store.GetLevelUnlock("01A", Difficulty.Hard));
        Assert.Equal(SettlementStage.Ending, Ui.SettlementState);
        // One entry of each kind, in this order, also shows that the second finger triggered
        // nothing.
        Assert.Equal(new[] { "onSettlementHandUP", "onCommonSettlement" }, analytics.Fields);
        Assert.Equal(228, session.Outcome()!.CoinsAwarded);
        Assert.True(session.Outcome()!.IsOver);

        h.Run(0.9f);
        Assert.Same(level, flow.LevelScene);
        Assert.False(flow.IsSwitching);
        Assert.Equal(0f, h.Clock.TimeScale);
        Assert.True(h.RunUntil(() => flow.MenuScene != null && !flow.IsLoading, 10f), "the menu never came back");
        Assert.Null(flow.LevelScene);
        // The menu must not inherit the settlement's stopped clock.
        Assert.Equal(1f, h.Clock.TimeScale);
        Assert.Null(BattleManager.Instance);
        Assert.Equal(228, store.GetCoin());
    }

    [Fact]
    public void TheBotEndsTheSettlementWithATapOnTheEndButtonAndTheRunReachesTheMenu()
    {
        // Attached before the boot, so the bot is there for the whole run. The test itself taps
        // nothing; it only calls the settlement.
        var autoplay = AutoplayDriver.Attach(h.World);
        input.MousePresent = true; // the bot taps with the mouse
        var session = h.BootLevel("01A");
        StubVideo.Install().watched = false;
        for (int i = 0; i < 57; i++) h.Battle.StarCollected();
        h.Battle.GameSettlement();
        Assert.False(session.Outcome()!.IsOver); // settled, but nothing handed up yet
        Assert.True(h.RunUntil(() => session.Outcome()!.IsOver, 6f), "the bot never ended the settlement");
        // it asks for the doubling first; the video is refused, and it takes the coins
        Assert.Equal(2, autoplay.Taps);
        Assert.Equal(new[] { "onDoubleSettlement:False", "onSettlementHandUP", "onCommonSettlement" }, analytics.Fields);
        Assert.True(h.RunUntil(() => session.Scenes.MenuScene != null && !session.Scenes.IsLoading, 10f), "the menu never came back");
        Assert.Equal(1f, h.Clock.TimeScale);
    }

    /// <summary>
    /// Tries the doubling twice in one settlement. A refusal must leave the choice open with coins,
    /// text and stage as they were, or the second attempt could not work.
    /// </summary>
    [Fact]
    public void ARefusedDoublingVideoChangesNothingAndAWatchedOneDoublesTheMultiplier()
    {
        Settle();
        var store = h.Store;
        StubVideo.Install().watched = false;
        Tap(DoubleButton);
        Assert.True(Log.Contains("广告失败"));
        Assert.Equal(new[] { "onDoubleSettlement:False" }, analytics.Fields);
        Assert.Equal(0, store.GetCoin());
        Assert.Equal(SettlementStage.Choosing, Ui.SettlementState);
        Assert.Equal("57 X 4", Ui.toltalCoinText!.Value);

        // A new stub with its defaults: watched is true and Shows starts at 0, so the count below
        // covers this attempt alone.
        var video = StubVideo.Install();
        Tap(DoubleButton);
        Assert.Equal(1, video.Shows);
        // Doubling turns the multiplier from 4 into 8, and 57 x 8 = 456. The coins are handed up
        // at once, without a press of the end button.
        Assert.Equal(456, store.GetCoin());
        Assert.Equal(456, h.Battle.CoinsAwarded);
        Assert.Equal("57 X 8", Ui.toltalCoinText.Value);
        Assert.Equal(SettlementStage.Ending, Ui.SettlementState);
        // The stage is already Ending, so this tap must not pay out a second time.
        Tap(EndButton);
        Assert.Equal(456, store.GetCoin());
        Assert.Equal("onDoubleSettlement:True", analytics.Fields[^1]);
    }

    [Fact]
    public void TheRookieLevelOffersNoDoublingAndItsEndClearsTheFirstVisitFlag()
    {
        Settle(rookie: true);
        StubVideo.Install();
        var store = h.Store;
        Assert.True(store.isFirstCome);
        Assert.False(DoubleButton.ActiveInHierarchy);
        Assert.Equal("5min内清理", Ui.withinTimeText!.Value); // the rookie level's 300 s
        // With no doubling button beside it, the end button sits in the middle.
        Assert.Equal(0f, EndButton.GetComponent<UIRect>()!.AnchoredPosition.X);
        Ui.CallDoubleEarnEndGame(); // nothing to press, and nothing happens if it is called
        Tap(EndButton);
        Assert.Equal(228, store.GetCoin());
        Assert.False(store.isFirstCome);
        // the rookie level runs on the default variant, whose record takes the result
        Assert.Equal(4, store.GetLevelChallenge(h.Data.DefaultVariant.ID, Difficulty.Normal).levelResult.GetStarCount());
    }

    /// <summary>
    /// Samples the fade at three moments while the game clock stands still, then tries to revive
    /// with a refused video and with a watched one.
    /// </summary>
    [Fact]
    public void DeathFadesInTheFailurePanelOnRealTimeAndARefusedReviveVideoRevivesNothing()
    {
        h.BootLevel("01A");
        h.Host.Frame();
        h.Battle.PlayerHasBeenHit(1000);
        Assert.True(h.RunUntil(() => Ui.IsFailShown, 3f), "no failure panel");
        Assert.True(Ui.failIntf!.ActiveSelf);
        Assert.True(Ui.IsInputLocked);
        Assert.Equal(0f, h.Clock.TimeScale);
        // The panel has only just appeared. After 0.4 s it must be at least half visible but not
        // finished, and another 0.15 s must complete it, so the fade can be neither skipped nor
        // much slower.
        Assert.InRange(Ui.failCanvas!.Alpha, 0f, 0.2f);
        h.Run(0.4f);
        Assert.InRange(Ui.failCanvas.Alpha, 0.5f, 0.99f);
        h.Run(0.15f);
        Assert.Equal(1f, Ui.failCanvas.Alpha);

        StubVideo.Install().watched = false;
        Tap(FailButton("ReviveButton"));
        Assert.True(Log.Contains("广告失败"));
        Assert.Equal(new[] { "onFailRevive:False" }, analytics.Fields);
        // A refused video leaves the whole state of death standing: no health, the clock stopped
        // and the panel still open for another try.
        Assert.True(h.Battle.IsPlayerDead);
        Assert.Equal(0, h.Battle.playerStats!.CurrentHealth);
        Assert.Equal(0f, h.Clock.TimeScale);
        Assert.True(Ui.failIntf.ActiveSelf);

        // a watched video is the only way back up
        StubVideo.Install();
        Tap(FailButton("ReviveButton"));
        Assert.False(h.Battle.IsPlayerDead);
        // Reviving restores full health, restarts the clock and gives the input back in the same
        // tap.
        Assert.Equal(h.Battle.playerStats.MAXHealth, h.Battle.playerStats.CurrentHealth);
        Assert.Equal(1f, h.Clock.TimeScale);
        Assert.False(Ui.failIntf.ActiveSelf);
        Assert.False(Ui.IsInputLocked);
        Assert.Equal("onFailRevive:True", analytics.Fields[^1]);
    }

    [Fact]
    public void RestartFromTheFailurePanelReloadsTheLevelOnceEvenOnADoubleTap()
    {
        var session = h.BootLevel("01A");
        var flow = session.Scenes;
        // Subscribed after the boot, so the first load is not counted. A double tap that started
        // two reloads would bring this to 2.
        int activated = 0;
        flow.ContentSceneActivated += _ => activated++;
        var first = h.Battle;
        Die();

        Tap(FailButton("RestartButton"), fingers: 2);
        // The clock runs again as soon as the button is pressed, before the reload has finished.
        Assert.Equal(1f, h.Clock.TimeScale);
        Assert.Equal(new[] { "onFailRestart" }, analytics.Fields);
        // Waits for a manager other than the old one, which may outlive the tap for some frames.
        Assert.True(h.RunUntil(() => BattleManager.Instance is { } b && b != first && !flow.IsLoading, 10f), "the level never came back");
        Assert.Equal(1, activated);
        Assert.Equal("Level_Planet_01A", flow.LevelScene!.Name);
        Assert.Null(flow.MenuScene);
        Assert.False(Ui.IsFailShown);
        Assert.False(Ui.failIntf!.ActiveSelf);
        Assert.Equal(1f, h.Clock.TimeScale);
        h.Run(1f);
        Assert.True(h.Battle.TimeCount > 0.9f); // the new run's clock runs
    }

    /// <summary>
    /// Leaving a lost rookie run still uses up the first visit. The flag is checked right after the
    /// tap, so it does not depend on the menu having loaded.
    /// </summary>
    [Fact]
    public void TheMenuButtonOfTheFailurePanelLeavesForTheMenuAtTimeScaleOneAndEndsTheRookieLevel()
    {
        var session = h.BootRookieLevel();
        var store = h.Store;
        Die();

        Tap(FailButton("ExitButton"), fingers: 2);
        Assert.False(store.isFirstCome);
        Assert.Equal(new[] { "onFailRTB" }, analytics.Fields);
        Assert.True(h.RunUntil(() => session.Scenes.MenuScene != null && !session.Scenes.IsLoading, 10f), "the menu never came back");
        Assert.Null(session.Scenes.LevelScene);
        Assert.Equal(1f, h.Clock.TimeScale);
        Assert.Equal(0, store.GetCoin()); // leaving a lost run hands nothing up
    }

    [Fact]
    public void ThePausePanelsMenuButtonEndsTheRookieLevelToo()
    {
        var session = h.BootRookieLevel();
        var store = h.Store;
        // the HUD takes taps once the loading screen has gone
        Assert.True(h.RunUntil(() => Ui.hudGroup!.Alpha == 1f, 3f), "the HUD never came in");
        Tap(Ui.pauseButton!.SceneObject);
        Assert.True(Ui.pauseIntf!.ActiveSelf);
        Tap(Ui.pauseIntf.Transform.Find("Window/ExitButton")!.SceneObject);
        Assert.False(store.isFirstCome);
        Assert.True(h.RunUntil(() => session.Scenes.MenuScene != null && !session.Scenes.IsLoading, 10f), "the menu never came back");
        // Checked a second time because the way back to the menu must not set the flag again.
        Assert.False(store.isFirstCome);
    }
}
