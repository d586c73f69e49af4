namespace OrbitSiege.Engine.Assets;

/// <summary>Finds the game's assets folder (the one holding <c>data/</c>).</summary>
/// <remarks>Searched from the program's folder upwards, so both a build output inside the repository and an
/// installed copy with <c>assets/</c> beside the program work. <see cref="Override"/> wins when set.</remarks>
public static class AssetFolder
{
    /// <summary>The assets folder to use instead of searching; null to search.</summary>
    public static string? Override { get; set; }

    /// <summary>The assets folder.</summary>
    /// <exception cref="DirectoryNotFoundException">No assets folder with a data folder was found (or the override has none).</exception>
    public static string Root
    {
        get
        {
            if (Override != null)
            {
                if (!Directory.Exists(Path.Combine(Override, "data")))
                    throw new DirectoryNotFoundException($"assets folder '{Override}' has no data folder");
                return Path.GetFullPath(Override);
            }
            return Find(AppContext.BaseDirectory)
                ?? throw new DirectoryNotFoundException($"no assets/data folder in '{AppContext.BaseDirectory}' or any folder above it");
        }
    }

    /// <summary>The designer data folder, <c>assets/data</c>.</summary>
    public static string Data => Path.Combine(Root, "data");

    /// <summary>Walks up from <paramref name="start"/> to the first folder that holds <c>assets/data</c>; returns that assets folder or null.</summary>
    public static string? Find(string start)
    {
        for (var dir = new DirectoryInfo(Path.GetFullPath(start)); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(Path.Combine(candidate, "data"))) return candidate;
        }
        return null;
    }
}
