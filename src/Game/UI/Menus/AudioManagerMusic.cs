using OrbitSiege.Engine.Audio;
using OrbitSiege.Engine.Core;

namespace OrbitSiege.Game.UI.Menus;

/// <summary>The background music: a slow pad over four chords, synthesised once per world and looped in every scene with an audio manager.</summary>
/// <remarks>Plays through the music group, so the settings panel's music slider and the pause's ducking act on it.</remarks>
public static class GameMusic
{
    public const float LoopSeconds = 16f;
    public const int SampleRate = 11025;
    /// <summary>The source's own level under the mixer.</summary>
    public const float Volume = 0.45f;

    // A minor, F, C, G: the notes of each chord in hertz, a bass an octave below the first
    static readonly float[][] chords =
    [
        [110f, 220f, 261.63f, 329.63f],
        [87.31f, 174.61f, 220f, 261.63f],
        [130.81f, 196f, 261.63f, 329.63f],
        [98f, 196f, 246.94f, 293.66f],
    ];

    sealed class Holder { public AudioClip? clip; }

    /// <summary>The world's music clip.</summary>
    public static AudioClip Clip(GameWorld world)
    {
        var h = world.Local<Holder>();
        return h.clip ??= Synthesise();
    }

    static AudioClip Synthesise()
    {
        int n = (int)(LoopSeconds * SampleRate);
        var samples = new short[n];
        float chordLength = LoopSeconds / chords.Length;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            int c = Math.Min(chords.Length - 1, (int)(t / chordLength));
            float local = t - c * chordLength;
            // each chord swells and fades, so the loop and the chord changes are seamless
            float swell = MathF.Sin(MathF.PI * local / chordLength);
            float v = 0f;
            var notes = chords[c];
            for (int k = 0; k < notes.Length; k++)
                v += MathF.Sin(2f * MathF.PI * notes[k] * t) * (k == 0 ? 0.5f : 0.3f);
            samples[i] = (short)(Math.Clamp(v * swell * 0.22f, -1f, 1f) * short.MaxValue);
        }
        return new AudioClip("Music", samples, SampleRate);
    }

    /// <summary>A looping music source in the scene being built.</summary>
    public static AudioSource Create(GameWorld world)
    {
        var obj = new SceneObject(world, "Music", active: false);
        var source = obj.AddComponent<AudioSource>();
        source.Clip = Clip(obj.World);
        source.Loop = true;
        source.PlayOnAwake = true;
        source.Volume = Volume;
        GameMixer.RouteMusic(source);
        obj.SetActive(true);
        return source;
    }
}
