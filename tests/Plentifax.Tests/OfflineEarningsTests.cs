/*
 * Checks what the game does about the time a player was away: products made and wages owed, the
 * window that offers them, collecting once or threefold, and the reminders set on leaving. Leaving
 * the front stores the present time; coming back compares it with the clock and, after more than a
 * minute, fills calculatedProducts and the wages and opens the window. Collecting moves these into
 * the inventory and empties the list, which is what keeps a second collection from paying again.
 * The calendar is moved with g.clock, while RunFor lets frames and animations pass, so tests that
 * need both advance both.
 */
using Plentifax.Engine;

namespace Plentifax.Tests;

public class OfflineEarningsTests
{
    /// <summary>
    /// 315,576,000 s, enough for over 31 million products at 10 s each, so the limits are tried
    /// with very large numbers.
    /// </summary>
    const float TenYears = 10 * 365.25f * 24 * 3600;

    // ---- What the factory made and earned while away ------------------------------------

    public sealed record AwayCase(string name, int stock, float seconds, float? bonus, int wage, int coins,
        string[] offered, int totalWage, int paidWorkers)
    {
        /// <summary>
        /// The test runner prints this text, so a failing case is listed under its description.
        /// </summary>
        public override string ToString() => name;
    }

    /// <summary>
    /// The 30 free places take 300 s of work, which holds five wage periods; 5 places take 50 s,
    /// less than one. The bonus comes on top of the cut amount: 30 x 1.2 = 36 and 5 x 1.2 = 6. The
    /// offer may therefore exceed the free places, and collecting cuts it.
    /// </summary>
    public static TheoryData<AwayCase> AwayCases() => new()
    {
        // One product every 10 s, storage 50 holding 20: 30 places free.
        new AwayCase("100 made are cut to the 30 free places", 20, 1000, null, 0, 100, ["PaperClip 30"], 0, 0),
        new AwayCase("a 20 % worker adds 6 on top and earns 2 x 5 periods", 20, 1000, 20, 2, 100, ["PaperClip 36"], 10, 1),
        new AwayCase("4 coins cut the wage of 10 to 4", 20, 1000, 20, 2, 4, ["PaperClip 36"], 4, 1),
        new AwayCase("no coins: the worker is listed, nothing can be taken", 20, 1000, 20, 2, 0, ["PaperClip 36"], 0, 1),
        new AwayCase("a full machine makes and earns nothing", 50, 1000, 20, 2, 100, [], 0, 0),
        new AwayCase("under one wage period of work earns no wage", 45, 1000, 20, 2, 100, ["PaperClip 6"], 0, 0),
        new AwayCase("ten years away is storage-limited play", 20, TenYears, 20, 2, 100, ["PaperClip 36"], 10, 1),
        new AwayCase("the earliest date there is, too", 20, 6.4e10f, 20, 2, 100, ["PaperClip 36"], 10, 1),
    };

    [Theory]
    [MemberData(nameof(AwayCases))]
    public void The_time_away_becomes_products_within_the_free_storage_and_wages_within_the_coins(AwayCase c)
    {
        using var g = new AwayGame(coins: c.coins);
        g.SetFirstMachine(secondsPerProduct: 10, storage: 50, stock: c.stock);
        // A case without a bonus has no worker at all, which is why its wage and its number of
        // paid workers are 0.
        if (c.bonus is float bonus) g.Hire(g.First.product, bonus, c.wage);

        // Called directly with the seconds, so neither a stored time nor the window plays a part.
        g.Away.CalculateWages(c.seconds);
        g.Away.CalculateRewards(c.seconds);

        Assert.Equal(c.offered, g.Offered);
        // The total is already cut to the coins at hand, whereas the count below covers the
        // workers owed. That is why the case without coins has 0 here and 1 there.
        Assert.Equal(c.totalWage, g.Away.calculatedTotalWage);
        Assert.Equal(c.paidWorkers, g.Away.calculatedWages.Count);
    }

    // ---- When the check runs ------------------------------------------------------------

    public sealed record TimeCase(string name, TimeSpan? away, string? storedText, bool tutorialPassed, bool window, int madeProducts)
    {
        public override string ToString() => name;
    }

    // The first machine makes one product every 20 s and stores 10.
    public static TheoryData<TimeCase> TimeCases() => new()
    {
        new TimeCase("61 s away", TimeSpan.FromSeconds(61), null, true, true, 3),
        new TimeCase("exactly 60 s away", TimeSpan.FromSeconds(60), null, true, false, 0),
        new TimeCase("an hour away fills the storage", TimeSpan.FromHours(1), null, true, true, 10),
        new TimeCase("ten years away fills the storage", TimeSpan.FromDays(3652.5), null, true, true, 10),
        new TimeCase("before the first tutorial", TimeSpan.FromHours(1), null, false, false, 0),
        new TimeCase("first launch: nothing stored", null, null, true, false, 0),
        new TimeCase("clock turned back an hour", TimeSpan.FromHours(-1), null, true, false, 0),
        new TimeCase("stored text is not a number", null, "yesterday", true, false, 0),
        new TimeCase("stored number is out of range", null, "-1", true, false, 0),
        new TimeCase("stored time is year 1", null, TickDate.Write(DateTime.MinValue.ToUniversalTime()), true, true, 10),
    };

    /// <summary>
    /// 61 s at 20 s a product make 3, and an hour would make 180 but is cut to the storage of 10.
    /// Exactly 60 s is not enough. A missing, unreadable or out-of-range stamp counts as no time
    /// away, and so does one that lies in the future.
    /// </summary>
    [Theory]
    [MemberData(nameof(TimeCases))]
    public void Coming_back_opens_the_window_only_after_more_than_a_minute_away(TimeCase c)
    {
        using var g = new AwayGame(c.away, c.storedText, c.tutorialPassed);
        g.host.RunFor(0.3);
        Assert.Equal(c.window, g.WindowOpen);
        // Checked for closed windows too: when nothing is shown, nothing may have been calculated
        // either.
        Assert.Equal(c.madeProducts, g.Away.calculatedProducts.Sum(p => p.amount));
        if (c.window)
        {
            var row = g.Ui.offlineEarningPopup.Find("Products")!.GetChild(0);
            Assert.Equal(c.madeProducts.ToString(), row.Find("ItemAmountTxt")!.GetComponent<Text>()!.text);
            // No worker is hired in these games, so the wage section has to stay hidden.
            Assert.False(g.Ui.offlineEarningGroup.transform.Find("Wages")!.gameObject.ActiveSelf);
        }
    }

    [Fact]
    public void A_clock_turned_back_is_overwritten_with_the_present_at_the_next_save()
    {
        // A negative time away puts the stored stamp an hour ahead of the clock.
        using var g = new AwayGame(TimeSpan.FromHours(-1));
        Assert.False(g.WindowOpen);
        // Just over the minute at which the game saves the time on its own.
        g.host.RunFor(60.1);
        Assert.Equal(TickDate.Write(g.clock.UtcNow), g.game.store.GetString(OfflineEarningsManager.timePrefsKey));

        // Away two minutes from there is counted from the present, not from the future stamp.
        g.host.engine.SetFocus(false);
        g.clock.Advance(TimeSpan.FromMinutes(2));
        g.host.engine.SetFocus(true);
        g.host.RunFor(0.3);
        Assert.True(g.WindowOpen);
        // 120 s at 20 s a product. Counted from the old stamp the time would still be negative and
        // there would be no offer.
        Assert.Equal(["PaperClip 6"], g.Offered);
    }

    /// <summary>
    /// Both pairs are one hour apart in UTC. The difference between the local clock readings would
    /// be 0 hours in autumn and 2 hours in spring.
    /// </summary>
    public static TheoryData<string, DateTime, DateTime> SummerTimeNights() => new()
    {
        // 02:30 summer time, then 02:30 winter time on the clock: an hour passed.
        { "autumn", new DateTime(2024, 10, 27, 0, 30, 0, DateTimeKind.Utc), new DateTime(2024, 10, 27, 1, 30, 0, DateTimeKind.Utc) },
        // 01:30, then 03:30 on the clock: an hour passed.
        { "spring", new DateTime(2024, 3, 31, 0, 30, 0, DateTimeKind.Utc), new DateTime(2024, 3, 31, 1, 30, 0, DateTimeKind.Utc) },
    };

    [Theory]
    [MemberData(nameof(SummerTimeNights))]
    public void A_summer_time_change_while_away_neither_adds_nor_removes_an_hour(string night, DateTime left, DateTime back)
    {
        // The name just labels the case in the test output; this gives the parameter a use.
        Assert.NotEmpty(night);
        // The variable belongs to the whole process, so its old value is kept and put back in the
        // finally block even when an assertion fails.
        var before = Environment.GetEnvironmentVariable("TZ");
        Environment.SetEnvironmentVariable("TZ", "Europe/Berlin");
        // TimeZoneInfo keeps the local zone once it has read it. Without this call the new
        // variable would have no effect.
        TimeZoneInfo.ClearCachedData();
        try
        {
            // Half past two happens twice that night in Berlin. If the zone had not been switched,
            // this would fail, where the test below would otherwise prove nothing.
            Assert.True(TimeZoneInfo.Local.IsAmbiguousTime(new DateTime(2024, 10, 27, 2, 30, 0)));
            // Everything happens before the game starts: the clock is set to the departure, the
            // stamp is written as it would have been then, and the clock moves on to the return.
            using var g = new AwayGame(beforeStart: a =>
            {
                a.clock.Now = left.ToLocalTime();
                a.game.store.SetString(OfflineEarningsManager.timePrefsKey, TickDate.Write(a.clock.Now));
                a.clock.Now = back.ToLocalTime();
            });
            Assert.Equal(3600.0, g.Away.SecondsAway()!.Value, 3);
        }
        finally
        {
            Environment.SetEnvironmentVariable("TZ", before);
            // Drops the Berlin zone from the cache, so later tests see the restored one.
            TimeZoneInfo.ClearCachedData();
        }
    }

    [Fact]
    public void Returning_to_the_game_checks_again_and_shows_the_workers_owed()
    {
        // 30 s is below the limit, so no window gets in the way while machine and worker are set
        // up.
        using var g = new AwayGame(TimeSpan.FromSeconds(30), coins: 100);
        Assert.False(g.WindowOpen);
        g.SetFirstMachine(secondsPerProduct: 10, storage: 50, stock: 20);
        g.Hire(g.First.product, 20, 2);

        g.host.engine.SetFocus(false);
        g.clock.Advance(TimeSpan.FromSeconds(1000));
        g.host.engine.SetFocus(true);
        g.host.RunFor(0.3);

        Assert.True(g.WindowOpen);
        // 1000 s would make 100 clips; they are cut to the 30 free places, and the worker adds 6.
        Assert.Equal(["PaperClip 36"], g.Offered);
        var wages = g.Ui.offlineEarningGroup.transform.Find("Wages")!;
        Assert.True(wages.gameObject.ActiveSelf);
        Assert.Equal("10", wages.Find("TotalWage/WageAmountTxt")!.GetComponent<Text>()!.text);

        g.host.Click("OfflineEarningsWindow/Popup/CollectButton");
        g.host.RunFor(0.3);
        Assert.False(g.WindowOpen);
        // 20 in stock and 36 offered would be 56, cut to the storage of 50.
        Assert.Equal(50, g.Inventory.GetProductAmount(g.First.product));
        // Five wage periods at 2 coins each are taken from the 100.
        Assert.Equal(90, g.Inventory.GetCoinAmount());
    }

    // ---- Collecting -----------------------------------------------------------------------

    public sealed record CollectCase(string name, int offered, bool triple, int coins, int wage, int stockAfter, int coinsAfter, bool unpaid)
    {
        public override string ToString() => name;
    }

    // Storage 50 holding 20.
    public static TheoryData<CollectCase> CollectCases() => new()
    {
        new CollectCase("40 offered adds the 30 that fit", 40, false, 100, 0, 50, 100, false),
        new CollectCase("tripled to 120 still adds 30", 40, true, 100, 0, 50, 100, false),
        new CollectCase("10 offered, tripled, adds 30", 10, true, 100, 0, 50, 100, false),
        new CollectCase("wages of all the coins leave none and every worker unpaid", 5, false, 12, 12, 25, 0, true),
        new CollectCase("tripling leaves the wages as they were", 5, true, 12, 12, 35, 0, true),
        new CollectCase("wages of 0 change nothing", 5, false, 12, 0, 25, 12, false),
        new CollectCase("wages below the coins keep the workers at work", 5, false, 12, 7, 25, 5, false),
    };

    /// <summary>
    /// Products are tripled first and cut to the storage afterwards: 20 + 3 x 5 = 35, but 20 + 3 x
    /// 40 stops at 50. Wages are taken once and not tripled. They leave the workers unpaid when
    /// they use up the last coin, as 12 of 12 do.
    /// </summary>
    [Theory]
    [MemberData(nameof(CollectCases))]
    public void Collecting_adds_the_products_within_storage_and_takes_the_wages_once(CollectCase c)
    {
        using var g = new AwayGame(coins: c.coins);
        g.SetFirstMachine(secondsPerProduct: 10, storage: 50, stock: 20);
        var workers = new[] { g.Hire(g.First.product, 20, 2) };
        var avatars = EmployeeManager.instance.spawnedEmployees;
        var product = g.First.product;
        // The results are written straight into the manager and the window is opened by hand, so
        // each case chooses its own figures independently of any time away.
        g.Away.calculatedProducts = [new() { type = product, amount = c.offered }];
        g.Away.calculatedTotalWage = c.wage;
        g.Ui.ShowOfflineEarnings();
        g.host.RunFor(0.3);

        if (c.triple)
        {
            g.Flow.HandleDoubleOfflineEarningsRewardedAdCompleted(true);
            // A second reward (or one arriving late) has nothing left to triple.
            g.Flow.HandleDoubleOfflineEarningsRewardedAdCompleted(true);
        }
        else
        {
            // After the press the two steps behind it are called once more. They must find nothing
            // left to hand out or to take.
            g.host.Click("OfflineEarningsWindow/Popup/CollectButton");
            g.Flow.GetOfflineEarningsRewards();
            g.Flow.PayCalculatedWages();
        }
        g.host.RunFor(0.3);

        Assert.False(g.WindowOpen);
        Assert.Equal(c.stockAfter, g.Inventory.GetProductAmount(product));
        Assert.Equal(c.coinsAfter, g.Inventory.GetCoinAmount());
        // A worker whose machine the collection filled up idles; one left without coins protests.
        var expected = c.unpaid ? EmployeeState.NotPaid : c.stockAfter >= 50 ? EmployeeState.CapacityFull : EmployeeState.Working;
        Assert.All(avatars, a => Assert.Equal(expected, a.state));
        // The emptied list is what makes a repeated collection harmless.
        Assert.Empty(g.Away.calculatedProducts);
        Assert.Single(workers);
    }

    // One product every 10 s into a storage of 50 holding 20: 30 places free.
    [Theory]
    [InlineData(100, "PaperClip 10", true)]    // tripled to 30, all of which fit
    [InlineData(250, "PaperClip 25", true)]    // tripled to 75, cut to 30: still 5 more than plain
    [InlineData(300, "PaperClip 30", false)]   // plain collecting already fills the storage
    [InlineData(1000, "PaperClip 30", false)]  // a long time away is always cut to the free places
    public void The_triple_advertisement_is_offered_only_when_it_adds_products(int seconds, string offered, bool tripleOffered)
    {
        using var g = new AwayGame(coins: 100);
        g.SetFirstMachine(secondsPerProduct: 10, storage: 50, stock: 20);
        Leave(g, TimeSpan.FromSeconds(seconds));
        g.host.RunFor(0.3);

        Assert.True(g.WindowOpen);
        Assert.Equal([offered], g.Offered);
        var triple = g.Ui.offlineEarningPopup.Find("DoubleButton")!.gameObject;
        // Asks whether the button is visible including its parents, since what counts is what the
        // player can see.
        Assert.Equal(tripleOffered, triple.ActiveInHierarchy);
        // Collect stays in reach either way and takes the x3 button's place when that is not offered.
        var collect = (RectTransform)g.Ui.offlineEarningPopup.Find("CollectButton")!;
        if (!tripleOffered) Assert.Equal(((RectTransform)triple.transform).anchoredPosition, collect.anchoredPosition);
        // Collect takes the highlight colour when it is the one button on offer and gives it up
        // while the tripling is available.
        Assert.Equal(!tripleOffered, collect.GetComponent<Image>()!.color == Palette.Go);

        // The storage filling up while the window is open takes the offer away.
        g.Inventory.IncreaseProducts(g.First.product, 25);
        // 20 + 25 = 45 leaves 5 places, fewer than the smallest offer of 10. Plain collecting then
        // fills the storage in all the cases, and the button has to go without a frame in between.
        Assert.False(triple.ActiveInHierarchy);
        Assert.Equal(((RectTransform)triple.transform).anchoredPosition, collect.anchoredPosition);

        // An advertisement asked for with nothing to gain (a press already under way) collects plainly, no advertisement shown.
        g.Flow.DoubleOfflineEarnings();
        g.host.RunFor(0.5);
        Assert.False(g.WindowOpen);
        Assert.DoesNotContain(g.game.kit.showRequests, r => r.placement == "TripleOfflineEarnings");
        // The plain collection still took place and filled the last 5 places.
        Assert.Equal(50, g.Inventory.GetProductAmount(g.First.product));
    }

    [Fact]
    public void The_rewarded_button_plays_the_triple_advertisement_and_collects_three_times_the_products()
    {
        using var g = new AwayGame(TimeSpan.FromSeconds(61));
        Assert.True(g.WindowOpen);
        g.host.RunFor(0.3);
        g.host.Click("OfflineEarningsWindow/Popup/DoubleButton");
        // The reward arrives when the advertisement is over, so the test runs until the window
        // closes instead of for a fixed time.
        g.host.RunUntil(() => !g.WindowOpen, 60 * 60);
        // 61 s make 3 clips, and 3 x 3 = 9 stays below the storage of 10, so the number shows the
        // full tripling and not the limit.
        Assert.Equal(9, g.Inventory.GetProductAmount(g.First.product));
        Assert.Contains(g.game.kit.showRequests, r => r.placement == "TripleOfflineEarnings");
    }

    // ---- Interruptions of the offline window ---------------------------------------------

    sealed record Interruption(string name, Action<AwayGame> act, int stockAfter);

    /// <summary>
    /// Losing the front stores the time, so the clock has to move after that and before the return.
    /// The check that follows the return needs further frames, and the caller has to let them run.
    /// </summary>
    static void Leave(AwayGame g, TimeSpan away)
    {
        g.host.engine.SetFocus(false);
        g.clock.Advance(away);
        g.host.engine.SetFocus(true);
    }

    const string Collect = "OfflineEarningsWindow/Popup/CollectButton";

    // Away 61 s: 3 paper clips wait in the window; the storage holds 10, none in stock.
    static readonly Interruption[] interruptions =
    [
        new Interruption("collect pressed while the window still fades in", g =>
        {
            // Where the collect button sits once the window is up; a press there now meets a window not yet interactable.
            var button = new System.Numerics.Vector2(540, 520);
            // Within the fade-in, which the other cases wait out with 0.3 s.
            g.host.RunFor(0.1);
            Assert.False(g.Ui.offlineEarningGroup.interactable);
            g.host.Click(button);
            // The early press must neither collect nor use up the products; the player's later
            // press still brings all 3.
            Assert.Equal(0, g.Inventory.GetProductAmount(g.First.product));
        }, 3),
        new Interruption("collect pressed twice", g => { g.host.RunFor(0.3); g.host.Click(Collect); g.host.Click(Collect); }, 3),
        new Interruption("the game leaves the front for 30 s before collecting", g => { g.host.RunFor(0.3); Leave(g, TimeSpan.FromSeconds(30)); }, 3),
        new Interruption("away 2 more minutes before collecting: both returns add up", g => { g.host.RunFor(0.3); Leave(g, TimeSpan.FromMinutes(2)); }, 9),
        new Interruption("away another hour before collecting: the storage is the limit", g => { g.host.RunFor(0.3); Leave(g, TimeSpan.FromHours(1)); }, 10),
        new Interruption("the minute's save falls while the next check waits for the scene", g =>
        {
            g.host.RunFor(0.3);
            Leave(g, TimeSpan.FromMinutes(2));
            // Overwrites the stored time with the present while the check for the 2 minutes is
            // still pending. Those minutes must count all the same: 3 + 6 = 9.
            g.Away.SaveTime();
        }, 9),
        new Interruption("away, back, away and back within one frame", g =>
        {
            g.host.RunFor(0.3);
            Leave(g, TimeSpan.FromMinutes(2));
            // The second departure stores a newer time before the first return was dealt with, and
            // the 6 clips from the first must survive that.
            Leave(g, TimeSpan.Zero);
        }, 9),
        new Interruption("collected while the next check waits for the scene", g =>
        {
            g.host.RunFor(0.3);
            Leave(g, TimeSpan.FromMinutes(2));
            // Takes the first 3 clips. The pending check then finds 6 more and opens the window
            // again, which the test collects at the end.
            g.host.Click(Collect);
        }, 9),
        new Interruption("the tripling reward arrives after collecting", g =>
        {
            g.host.RunFor(0.3);
            g.host.Click(Collect);
            // Collecting has emptied the list, so there is nothing left to triple and the stock
            // stays at 3.
            g.Flow.HandleDoubleOfflineEarningsRewardedAdCompleted(true);
        }, 3),
        new Interruption("the tripling reward arrives twice", g =>
        {
            g.host.RunFor(0.3);
            g.Flow.HandleDoubleOfflineEarningsRewardedAdCompleted(true);
            // If the second reward paid as well, the stock would run up to the limit of 10 instead
            // of resting at 9.
            g.Flow.HandleDoubleOfflineEarningsRewardedAdCompleted(true);
        }, 9),
    ];

    /// <summary>
    /// Only the names are handed to the test runner, because a delegate is not data it can store or
    /// print.
    /// </summary>
    public static TheoryData<string> Interruptions() => new(interruptions.Select(i => i.name));

    [Theory]
    [MemberData(nameof(Interruptions))]
    public void The_offline_window_comes_to_rest_collected_once_whatever_cuts_in(string name)
    {
        // Finds the case again by its name, so two cases must not share one; Single throws if they
        // do.
        var c = interruptions.Single(i => i.name == name);
        using var g = new AwayGame(TimeSpan.FromSeconds(61));
        Assert.True(g.WindowOpen);
        c.act(g);
        // Lets a pending check and any fade finish before the test looks at whether the window is
        // open.
        g.host.RunFor(0.3);
        // Whatever is still open is collected by the player, once.
        if (g.WindowOpen)
        {
            // Also proves that the button can be reached on the screen and has not been pushed out
            // or covered.
            Assert.True(g.host.TryLocate(g.Ui.offlineEarningPopup.Find("CollectButton")!.gameObject, out var at));
            // Below the x3 button, or in its place when tripling would add nothing.
            var triple = g.Ui.offlineEarningPopup.Find("DoubleButton")!;
            if (triple.gameObject.ActiveSelf) Assert.Equal(new System.Numerics.Vector2(540, 520), at);
            else Assert.Equal(((RectTransform)triple).anchoredPosition, ((RectTransform)g.Ui.offlineEarningPopup.Find("CollectButton")!).anchoredPosition);
            g.host.Click(Collect);
        }
        g.host.RunFor(0.3);
        Assert.False(g.WindowOpen);
        // A closed window that still took input could swallow presses meant for the scene behind
        // it.
        Assert.False(g.Ui.offlineEarningGroup.interactable);
        Assert.Equal(c.stockAfter, g.Inventory.GetProductAmount(g.First.product));
        Assert.Empty(g.Away.calculatedProducts);
    }

    // ---- Reminders --------------------------------------------------------------------------

    [Fact]
    public void Going_to_the_background_schedules_the_storage_and_come_back_reminders_and_returning_withdraws_them()
    {
        using var g = new AwayGame(coins: 0, stock: 4);
        // The first machine: 20 s a product, 6 of its 10 places free.
        g.host.engine.SetFocus(false);
        // Filling 6 places at 20 s each takes 120 s, so the storage reminder comes first; the
        // other waits 23 hours whatever the stock.
        var pending = g.Notifications.Pending;
        Assert.Equal(2, pending.Count);
        Assert.Equal(("Plentifax needs your assistance!", "Your storage is full. Come and sell your products!", TimeSpan.FromSeconds(120)),
            (pending[0].title, pending[0].text, pending[0].delay));
        Assert.Equal(("Plentifax!", "Your customers are waiting!", TimeSpan.FromHours(23)), (pending[1].title, pending[1].text, pending[1].delay));
        Assert.All(pending, p => Assert.Equal(("icon_0", "icon_1", ""), (p.smallIcon, p.largeIcon, p.customData)));
        Assert.Equal(g.clock.UtcNow + TimeSpan.FromHours(23), pending[1].dueUtc);

        g.host.engine.SetFocus(true);
        // A player who is back needs no reminder, so both are withdrawn before they fall due.
        Assert.Empty(g.Notifications.Pending);

        // Minimised, the same two; restored, none.
        g.host.engine.SetPaused(true);
        Assert.Equal(2, g.Notifications.Pending.Count);
        g.host.engine.SetPaused(false);
        Assert.Empty(g.Notifications.Pending);
    }

    /// <summary>
    /// With no free place, or with 15 more in stock than fit, the time to fill would be 0 or
    /// negative. The fixed 6 hours take its place.
    /// </summary>
    [Theory]
    [InlineData(10, "every machine full")]
    [InlineData(25, "more in stock than fits")]
    public void With_nothing_left_to_fill_the_storage_reminder_comes_after_6_hours(int stock, string why)
    {
        Assert.NotEmpty(why);
        using var g = new AwayGame(stock: stock);
        g.host.engine.SetFocus(false);
        // The reminder to come back does not depend on the stock and stays at 23 hours.
        Assert.Equal(new[] { TimeSpan.FromHours(6), TimeSpan.FromHours(23) }, g.Notifications.Pending.Select(p => p.delay));
    }

    [Fact]
    public void The_longest_fill_time_of_the_open_machines_sets_the_storage_reminder()
    {
        using var g = new AwayGame(unlocked: [0, 1]);
        var second = g.Flow.machines[1];
        // Speed and storage of the second machine are read from the upgrade data, so the test
        // holds when that data is rebalanced.
        int speed = UpgradeManager.instance.GetSpeedValue(second.product, 0);
        int storage = UpgradeManager.instance.GetStorageValue(second.product, 0);
        g.Away.SetupNotifications();
        // The first machine needs 20 s x 10 places = 200 s. The longer of the two times counts,
        // not their sum, so the message comes when all the open machines are full.
        Assert.Equal(TimeSpan.FromSeconds(Math.Max(20 * 10, speed * storage)), g.Notifications.Pending[0].delay);
        // Two open machines still share one storage reminder; the other entry is the one to come
        // back.
        Assert.Equal(2, g.Notifications.Pending.Count);
    }

    [Fact]
    public void The_last_active_time_is_saved_every_minute_and_when_the_game_leaves_the_front()
    {
        using var g = new AwayGame();
        // Reads the store anew at each call, so the checks below see the latest save.
        string Stored() => g.game.store.GetString(OfflineEarningsManager.timePrefsKey);
        // Starting the game alone stores no time.
        Assert.Equal("", Stored());
        // Clock and frames move separately: this sets the time that would be saved, and the run
        // below brings the minute timer to 59 s without triggering it.
        g.clock.Advance(TimeSpan.FromSeconds(59));
        g.host.RunFor(59);
        Assert.Equal("", Stored());
        g.host.RunFor(1.1);
        Assert.Equal(TickDate.Write(g.clock.UtcNow), Stored());

        // The 5 s make the present differ from the stamp of the minute's save, so a pause that
        // stored nothing would be noticed.
        g.clock.Advance(TimeSpan.FromSeconds(5));
        g.host.engine.SetPaused(true);
        Assert.Equal(TickDate.Write(g.clock.UtcNow), Stored());
        g.host.engine.SetPaused(false);
        // Moved on again, for the same reason, before quitting.
        g.clock.Advance(TimeSpan.FromSeconds(5));
        g.host.engine.Quit();
        Assert.Equal(TickDate.Write(g.clock.UtcNow), Stored());
    }
}
