using System.Buffers.Binary;

namespace OrbitSiege.Engine.Audio;

/// <summary>Wave shapes for synthesized clips.</summary>
public enum Waveform { Sine, Square, Triangle, Saw }

/// <summary>An attack-decay-sustain-release envelope in seconds (sustain is a level, 0..1).</summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>A short click-free rise, a little decay and a soft tail.</summary>
    public static readonly Envelope Default = new(0.005f, 0.05f, 0.7f, 0.08f);
    /// <summary>A hit: instant rise, fast fall to silence.</summary>
    public static readonly Envelope Pluck = new(0.002f, 0.12f, 0f, 0.02f);

    /// <summary>The level at <paramref name="t"/> seconds of a sound <paramref name="length"/> seconds long; 0 at both ends.</summary>
    public float Gain(float t, float length)
    {
        if (t < 0 || t >= length) return 0;
        float a = Math.Max(0, Attack), d = Math.Max(0, Decay), s = Math.Clamp(Sustain, 0f, 1f), r = Math.Max(0, Release);
        float level;
        if (t < a) level = t / a;
        else if (t < a + d) level = 1f - (1f - s) * ((t - a) / d);
        else level = s;
        float untilEnd = length - t;
        if (r > 0 && untilEnd < r) level *= untilEnd / r;
        return level;
    }
}

/// <summary>A sound: 16-bit PCM samples held in memory (generated or read from a WAV file), or a file the backend decodes.</summary>
/// <remarks>The model never plays anything; the backend turns <see cref="Samples"/> (or <see cref="ToWav"/>, or <see cref="FilePath"/>) into a device sound.</remarks>
public sealed class AudioClip
{
    public const int DefaultSampleRate = 44100;

    /// <summary>A clip over samples (interleaved when <paramref name="channels"/> is more than 1).</summary>
    public AudioClip(string name, short[] samples, int sampleRate = DefaultSampleRate, int channels = 1)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (channels <= 0) throw new ArgumentOutOfRangeException(nameof(channels));
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
        Length = samples.Length / (float)(sampleRate * channels);
    }

    AudioClip(string name, string path, float length)
    {
        Name = name;
        FilePath = path;
        SampleRate = DefaultSampleRate;
        Channels = 1;
        Length = Math.Max(0, length);
    }

    public string Name { get; }
    /// <summary>The PCM samples, or null for a clip that only names a file.</summary>
    public short[]? Samples { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    /// <summary>Seconds at pitch 1.</summary>
    public float Length { get; }
    /// <summary>For a file the backend decodes itself (ogg, mp3, ...); null for in-memory clips.</summary>
    public string? FilePath { get; }

    /// <summary>A clip that names a sound file the backend loads; the model needs its length to know when it ends.</summary>
    public static AudioClip FromFile(string path, float lengthSeconds, string? name = null) =>
        new(name ?? Path.GetFileNameWithoutExtension(path), path, lengthSeconds);

    /// <summary>Reads a 16-bit PCM WAV file into memory.</summary>
    /// <exception cref="InvalidDataException">The file is not 16-bit PCM WAV; the message names the file.</exception>
    public static AudioClip LoadWav(string path, string? name = null)
    {
        try { return ReadWav(File.ReadAllBytes(path), name ?? Path.GetFileNameWithoutExtension(path)); }
        catch (InvalidDataException e) { throw new InvalidDataException($"{path}: {e.Message}", e); }
    }

    /// <summary>Reads 16-bit PCM WAV bytes.</summary>
    public static AudioClip ReadWav(ReadOnlySpan<byte> data, string name)
    {
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a RIFF/WAVE file");
        int pos = 12, rate = 0, channels = 0, bits = 0;
        bool fmt = false;
        while (pos + 8 <= data.Length)
        {
            var id = data.Slice(pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(data.Slice(pos + 4, 4));
            int body = pos + 8;
            if (size < 0 || body + size > data.Length) throw new InvalidDataException("a chunk runs past the end of the file");
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16) throw new InvalidDataException("fmt chunk too short");
                int format = BinaryPrimitives.ReadInt16LittleEndian(data.Slice(body, 2));
                channels = BinaryPrimitives.ReadInt16LittleEndian(data.Slice(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(data.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadInt16LittleEndian(data.Slice(body + 14, 2));
                if (format != 1 || bits != 16) throw new InvalidDataException($"only 16-bit PCM is read (format {format}, {bits} bits)");
                if (channels <= 0 || rate <= 0) throw new InvalidDataException("bad channel count or sample rate");
                fmt = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!fmt) throw new InvalidDataException("data chunk before fmt chunk");
                var samples = new short[size / 2];
                for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(data.Slice(body + i * 2, 2));
                return new AudioClip(name, samples, rate, channels);
            }
            pos = body + size + (size & 1);
        }
        throw new InvalidDataException("no data chunk");
    }

    /// <summary>The clip as a 16-bit PCM WAV file (what the backend hands to the sound device).</summary>
    public byte[] ToWav()
    {
        var b = new byte[WavSize];
        WriteWav(b);
        return b;
    }

    byte[]? pinnedWav;

    /// <summary>The clip as WAV bytes in memory that never moves, made once and kept: a device stream reads from it while it plays.</summary>
    /// <remarks>Safe from any thread, so a clip made on a worker can have it made there too, and the frame that first
    /// plays the clip copies nothing.</remarks>
    public byte[] PinnedWav
    {
        get
        {
            var w = Volatile.Read(ref pinnedWav);
            if (w != null) return w;
            w = GC.AllocateArray<byte>(WavSize, pinned: true);
            WriteWav(w);
            return Interlocked.CompareExchange(ref pinnedWav, w, null) ?? w;
        }
    }

    int WavSize => 44 + (Samples ?? throw new InvalidOperationException($"clip '{Name}' has no samples in memory")).Length * 2;

    void WriteWav(Span<byte> d)
    {
        var s = Samples!;
        "RIFF"u8.CopyTo(d);
        BinaryPrimitives.WriteInt32LittleEndian(d[4..], 36 + s.Length * 2);
        "WAVE"u8.CopyTo(d[8..]);
        "fmt "u8.CopyTo(d[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(d[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(d[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(d[22..], (short)Channels);
        BinaryPrimitives.WriteInt32LittleEndian(d[24..], SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(d[28..], SampleRate * Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(d[32..], (short)(Channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(d[34..], 16);
        "data"u8.CopyTo(d[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(d[40..], s.Length * 2);
        for (int i = 0; i < s.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(d[(44 + i * 2)..], s[i]);
    }

    /// <summary>Synthesizes a mono clip from <paramref name="wave"/> (seconds to -1..1), shaped by <paramref name="envelope"/> and scaled by <paramref name="volume"/>.</summary>
    public static AudioClip Synth(string name, float seconds, Func<float, float> wave, Envelope envelope, float volume = 0.5f)
    {
        int n = Math.Max(1, (int)MathF.Round(Math.Max(0, seconds) * DefaultSampleRate));
        float length = n / (float)DefaultSampleRate;
        var samples = new short[n];
        float v = Math.Clamp(volume, 0f, 1f) * short.MaxValue;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)DefaultSampleRate;
            samples[i] = ToSample(wave(t) * envelope.Gain(t, length) * v);
        }
        return new AudioClip(name, samples);
    }

    /// <summary>A steady tone.</summary>
    public static AudioClip Tone(string name, float frequency, float seconds, Waveform waveform = Waveform.Sine, Envelope? envelope = null, float volume = 0.5f) =>
        Sweep(name, frequency, frequency, seconds, waveform, envelope, volume);

    /// <summary>A tone gliding from one pitch to another (exponentially, as the ear hears pitch).</summary>
    public static AudioClip Sweep(string name, float fromHz, float toHz, float seconds, Waveform waveform = Waveform.Sine, Envelope? envelope = null, float volume = 0.5f)
    {
        var env = envelope ?? Envelope.Default;
        int n = Math.Max(1, (int)MathF.Round(Math.Max(0, seconds) * DefaultSampleRate));
        float length = n / (float)DefaultSampleRate;
        var samples = new short[n];
        float v = Math.Clamp(volume, 0f, 1f) * short.MaxValue;
        bool exponential = fromHz > 0 && toHz > 0 && fromHz != toHz;
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)DefaultSampleRate;
            float u = length > 0 ? t / length : 0;
            double f = exponential ? fromHz * Math.Pow(toHz / fromHz, u) : fromHz + (toHz - fromHz) * u;
            samples[i] = ToSample(Shape(waveform, phase) * env.Gain(t, length) * v);
            phase += f / DefaultSampleRate;
            phase -= Math.Floor(phase);
        }
        return new AudioClip(name, samples);
    }

    /// <summary>A burst of white noise; <paramref name="smoothing"/> (0..1) darkens it with a one-pole low-pass.</summary>
    public static AudioClip Noise(string name, float seconds, Envelope? envelope = null, float volume = 0.5f, float smoothing = 0f, int seed = 1)
    {
        var env = envelope ?? Envelope.Pluck;
        int n = Math.Max(1, (int)MathF.Round(Math.Max(0, seconds) * DefaultSampleRate));
        float length = n / (float)DefaultSampleRate;
        var samples = new short[n];
        float v = Math.Clamp(volume, 0f, 1f) * short.MaxValue;
        float k = 1f - Math.Clamp(smoothing, 0f, 0.99f);
        uint x = (uint)seed * 2654435761u | 1u;
        float y = 0;
        for (int i = 0; i < n; i++)
        {
            x ^= x << 13; x ^= x >> 17; x ^= x << 5;
            float white = (x >> 8) * (2f / (1 << 24)) - 1f;
            y += (white - y) * k;
            float t = i / (float)DefaultSampleRate;
            samples[i] = ToSample(y * env.Gain(t, length) * v);
        }
        return new AudioClip(name, samples);
    }

    /// <summary>Layers mono clips sample by sample (clipped to the 16-bit range); the result is as long as the longest.</summary>
    public static AudioClip Mix(string name, params AudioClip[] clips)
    {
        int n = 0;
        foreach (var c in clips) n = Math.Max(n, c.Samples?.Length ?? 0);
        var sum = new int[n];
        foreach (var c in clips)
        {
            if (c.Samples == null) continue;
            if (c.Channels != 1 || c.SampleRate != DefaultSampleRate) throw new ArgumentException($"clip '{c.Name}' is not mono at {DefaultSampleRate} Hz");
            for (int i = 0; i < c.Samples.Length; i++) sum[i] += c.Samples[i];
        }
        var samples = new short[n];
        for (int i = 0; i < n; i++) samples[i] = (short)Math.Clamp(sum[i], short.MinValue, short.MaxValue);
        return new AudioClip(name, samples);
    }

    /// <summary>A mono clip from a signal of any scale, scaled so its loudest sample stands at <paramref name="peak"/> of full scale (0..1).</summary>
    /// <remarks>Layered synthesis can sum past full scale; scaling the whole signal keeps its shape instead of clipping it.</remarks>
    public static AudioClip FromSignal(string name, ReadOnlySpan<float> signal, float peak, int sampleRate = DefaultSampleRate)
    {
        float max = 0f;
        foreach (var x in signal) max = Math.Max(max, Math.Abs(x));
        float k = max > 0f ? Math.Clamp(peak, 0f, 1f) * short.MaxValue / max : 0f;
        var samples = new short[Math.Max(1, signal.Length)];
        for (int i = 0; i < signal.Length; i++) samples[i] = ToSample(signal[i] * k);
        return new AudioClip(name, samples, sampleRate);
    }

    /// <summary>The loudest sample as a share of full scale (0..1); 0 for a clip without samples.</summary>
    public float Peak
    {
        get
        {
            if (Samples == null) return 0f;
            int max = 0;
            foreach (var x in Samples) max = Math.Max(max, Math.Abs((int)x));
            return max / (float)short.MaxValue;
        }
    }

    /// <summary>The root-mean-square level as a share of full scale; 0 for a clip without samples.</summary>
    public float Rms
    {
        get
        {
            if (Samples == null || Samples.Length == 0) return 0f;
            double sum = 0;
            foreach (var x in Samples) sum += (double)x * x;
            return (float)(Math.Sqrt(sum / Samples.Length) / short.MaxValue);
        }
    }

    /// <summary>One cycle of <paramref name="w"/> at <paramref name="phase"/> (0..1): -1..1.</summary>
    public static float Wave(Waveform w, double phase) => Shape(w, phase - Math.Floor(phase));

    static float Shape(Waveform w, double phase) => w switch
    {
        Waveform.Square => phase < 0.5 ? 1f : -1f,
        Waveform.Triangle => (float)(phase < 0.5 ? 4 * phase - 1 : 3 - 4 * phase),
        Waveform.Saw => (float)(2 * phase - 1),
        _ => (float)Math.Sin(2 * Math.PI * phase),
    };

    static short ToSample(float v) => (short)Math.Clamp(MathF.Round(v), short.MinValue, short.MaxValue);

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
