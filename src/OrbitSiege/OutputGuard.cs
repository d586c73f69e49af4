using OrbitSiege.Engine.IO;

namespace OrbitSiege;

/// <summary>Keeps a run's outputs off its inputs: the replay being played, the player's saves, the game's own assets.</summary>
/// <remarks>Files are compared by identity (device and inode), so another spelling of the same place, through a
/// folder link or a hard link, is caught as well as the plain one.</remarks>
public static class OutputGuard
{
    /// <summary>Why <paramref name="path"/> must not be written because it lands on an input, or null.</summary>
    /// <param name="replay">The replay being played, or null.</param>
    /// <param name="dataFolder">The folder the player's progress is kept in, or null.</param>
    /// <param name="assets">The game's assets folders (the program's own and the source tree's), nulls allowed.</param>
    public static string? Clash(string path, string? replay, string? dataFolder, params string?[] assets)
    {
        if (replay != null && FileStatus.SameEntry(path, replay)) return $"'{path}' is the replay being played";
        string parent = Path.GetDirectoryName(Path.GetFullPath(path))!;
        if (dataFolder != null && (Within(parent, dataFolder) || IsFileIn(path, dataFolder)))
            return $"'{path}' is in the data folder '{dataFolder}', where it would replace the player's progress";
        foreach (var folder in assets)
            if (folder != null && (Within(parent, folder) || IsFileIn(path, folder)))
                return $"'{path}' is under the game's assets folder '{folder}'";
        return null;
    }

    /// <summary>A last part of "." or "..", or a trailing separator: the path names a folder whatever stands there.</summary>
    public static bool NamesAFolder(string path)
    {
        if (path.Length == 0) return false;
        char last = path[^1];
        if (last == '/' || last == Path.DirectorySeparatorChar || last == Path.AltDirectorySeparatorChar) return true;
        string name = path[(path.LastIndexOfAny(['/', Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar]) + 1)..];
        return name is "." or "..";
    }

    /// <summary>True when <paramref name="folder"/> is <paramref name="root"/> or one of the folders below it, by identity.</summary>
    static bool Within(string folder, string root)
    {
        if (!FileStatus.Of(root, followLinks: true).Exists) return false;
        for (var dir = new DirectoryInfo(folder); dir != null; dir = dir.Parent)
            if (dir.Exists && FileStatus.SameEntry(dir.FullName, root)) return true;
        return false;
    }

    /// <summary>A hard link elsewhere to a file of <paramref name="root"/> is that file too.</summary>
    static bool IsFileIn(string path, string root)
    {
        var target = FileStatus.Of(path, followLinks: true);
        if (target.Kind != EntryKind.File || target.Inode == 0 || !Directory.Exists(root)) return false;
        try
        {
            foreach (var file in Directory.EnumerateFiles(root, "*", new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true }))
                if (FileStatus.Of(file, followLinks: true) is var s && s.Device == target.Device && s.Inode == target.Inode) return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return false;
    }
}
