using OrbitSiege.Engine.Audio;

namespace OrbitSiege.Game.Content;

/// <summary>Which music plays: the menus, an ordinary battle, or one of the bosses.</summary>
public enum SongKind { Menu, Battle, BossStone, BossFire, BossStar }

/// <summary>
/// The game's music, written as a few bars of chords, a bass pattern and a melody of chord tones, and rendered
/// from simple waves with envelopes into a seamless loop.
/// </summary>
/// <remarks>
/// Rendering is a pure function of the song, so it may run on any thread. Notes that ring past the loop's end wrap
/// round to its start, which is what keeps the loop without a seam.
/// </remarks>
public static class Songs
{
    public const int SampleRate = 22050;
    /// <summary>The loudest sample of every song, as a share of full scale.</summary>
    public const float Peak = 0.7f;

    /// <summary>A chord of a bar: root as a MIDI note, minor or major.</summary>
    public readonly record struct Chord(int Root, bool Minor);

    /// <summary>
    /// A song. Patterns are per eighth note: <see cref="Bass"/> in semitones over the bar's root; <see cref="Lead"/>
    /// as chord tones (0 root, 1 third, 2 fifth, 3 the octave, ...), <see cref="Hold"/> to let the last note ring,
    /// <see cref="Rest"/> for silence. <see cref="Kick"/> and <see cref="Hat"/> mark drum hits per eighth of a bar.
    /// </summary>
    public sealed record Song(string Name, float Bpm, Chord[] Bars, int[] Bass, int[] Lead, Waveform LeadWave, Waveform BassWave,
        float PadLevel, float BassLevel, float LeadLevel, bool[]? Kick = null, bool[]? Hat = null, float LeadBright = 0.35f);

    public const int Hold = -1, Rest = -2;
    const int H = Hold, R = Rest;

    static readonly bool[] FourOnFloor = [true, false, true, false, true, false, true, false];
    static readonly bool[] HalfTime = [true, false, false, false, true, false, false, true];
    static readonly bool[] Offbeats = [false, true, false, true, false, true, false, true];
    static readonly bool[] Eighths = [true, true, true, true, true, true, true, true];

    /// <summary>The score of <paramref name="kind"/>.</summary>
    public static Song Of(SongKind kind) => kind switch
    {
        // C, Am, F, G and C, Am, Dm, G: slow, warm, no drums
        SongKind.Menu => new("Menu", 84f,
            [new(60, false), new(57, true), new(53, false), new(55, false), new(60, false), new(57, true), new(50, true), new(55, false)],
            [-12, R, -5, R, -12, R, -5, 0],
            [2, H, 1, 0, 1, H, H, R,   3, H, 2, 1, 2, H, R, R,   1, H, 2, 3, 4, H, 3, R,   2, H, 1, H, 0, H, R, R,
             2, H, 3, 4, 3, H, 2, R,   1, H, 2, 1, 0, H, R, R,   2, H, 1, 2, 3, H, 4, R,   3, H, 2, H, H, H, R, R],
            Waveform.Triangle, Waveform.Sine, 0.09f, 0.32f, 0.22f, Hat: Offbeats, LeadBright: 0.2f),
        // Am, F, C, G and Am, F, G, E: steady, driving
        SongKind.Battle => new("Battle", 118f,
            [new(57, true), new(53, false), new(60, false), new(55, false), new(57, true), new(53, false), new(55, false), new(52, false)],
            [-24, -12, -24, -12, -24, -12, -17, -12],
            [0, 1, 2, H, 3, H, 2, 1,   2, H, 1, 0, R, 0, 1, 2,   3, 2, 1, H, 2, H, R, 2,   1, H, 0, H, 1, 2, 3, R,
             0, 1, 2, H, 3, 4, 3, 2,   2, H, 3, H, 2, 1, 0, R,   1, 2, 3, H, 4, H, 3, 2,   1, H, H, H, R, R, 2, 1],
            Waveform.Square, Waveform.Triangle, 0.06f, 0.34f, 0.14f, Kick: FourOnFloor, Hat: Offbeats),
        // Dm, Dm, Bb, A: heavy and low
        SongKind.BossStone => new("BossStone", 132f,
            [new(50, true), new(50, true), new(46, false), new(45, false), new(50, true), new(50, true), new(48, false), new(45, false)],
            [-24, -24, -12, -24, -24, -12, -24, -13],
            [0, H, 0, 1, 0, H, 2, H,   1, 0, H, R, 0, 1, 2, 3,   2, H, 1, H, 0, H, 1, 2,   1, H, H, H, 0, 1, 2, H,
             0, H, 0, 1, 2, H, 3, H,   2, 1, 0, R, 0, 1, 2, 3,   2, H, 1, H, 2, H, 3, 4,   3, H, 2, H, 1, H, R, R],
            Waveform.Square, Waveform.Saw, 0.05f, 0.3f, 0.13f, Kick: HalfTime, Hat: Eighths, LeadBright: 0.25f),
        // Em, C, D, B: fast and hot
        SongKind.BossFire => new("BossFire", 150f,
            [new(52, true), new(48, false), new(50, false), new(47, false), new(52, true), new(48, false), new(45, true), new(47, false)],
            [-24, -12, -24, -12, -24, -12, -24, -12],
            [3, 2, 1, 2, 3, 2, 1, 0,   2, H, 3, H, 4, H, 3, 2,   1, 2, 3, 2, 1, 2, 3, 4,   3, H, H, 2, 1, H, 0, R,
             3, 2, 1, 2, 3, 4, 5, 4,   3, H, 2, H, 1, H, 2, 3,   4, 3, 2, 1, 2, 3, 4, 3,   3, H, H, H, 2, H, R, R],
            Waveform.Saw, Waveform.Square, 0.05f, 0.28f, 0.12f, Kick: FourOnFloor, Hat: Eighths, LeadBright: 0.2f),
        // F#m, D, E, C#: wide and glittering
        SongKind.BossStar => new("BossStar", 140f,
            [new(54, true), new(50, false), new(52, false), new(49, false), new(54, true), new(50, false), new(47, true), new(49, false)],
            [-24, -12, -5, -12, -24, -12, -5, -12],
            [0, 1, 2, 3, 4, 3, 2, 1,   0, 1, 2, 3, 4, 3, 2, 1,   0, 2, 4, 2, 3, 1, 2, H,   1, 2, 3, 4, 5, H, 4, 3,
             0, 1, 2, 3, 4, 3, 2, 1,   2, 3, 4, 5, 4, 3, 2, 1,   0, 2, 4, 2, 3, 1, 2, H,   1, H, 3, H, 5, H, R, R],
            Waveform.Triangle, Waveform.Saw, 0.06f, 0.3f, 0.2f, Kick: HalfTime, Hat: Offbeats, LeadBright: 0.5f),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    /// <summary>The boss music for an enemy template key (by a word in it), else null.</summary>
    public static SongKind? BossSongFor(string templateKey)
    {
        if (templateKey.Contains("BossFire", StringComparison.OrdinalIgnoreCase)) return SongKind.BossFire;
        if (templateKey.Contains("BossStar", StringComparison.OrdinalIgnoreCase)) return SongKind.BossStar;
        if (templateKey.Contains("Boss", StringComparison.OrdinalIgnoreCase)) return SongKind.BossStone;
        return null;
    }

    /// <summary>Seconds one loop of <paramref name="song"/> lasts.</summary>
    public static float LoopSeconds(Song song) => song.Bars.Length * 4 * 60f / song.Bpm;

    /// <summary>Renders <paramref name="kind"/> into a looping clip.</summary>
    public static AudioClip Render(SongKind kind) => Render(Of(kind));

    public static AudioClip Render(Song song)
    {
        float eighth = 30f / song.Bpm;
        int eighthSamples = (int)MathF.Round(eighth * SampleRate);
        int bar = eighthSamples * 8;
        int n = bar * song.Bars.Length;
        var mix = new float[n];

        for (int b = 0; b < song.Bars.Length; b++)
        {
            var chord = song.Bars[b];
            int start = b * bar;
            // the pad swells and fades within its bar, so chord changes are soft
            int third = chord.Minor ? 3 : 4;
            Pad(mix, start, bar, chord.Root, song.PadLevel);
            Pad(mix, start, bar, chord.Root + third, song.PadLevel * 0.8f);
            Pad(mix, start, bar, chord.Root + 7, song.PadLevel * 0.8f);

            for (int e = 0; e < 8; e++)
            {
                int at = start + e * eighthSamples;
                int step = song.Bass[e % song.Bass.Length];
                if (step != Rest)
                    Note(mix, at, eighthSamples * 0.9f, Hz(chord.Root + step), song.BassWave, song.BassLevel, 0.004f, 0.35f, 0.6f);
                if (song.Kick != null && song.Kick[e]) Kick(mix, at, 0.3f);
                if (song.Hat != null && song.Hat[e]) Hat(mix, at, 0.045f, b * 8 + e);
            }
        }

        // the melody: a chord tone per eighth, held through the holds that follow
        int steps = song.Bars.Length * 8;
        for (int i = 0; i < steps; i++)
        {
            int tone = song.Lead[i % song.Lead.Length];
            if (tone < 0) continue;
            int length = 1;
            while (i + length < steps && song.Lead[(i + length) % song.Lead.Length] == Hold) length++;
            var chord = song.Bars[i / 8];
            Note(mix, i * eighthSamples, length * eighthSamples * 0.92f, Hz(chord.Root + 12 + ChordTone(chord, tone)), song.LeadWave,
                song.LeadLevel, 0.01f, 0.25f, 0.55f, song.LeadBright, vibrato: length > 2);
        }
        return AudioClip.FromSignal(song.Name, mix, Peak, SampleRate);
    }

    static int ChordTone(Chord c, int index)
    {
        int octave = index / 3, k = index % 3;
        return 12 * octave + (k == 0 ? 0 : k == 1 ? (c.Minor ? 3 : 4) : 7);
    }

    static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    static void Pad(float[] mix, int start, int length, int midi, float level)
    {
        float f = Hz(midi);
        for (int i = 0; i < length; i++)
        {
            float t = i / (float)SampleRate;
            float swell = MathF.Sin(MathF.PI * i / length);
            // two slightly detuned sines: a gentle chorus instead of a bare tone
            float v = MathF.Sin(2f * MathF.PI * f * t) + 0.5f * MathF.Sin(2f * MathF.PI * f * 1.003f * t);
            mix[(start + i) % mix.Length] += v * swell * level;
        }
    }

    /// <summary>One note of <paramref name="samples"/> samples: a wave through a one-pole low-pass (<paramref name="bright"/>
    /// 0..1), with attack, decay to <paramref name="sustain"/> and a short release after its end.</summary>
    static void Note(float[] mix, int start, float samples, float f, Waveform wave, float level, float attack, float decay, float sustain,
        float bright = 0.3f, bool vibrato = false)
    {
        int release = SampleRate / 20;
        int total = (int)samples + release;
        int a = Math.Max(1, (int)(attack * SampleRate)), d = Math.Max(1, (int)(decay * SampleRate));
        // darker filtering for low notes keeps the bass round; the lead keeps some edge
        float k = Math.Clamp(bright + f / 4000f, 0.02f, 1f);
        float y = 0f;
        double phase = 0;
        for (int i = 0; i < total; i++)
        {
            float env = i < a ? i / (float)a : i < a + d ? 1f - (1f - sustain) * ((i - a) / (float)d) : sustain;
            if (i >= samples) env *= 1f - (i - samples) / release;
            float x = AudioClip.Wave(wave, phase);
            y += (x - y) * k;
            mix[(start + i) % mix.Length] += y * env * level;
            float fm = vibrato && i > SampleRate / 5 ? f * (1f + 0.004f * MathF.Sin(2f * MathF.PI * 5f * i / SampleRate)) : f;
            phase += fm / SampleRate;
            if (phase >= 1) phase -= 1;
        }
    }

    static void Kick(float[] mix, int start, float level)
    {
        int n = SampleRate / 6;
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float f = 45f + 90f * MathF.Exp(-t * 30f);
            mix[(start + i) % mix.Length] += MathF.Sin(2f * MathF.PI * (float)phase) * MathF.Exp(-t * 18f) * level;
            phase += f / SampleRate;
        }
    }

    static void Hat(float[] mix, int start, float level, int seed)
    {
        int n = SampleRate / 30;
        uint x = (uint)(seed + 1) * 2654435761u | 1u;
        float prev = 0f;
        for (int i = 0; i < n; i++)
        {
            x ^= x << 13; x ^= x >> 17; x ^= x << 5;
            float white = (x >> 8) * (2f / (1 << 24)) - 1f;
            // a first difference lifts the noise to a hiss
            float hiss = white - prev;
            prev = white;
            mix[(start + i) % mix.Length] += hiss * MathF.Exp(-i * 12f / n) * level;
        }
    }
}
