/*
 * Checks how SaveFolder.Resolve picks the save folder from an explicit option and a variable
 * lookup, which is passed in as a delegate so that the process environment stays untouched.
 */
using OrbitSiege.Game.Progression;

namespace OrbitSiege.Game.Tests.Progression;

public class SaveFolderTests
{
    /// <summary>
    /// A relative or empty XDG_DATA_HOME counts as unset and falls through to HOME. The option is
    /// used exactly as given, without an OrbitSiege subfolder.
    /// </summary>
    [LinuxToolTheory]
    [InlineData("/srv/saves", "/xdg", "/home/ann", "/srv/saves")]
    [InlineData(null, "/xdg", "/home/ann", "/xdg/OrbitSiege")]
    [InlineData(null, "relative/xdg", "/home/ann", "/home/ann/.local/share/OrbitSiege")]
    [InlineData(null, "", "/home/ann", "/home/ann/.local/share/OrbitSiege")]
    [InlineData(null, null, "/home/ann", "/home/ann/.local/share/OrbitSiege")]
    public void TheOptionWinsThenXdgDataHomeThenTheHomeFolder(string? dataDir, string? xdg, string home, string expected)
    {
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        Assert.Equal(expected, SaveFolder.Resolve(dataDir, k => env.GetValueOrDefault(k)));
    }

    [Fact]
    public void ARelativeDataDirIsMadeFull()
    {
        string resolved = SaveFolder.Resolve("saves", _ => null)!;
        Assert.True(Path.IsPathRooted(resolved));
        Assert.Equal(Path.Combine(Directory.GetCurrentDirectory(), "saves"), resolved);
    }
}
