using System.Runtime.InteropServices;

namespace OrbitSiege.Engine.IO;

/// <summary>Files a run writes for its caller (reports, screenshots, recordings): checked before the run, written whole or not at all.</summary>
/// <remarks>
/// Only a regular file (or nothing) is ever replaced: a folder, a symbolic link, a device, a pipe or a socket at the
/// path is refused. The content goes to a temporary file beside the target, in the target's own folder (so the
/// final rename stays on one file system), is flushed to the disk and then renamed over the target; on any failure
/// the temporary file is removed and the target is left as it was.
/// </remarks>
public static partial class OutputFile
{
    /// <summary>Null when <paramref name="path"/> can be written, else why it cannot (one short clause).</summary>
    /// <remarks>Also proves the folder writable by writing and removing a small temporary file there, so a run that
    /// would fail at its end (no permission, read-only or full disk) fails before it starts instead.</remarks>
    public static string? Problem(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return "needs a file name";
        if (path.IndexOf('\0') >= 0) return "is not a valid path";
        if (path.EndsWith('/') || path.EndsWith(Path.DirectorySeparatorChar) || path.EndsWith(Path.AltDirectorySeparatorChar))
            return $"'{path}' is a folder, not a file";
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return $"'{path}' is not a valid path"; }
        string name = Path.GetFileName(full);
        if (name.Length == 0 || name is "." or "..") return $"'{path}' is a folder, not a file";
        if (System.Text.Encoding.UTF8.GetByteCount(name) > 255) return $"'{name}' is too long for a file name (255 bytes at most)";
        if (TargetProblem(path, full) is string problem) return problem;
        string dir = Path.GetDirectoryName(full)!;
        if (!Directory.Exists(dir))
            return File.Exists(dir) ? $"'{dir}' is not a folder" : $"the folder '{dir}' does not exist";
        string? tmp = null;
        try
        {
            tmp = CreateTemp(dir, name, out var stream);
            using (stream)
            {
                // a block's worth, so a disk that is already full is found now too
                stream.Write(new byte[4096]);
                stream.Flush(flushToDisk: true);
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"cannot write in '{dir}': {Reason(e)}";
        }
        finally
        {
            if (tmp != null) TryDelete(tmp);
        }
    }

    /// <summary>Writes <paramref name="content"/> to <paramref name="path"/> whole, through a temporary file beside it.</summary>
    /// <exception cref="IOException">The file could not be written; the message names the cause. Nothing is left behind.</exception>
    public static void Write(string path, ReadOnlySpan<byte> content)
    {
        var copy = content.ToArray();
        Write(path, s => s.Write(copy));
    }

    /// <summary>Writes whatever <paramref name="fill"/> puts in the stream to <paramref name="path"/>, whole or not at all.</summary>
    /// <exception cref="IOException">The file could not be written (or <paramref name="fill"/> failed with an I/O error); nothing is left behind.</exception>
    public static void Write(string path, Action<Stream> fill)
    {
        string full = Path.GetFullPath(path);
        if (TargetProblem(path, full) is string problem) throw new IOException(problem);
        string dir = Path.GetDirectoryName(full)!;
        string? tmp = null;
        try
        {
            tmp = CreateTemp(dir, Path.GetFileName(full), out var stream);
            using (stream)
            {
                fill(stream);
                stream.Flush(flushToDisk: true);
            }
            File.Move(tmp, full, overwrite: true);
            tmp = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException(Reason(e), e);
        }
        finally
        {
            if (tmp != null) TryDelete(tmp);
        }
    }

    static string CreateTemp(string dir, string name, out FileStream stream)
    {
        // hidden, unique and made with CreateNew so a file or link planted under the name is never written through
        // cut to fit a file name's 255 bytes, so a long target name fails (if at all) under its own name, not this one's
        string stem = name.Length > 120 ? name[..120] : name;
        string tmp = Path.Combine(dir, $".{stem}.{Guid.NewGuid():N}.tmp");
        stream = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        return tmp;
    }

    static void TryDelete(string file)
    {
        try { File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Why what stands at the path must not be replaced, or null when it is nothing or a regular file.</summary>
    static string? TargetProblem(string path, string full)
    {
        var kind = KindOf(full);
        return kind switch
        {
            EntryKind.None or EntryKind.File => null,
            EntryKind.Folder => $"'{path}' is a folder, not a file",
            EntryKind.Link => $"'{path}' is a symbolic link; only a regular file is replaced",
            _ => $"'{path}' is not a regular file (a device, pipe or socket)",
        };
    }

    enum EntryKind { None, File, Folder, Link, Other }

    static EntryKind KindOf(string full)
    {
        FileSystemInfo info = new FileInfo(full);
        if (!info.Exists)
        {
            info = new DirectoryInfo(full);
            if (info.Exists) return info.LinkTarget != null ? EntryKind.Link : EntryKind.Folder;
            // a dangling link exists though neither a file nor a folder does
            return new FileInfo(full).LinkTarget != null ? EntryKind.Link : EntryKind.None;
        }
        if (info.LinkTarget != null) return EntryKind.Link;
        return IsSpecialFile(full) ? EntryKind.Other : EntryKind.File;
    }

    // statx's layout is the same on every Linux architecture; the file type sits in the top bits of stx_mode
    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Statx(int dirfd, string path, int flags, uint mask, Span<byte> buffer);

    /// <summary>True for a device, pipe or socket (what .NET reports as an ordinary file).</summary>
    static bool IsSpecialFile(string full)
    {
        if (!OperatingSystem.IsLinux()) return false;
        const int AtFdCwd = -100, AtSymlinkNoFollow = 0x100;
        const uint StatxType = 0x1;
        const int ModeOffset = 28, TypeMask = 0xF000, Regular = 0x8000;
        Span<byte> buffer = stackalloc byte[256];
        try
        {
            if (Statx(AtFdCwd, full, AtSymlinkNoFollow, StatxType, buffer) != 0) return false;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
        int mode = buffer[ModeOffset] | buffer[ModeOffset + 1] << 8;
        return (mode & TypeMask) != Regular;
    }

    /// <summary>The cause alone: .NET appends the temporary file's name, which means nothing to the caller.</summary>
    static string Reason(Exception e)
    {
        string m = e.Message;
        int at = m.IndexOf(" : '", StringComparison.Ordinal);
        if (at > 0) m = m[..at];
        return m.TrimEnd('.', ' ');
    }
}
