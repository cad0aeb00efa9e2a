/*
 * Plays one run of the game with a bot and records the factory's state once per simulated minute.
 * SimRun.Play hangs its bookkeeping on the host's render callback, which follows the coin balance,
 * counts time with full storage and takes a row whenever a minute boundary is passed. Time away
 * passes through SimGame.BeAway, which reports its minutes to the same sampler. The rows go out as
 * CSV and are read back by ReadCsv, so MinuteRow's header, writer and parser must keep one column
 * order.
 */
using System.Globalization;
using System.Text;
using Plentifax.Engine;

namespace Plentifax.Simulator;

/// <summary>What the factory looked like at the end of one simulated minute.</summary>
public sealed record MinuteRow(
    int minute,
    double seconds,
    int coins,
    long earned,
    long spent,
    long wages,
    int[] stock,
    int[] speedLevels,
    int[] storageLevels,
    bool[] unlocked,
    int machines,
    int workers,
    int sales,
    int offlineCollections,
    double fullStorageSeconds,
    bool playing)
{
    /// <summary>The products as the columns give them: coat hangers, paper clips, hair pins, nails, stars.</summary>
    public static readonly ProductType[] Products = [ProductType.Hanger, ProductType.PaperClip, ProductType.HairPin, ProductType.Nail, ProductType.Star];

    static string P(ProductType p) => p.ToString();

    /// <summary>
    /// The per-product columns take their names from Products, in its order; reordering that array
    /// moves the columns and the values together.
    /// </summary>
    public static string Header()
    {
        var h = new List<string> { "minute", "seconds", "coins", "earned", "spent", "wages" };
        h.AddRange(Products.Select(p => "stock_" + P(p)));
        h.AddRange(Products.Select(p => "speed_" + P(p)));
        h.AddRange(Products.Select(p => "storage_" + P(p)));
        h.AddRange(Products.Select(p => "unlocked_" + P(p)));
        h.AddRange(["machines", "workers", "sales", "offline_collections", "full_storage_seconds", "playing"]);
        return string.Join(',', h);
    }

    /// <summary>
    /// The invariant culture keeps a decimal comma from splitting a field. Flags are written as 1
    /// or 0, and fractions are rounded to three or two places.
    /// </summary>
    public string ToCsv()
    {
        var c = CultureInfo.InvariantCulture;
        var f = new List<string>
        {
            minute.ToString(c), seconds.ToString("0.###", c), coins.ToString(c), earned.ToString(c), spent.ToString(c), wages.ToString(c),
        };
        f.AddRange(stock.Select(v => v.ToString(c)));
        f.AddRange(speedLevels.Select(v => v.ToString(c)));
        f.AddRange(storageLevels.Select(v => v.ToString(c)));
        f.AddRange(unlocked.Select(v => v ? "1" : "0"));
        f.AddRange([machines.ToString(c), workers.ToString(c), sales.ToString(c), offlineCollections.ToString(c), fullStorageSeconds.ToString("0.##", c), playing ? "1" : "0"]);
        return string.Join(',', f);
    }

    /// <summary>
    /// Reads the fields by position, each helper moving i on by one, so the calls must follow the
    /// order in ToCsv. A missing or malformed field throws.
    /// </summary>
    public static MinuteRow Parse(string line)
    {
        var f = line.Split(',');
        var c = CultureInfo.InvariantCulture;
        int i = 0;
        int Int() => int.Parse(f[i++], c);
        long Long() => long.Parse(f[i++], c);
        double Dbl() => double.Parse(f[i++], c);
        int minute = Int();
        double seconds = Dbl();
        int coins = Int();
        long earned = Long(), spent = Long(), wages = Long();
        // Five is the length of MinuteRow.Products; a product added there has to be counted here
        // as well.
        int[] Five() => Enumerable.Range(0, 5).Select(_ => Int()).ToArray();
        var stock = Five();
        var speed = Five();
        var storage = Five();
        var unlocked = Five().Select(v => v == 1).ToArray();
        // Relies on C# evaluating arguments from left to right: machines, workers, sales, offline
        // collections, full storage seconds, playing.
        return new MinuteRow(minute, seconds, coins, earned, spent, wages, stock, speed, storage, unlocked, Int(), Int(), Int(), Int(), Dbl(), Int() == 1);
    }
}

/// <summary>
/// One run in this process: the game from a new player's first start, played by one bot for the
/// simulated duration, with a row of the factory's state written for every simulated minute.
/// </summary>
public sealed class SimRun
{
    /// <summary>An away player's bout of play, and the time away after it.</summary>
    public const double AwayBoutSeconds = 5 * 60, AwayGapSeconds = 60 * 60;

    readonly RunPlan plan;
    public readonly List<MinuteRow> rows = new();
    public Bot? bot;

    /// <summary>
    /// Running totals since the start of the run, copied into each row; a figure for one hour is
    /// the difference between two rows.
    /// </summary>
    long earned, spent, wages;
    double fullStorageSeconds;
    int lastCoins;
    /// <summary>
    /// Holds back the counting until the factory stands, so the coins a player begins with are not
    /// taken for earnings.
    /// </summary>
    bool started;

    public SimRun(RunPlan plan) => this.plan = plan;

    /// <summary>Plays the run; <paramref name="progress"/> hears the simulated seconds after every minute.</summary>
    public void Play(Action<double, MinuteRow>? progress = null)
    {
        using var game = new SimGame(plan.variant, plan.seed, plan.adsWatched);
        var host = game.host;
        bot = new Bot(game, plan.policy, plan.seed, plan.adsWatched);
        int nextMinute = 1;
        long frame = 0;

        // Adds a row for each minute boundary that now has reached, several if time jumped, and
        // none beyond the planned duration. The small tolerance accepts a sum of frame steps that
        // lands just under the boundary.
        void Sample(double now, bool playing)
        {
            while (now + 1e-9 >= nextMinute * 60.0 && nextMinute * 60.0 <= plan.durationSeconds + 1e-9)
            {
                var row = Row(nextMinute, game, playing);
                rows.Add(row);
                progress?.Invoke(nextMinute * 60.0, row);
                nextMinute++;
            }
        }

        // Set before StartToMain, so that the calendar clock is kept up while loading too.
        host.render = _ =>
        {
            // The ad kit hands out a reward from a thread of its own; the game pays it at the end of
            // the frame in which it arrives. Waiting for it here makes that always this frame, so a
            // run with advertisements repeats as exactly as one without.
            if (game.kit?.lastRewardDelivery is { IsCompleted: false } delivery) delivery.Wait(TimeSpan.FromSeconds(10));
            game.clock.Now = SimGame.StartDate + TimeSpan.FromSeconds(game.Now);
            if (!started) return;
            var inventory = InventoryManager.instance;
            int coins = inventory.GetCoinAmount();
            // The frame's net change decides the heading. A fall from 120 to 70 gives -50, and
            // subtracting it adds 50 to spent if the bot is purchasing, or to wages if not.
            int delta = coins - lastCoins;
            if (delta > 0) earned += delta;
            else if (delta < 0)
            {
                if (bot.purchasing) spent -= delta;
                else wages -= delta;
            }
            lastCoins = coins;
            // The host steps 1/60 s, so 60 frames make one second; storage is looked at once a
            // second and the whole second is counted.
            if (++frame % 60 == 0 && AnyStorageFull()) fullStorageSeconds += 1.0;
            Sample(game.Now, true);
        };

        game.StartToMain();
        lastCoins = InventoryManager.instance.GetCoinAmount();
        started = true;

        double boutEnds = AwayBoutSeconds;
        while (game.Now < plan.durationSeconds)
        {
            // The gap is cut to what is left of the run: in a one-hour run five minutes of play
            // are followed by about 55 away. The next bout is measured from the return, not from a
            // fixed timetable.
            if (plan.policy == Policy.Away && game.Now >= boutEnds)
            {
                double gap = Math.Min(AwayGapSeconds, plan.durationSeconds - game.Now);
                game.BeAway(gap, now => Sample(now, false));
                boutEnds = game.Now + AwayBoutSeconds;
                continue;
            }
            if (bot.Ready) bot.Act();
            else host.Frame();
        }
    }

    /// <summary>
    /// One full machine is enough, however many are full, so the count cannot outrun the time
    /// played.
    /// </summary>
    static bool AnyStorageFull()
    {
        foreach (var m in GameController.instance.machines)
            if (m.isUnlocked && m.product != ProductType.Product6 && m.IsStorageFull()) return true;
        return false;
    }

    /// <summary>
    /// Reads the live game, apart from the totals kept by this class. The arrays follow
    /// MinuteRow.Products, whatever the workshop order of the variant.
    /// </summary>
    MinuteRow Row(int minute, SimGame game, bool playing)
    {
        var machines = GameController.instance.machinesByProduct;
        var products = MinuteRow.Products;
        var inventory = InventoryManager.instance;
        int[] stock = products.Select(inventory.GetProductAmount).ToArray();
        int[] speed = products.Select(p => machines[p].machineUpgradeData.speedLevel).ToArray();
        int[] storage = products.Select(p => machines[p].machineUpgradeData.storageLevel).ToArray();
        bool[] unlocked = products.Select(p => machines[p].isUnlocked).ToArray();
        int workers = EmployeeManager.instance.Alive() ? EmployeeManager.instance.spawnedEmployees.Count : 0;
        return new MinuteRow(minute, minute * 60.0, inventory.GetCoinAmount(), earned, spent, wages, stock, speed, storage, unlocked,
            unlocked.Count(u => u), workers, ApplicationController.instance.soldOfferCount, bot!.offlineCollections, fullStorageSeconds, playing);
    }

    public string Csv()
    {
        var sb = new StringBuilder();
        sb.Append(MinuteRow.Header()).Append('\n');
        foreach (var r in rows) sb.Append(r.ToCsv()).Append('\n');
        return sb.ToString();
    }

    /// <summary>
    /// Skips the header and the empty lines. File.ReadLines is lazy, and ToList reads it to the end
    /// so that the file is closed on return.
    /// </summary>
    public static List<MinuteRow> ReadCsv(string path) =>
        File.ReadLines(path).Skip(1).Where(l => l.Length > 0).Select(MinuteRow.Parse).ToList();
}
