using OrbitSiege.Engine.Input;

namespace OrbitSiege.Engine.Replays;

/// <summary>One recorded frame: its real delta, the input written before it and the input programs wrote during it.</summary>
internal struct ReplayFrame
{
    public float Delta;
    public int PreStart, PreCount, DriverStart, DriverCount;
    public bool HasSync;
    public ulong Sync;
}

/// <summary>A replay read and checked in full: its header and every frame, ready to play.</summary>
/// <remarks>
/// <see cref="Load"/> checks the whole file before anything plays (the checksum, then every frame and every write), so a
/// damaged replay is refused at once, never played half-way.
/// </remarks>
public sealed class Replay
{
    internal Replay(ReplayHeader header, ReplayFrame[] frames, InputOp[] ops)
    {
        Header = header;
        Frames = frames;
        Ops = ops;
        double s = 0;
        foreach (var f in frames) s += f.Delta;
        Seconds = s;
    }

    public ReplayHeader Header { get; }
    internal ReplayFrame[] Frames { get; }
    internal InputOp[] Ops { get; }

    /// <summary>Frames recorded.</summary>
    public int FrameCount => Frames.Length;
    /// <summary>Real seconds the recorded frames add up to.</summary>
    public double Seconds { get; }

    /// <summary>Reads and checks a replay file.</summary>
    /// <exception cref="ReplayException">The file is missing, unreadable, not a replay, or damaged (one line saying which).</exception>
    public static Replay Load(string path) => ReplayCodec.Read(path);

    /// <summary>Refuses the replay unless it was made by <paramref name="gameVersion"/> on data hashed <paramref name="dataHash"/>.</summary>
    /// <exception cref="ReplayException">It was made with another build or other designer data.</exception>
    public void CheckMadeWith(string gameVersion, string dataHash)
    {
        if (Header.GameVersion != gameVersion)
            throw new ReplayException($"it was recorded with another version of the game ({Header.GameVersion}; this is {gameVersion})");
        if (Header.DataHash != dataHash)
            throw new ReplayException($"it was recorded with other designer data (assets/data {Header.DataHash}; here {dataHash})");
    }
}
