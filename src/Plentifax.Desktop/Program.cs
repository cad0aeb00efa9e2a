namespace Plentifax.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var parsed = LaunchOptions.Parse(args);
        if (parsed.options is not { } options) return parsed.exitCode;
        if (StartupSavings.FromEnvironment().IsOn(StartupSavings.JitProfile)) StartupJit.Start(options.headless ? "headless" : "window");
        try
        {
            return options.headless ? HeadlessRun.Run(options) : new WindowHost(options).Run();
        }
        catch (LaunchException e)
        {
            Console.Error.WriteLine(e.Message);
            return e.exitCode;
        }
    }
}
