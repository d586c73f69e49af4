using System.Collections;
using OrbitSiege.Engine.Assets;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Tweens;
using OrbitSiege.Engine.UI;
using OrbitSiege.Game.Battle;
using OrbitSiege.Game.Frame;
using OrbitSiege.Game.Progression;
using OrbitSiege.Game.UI.Battle.Screens;
using OrbitSiege.Game.I18n;

namespace OrbitSiege.Game.UI.Battle;

/// <summary>Where the settlement screen stands.</summary>
public enum SettlementStage
{
    Hidden,
    /// <summary>Fading in; the end buttons take no taps.</summary>
    Animating,
    /// <summary>Everything shown; the end buttons are live.</summary>
    Choosing,
    /// <summary>The doubling video was asked for and has not answered.</summary>
    AwaitingVideo,
    /// <summary>The result was handed up; the menu follows after 1 s of real time.</summary>
    Ending,
}

// The failure (revive) panel and the settlement screen. Both run on real time: the battle stands at time scale 0
// behind them.
public sealed partial class UIManager
{
    /// <summary>Entry of <see cref="performCanvasList"/> holding the plain end button.</summary>
    public const int EndButtonEntry = 5;
    /// <summary>Entry of <see cref="performCanvasList"/> holding the doubling button.</summary>
    public const int DoubleButtonEntry = 6;
    public const float FailFadeSeconds = 0.5f;
    public const float EntryFadeSeconds = 0.3f;
    public const float StarFadeSeconds = 0.5f;
    /// <summary>Real seconds between the hand-up of the result and the return to the menu.</summary>
    public const float BackToMenuDelay = 1f;
    /// <summary>Coins added per frame by the count-up.</summary>
    public const int CoinCountStep = 10;

    /// <summary>The failure panel (revive, restart, menu).</summary>
    public SceneObject? failIntf;
    /// <summary>The failure panel's fading layer.</summary>
    public CanvasGroup? failCanvas;
    /// <summary>The settlement screen.</summary>
    public SceneObject? resultIntf;
    /// <summary>The settlement screen's parts in the order they fade in; entry 5 is the plain end button, entry 6 the doubling one.</summary>
    public List<CanvasGroup> performCanvasList = new();
    /// <summary>The four star icons, lit one per met challenge, in order; their graphics start transparent.</summary>
    public List<SceneObject> starPerformedList = new();
    /// <summary>Tick of the clear challenge (starts transparent).</summary>
    public Graphic? cleanT;
    public Graphic? noWoundT;
    public Graphic? withinTimeT;
    public Graphic? healthLeftT;
    /// <summary>The coins line: coins, a capital X, multiplier.</summary>
    public Text? toltalCoinText;
    /// <summary>The label of the within-time challenge.</summary>
    public Text? withinTimeText;

    SettlementStage settlementStage;
    readonly List<Graphic> settlementTicks = new(4);
    Coroutine? settlementAnim;
    Sequence entriesFade, starsFade;
    bool failShown, failLeaving, reviveAsked, doublingOffered;
    Action<bool, int>? reviveAnswer, doubleAnswer;

    public SettlementStage SettlementState => settlementStage;

    /// <summary>True from the death's failure panel until a revive or leaving the level.</summary>
    public bool IsFailShown => failShown;

    /// <summary>The ticks lit by the last settlement, in order.</summary>
    public IReadOnlyList<Graphic> SettlementTicks => settlementTicks;

    /// <summary>The plain end button while it takes taps, else null (what a player, or the bot, can press).</summary>
    public SceneObject? SettlementEndButton
    {
        get
        {
            if (settlementStage != SettlementStage.Choosing || performCanvasList.Count <= EndButtonEntry) return null;
            var button = performCanvasList[EndButtonEntry];
            return button != null && button.IsActiveAndEnabled ? button.SceneObject : null;
        }
    }

    /// <summary>The doubling button while it takes taps (offered, and the screen waiting for a choice), else null.</summary>
    public SceneObject? SettlementDoubleButton
    {
        get
        {
            if (settlementStage != SettlementStage.Choosing || !doublingOffered) return null;
            var button = Entry(DoubleButtonEntry);
            return button != null && button.IsActiveAndEnabled && button.BlocksRaycasts ? button.SceneObject : null;
        }
    }

    /// <summary>True while a revive video was asked for and has not answered.</summary>
    public bool IsReviveVideoAsked => reviveAsked;

    void HideEndScreens()
    {
        failIntf?.SetActive(false);
        resultIntf?.SetActive(false);
        foreach (var star in starPerformedList) SetAlpha(star?.GetComponent<Graphic>(), 0f);
        SetAlpha(cleanT, 0f);
        SetAlpha(noWoundT, 0f);
        SetAlpha(withinTimeT, 0f);
        SetAlpha(healthLeftT, 0f);
    }

    /// <summary>The player's death sequence has ended: the failure panel fades in on real time.</summary>
    public void CallFailGame()
    {
        LockInput();
        failShown = true;
        failLeaving = false;
        reviveAsked = false;
        var layer = failCanvas;
        if (layer != null)
        {
            layer.KillTweens();
            layer.Alpha = 0f;
            layer.Interactable = true;
        }
        failIntf?.SetActive(true);
        layer?.FadeTo(1f, FailFadeSeconds).SetRealTime();
    }

    /// <summary>The failure panel's revive button: a rewarded video, and a revive only if it was watched.</summary>
    public void CallRevive()
    {
        if (!failShown || failLeaving || reviveAsked) return;
        reviveAsked = true;
        // without an ad front the button does nothing (the answer may also come at once, refused)
        if (!ScreenLinks.ShowRewardVideo(World, reviveAnswer ??= OnReviveVideo)) reviveAsked = false;
    }

    void OnReviveVideo(bool watched, int code)
    {
        reviveAsked = false;
        // the answer may come after the player left the panel, or the level
        if (!IsAlive || !failShown || failLeaving) return;
        if (!watched)
        {
            Log.Info("广告失败");
            ScreenLinks.ReportVideo(World, "onFailRevive", false);
            return;
        }
        UnlockInput();
        failShown = false;
        failIntf?.SetActive(false);
        BattleManager.Instance?.PlayerRevive();
        ScreenLinks.ReportVideo(World, "onFailRevive", true);
    }

    /// <summary>The failure panel's restart button; a second tap while the level reloads is ignored.</summary>
    public void CallFailReStart()
    {
        if (!BeginLeavingFailPanel()) return;
        CallReStartGame(1);
        ScreenLinks.Report(World, "onFailRestart");
    }

    /// <summary>The failure panel's menu button; a second tap while the level unloads is ignored.</summary>
    public void CallFailExit()
    {
        if (!BeginLeavingFailPanel()) return;
        CheckIsFirstComeFlag();
        CallExitGame(1);
        ScreenLinks.Report(World, "onFailRTB");
    }

    bool BeginLeavingFailPanel()
    {
        if (failLeaving) return false;
        failLeaving = true;
        if (failCanvas != null) failCanvas.Interactable = false;
        return true;
    }

    /// <summary>Ends the rookie level: the save store's first-visit flag is cleared, for good.</summary>
    public void CheckIsFirstComeFlag()
    {
        if (PlayerManager.Instance is { isFirstCome: true } store) store.isFirstCome = false;
    }

    /// <summary>The last wave is cleared and the run judged: the settlement screen shows the met challenges, the stars and the coins.</summary>
    /// <param name="coinTime">The star count (the number of met challenges).</param>
    /// <param name="coinC">The coins collected.</param>
    /// <param name="withinTime">The within-time limit in seconds.</param>
    public void CallSettlement(LevelResultJudge _gmJudge, int coinTime, int coinC, float withinTime)
    {
        if (settlementStage == SettlementStage.Ending) return;
        StopSettlementAnim();
        LockInput();
        SetEndButtonsLive(false);
        settlementTicks.Clear();
        if (_gmJudge.levelClean) AddTick(cleanT);
        if (_gmJudge.noWounded) AddTick(noWoundT);
        if (_gmJudge.withinTime) AddTick(withinTimeT);
        if (_gmJudge.healthLeft) AddTick(healthLeftT);
        resultIntf?.SetActive(true);
        if (withinTimeText != null) LocalText.Bind(withinTimeText, LocText.Of(l => ScreenText.WithinTime(l, withinTime)));
        doublingOffered = !BattleLinks.IsRookieRun(World);
        if (!doublingOffered && Entry(DoubleButtonEntry) is { } doubling)
        {
            doubling.SceneObject.SetActive(false);
            // the end button alone takes the middle
            if (Entry(EndButtonEntry)?.GetComponent<UIRect>() is { } end) end.AnchoredPosition = end.AnchoredPosition with { X = 0 };
        }
        settlementStage = SettlementStage.Animating;
        settlementAnim = StartCoroutine(performSettlementUIAnim(coinC, coinTime));
    }

    void AddTick(Graphic? tick)
    {
        if (tick != null) settlementTicks.Add(tick);
    }

    CanvasGroup? Entry(int i) => i < performCanvasList.Count ? performCanvasList[i] : null;

    void SetEndButtonsLive(bool live)
    {
        if (Entry(EndButtonEntry) is { } end) end.BlocksRaycasts = live;
        if (Entry(DoubleButtonEntry) is { } doubling) doubling.BlocksRaycasts = live;
    }

    /// <summary>Fades the screen's parts in one after the other while the coins count up, then lights a star and a tick per met challenge.</summary>
    IEnumerator performSettlementUIAnim(int coinC, int coinTime)
    {
        var tweens = World.System<TweenSystem>();
        foreach (var group in performCanvasList) if (group != null) group.Alpha = 0f;
        entriesFade = tweens.Sequence(this).SetRealTime();
        foreach (var group in performCanvasList) if (group != null) entriesFade.Append(group.FadeTo(1f, EntryFadeSeconds));
        entriesFade.AppendCallback(() => SettlementStarStep(coinC, coinTime));

        int counter = 0;
        while (counter < coinC)
        {
            counter += CoinCountStep;
            if (toltalCoinText != null) toltalCoinText.Value = ScreenText.Coins(counter, 1);
            yield return null;
        }
    }

    void SettlementStarStep(int coinC, int coinTime)
    {
        var tweens = World.System<TweenSystem>();
        starsFade = tweens.Sequence(this).SetRealTime();
        for (int i = 0; i < coinTime; i++)
        {
            var star = i < starPerformedList.Count ? starPerformedList[i]?.GetComponent<Graphic>() : null;
            var tick = i < settlementTicks.Count ? settlementTicks[i] : null;
            if (star != null)
            {
                starsFade.Append(FadeGraphic(tweens, star, 1f, StarFadeSeconds));
                if (tick != null) starsFade.Join(FadeGraphic(tweens, tick, 1f, StarFadeSeconds));
            }
            else if (tick != null) starsFade.Append(FadeGraphic(tweens, tick, 1f, StarFadeSeconds));
            else starsFade.AppendInterval(StarFadeSeconds);
        }
        starsFade.AppendCallback(() => SettlementFinalStep(coinC, coinTime));
    }

    void SettlementFinalStep(int coinC, int coinTime)
    {
        // a long count-up must not write over the exact line
        StopCoroutine(settlementAnim);
        settlementAnim = null;
        if (toltalCoinText != null) toltalCoinText.Value = ScreenText.Coins(coinC, coinTime);
        SetEndButtonsLive(true);
        settlementStage = SettlementStage.Choosing;
    }

    void StopSettlementAnim()
    {
        StopCoroutine(settlementAnim);
        settlementAnim = null;
        entriesFade.Kill();
        starsFade.Kill();
    }

    /// <summary>The plain end button: the coins times the stars go to the save store, then back to the menu.</summary>
    public void CallEndGame()
    {
        // inert while the screen fades in, and once the result is on its way
        if (settlementStage != SettlementStage.Choosing) return;
        settlementStage = SettlementStage.Ending;
        SetEndButtonsLive(false);
        BattleManager.Instance?.handUpLevelSaveData(false);
        StartCoroutine(Back2MenuWithDelay());
        ScreenLinks.Report(World, "onCommonSettlement");
    }

    /// <summary>The doubling button: a watched rewarded video doubles the multiplier before the hand-up.</summary>
    public void CallDoubleEarnEndGame()
    {
        // the rookie level offers no doubling
        if (settlementStage != SettlementStage.Choosing || !doublingOffered) return;
        settlementStage = SettlementStage.AwaitingVideo;
        // without an ad front the button does nothing
        if (!ScreenLinks.ShowRewardVideo(World, doubleAnswer ??= OnDoubleVideo)) settlementStage = SettlementStage.Choosing;
    }

    void OnDoubleVideo(bool watched, int code)
    {
        if (!IsAlive || settlementStage != SettlementStage.AwaitingVideo) return;
        if (!watched)
        {
            Log.Info("广告失败");
            ScreenLinks.ReportVideo(World, "onDoubleSettlement", false);
            settlementStage = SettlementStage.Choosing;
            return;
        }
        settlementStage = SettlementStage.Ending;
        SetEndButtonsLive(false);
        if (BattleManager.Instance is { } battle)
        {
            battle.handUpLevelSaveData(true);
            if (toltalCoinText != null) toltalCoinText.Value = ScreenText.Coins(battle.FinalEarnCoin, battle.FinalCoinTime);
        }
        StartCoroutine(Back2MenuWithDelay());
        ScreenLinks.ReportVideo(World, "onDoubleSettlement", true);
    }

    IEnumerator Back2MenuWithDelay()
    {
        CheckIsFirstComeFlag();
        yield return new WaitForSecondsRealtime(BackToMenuDelay);
        World.System<TweenSystem>().KillAll();
        ScenesManager.Instance?.BackToMainMenu();
    }

    static Tween FadeGraphic(TweenSystem tweens, Graphic g, float alpha, float seconds) =>
        tweens.To(g, () => g.Color.W, a => g.Color = g.Color with { W = a }, alpha, seconds);

    static void SetAlpha(Graphic? g, float alpha)
    {
        if (g != null) g.Color = g.Color with { W = alpha };
    }
}
