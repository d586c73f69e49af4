using OrbitSiege.Engine.Core;

namespace OrbitSiege.Engine.Hosting;

/// <summary>Runs the world's frame loop with a fixed frame delta, no window and no sound.</summary>
/// <remarks>Used by tests, <c>--headless</c>, autoplay and benchmarks; frames run as fast as the machine allows.</remarks>
public sealed class HeadlessHost : IGameHost
{
    public HeadlessHost(GameWorld? world = null, float frameDelta = 1f / 60f)
    {
        World = world ?? StandardWorld.Create();
        FrameDelta = frameDelta;
    }

    public GameWorld World { get; }
    public bool IsHeadless => true;
    /// <summary>Real seconds each frame pretends to take.</summary>
    public float FrameDelta { get; set; }
    bool quitRequested;
    /// <summary>True once the host or the game (<see cref="GameWorld.Quit"/>) asked to stop.</summary>
    public bool QuitRequested => quitRequested || World.QuitRequested;
    public FrameStats? Stats { get; set; }

    public void RequestQuit() => quitRequested = true;

    /// <summary>When set, each frame's delta and input come from it (a replay); the host quits when it has no frame left.</summary>
    public IFrameSource? FrameSource { get; set; }

    public bool RunFrame()
    {
        if (QuitRequested) return false;
        Frame();
        return !QuitRequested;
    }

    /// <summary>Runs one frame, quit requested or not.</summary>
    public void Frame()
    {
        float delta = FrameDelta;
        if (FrameSource != null && !FrameSource.NextFrame(World, out delta)) { RequestQuit(); return; }
        if (Stats != null) Stats.Measure(World, delta);
        else World.Tick(delta);
    }

    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames && !QuitRequested; i++) Frame();
    }

    /// <summary>Runs frames until <paramref name="realSeconds"/> of simulated real time have passed.</summary>
    public void RunSeconds(float realSeconds) => RunFrames((int)MathF.Ceiling(realSeconds / FrameDelta - 1e-4f));

    /// <summary>Runs frames until the condition holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 100_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            if (QuitRequested) return condition();
            Frame();
        }
        return condition();
    }
}
