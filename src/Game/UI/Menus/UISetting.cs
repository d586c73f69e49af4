using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Input;
using OrbitSiege.Engine.Hosting;
using OrbitSiege.Engine.UI;
using OrbitSiege.Game.I18n;
using OrbitSiege.Game.Progression;

namespace OrbitSiege.Game.UI.Menus;

/// <summary>The settings panel: music and effects sliders, a close button and the three legal pages.</summary>
/// <remarks>
/// Shown and hidden by the <see cref="AudioManager"/>, never through the view stack. The sliders show the player's
/// settings, which hold across scenes and runs.
/// The back action (Escape, gamepad B) closes it.
/// </remarks>
public sealed class UISetting : Component
{
    public Slider? musicSlider;
    public Slider? effectSlider;
    /// <summary>The addresses the legal buttons open.</summary>
    public LegalPages legalPages = new();
    /// <summary>The labels of the language, full-screen and screen-shake buttons.</summary>
    public Text? languageButton, fullscreenButton, shakeButton;
    /// <summary>The controls panel the controls button opens over this one.</summary>
    public UIControls? controls;

    protected override void Awake()
    {
        if (musicSlider != null) musicSlider.OnValueChanged += _ => OnMusicSliderChange();
        if (effectSlider != null) effectSlider.OnValueChanged += _ => OnEffectSliderChange();
    }

    protected override void Start()
    {
        if (AudioManager.Instance is not { } audio) return;
        var chosen = GameSettings.Of(World).Data;
        musicSlider?.SetValueWithoutNotify(chosen.musicVolume);
        effectSlider?.SetValueWithoutNotify(chosen.effectsVolume);
        audio.SetBGMVolume(chosen.musicVolume);
        audio.SetSFXVolume(chosen.effectsVolume);
    }

    protected override void Update()
    {
        // the controls panel over this one takes the back key itself
        if (controls != null && controls.IsOpen) return;
        var input = World.TryGetSystem<InputSystem>();
        if (input != null && input.TakeBack()) CloseUI();
        // F11 flips the full screen behind the panel's back
        if (shownFullscreen != WindowState.Of(World).WantFullscreen) RefreshToggles();
    }

    public void OnMusicSliderChange()
    {
        if (musicSlider != null) AudioManager.Instance?.SetBGMVolume(musicSlider.Value);
    }

    public void OnEffectSliderChange()
    {
        if (effectSlider != null) AudioManager.Instance?.SetSFXVolume(effectSlider.Value);
    }

    bool shownFullscreen;

    /// <summary>The switches' labels as the settings stand.</summary>
    public void RefreshToggles()
    {
        var settings = GameSettings.Of(World).Data;
        shownFullscreen = WindowState.Of(World).WantFullscreen;
        if (languageButton != null) LocalText.Bind(languageButton, LocText.Of("settings.language"));
        if (fullscreenButton != null) LocalText.Bind(fullscreenButton, LocText.Of(shownFullscreen ? "settings.fullscreenOn" : "settings.fullscreenOff"));
        if (shakeButton != null) LocalText.Bind(shakeButton, LocText.Of(settings.screenShake > 0 ? "settings.shakeOn" : "settings.shakeOff"));
    }

    /// <summary>The language button: the other language, for every text at once; the choice is kept.</summary>
    public void OnBtnLanguageClick()
    {
        var locale = Locale.Of(World);
        locale.Switch(locale.Language == Language.Zh ? Language.En : Language.Zh);
    }

    /// <summary>The full-screen button: the window follows within a frame; the choice is kept.</summary>
    public void OnBtnFullscreenClick()
    {
        var window = WindowState.Of(World);
        window.WantFullscreen = !window.WantFullscreen;
        GameSettings.Of(World).Change(d => d.fullscreen = window.WantFullscreen);
        RefreshToggles();
    }

    /// <summary>The screen-shake button: on (full strength) or off; the choice is kept.</summary>
    public void OnBtnShakeClick()
    {
        GameSettings.Of(World).Change(d => d.screenShake = d.screenShake > 0 ? 0f : 1f);
        RefreshToggles();
    }

    public void OnBtnControlsClick() => controls?.Open();

    /// <summary>The close button: the audio manager hides the panel.</summary>
    public void CloseUI()
    {
        controls?.Close();
        AudioManager.Instance?.disableAudioSetting();
    }

    public void OnBtnUserAgreementClick() => LegalPages.Show(World, legalPages.userAgreement, LocText.Of("legal.userAgreement"));

    public void OnBtnPrivacyPolicyClick() => LegalPages.Show(World, legalPages.privacyPolicy, LocText.Of("legal.privacyPolicy"));

    public void OnBtnKvPolicyClick() => LegalPages.Show(World, legalPages.storePrivacy, LocText.Of("legal.storePrivacy"));
}
