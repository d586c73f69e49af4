/*
 * Runs a real window for a few frames and checks the exit code and what the screenshot left on the
 * disk. The class belongs to the OneWindow collection, and xUnit does not run tests of one
 * collection in parallel.
 */
using OrbitSiege.Game.Tests.Window;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Hosting;
using OrbitSiege.Engine.Raylib;

namespace OrbitSiege.Game.Tests.Cli;

/// <summary>A screenshot that cannot be written fails the run (exit 1) and leaves nothing: it is never written through a link.</summary>
[Collection(OneWindow.Name)]
public class ScreenshotWriteTests
{
    [WindowFact]
    public void AScreenshotOntoALinkOrUnderAFileFailsAndLeavesEverythingAsItWas()
    {
        using var folder = new CliFolder();
        // The first target is a symbolic link to an existing file; the second needs a folder where
        // a regular file stands. Each gets a world of its own.
        foreach (var target in new[] { "link", "file/shot.png" })
        {
            using var world = StandardWorld.Create();
            int code = WindowRun.ToEnd(world, new RaylibHostOptions { Width = 320, Height = 180, ScreenshotPath = Path.Combine(folder.Root, target), AfterFrames = 2, Mute = true });
            Assert.Equal(1, code);
            Assert.Equal(folder.Before, folder.Listing());
        }
    }

    [WindowFact]
    public void AGoodScreenshotReplacesAFileWhole()
    {
        using var folder = new CliFolder();
        using var world = StandardWorld.Create();
        string shot = Path.Combine(folder.Root, "file");
        Assert.Equal(0, WindowRun.ToEnd(world, new RaylibHostOptions { Width = 320, Height = 180, ScreenshotPath = shot, AfterFrames = 2, Mute = true }));
        // These four bytes open every PNG file, so the old text is gone from the start of the file
        // and image data stands there.
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], File.ReadAllBytes(shot)[..4]);
    }
}
