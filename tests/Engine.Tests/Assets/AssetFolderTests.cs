/*
 * Checks how AssetFolder finds the assets folder by searching upwards from a directory, and how
 * one world can be given a folder of its own. Tests that need directories build them under a
 * uniquely named temp root, which Dispose removes; xUnit makes a new instance for each test, so
 * they do not share one.
 */
using OrbitSiege.Engine.Assets;
using OrbitSiege.Engine.Hosting;

namespace OrbitSiege.Engine.Tests.Assets;

public class AssetFolderTests : IDisposable
{
    readonly string root = Path.Combine(Path.GetTempPath(), "orbitsiege-assets-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test that never created the root ends here too: DirectoryNotFoundException is an
        // IOException.
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    [Fact]
    public void FindsTheNearestAssetsFolderAbove()
    {
        Directory.CreateDirectory(Path.Combine(root, "assets", "data"));
        string deep = Path.Combine(root, "bin", "Release", "net10.0");
        Directory.CreateDirectory(deep);
        Assert.Equal(Path.Combine(root, "assets"), AssetFolder.Find(deep));

        // an assets folder without data does not count
        Directory.CreateDirectory(Path.Combine(deep, "assets"));
        Assert.Equal(Path.Combine(root, "assets"), AssetFolder.Find(deep));
    }

    [Fact]
    public void NothingAboveGivesNull()
    {
        // Holds only while no directory above the temp folder has an assets folder with data in
        // it.
        Directory.CreateDirectory(root);
        Assert.Null(AssetFolder.Find(root));
    }

    [Fact]
    public void AWorldsOwnFolderWinsForThatWorldOnlyAndMustHoldData()
    {
        using var world = StandardWorld.Create();
        using var other = StandardWorld.Create();
        // The override is accepted before the folder exists. It is checked on use, so creating
        // "data" later is enough; null removes it again.
        AssetFolder.Override(world, root);
        Assert.Throws<DirectoryNotFoundException>(() => AssetFolder.RootOf(world));
        Directory.CreateDirectory(Path.Combine(root, "data"));
        Assert.Equal(Path.Combine(root, "data"), AssetFolder.DataOf(world));
        Assert.Equal(AssetFolder.Root, AssetFolder.RootOf(other));
        Assert.NotEqual(root, AssetFolder.RootOf(other));
        AssetFolder.Override(world, null);
        Assert.Equal(AssetFolder.Root, AssetFolder.RootOf(world));
    }

    [Fact]
    public void TheRepositoryDataIsFoundFromTheTestProgram()
    {
        Assert.True(File.Exists(Path.Combine(AssetFolder.Data, "planets.json")));
    }
}
