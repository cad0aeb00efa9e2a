using System.Runtime.InteropServices;
using Raylib = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using Rlgl = Raylib_cs.Rlgl;

namespace Plentifax.Desktop.Rendering;

/// <summary>
/// Clears the screen's colour, depth and stencil in one go. raylib clears colour and depth only;
/// on a buffer that packs depth and stencil together the driver then keeps every sample's stencil,
/// reading each one back, where clearing both only writes. Nothing in the game draws with the
/// stencil or reads it, so the picture stays the same.
/// </summary>
public static class FullClear
{
    const int ColorBit = 0x4000, DepthBit = 0x100, StencilBit = 0x400;

    [DllImport("libGL.so.1", EntryPoint = "glClear")]
    static extern void Clear(int mask);

    static bool unavailable = !OperatingSystem.IsLinux();

    /// <summary>As raylib's ClearBackground, the stencil too where the driver can be asked directly.</summary>
    public static void Now(RlColor color)
    {
        if (!unavailable)
        {
            Rlgl.ClearColor(color.R, color.G, color.B, color.A);
            try
            {
                Clear(ColorBit | DepthBit | StencilBit);
                return;
            }
            catch (DllNotFoundException) { unavailable = true; }
            catch (EntryPointNotFoundException) { unavailable = true; }
        }
        Raylib.ClearBackground(color);
    }
}
