/*
 * Condenses the minute rows of the runs into the figures that are reported. RunMetrics.From
 * reduces one run to its milestones and rates, Spread.Of combines one figure over several seeds,
 * and SummaryLine.Of does so for each pair of variant and policy. A milestone that was not reached
 * stays null all the way through, so that it can be shown as "never" and weigh on the median.
 * Headings, Cells and Csv list the figures in the same order and must be changed together.
 */
using System.Globalization;
using System.Text;

namespace Plentifax.Simulator;

/// <summary>The figures of one run, read from its minutes. Times are in minutes; null means never within the run.</summary>
public sealed record RunMetrics(
    RunPlan plan,
    double?[] unlockMinutes,
    double?[] speedMinutes,
    double?[] storageMinutes,
    double? coinsPerHourAt1h,
    double coinsPerHourAtEnd,
    double fullStorageShare,
    double salesPerHour,
    long wagesPaid,
    long earned,
    int finalCoins,
    int longestStall)
{
    /// <summary>A stretch of play this long without a sale means the bot or the game got stuck.</summary>
    public const int StallMinutes = 30;

    /// <summary>The levels of the first machine that the summary looks for.</summary>
    public static readonly int[] Levels = [5, 10, 18];

    /// <summary>The most minutes of play in a row in which nothing was sold.</summary>
    static int LongestStall(IReadOnlyList<MinuteRow> rows)
    {
        // Counts playing rows whose sales total did not rise. Rows away are skipped without ending
        // the stretch, so 20 idle minutes before a gap and 15 after it make 35.
        int longest = 0, run = 0, sales = 0;
        foreach (var r in rows)
        {
            if (!r.playing) continue;
            run = r.sales > sales ? 0 : run + 1;
            sales = r.sales;
            longest = Math.Max(longest, run);
        }
        return longest;
    }

    /// <summary>
    /// Expects the rows in order with none missing from minute 1, because it finds hours by index.
    /// An empty list gives null milestones and zeros.
    /// </summary>
    public static RunMetrics From(RunPlan plan, IReadOnlyList<MinuteRow> rows)
    {
        var order = Plentifax.WorkshopOrders.Of(plan.variant.machineOrderType);
        // The rows keep products in the order of MinuteRow.Products, not in workshop order, so
        // each product has to be looked up.
        int Column(Plentifax.ProductType p) => Array.IndexOf(MinuteRow.Products, p);
        int first = Column(order[0]);

        // The answer is the minute at whose end the state was first seen, so it is accurate to one
        // minute.
        double? FirstMinute(Func<MinuteRow, bool> reached)
        {
            foreach (var r in rows) if (reached(r)) return r.minute;
            return null;
        }

        // Machines 2 to 5 in workshop order; the first is open from the start.
        var unlocks = order.Skip(1).Select(p => FirstMinute(r => r.unlocked[Column(p)])).ToArray();
        // Here first is the column of the machine that leads this variant's workshop order, so the
        // product measured may differ between variants.
        var speed = Levels.Select(l => FirstMinute(r => r.speedLevels[first] >= l)).ToArray();
        var storage = Levels.Select(l => FirstMinute(r => r.storageLevels[first] >= l)).ToArray();

        var last = rows.Count > 0 ? rows[^1] : null;
        double hours = rows.Count / 60.0;
        // Index 59 is the row of minute 60. A shorter run gives null rather than an estimate.
        double? at1h = rows.Count >= 60 ? rows[59].earned : null;
        double atEnd = 0;
        if (last != null)
        {
            // Earnings are cumulative, so the last hour is a difference: with 480 rows, minute 480
            // less minute 420. A run of up to 60 rows is scaled instead: 400 coins in 30 minutes
            // give 800 an hour.
            if (rows.Count > 60) atEnd = last.earned - rows[^61].earned;
            else atEnd = last.earned / hours;
        }
        // Storage is only checked during play, so its share is of playing time: 150 full seconds
        // in 10 played minutes give 0.25. Sales per hour are divided by all simulated hours, time
        // away included.
        double played = rows.Count(r => r.playing) * 60.0;
        return new RunMetrics(plan, unlocks, speed, storage, at1h, atEnd,
            played > 0 && last != null ? Math.Min(1.0, last.fullStorageSeconds / played) : 0,
            last != null && hours > 0 ? last.sales / hours : 0,
            last?.wages ?? 0, last?.earned ?? 0, last?.coins ?? 0, LongestStall(rows));
    }
}

/// <summary>The median and the spread of one figure over the seeds of a variant and policy.</summary>
public readonly record struct Spread(double? median, double? min, double? max, int reached, int runs)
{
    /// <summary>
    /// The minimum and maximum cover only the runs that got there, while runs counts them all.
    /// </summary>
    public static Spread Of(IEnumerable<double?> values)
    {
        var all = values.ToList();
        var got = all.Where(v => v.HasValue).Select(v => v!.Value).OrderBy(v => v).ToList();
        if (got.Count == 0) return new Spread(null, null, null, 0, all.Count);
        // Runs that never got there count as later than any that did, so the median is honest.
        double? median = null;
        // A median needs more than half of the runs to have got there. With 10, 20 and one null it
        // is 20; with 10, 20, 30 and one null it is 25; with two of four there is none.
        if (got.Count * 2 > all.Count)
        {
            var sorted = got.Select(v => (double?)v).Concat(Enumerable.Repeat<double?>(null, all.Count - got.Count)).ToList();
            int n = sorted.Count;
            median = n % 2 == 1 ? sorted[n / 2] : sorted[n / 2 - 1] is double a && sorted[n / 2] is double b ? (a + b) / 2 : null;
        }
        return new Spread(median, got[0], got[^1], got.Count, all.Count);
    }

    /// <summary>
    /// Leaves out what adds nothing: the brackets when all values are equal, and the count when
    /// every run got there. Values 10, 12 and 15 give "12 (10–15)"; one run of two at 10 gives "—
    /// (10) [1/2]".
    /// </summary>
    public string Text(string format = "0")
    {
        var c = CultureInfo.InvariantCulture;
        if (reached == 0) return "never";
        string m = median is double md ? md.ToString(format, c) : "—";
        string s = min == max
            ? (median == null ? $" ({min!.Value.ToString(format, c)})" : "")
            : $" ({min!.Value.ToString(format, c)}–{max!.Value.ToString(format, c)})";
        string part = reached < runs ? $" [{reached}/{runs}]" : "";
        return m + s + part;
    }
}

/// <summary>One line of the summary: a variant and a policy over all their seeds.</summary>
public sealed record SummaryLine(Variant variant, Policy policy, Spread[] unlocks, Spread[] speed, Spread[] storage,
    Spread coinsPerHourAt1h, Spread coinsPerHourAtEnd, Spread fullStorageShare, Spread salesPerHour, Spread wagesPaid, bool shortRuns)
{
    /// <summary>
    /// The seed is not part of the key, so the runs of a variant and policy that differ by seed end
    /// up in one line.
    /// </summary>
    public static List<SummaryLine> Of(IEnumerable<RunMetrics> runs) =>
        runs.GroupBy(r => (r.plan.variant, r.plan.policy))
            .OrderBy(g => g.Key.variant.economyType).ThenBy(g => g.Key.variant.machineOrderType).ThenBy(g => g.Key.variant.offerAmountType).ThenBy(g => g.Key.policy)
            .Select(g =>
            {
                var list = g.ToList();
                // Combines position i of the array across the runs. The sizes passed below must
                // match RunMetrics: four unlocks after the first machine, and three levels as in
                // Levels.
                Spread[] Each(Func<RunMetrics, double?[]> pick, int n) => Enumerable.Range(0, n).Select(i => Spread.Of(list.Select(r => pick(r)[i]))).ToArray();
                return new SummaryLine(g.Key.variant, g.Key.policy,
                    Each(r => r.unlockMinutes, 4), Each(r => r.speedMinutes, 3), Each(r => r.storageMinutes, 3),
                    Spread.Of(list.Select(r => r.coinsPerHourAt1h)), Spread.Of(list.Select(r => (double?)r.coinsPerHourAtEnd)),
                    Spread.Of(list.Select(r => (double?)(r.fullStorageShare * 100))), Spread.Of(list.Select(r => (double?)r.salesPerHour)),
                    Spread.Of(list.Select(r => (double?)r.wagesPaid)), list.All(r => r.plan.durationSeconds < 3600));
            }).ToList();

    /// <summary>
    /// Report cuts these by position into its two tables, and the level numbers repeat
    /// RunMetrics.Levels.
    /// </summary>
    public static readonly string[] Headings =
    [
        "variant", "policy", "machine 2", "machine 3", "machine 4", "machine 5",
        "speed 5", "speed 10", "speed 18", "storage 5", "storage 10", "storage 18",
        "coins/h at 1h", "coins/h at end", "full storage %", "sales/h", "wages paid",
    ];

    /// <summary>
    /// One cell per heading, in the same order. When all runs were planned shorter than an hour the
    /// figure at 1h reads "n/a", since "never" would suggest that they had failed to reach it.
    /// </summary>
    public string[] Cells() =>
    [
        variant.Name, policy.ToString().ToLowerInvariant(),
        .. unlocks.Select(s => s.Text()), .. speed.Select(s => s.Text()), .. storage.Select(s => s.Text()),
        coinsPerHourAt1h.reached == 0 && shortRuns ? "n/a" : coinsPerHourAt1h.Text(), coinsPerHourAtEnd.Text(), fullStorageShare.Text(), salesPerHour.Text("0.0"), wagesPaid.Text(),
    ];

    /// <summary>The summary as CSV: medians, minima and maxima of every figure.</summary>
    public static string Csv(IEnumerable<SummaryLine> lines)
    {
        var c = CultureInfo.InvariantCulture;
        // The order has to match the chain of spreads below, as each name heads the four columns
        // of the spread at its position.
        var names = new[] { "machine2_min", "machine3_min", "machine4_min", "machine5_min", "speed5_min", "speed10_min", "speed18_min",
            "storage5_min", "storage10_min", "storage18_min", "coins_per_hour_1h", "coins_per_hour_end", "full_storage_percent", "sales_per_hour", "wages_paid" };
        var sb = new StringBuilder("economyType,machineOrderType,offerAmountType,policy");
        foreach (var n in names) sb.Append(',').Append(n).Append("_median,").Append(n).Append("_lowest,").Append(n).Append("_highest,").Append(n).Append("_reached");
        sb.Append('\n');
        // A missing value becomes an empty field, which keeps the later columns in place.
        static string V(double? v) => v is double d ? d.ToString("0.###", CultureInfo.InvariantCulture) : "";
        foreach (var l in lines)
        {
            sb.Append(l.variant.economyType.ToString(c)).Append(',').Append(l.variant.machineOrderType.ToString(c)).Append(',')
              .Append(l.variant.offerAmountType.ToString(c)).Append(',').Append(l.policy.ToString().ToLowerInvariant());
            // Each spread fills four fields, for example 12,10,15,3/3 for median, lowest, highest
            // and runs that got there.
            foreach (var s in l.unlocks.Concat(l.speed).Concat(l.storage).Append(l.coinsPerHourAt1h).Append(l.coinsPerHourAtEnd)
                         .Append(l.fullStorageShare).Append(l.salesPerHour).Append(l.wagesPaid))
                sb.Append(',').Append(V(s.median)).Append(',').Append(V(s.min)).Append(',').Append(V(s.max)).Append(',').Append(s.reached.ToString(c)).Append('/').Append(s.runs.ToString(c));
            sb.Append('\n');
        }
        return sb.ToString();
    }
}
