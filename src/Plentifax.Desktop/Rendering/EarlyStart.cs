using System.Runtime.InteropServices;
using Rlgl = Raylib_cs.Rlgl;

namespace Plentifax.Desktop.Rendering;

/// <summary>
/// Hands what has been drawn so far to the graphics driver to start on, while the frame goes on
/// being described. A software driver otherwise does all of a frame's filling at the buffer swap,
/// after the whole frame has been sent; started early, its filling threads work on the 3D picture
/// while the interface is still being laid down. The commands and their order are the same, so
/// the picture is too.
/// </summary>
public static class EarlyStart
{
    [DllImport("libGL.so.1", EntryPoint = "glFlush")]
    static extern void Flush();

    static bool unavailable = !OperatingSystem.IsLinux();

    public static void Now()
    {
        Rlgl.DrawRenderBatchActive();
        if (unavailable) return;
        try { Flush(); }
        catch (DllNotFoundException) { unavailable = true; }
        catch (EntryPointNotFoundException) { unavailable = true; }
    }
}
