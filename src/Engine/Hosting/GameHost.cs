using System.Diagnostics;
using OrbitSiege.Engine.Core;

namespace OrbitSiege.Engine.Hosting;

/// <summary>The frame loop every host shares: quitting, the frame's delta (fixed, measured or a replay's), the world's
/// tick and its statistics. A host adds only how it reads input and how it draws.</summary>
/// <remarks>One frame, in order: <see cref="ReadInput"/>, the delta (a replay's when <see cref="FrameSource"/> is set,
/// which also writes the frame's input over the devices'), <see cref="GameWorld.Tick"/> (measured when
/// <see cref="Stats"/> is set), <see cref="Draw"/>. The one loop of every run: <c>while (host.RunFrame()) { ... }</c>.</remarks>
public abstract class GameHost
{
    readonly Stopwatch clock = Stopwatch.StartNew();
    double lastFrameAt;
    bool quitRequested;

    protected GameHost(GameWorld world, float? frameDelta)
    {
        World = world ?? throw new ArgumentNullException(nameof(world));
        fixedDelta = frameDelta;
    }

    public GameWorld World { get; }
    public abstract bool IsHeadless { get; }

    float? fixedDelta;
    /// <summary>Real seconds each frame pretends to take; null measures them on the wall clock (at most <see cref="MaxFrameDelta"/>).</summary>
    protected float? FixedFrameDelta { get => fixedDelta; set => fixedDelta = value; }
    /// <summary>Longest measured delta handed to the world: a stall (a window dragged, a debugger) must not fling the game forward.</summary>
    protected float MaxFrameDelta { get; set; } = 0.1f;

    /// <summary>True once the host or the game (<see cref="GameWorld.Quit"/>) asked to stop.</summary>
    public bool QuitRequested => quitRequested || World.QuitRequested;
    public void RequestQuit() => quitRequested = true;

    /// <summary>Records the cost of each world tick, and of each drawn frame, when set.</summary>
    public FrameStats? Stats { get; set; }
    /// <summary>When set, each frame's delta and input come from it (a replay); the host quits when it has no frame left.</summary>
    public IFrameSource? FrameSource { get; set; }
    /// <summary>Frames the world has ticked in this host.</summary>
    public long Frames { get; private set; }

    public bool RunFrame()
    {
        if (QuitRequested) return false;
        Step();
        return !QuitRequested;
    }

    /// <summary>One frame, quit requested or not.</summary>
    protected void Step()
    {
        float delta = NextDelta();
        if (!ReadInput()) { RequestQuit(); return; }
        if (FrameSource != null && !FrameSource.NextFrame(World, out delta)) { RequestQuit(); return; }
        if (Stats != null) Stats.Measure(World, delta);
        else World.Tick(delta);
        Frames++;
        if (Draw() is double ms) Stats?.RecordDraw(ms);
    }

    float NextDelta()
    {
        double now = clock.Elapsed.TotalSeconds;
        float measured = (float)(now - lastFrameAt);
        lastFrameAt = now;
        return fixedDelta ?? Math.Clamp(measured, 0f, MaxFrameDelta);
    }

    /// <summary>Feeds the devices into the world's input; false when the host cannot go on (its window was closed).</summary>
    protected virtual bool ReadInput() => true;

    /// <summary>Shows the ticked frame; the milliseconds its drawing took, or null when nothing is drawn.</summary>
    protected virtual double? Draw() => null;
}
