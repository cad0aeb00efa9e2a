/*
 * Expands the simulation options into one plan per run, then starts this program again as a child
 * process for each plan and gathers the results. Plan builds the list, RunAll limits how many
 * children live at once, and RunOne starts a child and follows its standard output. In the child,
 * Work plays the run and answers with the line protocol that RunOne parses. The two sides share
 * only the command line from WorkerArguments, the line prefixes and the exit code, so a change on
 * one side needs its match on the other.
 */
using System.Diagnostics;
using System.Globalization;
using Spectre.Console;

namespace Plentifax.Simulator;

/// <summary>
/// Runs every run of a simulation, each in a process of its own (the game's managers are single
/// instances of the whole process), as many at once as there are jobs, with a live progress bar per
/// run and one for all of them.
/// </summary>
public static class Orchestrator
{
    /// <summary>The worker's lines: "minute SECONDS COINS SALES MACHINES", then "skipped TEXT" lines, then "done".</summary>
    public const string MinuteLine = "minute", SkippedLine = "skipped", DoneLine = "done";

    /// <summary>
    /// The skipped texts are sorted and free of duplicates. A successful outcome can still carry
    /// error text, because whatever the worker wrote to standard error is kept, so test ok and not
    /// the error.
    /// </summary>
    public sealed record Outcome(RunPlan plan, bool ok, string error, SortedSet<string> skipped, TimeSpan elapsed);

    /// <summary>
    /// Crosses variants, policies and seeds, in that nesting order. A first seed of 10 with 3 seeds
    /// gives 10, 11 and 12.
    /// </summary>
    public static List<RunPlan> Plan(SimOptions o)
    {
        var runs = new List<RunPlan>();
        var folder = Path.Combine(o.output, "runs");
        foreach (var v in o.Variants())
            foreach (var p in o.policies)
                for (int s = o.firstSeed; s < o.firstSeed + o.seeds; s++)
                {
                    // The file name comes from the plan's own Name, so the plan is built first and
                    // then copied with its path.
                    var plan = new RunPlan(v, p, s, o.durationSeconds, "", o.adsWatched);
                    runs.Add(plan with { csvPath = Path.Combine(folder, plan.Name + ".csv") });
                }
        return runs;
    }

    /// <summary>
    /// Needs at least one run, since the first one names the output folder, and at least one job,
    /// since a gate of zero would never open.
    /// </summary>
    public static async Task<List<Outcome>> RunAll(List<RunPlan> runs, int jobs)
    {
        // Each task writes only the slot of its own index, so the outcomes keep the order of the
        // plans whichever run finishes first.
        var outcomes = new Outcome[runs.Count];
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(runs[0].csvPath))!);
        await AnsiConsole.Progress()
            .AutoClear(false)
            .HideCompleted(true)
            .Columns(new TaskDescriptionColumn { Alignment = Justify.Left }, new ProgressBarColumn(), new PercentageColumn(), new ElapsedTimeColumn(), new SpinnerColumn())
            .StartAsync(async ctx =>
            {
                var overall = ctx.AddTask($"[bold]all {runs.Count} runs[/]", maxValue: runs.Count);
                using var gate = new SemaphoreSlim(jobs);
                // The query is lazy: Task.WhenAll enumerates it and so starts the tasks, which
                // then queue at the gate. A bar is added only once its run is through.
                var tasks = runs.Select(async (plan, i) =>
                {
                    await gate.WaitAsync();
                    try
                    {
                        var bar = ctx.AddTask(Markup.Escape(plan.Name), maxValue: plan.durationSeconds);
                        outcomes[i] = await RunOne(plan, bar);
                        // A failed run may stop short of its duration, so the bar is filled by
                        // hand, which lets the display hide it as completed.
                        bar.Value = bar.MaxValue;
                        bar.StopTask();
                        overall.Increment(1);
                    }
                    finally { gate.Release(); }
                });
                await Task.WhenAll(tasks);
            });
        return outcomes.ToList();
    }

    static async Task<Outcome> RunOne(RunPlan plan, ProgressTask bar)
    {
        // Started after the gate, so the elapsed time covers process start-up but not the wait for
        // a free job.
        var clock = RealTime.StartNew();
        var start = WorkerStart(plan);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("The run could not be started.");
        var skipped = new SortedSet<string>(StringComparer.Ordinal);
        // Read alongside standard output. Left unread, a full error pipe would block the worker
        // while this side waits for its next line.
        var errors = process.StandardError.ReadToEndAsync();
        bool done = false;
        string? line;
        while ((line = await process.StandardOutput.ReadLineAsync()) != null)
        {
            // Splits at the first space only, so a skipped text keeps its own spaces. Lines with
            // an unknown first word fall through the switch and are ignored.
            var parts = line.Split(' ', 2);
            switch (parts[0])
            {
                case MinuteLine:
                    // "minute 120 450 30 2" moves the bar to 120 seconds and shows 450 coins, 30
                    // sales and 2 machines.
                    var f = parts[1].Split(' ');
                    bar.Value = double.Parse(f[0], CultureInfo.InvariantCulture);
                    bar.Description = Markup.Escape($"{plan.Name}  {f[1]} coins, {f[2]} sales, {f[3]} machines");
                    break;
                case SkippedLine: skipped.Add(parts[1]); break;
                case DoneLine: done = true; break;
            }
        }
        await process.WaitForExitAsync();
        string error = (await errors).Trim();
        // Both signs are needed: the done line shows that the work was finished, the exit code
        // that the process also ended cleanly.
        bool ok = done && process.ExitCode == 0;
        if (!ok && error.Length == 0)
            error = $"the run ended with exit code {process.ExitCode} ({start.FileName} {string.Join(' ', start.ArgumentList)})";
        return new Outcome(plan, ok, error, skipped, clock.Elapsed);
    }

    /// <summary>This very program again, told to play one run.</summary>
    static ProcessStartInfo WorkerStart(RunPlan plan)
    {
        // This program's own launcher when it was started through it; otherwise (started as
        // "dotnet Plentifax.Simulator.dll", or from the tests) the .NET host runs the assembly.
        var self = Environment.ProcessPath ?? "";
        var assembly = typeof(Orchestrator).Assembly.Location;
        string selfName = Path.GetFileName(self), name = Path.GetFileNameWithoutExtension(assembly);
        bool launcher = selfName.Equals(name, StringComparison.OrdinalIgnoreCase) || selfName.Equals(name + ".exe", StringComparison.OrdinalIgnoreCase);
        // A dotnet host that is already running is used again; next comes the path in
        // DOTNET_HOST_PATH, and last "dotnet" as found by the system.
        string host = selfName is "dotnet" or "dotnet.exe" ? self
            : Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet";
        var start = new ProcessStartInfo(launcher ? self : host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The host takes the assembly as its first argument, so it must be added before the
        // worker's own.
        if (!launcher) start.ArgumentList.Add(assembly);
        foreach (var a in WorkerArguments(plan)) start.ArgumentList.Add(a);
        return start;
    }

    public static IEnumerable<string> WorkerArguments(RunPlan plan)
    {
        // Numbers are written culture-free so that the machine's regional settings cannot change
        // them; 7200 seconds becomes "7200s".
        var c = CultureInfo.InvariantCulture;
        return
        [
            "--worker",
            "--economy", plan.variant.economyType.ToString(c),
            "--order", plan.variant.machineOrderType.ToString(c),
            "--offers", plan.variant.offerAmountType.ToString(c),
            "--policies", plan.policy.ToString().ToLowerInvariant(),
            "--first-seed", plan.seed.ToString(c),
            "--duration", plan.durationSeconds.ToString(c) + "s",
            "--csv", plan.csvPath,
            "--ads", plan.adsWatched ? "watched" : "never",
        ];
    }

    /// <summary>The worker's side: plays one run, reports each minute on the standard output, writes the CSV.</summary>
    public static int Work(RunPlan plan, TextWriter output)
    {
        var run = new SimRun(plan);
        var c = CultureInfo.InvariantCulture;
        run.Play((seconds, row) =>
        {
            output.WriteLine($"{MinuteLine} {seconds.ToString(c)} {row.coins.ToString(c)} {row.sales.ToString(c)} {row.machines.ToString(c)}");
            // Flushed every time so that the parent's bar moves during the run and not only when a
            // buffer fills.
            output.Flush();
        });
        var dir = Path.GetDirectoryName(Path.GetFullPath(plan.csvPath));
        if (dir != null) Directory.CreateDirectory(dir);
        // Written before the done line, so a parent that reads "done" can count on the CSV being
        // there.
        File.WriteAllText(plan.csvPath, run.Csv());
        foreach (var s in run.bot!.skipped) output.WriteLine($"{SkippedLine} {s}");
        output.WriteLine(DoneLine);
        output.Flush();
        return 0;
    }
}
