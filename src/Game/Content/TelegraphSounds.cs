using OrbitSiege.Engine.Audio;
using OrbitSiege.Game.Enemies;

namespace OrbitSiege.Game.Content;

/// <summary>
/// The wind-up sound of each enemy kind, by its model: a player who hears one knows which attack is coming
/// without looking. Each is rendered once and scaled to the same peak, so none is lost beside another.
/// </summary>
public static class TelegraphSounds
{
    /// <summary>The loudest sample of every wind-up, as a share of full scale.</summary>
    public const float Peak = 0.8f;
    const int Rate = AudioClip.DefaultSampleRate;
    const float Tau = 2f * MathF.PI;

    /// <summary>The models that have a wind-up of their own; any other gets the plain rising whine.</summary>
    public static readonly string[] Models =
    [
        "Slime", "Splitter", "Splitling", "Spitter", "Brute", "Gunner", "Golem", "Shielded", "Charger", "Exploder",
        "Sniper", "Mortar", "Support", "Swarmer", "BossStone", "BossFire", "BossStar",
    ];

    /// <summary>Renders the wind-up of <paramref name="model"/>, or null when the model has none of its own.</summary>
    public static AudioClip? Render(string model)
    {
        float[]? s = model switch
        {
            // a wobbling gloop rising
            "Slime" => Make(0.4f, (t, u) => Sine(Sweep(180f, 420f, 0.4f, t)) * (0.6f + 0.4f * MathF.Sin(Tau * 12f * t))),
            // two bubbles a fifth apart
            "Splitter" => Make(0.4f, (t, u) => Tri(Sweep(400f, 900f, 0.4f, t)) + 0.5f * Tri(Sweep(600f, 1350f, 0.4f, t))),
            "Splitling" => Make(0.3f, (t, u) => Tri(Sweep(700f, 1500f, 0.3f, t)) * (0.55f + 0.45f * MathF.Sin(Tau * 20f * t))),
            // a gurgle drawn up the throat
            "Spitter" => Soft(Make(0.45f, (t, u) => (Tri(Sweep(250f, 700f, 0.45f, t)) + 0.3f * Noise(t)) * (0.6f + 0.4f * MathF.Sin(Tau * 18f * t))), 0.4f),
            // a low growl
            "Brute" => Soft(Make(0.5f, (t, u) => Square(Sweep(70f, 130f, 0.5f, t)) + 0.4f * Noise(t)), 0.12f),
            // a motor whose clicks come faster
            "Gunner" => Soft(Make(0.45f, (t, u) => Square(500f * t) * Gate(Sweep(8f, 24f, 0.45f, t), 0.4f)), 0.35f),
            // a deep rumble
            "Golem" => Make(0.6f, (t, u) => (Sine(Sweep(55f, 95f, 0.6f, t)) + 0.6f * Sine(Sweep(110f, 190f, 0.6f, t))) * (0.65f + 0.35f * MathF.Sin(Tau * 7f * t))),
            // a ringing plate
            "Shielded" => Make(0.45f, (t, u) => Tri(660f * t) + 0.6f * Sine(990f * t) + 0.4f * Sine(1410f * t)),
            // an engine revving, its throb quickening
            "Charger" => Soft(Make(0.5f, (t, u) => Saw(Sweep(120f, 520f, 0.5f, t)) * (0.6f + 0.4f * Sine(Sweep(10f, 30f, 0.5f, t)))), 0.3f),
            // a fuse: beeps coming faster over a hiss
            "Exploder" => Make(0.6f, (t, u) => Square(1000f * t) * Gate(Sweep(6f, 22f, 0.6f, t), 0.5f) * 0.5f + 0.25f * Noise(t) * u),
            // a thin charging whine
            "Sniper" => Make(0.6f, (t, u) => Sine(Sweep(900f, 2600f, 0.6f, t)) + 0.25f * Sine(Sweep(1800f, 5200f, 0.6f, t))),
            // the tube's thump, then the shell's whistle up
            "Mortar" => Make(0.5f, (t, u) => t < 0.12f ? Sine(Sweep(150f, 60f, 0.12f, t)) * (1f - t / 0.12f) : 0.6f * Tri(Sweep(500f, 900f, 0.38f, t - 0.12f))),
            // a rising chime of four notes
            "Support" => Make(0.5f, (t, u) => Chime(t, 0f, 660f) + Chime(t, 0.1f, 880f) + Chime(t, 0.2f, 1100f) + Chime(t, 0.3f, 1320f)),
            // a buzzing wing
            "Swarmer" => Soft(Make(0.35f, (t, u) => Saw(Sweep(180f, 300f, 0.35f, t) + 0.6f * MathF.Sin(Tau * 30f * t))), 0.3f),
            // stone grinding on stone
            "BossStone" => Soft(Make(0.7f, (t, u) => (Square(Sweep(45f, 80f, 0.7f, t)) + 0.6f * Noise(t)) * (0.6f + 0.4f * MathF.Sin(Tau * 9f * t))), 0.1f),
            // a roar through fire
            "BossFire" => Soft(Make(0.7f, (t, u) => Saw(Sweep(90f, 260f, 0.7f, t)) + 0.7f * Noise(t) * u), 0.25f),
            // a widening shimmer
            "BossStar" => Make(0.7f, (t, u) => (Sine(Sweep(330f, 990f, 0.7f, t)) + Sine(Sweep(333f, 1000f, 0.7f, t)) + 0.6f * Sine(Sweep(495f, 1485f, 0.7f, t))) * (0.6f + 0.4f * MathF.Sin(Tau * 14f * t))),
            _ => null,
        };
        return s == null ? null : AudioClip.FromSignal(EnemyBehaviour.WindUpClipPrefix + model, s, Peak);
    }

    /// <summary>Samples <paramref name="f"/> (seconds, share of the length) over <paramref name="seconds"/>, faded in over 5 ms and out over 30 ms.</summary>
    static float[] Make(float seconds, Func<float, float, float> f)
    {
        int n = (int)(seconds * Rate);
        var s = new float[n];
        int fadeIn = Rate / 200, fadeOut = Rate * 3 / 100;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float g = Math.Min(1f, Math.Min(i / (float)fadeIn, (n - 1 - i) / (float)fadeOut));
            // every wind-up swells towards its end: the attack is about to land
            s[i] = f(t, t / seconds) * g * (0.55f + 0.45f * t / seconds);
        }
        return s;
    }

    /// <summary>A one-pole low-pass: takes the edge off square and saw waves.</summary>
    static float[] Soft(float[] s, float k)
    {
        float y = 0;
        for (int i = 0; i < s.Length; i++) s[i] = y += (s[i] - y) * k;
        return s;
    }

    /// <summary>Cycles completed at <paramref name="t"/> by a tone gliding exponentially from <paramref name="f0"/> to <paramref name="f1"/> over <paramref name="length"/> seconds.</summary>
    static float Sweep(float f0, float f1, float length, float t)
    {
        float k = MathF.Log(f1 / f0) / length;
        return f0 * (MathF.Exp(k * t) - 1f) / k;
    }

    static float Sine(float cycles) => AudioClip.Wave(Waveform.Sine, cycles);
    static float Tri(float cycles) => AudioClip.Wave(Waveform.Triangle, cycles);
    static float Square(float cycles) => AudioClip.Wave(Waveform.Square, cycles);
    static float Saw(float cycles) => AudioClip.Wave(Waveform.Saw, cycles);

    /// <summary>1 for the first <paramref name="duty"/> of each cycle, else 0.</summary>
    static float Gate(float cycles, float duty) => cycles - MathF.Floor(cycles) < duty ? 1f : 0f;

    static float Chime(float t, float at, float hz) => t < at ? 0f : MathF.Sin(Tau * hz * (t - at)) * MathF.Exp(-(t - at) * 9f);

    /// <summary>Repeatable noise from the time alone, so a wind-up sounds the same every run.</summary>
    static float Noise(float t)
    {
        uint x = (uint)(t * Rate) * 2654435761u + 0x9E3779B9u;
        x ^= x >> 15; x *= 0x85EBCA6Bu; x ^= x >> 13;
        return (x >> 8) * (2f / (1 << 24)) - 1f;
    }
}
