/*
 * Plays whole games with bots and checks what the simulator records of them. The run tests go
 * through Play, which builds a plan from a policy, a seed and a length in minutes, lets it finish,
 * and hands back the run with its minute rows and its bot's counters. The planning and metrics
 * test feeds made-up rows to RunMetrics, so its figures can be worked out by hand. The last test
 * drives the command-line entry point into a temporary folder and reads back the files it wrote.
 */
using Plentifax.Simulator;

namespace Plentifax.Simulator.Tests;

public class SimulatorTests
{
    /// <summary>
    /// The plan counts in seconds, so 5 minutes become 300. The run has already finished when it is
    /// returned, so callers read its rows and bot without playing it again.
    /// </summary>
    static SimRun Play(Policy policy, int minutes, int seed = 3, Variant? variant = null, bool adsWatched = false)
    {
        var run = new SimRun(new RunPlan(variant ?? new Variant(0, 0, 0), policy, seed, minutes * 60.0, "", adsWatched));
        run.Play();
        return run;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // rewards come from the ad kit's own thread
    public void The_same_seed_plays_the_same_minutes_twice(bool adsWatched)
    {
        var variant = new Variant(1, 1, 1);
        string first = Play(Policy.Active, 4, seed: 11, variant, adsWatched).Csv();
        string again = Play(Policy.Active, 4, seed: 11, variant, adsWatched).Csv();
        Assert.Equal(first, again);
        // Four minutes give five non-empty lines, one more than a line per minute; equal but empty
        // outputs would therefore still fail.
        Assert.Equal(5, first.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
    }

    [Fact]
    public void A_bot_that_drives_the_machine_earns_more_than_one_that_only_sells()
    {
        var idle = Play(Policy.Idle, 5);
        var active = Play(Policy.Active, 5);
        // Both got through the guided start and sold at the desk; the one at the levers far more.
        Assert.True(idle.rows[^1].sales > 0);
        Assert.Equal(0, idle.bot!.drags);
        Assert.True(active.bot!.drags > 10);
        // The active bot has to beat one and a half times the idle one's earnings: against 200,
        // 300 is not enough.
        Assert.True(active.rows[^1].earned > idle.rows[^1].earned * 3 / 2,
            $"active earned {active.rows[^1].earned}, idle {idle.rows[^1].earned}");
    }

    [Fact]
    public void A_bot_back_from_an_hour_away_collects_what_the_factory_made_meanwhile()
    {
        // 67 minutes are 5 of play, 60 away and 2 after the return, so row 66 is already played
        // again.
        var away = Play(Policy.Away, 67);
        var rows = away.rows;
        // Five minutes of play, an hour away with the game in the background, then play again.
        Assert.True(rows[3].playing);
        Assert.False(rows[30].playing);
        Assert.True(rows[66].playing);
        // Coins stand still while the game is in the background; what was made meanwhile is only
        // collected on the return, hence no collection yet in row 60.
        Assert.Equal(rows[10].coins, rows[60].coins);
        Assert.Equal(0, rows[60].offlineCollections);
        Assert.Equal(1, away.bot!.offlineCollections);
        Assert.True(away.bot.offlineProducts > 0);
        Assert.True(rows[^1].sales > rows[60].sales);
    }

    [Fact]
    public void Runs_of_every_policy_and_variant_are_planned_and_the_metrics_read_their_minutes()
    {
        var options = SimOptions.Parse(["--seeds", "3", "--duration", "2h", "--out", "sim"]);
        var plan = Orchestrator.Plan(options);
        // 144 runs, the factor 3 being the seeds asked for.
        Assert.Equal(12 * 4 * 3, plan.Count);
        Assert.Equal(plan.Count, plan.Select(p => p.csvPath).Distinct().Count());

        // A first machine that reaches speed level 5 at minute 3; the second machine opens at minute 2.
        var rows = Enumerable.Range(1, 120).Select(m => new MinuteRow(m, m * 60, m * 10, m * 10, 0, 0,
            new int[5], [0, m >= 3 ? 5 : 0, 0, 0, 0], new int[5], [m >= 2, true, false, false, false],
            m >= 2 ? 2 : 1, 0, m, 0, m * 30, true)).ToList();
        var metrics = RunMetrics.From(plan[0] with { durationSeconds = 7200 }, rows);
        Assert.Equal(2, metrics.unlockMinutes[0]);
        Assert.Null(metrics.unlockMinutes[1]);
        // The rows hold the speed level in slot 1, yet the answer is at index 0: this index is not
        // a slot of the row's arrays.
        Assert.Equal(3, metrics.speedMinutes[0]);
        Assert.Null(metrics.speedMinutes[1]);
        Assert.Equal(600, metrics.coinsPerHourAt1h);
        Assert.Equal(600, metrics.coinsPerHourAtEnd);
        // The m * 30 column ends at 3600 against 7200 seconds, a share of 0.5; 120 sales in two
        // hours make 60 an hour.
        Assert.Equal(0.5, metrics.fullStorageShare, 3);
        Assert.Equal(60, metrics.salesPerHour, 3);
        Assert.Equal(rows[5].ToCsv(), MinuteRow.Parse(rows[5].ToCsv()).ToCsv());
    }

    [Theory]
    [InlineData("--duration", "soon")]
    [InlineData("--duration", "30s")]
    [InlineData("--policies", "lazy")]
    [InlineData("--economy", "3")]
    [InlineData("--seeds", "0")]
    [InlineData("--ads", "sometimes")]
    [InlineData("--colour", "red")]
    public void A_bad_option_is_named_in_one_line(string option, string value)
    {
        var e = Assert.Throws<OptionException>(() => SimOptions.Parse([option, value]));
        Assert.DoesNotContain('\n', e.Message);
        // The message must repeat the bad value, except that an unknown option is named itself and
        // "30s" must bring up the minute.
        Assert.Contains(option == "--colour" ? option : value == "30s" ? "minute" : value, e.Message);
    }

    [Fact]
    public async Task The_readme_example_writes_the_runs_the_summary_the_plots_and_the_report()
    {
        var folder = Path.Combine(Path.GetTempPath(), "plentifax-sim-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The README's small run, word for word, into a folder of the test's own.
            int code = await SimulatorApp.Run(["--duration", "10m", "--policies", "idle,active", "--economy", "0", "--order", "0", "--offers", "1", "--seeds", "1", "--out", folder]);
            Assert.True(code == 0, File.Exists(Path.Combine(folder, "report.md")) ? File.ReadAllText(Path.Combine(folder, "report.md")) : "no report was written");
            Assert.True(File.Exists(Path.Combine(folder, "runs", "e0-m0-o1-idle-s1.csv")));
            Assert.Equal(11, File.ReadAllLines(Path.Combine(folder, "runs", "e0-m0-o1-active-s1.csv")).Length);
            // Two policies with one variant and one seed are two runs, and the summary has one
            // line more.
            Assert.Equal(3, File.ReadAllLines(Path.Combine(folder, "summary.csv")).Length);
            string report = File.ReadAllText(Path.Combine(folder, "report.md"));
            foreach (var png in new[] { "coins-idle.png", "unlocks-active.png", "levels-active.png" })
            {
                // Length throws for a missing file, so an absent plot fails here as well as a
                // nearly empty one.
                Assert.True(new FileInfo(Path.Combine(folder, "plots", png)).Length > 1000, png);
                Assert.Contains("plots/" + png, report);
            }
            Assert.Contains("| e0-m0-o1 | active |", report);
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }
}
