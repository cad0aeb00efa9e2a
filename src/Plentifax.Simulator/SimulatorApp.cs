/*
 * Runs the whole command, in one of two roles chosen by --worker. The main process plans the runs,
 * has Orchestrator play them, then reads back the CSV of each successful one and builds metrics,
 * summary lines, plots and report in that order. A worker plays a single run and ends with the
 * result of Orchestrator.Work. Exit code 2 means an unusable command line, 1 a failed run and 0
 * success.
 */
using System.Diagnostics;
using System.Globalization;
using Spectre.Console;

namespace Plentifax.Simulator;

/// <summary>The simulator's command: plans the runs, plays them in processes of their own, and writes the summary, plots and report.</summary>
public static class SimulatorApp
{
    public static async Task<int> Run(string[] args)
    {
        SimOptions options;
        try { options = SimOptions.Parse(args); }
        catch (OptionException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        if (options.help)
        {
            Console.WriteLine(SimOptions.Usage);
            return 0;
        }

        // A worker handles one run, so only the first entry of each list counts; Parse has made
        // sure there is one.
        if (options.worker)
        {
            if (options.csv == null) { Console.Error.WriteLine("--worker needs --csv."); return 2; }
            var plan = new RunPlan(new Variant(options.economyTypes[0], options.machineOrderTypes[0], options.offerAmountTypes[0]),
                options.policies[0], options.firstSeed, options.durationSeconds, options.csv, options.adsWatched);
            try { return Orchestrator.Work(plan, Console.Out); }
            catch (Exception e)
            {
                // Errors go to the error stream, as standard output is handed to Orchestrator.Work
                // for its own use.
                Console.Error.WriteLine($"{plan.Name}: {e.Message}");
                return 1;
            }
        }

        var clock = RealTime.StartNew();
        var runs = Orchestrator.Plan(options);
        AnsiConsole.MarkupLine(Markup.Escape(
            $"{runs.Count} runs of {SimOptions.Describe(options.durationSeconds)} simulated time, {Math.Min(options.jobs, runs.Count)} at a time, into {Path.GetFullPath(options.output)}"));
        Directory.CreateDirectory(options.output);
        var outcomes = await Orchestrator.RunAll(runs, options.jobs);
        // Taken before the CSV files are read and drawn, so the reported speed covers the playing
        // alone.
        var elapsed = clock.Elapsed;

        // Only successful runs are read, so a failed one is missing from the metrics and from the
        // n in the summary's [k/n].
        var played = outcomes.Where(o => o.ok).Select(o => (o.plan, rows: SimRun.ReadCsv(o.plan.csvPath))).ToList();
        var metrics = played.Select(p => RunMetrics.From(p.plan, p.rows)).ToList();
        var lines = SummaryLine.Of(metrics);
        File.WriteAllText(Path.Combine(options.output, "summary.csv"), SummaryLine.Csv(lines));
        var pictures = played.Count > 0 ? Plots.Draw(Path.Combine(options.output, "plots"), played, metrics) : [];
        // Merges what the runs report, each entry once, in an order that does not depend on which
        // run finished first.
        var skipped = new SortedSet<string>(outcomes.SelectMany(o => o.skipped), StringComparer.Ordinal);
        var report = Report.Write(options.output, options, lines, metrics, pictures, outcomes, elapsed, skipped);

        // Written to a file or a pipe, the tables get room instead of the 80 columns of an unknown terminal.
        if (Console.IsOutputRedirected) AnsiConsole.Profile.Width = 200;
        foreach (var table in Report.Tables(lines)) AnsiConsole.Write(table);
        // The legend contains [k/n], which would be parsed as markup without the escape.
        AnsiConsole.MarkupLine(Markup.Escape(Report.Legend));
        foreach (var s in skipped) AnsiConsole.MarkupLine("[yellow]skipped:[/] " + Markup.Escape(s));
        foreach (var m in metrics.Where(m => m.longestStall >= RunMetrics.StallMinutes))
            AnsiConsole.MarkupLine("[yellow]stopped selling:[/] " + Markup.Escape($"{m.plan.Name}, {m.longestStall} minutes of play without a sale"));
        foreach (var f in outcomes.Where(o => !o.ok)) AnsiConsole.MarkupLine("[red]failed:[/] " + Markup.Escape($"{f.plan.Name}: {f.error.Split('\n')[0]}"));
        // Only successful runs add to the simulated time, while the real time includes the failed
        // ones: 36000 s simulated in 100 s prints 360x.
        double simulated = outcomes.Where(o => o.ok).Sum(o => o.plan.durationSeconds);
        AnsiConsole.MarkupLine(Markup.Escape(string.Create(CultureInfo.InvariantCulture,
            $"{outcomes.Count(o => o.ok)} of {outcomes.Count} runs in {elapsed.TotalSeconds:0.0} s: {simulated / 3600:0.#} h simulated, {simulated / elapsed.TotalSeconds:0}x real time. Report: {report}")));
        return outcomes.All(o => o.ok) ? 0 : 1;
    }
}
