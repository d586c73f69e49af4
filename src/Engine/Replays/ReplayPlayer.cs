using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Hosting;
using OrbitSiege.Engine.Input;

namespace OrbitSiege.Engine.Replays;

/// <summary>Plays a replay: feeds each recorded frame's input at the points it was written and its delta to the clock.</summary>
/// <remarks>
/// The host asks it for each frame (<see cref="IFrameSource"/>) instead of reading its devices and clock. While it plays,
/// the input state belongs to it: writes from the host, a bot or the game are ignored, so nothing but the recording
/// drives the run. At the frames that carry a hash it checks the world against the recording and keeps the first frame
/// that differs (<see cref="DivergedAt"/>).
/// </remarks>
public sealed class ReplayPlayer : IEngineSystem, IInputTap, IFrameSource
{
    readonly Replay replay;
    readonly ReplayFrameReader frames;
    readonly List<InputOp> pre = new(64), driver = new(16);
    readonly ReplaySync sync = new();
    InputSystem input = null!;
    int next;           // index of the next frame to hand out
    int current = -1;   // index of the frame running now
    bool driverDue, currentHasSync;
    ulong currentSync;

    ReplayPlayer(Replay replay)
    {
        this.replay = replay;
        frames = replay.OpenFrames();
    }

    /// <summary>Starts playing <paramref name="replay"/> into <paramref name="world"/>; call before the world's first frame.</summary>
    /// <exception cref="InvalidOperationException">The world is already being recorded or replayed.</exception>
    public static ReplayPlayer Start(GameWorld world, Replay replay)
    {
        var player = new ReplayPlayer(replay);
        player.input = world.System<InputSystem>();
        player.input.Tap = player;
        world.AddSystem(player);
        world.AddSystem(new Driver(player));
        return player;
    }

    public Replay Replay => replay;
    /// <summary>Frames played so far.</summary>
    public int FramesPlayed => next;
    /// <summary>True once every recorded frame has been handed out.</summary>
    public bool Finished => next >= replay.FrameCount;
    /// <summary>The first frame (1-based) at which the world differed from the recording, or null while it has not.</summary>
    public long? DivergedAt { get; private set; }

    int IEngineSystem.Order => SystemOrder.ReplayPlayer;
    bool IInputTap.HoldsWrites => true;
    void IInputTap.Log(in InputOp op) { }
    void IInputTap.FrameOpened(long frame) { }

    public bool NextFrame(GameWorld world, out float delta)
    {
        if (Finished) { delta = 0; return false; }
        current = next++;
        frames.Next(pre, driver, out delta, out currentHasSync, out currentSync);
        for (int i = 0; i < pre.Count; i++) input.Apply(pre[i]);
        driverDue = true;
        return true;
    }

    void ApplyDriverWrites()
    {
        if (!driverDue || current < 0) return;
        driverDue = false;
        for (int i = 0; i < driver.Count; i++) input.Apply(driver[i]);
    }

    void IEngineSystem.LateUpdate(GameWorld world)
    {
        if (current < 0 || DivergedAt != null) return;
        if (!currentHasSync || sync.Hash(world) == currentSync) return;
        DivergedAt = current + 1;
        Log.Error($"replay: the run left the recorded path at frame {current + 1}");
    }

    /// <summary>Plays the writes made during a frame at the point programs make them.</summary>
    sealed class Driver(ReplayPlayer player) : IEngineSystem
    {
        public int Order => SystemOrder.ReplayInput;
        public void EarlyUpdate(GameWorld world) => player.ApplyDriverWrites();
    }
}
