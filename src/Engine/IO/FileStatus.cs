using System.Runtime.InteropServices;

namespace OrbitSiege.Engine.IO;

/// <summary>What stands at a path, read without opening it: a FIFO or a device is never opened (which could block).</summary>
public enum EntryKind { None, File, Folder, Link, Other }

/// <summary>The kind of a file system entry and its identity (device and inode), so two spellings of one file compare equal.</summary>
/// <remarks>
/// On Linux this is one <c>statx</c> call; elsewhere the kind comes from .NET's file information and the identity is
/// the full path, which misses hard links and folder links but keeps every other check.
/// </remarks>
public readonly record struct FileStatus(EntryKind Kind, ulong Device, ulong Inode)
{
    public bool Exists => Kind != EntryKind.None;

    /// <summary>The entry at <paramref name="path"/>; a link is reported as a link unless <paramref name="followLinks"/>.</summary>
    public static FileStatus Of(string path, bool followLinks = false)
    {
        string full = Path.GetFullPath(path);
        if (OperatingSystem.IsLinux() && TryStatx(full, followLinks, out var status)) return status;
        return Portable(full, followLinks);
    }

    /// <summary>True when both paths name the same existing entry (links followed).</summary>
    public static bool SameEntry(string a, string b)
    {
        var x = Of(a, followLinks: true);
        var y = Of(b, followLinks: true);
        if (!x.Exists || !y.Exists) return false;
        if (x.Inode != 0 || y.Inode != 0) return x.Device == y.Device && x.Inode == y.Inode;
        return string.Equals(Path.GetFullPath(a), Path.GetFullPath(b), StringComparison.Ordinal);
    }

    /// <summary>A short clause for an input that is not a regular file, or null when it is one (or is missing).</summary>
    public static string? NotARegularFile(string path)
    {
        return Of(path, followLinks: false).Kind switch
        {
            EntryKind.None or EntryKind.File => null,
            EntryKind.Folder => "is a folder, not a file",
            EntryKind.Link => "is a symbolic link, not a regular file",
            _ => "is not a regular file (a device, pipe or socket)",
        };
    }

    static FileStatus Portable(string full, bool followLinks)
    {
        FileSystemInfo info = new FileInfo(full);
        if (!info.Exists) info = new DirectoryInfo(full);
        if (!info.Exists)
            return new FileInfo(full).LinkTarget != null && !followLinks ? new(EntryKind.Link, 0, 0) : default;
        if (info.LinkTarget != null && !followLinks) return new(EntryKind.Link, 0, 0);
        return new(info is DirectoryInfo ? EntryKind.Folder : EntryKind.File, 0, 0);
    }

    // statx's layout is the same on every Linux architecture
    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    static extern unsafe int Statx(int dirfd, byte* path, int flags, uint mask, byte* buffer);

    static unsafe bool TryStatx(string full, bool followLinks, out FileStatus status)
    {
        const int AtFdCwd = -100, AtSymlinkNoFollow = 0x100;
        const uint StatxType = 0x1, StatxIno = 0x100;
        const int ModeOffset = 28, InoOffset = 32, DevMajorOffset = 136, DevMinorOffset = 140;
        const int TypeMask = 0xF000, Regular = 0x8000, Directory = 0x4000, SymLink = 0xA000;
        status = default;
        byte[] name = System.Text.Encoding.UTF8.GetBytes(full + "\0");
        byte* buffer = stackalloc byte[256];
        try
        {
            fixed (byte* p = name)
                if (Statx(AtFdCwd, p, followLinks ? 0 : AtSymlinkNoFollow, StatxType | StatxIno, buffer) != 0)
                {
                    // missing (or unreachable): nothing stands there for the caller
                    return true;
                }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
        int mode = buffer[ModeOffset] | buffer[ModeOffset + 1] << 8;
        ulong ino = *(ulong*)(buffer + InoOffset);
        ulong dev = (ulong)*(uint*)(buffer + DevMajorOffset) << 32 | *(uint*)(buffer + DevMinorOffset);
        var kind = (mode & TypeMask) switch
        {
            Regular => EntryKind.File,
            Directory => EntryKind.Folder,
            SymLink => EntryKind.Link,
            _ => EntryKind.Other,
        };
        status = new FileStatus(kind, dev, ino);
        return true;
    }
}
