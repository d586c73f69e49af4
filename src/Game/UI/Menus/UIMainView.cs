using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Input;
using OrbitSiege.Engine.Tweens;
using OrbitSiege.Engine.UI;
using OrbitSiege.Game.Frame;
using OrbitSiege.Game.Progression;

namespace OrbitSiege.Game.UI.Menus;

/// <summary>
/// The first screen of the menu: the coin balance, the gun button that slides the armoury in and out (with a dot when
/// some gun can be bought or upgraded), the way to level select, settings, and a background on which a drag turns
/// the character.
/// </summary>
/// <remarks>
/// Opening the armoury slides the right-hand buttons away and the panel in; a button on the panel slides it back.
/// The balance follows every coin change while the view is on screen. The back key closes the armoury, or reaches
/// <see cref="UIMainViewEvent.OnBackAtMainView"/> (the exit dialog's place) when nothing else is open.
/// </remarks>
public sealed class UIMainView : MainUIBase, IDragHandler, IPointerDownHandler
{
    public const string Key = "UIMainView";

    /// <summary>The background area: only drags and presses that began on it turn the character.</summary>
    public SceneObject? bgGo;
    /// <summary>The armoury panel, a child of this view.</summary>
    public GunView? gunView;
    public SceneObject? gunRedPoint;
    /// <summary>Shown while the armoury is open (its way back).</summary>
    public SceneObject? btnGunSelectGo;
    /// <summary>The game's title over the set: it gives way to the armoury panel.</summary>
    public SceneObject? titleGo;
    public Text? goldText;
    public SceneObject? gunViewBtn;
    public UIRect? buttonRightLayout;
    public float buttonRightEnterPosX, buttonRightLeavePosX;
    public float buttonRightMoveTime = 0.25f;
    public UIRect? gunViewRTs;
    public float gunViewEnterPosX, gunViewLeavePosX;
    public float gunViewMoveTime = 0.3f;
    public bool gunViewIsOpen;

    bool coinSubscribed;

    public bool GunViewIsOpen => gunViewIsOpen;

    public override void OnOpen(object? uiData)
    {
        UIMainViewEvent.InvokeChangeToUIMainView();
        if (gunViewRTs != null) { gunViewRTs.KillTweens(); gunViewRTs.AnchoredPosition = gunViewRTs.AnchoredPosition with { X = gunViewLeavePosX }; }
        if (buttonRightLayout != null) { buttonRightLayout.KillTweens(); buttonRightLayout.AnchoredPosition = buttonRightLayout.AnchoredPosition with { X = buttonRightEnterPosX }; }
        RefreshCoin();
        RefreshBtnGunSelectView();
        RefreshGunRedPoint();
        CheckGunViewBtnOn();
    }

    protected override void OnEnable()
    {
        if (coinSubscribed) return;
        PlayerManager.OnCoinChange += OnCoinChange;
        coinSubscribed = true;
    }

    protected override void OnDisable()
    {
        if (!coinSubscribed) return;
        PlayerManager.OnCoinChange -= OnCoinChange;
        coinSubscribed = false;
    }

    protected override void OnDestroy()
    {
        gunViewRTs?.KillTweens();
        buttonRightLayout?.KillTweens();
    }

    void OnCoinChange() => RefreshCoin();

    void RefreshCoin()
    {
        if (goldText != null && PlayerManager.Instance is { } pm) goldText.SetNumber(pm.playerData.coin);
    }

    void RefreshBtnGunSelectView()
    {
        btnGunSelectGo?.SetActive(gunViewIsOpen);
        titleGo?.SetActive(!gunViewIsOpen);
        if (gunViewIsOpen) ShowGunView();
        else HideGunView();
    }

    void RefreshGunRedPoint()
    {
        gunRedPoint?.SetActive(PlayerManager.Instance?.HasGunCanUpgrade() == true);
    }

    /// <summary>Shows the gun button unless this is the player's first visit; without a save store it stays as it is.</summary>
    public void CheckGunViewBtnOn()
    {
        if (PlayerManager.Instance is { } pm) gunViewBtn?.SetActive(!pm.isFirstCome);
    }

    void ShowGunView()
    {
        UIMainViewEvent.InvokeGunViewChange(true);
        MoveGunView(true);
        MoveBtnRightLayout(false);
        gunView?.Init();
    }

    void HideGunView()
    {
        UIMainViewEvent.InvokeGunViewChange(false);
        MoveGunView(false);
        MoveBtnRightLayout(true);
    }

    void MoveGunView(bool isOpen)
    {
        if (gunViewRTs == null) return;
        gunViewRTs.KillTweens();
        gunViewRTs.AnchorPosXTo(isOpen ? gunViewEnterPosX : gunViewLeavePosX, gunViewMoveTime);
    }

    void MoveBtnRightLayout(bool isOpen)
    {
        if (buttonRightLayout == null) return;
        buttonRightLayout.KillTweens();
        buttonRightLayout.AnchorPosXTo(isOpen ? buttonRightEnterPosX : buttonRightLeavePosX, buttonRightMoveTime);
    }

    public void OnBtnGunClick()
    {
        gunViewIsOpen = !gunViewIsOpen;
        gunRedPoint?.SetActive(false);
        RefreshBtnGunSelectView();
        if (gunViewIsOpen) MenuAnalytics.Send("onGunviewOpen");
    }

    public void OnSelectLevelBtnClick()
    {
        if (PlayerManager.Instance is { isFirstCome: true })
        {
            // a first-time player goes straight into the rookie level
            ScenesManager.Instance?.EnterRookieLevel();
            return;
        }
        MainUIManager.Instance?.OpenUI(UILevelSelect.Key, openCb: _ => { if (IsOpen) CloseUI(); });
    }

    public void OnBtnSettingClick() => MenuSettings.Open();

    public void OnDrag(PointerEventData eventData)
    {
        if (bgGo != null && eventData.PressHit == bgGo) UIMainViewEvent.InvokeDragRoleRotate(eventData.Delta.X);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (bgGo != null && eventData.PressHit == bgGo) MenuAnalytics.Send("onCharRotate");
    }

    /// <summary>Back closes the armoury; with it closed, the exit dialog's listeners get it (nothing happens without one).</summary>
    public override bool OnBackKey()
    {
        if (gunViewIsOpen)
        {
            OnBtnGunClick();
            return true;
        }
        return UIMainViewEvent.InvokeBackAtMainView();
    }
}
