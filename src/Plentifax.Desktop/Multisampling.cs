using System.Runtime.InteropServices;

namespace Plentifax.Desktop;

/// <summary>
/// What the window's picture really got of the smoothing it asked for: a display may offer no
/// multisampled picture at all (a software one under a virtual X server often does not), and
/// then the request is quietly dropped.
/// </summary>
public static class Multisampling
{
    const int SampleBuffers = 0x80A8;
    const int Samples = 0x80A9;

    [DllImport("libGL.so.1", EntryPoint = "glGetIntegerv")]
    static extern void GetIntegerv(int name, out int value);

    /// <summary>Samples a pixel of the current drawing context (1 without multisampling); null where it cannot be asked.</summary>
    public static int? SamplesPerPixel()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            GetIntegerv(SampleBuffers, out int buffers);
            GetIntegerv(Samples, out int samples);
            return buffers > 0 && samples > 1 ? samples : 1;
        }
        catch (DllNotFoundException) { return null; }
        catch (EntryPointNotFoundException) { return null; }
    }
}
