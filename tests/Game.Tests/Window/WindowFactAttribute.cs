using OrbitSiege.Engine.Raylib;

namespace OrbitSiege.Game.Tests.Window;

/// <summary>A test that opens the real window: skipped, with the reason, where no display can be opened.</summary>
/// <remarks>.ci/run starts a virtual display (Xvfb) so these run there; locally: xvfb-run -a dotnet test.</remarks>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (RaylibHost.CheckDisplay() is string problem)
            Skip = $"needs a display ({problem}); run under xvfb-run -a -s \"-screen 0 1280x720x24\"";
    }
}
