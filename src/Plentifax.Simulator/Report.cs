/*
 * Turns the finished summary lines into tables for the terminal and a Markdown report on disk.
 * Both take their columns from SummaryLine.Headings and Cells, so a change of columns there
 * reaches both. Write also takes the run outcomes and metrics, from which it lists failed and
 * stalled runs ahead of the summary. It writes report.md alone and links to the CSV files and
 * plots by relative path, so those must lie beside it.
 */
using System.Text;
using Spectre.Console;

namespace Plentifax.Simulator;

/// <summary>The terminal's summary table and the Markdown report beside the files.</summary>
public static class Report
{
    public const string Legend =
        "Times are minutes of simulated time: median over the seeds, the spread (lowest–highest) in brackets, " +
        "[k/n] when only k of n runs got there, \"never\" when none did. Machines count in workshop order; the first is open from the start. " +
        "Speed and storage are the first machine's levels. Coins per hour: earned in the first hour, and in the last hour of the run.";

    /// <summary>The summary in two tables that fit a terminal: the milestones, then the money.</summary>
    public static IEnumerable<Table> Tables(IReadOnlyList<SummaryLine> lines)
    {
        // The first 12 headings are variant, policy, four machines and six levels; the other five
        // are money and sales. A column added among the milestones must move this number too.
        int split = 12;
        yield return Part("Minutes until", lines, 0, split);
        yield return Part("Money and sales", lines, split, SummaryLine.Headings.Length);
    }

    /// <summary>
    /// Builds one table from the headings between from and to, with to excluded. Variant and policy
    /// lead both tables, so that a row can be read without the other table.
    /// </summary>
    static Table Part(string title, IReadOnlyList<SummaryLine> lines, int from, int to)
    {
        var table = new Table().Border(TableBorder.Rounded).Title($"[bold]{Markup.Escape(title)}[/]");
        // Columns 0 and 1 are in the list already, so the range starts no lower than 2: 0 to 12
        // adds 2 to 11, and 12 to 17 adds 12 to 16.
        var columns = new List<int> { 0, 1 };
        columns.AddRange(Enumerable.Range(Math.Max(2, from), to - Math.Max(2, from)));
        foreach (int c in columns)
        {
            var column = new TableColumn(Markup.Escape(SummaryLine.Headings[c]));
            table.AddColumn(c < 2 ? column.LeftAligned() : column.RightAligned());
        }
        foreach (var l in lines)
        {
            // Cells hold text such as [2/3], which Spectre.Console would take for markup if it
            // were not escaped.
            var cells = l.Cells();
            table.AddRow(columns.Select(c => Markup.Escape(cells[c])).ToArray());
        }
        return table;
    }

    /// <summary>
    /// The second row aligns variant and policy left and the figures right. A pipe inside a cell is
    /// escaped, as it would otherwise begin a new column.
    /// </summary>
    public static string Markdown(IReadOnlyList<SummaryLine> lines) =>
        "| " + string.Join(" | ", SummaryLine.Headings) + " |\n" +
        "|" + string.Concat(SummaryLine.Headings.Select((_, i) => i < 2 ? "---|" : "---:|")) + "\n" +
        string.Concat(lines.Select(l => "| " + string.Join(" | ", l.Cells().Select(c => c.Replace("|", "\\|", StringComparison.Ordinal))) + " |\n"));

    /// <summary>
    /// Returns the path of the report. The folder must exist by now, and a report.md already in it
    /// is overwritten.
    /// </summary>
    public static string Write(string folder, SimOptions options, IReadOnlyList<SummaryLine> lines, IReadOnlyList<RunMetrics> metrics,
        IReadOnlyList<Plots.Picture> pictures, IReadOnlyList<Orchestrator.Outcome> outcomes, TimeSpan elapsed, IReadOnlyCollection<string> skipped)
    {
        var sb = new StringBuilder();
        sb.Append("# Simulation report\n\n");
        sb.Append($"{outcomes.Count} runs of {SimOptions.Describe(options.durationSeconds)} each: ")
          .Append(string.Join(", ", options.policies.Select(p => p.ToString().ToLowerInvariant()))).Append(" bots; ")
          .Append($"economyType {string.Join(",", options.economyTypes)}, machineOrderType {string.Join(",", options.machineOrderTypes)}, offerAmountType {string.Join(",", options.offerAmountTypes)}; ")
          .Append($"seeds {options.firstSeed} to {options.firstSeed + options.seeds - 1}; advertisements {(options.adsWatched ? "always watched" : "never ready")}. ")
          .Append($"Played in {elapsed.TotalSeconds:0} s of real time.\n\n");
        // This section and the next two appear only when they have something to list. Just the
        // first line of an error is kept, so that it stays one bullet.
        var failed = outcomes.Where(o => !o.ok).ToList();
        if (failed.Count > 0)
        {
            sb.Append("## Runs that failed\n\n");
            foreach (var f in failed) sb.Append($"- {f.plan.Name}: {f.error.Split('\n')[0]}\n");
            sb.Append('\n');
        }
        var stalled = metrics.Where(m => m.longestStall >= RunMetrics.StallMinutes).ToList();
        if (stalled.Count > 0)
        {
            sb.Append("## Runs that stopped selling\n\n");
            sb.Append($"These runs went {RunMetrics.StallMinutes} minutes of play or more without a sale; their bots (or the game) got stuck:\n\n");
            foreach (var m in stalled) sb.Append($"- {m.plan.Name}: {m.longestStall} minutes\n");
            sb.Append('\n');
        }
        if (skipped.Count > 0)
        {
            sb.Append("## What the bots could not do in this build\n\n");
            foreach (var s in skipped) sb.Append($"- {s}\n");
            sb.Append('\n');
        }
        sb.Append("## Summary\n\n").Append(Legend).Append("\n\n").Append(Markdown(lines)).Append('\n');
        sb.Append("Every figure with its median, lowest and highest value: [summary.csv](summary.csv).\n\n");
        sb.Append("## Plots\n\n");
        foreach (var p in pictures) sb.Append($"### {p.title}\n\n![{p.title}](plots/{p.file})\n\n");
        sb.Append("## Runs\n\nOne CSV per run, a row per simulated minute:\n\n");
        // Failed runs are left out here, having been listed above.
        foreach (var o in outcomes.Where(o => o.ok))
            sb.Append($"- [{o.plan.Name}](runs/{Path.GetFileName(o.plan.csvPath)}) ({o.elapsed.TotalSeconds:0.0} s)\n");
        string path = Path.Combine(folder, "report.md");
        File.WriteAllText(path, sb.ToString());
        return path;
    }
}
