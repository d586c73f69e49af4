using OrbitSiege.Engine.Raylib;

namespace OrbitSiege.Game.Tests.Window;

/// <summary>A table of window cases: skipped without a display, like <see cref="WindowFactAttribute"/>.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (RaylibHost.CheckDisplay() is string problem)
            Skip = $"needs a display ({problem}); run under xvfb-run -a -s \"-screen 0 1280x720x24\"";
    }
}
