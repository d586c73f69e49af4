/*
 * Points file descriptors 1 and 2 at /dev/null through libc, invokes the callback, then puts the
 * saved descriptors back, even if the callback throws. Descriptors belong to the whole process, so
 * output from other threads is dropped meanwhile too.
 */
using System.Runtime.InteropServices;

namespace OrbitSiege.Engine.Raylib;

/// <summary>Silences the process's stdout and stderr around a native call that floods them (ALSA without a sound card).</summary>
static partial class NativeQuiet
{
    [LibraryImport("libc", SetLastError = true)] private static partial int dup(int fd);
    [LibraryImport("libc", SetLastError = true)] private static partial int dup2(int from, int to);
    [LibraryImport("libc", SetLastError = true)] private static partial int close(int fd);
    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)] private static partial int open(string path, int flags);
    [LibraryImport("libc")] private static partial int fflush(IntPtr stream);

    public static void Run(Action call)
    {
        if (!OperatingSystem.IsLinux()) { call(); return; }
        int devNull = -1, savedOut = -1, savedErr = -1;
        try
        {
            // A null stream flushes all C output streams, so text buffered earlier still reaches
            // the real output.
            fflush(IntPtr.Zero);
            devNull = open("/dev/null", 1 /* O_WRONLY */);
            savedOut = dup(1);
            savedErr = dup(2);
            // Redirects only if both saved copies exist, since they are the only way back;
            // otherwise the call runs unsilenced.
            if (devNull >= 0 && savedOut >= 0 && savedErr >= 0) { dup2(devNull, 1); dup2(devNull, 2); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { call(); return; }
        try { call(); }
        finally
        {
            // Must precede the restore, or text the call left in C buffers would surface
            // afterwards.
            fflush(IntPtr.Zero);
            if (savedOut >= 0) { dup2(savedOut, 1); close(savedOut); }
            if (savedErr >= 0) { dup2(savedErr, 2); close(savedErr); }
            if (devNull >= 0) close(devNull);
        }
    }
}
