namespace Plentifax.Bench;

/// <summary>Runs one benchmark by name: <c>dotnet run -c Release --project bench/Plentifax.Bench -- production</c>.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string name = args.Length > 0 ? args[0] : "";
        var rest = args.Skip(1).ToArray();
        switch (name)
        {
            case "production":
                return ProductionBench.Run(rest);
            default:
                Console.Error.WriteLine("Benchmarks: production [--frames N]");
                return name == "" ? 0 : 2;
        }
    }
}
