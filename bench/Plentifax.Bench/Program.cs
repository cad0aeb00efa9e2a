namespace Plentifax.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        var name = args.Length > 0 ? args[0] : "";
        var rest = args.Skip(1).ToArray();
        switch (name)
        {
            case "frame":
                return FrameBench.Run(rest);
            default:
                Console.Error.WriteLine("Usage: Plentifax.Bench <benchmark> [options]");
                Console.Error.WriteLine("  frame   the window's frame time in the workshop view, beside raw drawing of the same picture");
                return 2;
        }
    }
}
