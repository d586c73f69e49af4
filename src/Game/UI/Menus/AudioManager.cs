using OrbitSiege.Engine.Audio;
using OrbitSiege.Engine.Core;
using OrbitSiege.Game.Frame;
using OrbitSiege.Game.Progression;

namespace OrbitSiege.Game.UI.Menus;

/// <summary>Which mixer group a sound source plays through.</summary>
public enum AudioType
{
    BGM = 0,
    SFX = 1,
}

/// <summary>The mixer of a world: one for the whole run, so levels set in one scene carry into the next.</summary>
public static class GameMixer
{
    sealed class Holder { public readonly AudioMixer Mixer = Make(); }

    /// <summary>The group of the interface's clicks: at the effects' level, but not silenced by a pause, whose buttons click too.</summary>
    public const string UiGroup = "Master/UI";

    static AudioMixer Make()
    {
        var m = AudioMixer.CreateDefault();
        m.ExposeVolume(AudioManager.UiParameter, m.AddGroup("UI"));
        return m;
    }

    /// <summary>The mixer of <paramref name="world"/> ("Master/BGM", "Master/SFX" and "Master/UI" with "Volume_BGM", "Volume_SFX" and "Volume_UI").</summary>
    public static AudioMixer Of(GameWorld world) => world.Local<Holder>().Mixer;

    /// <summary>Plays <paramref name="source"/> through the interface's group.</summary>
    public static void RouteUi(AudioSource source) => source.OutputGroup = Of(source.World).FindGroup(UiGroup);

    /// <summary>Plays <paramref name="source"/> through the effects group, whether or not an audio manager exists yet.</summary>
    public static void RouteEffect(AudioSource source) => Route(source, AudioType.SFX);

    /// <summary>Plays <paramref name="source"/> through the music group.</summary>
    public static void RouteMusic(AudioSource source) => Route(source, AudioType.BGM);

    static void Route(AudioSource source, AudioType type)
    {
        source.OutputGroup = Of(source.World).FindGroup(type == AudioType.BGM ? "Master/BGM" : "Master/SFX");
        AudioRegister.Attach(source, type);
    }
}

/// <summary>Owns the mixer levels: turns slider positions into decibels, ducks the sound while the game is paused, and shows the settings panel.</summary>
/// <remarks>
/// One per scene. The chosen levels are the player's settings: each manager starts from them, so they hold across
/// scenes and runs, and a change is written when the panel closes or the scene goes. While paused, chosen levels are stored but only applied by the resume; pauses do
/// not nest, so one resume undoes any number of them.
/// </remarks>
public sealed class AudioManager : ManagerSingleton<AudioManager>
{
    public const string BgmParameter = "Volume_BGM";
    public const string SfxParameter = "Volume_SFX";
    public const string UiParameter = "Volume_UI";
    /// <summary>Silence, in decibels.</summary>
    public const float SilentDb = -80f;
    /// <summary>How much quieter the music plays while the game is paused.</summary>
    public const float PausedMusicDuckDb = 20f;

    /// <summary>The slider position the panel starts from when it first opens in a scene.</summary>
    public float defaultValue = 0.5f;
    public AudioMixer? _mixer;
    /// <summary>The settings panel (the object that carries <see cref="UISetting"/>).</summary>
    public SceneObject? audioSettingPannel;
    float customBGMV;
    float customSFXV;
    bool isGamePaused;

    public AudioMixer? Mixer => _mixer;
    public float DefaultValue => defaultValue;
    /// <summary>The music level chosen last, dB.</summary>
    public float CustomBGMV => customBGMV;
    /// <summary>The effects level chosen last, dB.</summary>
    public float CustomSFXV => customSFXV;
    public bool IsGamePaused => isGamePaused;
    /// <summary>True while the settings panel is shown.</summary>
    public bool IsAudioSettingOpen => audioSettingPannel != null && audioSettingPannel.IsAlive && audioSettingPannel.ActiveSelf;

    protected override void OnInit()
    {
        _mixer ??= GameMixer.Of(World);
        audioSettingPannel?.SetActive(false);
        var chosen = GameSettings.Of(World).Data;
        SetBGMVolume(chosen.musicVolume);
        SetSFXVolume(chosen.effectsVolume);
        volumesChanged = false;
    }

    protected override void OnDestroyIns() => SaveVolumes();

    bool volumesChanged;

    void SaveVolumes()
    {
        if (!volumesChanged) return;
        volumesChanged = false;
        GameSettings.Of(World).Save();
    }

    /// <summary>A slider position (0..1) as a mixer level: -40 dB at 0 rising linearly to +10 dB at 1, and silence below -39 dB.</summary>
    public static float SliderToDecibels(float volume)
    {
        float v = float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);
        float level = -40f + 50f * v;
        return level < -39f ? SilentDb : level;
    }

    public void SetBGMVolume(float volume)
    {
        Remember(ref GameSettings.Of(World).Data.musicVolume, volume);
        customBGMV = SliderToDecibels(volume);
        if (!isGamePaused) _mixer?.SetFloat(BgmParameter, customBGMV);
    }

    public void SetSFXVolume(float volume)
    {
        Remember(ref GameSettings.Of(World).Data.effectsVolume, volume);
        customSFXV = SliderToDecibels(volume);
        _mixer?.SetFloat(UiParameter, customSFXV);
        if (!isGamePaused) _mixer?.SetFloat(SfxParameter, customSFXV);
    }

    /// <summary>Ducks for a pause: effects silent, music 20 dB quieter.</summary>
    public void OnPauseMuteSFX()
    {
        isGamePaused = true;
        _mixer?.SetFloat(SfxParameter, SilentDb);
        _mixer?.SetFloat(BgmParameter, customBGMV - PausedMusicDuckDb);
    }

    /// <summary>Undoes the ducking; levels chosen during the pause take effect here.</summary>
    public void OnResumeDismuteSFX()
    {
        isGamePaused = false;
        _mixer?.SetFloat(SfxParameter, customSFXV);
        _mixer?.SetFloat(BgmParameter, customBGMV);
    }

    public void OpenAudioSetting() => audioSettingPannel?.SetActive(true);

    public void disableAudioSetting()
    {
        audioSettingPannel?.SetActive(false);
        SaveVolumes();
    }

    void Remember(ref float setting, float volume)
    {
        float v = float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);
        if (setting == v) return;
        setting = v;
        volumesChanged = true;
    }
}
