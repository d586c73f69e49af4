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
        AudioClip? shot;
        AudioClip? steps;
        AudioClip? buff;
        public AudioClip Shot => shot ??= AudioClip.Mix("Shot",
            AudioClip.Noise("ShotNoise", 0.06f, new Envelope(0.001f, 0.04f, 0f, 0.01f), 0.3f, smoothing: 0.15f, seed: 5),
            AudioClip.Sweep("ShotTone", 900f, 240f, 0.07f, Waveform.Square, Envelope.Pluck, 0.16f));
        public AudioClip Steps => steps ??= AudioClip.Synth("Steps", 0.36f, t =>
    {
            // two soft thuds per loop, one per foot
            float local = t < 0.18f ? t : t - 0.18f;
            float thud = MathF.Exp(-local * 60f);
            return thud * MathF.Sin(2f * MathF.PI * 95f * local);
        }, new Envelope(0.001f, 0.01f, 1f, 0.001f), 0.35f);
        public AudioClip Buff => buff ??= AudioClip.Mix("Buff",
            AudioClip.Sweep("BuffRise", 440f, 1320f, 0.35f, Waveform.Triangle, new Envelope(0.01f, 0.2f, 0.4f, 0.1f), 0.22f),
            AudioClip.Synth("BuffChime", 0.45f, t => t < 0.15f ? 0f : MathF.Sin(2f * MathF.PI * 1760f * t), Envelope.Pluck, 0.15f));
    }

    static Clips C => GameWorld.Current!.Local<Clips>();

    public static AudioClip Shot => C.Shot;
    public static AudioClip Steps => C.Steps;
    public static AudioClip Buff => C.Buff;

    /// <summary>An audio source on a child of <paramref name="owner"/>.</summary>
    public static AudioSource Source(SceneObject owner, string name, AudioClip clip, float volume, bool loop = false)
    {
        var obj = new SceneObject(name, owner.Transform);
        var source = obj.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Volume = volume;
        source.Loop = loop;
        source.PlayOnAwake = loop;
        GameMixer.RouteEffect(source);
        return source;
    }
}
