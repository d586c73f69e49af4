/*
 * Plays the revive, doubling and card reset videos from the UI call to their effect on the battle,
 * the coins or the cards, and to the analytics event that reports them. The constructor prepares a
 * returning player's save, Boot then starts the level and waits for the ad SDK, and Video and
 * Watch handle the video page. RunUntilAnswered is used where the phone's threads must reply,
 * RunUntil where running the game is enough. A video has its effect only once it is closed, so the
 * tests check the state after closing.
 */
using OrbitSiege.Game.Tests.Battle;
using OrbitSiege.Engine.Core;
using OrbitSiege.Game.Battle;
using OrbitSiege.Game.Data;
using OrbitSiege.Game.Progression;
using OrbitSiege.Game.Scenes;
using OrbitSiege.Game.Services;
using OrbitSiege.Game.Services.Ads;
using OrbitSiege.Game.Services.Desktop;
using OrbitSiege.Game.UI.Battle;

namespace OrbitSiege.Game.Tests.Services;

/// <summary>The battle's three videos (revive, doubling, card reset) through the real ad front, phone and video page.</summary>
public sealed class BattleVideoTests : IDisposable
{
    readonly BattleHarness h = BattleHarness.Spine();
    readonly string folder = ServicesRig.ReturningPlayerFolder();
    readonly List<string> events = new();

    public BattleVideoTests()
    {
        h.Recipe = LevelRecipe.Battle;
        // Set before Boot starts the level, so that the saved consent is found there and the ad
        // SDK starts without a panel to answer.
        SaveFolder.Of(h.World).Path = folder;
    }

    public void Dispose()
    {
        // The harness goes first so that its world has ended before the folder is deleted; a
        // folder that still can't be removed is left behind without failing the test.
        h.Dispose();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    UIManager Ui => UIManager.Instance!;
    DesktopPhone Phone => DesktopPhone.Of(h.World);
    /// <summary>
    /// Turns each event into one string, with the video's result added where it has one: a revive
    /// closed early reads as its name and ":False", a card refresh as the name alone. Tests can
    /// then compare names, results and order in a single assert.
    /// </summary>
    IEnumerable<string> Sent => Phone.Analytics.Sent.Select(e => e.Param != null && e.Param.TryGetValue("ADsuccess", out var ok) ? $"{e.Name}:{ok}" : e.Name);
    TKBeaconDataSO Names => TestData.Shipped.TkBeaconData;

    void Boot(StandInSettings standIns)
    {
        h.BootLevel("01A");
        // The settings go in once the level has brought up the phone and before a test asks for
        // its first video. Waiting for the SDK matters because a request made too early would not
        // reach the video service.
        Phone.StandIns = standIns;
        Assert.True(h.RunUntilAnswered(() => KorvathAds.Instance!.SdkInit), "the ad SDK never started for the returning player");
    }

    VideoPlayer Video()
    {
        Assert.True(h.RunUntilAnswered(() => Phone.Screen.Page<VideoPlayer>() != null), "no video on screen");
        return Phone.Screen.Page<VideoPlayer>()!;
    }

    /// <summary>
    /// Playing to the end only earns the reward; OnClose sends the answer. The effect arrives from
    /// the phone's threads after this method returns, so callers still have to wait for it.
    /// </summary>
    void Watch()
    {
        var video = Video();
        Assert.True(h.RunUntil(() => video.IsCompleted, 10f), "the video did not play to its end");
        video.OnClose();
    }

    [Fact]
    public void A_revive_video_watched_to_the_end_revives_and_one_closed_early_leaves_the_panel()
    {
        Boot(new StandInSettings { rewardVideoSeconds = 2f });
        h.Host.Frame();
        h.Battle.PlayerHasBeenHit(1000);
        Assert.True(h.RunUntil(() => Ui.IsFailShown, 3f));

        Ui.CallRevive();
        var early = Video();
        Assert.Equal(0f, h.Clock.TimeScale); // the video plays over the frozen battle
        // Half a second of a two-second video, so closing it now counts as not watched.
        h.Run(0.5f);
        early.OnClose();
        Assert.True(h.RunUntilAnswered(() => !KorvathAds.Instance!.IsShowing), "the closed video was never answered");
        // Runs on a little after the answer, so that a revive wrongly granted for an unfinished
        // video would show in the asserts below.
        h.Run(0.1f);
        Assert.True(h.Battle.IsPlayerDead);
        Assert.True(Ui.failIntf!.ActiveSelf);

        Ui.CallRevive();
        Watch();
        Assert.True(h.RunUntilAnswered(() => !h.Battle.IsPlayerDead, 1f), "the watched video did not revive");
        Assert.Equal(1f, h.Clock.TimeScale);
        Assert.False(Ui.failIntf.ActiveSelf);
        // Both attempts are reported, in order, so an abandoned video counts in the analytics as
        // well.
        Assert.Equal([$"{Names.ONFailRevive}:False", $"{Names.ONFailRevive}:True"], Sent);
    }

    [Fact]
    public void A_watched_doubling_video_doubles_the_multiplier()
    {
        Boot(new StandInSettings { rewardVideoSeconds = 1f });
        for (int i = 0; i < 57; i++) h.Battle.StarCollected();
        h.Battle.GameSettlement();
        Assert.True(h.RunUntil(() => Ui.SettlementState == SettlementStage.Choosing, 6f));
        // Read while the player is still choosing, before the settlement pays out, so the whole
        // reward shows as the difference.
        int before = PlayerManager.Instance!.GetCoin();
        Ui.CallDoubleEarnEndGame();
        Assert.Equal(SettlementStage.AwaitingVideo, Ui.SettlementState);
        Watch();
        Assert.True(h.RunUntilAnswered(() => Ui.SettlementState == SettlementStage.Ending, 1f), "the watched video did not end the settlement");
        Assert.Equal("57 X 8", Ui.toltalCoinText!.Value);
        // 57 stars times the doubled multiplier of 8 is 456 coins, the same sum the text above
        // shows as "57 X 8".
        Assert.Equal(before + 456, PlayerManager.Instance!.GetCoin());
        Assert.Contains($"{Names.ONDoubleSettlement}:True", Sent);
    }

    [Fact]
    public void A_failed_reset_video_changes_no_card_and_reports_false_and_a_watched_one_refills_the_allowances()
    {
        Boot(new StandInSettings { rewardVideoSeconds = 1f, adLoadFails = true });
        var cards = CardManager.Instance!;
        cards.StartDrawingCard();
        h.Host.Frame();
        // Two redraws and one upgrade use up both allowances, which is the state in which the
        // reset button must be showing.
        Ui.CallReDraw();
        Ui.CallReDraw();
        Ui.CallUpgrade();
        Assert.True(Ui.resetCardOpTimeButton!.ActiveSelf);
        // Copied with ToList so that the later comparison is against the cards as they were before
        // the video.
        var offer = cards.CurrentProvideList.ToList();

        Ui.CallResetDrawOpTime();
        Assert.True(h.RunUntilAnswered(() => Sent.Contains($"{Names.ONCardReset}:False")), "the failed reset video was never answered");
        h.Run(0.2f);
        // A failed video costs nothing: both allowances stay at 0, but the number of resets is
        // still the full maxResetTime.
        Assert.Equal((0, 0, cards.maxResetTime), (cards.CurReDrawTime, cards.CurUpgradeTime, cards.CurResetTime));
        Assert.Equal(offer, cards.CurrentProvideList);
        Assert.True(Ui.resetCardOpTimeButton.ActiveSelf);
        Assert.Equal([$"{Names.ONCardRefresh}", $"{Names.ONCardRefresh}", $"{Names.ONCardUpgrade}", $"{Names.ONCardReset}:False"], Sent);

        // Replaces the failing settings on the running phone, so the next load succeeds without
        // starting a new level.
        Phone.StandIns = new StandInSettings { rewardVideoSeconds = 1f };
        Ui.CallResetDrawOpTime();
        Watch();
        Assert.True(h.RunUntilAnswered(() => cards.CurReDrawTime == cards.maxReDrawTime, 1f), "the watched reset video refilled nothing");
        // The watched video refills the redraws and upgrades to their maximum and uses up one
        // reset.
        Assert.Equal((cards.maxUpgradeTime, cards.maxResetTime - 1), (cards.CurUpgradeTime, cards.CurResetTime));
        Assert.False(Ui.resetCardOpTimeButton.ActiveSelf);
        Assert.Equal($"{Names.ONCardReset}:True", Sent.Last());
    }
}
