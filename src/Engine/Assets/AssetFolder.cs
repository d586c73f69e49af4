using OrbitSiege.Engine.Core;

namespace OrbitSiege.Engine.Assets;

/// <summary>Finds the game's assets folder (the one holding <c>data/</c>).</summary>
/// <remarks>Searched from the program's folder upwards, so both a build output inside the repository and an
/// installed copy with <c>assets/</c> beside the program work. A world may be given a folder of its own
/// (<see cref="Override"/>); the choice is the world's, so worlds side by side never see each other's.</remarks>
public static class AssetFolder
{
    /// <summary>The assets folder found from the program's folder upwards.</summary>
    /// <exception cref="DirectoryNotFoundException">No assets folder with a data folder was found.</exception>
    public static string Root => Find(AppContext.BaseDirectory)
        ?? throw new DirectoryNotFoundException($"no assets/data folder in '{AppContext.BaseDirectory}' or any folder above it");

    /// <summary>The designer data folder, <c>assets/data</c>.</summary>
    public static string Data => Path.Combine(Root, "data");

    /// <summary>The assets folder of <paramref name="world"/>: its own when one was set, else <see cref="Root"/>.</summary>
    /// <exception cref="DirectoryNotFoundException">The folder has no data folder (or none was found).</exception>
    public static string RootOf(GameWorld world)
    {
        if (world.TryGetLocal<Choice>()?.Folder is not string own) return Root;
        if (!Directory.Exists(Path.Combine(own, "data")))
            throw new DirectoryNotFoundException($"assets folder '{own}' has no data folder");
        return Path.GetFullPath(own);
    }

    /// <summary>The designer data folder of <paramref name="world"/>.</summary>
    public static string DataOf(GameWorld world) => Path.Combine(RootOf(world), "data");

    /// <summary>Gives <paramref name="world"/> an assets folder of its own; null searches again.</summary>
    public static void Override(GameWorld world, string? folder) => world.Local<Choice>().Folder = folder;

    sealed class Choice { public string? Folder; }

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
