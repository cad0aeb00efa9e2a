using System.Diagnostics;
using System.Globalization;
using Plentifax.Desktop;

namespace Plentifax.Bench;

/// <summary>
/// The window's start, measured on the built game as a player starts it: the bench builds the game
/// the way <c>dotnet run</c> does (and once more with the build's savings turned off), starts it
/// as a child process again and again on the display, and reads the moments the game prints with
/// <c>--timings</c>. Every way takes its turn in each round, so all meet the same machine load.
/// Reported: process start to the first loading frame on the screen, and the loading bar full to
/// the first frame of the factory. Run it on a display: <c>DISPLAY=:99 Plentifax.Bench startup</c>.
/// </summary>
static class StartupBench
{
    const double Goal = 0.5;

    sealed record Way(string name, string build, string? old);

    sealed class Sample
    {
        public readonly List<double> loading = new(), main = new();
    }

    public static int Run(string[] args)
    {
        int runs = 5;
        bool onlyMain = false;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--runs" && i + 1 < args.Length && int.TryParse(args[++i], CultureInfo.InvariantCulture, out var n) && n > 0) runs = n;
            else if (args[i] == "--main-ways") onlyMain = true;
            else
            {
                Console.Error.WriteLine("usage: Plentifax.Bench startup [--runs N] [--main-ways]");
                return 2;
            }
        }
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("The start-up benchmark opens the game's window: set DISPLAY (a virtual display such as Xvfb does).");
            return 2;
        }
        var root = RepositoryRoot();
        if (root == null)
        {
            Console.Error.WriteLine("The start-up benchmark builds the game from its sources: run it from a clone (Plentifax.sln not found above the bench).");
            return 2;
        }

        // The builds live in a folder of the bench's own, so a second run of the bench only builds what changed.
        var work = Path.Combine(Path.GetTempPath(), "plentifax-startup-bench");
        var builds = new Dictionary<string, string>
        {
            ["new"] = Build(root, Path.Combine(work, "new"), []),
            ["old"] = Build(root, Path.Combine(work, "old"), [.. BuildSavingsOff]),
        };
        if (builds.Values.Any(b => b.Length == 0)) return 1;

        var ways = new List<Way>
        {
            new("new: every saving", "new", null),
            new("old: every saving off", "old", "all"),
        };
        if (!onlyMain)
        {
            ways.Add(new("new build, window's savings off", "new", "all"));
            ways.Add(new("old build, window's savings on", "old", null));
            foreach (var saving in StartupSavings.All) ways.Add(new($"new, but {saving} off", "new", saving));
        }

        var samples = ways.ToDictionary(w => w, _ => new Sample());
        Console.WriteLine($"Starting the built game {runs} times in each of {ways.Count} ways, in turns.");
        for (int round = 0; round < runs; round++)
        {
            foreach (var way in ways)
            {
                var timing = StartOnce(builds[way.build], way.old, Path.Combine(work, "data"));
                if (timing is not var (loading, main)) return 1;
                samples[way].loading.Add(loading);
                samples[way].main.Add(main);
            }
            Console.WriteLine($"  round {round + 1} of {runs} done");
        }

        Console.WriteLine();
        Console.WriteLine($"Start of the built game in its window, 540 x 960 (median of {runs}, [lowest - highest]), seconds:");
        Console.WriteLine($"  {"way",-38} {"process start -> first loading frame",-38} {"loading bar full -> first factory frame",-38}");
        foreach (var way in ways)
            Console.WriteLine($"  {way.name,-38} {Describe(samples[way].loading),-38} {Describe(samples[way].main),-38}");
        Console.WriteLine($"  {"goal",-38} {$"under {Goal:0.000}",-38} {$"under {Goal:0.000}",-38}");
        var newWay = samples[ways[0]];
        var oldWay = samples[ways[1]];
        Console.WriteLine($"  {"new / old",-38} {Median(newWay.loading) / Median(oldWay.loading),-38:0.00} {Median(newWay.main) / Median(oldWay.main),-38:0.00}");
        Console.WriteLine($"  {"new meets the goal",-38} {(Median(newWay.loading) < Goal ? "yes" : "no"),-38} {(Median(newWay.main) < Goal ? "yes" : "no"),-38}");
        Console.WriteLine();
        Console.WriteLine("The old build turns off: " + string.Join(" ", BuildSavingsOff) + "; the window's savings are turned off with "
            + $"{StartupSavings.EnvironmentVariable} ({string.Join(", ", StartupSavings.All)}).");
        return 0;
    }

    /// <summary>The build's own savings, as the properties that turn them off.</summary>
    static readonly string[] BuildSavingsOff = ["-p:PlentifaxOptimiseReferences=false", "-p:PlentifaxReadyToRun=false"];

    static string Describe(List<double> values) =>
        string.Create(CultureInfo.InvariantCulture, $"{Median(values):0.000} [{values.Min():0.000} - {values.Max():0.000}]");

    static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        int n = sorted.Count;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }

    static string? RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Plentifax.sln"))) return dir.FullName;
        return null;
    }

    /// <summary>Builds the desktop game as <c>dotnet run</c> does, into a folder of its own; the path of its program, or "" when the build failed.</summary>
    static string Build(string root, string artifacts, string[] properties)
    {
        Console.WriteLine($"Building the game{(properties.Length > 0 ? " with " + string.Join(" ", properties) : "")} ...");
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in (string[])["build", Path.Combine(root, "src", "Plentifax.Desktop"), "--artifacts-path", artifacts, "-nologo", "-v:q", .. properties])
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        if (p.ExitCode != 0)
        {
            Console.Error.WriteLine(output.Result + error.Result);
            Console.Error.WriteLine("The game did not build.");
            return "";
        }
        // The ahead-of-time build is made for this machine's kind of system, in a folder named after it.
        var name = OperatingSystem.IsWindows() ? "Plentifax.Desktop.exe" : "Plentifax.Desktop";
        var bin = Path.Combine(artifacts, "bin", "Plentifax.Desktop");
        var program = Directory.Exists(bin)
            ? Directory.GetDirectories(bin, "release*").Select(d => Path.Combine(d, name)).Where(File.Exists).OrderByDescending(File.GetLastWriteTimeUtc).FirstOrDefault()
            : null;
        if (program == null)
        {
            Console.Error.WriteLine($"The build left no program in {bin}.");
            return "";
        }
        return program;
    }

    /// <summary>
    /// One start on a new game: the seconds from starting the process to its first loading frame,
    /// and from the full bar to the first frame of the factory; null when the game failed.
    /// </summary>
    static (double loading, double main)? StartOnce(string program, string? old, string dataRoot)
    {
        var data = Path.Combine(dataRoot, Guid.NewGuid().ToString("N"));
        var psi = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The game quits by itself a moment after the factory is up, as after a short play, so it
        // ends its start the way a player's does (it keeps what it learnt for the next start).
        foreach (var a in (string[])["--timings", "--width", "540", "--height", "960", "--seed", "7", "--frames", "150", "--data-dir", data])
            psi.ArgumentList.Add(a);
        psi.Environment[StartupSavings.EnvironmentVariable] = old ?? "";
        var marks = new Dictionary<string, double>();
        var done = new TaskCompletionSource();
        var log = new System.Text.StringBuilder();
        double started;
        using var p = new Process { StartInfo = psi };
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) { done.TrySetResult(); return; }
            lock (log) log.AppendLine(e.Data);
            if (Mark(e.Data) is var (name, at)) lock (marks) marks[name] = at;
        };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (log) log.AppendLine(e.Data); };
        started = StartupTimings.SteadySeconds();
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        bool finished = done.Task.Wait(TimeSpan.FromSeconds(60)) && p.WaitForExit(TimeSpan.FromSeconds(30));
        if (!p.HasExited) p.Kill(entireProcessTree: true);
        p.WaitForExit();
        try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        lock (marks)
        {
            if (finished && marks.TryGetValue(StartupTimings.LoadingFrame, out var loading)
                && marks.TryGetValue(StartupTimings.BarFull, out var full) && marks.TryGetValue(StartupTimings.MainFrame, out var main))
                return (loading - started, main - full);
        }
        Console.Error.WriteLine($"The game did not reach the factory{(finished ? "" : " within a minute")}; it said:");
        lock (log) Console.Error.WriteLine(log.ToString());
        return null;
    }

    /// <summary>A moment the game printed: its name and the steady clock's reading.</summary>
    static (string name, double at)? Mark(string line)
    {
        const string prefix = "Start-up: ";
        const string clock = "(steady clock ";
        if (!line.StartsWith(prefix, StringComparison.Ordinal)) return null;
        int space = line.IndexOf(' ', prefix.Length);
        int c = line.IndexOf(clock, StringComparison.Ordinal);
        if (space < 0 || c < 0) return null;
        var value = line[(c + clock.Length)..].TrimEnd(')', ' ', 's');
        return double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var at) ? (line[prefix.Length..space], at) : null;
    }
}
