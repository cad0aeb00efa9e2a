using System.Runtime.InteropServices;

namespace Plentifax.Desktop;

/// <summary>
/// The OpenGL driver loaded on another thread while the game reads its options, its fonts and its
/// saved game. Loading the driver (its libraries and, for a software driver, its compiler) takes
/// a good part of opening the window; done ahead through a display connection of its own, the
/// window's own connection then finds it loaded. The same look at the display tells whether a
/// window can open at all. Linux only: elsewhere the window opens as before.
/// </summary>
static class DriverWarmUp
{
    static Thread? thread;
    static bool reachable;
    static string why = "";
    static IntPtr display;
    static readonly ManualResetEventSlim loaded = new(), windowOpen = new();

    /// <summary>Starts the warm-up, for a start that will open a window.</summary>
    public static void Start()
    {
        if (!OperatingSystem.IsLinux() || thread != null) return;
        thread = new Thread(Run) { IsBackground = true, Name = "Driver warm-up" };
        thread.Start();
    }

    /// <summary>Whether the display answers with OpenGL, when the warm-up looked; false when it was never started.</summary>
    public static bool Looked(out bool canOpen, out string whyNot)
    {
        canOpen = false;
        whyNot = "";
        if (thread == null) return false;
        loaded.Wait();
        canOpen = reachable;
        whyNot = why;
        return true;
    }

    /// <summary>The window is open (or will not be): the warm-up's own connection closes.</summary>
    public static void Done() => windowOpen.Set();

    /// <summary>Waits for the warm-up, for a start that leaves before opening a window.</summary>
    public static void Leave()
    {
        windowOpen.Set();
        thread?.Join();
    }

    static void Run()
    {
        try { Load(); }
        finally { loaded.Set(); }
        if (display == IntPtr.Zero) return;
        // The connection stays open until the window has its own, so the driver stays loaded.
        windowOpen.Wait();
        _ = XCloseDisplay(display);
        display = IntPtr.Zero;
    }

    static void Load()
    {
        reachable = Display.IsReachable(out why, out display);
        if (!reachable || display == IntPtr.Zero) return;
        try
        {
            // Asking for the screen's configurations makes the GL library load the driver for it.
            var configs = GetFBConfigs(display, DefaultScreen(display), out _);
            if (configs != IntPtr.Zero) _ = XFree(configs);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No GL library here: the window says so when it tries to open.
        }
    }

    [DllImport("libGL.so.1", EntryPoint = "glXGetFBConfigs")]
    static extern IntPtr GetFBConfigs(IntPtr display, int screen, out int count);

    [DllImport("libX11.so.6", EntryPoint = "XDefaultScreen")]
    static extern int DefaultScreen(IntPtr display);

    [DllImport("libX11.so.6")]
    static extern int XFree(IntPtr data);

    [DllImport("libX11.so.6")]
    static extern int XCloseDisplay(IntPtr display);
}
