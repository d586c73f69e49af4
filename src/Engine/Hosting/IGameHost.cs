namespace OrbitSiege.Engine;

/// <summary>What runs the frame loop: the desktop window or the headless host.</summary>
public interface IGameHost
{
    GameWorld World { get; }
    /// <summary>True when there is no window and no sound.</summary>
    bool IsHeadless { get; }
    /// <summary>Asks the host to stop after the current frame.</summary>
    void RequestQuit();
    bool QuitRequested { get; }
}
