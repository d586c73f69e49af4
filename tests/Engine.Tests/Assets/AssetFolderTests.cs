using OrbitSiege.Engine.Assets;

namespace OrbitSiege.Engine.Tests.Assets;

public class AssetFolderTests : IDisposable
{
    readonly string root = Path.Combine(Path.GetTempPath(), "orbitsiege-assets-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        AssetFolder.Override = null;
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
        Directory.CreateDirectory(root);
        Assert.Null(AssetFolder.Find(root));
    }

    [Fact]
    public void OverrideWinsAndMustHoldData()
    {
        AssetFolder.Override = root;
        Assert.Throws<DirectoryNotFoundException>(() => AssetFolder.Root);
        Directory.CreateDirectory(Path.Combine(root, "data"));
        Assert.Equal(Path.Combine(root, "data"), AssetFolder.Data);
    }

    [Fact]
    public void TheRepositoryDataIsFoundFromTheTestProgram()
    {
        AssetFolder.Override = null;
        Assert.True(File.Exists(Path.Combine(AssetFolder.Data, "planets.json")));
    }
}
