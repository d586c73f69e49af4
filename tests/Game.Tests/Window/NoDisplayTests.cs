using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Hosting;
using OrbitSiege.Engine.Raylib;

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
        var savedError = Console.Error;
        var error = new StringWriter();
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Console.SetError(error);
            using var world = StandardWorld.Create();
            int code = RaylibHost.Run(world, new RaylibHostOptions());
            Assert.Equal(2, code);
            Assert.Equal(0, world.Clock.FrameCount);
        }
        finally
        {
            Console.SetError(savedError);
            Environment.SetEnvironmentVariable("DISPLAY", saved);
        }
        Assert.Equal($"no usable OpenGL display: {reason}; use --headless{Environment.NewLine}", error.ToString());
    }
}
