using OrbitSiege.Engine.Core;

namespace OrbitSiege.Engine.Hosting;

/// <summary>What runs the frame loop: the desktop window or the headless host.</summary>
public interface IGameHost
{
    GameWorld World { get; }
    /// <summary>True when there is no window and no sound.</summary>
    bool IsHeadless { get; }
    /// <summary>Asks the host to stop after the current frame.</summary>
    void RequestQuit();
    bool QuitRequested { get; }
    /// <summary>Records the cost of each world tick when set.</summary>
    FrameStats? Stats { get; set; }
    /// <summary>When set, each frame's delta and input come from it (a replay) instead of the host's clock and devices.</summary>
    IFrameSource? FrameSource { get; set; }
    /// <summary>Runs one frame; false once the host should stop (quit requested, window closed, screenshot taken).</summary>
    /// <remarks>The one loop of every run: <c>while (host.RunFrame()) { ... }</c>, whichever host it is.</remarks>
    bool RunFrame();
}
