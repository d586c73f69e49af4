/*
 * Checks the two steps of writing an output: OutputFile.Problem looks at the path beforehand and
 * returns null when it finds nothing wrong, and OutputFile.Write does the work and throws an
 * IOException on failure. Things may change between the two, so several tests alter the folder
 * after a clean check. Comparing CliFolder listings shows leftovers and damage.
 */
using OrbitSiege.Engine.IO;

namespace OrbitSiege.Game.Tests.Cli;

/// <summary>An output file is written whole or not at all, and only ever over a regular file.</summary>
public class OutputFileTests
{
    [Fact]
    public void AFailedWriteNamesTheCauseAndLeavesTheTargetAsItWas()
    {
        using var folder = new CliFolder();
        string target = Path.Combine(folder.Root, "file");

        var e = Assert.Throws<IOException>(() => OutputFile.Write(target, s =>
        {
            // Some content is already written when the callback fails, so a target opened directly
            // would now be cut short and a forgotten temporary file would appear in the listing.
            s.Write(new byte[10_000]);
            throw new IOException("No space left on device");
        }));

        Assert.Equal("No space left on device", e.Message);
        Assert.Equal(folder.Before, folder.Listing());
    }

    [Fact]
    public void AFolderThatVanishedBeforeTheWriteLeavesNothing()
    {
        using var folder = new CliFolder();
        string inner = Path.Combine(folder.Root, "gone");
        Directory.CreateDirectory(inner);
        string target = Path.Combine(inner, "r.json");
        Assert.Null(OutputFile.Problem(target));
        Directory.Delete(inner);

        Assert.Throws<IOException>(() => OutputFile.Write(target, "{}"u8));
        Assert.Equal(folder.Before, folder.Listing());
    }

    [Fact]
    public void LinksAndDevicesAreNeverReplacedEvenIfTheyAppearAfterTheCheck()
    {
        using var folder = new CliFolder();
        string target = Path.Combine(folder.Root, "later");
        Assert.Null(OutputFile.Problem(target));
        File.CreateSymbolicLink(target, Path.Combine(folder.Root, "file"));

        var e = Assert.Throws<IOException>(() => OutputFile.Write(target, "{}"u8));
        Assert.Contains("symbolic link", e.Message);
        Assert.Equal(CliFolder.FileText, File.ReadAllText(Path.Combine(folder.Root, "file")));
        if (OperatingSystem.IsLinux()) Assert.Throws<IOException>(() => OutputFile.Write("/dev/null", "{}"u8));
    }

    [Fact]
    public void AGoodWriteReplacesTheFileAndLeavesNoTemporaryFile()
    {
        using var folder = new CliFolder();
        string target = Path.Combine(folder.Root, "file");
        OutputFile.Write(target, "new"u8);
        Assert.Equal("new", File.ReadAllText(target));
        // Among the entries only the line of "file" contains FileText, so this replacement gives
        // the full expected listing; a leftover temporary file would add a line.
        Assert.Equal(folder.Before.Replace(CliFolder.FileText, "new"), folder.Listing());
    }
}
