/*
 * Turns the minute rows and metrics of finished runs into PNG charts, three for each policy. Draw
 * picks out a policy's data and hands it to Coins, Unlocks and Levels, which each build a plot and
 * pass it to Save. Coins and Levels draw one median line per variant through ByVariant and
 * MedianOverSeeds, while Unlocks draws box plots from the metrics with Quantile. Draw creates the
 * folder first, because Save writes straight into it.
 */
using ScottPlot;

namespace Plentifax.Simulator;

/// <summary>The pictures of a simulation, one set per policy: coins over time, machine unlocks, levels.</summary>
public static class Plots
{
    const int Width = 1200, Height = 700;

    /// <summary>
    /// The file is a bare name without the folder, so whoever shows the picture must resolve it
    /// against the folder given to Draw.
    /// </summary>
    public sealed record Picture(string title, string file);

    public static List<Picture> Draw(string folder, IReadOnlyList<(RunPlan plan, List<MinuteRow> rows)> runs, IReadOnlyList<RunMetrics> metrics)
    {
        Directory.CreateDirectory(folder);
        var pictures = new List<Picture>();
        // Policies are taken from the runs, so each one has at least one run and the charts may
        // read the first. Without runs the result is an empty list.
        foreach (var policy in runs.Select(r => r.plan.policy).Distinct().OrderBy(p => p))
        {
            string name = policy.ToString().ToLowerInvariant();
            var mine = runs.Where(r => r.plan.policy == policy).ToList();
            pictures.Add(Coins(folder, name, mine));
            pictures.Add(Unlocks(folder, name, metrics.Where(m => m.plan.policy == policy).ToList()));
            pictures.Add(Levels(folder, name, mine));
        }
        return pictures;
    }

    /// <summary>The hour axis of a run, and one value a minute as the median over the variant's seeds.</summary>
    static (double[] hours, double[] values) MedianOverSeeds(List<(RunPlan plan, List<MinuteRow> rows)> seeds, Func<MinuteRow, double> pick)
    {
        // Cut to the shortest run, so that every point is a median over all the seeds: 240, 240
        // and 200 rows give 200 points.
        int n = seeds.Min(s => s.rows.Count);
        var hours = new double[n];
        var values = new double[n];
        for (int i = 0; i < n; i++)
        {
            // Above 7200 seconds the axis is in hours, so minute 90 of a four-hour run lies at
            // 1.5; a run of exactly two hours stays in minutes. TimeAxis repeats this test for the
            // label, and the two must change together.
            hours[i] = seeds[0].rows[i].minute / (seeds[0].plan.durationSeconds > 2 * 3600 ? 60.0 : 1.0);
            var at = seeds.Select(s => pick(s.rows[i])).OrderBy(v => v).ToList();
            // An odd count takes the middle value, an even count the mean of the middle two: 10,
            // 20, 40 and 80 give 30.
            values[i] = at.Count % 2 == 1 ? at[at.Count / 2] : (at[at.Count / 2 - 1] + at[at.Count / 2]) / 2;
        }
        return (hours, values);
    }

    /// <summary>
    /// Sorted by name with ordinal comparison, so the order of lines and legend does not depend on
    /// the order of the runs or on the culture.
    /// </summary>
    static IEnumerable<(Variant variant, List<(RunPlan plan, List<MinuteRow> rows)> seeds)> ByVariant(List<(RunPlan plan, List<MinuteRow> rows)> runs) =>
        runs.GroupBy(r => r.plan.variant).OrderBy(g => g.Key.Name, StringComparer.Ordinal).Select(g => (g.Key, g.ToList()));

    static Picture Coins(string folder, string policy, List<(RunPlan plan, List<MinuteRow> rows)> runs)
    {
        var plot = new Plot();
        foreach (var (variant, seeds) in ByVariant(runs))
        {
            // One seed without rows would cut the median to no points at all, so the variant is
            // left out.
            if (seeds.Min(s => s.rows.Count) == 0) continue;
            // Coins earned so far: the coins in hand rise and fall with every purchase and say little.
            var (hours, coins) = MedianOverSeeds(seeds, r => r.earned);
            var line = plot.Add.ScatterLine(hours, coins);
            line.LegendText = variant.Name;
            line.LineWidth = 2;
        }
        plot.Title($"Coins earned over time, {policy} bot (median over seeds)");
        plot.XLabel(TimeAxis(runs));
        plot.YLabel("coins earned");
        plot.ShowLegend(Alignment.UpperLeft);
        return Save(plot, folder, $"coins-{policy}.png", $"Coins earned over time, {policy} bot");
    }

    static Picture Unlocks(string folder, string policy, List<RunMetrics> metrics)
    {
        var plot = new Plot();
        var variants = metrics.Select(m => m.plan.variant).Distinct().OrderBy(v => v.Name, StringComparer.Ordinal).ToList();
        var palette = new ScottPlot.Palettes.Category10();
        // Index 0 is the first machine to be unlocked, which the legend calls machine 2. Each pass
        // adds one coloured series holding a box for each variant.
        for (int machine = 0; machine < 4; machine++)
        {
            var boxes = new List<Box>();
            for (int v = 0; v < variants.Count; v++)
            {
                // Runs that never bought the machine have no time and drop out, so a box describes
                // only those that did. The sorting is needed by Quantile and by the whiskers,
                // which take the first and last value.
                var times = metrics.Where(m => m.plan.variant == variants[v]).Select(m => m.unlockMinutes[machine]).Where(t => t.HasValue).Select(t => t!.Value).OrderBy(t => t).ToList();
                if (times.Count == 0) continue;
                // Each variant owns five positions, four for its boxes and one as a gap: the
                // second variant's boxes stand at 5 to 8.
                boxes.Add(new Box
                {
                    Position = v * 5 + machine,
                    WhiskerMin = times[0],
                    BoxMin = Quantile(times, 0.25),
                    BoxMiddle = Quantile(times, 0.5),
                    BoxMax = Quantile(times, 0.75),
                    WhiskerMax = times[^1],
                });
            }
            if (boxes.Count == 0) continue;
            var added = plot.Add.Boxes(boxes);
            added.LegendText = $"machine {machine + 2}";
            added.FillColor = palette.GetColor(machine).WithAlpha(0.6);
            added.LineColor = palette.GetColor(machine);
        }
        // The tick sits midway between a variant's four boxes, at 1.5 for the first variant and
        // 6.5 for the second.
        plot.Axes.Bottom.SetTicks(variants.Select((_, v) => v * 5 + 1.5).ToArray(), variants.Select(v => v.Name).ToArray());
        plot.Axes.Bottom.TickLabelStyle.Rotation = 30;
        plot.Axes.Bottom.TickLabelStyle.Alignment = Alignment.UpperLeft;
        // Keeps room below the axis for the slanted variant names.
        plot.Axes.Bottom.MinimumSize = 90;
        plot.Title($"Minutes to unlock each machine, {policy} bot (machines never bought are left out)");
        plot.YLabel("minutes");
        plot.ShowLegend(Alignment.UpperLeft);
        return Save(plot, folder, $"unlocks-{policy}.png", $"Machine unlocks, {policy} bot");
    }

    static Picture Levels(string folder, string policy, List<(RunPlan plan, List<MinuteRow> rows)> runs)
    {
        var plot = new Plot();
        var palette = new ScottPlot.Palettes.Category20();
        int i = 0;
        foreach (var (variant, seeds) in ByVariant(runs))
        {
            if (seeds.Min(s => s.rows.Count) == 0) continue;
            // The first machine depends on the variant's order, while the level columns follow
            // MinuteRow.Products, so its product is translated into a column index. That product
            // must be in the list, as IndexOf would otherwise give -1.
            int first = Array.IndexOf(MinuteRow.Products, WorkshopOrders.Of(variant.machineOrderType)[0]);
            var (hours, speed) = MedianOverSeeds(seeds, r => r.speedLevels[first]);
            // The hours are dropped because they come from the same seeds and equal those of the
            // speed line.
            var (_, storage) = MedianOverSeeds(seeds, r => r.storageLevels[first]);
            // Speed and storage share one colour so that they read as a pair. The counter moves on
            // only for variants that are drawn.
            var color = palette.GetColor(i++);
            var s = plot.Add.ScatterLine(hours, speed);
            s.LegendText = $"{variant.Name} speed";
            s.Color = color;
            s.LineWidth = 2;
            var t = plot.Add.ScatterLine(hours, storage);
            t.LegendText = $"{variant.Name} storage";
            t.Color = color;
            t.LinePattern = LinePattern.Dashed;
            t.LineWidth = 2;
        }
        plot.Title($"Levels of the first machine, {policy} bot (speed solid, storage dashed)");
        plot.XLabel(TimeAxis(runs));
        plot.YLabel("level");
        plot.ShowLegend(Alignment.LowerRight);
        return Save(plot, folder, $"levels-{policy}.png", $"First machine's levels, {policy} bot");
    }

    /// <summary>Hours for long runs, minutes for short ones.</summary>
    static string TimeAxis(List<(RunPlan plan, List<MinuteRow> rows)> runs) => runs[0].plan.durationSeconds > 2 * 3600 ? "hours" : "minutes";

    /// <summary>
    /// Interpolates linearly between the two nearest values of an ascending, non-empty list. For
    /// 10, 20, 30 and 40 the 0.25 quantile lies at index 0.75, which gives 17.5; a single value is
    /// its own quantile.
    /// </summary>
    static double Quantile(List<double> sorted, double q)
    {
        double at = (sorted.Count - 1) * q;
        int lo = (int)Math.Floor(at), hi = (int)Math.Ceiling(at);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (at - lo);
    }

    static Picture Save(Plot plot, string folder, string file, string title)
    {
        plot.SavePng(Path.Combine(folder, file), Width, Height);
        return new Picture(title, file);
    }
}
