using System.Runtime.InteropServices;

namespace OrbitSiege.Engine.Raylib;

/// <summary>Counts the left mouse button's presses as the X server reports them, on a connection of its own.</summary>
/// <remarks>
/// raylib keeps only the button's state at each poll, so a press and release that fall between two frames (a fast
/// click, a short tap, a synthetic click from a test tool) never shows as pressed. The X input extension's raw button
/// events reach every client that asks for them on the root window, whatever window has the pointer, so counting
/// them here tells the input bridge how many presses happened; it replays the ones raylib missed. Only libxcb is
/// needed, which libX11 itself depends on; the two requests are written out by hand so that no other X library is
/// required. Main thread only.
/// </remarks>
sealed partial class XcbClicks : IDisposable
{
    const string Xcb = "libxcb.so.1";
    const int RequestRaw = 2, RequestChecked = 1;
    const int GenericEvent = 35;
    const ushort XiRawButtonPress = 15, XiRawButtonRelease = 16;
    const byte XiQueryVersion = 47, XiSelectEvents = 46;
    const ushort XiAllMasterDevices = 1;

    IntPtr connection;
    readonly byte xiOpcode;

    /// <summary>The root window of the screen the connection opened on.</summary>
    public uint Root { get; }

    XcbClicks(IntPtr connection, uint root, byte xiOpcode)
    {
        this.connection = connection;
        Root = root;
        this.xiOpcode = xiOpcode;
    }

    /// <summary>Left-button presses seen so far.</summary>
    public long LeftPresses { get; private set; }

    /// <summary>Opens a connection to <paramref name="display"/> and asks for raw button events; null where that is not possible.</summary>
    public static XcbClicks? TryOpen(string? display, out string? problem)
    {
        problem = null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) { problem = "not an X11 system"; return null; }
        IntPtr c = IntPtr.Zero;
        try
        {
            c = xcb_connect(display, out int screen);
            if (c == IntPtr.Zero || xcb_connection_has_error(c) != 0) { problem = "cannot connect to the X server"; return null; }
            uint root = RootOf(c, screen);
            byte opcode = ExtensionOpcode(c, "XInputExtension");
            if (opcode == 0) { problem = "the X server has no input extension"; return null; }
            if (!QueryVersion(c, opcode)) { problem = "the X server's input extension is older than 2.0"; return null; }
            SelectRawButtons(c, opcode, root);
            var clicks = new XcbClicks(c, root, opcode);
            c = IntPtr.Zero;
            return clicks;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = $"{Xcb} is missing ({e.Message})";
            return null;
        }
        finally
        {
            if (c != IntPtr.Zero) xcb_disconnect(c);
        }
    }

    /// <summary>Reads every event that has arrived, without waiting.</summary>
    public unsafe void Poll()
    {
        if (connection == IntPtr.Zero) return;
        for (IntPtr ev = xcb_poll_for_event(connection); ev != IntPtr.Zero; ev = xcb_poll_for_event(connection))
        {
            byte* p = (byte*)ev;
            // generic event: type, extension, sequence, length, evtype (offset 8), deviceid, time, detail (offset 16)
            if ((p[0] & 0x7f) == GenericEvent && p[1] == xiOpcode && *(ushort*)(p + 8) == XiRawButtonPress && *(uint*)(p + 16) == 1)
                LeftPresses++;
            free(ev);
        }
    }

    static unsafe uint RootOf(IntPtr c, int screen)
    {
        var it = xcb_setup_roots_iterator(xcb_get_setup(c));
        for (int i = 0; i < screen && it.rem > 1; i++) xcb_screen_next(ref it);
        return it.data == IntPtr.Zero ? 0u : *(uint*)it.data; // xcb_screen_t starts with its root window
    }

    static unsafe byte ExtensionOpcode(IntPtr c, string name)
    {
        uint cookie = xcb_query_extension(c, (ushort)name.Length, name);
        IntPtr reply = xcb_query_extension_reply(c, cookie, out IntPtr error);
        if (error != IntPtr.Zero) free(error);
        if (reply == IntPtr.Zero) return 0;
        byte* r = (byte*)reply; // response_type, pad, sequence, length, present (8), major_opcode (9)
        byte opcode = r[8] != 0 ? r[9] : (byte)0;
        free(reply);
        return opcode;
    }

    static unsafe bool QueryVersion(IntPtr c, byte opcode)
    {
        // XIQueryVersion: opcode, 47, length 2, major 2, minor 0
        byte* req = stackalloc byte[8];
        req[0] = opcode; req[1] = XiQueryVersion; *(ushort*)(req + 2) = 2;
        *(ushort*)(req + 4) = 2; *(ushort*)(req + 6) = 0;
        uint seq = Send(c, req, 8, isVoid: false);
        IntPtr reply = xcb_wait_for_reply(c, seq, out IntPtr error);
        if (error != IntPtr.Zero) free(error);
        if (reply == IntPtr.Zero) return false;
        ushort major = *(ushort*)((byte*)reply + 8);
        free(reply);
        return major >= 2;
    }

    static unsafe void SelectRawButtons(IntPtr c, byte opcode, uint root)
    {
        // XISelectEvents: opcode, 46, length 5, window, one mask (all master devices, one word: raw press and release)
        byte* req = stackalloc byte[20];
        new Span<byte>(req, 20).Clear();
        req[0] = opcode; req[1] = XiSelectEvents; *(ushort*)(req + 2) = 5;
        *(uint*)(req + 4) = root;
        *(ushort*)(req + 8) = 1;
        *(ushort*)(req + 12) = XiAllMasterDevices; *(ushort*)(req + 14) = 1;
        *(uint*)(req + 16) = (1u << XiRawButtonPress) | (1u << XiRawButtonRelease);
        Send(c, req, 20, isVoid: true);
        xcb_flush(c);
    }

    /// <summary>Sends a request whose bytes are complete (opcodes and length filled in).</summary>
    internal static unsafe uint Send(IntPtr c, byte* bytes, int length, bool isVoid)
    {
        // xcb uses the two entries before the vector for its own header
        IoVec* vec = stackalloc IoVec[3];
        vec[2] = new IoVec { Base = (IntPtr)bytes, Length = (nuint)length };
        var request = new ProtocolRequest { Count = 1, Ext = IntPtr.Zero, Opcode = bytes[0], IsVoid = (byte)(isVoid ? 1 : 0) };
        return xcb_send_request(c, RequestRaw | (isVoid ? 0 : RequestChecked), vec + 2, ref request);
    }

    public void Dispose()
    {
        if (connection == IntPtr.Zero) return;
        xcb_disconnect(connection);
        connection = IntPtr.Zero;
    }

    [StructLayout(LayoutKind.Sequential)]
    internal struct IoVec { public IntPtr Base; public nuint Length; }

    [StructLayout(LayoutKind.Sequential)]
    internal struct ProtocolRequest { public nuint Count; public IntPtr Ext; public byte Opcode; public byte IsVoid; }

    [StructLayout(LayoutKind.Sequential)]
    internal struct ScreenIterator { public IntPtr data; public int rem; public int index; }

    [LibraryImport(Xcb, StringMarshalling = StringMarshalling.Utf8)]
    internal static partial IntPtr xcb_connect(string? display, out int screen);
    [LibraryImport(Xcb)] internal static partial int xcb_connection_has_error(IntPtr c);
    [LibraryImport(Xcb)] internal static partial void xcb_disconnect(IntPtr c);
    [LibraryImport(Xcb)] internal static partial IntPtr xcb_get_setup(IntPtr c);
    [LibraryImport(Xcb)] internal static partial ScreenIterator xcb_setup_roots_iterator(IntPtr setup);
    [LibraryImport(Xcb)] internal static partial void xcb_screen_next(ref ScreenIterator it);
    [LibraryImport(Xcb, StringMarshalling = StringMarshalling.Utf8)]
    internal static partial uint xcb_query_extension(IntPtr c, ushort nameLength, string name);
    [LibraryImport(Xcb)] internal static partial IntPtr xcb_query_extension_reply(IntPtr c, uint cookie, out IntPtr error);
    [LibraryImport(Xcb)] internal static unsafe partial uint xcb_send_request(IntPtr c, int flags, IoVec* vector, ref ProtocolRequest request);
    [LibraryImport(Xcb)] internal static partial IntPtr xcb_wait_for_reply(IntPtr c, uint sequence, out IntPtr error);
    [LibraryImport(Xcb)] internal static partial int xcb_flush(IntPtr c);
    [LibraryImport(Xcb)] internal static partial IntPtr xcb_poll_for_event(IntPtr c);
    [LibraryImport("libc")] internal static partial void free(IntPtr p);

    /// <summary>The major opcode of an extension on connection <paramref name="c"/>, 0 when the server lacks it.</summary>
    internal static byte Opcode(IntPtr c, string extension) => ExtensionOpcode(c, extension);
}
