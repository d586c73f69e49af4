using OrbitSiege.Engine.Core;

namespace OrbitSiege.Engine.Audio;

/// <summary>Plays clips through a mixer group: one main clip (<see cref="Play"/>) plus any number of one-shots.</summary>
/// <remarks>
/// Playback positions advance in real time in the <see cref="AudioSystem"/>, so a clip ends after its length divided
/// by the pitch whatever the time scale, and <see cref="IsPlaying"/> turns false then. Volume, pitch, mute and the
/// group's level apply live to everything the source plays. Disabling the source stops it; with
/// <see cref="PlayOnAwake"/> enabling it plays <see cref="Clip"/>.
/// </remarks>
public sealed class AudioSource : Component
{
    float volume = 1f, pitch = 1f;
    internal AudioVoice? main;
    internal int voiceCount;

    public AudioClip? Clip { get; set; }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback rate (2 = an octave up and twice as fast), kept within [0.01, 3].</summary>
    public float Pitch
    {
        get => pitch;
        set => pitch = float.IsNaN(value) ? 1 : Math.Clamp(value, 0.01f, 3f);
    }

    public bool Loop { get; set; }
    public bool Mute { get; set; }
    public bool PlayOnAwake { get; set; }

    /// <summary>The mixer group this source plays through; null plays at the source's own volume only.</summary>
    public AudioMixerGroup? OutputGroup { get; set; }

    /// <summary>Anything of this source is playing and not paused.</summary>
    public bool IsPlaying => voiceCount > 0 && !IsPaused;

    public bool IsPaused { get; private set; }

    /// <summary>Seconds into the main clip (0 when it is not playing).</summary>
    public float Time => main?.Position ?? 0f;

    /// <summary>The gain everything of this source gets before a one-shot's own scale: volume x group gain, 0 when muted.</summary>
    public float EffectiveGain => Mute ? 0f : volume * (OutputGroup?.EffectiveGain ?? 1f);

    AudioSystem Audio => World.System<AudioSystem>();

    /// <summary>Plays <see cref="Clip"/> from its start, replacing the main clip if it was playing.</summary>
    public void Play()
    {
        if (!CanPlay(Clip)) return;
        IsPaused = false;
        Audio.StartVoice(this, Clip!, 1f, oneShot: false);
    }

    /// <summary>Plays <paramref name="clip"/> once on top of whatever plays, at <paramref name="volumeScale"/> of the source's volume.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (!CanPlay(clip)) return;
        Audio.StartVoice(this, clip!, Math.Max(0, volumeScale), oneShot: true);
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        IsPaused = false;
        if (voiceCount > 0) Audio.StopVoices(this);
    }

    public void Pause()
    {
        if (voiceCount == 0 || IsPaused) return;
        IsPaused = true;
        Audio.PauseVoices(this, true);
    }

    public void UnPause()
    {
        if (!IsPaused) return;
        IsPaused = false;
        Audio.PauseVoices(this, false);
    }

    bool CanPlay(AudioClip? clip)
    {
        if (clip == null) return false;
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"{Name}/AudioSource: cannot play while disabled");
            return false;
        }
        return true;
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && Clip != null) Play();
    }

    protected internal override void OnDisable() => Stop();
}
