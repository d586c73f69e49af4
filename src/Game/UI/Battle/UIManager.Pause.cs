using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Input;
using OrbitSiege.Game.Progression;
using OrbitSiege.Engine.Tweens;
using OrbitSiege.Engine.UI;
using OrbitSiege.Game.Battle;
using OrbitSiege.Game.Frame;
using OrbitSiege.Game.Player;
using OrbitSiege.Game.UI.Menus;
using OrbitSiege.Game.I18n;

namespace OrbitSiege.Game.UI.Battle;

public sealed partial class UIManager
{
    /// <summary>The layer of the two touch sticks; found through the input manager when not set.</summary>
    public CanvasGroup? inputCanvasGroup;
    /// <summary>The pause panel.</summary>
    public SceneObject? pauseIntf;
    public Button? pauseButton;

    /// <summary>True while a panel holds the battle input.</summary>
    public bool IsInputLocked { get; private set; }

    /// <summary>Takes the battle input away: pause button off, sticks deaf, the input manager's lock on.</summary>
    public void LockInput()
    {
        IsInputLocked = true;
        if (pauseButton != null) pauseButton.Interactable = false;
        var sticks = InputGroup;
        if (sticks != null) sticks.BlocksRaycasts = false;
        InputManager.Instance?.LockInputFlag = true;
        // a panel is up: the gamepad moves through its buttons
        World.System<UINavigation>().Enabled = true;
    }

    // the menus after the battle are moved through with the gamepad again
    protected override void OnDestroyIns()
    {
        World.System<UINavigation>().Enabled = true;
        if (onLanguage != null) Locale.Of(World).Changed -= onLanguage;
    }

    /// <summary>Gives the battle input back.</summary>
    public void UnlockInput()
    {
        IsInputLocked = false;
        if (pauseButton != null) pauseButton.Interactable = true;
        var sticks = InputGroup;
        if (sticks != null) sticks.BlocksRaycasts = true;
        InputManager.Instance?.LockInputFlag = false;
        // the gamepad steers the character again, not a focus
        World.System<UINavigation>().Enabled = false;
    }

    CanvasGroup? InputGroup
    {
        get
        {
            if (Component.Alive(inputCanvasGroup)) return inputCanvasGroup;
            // the sticks are built with the character; their group is the nearest one above a stick
            var stick = InputManager.Instance?.MoveHandler;
            inputCanvasGroup = stick?.SceneObject.GetComponentInParent<CanvasGroup>();
            return inputCanvasGroup;
        }
    }

    /// <summary>The pause button: input locked, the game frozen, the pause panel shown.</summary>
    public void CallPauseGame()
    {
        LockInput();
        AudioManager.Instance?.OnPauseMuteSFX();
        pauseIntf?.SetActive(true);
        if (BattleManager.Instance is { } battle) battle.PausingGame();
        else World.Clock.TimeScale = 0f;
    }

    /// <summary>The back key pauses the battle, and resumes it from the pause panel; other panels keep it.</summary>
    void HandleBackKey()
    {
        var input = World.TryGetSystem<InputSystem>();
        // the settings panel over the pause panel takes the back key itself
        if (AudioManager.Instance is { IsAudioSettingOpen: true }) return;
        if (input == null || !input.TakeBack()) return;
        if (pauseIntf != null && pauseIntf.ActiveSelf) CallResumeGame();
        else if (!IsInputLocked) CallPauseGame();
    }

    bool hadFocus = true;

    /// <summary>The window losing the focus pauses the battle, as the pause key would; another panel up keeps it.</summary>
    /// <remarks>It is the moment of the loss that pauses, so a window that never had the focus does not.</remarks>
    void HandleFocusLoss()
    {
        var input = World.TryGetSystem<InputSystem>();
        if (input == null) return;
        bool focused = input.WindowFocused;
        bool lost = hadFocus && !focused;
        hadFocus = focused;
        if (!lost || !GameSettings.Of(World).PauseOnFocusLoss) return;
        if (IsInputLocked || pauseIntf == null || pauseIntf.ActiveSelf) return;
        if (BattleManager.Instance is { } battle && (battle.IsSettled || battle.IsPlayerDead)) return;
        CallPauseGame();
    }

    /// <summary>The pause panel's resume button.</summary>
    public void CallResumeGame()
    {
        UnlockInput();
        AudioManager.Instance?.OnResumeDismuteSFX();
        pauseIntf?.SetActive(false);
        if (BattleManager.Instance is { } battle) battle.ResumingGame();
        else World.Clock.TimeScale = 1f;
    }

    /// <summary>Opens the audio settings panel of the scene's audio manager.</summary>
    public void CallAudioSetting()
    {
        AudioManager.Instance?.OpenAudioSetting();
    }

    /// <summary>Restarts the level (the pause panel passes 0; the failure panel 1).</summary>
    public void CallReStartGame(int idx)
    {
        AudioManager.Instance?.OnResumeDismuteSFX();
        ScenesManager.Instance?.ReloadCurLevelSceneAds();
        Tweening.KillAll(World);
        World.Clock.TimeScale = 1f;
    }

    /// <summary>Leaves the level for the menu (the pause panel passes 0; the failure panel 1).</summary>
    public void CallExitGame(int idx)
    {
        // every way back to the menu ends the first visit, the pause panel's too, or the rookie level would come again
        CheckIsFirstComeFlag();
        AudioManager.Instance?.OnResumeDismuteSFX();
        ScenesManager.Instance?.BackToMainMenu();
        Tweening.KillAll(World);
        World.Clock.TimeScale = 1f;
    }
}
