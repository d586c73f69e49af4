/*
 * Lets the autoplay bot meet the consent panel and the three rewarded videos by itself, and checks
 * what it did through game state, its own count of watched videos and the analytics events. Rig
 * sets up the world in a fixed order: save folder, bot, input, start of the game, video settings.
 * A test then brings about a situation, such as a death or an offer of white cards, and runs the
 * harness until the bot has dealt with it. Nothing in the tests presses a button for the bot.
 */
using System.Numerics;
using OrbitSiege.Game.Tests.Battle;
using OrbitSiege.Engine.Input;
using OrbitSiege.Game.Autoplay;
using OrbitSiege.Game.Battle;
using OrbitSiege.Game.Data;
using OrbitSiege.Game.Progression;
using OrbitSiege.Game.Scenes;
using OrbitSiege.Game.Services;
using OrbitSiege.Game.Services.Ads;
using OrbitSiege.Game.Services.Analytics;
using OrbitSiege.Game.Services.Desktop;
using OrbitSiege.Game.UI.Battle;

namespace OrbitSiege.Game.Tests.Services;

/// <summary>The bot with the phone's services: consent, the revive and doubling videos, and the card reset.</summary>
public sealed class BotServicesTests
{
    sealed class Rig : IDisposable
    {
        public readonly BattleHarness h = BattleHarness.Full();
        readonly string? folder;
        public readonly AutoplayDriver bot;

        public Rig(bool returning, bool firstVisitMenu = false)
        {
            // The folder has to be in place before the game starts below, as the saved consent
            // decides whether the panel appears. A first visit sets no folder here.
            if (returning) SaveFolder.Of(h.World).Path = folder = ServicesRig.ReturningPlayerFolder();
            bot = AutoplayDriver.Attach(h.World);
            var input = h.World.System<InputSystem>();
            // The world runs headless, so the test supplies a screen size and a mouse to the input
            // system.
            input.ScreenSize = new Vector2(1920, 1080);
            input.MousePresent = true;
            // The consent panel belongs to the menu's path, so the first-visit case starts through
            // GameBootstrap and the other goes straight into the level.
            if (firstVisitMenu) Assert.True(GameBootstrap.Start(h.World, h.Data, null, Difficulty.Normal, h.Recipe).Ok);
            else h.BootLevel("01A");
            // One-second videos keep the bot's viewing well inside the time limits of the tests.
            Phone.StandIns = new StandInSettings { rewardVideoSeconds = 1f };
        }

        public DesktopPhone Phone => DesktopPhone.Of(h.World);
        public UIManager Ui => UIManager.Instance!;
        public TKBeaconDataSO Names => TestData.Shipped.TkBeaconData;

        public void Dispose()
        {
            h.Dispose();
            if (folder != null) try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void On_a_first_visit_the_bot_agrees_to_the_consent_and_the_services_start()
    {
        using var t = new Rig(returning: false, firstVisitMenu: true);
        var h = t.h;
        // The pattern is also false while Instance is null, so the wait can begin before the
        // player manager exists.
        Assert.True(h.RunUntil(() => PlayerManager.Instance is { IsAgreePolicy: true }, 3f), "the bot never agreed");
        Assert.True(h.RunUntilAnswered(() => KorvathAds.Instance!.SdkInit), "the ad SDK did not start after the bot's consent");
        Assert.True(TalkDataManager.Instance!.IsInit);
    }

    [Fact]
    public void When_it_dies_the_bot_watches_the_revive_video_and_plays_on_and_at_the_settlement_it_takes_the_doubling()
    {
        using var t = new Rig(returning: true);
        var hh = t.h;
        // The death must not come before the ad SDK is ready, or the bot's request could be
        // refused and its revive would fail.
        Assert.True(hh.RunUntilAnswered(() => KorvathAds.Instance!.SdkInit), "the ad SDK never started for the returning player");
        hh.Battle.PlayerHasBeenHit(100000);
        Assert.True(hh.RunUntil(() => t.Ui.IsFailShown, 3f));
        // the bot's videos are answered from the phone's threads
        Assert.True(hh.RunUntilAnswered(() => !hh.Battle.IsPlayerDead, 8f), "the bot never came back up");
        Assert.Equal(1, t.bot.VideosWatched);

        for (int i = 0; i < 57; i++) hh.Battle.StarCollected();
        hh.Battle.GameSettlement();
        // CoinsAwarded stays null until the settlement pays, so this waits for the end of the
        // whole sequence, the second video included.
        Assert.True(hh.RunUntilAnswered(() => hh.Battle.CoinsAwarded != null, 12f), "the settlement never ended");
        // 57 stars times 8 gives 456, the doubled payout, so the bot must have taken the video and
        // not the plain ending.
        Assert.Equal(456, hh.Battle.CoinsAwarded);
        // The count runs on over the whole battle: one for the revive and one for the doubling.
        Assert.Equal(2, t.bot.VideosWatched);
        var sent = t.Phone.Analytics.Sent.Select(e => e.Name).ToList();
        Assert.Contains(t.Names.ONFailRevive, sent);
        Assert.Contains(t.Names.ONDoubleSettlement, sent);
    }

    [Fact]
    public void With_nothing_but_common_cards_and_no_redraw_left_the_bot_resets_by_video_then_redraws_or_takes_one()
    {
        using var t = new Rig(returning: true);
        var hh = t.h;
        Assert.True(hh.RunUntilAnswered(() => KorvathAds.Instance!.SdkInit), "the ad SDK never started for the returning player");
        var cards = CardManager.Instance!;
        cards.StartDrawingCard();
        var white = cards.Deck.Where(c => c.Rarity == Rarity.White).Take(3).ToList();
        cards.SetOfferForTest(white);
        // Both allowances are emptied directly, bypassing the UI, so the button check has to be
        // called by hand to make the reset button appear.
        cards.CurReDrawTime = 0;
        cards.CurUpgradeTime = 0;
        t.Ui.CheckForAdsResetButtonOn();
        Assert.True(t.Ui.resetCardOpTimeButton!.ActiveSelf);
        // Whether the bot redraws after the reset or takes a white card at once, it ends with one
        // card taken, so the wait fits both courses.
        Assert.True(hh.RunUntilAnswered(() => cards.CardsTaken == 1, 10f), "the bot never took a card");
        Assert.Equal(1, t.bot.VideosWatched);
        Assert.Equal(cards.maxResetTime - 1, cards.CurResetTime);
        // The name is compared first, so Param is read only on reset events; events sent without
        // parameters are passed over.
        Assert.Contains(t.Phone.Analytics.Sent, e => e.Name == t.Names.ONCardReset && e.Param!["ADsuccess"] == "True");
    }
}
