using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using OrbitSiege.Engine.Audio;
using OrbitSiege.Engine.Core;

namespace OrbitSiege.Engine.Raylib;

/// <summary>Plays the world's <see cref="AudioSystem"/> on the sound device: starts, stops, pauses voices and keeps their gain and pitch.</summary>
/// <remarks>
/// Gains already hold the source volume and the mixer groups' decibel levels. One-shot voices play through aliases of
/// one loaded sound per clip, so many copies can overlap; looping voices stream, so they loop without a gap. With no
/// sound device (or muted) the bridge says so once in the log and only drains the events.
/// </remarks>
sealed class AudioBridge : IDisposable
{
    sealed class Playing
    {
        public Sound Sound;
        public Music Music;
        public bool IsMusic;
        public AudioClip Clip = null!;
        public float Gain = -1, Pitch = -1;
    }

    sealed class ClipSounds
    {
        public Sound Base;
        public bool Valid;
        public readonly Stack<Sound> FreeAliases = new();
        public byte[]? PinnedWav;   // streams read from this memory while they play, so it must never move
    }

    readonly List<AudioVoiceEvent> events = new(64);
    readonly Dictionary<long, Playing> playing = new();
    readonly Stack<Playing> pool = new();
    readonly Dictionary<AudioClip, ClipSounds> clips = new(ReferenceEqualityComparer.Instance);
    readonly List<long> finished = new();
    readonly HashSet<AudioClip> warned = new(ReferenceEqualityComparer.Instance);

    public AudioBridge(bool mute)
    {
        if (mute)
        {
            Log.Info("audio: muted");
            return;
        }
        // without a card, ALSA prints dozens of lines of its own; one line of ours says it better
        NativeQuiet.Run(RL.InitAudioDevice);
        Ready = RL.IsAudioDeviceReady();
        if (!Ready) Log.Info("audio: no sound device; running silent");
    }

    /// <summary>True when sounds reach a device.</summary>
    public bool Ready { get; }

    /// <summary>Voices on the device now.</summary>
    public int PlayingCount => playing.Count;

    /// <summary>Runs after the world's tick: applies the frame's voice events, then each voice's gain and pitch.</summary>
    public void Update(GameWorld world)
    {
        var audio = world.TryGetSystem<AudioSystem>();
        if (audio == null) return;
        events.Clear();
        audio.DrainEvents(events);
        if (!Ready) return;

        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            switch (e.Kind)
            {
                case AudioVoiceEventKind.Started: Start(e); break;
                case AudioVoiceEventKind.Stopped:
                case AudioVoiceEventKind.Ended: Stop(e.VoiceId); break;
                case AudioVoiceEventKind.Paused:
                    if (playing.TryGetValue(e.VoiceId, out var p)) { if (p.IsMusic) RL.PauseMusicStream(p.Music); else RL.PauseSound(p.Sound); }
                    break;
                case AudioVoiceEventKind.Resumed:
                    if (playing.TryGetValue(e.VoiceId, out var q)) { if (q.IsMusic) RL.ResumeMusicStream(q.Music); else RL.ResumeSound(q.Sound); }
                    break;
            }
        }

        var voices = audio.Voices;
        for (int i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            if (!playing.TryGetValue(v.Id, out var p)) continue;
            float gain = Math.Clamp(v.Gain, 0f, 4f);
            if (gain != p.Gain)
            {
                p.Gain = gain;
                if (p.IsMusic) RL.SetMusicVolume(p.Music, gain); else RL.SetSoundVolume(p.Sound, gain);
            }
            if (v.Pitch != p.Pitch)
            {
                p.Pitch = v.Pitch;
                if (p.IsMusic) RL.SetMusicPitch(p.Music, v.Pitch); else RL.SetSoundPitch(p.Sound, v.Pitch);
            }
        }
        // streams need feeding every frame; a device sound that ran out early (pitch rounding) is let go
        finished.Clear();
        foreach (var (id, p) in playing)
        {
            if (p.IsMusic) RL.UpdateMusicStream(p.Music);
            else if (!RL.IsSoundPlaying(p.Sound) && p.Gain >= 0 && !IsPaused(audio, id)) finished.Add(id);
        }
        foreach (var id in finished) Release(id);
    }

    static bool IsPaused(AudioSystem audio, long id)
    {
        var voices = audio.Voices;
        for (int i = 0; i < voices.Count; i++)
            if (voices[i].Id == id) return voices[i].Paused;
        return false;
    }

    void Start(in AudioVoiceEvent e)
    {
        var sounds = SoundsFor(e.Clip);
        if (sounds == null) return;
        var p = pool.Count > 0 ? pool.Pop() : new Playing();
        p.Clip = e.Clip;
        p.Gain = -1;
        p.Pitch = -1;
        if (e.Loop && sounds.PinnedWav != null)
        {
            p.IsMusic = true;
            p.Music = RL.LoadMusicStreamFromMemory(".wav", sounds.PinnedWav);
            p.Music.Looping = true;
            RL.PlayMusicStream(p.Music);
        }
        else
        {
            p.IsMusic = false;
            p.Sound = sounds.FreeAliases.Count > 0 ? sounds.FreeAliases.Pop() : RL.LoadSoundAlias(sounds.Base);
            RL.PlaySound(p.Sound);
        }
        float gain = Math.Clamp(e.Gain, 0f, 4f);
        p.Gain = gain;
        p.Pitch = e.Pitch;
        if (p.IsMusic) { RL.SetMusicVolume(p.Music, gain); RL.SetMusicPitch(p.Music, e.Pitch); }
        else { RL.SetSoundVolume(p.Sound, gain); RL.SetSoundPitch(p.Sound, e.Pitch); }
        playing[e.VoiceId] = p;
    }

    void Stop(long id)
    {
        if (!playing.TryGetValue(id, out var p)) return;
        if (p.IsMusic) RL.StopMusicStream(p.Music); else RL.StopSound(p.Sound);
        Release(id);
    }

    void Release(long id)
    {
        if (!playing.Remove(id, out var p)) return;
        if (p.IsMusic) RL.UnloadMusicStream(p.Music);
        else if (clips.TryGetValue(p.Clip, out var sounds)) sounds.FreeAliases.Push(p.Sound);
        p.Clip = null!;
        pool.Push(p);
    }

    ClipSounds? SoundsFor(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out var s)) return s.Valid ? s : null;
        s = new ClipSounds();
        clips[clip] = s;
        try
        {
            if (clip.Samples != null)
            {
                s.PinnedWav = clip.PinnedWav;
                var wave = RL.LoadWaveFromMemory(".wav", s.PinnedWav);
                if (RL.IsWaveValid(wave))
                {
                    s.Base = RL.LoadSoundFromWave(wave);
                    RL.UnloadWave(wave);
                }
            }
            else if (clip.FilePath != null && File.Exists(clip.FilePath))
                s.Base = RL.LoadSound(clip.FilePath);
            s.Valid = RL.IsSoundValid(s.Base);
        }
        catch (Exception ex) when (ex is IOException or InvalidOperationException or ExternalException)
        {
            s.Valid = false;
        }
        if (!s.Valid && warned.Add(clip)) Log.Warning($"audio: clip '{clip.Name}' could not be loaded; it plays silent");
        return s.Valid ? s : null;
    }

    public void Dispose()
    {
        if (!Ready) return;
        foreach (var id in new List<long>(playing.Keys)) Stop(id);
        foreach (var s in clips.Values)
        {
            if (!s.Valid) continue;
            while (s.FreeAliases.Count > 0) RL.UnloadSoundAlias(s.FreeAliases.Pop());
            RL.UnloadSound(s.Base);
        }
        clips.Clear();
        RL.CloseAudioDevice();
    }
}
