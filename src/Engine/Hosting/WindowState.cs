using OrbitSiege.Engine.Core;

namespace OrbitSiege.Engine.Hosting;

/// <summary>The window as the host reports it, and the full-screen state the game asks for.</summary>
/// <remarks>One per world. The windowed host reads <see cref="WantFullscreen"/> every frame and switches to match;
/// F11 flips it. Without a window nothing reads it. Main thread only.</remarks>
public sealed class WindowState
{
    public static WindowState Of(GameWorld world) => world.Local<WindowState>();

    /// <summary>Full screen as the game wants it; the host follows within a frame.</summary>
    public bool WantFullscreen { get; set; }

    /// <summary>True while the window fills the screen (reported by the host).</summary>
    public bool Fullscreen { get; internal set; }

    /// <summary>The windowed size last seen, in screen pixels (0 before a window opened).</summary>
    public int WindowedWidth { get; internal set; }
    public int WindowedHeight { get; internal set; }

    /// <summary>Host: what the window is now.</summary>
    public void Report(bool fullscreen, int width, int height)
    {
        Fullscreen = fullscreen;
        if (fullscreen) return;
        WindowedWidth = width;
        WindowedHeight = height;
    }
}
