namespace OrbitSiege.Engine.Raylib;

/// <summary>How the desktop window is opened and run.</summary>
public sealed class RaylibHostOptions
{
    public string Title { get; set; } = "Orbit Siege";
    /// <summary>Window size at start, in screen pixels; the window stays resizable.</summary>
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    /// <summary>Frame cap; 0 runs as fast as the machine allows (benchmarks).</summary>
    public int TargetFps { get; set; } = 60;
    /// <summary>When set, a PNG of the window is written here after <see cref="AfterFrames"/> frames and the host quits.</summary>
    public string? ScreenshotPath { get; set; }
    /// <summary>Frames drawn before the screenshot is taken.</summary>
    public int AfterFrames { get; set; } = 60;
    /// <summary>
    /// Real seconds each frame pretends to take; null uses the measured frame time. Screenshot runs default to 1/60 s so
    /// the picture does not depend on how fast the machine draws.
    /// </summary>
    public float? FixedFrameDelta { get; set; }
    /// <summary>Longest frame delta handed to the world; a stall (window drag, debugger) must not fling the game forward.</summary>
    public float MaxFrameDelta { get; set; } = 0.1f;
    /// <summary>Starts with no sound device even if one exists (tests, benchmarks).</summary>
    public bool Mute { get; set; }
    /// <summary>Skips objects out of view or behind the occluder sphere; off only to measure drawing everything.</summary>
    public bool Culling { get; set; } = true;
    /// <summary>Folder holding the font files; null finds <c>assets/fonts</c> beside or above the program.</summary>
    public string? FontsFolder { get; set; }
}
