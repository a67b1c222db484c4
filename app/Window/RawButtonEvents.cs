using System.Runtime.InteropServices;

namespace Korvel.App.Window;

/// <summary>
/// Every press and release of the left mouse button, in order, from the X server's raw input events on a connection of its
/// own. The graphics library keeps only the button's state as of its last poll, so a click whose press and release both
/// arrive between two polls (an instant click, a fast double click) would leave no trace there. Where X or its input
/// extension is missing (Wayland, another system) <see cref="Open"/> gives null and the window reads the button state.
/// </summary>
public sealed unsafe class RawButtonEvents : IDisposable
{
    private const int GenericEvent = 35;
    private const int XIAllMasterDevices = 1;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;
    private const int LeftButton = 1;

    // The parts of XGenericEventCookie and XIRawEvent that are read (LP64 layout).
    private const int CookieExtension = 32, CookieEvType = 36, CookieData = 48;
    private const int RawDetail = 56;

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLen;
        public byte* Mask;
    }

    private readonly IntPtr display;
    private readonly int opcode;
    private readonly delegate* unmanaged[Cdecl]<IntPtr, int> pending;
    private readonly delegate* unmanaged[Cdecl]<IntPtr, byte*, int> nextEvent;
    private readonly delegate* unmanaged[Cdecl]<IntPtr, byte*, int> getEventData;
    private readonly delegate* unmanaged[Cdecl]<IntPtr, byte*, void> freeEventData;
    private readonly delegate* unmanaged[Cdecl]<IntPtr, int> closeDisplay;
    private readonly List<bool> edges = new(8);
    private bool disposed;

    private RawButtonEvents(IntPtr x11, IntPtr display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
        pending = (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(x11, "XPending");
        nextEvent = (delegate* unmanaged[Cdecl]<IntPtr, byte*, int>)NativeLibrary.GetExport(x11, "XNextEvent");
        getEventData = (delegate* unmanaged[Cdecl]<IntPtr, byte*, int>)NativeLibrary.GetExport(x11, "XGetEventData");
        freeEventData = (delegate* unmanaged[Cdecl]<IntPtr, byte*, void>)NativeLibrary.GetExport(x11, "XFreeEventData");
        closeDisplay = (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
    }

    /// <summary>True once a press or release has come in: the events are known to arrive.</summary>
    public bool Heard { get; private set; }

    /// <summary>Whether the button is down after the last event read.</summary>
    public bool Down { get; private set; }

    /// <summary>Opens a connection to the display and asks for the raw button events; null where that is not possible.</summary>
    public static RawButtonEvents? Open()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return null;
        if (!NativeLibrary.TryLoad("libXi.so.6", out var xi)) return null;
        try
        {
            var open = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var close = (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
            var query = (delegate* unmanaged[Cdecl]<IntPtr, byte*, int*, int*, int*, int>)NativeLibrary.GetExport(x11, "XQueryExtension");
            var root = (delegate* unmanaged[Cdecl]<IntPtr, nuint>)NativeLibrary.GetExport(x11, "XDefaultRootWindow");
            var flush = (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(x11, "XFlush");
            var version = (delegate* unmanaged[Cdecl]<IntPtr, int*, int*, int>)NativeLibrary.GetExport(xi, "XIQueryVersion");
            var select = (delegate* unmanaged[Cdecl]<IntPtr, nuint, XIEventMask*, int, int>)NativeLibrary.GetExport(xi, "XISelectEvents");

            var display = open(IntPtr.Zero);
            if (display == IntPtr.Zero) return null;
            int opcode, firstEvent, firstError;
            var name = "XInputExtension\0"u8;
            int major = 2, minor = 1; // raw events reach every client that asks for them from 2.1 on
            bool ok;
            fixed (byte* n = name) ok = query(display, n, &opcode, &firstEvent, &firstError) != 0;
            ok = ok && version(display, &major, &minor) == 0 && (major > 2 || (major == 2 && minor >= 1));
            if (ok)
            {
                byte* bits = stackalloc byte[4];
                bits[0] = bits[1] = bits[2] = bits[3] = 0;
                bits[XIRawButtonPress / 8] |= (byte)(1 << (XIRawButtonPress % 8));
                bits[XIRawButtonRelease / 8] |= (byte)(1 << (XIRawButtonRelease % 8));
                var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLen = 4, Mask = bits };
                ok = select(display, root(display), &mask, 1) == 0;
                flush(display);
            }
            if (!ok)
            {
                close(display);
                return null;
            }
            return new RawButtonEvents(x11, display, opcode);
        }
        catch (EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// The left button's presses (true) and releases (false) that arrived since the last call, oldest first. The list is
    /// reused by the next call.
    /// </summary>
    public IReadOnlyList<bool> Drain()
    {
        edges.Clear();
        if (disposed) return edges;
        byte* ev = stackalloc byte[192]; // sizeof(XEvent)
        while (pending(display) > 0)
        {
            nextEvent(display, ev);
            if (*(int*)ev != GenericEvent || *(int*)(ev + CookieExtension) != opcode) continue;
            int type = *(int*)(ev + CookieEvType);
            if (type != XIRawButtonPress && type != XIRawButtonRelease) continue;
            if (getEventData(display, ev) == 0) continue;
            try
            {
                var data = *(byte**)(ev + CookieData);
                if (data == null || *(int*)(data + RawDetail) != LeftButton) continue;
                bool down = type == XIRawButtonPress;
                if (down == Down) continue; // a second device's press while one is held changes nothing
                Down = down;
                Heard = true;
                edges.Add(down);
            }
            finally { freeEventData(display, ev); }
        }
        return edges;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        closeDisplay(display);
    }
}
