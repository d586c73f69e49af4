using OrbitSiege.Engine.Core;

namespace OrbitSiege.Engine.Audio;

/// <summary>One sound playing: a clip of a source at a position, with the gain and pitch the backend should use now.</summary>
/// <remarks>Voices are pooled: keep the <see cref="Id"/>, not the object, to recognise a voice across frames.</remarks>
public sealed class AudioVoice
{
    /// <summary>Unique for the life of the world; never reused.</summary>
    public long Id { get; internal set; }
    public AudioSource Source { get; internal set; } = null!;
    public AudioClip Clip { get; internal set; } = null!;
    /// <summary>Seconds into the clip.</summary>
    public float Position { get; internal set; }
    /// <summary>Linear gain: source volume x one-shot scale x mixer group gain (0 when muted).</summary>
    public float Gain { get; internal set; }
    public float Pitch { get; internal set; } = 1f;
    public bool Loop { get; internal set; }
    public bool Paused { get; internal set; }
    public bool IsOneShot { get; internal set; }
    public float VolumeScale { get; internal set; } = 1f;
    internal long startFrame;
}

public enum AudioVoiceEventKind
{
    /// <summary>Start playing the clip from its start.</summary>
    Started,
    /// <summary>Stopped early (by the source, its disabling or destruction, or voice stealing).</summary>
    Stopped,
    /// <summary>Played to its end.</summary>
    Ended,
    Paused,
    Resumed,
}

/// <summary>A change the backend turns into a device call.</summary>
public readonly record struct AudioVoiceEvent(AudioVoiceEventKind Kind, long VoiceId, AudioClip Clip, float Gain, float Pitch, bool Loop);

/// <summary>The sound model of a world: the voices now playing and the events the backend plays them by.</summary>
/// <remarks>
/// Each frame (in the systems' late update) positions advance by the real frame time times the pitch, gains are
/// recomputed from source and mixer, and finished voices end. The backend, after the frame, drains
/// <see cref="DrainEvents"/> to start, stop, pause and resume device sounds, then sets each voice's gain and pitch from
/// <see cref="Voices"/>. Without a backend (headless, or no sound device) this runs silently, and undrained events
/// are kept only up to <see cref="EventCapacity"/>. A voice does not advance in the frame it started.
/// </remarks>
public sealed class AudioSystem : IEngineSystem
{
    public int Order => SystemOrder.Audio;
    /// <summary>Most events kept when nobody drains them.</summary>
    public const int EventCapacity = 256;

    readonly List<AudioVoice> voices = new(64);
    readonly Stack<AudioVoice> pool = new();
    readonly List<AudioVoiceEvent> events = new(EventCapacity);
    GameWorld? world;
    long nextId = 1;
    bool warnedSteal;

    /// <summary>Most voices at once; beyond it the oldest non-looping voice is stolen (or the new one dropped).</summary>
    public int MaxVoices { get; set; } = 64;

    /// <summary>True when a backend plays the voices out loud (a window with a sound device); a world that nobody hears
    /// (headless, no device, muted) may skip what only sounds, such as long clips made in code.</summary>
    public bool Audible { get; set; }

    public IReadOnlyList<AudioVoice> Voices => voices;

    /// <summary>Events since the last drain, oldest first.</summary>
    public IReadOnlyList<AudioVoiceEvent> PendingEvents => events;

    void IEngineSystem.Attach(GameWorld w) => world = w;

    /// <summary>Moves the pending events into <paramref name="into"/> (appending); returns how many.</summary>
    public int DrainEvents(List<AudioVoiceEvent> into)
    {
        int n = events.Count;
        into.AddRange(events);
        events.Clear();
        return n;
    }

    internal void StartVoice(AudioSource source, AudioClip clip, float volumeScale, bool oneShot)
    {
        if (!oneShot && source.main != null) EndVoice(source.main, AudioVoiceEventKind.Stopped);
        if (voices.Count >= Math.Max(1, MaxVoices) && !StealOne()) return;
        var v = pool.Count > 0 ? pool.Pop() : new AudioVoice();
        v.Id = nextId++;
        v.Source = source;
        v.Clip = clip;
        v.Position = 0;
        v.IsOneShot = oneShot;
        v.VolumeScale = volumeScale;
        v.Loop = !oneShot && source.Loop;
        v.Paused = false;
        v.Pitch = source.Pitch;
        v.Gain = source.EffectiveGain * volumeScale;
        v.startFrame = world?.Clock.FrameCount ?? 0;
        voices.Add(v);
        source.voiceCount++;
        if (!oneShot) source.main = v;
        Emit(AudioVoiceEventKind.Started, v);
    }

    bool StealOne()
    {
        for (int i = 0; i < voices.Count; i++)
        {
            if (voices[i].Loop) continue;
            if (!warnedSteal)
            {
                warnedSteal = true;
                Log.Warning($"more than {MaxVoices} sounds at once; the oldest ones are cut");
            }
            EndVoice(voices[i], AudioVoiceEventKind.Stopped);
            return true;
        }
        return false;
    }

    internal void StopVoices(AudioSource source)
    {
        for (int i = voices.Count - 1; i >= 0; i--)
            if (voices[i].Source == source) EndVoice(voices[i], AudioVoiceEventKind.Stopped);
    }

    internal void PauseVoices(AudioSource source, bool pause)
    {
        foreach (var v in voices)
        {
            if (v.Source != source || v.Paused == pause) continue;
            v.Paused = pause;
            Emit(pause ? AudioVoiceEventKind.Paused : AudioVoiceEventKind.Resumed, v);
        }
    }

    void EndVoice(AudioVoice v, AudioVoiceEventKind kind)
    {
        int i = voices.IndexOf(v);
        if (i < 0) return;
        voices.RemoveAt(i);
        Emit(kind, v);
        var s = v.Source;
        s.voiceCount--;
        if (s.main == v) s.main = null;
        v.Source = null!;
        v.Clip = null!;
        pool.Push(v);
    }

    void Emit(AudioVoiceEventKind kind, AudioVoice v)
    {
        // with no backend draining, keep the newest events only
        if (events.Count >= EventCapacity) events.RemoveRange(0, EventCapacity / 2);
        events.Add(new AudioVoiceEvent(kind, v.Id, v.Clip, v.Gain, v.Pitch, v.Loop));
    }

    void IEngineSystem.LateUpdate(GameWorld w) => Advance(w.Clock.UnscaledDeltaTime, w.Clock.FrameCount);

    internal void Advance(float realDelta, long frame)
    {
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            if (i >= voices.Count) continue;
            var v = voices[i];
            var s = v.Source;
            if (!s.IsAlive) { EndVoice(v, AudioVoiceEventKind.Stopped); continue; }
            v.Pitch = s.Pitch;
            v.Gain = s.EffectiveGain * v.VolumeScale;
            if (!v.IsOneShot) v.Loop = s.Loop;
            if (v.Paused || v.startFrame == frame) continue;
            float length = v.Clip.Length;
            v.Position += realDelta * v.Pitch;
            if (v.Position < length) continue;
            if (v.Loop && length > 0) v.Position %= length;
            else EndVoice(v, AudioVoiceEventKind.Ended);
        }
    }

    void IEngineSystem.Dispose(GameWorld w)
    {
        for (int i = voices.Count - 1; i >= 0; i--) EndVoice(voices[i], AudioVoiceEventKind.Stopped);
    }
}
