/*
 * Starts the game: a look at the raw arguments decides whether window preparations begin early,
 * then the parsed options choose a headless or windowed run, whose result is the exit code.
 */
namespace Plentifax.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // A start that will open a window has the graphics driver loaded while it reads its options.
        if (MayOpenWindow(args))
        {
            // Warnings are discarded here; a run reads the same settings again after parsing.
            var early = StartupSavings.FromEnvironment(warnings: TextWriter.Null);
            if (early.IsOn(StartupSavings.ComposeOff)) ComposeTable.LeaveEmpty();
            if (early.IsOn(StartupSavings.DriverAhead)) DriverWarmUp.Start();
        }
        try
        {
            var parsed = LaunchOptions.Parse(args);
            if (parsed.options is not { } options) return parsed.exitCode;
            if (StartupSavings.FromEnvironment().IsOn(StartupSavings.JitProfile)) StartupJit.Start(options.headless ? "headless" : "window");
            return options.headless ? HeadlessRun.Run(options) : new WindowHost(options).Run();
        }
        catch (LaunchException e)
        {
            Console.Error.WriteLine(e.Message);
            return e.exitCode;
        }
        finally
        {
            // Also reached when the warm-up was never started.
            DriverWarmUp.Leave();
        }
    }

    /// <summary>
    /// A guess from raw text: --headless=false also returns false here, which only skips the early
    /// preparations, since Parse decides the mode.
    /// </summary>
    static bool MayOpenWindow(string[] args) =>
        !args.Any(a => a.StartsWith("--headless", StringComparison.Ordinal) || a is "--help" or "-h" or "-?" or "--version");
}
