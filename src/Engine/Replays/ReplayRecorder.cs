using System.Text;
using OrbitSiege.Engine.IO;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Input;
using OrbitSiege.Engine.UI;

namespace OrbitSiege.Engine.Replays;

/// <summary>Records a run as it is played: each frame's real delta and every write to the input state, by whoever made it.</summary>
/// <remarks>
/// <para>It sees the input state's writes, not the devices, so the window's devices, a test's script and a bot's virtual
/// pad are recorded alike. A write made between frames (the host's devices) plays back before its frame; one made during
/// a frame, after the input system's early update (a bot at <see cref="SystemOrder.InputDriver"/>), plays back at that
/// point of the same frame. Both give the same "pressed this frame" edges as when recorded. Writes that change nothing
/// are not stored, so a held key costs nothing per frame.</para>
/// <para>Every <see cref="ReplaySync.Every"/> frames it also stores a hash of the world's bodies and time, which the
/// replay checks. Start it before the world's first frame, and save once the run ends.</para>
/// </remarks>
public sealed class ReplayRecorder : IEngineSystem, IInputTap
{
    ReplayHeader header;
    readonly List<InputOp> pre = new(64), during = new(16);
    readonly MemoryStream frames = new();
    readonly BinaryWriter writer;
    readonly ReplaySync sync = new();
    readonly GameWorld world;
    readonly long firstFrame;
    bool open;
    float lastDelta = float.NaN;

    ReplayRecorder(GameWorld world, ReplayHeader header)
    {
        this.world = world;
        this.header = header;
        firstFrame = world.Clock.FrameCount;
        writer = new BinaryWriter(frames, Encoding.UTF8, leaveOpen: true);
        writer.Write(0); // the frame count, filled in on save
    }

    /// <summary>Starts recording <paramref name="world"/> under <paramref name="header"/>.</summary>
    /// <exception cref="InvalidOperationException">The world is already being recorded or replayed.</exception>
    public static ReplayRecorder Start(GameWorld world, ReplayHeader header)
    {
        var input = world.System<InputSystem>();
        var recorder = new ReplayRecorder(world, header);
        input.Tap = recorder;
        world.AddSystem(recorder);
        return recorder;
    }

    public ReplayHeader Header => header;

    /// <summary>Adds a property to the header, for what is known only once the run is over (a driver's own notes).</summary>
    public void AddProperty(string key, string value) =>
        header = new ReplayHeader
        {
            GameVersion = header.GameVersion, DataHash = header.DataHash, Level = header.Level, Difficulty = header.Difficulty,
            Seed = header.Seed, Properties = [.. header.Properties, new(key, value)],
        };
    /// <summary>Frames recorded so far.</summary>
    public int Frames { get; private set; }
    /// <summary>Real seconds recorded so far.</summary>
    public double Seconds { get; private set; }
    /// <summary>Input writes stored so far.</summary>
    public long Writes { get; private set; }

    // last among systems, so the frame's writes are all in and its bodies have moved
    int IEngineSystem.Order => SystemOrder.ReplayRecorder;
    bool IInputTap.HoldsWrites => false;
    void IInputTap.FrameOpened(long frame) => open = true;
    void IInputTap.Log(in InputOp op)
    {
        (open ? during : pre).Add(op);
        Writes++;
    }

    void IEngineSystem.LateUpdate(GameWorld w) => EndFrame(ReplaySync.Due(w.Clock.FrameCount) ? sync.Hash(w) : null);

    /// <summary>
    /// Keeps a frame that broke off before its end (an exception out of the world's tick) with its delta and the input
    /// written so far, so the replay runs into the same failure; call before saving a run that failed.
    /// </summary>
    public void EndBrokenFrame()
    {
        if (firstFrame + Frames < world.Clock.FrameCount) EndFrame(null);
    }

    void EndFrame(ulong? hash)
    {
        float delta = world.Clock.UnscaledDeltaTime;
        bool changed = BitConverter.SingleToUInt32Bits(delta) != BitConverter.SingleToUInt32Bits(lastDelta);
        lastDelta = delta;
        ReplayCodec.WriteFrame(writer, delta, changed, pre, during, hash);
        pre.Clear();
        during.Clear();
        open = false;
        Frames++;
        Seconds += delta;
    }

    /// <summary>The replay file's bytes for the frames recorded so far.</summary>
    public byte[] ToBytes()
    {
        writer.Flush();
        var buffer = frames.GetBuffer();
        BitConverter.TryWriteBytes(buffer.AsSpan(0, 4), Frames);
        return ReplayCodec.Encode(header, buffer.AsSpan(0, (int)frames.Length));
    }

    /// <summary>Writes the replay to <paramref name="path"/> whole or not at all (see <see cref="OutputFile"/>).</summary>
    /// <exception cref="IOException">The file could not be written; nothing is left behind.</exception>
    public void Save(string path) => OutputFile.Write(path, ToBytes());
}
