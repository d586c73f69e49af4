/*
 * Builds the character's sound clips from short sweeps, noise and sampled functions, and puts them
 * on audio sources. A nested holder keeps one set of clips per world, and the static properties
 * look that holder up on every read and forward to it, so a world must be current before any clip
 * is asked for. A caller picks a clip directly or by a gun's sound name, then can pass it to the
 * source builder, which hangs a routed source under the owner.
 */
using OrbitSiege.Engine.Audio;
using OrbitSiege.Engine.Core;
using OrbitSiege.Game.UI.Menus;

namespace OrbitSiege.Game.Content;

/// <summary>The character's sound clips, synthesised once per world: the shot, the footsteps and the card buff.</summary>
public static class PlayerSounds
{
    // synthesised on first use and kept by the world, not the process
    sealed class Clips
    {
        /// <summary>
        /// Null until the matching property is first read; ??= then stores the clip, so later reads
        /// return the same instance.
        /// </summary>
        AudioClip? shot;
        AudioClip? steps;
        AudioClip? buff;
        AudioClip? beam, launcher, blast, zap, shield;
        /// <summary>
        /// The buzz starts and ends an octave above the tone (3600 to 1200 over 1800 to 600) and
        /// stops 0.04 s sooner.
        /// </summary>
        public AudioClip Beam => beam ??= AudioClip.Mix("Beam",
            AudioClip.Sweep("BeamTone", 1800f, 600f, 0.12f, Waveform.Sine, Envelope.Pluck, 0.2f),
            AudioClip.Sweep("BeamBuzz", 3600f, 1200f, 0.08f, Waveform.Square, Envelope.Pluck, 0.05f));
        public AudioClip Launcher => launcher ??= AudioClip.Mix("Launcher",
            AudioClip.Noise("LauncherThump", 0.12f, new Envelope(0.001f, 0.08f, 0f, 0.03f), 0.35f, smoothing: 0.5f, seed: 9),
            AudioClip.Sweep("LauncherTone", 220f, 90f, 0.14f, Waveform.Triangle, Envelope.Pluck, 0.25f));
        public AudioClip Blast => blast ??= AudioClip.Mix("Blast",
            AudioClip.Noise("BlastRoar", 0.35f, new Envelope(0.002f, 0.25f, 0f, 0.1f), 0.4f, smoothing: 0.6f, seed: 13),
            AudioClip.Sweep("BlastBoom", 120f, 40f, 0.3f, Waveform.Sine, Envelope.Pluck, 0.35f));
        public AudioClip Zap => zap ??= AudioClip.Noise("Zap", 0.07f, new Envelope(0.001f, 0.05f, 0f, 0.02f), 0.18f, smoothing: 0.02f, seed: 21);
        public AudioClip Shield => shield ??= AudioClip.Sweep("Shield", 600f, 1500f, 0.18f, Waveform.Triangle, Envelope.Pluck, 0.25f);
        public AudioClip Shot => shot ??= AudioClip.Mix("Shot",
            AudioClip.Noise("ShotNoise", 0.06f, new Envelope(0.001f, 0.04f, 0f, 0.01f), 0.3f, smoothing: 0.15f, seed: 5),
            AudioClip.Sweep("ShotTone", 900f, 240f, 0.07f, Waveform.Square, Envelope.Pluck, 0.16f));
        public AudioClip Steps => steps ??= AudioClip.Synth("Steps", 0.36f, t =>
    {
            // two soft thuds per loop, one per foot
            float local = t < 0.18f ? t : t - 0.18f;
            // By the end of its 0.18 s half a thud has decayed to e^-10.8, about 0.00002, so
            // neither the second thud nor the loop's restart cuts off an audible tail.
            float thud = MathF.Exp(-local * 60f);
            return thud * MathF.Sin(2f * MathF.PI * 95f * local);
        }, new Envelope(0.001f, 0.01f, 1f, 0.001f), 0.35f);
        /// <summary>
        /// The chime waits 0.15 s, which is exactly 264 cycles at 1760 Hz, so its sine enters at
        /// zero; it outlasts the rise by 0.1 s.
        /// </summary>
        public AudioClip Buff => buff ??= AudioClip.Mix("Buff",
            AudioClip.Sweep("BuffRise", 440f, 1320f, 0.35f, Waveform.Triangle, new Envelope(0.01f, 0.2f, 0.4f, 0.1f), 0.22f),
            AudioClip.Synth("BuffChime", 0.45f, t => t < 0.15f ? 0f : MathF.Sin(2f * MathF.PI * 1760f * t), Envelope.Pluck, 0.15f));
    }

    /// <summary>
    /// Throws when no world is current, as the ! only silences the compiler.
    /// </summary>
    static Clips C => GameWorld.Current!.Local<Clips>();

    public static AudioClip Shot => C.Shot;
    public static AudioClip Steps => C.Steps;
    public static AudioClip Buff => C.Buff;
    public static AudioClip Beam => C.Beam;
    public static AudioClip Launcher => C.Launcher;
    public static AudioClip Blast => C.Blast;
    public static AudioClip Zap => C.Zap;
    public static AudioClip Shield => C.Shield;

    /// <summary>The shot a gun record names ("Beam", "Launcher"; anything else is the usual shot).</summary>
    public static AudioClip ShotFor(string name) => name switch
    {
        "Beam" => Beam,
        "Launcher" => Launcher,
        _ => Shot,
    };

    /// <summary>An audio source on a child of <paramref name="owner"/>.</summary>
    public static AudioSource Source(SceneObject owner, string name, AudioClip clip, float volume, bool loop = false)
    {
        var obj = new SceneObject(name, owner.Transform);
        var source = obj.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Volume = volume;
        source.Loop = loop;
        // A looping source is set to start by itself; a one-shot waits to be played.
        source.PlayOnAwake = loop;
        GameMixer.RouteEffect(source);
        return source;
    }
}
