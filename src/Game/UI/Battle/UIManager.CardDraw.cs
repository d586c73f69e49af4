using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.UI;
using OrbitSiege.Game.Battle;
using OrbitSiege.Game.Data;
using OrbitSiege.Game.UI.Battle.Screens;
using OrbitSiege.Game.UI.Menus;

namespace OrbitSiege.Game.UI.Battle;

public sealed partial class UIManager
{
    /// <summary>Template of one card widget (a <see cref="CardUI"/>).</summary>
    public Template? cardUIPrefab;
    /// <summary>The card draw panel.</summary>
    public SceneObject? drawCardIntf;
    /// <summary>Parent of the card widgets.</summary>
    public Transform? cardRoot;
    List<SceneObject> currentDrawCards = new();
    /// <summary>Redraws left, on the redraw button.</summary>
    public Text? redrawButtonText;
    /// <summary>Upgrades left, on the upgrade button.</summary>
    public Text? upgradeButtonText;
    /// <summary>The reset button (rewarded video).</summary>
    public SceneObject? resetCardOpTimeButton;
    /// <summary>Shown only while the open draw has no card to take; it closes the draw.</summary>
    public SceneObject? continueButton;
    bool resetAsked;
    Action<bool, int>? resetAnswer;
    /// <summary>Distance between the centres of two neighbouring card widgets, canvas units.</summary>
    public float cardSpacing = 400f;

    /// <summary>The card widgets on show, in offer order.</summary>
    public IReadOnlyList<SceneObject> CurrentDrawCards => currentDrawCards;

    /// <summary>True while the draw panel is shown.</summary>
    public bool IsCardDrawShown => drawCardIntf != null && drawCardIntf.ActiveSelf;

    /// <summary>Opens the draw panel with one widget per offered card, and locks the battle input.</summary>
    public void DisplayCardDraw(IReadOnlyList<CardDataSO> cardSOList)
    {
        AudioManager.Instance?.OnPauseMuteSFX();
        drawCardIntf?.SetActive(true);
        LockInput();
        currentDrawCards = new List<SceneObject>(cardSOList.Count);
        for (int i = 0; i < cardSOList.Count; i++)
        {
            if (cardUIPrefab == null) break;
            var widget = cardUIPrefab.Instantiate(World, cardRoot);
            widget.GetComponent<CardUI>()?.InitCardInfo(cardSOList[i], i);
            var rect = widget.GetComponent<UIRect>();
            if (rect != null) rect.AnchoredPosition = new Vector2((i - (cardSOList.Count - 1) * 0.5f) * cardSpacing, 0f);
            currentDrawCards.Add(widget);
        }
        // an offer with nothing in it still needs a way on
        continueButton?.SetActive(cardSOList.Count == 0);
        UpdateCardOptimeText();
    }

    /// <summary>Removes the card widgets on show.</summary>
    public void CleanCardDraw()
    {
        foreach (var widget in currentDrawCards) SceneObject.Destroy(widget);
        currentDrawCards.Clear();
    }

    /// <summary>Closes the draw panel and gives the input back.</summary>
    public void TurnOffCardDraw()
    {
        AudioManager.Instance?.OnResumeDismuteSFX();
        drawCardIntf?.SetActive(false);
        continueButton?.SetActive(false);
        UnlockInput();
    }

    /// <summary>The redraw button.</summary>
    public void CallReDraw()
    {
        CardManager.Instance?.ReDrawCard();
        UpdateCardOptimeText();
        CheckForAdsResetButtonOn();
    }

    /// <summary>The upgrade button.</summary>
    public void CallUpgrade()
    {
        CardManager.Instance?.UpGradeCard();
        UpdateCardOptimeText();
        CheckForAdsResetButtonOn();
    }

    /// <summary>The continue button of an offer with no card: closes the draw without a card.</summary>
    public void CallContinue()
    {
        CardManager.Instance?.ContinueWithoutCard();
        CleanCardDraw();
    }

    /// <summary>True while a reset video was asked for and has not answered.</summary>
    public bool IsResetVideoAsked => resetAsked;

    /// <summary>The reset button: a rewarded video, and the allowances refilled only if it was watched.</summary>
    public void CallResetDrawOpTime()
    {
        if (CardManager.Instance == null || resetAsked) return;
        resetAsked = true;
        // without an ad front the button does nothing (the answer may also come at once, refused)
        if (!ScreenLinks.ShowRewardVideo(World, resetAnswer ??= OnResetVideo)) resetAsked = false;
    }

    void OnResetVideo(bool watched, int code)
    {
        resetAsked = false;
        if (!IsAlive) return;
        if (!watched)
        {
            Log.Info("广告失败");
            ScreenLinks.ReportVideo(World, "onCardReset", false);
            return;
        }
        CardManager.Instance?.ResetDrawTime();
        UpdateCardOptimeText();
        resetCardOpTimeButton?.SetActive(false);
        ScreenLinks.ReportVideo(World, "onCardReset", true);
    }

    /// <summary>Writes the upgrade and redraw counters ("left/max"); zeros when there is no card draw. A spent button looks disabled.</summary>
    public void UpdateCardOptimeText()
    {
        var cm = CardManager.Instance;
        if (upgradeButtonText != null)
        {
            upgradeButtonText.Value = HudText.OpTime(cm?.CurUpgradeTime ?? 0, cm?.MAXUpgradeTime ?? 0);
            Widgets.SetUsable(upgradeButtonText.Transform.Parent!.SceneObject, (cm?.CurUpgradeTime ?? 0) > 0);
        }
        if (redrawButtonText != null)
        {
            redrawButtonText.Value = HudText.OpTime(cm?.CurReDrawTime ?? 0, cm?.MAXReDrawTime ?? 0);
            Widgets.SetUsable(redrawButtonText.Transform.Parent!.SceneObject, (cm?.CurReDrawTime ?? 0) > 0);
        }
    }

    /// <summary>Hides the reset button in the rookie level; shows it once both allowances are spent while resets remain.</summary>
    public void CheckForAdsResetButtonOn()
    {
        var cm = CardManager.Instance;
        var action = HudText.ResetButton(BattleLinks.IsRookieRun(World), cm != null,
            cm?.CurUpgradeTime ?? 0, cm?.CurReDrawTime ?? 0, cm?.CurResetTime ?? 0);
        if (action == ResetButtonAction.Show) resetCardOpTimeButton?.SetActive(true);
        else if (action == ResetButtonAction.Hide) resetCardOpTimeButton?.SetActive(false);
    }
}
