using System.Diagnostics;
using System.Globalization;

namespace Plentifax.Desktop;

/// <summary>
/// The moments of a start (<c>--timings</c>): one line on the standard output for each, with the
/// seconds since the process started and the system's steady clock, so a tool that started the
/// game can count from the moment it started it.
/// </summary>
public sealed class StartupTimings
{
    /// <summary>The first frame of the loading screen is on the screen.</summary>
    public const string LoadingFrame = "loading-frame";
    /// <summary>The loading screen's last frame (its bar full) is on the screen; the main scene is built next.</summary>
    public const string BarFull = "bar-full";
    /// <summary>The first frame of the main scene is on the screen.</summary>
    public const string MainFrame = "main-frame";

    readonly TextWriter output;
    readonly double processStart;
    readonly HashSet<string> seen = new(StringComparer.Ordinal);

    public StartupTimings(TextWriter? output = null)
    {
        this.output = output ?? Console.Out;
        processStart = ProcessStartSeconds();
    }

    /// <summary>The system's steady clock, in seconds (the same for every process of the machine).</summary>
#pragma warning disable RS0030 // the start-up marks measure real time, as the window's loop does
    public static double SteadySeconds() => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;
#pragma warning restore RS0030

    /// <summary>Writes a moment once: later calls with the same name do nothing.</summary>
    public void Mark(string name)
    {
        if (!seen.Add(name)) return;
        double now = SteadySeconds();
        string since = double.IsNaN(processStart) ? "?" : (now - processStart).ToString("0.000", CultureInfo.InvariantCulture);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Start-up: {name} {since} s after the process started (steady clock {now:0.000000} s)"));
        output.Flush();
    }

    /// <summary>
    /// When this process started, on the steady clock. On Linux the kernel keeps it in hundredths of
    /// a second since boot, the clock the steady one counts from; elsewhere the runtime's own figure
    /// is turned onto the steady clock.
    /// </summary>
    static double ProcessStartSeconds()
    {
        try
        {
            if (OperatingSystem.IsLinux())
            {
                var stat = File.ReadAllText("/proc/self/stat");
                // The command name in brackets may hold spaces; the fields after it are plain.
                var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                // Field 22 of the line (the start time in clock ticks) is the 20th after the name.
                return long.Parse(fields[19], CultureInfo.InvariantCulture) / 100.0;
            }
            using var self = Process.GetCurrentProcess();
#pragma warning disable RS0030 // the start-up marks measure real time
            return SteadySeconds() - (DateTime.Now - self.StartTime).TotalSeconds;
#pragma warning restore RS0030
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException
            or ArgumentOutOfRangeException or InvalidOperationException or NotSupportedException)
        {
            return double.NaN;
        }
    }
}
