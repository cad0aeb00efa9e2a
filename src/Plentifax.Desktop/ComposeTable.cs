using System.Runtime.InteropServices;

namespace Plentifax.Desktop;

/// <summary>
/// The window takes no typed text, only keys; yet opening it on X reads the locale's whole table
/// of compose sequences (several thousand lines, a good part of a tenth of a second) for the text
/// input it never asks for. This start gives the X library an empty table instead, unless the
/// player names one of their own. The keys the game uses are no compose sequences, so they arrive
/// as before. Only this process sees the setting: programs it starts get the environment it was
/// started with.
/// </summary>
static class ComposeTable
{
    public const string Variable = "XCOMPOSEFILE";

    /// <summary>Sets the empty table; before any other thread runs, as the C library's environment is not guarded.</summary>
    public static void LeaveEmpty()
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Variable))) return;
        try { _ = SetEnv(Variable, "/dev/null", 0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library: the table is read as before.
        }
    }

    [DllImport("libc.so.6", EntryPoint = "setenv")]
    static extern int SetEnv([MarshalAs(UnmanagedType.LPStr)] string name, [MarshalAs(UnmanagedType.LPStr)] string value, int overwrite);
}
