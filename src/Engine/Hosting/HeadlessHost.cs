using OrbitSiege.Engine.Core;

namespace OrbitSiege.Engine.Hosting;

/// <summary>Runs the world's frame loop with a fixed frame delta, no window and no sound.</summary>
/// <remarks>Used by tests, <c>--headless</c>, autoplay and benchmarks; frames run as fast as the machine allows.</remarks>
public sealed class HeadlessHost : GameHost
{
    public HeadlessHost(GameWorld? world = null, float frameDelta = 1f / 60f) : base(world ?? StandardWorld.Create(), frameDelta) { }

    public override bool IsHeadless => true;
    /// <summary>Real seconds each frame pretends to take.</summary>
    public float FrameDelta { get => FixedFrameDelta!.Value; set => FixedFrameDelta = value; }

    /// <summary>Runs one frame, quit requested or not.</summary>
    public void Frame() => Step();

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
