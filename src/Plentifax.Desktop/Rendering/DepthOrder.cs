using System.Runtime.InteropServices;
using Rlgl = Raylib_cs.Rlgl;

namespace Plentifax.Desktop.Rendering;

/// <summary>
/// Draws the opaque meshes last first without changing a single sample. raylib's depth test keeps a
/// new fragment when it is as near as or nearer than what a sample holds, so of the fragments that
/// reach a sample the nearest stays, and of equally near ones the last drawn. Drawn backwards with a
/// test that keeps only strictly nearer fragments, the nearest still stays, and of equally near ones
/// the first drawn, which is the same fragment. That holds when every triangle comes exactly
/// backwards (meshes and the triangles within them) and when no fragment mixes with what lies
/// under it (every colour, texture and corner fully opaque), since a fragment's colour and depth do
/// not depend on what was drawn before it. The hall comes first in the scene and lies behind the
/// machines; drawn last, most of it is hidden by then and the driver skips shading it.
/// </summary>
public static class DepthOrder
{
    const int Less = 0x0201, LessOrEqual = 0x0203;

    [DllImport("libGL.so.1", EntryPoint = "glDepthFunc")]
    static extern void DepthFunc(int function);

    static bool unavailable = !OperatingSystem.IsLinux();

    /// <summary>True where the depth test can be switched (the picture is then drawn backwards).</summary>
    public static bool Available => !unavailable;

    /// <summary>Keeps only strictly nearer fragments from now on; false (and nothing changed) where it cannot.</summary>
    public static bool KeepStrictlyNearer()
    {
        if (unavailable) return false;
        Rlgl.DrawRenderBatchActive();
        try
        {
            DepthFunc(Less);
            return true;
        }
        catch (DllNotFoundException) { unavailable = true; }
        catch (EntryPointNotFoundException) { unavailable = true; }
        return false;
    }

    /// <summary>raylib's own test again: as near or nearer.</summary>
    public static void KeepAsNearOrNearer()
    {
        Rlgl.DrawRenderBatchActive();
        DepthFunc(LessOrEqual);
    }
}
