using OrbitSiege.Engine.Core;

namespace OrbitSiege.Engine.Audio;

/// <summary>A group of the mixer: sources routed to it are scaled by its volume and every parent's.</summary>
public sealed class AudioMixerGroup
{
    float volumeDb;

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
        Path = parent == null ? name : parent.Path + "/" + name;
    }

    public AudioMixer Mixer { get; }
    public string Name { get; }
    /// <summary>The group's path from the master group, e.g. "Master/SFX".</summary>
    public string Path { get; }
    public AudioMixerGroup? Parent { get; }

    /// <summary>This group's own volume in decibels, kept within [<see cref="AudioMixer.MinDb"/>, <see cref="AudioMixer.MaxDb"/>].</summary>
    public float VolumeDb
    {
        get => volumeDb;
        set => volumeDb = float.IsNaN(value) ? AudioMixer.MinDb : Math.Clamp(value, AudioMixer.MinDb, AudioMixer.MaxDb);
    }

    /// <summary>The linear gain sources in this group get: the product of the gains of it and all its parents.</summary>
    public float EffectiveGain
    {
        get
        {
            float g = 1f;
            for (var p = this; p != null; p = p.Parent) g *= AudioMixer.DbToGain(p.volumeDb);
            return g;
        }
    }

    public override string ToString() => Path;
}

/// <summary>A tree of groups under "Master" with named parameters in decibels exposed on group volumes.</summary>
/// <remarks>The mixer is a plain object that outlives scenes, so levels set on it stay until set again.</remarks>
public sealed class AudioMixer
{
    /// <summary>Quietest level; at or below it a group is silent.</summary>
    public const float MinDb = -80f;
    public const float MaxDb = 20f;

    readonly List<AudioMixerGroup> groups = new();
    readonly Dictionary<string, AudioMixerGroup> exposed = new();
    readonly HashSet<string> warned = new();

    public AudioMixer(string name = "Mixer")
    {
        Name = name;
        Master = new AudioMixerGroup(this, "Master", null);
        groups.Add(Master);
    }

    public string Name { get; }
    public AudioMixerGroup Master { get; }
    public IReadOnlyList<AudioMixerGroup> Groups => groups;

    /// <summary>The usual mixer: "Master", "Master/BGM" and "Master/SFX", with "Volume_Master", "Volume_BGM" and "Volume_SFX" exposed.</summary>
    public static AudioMixer CreateDefault()
    {
        var m = new AudioMixer();
        m.ExposeVolume("Volume_Master", m.Master);
        m.ExposeVolume("Volume_BGM", m.AddGroup("BGM"));
        m.ExposeVolume("Volume_SFX", m.AddGroup("SFX"));
        return m;
    }

    /// <summary>Adds a group under <paramref name="parent"/> (the master group when null).</summary>
    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null)
    {
        if (string.IsNullOrEmpty(name) || name.Contains('/')) throw new ArgumentException($"bad mixer group name '{name}'");
        parent ??= Master;
        if (parent.Mixer != this) throw new ArgumentException("the parent group belongs to another mixer");
        var g = new AudioMixerGroup(this, name, parent);
        foreach (var other in groups)
            if (other.Path == g.Path) throw new ArgumentException($"mixer group '{g.Path}' exists already");
        groups.Add(g);
        return g;
    }

    /// <summary>The first group whose path is <paramref name="path"/>, else the first whose path ends with "/" + <paramref name="path"/>; null if none.</summary>
    public AudioMixerGroup? FindGroup(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        foreach (var g in groups) if (g.Path == path) return g;
        foreach (var g in groups)
            if (g.Path.Length > path.Length && g.Path.EndsWith(path, StringComparison.Ordinal) && g.Path[g.Path.Length - path.Length - 1] == '/') return g;
        return null;
    }

    /// <summary>Makes <paramref name="group"/>'s volume settable as <paramref name="parameter"/>.</summary>
    public void ExposeVolume(string parameter, AudioMixerGroup group)
    {
        if (group.Mixer != this) throw new ArgumentException("the group belongs to another mixer");
        exposed[parameter] = group;
    }

    /// <summary>Sets an exposed parameter in decibels (kept within [-80, 20]); false, with a warning once, if no such parameter.</summary>
    public bool SetFloat(string parameter, float decibels)
    {
        if (!exposed.TryGetValue(parameter, out var g))
        {
            if (warned.Add(parameter)) Log.Warning($"mixer {Name}: no exposed parameter '{parameter}'");
            return false;
        }
        g.VolumeDb = decibels;
        return true;
    }

    /// <summary>Reads an exposed parameter in decibels; false if no such parameter.</summary>
    public bool GetFloat(string parameter, out float decibels)
    {
        if (exposed.TryGetValue(parameter, out var g)) { decibels = g.VolumeDb; return true; }
        decibels = 0;
        return false;
    }

    /// <summary>Decibels to linear gain: 10^(dB/20); <see cref="MinDb"/> and below give 0.</summary>
    public static float DbToGain(float decibels) => decibels <= MinDb ? 0f : MathF.Pow(10f, decibels / 20f);

    /// <summary>Linear gain to decibels; 0 (or less) gives <see cref="MinDb"/>.</summary>
    public static float GainToDb(float gain) => gain <= 0 ? MinDb : Math.Max(MinDb, 20f * MathF.Log10(gain));
}
