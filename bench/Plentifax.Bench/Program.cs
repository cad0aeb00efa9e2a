using BenchmarkDotNet.Running;

namespace Plentifax.Bench;

public static class Program
{
    // Each benchmark group runs by name: `dotnet run -c Release --project bench/Plentifax.Bench -- store`.
    // Arguments after the name go to BenchmarkDotNet (for example --filter '*GetInt*' or --job short).
    static readonly Dictionary<string, Type> groups = new(StringComparer.OrdinalIgnoreCase)
    {
        ["store"] = typeof(StoreBenchmarks),
        ["engine"] = typeof(EngineFrameBenchmarks),
        ["offline"] = typeof(OfflineCheckBenchmarks),
    };

    public static int Main(string[] args)
    {
        // The window's frame needs a display and runs its own side-by-side timing.
        if (args.Length > 0 && args[0] == "frame") return FrameBench.Run(args[1..]);
        // The busy factory floor times its own frames beside an empty loop: `-- production [--frames N]`.
        if (args.Length > 0 && args[0] == "production") return ProductionBench.Run(args[1..]);
        // The built game started again and again in its window: `-- startup [--runs N]` (needs a display).
        if (args.Length > 0 && args[0] == "startup") return StartupBench.Run(args[1..]);
        if (args.Length == 0 || !groups.TryGetValue(args[0], out var type))
        {
            Console.Error.WriteLine("usage: Plentifax.Bench <group> [BenchmarkDotNet options]");
            Console.Error.WriteLine("groups: " + string.Join(", ", groups.Keys.Order()) + ", frame, production, startup");
            return args.Length == 0 ? 0 : 2;
        }
        var rest = args[1..];
        // Without a filter BenchmarkDotNet asks which benchmarks to run; a named group means all of them.
        if (!rest.Contains("--filter") && !rest.Contains("-f"))
            rest = [.. rest, "--filter", "*"];
        var summary = BenchmarkSwitcher.FromTypes([type]).Run(rest);
        return summary.Any(s => s.HasCriticalValidationErrors) ? 1 : 0;
    }
}
