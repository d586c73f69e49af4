using OrbitSiege.Engine.Hosting;
using OrbitSiege.Engine.Raylib;
using OrbitSiege.Game.Tests.Cli;

namespace OrbitSiege.Game.Tests.Window;

/// <summary>Without a usable display the window run says why in one line and exits with 2, instead of crashing in native code.</summary>
[Collection(ProcessWide.Name)]
public class NoDisplayTests
{
    [LinuxToolTheory]
    [InlineData(null, "DISPLAY is not set")]
    [InlineData(":987", "cannot open X display ':987'")]
    public void WindowRunWithoutADisplayPrintsOneLineAndReturnsTwo(string? display, string reason)
    {
        var saved = Environment.GetEnvironmentVariable("DISPLAY");
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            using var folder = new CliFolder();
            var (code, error, _) = folder.Run(["--data-dir", "{d}/saves"]);
            Assert.Equal(2, code);
            Assert.Equal($"no usable OpenGL display: {reason}; use --headless{Environment.NewLine}", error);
            // a host asked for anyway refuses before raylib is touched
            using var world = StandardWorld.Create();
            var refused = Assert.Throws<InvalidOperationException>(() => new RaylibHost(world));
            Assert.Equal($"no usable OpenGL display: {reason}; use --headless", refused.Message);
            Assert.Equal(0, world.Clock.FrameCount);
        }
        finally { Environment.SetEnvironmentVariable("DISPLAY", saved); }
    }
}
