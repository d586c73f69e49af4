/*
 * Exercises CardManager's card draw from outside: opening an offer, redrawing, upgrading,
 * resetting the allowances, and ending the draw with a card or without one. Tests build a deck
 * with Card, Plain or Families, pass it to Manager, which sets a CardManager running in the world,
 * and then assert on the offer, the counters, the deck or the clock. A draw closes only once a
 * frame has run after the choice, so host.Frame() stands between taking a card and checking
 * IsDrawCardEnd. xUnit makes a new instance for each test, which gives each its own world and
 * host; the static Log is shared and is cleared in the constructor.
 */
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Hosting;
using OrbitSiege.Game.Battle;
using OrbitSiege.Game.Data;
using OrbitSiege.Game.Player;

namespace OrbitSiege.Game.Tests.Cards;

public sealed class CardDrawTests : IDisposable
{
    readonly GameWorld world = StandardWorld.Create();
    readonly HeadlessHost host;

    public CardDrawTests()
    {
        host = new HeadlessHost(world);
        // The log outlives a single test, so a message left by an earlier one could satisfy the
        // check for "emptyDict" below.
        Log.ClearRecent();
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The family goes into description, the text that ties cards of different rarity together when
    /// an offer is upgraded or an orange card clears its family. The id only has to tell cards
    /// apart.
    /// </summary>
    static CardDataSO Card(string id, string family, CardType type, Rarity rarity, int weight = 1) => new()
    {
        id = id, description = family, detail = id, cardType = type, rarity = rarity, pickWeight = weight,
    };

    /// <summary>
    /// The component is added while the object is inactive; activation and one frame then let it
    /// start up, so callers can read Deck and the counters as soon as this returns.
    /// </summary>
    CardManager Manager(IEnumerable<CardDataSO> deck, int redraws = 2, int upgrades = 1)
    {
        var obj = new SceneObject(world, "CardManager", active: false);
        var cm = new CardManager { cardListSo = new CardListSO { allCardDataList = deck.ToList() }, maxReDrawTime = redraws, maxUpgradeTime = upgrades };
        obj.AddComponent(cm);
        obj.SetActive(true);
        host.Frame();
        return cm;
    }

    /// <summary>
    /// Each card is the only one of its family, so none has a higher sibling. With n below 3 the
    /// deck is too small for an offer.
    /// </summary>
    static IEnumerable<CardDataSO> Plain(int n) =>
        Enumerable.Range(0, n).Select(i => Card("w" + i, "weapon " + i, CardType.Weapon, Rarity.White));

    // every rarity of two families, so an upgrade never empties the offer
    static IEnumerable<CardDataSO> Families() =>
        from f in new[] { "speed", "power" }
        from r in new[] { Rarity.White, Rarity.Blue, Rarity.Purple, Rarity.Orange }
        select Card(f + " " + r, f, CardType.Character, r);

    /// <summary>
    /// The frame after the start shows that the draw stays open by itself and does not close before
    /// a choice is made.
    /// </summary>
    void Open(CardManager cm)
    {
        cm.StartDrawingCard();
        host.Frame();
        Assert.True(cm.IsDrawOpen);
    }

    void TakeAndClose(CardManager cm)
    {
        cm.ReceivingCard(0);
        host.Frame();
        Assert.True(cm.IsDrawCardEnd);
    }

    [Fact]
    public void AllowancesAreSpentOverTheWholeRunAndAResetRefillsThemTwiceAtMost()
    {
        var cm = Manager(Families(), redraws: 2, upgrades: 1);
        Assert.Equal((2, 1, 2), (cm.CurReDrawTime, cm.CurUpgradeTime, cm.CurResetTime));
        Assert.True(cm.IsDrawCardEnd);

        Open(cm);
        cm.ReDrawCard();
        cm.UpGradeCard();
        TakeAndClose(cm);
        Assert.Equal((1, 0), (cm.CurReDrawTime, cm.CurUpgradeTime)); // nothing refills them between draws

        // The first draw left one redraw and no upgrade, so here the first redraw succeeds, and
        // the second redraw and the upgrade are refused.
        Open(cm);
        cm.ReDrawCard();
        var offer = cm.CurrentProvideList;
        cm.ReDrawCard();                                             // none left: the offer stays as it is
        cm.UpGradeCard();
        // Assert.Same compares references: a refused call must keep the very same list, not build
        // another with equal cards.
        Assert.Same(offer, cm.CurrentProvideList);
        Assert.Equal((0, 0), (cm.CurReDrawTime, cm.CurUpgradeTime));

        cm.ResetDrawTime();
        Assert.Equal((2, 1, 1), (cm.CurReDrawTime, cm.CurUpgradeTime, cm.CurResetTime));
        cm.ReDrawCard(); cm.ReDrawCard(); cm.UpGradeCard();
        cm.ResetDrawTime();
        Assert.Equal((2, 1, 0), (cm.CurReDrawTime, cm.CurUpgradeTime, cm.CurResetTime));
        // Spending one redraw first makes a refused reset visible: the count stays at 1, where a
        // reset would bring it back to 2.
        cm.ReDrawCard();
        cm.ResetDrawTime();                                          // a third reset is refused
        Assert.Equal((1, 1, 0), (cm.CurReDrawTime, cm.CurUpgradeTime, cm.CurResetTime));
    }

    [Fact]
    public void AfterACardIsTakenRedrawUpgradeAndResetChangeNothingAndSpendNothing()
    {
        var cm = Manager(Plain(5));
        Open(cm);
        // No frame runs between taking the card and the calls below, so they arrive when the
        // choice is made but the draw has not closed yet.
        cm.ReceivingCard(1);
        var offer = cm.CurrentProvideList;
        cm.ReDrawCard(); cm.UpGradeCard(); cm.ResetDrawTime();
        cm.ReceivingCard(0);                                          // nor can a second card be taken
        Assert.Same(offer, cm.CurrentProvideList);
        Assert.Equal((2, 1, 2), (cm.CurReDrawTime, cm.CurUpgradeTime, cm.CurResetTime));

        host.Frame();
        Assert.True(cm.IsDrawCardEnd);
        cm.ReDrawCard(); cm.UpGradeCard(); cm.ResetDrawTime();      // and none with no draw open
        Assert.Equal((2, 1, 2), (cm.CurReDrawTime, cm.CurUpgradeTime, cm.CurResetTime));
    }

    [Fact]
    public void EachOfTheThreeDrawsFollowsTheWeightsAndAZeroWeightIsNeverOffered()
    {
        var a = Card("A", "a", CardType.Weapon, Rarity.White, 1);
        var b = Card("B", "b", CardType.Weapon, Rarity.White, 3);
        var c = Card("C", "c", CardType.Weapon, Rarity.White, 0);
        // Only two cards have a weight above zero, so an offer of three must repeat a card: each
        // pick is made from the full deck, not from what the earlier picks left.
        var cm = Manager([a, b, c]);
        int na = 0, nb = 0, triples = 0, allB = 0;
        for (int i = 0; i < 4000; i++)
        {
            var offer = cm.GetRandomTripleCard();
            Assert.DoesNotContain(c, offer);
            if (offer.Count == 3) triples++;
            na += offer.Count(x => x == a);
            nb += offer.Count(x => x == b);
            if (offer.Count == 3 && offer.All(x => x == b)) allB++;
        }
        // A holds 1 of the total weight 4, so its share should be 0.25. Over about 12000 picks the
        // standard deviation is near 0.004, which puts the limits some five deviations away.
        double share = na / (double)(na + nb);
        Assert.InRange(share, 0.23, 0.27);
        Assert.True(triples > 3990);       // a draw adds nothing only when r lands exactly on the total
        // This tells three separate picks from one pick repeated three times, which would give all
        // B in about 3/4 of the offers, or 3000.
        Assert.InRange(allB, 1400, 1980);  // (3/4)^3 of 4000 = 1687
    }

    [Fact]
    public void UpgradeRaisesEachCardWithinItsFamilyAndDropsCardsWithNoHigherSibling()
    {
        var blue = Card("gun+ blue", "gun+", CardType.Weapon, Rarity.Blue);
        var purpleSibling = Card("gun+ purple", "gun+", CardType.Weapon, Rarity.Purple);
        var orange = Card("split orange", "split", CardType.Split, Rarity.Orange);
        var purpleLone = Card("heal purple", "heal", CardType.Character, Rarity.Purple);
        var otherPurple = Card("GUN+ purple", "GUN+", CardType.Weapon, Rarity.Purple); // family keys are case-sensitive
        // The "GUN+" purple comes first in the deck, so a match that ignored case and took the
        // first hit would choose it over the right sibling.
        var cm = Manager([otherPurple, blue, purpleSibling, orange, purpleLone]);
        Open(cm);
        cm.SetOfferForTest([blue, orange, purpleLone]);

        cm.UpGradeCard();
        // Blue turns into the purple of its family, orange is already at the top and stays, and
        // the lone purple is dropped, so three cards become two.
        Assert.Equal([purpleSibling, orange], cm.CurrentProvideList);
        Assert.Equal(0, cm.CurUpgradeTime);
    }

    /// <summary>
    /// For Bullet and Split cards, taking an orange removes the whole family, while taking a blue
    /// Bullet removes just that card. The Weapon, Character and Through rows lose nothing. The
    /// white card shares the type but not the family, so it stays in each row.
    /// </summary>
    [Theory]
    [InlineData(CardType.Bullet, Rarity.Blue, new[] { "B purple", "B orange", "other" })]
    [InlineData(CardType.Bullet, Rarity.Orange, new[] { "other" })]
    [InlineData(CardType.Split, Rarity.Orange, new[] { "other" })]
    [InlineData(CardType.Weapon, Rarity.Orange, new[] { "B blue", "B purple", "B orange", "other" })]
    [InlineData(CardType.Character, Rarity.Blue, new[] { "B blue", "B purple", "B orange", "other" })]
    [InlineData(CardType.Through, Rarity.Orange, new[] { "B blue", "B purple", "B orange", "other" })]
    public void TakingABulletOrSplitCardTakesItOrItsWholeOrangeFamilyOutOfTheDeck(CardType type, Rarity taken, string[] left)
    {
        var family = new[] { Rarity.Blue, Rarity.Purple, Rarity.Orange }
            .Select(r => Card("B " + r.ToString().ToLowerInvariant(), "family", type, r)).ToList();
        var other = Card("other", "another family", type, Rarity.White);
        var cm = Manager(family.Append(other));
        Open(cm);
        // An offer of one card makes index 0 the card under test, whatever the random draw had
        // picked.
        cm.SetOfferForTest([family.Single(c => c.Rarity == taken)]);

        cm.ReceivingCard(0);
        Assert.Equal(left, cm.Deck.Select(c => c.ID));
    }

    [Fact]
    public void ADrawFreezesTheGameUntilACardIsTakenThenThawsIt()
    {
        var cm = Manager(Plain(4));
        cm.StartDrawingCard();
        Assert.Equal(0f, world.Clock.TimeScale);
        Assert.False(cm.IsDrawCardEnd);
        Assert.Equal(3, cm.CurrentProvideList.Count);
        host.RunFrames(30);
        Assert.False(cm.IsDrawCardEnd); // the frozen clock does not hold the wait up, nor end it

        Assert.True(cm.TakeFirstOffer());
        host.Frame();
        Assert.True(cm.IsDrawCardEnd);
        Assert.Equal(1f, world.Clock.TimeScale);
        Assert.False(cm.TakeFirstOffer());
    }

    [Fact]
    public void ADeckBelowThreeCardsOffersNothingAndTheDrawCanStillBeClosed()
    {
        var cm = Manager(Plain(2));
        cm.StartDrawingCard();
        Assert.True(Log.Contains("emptyDict"));
        Assert.Empty(cm.CurrentProvideList);
        Assert.True(cm.IsOfferEmpty);
        // An empty offer does not close the draw by itself; it waits for ContinueWithoutCard,
        // which is accepted here because there is nothing to take.
        host.RunFrames(10);
        Assert.False(cm.IsDrawCardEnd);

        cm.ContinueWithoutCard();
        host.Frame();
        Assert.True(cm.IsDrawCardEnd);
        Assert.Equal(1f, world.Clock.TimeScale);
        Assert.Equal(2, cm.Deck.Count);
    }

    [Fact]
    public void AnUpgradeThatEmptiesTheOfferLeavesAWayOnAndContinueIsRefusedWhileCardsRemain()
    {
        // Three cards are just enough for an offer, and as purples without an orange sibling they
        // are all dropped by the upgrade.
        var lone = Enumerable.Range(0, 3).Select(i => Card("p" + i, "lone " + i, CardType.Weapon, Rarity.Purple)).ToList();
        var cm = Manager(lone);
        Open(cm);
        cm.ContinueWithoutCard();                // cards on offer: one of them must be taken
        host.Frame();
        Assert.True(cm.IsDrawOpen);

        cm.UpGradeCard();
        Assert.True(cm.IsOfferEmpty);
        Assert.True(cm.TakeFirstOffer());        // the bot's press goes on without a card
        host.Frame();
        Assert.True(cm.IsDrawCardEnd);
    }

    [Fact]
    public void EachRedrawAndUpgradeCarriedOutIsReportedOnceAndRefusedOnesAreNot()
    {
        var events = AnalyticsLog.Start(world, TestData.Shipped);
        var cm = Manager(Families(), redraws: 1, upgrades: 1);
        Open(cm);
        // With an allowance of one each, the second call of each pair is refused. Families keeps
        // cards on offer after the upgrade, so it is the spent allowance that stops the second
        // one.
        cm.ReDrawCard(); cm.ReDrawCard();
        cm.UpGradeCard(); cm.UpGradeCard();
        Assert.Equal(["onCardRefresh", "onCardUpgrade"], events.Fields);
    }

    [Fact]
    public void ACardListedTwiceEntersTheDeckOnce()
    {
        var a = Card("A", "a", CardType.Weapon, Rarity.White);
        var cm = Manager([a, a, Card("B", "b", CardType.Weapon, Rarity.White)]);
        Assert.Equal(["A", "B"], cm.Deck.Select(c => c.ID));
    }
}
