using System.Runtime.InteropServices;

namespace OrbitSiege.Engine.Raylib;

/// <summary>Finds out, without touching raylib, whether a window can be opened; raylib crashes natively when it cannot.</summary>
static partial class DisplayCheck
{
    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    static IntPtr held;

    /// <summary>Null when a window can be opened, else the reason it cannot.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "DISPLAY is not set";
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl)) return "libGL.so.1 is missing (apt-get install libgl1)";
        NativeLibrary.Free(gl);
        try
        {
            var handle = XOpenDisplay(display); // by name: the process environment seen here may differ from libc's
            // a server that just lost its last client resets and refuses connections for a moment
            for (int i = 0; handle == IntPtr.Zero && i < 10; i++)
            {
                Thread.Sleep(50);
                handle = XOpenDisplay(display);
            }
            if (handle == IntPtr.Zero) return $"cannot open X display '{display}'";
            // Kept open for the life of the process: when a window closes, the server never finds itself without
            // clients, so it does not reset under the next window (seen under Xvfb: the next InitWindow crashed).
            if (held == IntPtr.Zero) held = handle;
            else XCloseDisplay(handle);
        }
        catch (DllNotFoundException) { return "libX11.so.6 is missing (apt-get install libx11-6)"; }
        return null;
    }
}
