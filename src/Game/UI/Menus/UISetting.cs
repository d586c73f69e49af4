using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Input;
using OrbitSiege.Engine.UI;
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
        var input = World.TryGetSystem<InputSystem>();
        if (input != null && input.TakeBack()) CloseUI();
    }

    public void OnMusicSliderChange()
    {
        if (musicSlider != null) AudioManager.Instance?.SetBGMVolume(musicSlider.Value);
    }

    public void OnEffectSliderChange()
    {
        if (effectSlider != null) AudioManager.Instance?.SetSFXVolume(effectSlider.Value);
    }

    /// <summary>The close button: the audio manager hides the panel.</summary>
    public void CloseUI()
    {
        AudioManager.Instance?.disableAudioSetting();
    }

    public void OnBtnUserAgreementClick() => LegalPages.Open(World, legalPages.userAgreement);

    public void OnBtnPrivacyPolicyClick() => LegalPages.Open(World, legalPages.privacyPolicy);

    public void OnBtnKvPolicyClick() => LegalPages.Open(World, legalPages.storePrivacy);
}
