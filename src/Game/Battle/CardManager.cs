using System.Collections;
using OrbitSiege.Engine.Core;
using OrbitSiege.Game.Data;
using OrbitSiege.Game.Frame;
using OrbitSiege.Game.Player;
using OrbitSiege.Game.Services.Analytics;
using OrbitSiege.Game.UI.Battle;

namespace OrbitSiege.Game.Battle;

/// <summary>The card draw between waves: the deck of the run, the open offer, and the redraw, upgrade and reset allowances.</summary>
/// <remarks>
/// The deck only shrinks over a run (taken bullet and split cards, and whole families of orange ones); the redraw and
/// upgrade allowances are spent across every draw of the run and come back only through a reset, of which there are
/// at most <see cref="maxResetTime"/>. An offer that holds no card (a deck below three cards, or an upgrade that
/// dropped every card) can be closed with <see cref="ContinueWithoutCard"/>, so the wave loop never waits on a draw
/// nobody can finish.
/// </remarks>
public sealed class CardManager : ManagerSingleton<CardManager>
{
    /// <summary>Every card of the game (designer-set).</summary>
    public CardListSO? cardListSo;

    // the deck keeps insertion order: a list for the order, a set for membership
    readonly List<CardDataSO> dealCardOrder = new();
    readonly Dictionary<CardDataSO, CardType> dealCardDict = new();
    List<CardDataSO> currentProvideList = new();
    readonly List<CardDataSO> marked = new();
    int[] weights = new int[16];
    bool isDrawCardEnd = true;
    bool isCardReceived;

    public int maxUpgradeTime = 1;
    public int maxReDrawTime = 2;
    public int maxResetTime = 2;
    int curUpgradeTime, curReDrawTime, curResetTime;

    WaitUntil? waitReceived;
    Coroutine? drawSequence;

    /// <summary>The open offer, in display order; empty when the draw could offer nothing.</summary>
    public IReadOnlyList<CardDataSO> CurrentProvideList => currentProvideList;
    /// <summary>True while no draw is open.</summary>
    public bool IsDrawCardEnd => isDrawCardEnd;
    /// <summary>True while a draw is open and no card of it has been taken yet.</summary>
    public bool IsDrawOpen => !isDrawCardEnd && !isCardReceived;
    /// <summary>True while a draw is open but has nothing to take: only <see cref="ContinueWithoutCard"/> closes it.</summary>
    public bool IsOfferEmpty => IsDrawOpen && currentProvideList.Count == 0;
    /// <summary>Draws opened in this run.</summary>
    public int DrawsOpened { get; private set; }
    /// <summary>Cards taken in this run.</summary>
    public int CardsTaken { get; private set; }
    /// <summary>Draws closed without a card, because none could be offered.</summary>
    public int DrawsSkipped { get; private set; }
    /// <summary>The cards that can still be offered in this run, in deck order.</summary>
    public IReadOnlyList<CardDataSO> Deck => dealCardOrder;

    // lets tests lay out an exact offer; play only ever draws one
    internal void SetOfferForTest(List<CardDataSO> offer) => currentProvideList = offer;

    public int MAXUpgradeTime { get => maxUpgradeTime; set => maxUpgradeTime = value; }
    public int MAXReDrawTime { get => maxReDrawTime; set => maxReDrawTime = value; }
    public int CurUpgradeTime { get => curUpgradeTime; set => curUpgradeTime = value; }
    public int CurReDrawTime { get => curReDrawTime; set => curReDrawTime = value; }
    public int CurResetTime { get => curResetTime; set => curResetTime = value; }

    protected override void OnInit()
    {
        curUpgradeTime = maxUpgradeTime;
        curReDrawTime = maxReDrawTime;
    }

    protected override void Start()
    {
        if (!IsRegisteredInstance) return;
        isDrawCardEnd = true;
        isCardReceived = false;
        curResetTime = maxResetTime;
        dealCardOrder.Clear();
        dealCardDict.Clear();
        var all = cardListSo?.AllCardDataList;
        if (all == null) return;
        foreach (var card in all)
        {
            if (card == null) continue;
            // the data check refuses a card listed twice; should one slip through, the deck still holds it once
            if (!dealCardDict.TryAdd(card, card.CardType))
            {
                Log.Error($"card deck lists \"{card.ID}\" twice; the second entry is ignored");
                continue;
            }
            dealCardOrder.Add(card);
        }
    }

    /// <summary>Sets the upgrade and redraw allowances back to their maxima.</summary>
    public void InitCardOpTime()
    {
        curUpgradeTime = maxUpgradeTime;
        curReDrawTime = maxReDrawTime;
    }

    /// <summary>Opens a draw: freezes the game, shows three cards drawn by weight, and waits for one to be taken.</summary>
    public void StartDrawingCard()
    {
        if (!isDrawCardEnd)
        {
            Log.Warning("card draw already open");
            return;
        }
        drawSequence = StartCoroutine(DrawingCardSequence());
    }

    IEnumerator DrawingCardSequence()
    {
        isDrawCardEnd = false;
        isCardReceived = false;
        DrawsOpened++;
        currentProvideList = GetRandomTripleCard();
        World.Clock.TimeScale = 0f;
        UIManager.Instance?.DisplayCardDraw(currentProvideList);
        yield return waitReceived ??= new WaitUntil(() => isCardReceived);
        World.Clock.TimeScale = 1f;
        UIManager.Instance?.TurnOffCardDraw();
        isDrawCardEnd = true;
        drawSequence = null;
    }

    /// <summary>Three independent weighted draws from the deck (repeats possible); none when the deck holds fewer than 3 cards.</summary>
    public List<CardDataSO> GetRandomTripleCard()
    {
        var offer = new List<CardDataSO>(3);
        if (dealCardOrder.Count < 3)
        {
            Log.Info("emptyDict");
            return offer;
        }
        for (int i = 0; i < 3; i++)
        {
            var card = DrawOne();
            if (card != null) offer.Add(card);
        }
        return offer;
    }

    CardDataSO? DrawOne()
    {
        int n = dealCardOrder.Count;
        if (weights.Length < n) weights = new int[Math.Max(n, weights.Length * 2)];
        for (int i = 0; i < n; i++) weights[i] = dealCardOrder[i].PickWeight;
        int pick = WeightedDraw.DrawIndex(weights.AsSpan(0, n), World.Random);
        return pick < 0 ? null : dealCardOrder[pick];
    }

    /// <summary>Takes card <paramref name="cardIndex"/> of the open offer: the backpack gets it and the deck may lose it.</summary>
    public void ReceivingCard(int cardIndex)
    {
        // a second tap in the same frame, or a tap on a stale widget, must not hand out a second card
        if (!IsDrawOpen) return;
        if ((uint)cardIndex >= (uint)currentProvideList.Count)
        {
            Log.Warning($"card {cardIndex} is not in the offer of {currentProvideList.Count}");
            return;
        }
        var card = currentProvideList[cardIndex];
        ItemBackpack.Instance?.AddCard(card);
        CheckCard(card);
        CardsTaken++;
        isCardReceived = true;
    }

    /// <summary>Closes an open draw that has no card to take, so the battle goes on.</summary>
    public void ContinueWithoutCard()
    {
        if (!IsOfferEmpty) return;
        DrawsSkipped++;
        isCardReceived = true;
    }

    /// <summary>What the bot does at a draw: takes the first card, or goes on when there is none. False when no draw is open.</summary>
    public bool TakeFirstOffer()
    {
        if (!IsDrawOpen) return false;
        if (currentProvideList.Count == 0) ContinueWithoutCard();
        else ReceivingCard(0);
        UIManager.Instance?.CleanCardDraw();
        return true;
    }

    void CheckCard(CardDataSO card)
    {
        marked.Clear();
        if (card.CardType is CardType.Bullet or CardType.Split)
        {
            if (card.Rarity == Rarity.Orange)
            {
                foreach (var c in dealCardOrder)
                    if (string.Equals(c.Description, card.Description, StringComparison.Ordinal)) marked.Add(c);
            }
            else marked.Add(card);
        }
        if (dealCardOrder.Count == 0) return;
        foreach (var c in marked)
            if (dealCardDict.Remove(c)) dealCardOrder.Remove(c);
    }

    /// <summary>Replaces the open offer by a fresh one, spending one redraw.</summary>
    public void ReDrawCard()
    {
        if (!IsDrawOpen || curReDrawTime <= 0) return;
        curReDrawTime--;
        currentProvideList = GetRandomTripleCard();
        ShowOfferAgain();
        HDonCardRefresh();
    }

    /// <summary>Raises every card of the open offer one rarity within its family, spending one upgrade; a card without a higher sibling drops out.</summary>
    public void UpGradeCard()
    {
        if (!IsDrawOpen || curUpgradeTime <= 0) return;
        curUpgradeTime--;
        var upgraded = new List<CardDataSO>(currentProvideList.Count);
        foreach (var card in currentProvideList)
        {
            if (card.Rarity == Rarity.Orange)
            {
                upgraded.Add(card);
                continue;
            }
            var next = NextRarity(card);
            if (next != null) upgraded.Add(next);
        }
        currentProvideList = upgraded;
        ShowOfferAgain();
        HDonCardUpgrade();
    }

    CardDataSO? NextRarity(CardDataSO card)
    {
        var wanted = card.Rarity + 1;
        foreach (var c in dealCardOrder)
            if (c.Rarity == wanted && string.Equals(c.Description, card.Description, StringComparison.Ordinal)) return c;
        return null;
    }

    /// <summary>Refills the redraw and upgrade allowances after a watched video; at most <see cref="maxResetTime"/> times a run.</summary>
    public void ResetDrawTime()
    {
        if (!IsDrawOpen || curResetTime <= 0) return;
        curUpgradeTime = maxUpgradeTime;
        curReDrawTime = maxReDrawTime;
        curResetTime--;
    }

    void HDonCardRefresh() => TalkDataManager.Report("onCardRefresh");

    void HDonCardUpgrade() => TalkDataManager.Report("onCardUpgrade");

    void ShowOfferAgain()
    {
        if (UIManager.Instance is not { } ui) return;
        ui.CleanCardDraw();
        ui.DisplayCardDraw(currentProvideList);
    }

}
