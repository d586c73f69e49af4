using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;

namespace OrbitSiege.Engine.IO;

/// <summary>An exclusive hold on a folder for the life of the process, so two programs never share it.</summary>
/// <remarks>
/// Nothing is written: on Linux and macOS it is a <c>flock</c> on the folder itself, on Windows a named mutex of the
/// folder's path. The system drops either when the process ends, however it ends, so a killed game leaves no stale
/// lock behind. The hold belongs to the process, as the system's lock does: worlds of one process (tests side by
/// side) share it, counted, and the last one to let go releases it.
/// </remarks>
public sealed class FolderLock : IDisposable
{
    sealed class Hold
    {
        public int Fd = -1;
        public Mutex? Mutex;
        public int Users;
    }

    // the system's lock is the process's; this table only counts the process's own takers of it
    static readonly Dictionary<string, Hold> Held = new(StringComparer.Ordinal);

    readonly string key;
    Hold? hold;

    FolderLock(string key, Hold? hold)
    {
        this.key = key;
        this.hold = hold;
    }

    /// <summary>Takes the folder; null with <paramref name="heldElsewhere"/> set when another process holds it.</summary>
    /// <remarks>A folder that cannot be opened (missing, no permission) gives a lock that holds nothing: such a
    /// folder cannot be shared by writers either, and refusing to play there would help nobody.</remarks>
    public static FolderLock? TryTake(string folder, out bool heldElsewhere)
    {
        heldElsewhere = false;
        string full = Path.GetFullPath(folder);
        var id = FileStatus.Of(full, followLinks: true);
        string key = id.Inode != 0 ? $"{id.Device}:{id.Inode}" : full;
        lock (Held)
        {
            if (Held.TryGetValue(key, out var mine))
            {
                mine.Users++;
                return new FolderLock(key, mine);
            }
            var hold = OperatingSystem.IsWindows() ? TakeWindows(full, out heldElsewhere) : TakeUnix(full, out heldElsewhere);
            if (hold == null) return heldElsewhere ? null : new FolderLock(key, null);
            hold.Users = 1;
            Held[key] = hold;
            return new FolderLock(key, hold);
        }
    }

    static Hold? TakeWindows(string full, out bool heldElsewhere)
    {
        heldElsewhere = false;
        string name = "Local\\OrbitSiege-" + Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(full.ToUpperInvariant())))[..32];
        var m = new Mutex(false, name);
        bool mine;
        try { mine = m.WaitOne(0); }
        catch (AbandonedMutexException) { mine = true; }
        if (mine) return new Hold { Mutex = m };
        m.Dispose();
        heldElsewhere = true;
        return null;
    }

    static Hold? TakeUnix(string full, out bool heldElsewhere)
    {
        heldElsewhere = false;
        bool mac = OperatingSystem.IsMacOS();
        int flags = mac ? 0x1000000 : 0x80000; // O_RDONLY | O_CLOEXEC: a child such as the browser must not keep the hold
        int f;
        try { f = Open(full, flags); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
        if (f < 0) return null;
        const int LockExclusive = 2, NoWait = 4;
        if (Flock(f, LockExclusive | NoWait) == 0) return new Hold { Fd = f };
        int errno = Marshal.GetLastPInvokeError();
        Close(f);
        heldElsewhere = errno == (mac ? 35 : 11);
        return null;
    }

    public void Dispose()
    {
        if (hold == null) return;
        lock (Held)
        {
            if (--hold.Users == 0)
            {
                Held.Remove(key);
                if (hold.Fd >= 0) Close(hold.Fd);
                if (hold.Mutex != null)
                {
                    hold.Mutex.ReleaseMutex();
                    hold.Mutex.Dispose();
                }
            }
            hold = null;
        }
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    static extern int OpenNative([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    static int Open(string path, int flags) => OpenNative(path, flags);

    [DllImport("libc", EntryPoint = "flock", SetLastError = true)]
    static extern int Flock(int fd, int operation);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    static extern int Close(int fd);
}
