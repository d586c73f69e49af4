using System.Runtime.InteropServices;

namespace OrbitSiege.Engine.Raylib;

/// <summary>Finds out, without touching raylib, whether a window can be opened; raylib crashes natively when it cannot.</summary>
static partial class DisplayCheck
{
    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(IntPtr data);

    [LibraryImport("libGL.so.1")]
    private static partial IntPtr glXChooseFBConfig(IntPtr display, int screen, int[] attributes, out int count);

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
            if (GlProblem(handle, display) is string glProblem)
            {
                XCloseDisplay(handle);
                return glProblem;
            }
            // Kept open for the life of the process: when a window closes, the server never finds itself without
            // clients, so it does not reset under the next window (seen under Xvfb: the next InitWindow crashed).
            if (held == IntPtr.Zero) held = handle;
            else XCloseDisplay(handle);
        }
        catch (DllNotFoundException) { return "libX11.so.6 is missing (apt-get install libx11-6)"; }
        return null;
    }

    /// <summary>What the window needs from the X server beyond a connection: GLX, and a double-buffered RGBA window
    /// configuration (an 8-bit screen has none). Without them raylib's window creation crashes natively.</summary>
    static string? GlProblem(IntPtr handle, string display)
    {
        if (XQueryExtension(handle, "GLX", out _, out _, out _) == 0)
            return $"the X server of '{display}' has no GLX extension";
        const int RenderType = 0x8011, RgbaBit = 0x1, DrawableType = 0x8010, WindowBit = 0x1, DoubleBuffer = 5, XRenderable = 0x8012;
        const int RedSize = 8, GreenSize = 9, BlueSize = 10;
        int[] wanted = [RenderType, RgbaBit, DrawableType, WindowBit, DoubleBuffer, 1, XRenderable, 1, RedSize, 5, GreenSize, 5, BlueSize, 5, 0];
        try
        {
            IntPtr configs = glXChooseFBConfig(handle, XDefaultScreen(handle), wanted, out int count);
            if (configs != IntPtr.Zero) XFree(configs);
            if (count <= 0) return $"X display '{display}' offers no double-buffered RGBA window configuration (is the screen 8-bit?)";
        }
        catch (EntryPointNotFoundException) { return "libGL.so.1 has no GLX (glXChooseFBConfig is missing)"; }
        return null;
    }
}
