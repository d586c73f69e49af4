/*
 * Runs keys through AssetKey.Problem and AssetKey.PathUnder and requires both to agree: an
 * accepted key has no problem and gives a path below the root, a refused one has a problem and
 * gives null.
 */
using OrbitSiege.Engine.Assets;

namespace OrbitSiege.Engine.Tests.Assets;

public class AssetKeyTests
{
    [Theory]
    [InlineData("CardIcon_Power", true)]
    [InlineData("textures/ui/CardIcon_Power", true)]
    [InlineData("卡牌/图标", true)]
    [InlineData("../secret", false)]
    [InlineData("textures/../../secret", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("C:/Windows/win.ini", false)]
    [InlineData("..\\secret", false)]
    [InlineData("builtin:circle", false)]
    [InlineData("a//b", false)]
    [InlineData("./a", false)]
    [InlineData("a\nb", false)]
    [InlineData("", false)]
    public void KeysFromDataResolveOnlyInsideTheAssetsFolder(string key, bool inside)
    {
        string root = Path.Combine(Path.GetTempPath(), "assets-root");
        Assert.Equal(inside, AssetKey.Problem(key) == null);
        var path = AssetKey.PathUnder(root, key, ".png");
        // The separator belongs to the prefix, or a sibling such as "assets-root2" would pass.
        if (inside) Assert.StartsWith(Path.GetFullPath(root) + Path.DirectorySeparatorChar, path);
        else Assert.Null(path);
    }
}
