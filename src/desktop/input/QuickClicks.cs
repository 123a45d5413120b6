using System.Runtime.InteropServices;

namespace Cinderhold.Desktop.Input;

/// <summary>
/// Left clicks that went down and up between two frames. Raylib keeps only the mouse buttons'
/// state at each poll, so a click shorter than a frame (a touchpad tap, a quick flick of the
/// finger) leaves no trace in it. On X11 a connection of our own listens to the pointer's raw
/// button events and counts them; elsewhere (no X display, Windows, macOS) it counts nothing
/// and the game reads only what raylib reports.
/// </summary>
public sealed class QuickClicks : IDisposable
{
    private IntPtr display;
    private int xiOpcode;
    private int downs, ups;
    private readonly byte[] eventBuffer = new byte[192]; // an XEvent: 24 longs

    /// <summary>Whether the raw button events are being heard.</summary>
    public bool Listening => display != IntPtr.Zero;

    private QuickClicks() { }

    /// <summary>Opens the listener when an X display takes raw input events; otherwise one that hears nothing.</summary>
    public static QuickClicks Open()
    {
        var q = new QuickClicks();
        if (OperatingSystem.IsLinux() && !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            try { q.Start(); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException) { q.Close(); }
        }
        return q;
    }

    private void Start()
    {
        display = X.XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero) return;
        if (!X.XQueryExtension(display, "XInputExtension", out xiOpcode, out _, out _)) { Close(); return; }
        int major = 2, minor = 2; // raw events reach every client that asks only from 2.1 on
        if (X.XIQueryVersion(display, ref major, ref minor) != 0) { Close(); return; }
        var bits = new byte[4];
        bits[RawButtonPress >> 3] |= (byte)(1 << (RawButtonPress & 7));
        bits[RawButtonRelease >> 3] |= (byte)(1 << (RawButtonRelease & 7));
        var handle = GCHandle.Alloc(bits, GCHandleType.Pinned);
        try
        {
            var mask = new X.XIEventMask { deviceid = AllMasterDevices, mask_len = bits.Length, mask = handle.AddrOfPinnedObject() };
            X.XISelectEvents(display, X.XDefaultRootWindow(display), ref mask, 1);
            X.XFlush(display);
        }
        finally { handle.Free(); }
    }

    private const int GenericEvent = 35, RawButtonPress = 15, RawButtonRelease = 16, AllMasterDevices = 1, LeftButton = 1;

    /// <summary>Takes the left button's presses and releases heard since the last call.</summary>
    public void Drain(out int presses, out int releases)
    {
        if (display != IntPtr.Zero)
        {
            while (X.XPending(display) > 0)
            {
                X.XNextEvent(display, eventBuffer);
                if (BitConverter.ToInt32(eventBuffer, 0) != GenericEvent || BitConverter.ToInt32(eventBuffer, 32) != xiOpcode) continue;
                var cookie = GCHandle.Alloc(eventBuffer, GCHandleType.Pinned);
                try
                {
                    var at = cookie.AddrOfPinnedObject();
                    if (!X.XGetEventData(display, at)) continue;
                    // XGenericEventCookie: evtype at 36, data at 48; XIRawEvent: detail (the button) at 56
                    int evtype = Marshal.ReadInt32(at, 36);
                    var data = Marshal.ReadIntPtr(at, 48);
                    if (data != IntPtr.Zero && Marshal.ReadInt32(data, 56) == LeftButton)
                    {
                        if (evtype == RawButtonPress) downs++;
                        else if (evtype == RawButtonRelease) ups++;
                    }
                    X.XFreeEventData(display, at);
                }
                finally { cookie.Free(); }
            }
        }
        presses = downs;
        releases = ups;
        downs = ups = 0;
    }

    private void Close()
    {
        if (display != IntPtr.Zero) X.XCloseDisplay(display);
        display = IntPtr.Zero;
    }

    public void Dispose() => Close();

    private static class X
    {
        [StructLayout(LayoutKind.Sequential)]
        public struct XIEventMask { public int deviceid; public int mask_len; public IntPtr mask; }

        [DllImport("libX11.so.6")] public static extern IntPtr XOpenDisplay(IntPtr name);
        [DllImport("libX11.so.6")] public static extern int XCloseDisplay(IntPtr display);
        [DllImport("libX11.so.6")] public static extern IntPtr XDefaultRootWindow(IntPtr display);
        [DllImport("libX11.so.6")] public static extern int XFlush(IntPtr display);
        [DllImport("libX11.so.6")] public static extern int XPending(IntPtr display);
        [DllImport("libX11.so.6")] public static extern int XNextEvent(IntPtr display, byte[] ev);
        [DllImport("libX11.so.6")] public static extern bool XGetEventData(IntPtr display, IntPtr cookie);
        [DllImport("libX11.so.6")] public static extern void XFreeEventData(IntPtr display, IntPtr cookie);
        [DllImport("libX11.so.6")] public static extern bool XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
        [DllImport("libXi.so.6")] public static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
        [DllImport("libXi.so.6")] public static extern int XISelectEvents(IntPtr display, IntPtr window, ref XIEventMask masks, int count);
    }
}
