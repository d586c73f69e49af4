using OrbitSiege.Engine.Input;

namespace OrbitSiege.Engine.Replays;

/// <summary>Reads a replay's frames one at a time, from the unpacked stream (frame count first).</summary>
internal sealed class ReplayFrameReader
{
    readonly BinaryReader reader;
    int index;
    float delta;

    public ReplayFrameReader(byte[] data) : this(new MemoryStream(data, writable: false), checkCount: true) { }

    /// <param name="checkCount">Whether the stream's length bounds the frame count (a stream being unpacked has none yet).</param>
    public ReplayFrameReader(Stream data, bool checkCount)
    {
        reader = new BinaryReader(data, System.Text.Encoding.UTF8);
        Count = reader.ReadInt32();
        if (Count < 0 || checkCount && Count > data.Length) throw new InvalidDataException("frame count");
    }

    public int Count { get; }

    /// <summary>The next frame into the lists given (cleared first); false after the last one.</summary>
    public bool Next(List<InputOp> pre, List<InputOp> driver, out float frameDelta, out bool hasSync, out ulong sync)
    {
        if (index >= Count)
        {
            frameDelta = 0; hasSync = false; sync = 0;
            return false;
        }
        ReplayCodec.ReadFrame(reader, index++, ref delta, pre, driver, out hasSync, out sync);
        frameDelta = delta;
        return true;
    }
}

/// <summary>A replay read and checked in full: its header and every frame, ready to play.</summary>
/// <remarks>
/// <see cref="Load"/> checks the whole file before anything plays (the checksum, then every frame and every write), so a
/// damaged replay is refused at once, never played half-way. The frames stay packed as recorded (a byte or two each)
/// and are read again one at a time as they play.
/// </remarks>
public sealed class Replay
{
    readonly byte[] frameData;

    internal Replay(ReplayHeader header, byte[] frameData, int frameCount, double seconds)
    {
        Header = header;
        this.frameData = frameData;
        FrameCount = frameCount;
        Seconds = seconds;
    }

    public ReplayHeader Header { get; }

    /// <summary>A reader from the first frame on.</summary>
    internal ReplayFrameReader OpenFrames() => new(frameData);

    /// <summary>Frames recorded.</summary>
    public int FrameCount { get; }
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
