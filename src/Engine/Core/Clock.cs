namespace OrbitSiege.Engine.Core;

/// <summary>The world's clock: game time (scaled) and real time, frame deltas and the fixed physics step.</summary>
public sealed class Clock
{
    float timeScale = 1f;

    /// <summary>Seconds per physics step.</summary>
    public const float FixedDeltaTime = 0.02f;

    /// <summary>Most physics steps run in one frame; the rest of a long frame is dropped so a hitch cannot spiral.</summary>
    public const int MaxStepsPerFrame = 8;

    /// <summary>Scale of game time; 0 freezes game time (real time runs on).</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    /// <summary>Game-time seconds of the current frame (0 while the time scale is 0).</summary>
    public float DeltaTime { get => InFixedStep ? FixedDeltaTime : deltaTime; private set => deltaTime = value; }
    float deltaTime;
    /// <summary>Real seconds of the current frame.</summary>
    public float UnscaledDeltaTime { get; private set; }
    /// <summary>Game seconds since the world started.</summary>
    public double Time { get; private set; }
    /// <summary>Real seconds since the world started.</summary>
    public double RealTime { get; private set; }
    /// <summary>Frames run so far.</summary>
    public long FrameCount { get; private set; }
    /// <summary>True while physics-step callbacks run; <see cref="DeltaTime"/> then reads the fixed step.</summary>
    public bool InFixedStep { get; internal set; }

    internal double accumulator;
    int heldFrames;

    /// <summary>Frames game time still stands still for a <see cref="Hold"/>.</summary>
    public int HeldFrames => heldFrames;

    /// <summary>Stops game time for the next <paramref name="frames"/> frames (a hit's short freeze), apart from the time
    /// scale: a pause set or lifted meanwhile stays as it was set. A longer hold already running is kept.</summary>
    public void Hold(int frames) => heldFrames = Math.Max(heldFrames, Math.Max(0, frames));

    /// <summary>Slack when comparing clock readings with due times: frame deltas are floats, so a sum of them
    /// falls a hair short of the exact total (a hundred 0.02 s frames add up to 1.99999996 s).</summary>
    public const double TimeEpsilon = 1e-5;

    internal void BeginFrame(float realDelta)
    {
        if (realDelta < 0 || float.IsNaN(realDelta)) realDelta = 0;
        UnscaledDeltaTime = realDelta;
        if (heldFrames > 0)
        {
            heldFrames--;
            DeltaTime = 0;
        }
        else DeltaTime = realDelta * timeScale;
        Time += DeltaTime;
        RealTime += realDelta;
        FrameCount++;
        accumulator += DeltaTime;
        double cap = FixedDeltaTime * MaxStepsPerFrame;
        if (accumulator > cap) accumulator = cap;
    }

    internal bool TakeFixedStep()
    {
        if (accumulator + 1e-7 < FixedDeltaTime) return false;
        accumulator -= FixedDeltaTime;
        return true;
    }
}
