using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Raylib;

namespace OrbitSiege.Game.Tests.Window;

/// <summary>A window run to its end through the host's own frame loop, with the exit status the game gives it.</summary>
static class WindowRun
{
    public static int ToEnd(GameWorld world, RaylibHostOptions options)
    {
        using var host = new RaylibHost(world, options);
        while (host.RunFrame()) { }
        return host.ScreenshotFailed ? 1 : 0;
    }
}
