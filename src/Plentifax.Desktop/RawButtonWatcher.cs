using System.Collections.Concurrent;
using System.Runtime.InteropServices;

namespace Plentifax.Desktop;

/// <summary>
/// Hears the mouse's left button go down and up on an X display of its own, on a thread of its own,
/// so that a click whose press and release fall inside one look of the window at its events (a
/// touchpad's tap, a click while a slow frame draws) is still known as a press and a release.
/// Without X11 or its input extension it simply hears nothing and the window's own looks are used.
/// </summary>
public sealed class RawButtonWatcher : IDisposable
{
    const string X11 = "libX11.so.6";
    const string Xi = "libXi.so.6";
    const int GenericEvent = 35;
    const int XI_RawButtonPress = 15;
    const int XI_RawButtonRelease = 16;
    const int XIAllMasterDevices = 1;

    [StructLayout(LayoutKind.Sequential)]
    struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        public IntPtr mask;
    }

    [DllImport(X11)] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] static extern int XPending(IntPtr display);
    [DllImport(X11)] static extern int XNextEvent(IntPtr display, IntPtr xevent);
    [DllImport(X11)] static extern int XGetEventData(IntPtr display, IntPtr cookie);
    [DllImport(X11)] static extern void XFreeEventData(IntPtr display, IntPtr cookie);
    [DllImport(X11)] static extern int XFlush(IntPtr display);
    [DllImport(X11)] static extern int XQueryExtension(IntPtr display, [MarshalAs(UnmanagedType.LPStr)] string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(Xi)] static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(Xi)] static extern int XISelectEvents(IntPtr display, IntPtr window, ref XIEventMask masks, int count);

    readonly ConcurrentQueue<bool> edges = new();
    readonly Thread? thread;
    volatile bool stopping;
    IntPtr display;
    int opcode;

    RawButtonWatcher(IntPtr display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
        thread = new Thread(Listen) { IsBackground = true, Name = "Mouse buttons" };
        thread.Start();
    }

    /// <summary>Starts listening on Linux with X11; null where that cannot be done.</summary>
    public static RawButtonWatcher? TryStart()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return null;
            // 2.1 or later: raw events come even while a press holds the pointer grabbed for the window.
            int major = 2, minor = 2;
            if (XQueryExtension(d, "XInputExtension", out int op, out _, out _) == 0 || XIQueryVersion(d, ref major, ref minor) != 0)
            {
                _ = XCloseDisplay(d);
                return null;
            }
            var bits = Marshal.AllocHGlobal(4);
            try
            {
                var maskBytes = new byte[4];
                foreach (int type in new[] { XI_RawButtonPress, XI_RawButtonRelease }) maskBytes[type >> 3] |= (byte)(1 << (type & 7));
                Marshal.Copy(maskBytes, 0, bits, 4);
                var mask = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = 4, mask = bits };
                if (XISelectEvents(d, XDefaultRootWindow(d), ref mask, 1) != 0)
                {
                    _ = XCloseDisplay(d);
                    return null;
                }
                _ = XFlush(d);
            }
            finally { Marshal.FreeHGlobal(bits); }
            return new RawButtonWatcher(d, op);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    void Listen()
    {
        // An XEvent is a union of 24 longs; the generic event's cookie sits at its start.
        var ev = Marshal.AllocHGlobal(24 * 8);
        try
        {
            while (!stopping)
            {
                while (!stopping && XPending(display) > 0)
                {
                    _ = XNextEvent(display, ev);
                    if (Marshal.ReadInt32(ev, 0) != GenericEvent || Marshal.ReadInt32(ev, 32) != opcode) continue;
                    if (XGetEventData(display, ev) == 0) continue;
                    int evtype = Marshal.ReadInt32(ev, 36);
                    var data = Marshal.ReadIntPtr(ev, 48);
                    // The raw event's button number follows its time, device and source.
                    int button = data != IntPtr.Zero ? Marshal.ReadInt32(data, 56) : 0;
                    if (button == 1 && evtype is XI_RawButtonPress or XI_RawButtonRelease && edges.Count < 64)
                        edges.Enqueue(evtype == XI_RawButtonPress);
                    XFreeEventData(display, ev);
                }
                Thread.Sleep(1);
            }
        }
        finally { Marshal.FreeHGlobal(ev); }
    }

    /// <summary>Takes the next press (true) or release (false) heard since the last call.</summary>
    public bool TryTake(out bool pressed) => edges.TryDequeue(out pressed);

    public void Dispose()
    {
        stopping = true;
        thread?.Join(500);
        if (display != IntPtr.Zero && thread is { IsAlive: false })
        {
            _ = XCloseDisplay(display);
            display = IntPtr.Zero;
        }
    }
}
