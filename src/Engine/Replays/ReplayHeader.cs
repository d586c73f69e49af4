using OrbitSiege.Engine.Input;

namespace OrbitSiege.Engine.Replays;

/// <summary>What a replay says about the run it holds: which build and data made it, and how the run was started.</summary>
/// <remarks>A replay plays back only on the same build and the same designer data; the rest starts the run again the same way.</remarks>
public sealed class ReplayHeader
{
    /// <summary>The build that recorded the run (see <see cref="ReplayIdentity.Build"/>).</summary>
    public string GameVersion { get; init; } = "";
    /// <summary>Hash of the designer data the run was played on (see <see cref="ReplayIdentity.HashFolder"/>).</summary>
    public string DataHash { get; init; } = "";
    /// <summary>The level the run started in, or null for a run that started at the menus.</summary>
    public string? Level { get; init; }
    /// <summary>The difficulty it was started at, or null.</summary>
    public string? Difficulty { get; init; }
    /// <summary>Seed of the world's random source.</summary>
    public int Seed { get; init; }
    /// <summary>Anything else the program needs to start the run the same way, by name, in the order written.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Properties { get; init; } = [];

    /// <summary>The value of property <paramref name="key"/>, or null.</summary>
    public string? Property(string key)
    {
        foreach (var p in Properties) if (p.Key == key) return p.Value;
        return null;
    }
}
