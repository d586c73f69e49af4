using OrbitSiege.Engine;

namespace OrbitSiege.Game;

public sealed partial class UIManager
{
    /// <summary>Template of one card widget (a <see cref="CardUI"/>).</summary>
    public Template? cardUIPrefab;
    /// <summary>The card draw panel.</summary>
    public SceneObject? drawCardIntf;
    /// <summary>Parent of the card widgets.</summary>
    public Transform? cardRoot;
    List<SceneObject> currentDrawCards = new();
    /// <summary>The reset button (rewarded video).</summary>
    public SceneObject? resetCardOpTimeButton;
    /// <summary>Shown only when the open draw has no card to take; it closes the draw.</summary>
    public SceneObject? continueButton;

    /// <summary>The card widgets on show, in offer order.</summary>
    public IReadOnlyList<SceneObject> CurrentDrawCards => currentDrawCards;

    /// <summary>Opens the draw panel with one widget per offered card.</summary>
    public void DisplayCardDraw(IReadOnlyList<CardDataSO> cardSOList)
    {
        drawCardIntf?.SetActive(true);
        currentDrawCards = new List<SceneObject>(cardSOList.Count);
        for (int i = 0; i < cardSOList.Count; i++)
        {
            if (cardUIPrefab == null) break;
            var widget = cardUIPrefab.Instantiate(cardRoot);
            widget.GetComponent<CardUI>()?.InitCardInfo(cardSOList[i], i);
            currentDrawCards.Add(widget);
        }
        // an offer with nothing in it still needs a way on
        continueButton?.SetActive(cardSOList.Count == 0);
    }

    /// <summary>Removes the card widgets on show.</summary>
    public void CleanCardDraw()
    {
        foreach (var widget in currentDrawCards) SceneObject.Destroy(widget);
        currentDrawCards.Clear();
    }

    /// <summary>Closes the draw panel.</summary>
    public void TurnOffCardDraw()
    {
        drawCardIntf?.SetActive(false);
        continueButton?.SetActive(false);
    }

    /// <summary>The redraw button.</summary>
    public void CallReDraw()
    {
        if (CardManager.IsInitialized) CardManager.Instance!.ReDrawCard();
        UpdateCardOptimeText();
        CheckForAdsResetButtonOn();
    }

    /// <summary>The upgrade button.</summary>
    public void CallUpgrade()
    {
        if (CardManager.IsInitialized) CardManager.Instance!.UpGradeCard();
        UpdateCardOptimeText();
        CheckForAdsResetButtonOn();
    }

    /// <summary>The continue button of an offer with no card: closes the draw without a card.</summary>
    public void CallContinue()
    {
        if (CardManager.IsInitialized) CardManager.Instance!.ContinueWithoutCard();
        CleanCardDraw();
    }

    /// <summary>The reset button: refills the allowances after a watched rewarded video. Without an ad service it does nothing.</summary>
    public void CallResetDrawOpTime()
    {
        if (!CardManager.IsInitialized) return;
    }

    /// <summary>Writes the upgrade and redraw counters ("left/max").</summary>
    public void UpdateCardOptimeText()
    {
    }

    /// <summary>Hides the reset button in the rookie level; shows it once both allowances are spent while resets remain.</summary>
    public void CheckForAdsResetButtonOn()
    {
        var cm = CardManager.Instance;
        bool has = CardManager.IsInitialized;
        var action = HudText.ResetButton(IsRookieLevel, has,
            has ? cm!.CurUpgradeTime : 0, has ? cm!.CurReDrawTime : 0, has ? cm!.CurResetTime : 0);
        if (action == ResetButtonAction.Show) resetCardOpTimeButton?.SetActive(true);
        else if (action == ResetButtonAction.Hide) resetCardOpTimeButton?.SetActive(false);
    }

    // the save store comes with progression; until then no level counts as the rookie level
    static bool IsRookieLevel => false;
}
