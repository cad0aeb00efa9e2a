/*
 * Plays a factory through one or more runs and checks hiring, firing, wages, the applicant
 * countdown, the reuse of records, and the loading of good and damaged worker files. Workplace
 * keeps what outlives a run: the preferences, the folder and the time. Its Run must come before
 * any use of Workforce, and files meant to be loaded must be written before Run. Workforce is
 * looked up at each use, so after a second Run it means the new game's manager, while avatars and
 * records fetched earlier belong to the ended one.
 */
using System.Text.RegularExpressions;
using Plentifax.Engine;
using static Plentifax.Tests.ProductionKit;
using static Plentifax.Tests.WorkforceKit;

namespace Plentifax.Tests;

/// <summary>
/// One factory's saved state and data folder, played over several runs: each run is a new game on
/// the same preferences and the same worker files, started a chosen time after the last one ended.
/// </summary>
sealed class Workplace : IDisposable
{
    public readonly string folder = Directory.CreateDirectory(TestGame.NewDataDirectory()).FullName;
    public readonly MemoryPreferenceStore store = new();
    public TestGame game = null!;
    /// <summary>
    /// Carries the time from one run to the next, since each TestGame has a clock of its own.
    /// </summary>
    DateTime now = new(2024, 3, 1, 9, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Products by machine index: a Workplace with unlocked: 2 has Order[0] and Order[1] open, and
    /// Order[3] still locked.
    /// </summary>
    public static readonly ProductType[] Order = [.. WorkshopOrders.Of(0)];

    public Workplace(int unlocked = 3, int coins = 0)
    {
        // Marks the tutorials as passed, so that a run starts as plain play.
        foreach (var key in new[] { TutorialController.firstTutorialPassedPrefsKey, TutorialController.machineBuyTutorialPassedPrefsKey,
                     TutorialController.upgradeTutorialPassedPrefsKey, TutorialController.workerTutorialPassedPrefsKey })
            store.SetInt(key, 1);
        for (int i = 0; i < unlocked; i++) store.SetInt(UpgradeManager.machineUnlockedPrefsKey + Order[i], 1);
        store.SetInt("AMOUNT_OF_COIN", coins);
    }

    /// <summary>Ends the running game (if any) and starts the next one <paramref name="afterSeconds"/> later.</summary>
    public TestGame Run(double afterSeconds = 0)
    {
        if (game != null)
        {
            // Read before the game is disposed, so the time played in the last run counts as well
            // as the time away.
            now = game.clock.Now;
            game.Dispose();
        }
        now += TimeSpan.FromSeconds(afterSeconds);
        game = new TestGame(store: store, dataDirectory: folder);
        // Set before StartToMain, because start-up compares this time with the stored one to
        // decide how much of the countdown is left.
        game.clock.Now = now;
        return game.StartToMain();
    }

    public string PathOf(string fileName) => Path.Combine(folder, fileName);

    public string Text(string fileName) => File.ReadAllText(PathOf(fileName));

    public void Write(string fileName, string text) => File.WriteAllText(PathOf(fileName), text);

    public void Dispose()
    {
        // The game ends before its folder goes. It is null if Run was never called.
        game?.Dispose();
        TestGame.DeleteDataDirectory(folder);
    }
}

public class WorkforceTests
{
    /// <summary>
    /// Fixes the order of the fields and allows no white space. Numbers may not be negative, and a
    /// name is two words of plain letters.
    /// </summary>
    static readonly Regex PersonJson = new(
        "^\\{\"name\":\"[A-Za-z]+ [A-Za-z]+\",\"age\":\\d+,\"level\":\\d+,\"wage\":\\d+,\"worksOn\":\\d+,\"typeIndex\":\\d+,\"isPremium\":(true|false)\\}$");

    /// <summary>
    /// Cuts a saved list into one string per person. This works because a person is a flat object,
    /// so a comma between two braces can only separate people.
    /// </summary>
    static List<string> People(string json)
    {
        Assert.StartsWith("{\"employees\":[", json);
        Assert.EndsWith("]}", json);
        var inner = json["{\"employees\":[".Length..^2];
        // The pattern looks at the braces without consuming them, so {a},{b} gives {a} and {b}. An
        // empty list is handled apart, because Split would return one empty string for it.
        return inner.Length == 0 ? [] : Regex.Split(inner, "(?<=\\}),(?=\\{)").ToList();
    }

    [Fact]
    public void A_first_launch_draws_a_batch_with_premium_people_at_the_odd_places_and_saves_it_and_the_moment()
    {
        using var place = new Workplace();
        place.Run();
        var config = Workforce.employeeConfig;
        // Levels are indexes into the bonus list, so the highest one is its count less one.
        int top = config.speedBonusByLevel.Count - 1;

        var people = Workforce.applicants.employees;
        Assert.Equal(config.applicationCountOnRefresh, people.Count);
        // The odd places are counted from one: indexes 0, 2 and 4 are premium.
        Assert.Equal(new[] { true, false, true, false, true }, people.Select(p => p.isPremium));
        Assert.All(people.Where(p => p.isPremium), p => Assert.Equal(top, p.level));
        Assert.All(people, p =>
        {
            Assert.Equal(ProductType.None, p.worksOn);
            Assert.InRange(p.age, config.minAge, config.maxAge);
            Assert.InRange(p.wage, config.minWage, config.maxWage);
            Assert.InRange(p.typeIndex, 0, config.employeeTypes.Count - 1);
            // The split relies on the names in the configured lists having no spaces of their own.
            var names = p.name.Split(' ');
            Assert.Contains(names[0], config.randomNames);
            Assert.Contains(names[1], config.randomSurnames);
        });

        // The moment of the batch, as the player's clock had it.
        var stored = place.store.GetString(EmployeeManager.lastApplicantRefreshTimePrefsKey);
        // The minus sign is what .NET's binary form of a local DateTime starts with. That is why
        // the value is turned into universal time before it is compared.
        Assert.StartsWith("-", stored);
        Assert.Equal(place.game.clock.UtcNow, TickDate.Read(stored).ToUniversalTime());

        // The file: the people in list order, every field in its place, no white space.
        var json = place.Text("applicants.json");
        var stored5 = People(json);
        Assert.Equal(5, stored5.Count);
        Assert.All(stored5, p => Assert.Matches(PersonJson, p));
        Assert.Contains($"\"name\":\"{people[0].name}\",\"age\":{people[0].age},", stored5[0]);
        // Nobody has been hired yet, so this file has had no reason to be written.
        Assert.False(File.Exists(place.PathOf("workingEmployees.json")));
        Assert.DoesNotContain(Directory.GetFiles(place.folder), f => f.EndsWith(".tmp"));
    }

    [Fact]
    public void Wages_go_to_each_worker_the_coins_still_cover_in_hiring_order_in_one_decrease()
    {
        using var place = new Workplace(unlocked: 3, coins: 5);
        place.Run();
        // With 5 coins, the first wage of 3 leaves 2, the second wage of 3 is not covered and is
        // skipped, and the third of 2 is paid and leaves 0. One unpaid worker does not end the
        // round.
        var a = Hire(Workplace.Order[0], Person("Ambrel Sprocketly", wage: 3));
        var b = Hire(Workplace.Order[1], Person("Bexa Tumblewick", wage: 3));
        var c = Hire(Workplace.Order[2], Person("Corran Quillbrook", wage: 2));

        // The extra 0.1 seconds carry the game just past the first payment.
        place.game.host.RunFor(Workforce.employeeConfig.wagePaymentRateInSeconds + 0.1);

        Assert.Equal(new[] { EmployeeState.Working, EmployeeState.NotPaid, EmployeeState.Working }, new[] { a.state, b.state, c.state });
        Assert.Equal(0, InventoryManager.instance.GetCoinAmount());
        // One decrease: the counter's minus pops up once, with the whole sum.
        Assert.Equal("-5", UIController.instance.coinDecrementTxt.GetComponent<Text>()!.text);
        // The paid ones show their wage over their heads; the unpaid one shows nothing.
        Assert.Equal("-3", a.wageAmountTxt!.text);
        Assert.Equal("-2", c.wageAmountTxt!.text);
        Assert.True(a.wageGroup!.alpha > 0f);
        Assert.False(b.wageGroup!.gameObject.ActiveSelf);
        // An unpaid worker gives the machine nothing until it is paid again.
        var machine = Machine(Workplace.Order[1]);
        machine.UpdateSpeed();
        // The clip's length over the machine's speed, with no bonus factor, which is the value of
        // a machine working alone.
        Assert.Equal((float)machine.director!.duration / machine.currentSpeed, machine.autonomousSpeed, 4);
    }

    [Fact]
    public void A_worker_at_a_full_machine_idles_unpaid_whatever_the_coins()
    {
        using var place = new Workplace(unlocked: 1, coins: 100);
        place.Run();
        var product = Workplace.Order[0];
        var worker = Hire(product, Person(wage: 3));
        var machine = Machine(product);
        // Stock equal to the machine's storage is what makes it full.
        SetStock(product, machine.currentStorage);

        // Called directly, so no waiting for the payment time is needed and only this one round
        // takes place.
        Workforce.PayWages();

        Assert.Equal(EmployeeState.CapacityFull, worker.state);
        Assert.Equal(100, InventoryManager.instance.GetCoinAmount());
        // A quaternion and its negative are the same rotation, so the absolute value is taken. A
        // result near 1 means the worker has turned to its idle rotation.
        Assert.True(MathF.Abs(System.Numerics.Quaternion.Dot(VectorMath.Euler(worker.idleRotation), worker.transform.rotation)) > 0.9999f);
    }

    [Fact]
    public void The_countdown_runs_on_from_the_stored_moment_across_a_restart()
    {
        using var place = new Workplace();
        place.Run();
        while (Workforce.applicants.employees.Count > 0) Workforce.RejectFirstApplicant();

        // Back 200.4 seconds later: 99 whole seconds are left, and the first step shows 98 at once.
        place.Run(afterSeconds: 200.4);
        Assert.Empty(Workforce.applicants.employees);
        // 300 less 200.4 is 99.6, cut to 99, and the step taken at start-up makes it 98.
        Assert.Equal(TimeSpan.FromSeconds(98), Workforce.remainingTimeToRefreshApplicants);
        Assert.Equal("00:01:38", UIController.instance.applicationRefreshCountdownTxt.text);

        // One step a second: 97 steps bring 98 down to 1, and the half second stays clear of the
        // 98th. The next full second then passes it and brings the batch.
        place.game.host.RunFor(97.5);
        Assert.Empty(Workforce.applicants.employees);
        Assert.Equal("00:00:01", UIController.instance.applicationRefreshCountdownTxt.text);
        place.game.host.RunFor(1.0);
        Assert.Equal(5, Workforce.applicants.employees.Count);

        // Emptied again and back after five minutes or more: the batch is there at start-up.
        while (Workforce.applicants.employees.Count > 0) Workforce.RejectFirstApplicant();
        // Exactly 300 seconds is the boundary, and it already counts as due.
        place.Run(afterSeconds: 300);
        Assert.Equal(5, Workforce.applicants.employees.Count);
        Assert.Equal(5, People(place.Text("applicants.json")).Count);
    }

    [Fact]
    public void Time_away_in_the_background_counts_toward_the_next_batch_when_the_game_comes_back()
    {
        using var place = new Workplace();
        place.Run();
        while (Workforce.applicants.employees.Count > 0) Workforce.RejectFirstApplicant();
        // One frame takes the first step of the countdown, from 5:00 to 4:59.
        place.game.host.Frame();
        Assert.Equal("00:04:59", UIController.instance.applicationRefreshCountdownTxt.text);

        place.game.host.engine.SetFocus(false);
        // The clock moves while no frames run, so only the return of focus can make up for the
        // time.
        place.game.clock.Advance(TimeSpan.FromSeconds(250));
        place.game.host.engine.SetFocus(true);
        place.game.host.Frame();

        // 299 seconds less the 250 away leaves 49.
        Assert.Equal("00:00:49", UIController.instance.applicationRefreshCountdownTxt.text);
    }

    [Fact]
    public void Hiring_the_last_applicant_starts_the_countdown_from_the_hire()
    {
        using var place = new Workplace();
        place.Run();
        place.game.host.RunFor(120);
        while (Workforce.applicants.employees.Count > 1) Workforce.RejectFirstApplicant();
        // The batch is now 240 seconds old. A countdown still running from it would show under a
        // minute, while one started by the hire shows 4:59.
        place.game.clock.Advance(TimeSpan.FromSeconds(120));

        Workforce.HireFirstApplicant(Workplace.Order[0]);
        place.game.host.Frame();

        Assert.Equal(place.game.clock.UtcNow, TickDate.Read(place.store.GetString(EmployeeManager.lastApplicantRefreshTimePrefsKey)).ToUniversalTime());
        Assert.Equal("00:04:59", UIController.instance.applicationRefreshCountdownTxt.text);
        // An emptied list is saved as an empty list; the file is not removed.
        Assert.Equal("{\"employees\":[]}", place.Text("applicants.json"));
    }

    [Fact]
    public void Firing_removes_the_avatar_the_bonus_and_the_worker_from_the_file()
    {
        using var place = new Workplace(unlocked: 2);
        place.Run();
        var product = Workplace.Order[0];
        var machine = Machine(product);
        // Taken before the hire, so the speed after firing can be compared with it.
        float alone = machine.autonomousSpeed;
        var avatar = Hire(product, Person("Ambrel Sprocketly", level: 4));
        Hire(Workplace.Order[1], Person("Bexa Tumblewick"));
        // The bonus of 30 at level 4 leaves a factor of 0.7, by which the value of the machine
        // alone is divided.
        Assert.Equal(alone / 0.7f, machine.autonomousSpeed, 3); // 30 % shorter cycles
        Assert.Contains("Ambrel Sprocketly", place.Text("workingEmployees.json"));

        Workforce.FireWorkingEmployee(product);
        // The avatar leaves the scene only when a frame has run, so the search below must come
        // after it.
        place.game.host.Frame();

        Assert.False(avatar.gameObject.ActiveInHierarchy);
        Assert.DoesNotContain(avatar, GameObject.FindObjectsOfType<EmployeeController>());
        Assert.DoesNotContain(avatar, Workforce.spawnedEmployees);
        Assert.Null(Workforce.GetEmployeeOfMachine(product));
        Assert.Equal(alone, machine.autonomousSpeed, 4);
        var left = People(place.Text("workingEmployees.json"));
        // Firing one worker must leave the other one's entry in the file.
        Assert.Single(left);
        Assert.Contains("Bexa Tumblewick", left[0]);
        // A fired worker does not come back as an applicant.
        Assert.DoesNotContain(Workforce.applicants.employees, e => e.name == "Ambrel Sprocketly");
    }

    [Fact]
    public void A_new_batch_takes_the_records_of_people_who_left_but_never_one_still_held_and_sets_every_field()
    {
        using var place = new Workplace(unlocked: 3);
        place.Run();
        var (first, second, third) = (Workplace.Order[0], Workplace.Order[1], Workplace.Order[2]);
        var kept = Person("Corran Quillbrook");
        Hire(first, kept);
        // Records of the rejected go first: the last one rejected was premium, and comes back at a plain place.
        while (Workforce.applicants.employees.Count > 0) Workforce.RejectFirstApplicant();
        // Level, wage, type and the premium mark differ from those of a plain person, so a field
        // left over from the old record could show in the new batch.
        var fired = Person("Dimsy Rivetson", level: 4, wage: 3, type: 2, premium: true);
        Hire(second, fired);
        // One the welcome-back window still lists, fired last.
        var listed = Person("Elvey Nubbington");
        Hire(third, listed);
        // Being in this list keeps the record in use after the firing, so the new batch must not
        // take it.
        OfflineEarningsManager.instance.calculatedWages.Add(listed);
        Workforce.FireWorkingEmployee(second);
        Workforce.FireWorkingEmployee(third);
        // Lets the figures of the two fired workers go; until then their records count as held.
        place.game.host.Frame();

        Workforce.RefreshApplicants();
        var batch = Workforce.applicants.employees;
        Assert.Equal(5, batch.Count);
        // No record may be handed out twice in one batch.
        Assert.Equal(5, batch.Distinct().Count());
        Assert.Contains(fired, batch);
        Assert.DoesNotContain(kept, batch);
        Assert.DoesNotContain(listed, batch);
        Assert.Equal(new[] { true, false, true, false, true }, batch.Select(p => p.isPremium));
        var top = Workforce.employeeConfig.speedBonusByLevel.Count - 1;
        Assert.All(batch.Where(p => p.isPremium), p => Assert.Equal(top, p.level));
        Assert.All(batch, p => Assert.Equal(ProductType.None, p.worksOn));
        // The file must show the reused records with their new values.
        Assert.Equal(JsonData.ToJson(Workforce.applicants), place.Text("applicants.json"));
        Assert.Equal(("Corran Quillbrook", "Elvey Nubbington"), (kept.name, listed.name));
        Assert.Same(kept, Workforce.GetEmployeeOfMachine(first));

        // A worker fired in the frame of a batch keeps its record while its figure still stands.
        var leaving = Person("Fennick Wobbleby");
        var figure = Hire(second, leaving);
        // No frame runs between the firing and the new batch, so the figure still points at this
        // record. Reusing it would rename the figure.
        Workforce.FireWorkingEmployee(second);
        Workforce.RefreshApplicants();
        Assert.Same(leaving, figure.data);
        Assert.Equal("Fennick Wobbleby", leaving.name);
        Assert.DoesNotContain(leaving, Workforce.applicants.employees);
    }

    [Fact]
    public void Names_from_the_lists_are_made_once_and_a_name_from_elsewhere_gets_its_label_made()
    {
        // Both lists hold parts with a space inside, so a full name cannot be split back safely at
        // a space: "Bo Ray Cole" is "Bo Ray" with "Cole".
        string[] first = ["Ada", "Bo Ray"], last = ["Ray Cole", "Cole"];
        var names = new PersonNames(first, last);
        Assert.Equal(new[] { "Ada Ray Cole", "Ada Cole", "Bo Ray Ray Cole", "Bo Ray Cole" },
            new[] { names.Name(0, 0), names.Name(0, 1), names.Name(1, 0), names.Name(1, 1) });
        // Asking twice must return the same string object, not an equal one made again.
        Assert.Same(names.Name(1, 1), names.Name(1, 1));
        foreach (var name in new[] { names.Name(0, 0), names.Name(1, 1), "Ada Ray Cole", "Someone Else", "" })
            Assert.Equal("Wage_" + name, names.WageLabelOf(name));
        // The literal is a different object from the joined name, so the label has to be found by
        // the text and not by reference.
        Assert.Same(names.WageLabelOf(names.Name(0, 1)), names.WageLabelOf("Ada" + " Cole"));

        // Made for these very lists, as they are now.
        Assert.True(names.Of(first, last));
        // A copy with equal entries is not the same list, so the answer is false. Below, the very
        // same array fails too once an entry has changed.
        Assert.False(names.Of([.. first], last));
        last[1] = "Dunn";
        Assert.False(names.Of(first, last));
    }

    [Fact]
    public void A_restart_puts_every_worker_back_at_its_machine_at_work_in_hiring_order()
    {
        using var place = new Workplace(unlocked: 3);
        place.Run();
        // Hired at the third machine first, so hiring order differs from machine order and a list
        // rebuilt by machine would fail.
        Hire(Workplace.Order[2], Person("Corran Quillbrook", level: 1, type: 5));
        Hire(Workplace.Order[0], Person("Ambrel Sprocketly", level: 4, type: 2));
        var idle = Workforce.GetSpawnedEmployeeOfMachine(Workplace.Order[0])!;
        // The state is not among the saved fields, so this worker must come back as Working after
        // the restart.
        idle.SetState(EmployeeState.NotPaid);

        place.Run(afterSeconds: 5);

        Assert.Equal(new[] { "Corran Quillbrook", "Ambrel Sprocketly" }, Workforce.workingEmployees.employees.Select(e => e.name));
        Assert.Equal(2, Workforce.spawnedEmployees.Count);
        foreach (var e in Workforce.workingEmployees.employees)
        {
            var avatar = Workforce.GetSpawnedEmployeeOfMachine(e.worksOn)!;
            // The avatar and the list share one record, so a change to one shows in the other.
            Assert.Same(e, avatar.data);
            Assert.Equal(EmployeeState.Working, avatar.state);
            Assert.True(Look(avatar).ActiveSelf);
            Assert.Equal(e.typeIndex, avatar.typeIndex);
            var spot = Machine(e.worksOn).employeePlace!;
            Assert.True(System.Numerics.Vector3.Distance(spot.position, avatar.transform.position) < 1e-4f);
        }
        var fast = Machine(Workplace.Order[0]);
        // Level 4 gives the factor 0.7 again, so the bonus is in force without a new hire or
        // payment.
        Assert.Equal((float)fast.director!.duration / (0.7f * fast.currentSpeed), fast.autonomousSpeed, 3);
    }

    // ---- Damaged files ---------------------------------------------------------------------------

    [Theory]
    [InlineData("workingEmployees.json", "{\"employees\":[{\"name\":\"Ambrel")]
    [InlineData("workingEmployees.json", "[1,2,3]")]
    [InlineData("applicants.json", "null")]
    [InlineData("applicants.json", "{\"employees\":[{\"age\":\"old\"}]}")]
    public void A_file_that_cannot_be_read_is_moved_aside_named_once_and_never_saved_over(string fileName, string damaged)
    {
        // The cases are a text cut short, a list where an object belongs, a bare null and a word
        // where a number belongs. Each makes the whole file unreadable, not just one entry.
        using var place = new Workplace(unlocked: 2);
        place.Write(fileName, damaged);

        place.Run();

        var aside = Assert.Single(Directory.GetFiles(place.folder, fileName + ".corrupt-*"));
        // The stamp is the game clock's UTC time at start-up, so it follows from the starting time
        // in Workplace.
        Assert.Equal(fileName + ".corrupt-20240301T090000Z", Path.GetFileName(aside));
        Assert.Equal(damaged, File.ReadAllText(aside));
        var error = Assert.Single(place.game.log.lines, l => l.level == LogLevel.Error);
        Assert.Contains(fileName, error.message);
        Assert.Contains(aside, error.message);
        // The game goes on as if there were no file: no workers, a fresh batch of applicants.
        Assert.Empty(Workforce.workingEmployees.employees);
        Assert.Equal(5, Workforce.applicants.employees.Count);

        // Hiring saves again, which is the moment a damaged file could be lost. The copy must be
        // unchanged, and the old name must hold a readable list.
        Hire(Workplace.Order[1]);
        Assert.Equal(damaged, File.ReadAllText(aside));
        Assert.StartsWith("{\"employees\":[", place.Text(fileName));
    }

    [Fact]
    public void Entries_the_game_cannot_keep_are_left_out_or_put_in_range_with_a_warning_each()
    {
        using var place = new Workplace(unlocked: 2);
        var open0 = (int)Workplace.Order[0];
        var open1 = (int)Workplace.Order[1];
        // Only the first two machines are open, so index 3 is a real product whose machine cannot
        // take a worker yet.
        var locked = (int)Workplace.Order[3];
        // In order: a product that does not exist, a locked machine, four fields out of range, a
        // second worker for a machine already taken, a null, and one good entry.
        place.Write("workingEmployees.json", "{\"employees\":[" +
            $"{{\"name\":\"Nobody Anywhere\",\"age\":30,\"level\":0,\"wage\":1,\"worksOn\":99,\"typeIndex\":0,\"isPremium\":false}}," +
            $"{{\"name\":\"Locked Out\",\"age\":30,\"level\":0,\"wage\":1,\"worksOn\":{locked},\"typeIndex\":0,\"isPremium\":false}}," +
            $"{{\"name\":\"Ambrel Sprocketly\",\"age\":500,\"level\":-3,\"wage\":-40,\"worksOn\":{open0},\"typeIndex\":42,\"isPremium\":false}}," +
            $"{{\"name\":\"Second Shift\",\"age\":30,\"level\":0,\"wage\":1,\"worksOn\":{open0},\"typeIndex\":0,\"isPremium\":false}}," +
            "null," +
            $"{{\"name\":\"Bexa Tumblewick\",\"age\":25,\"level\":2,\"wage\":2,\"worksOn\":{open1},\"typeIndex\":1,\"isPremium\":false}}" +
            "]}");
        // The name and four numbers are unusable here, yet the applicant is repaired and not
        // dropped.
        place.Write("applicants.json", "{\"employees\":[{\"name\":\"\",\"age\":-1,\"level\":99,\"wage\":1000000,\"worksOn\":0,\"typeIndex\":-7,\"isPremium\":true}]}");

        place.Run();

        var config = Workforce.employeeConfig;
        var kept = Workforce.workingEmployees.employees;
        Assert.Equal(new[] { "Ambrel Sprocketly", "Bexa Tumblewick" }, kept.Select(e => e.name));
        var fixedUp = kept[0];
        // Each value goes to the nearest end of its range: age 500 to the maximum, level -3 to 0,
        // wage -40 to the minimum, type 42 to the last one.
        Assert.Equal((config.maxAge, 0, config.minWage, config.employeeTypes.Count - 1), (fixedUp.age, fixedUp.level, fixedUp.wage, fixedUp.typeIndex));
        Assert.Equal(2, Workforce.spawnedEmployees.Count);

        var applicant = Assert.Single(Workforce.applicants.employees);
        Assert.Equal((config.minAge, config.speedBonusByLevel.Count - 1, config.maxWage, 0), (applicant.age, applicant.level, applicant.wage, applicant.typeIndex));
        Assert.NotEqual("", applicant.name);

        var warnings = place.game.Warnings.Where(w => w.Contains(".json")).ToList();
        // Four entries left out, four fields put right for the worker kept, and five for the
        // applicant, its empty name included.
        Assert.Equal(4 + 4 + 5, warnings.Count);
        Assert.Contains(warnings, w => w.Contains("workingEmployees.json") && w.Contains("entry 1") && w.Contains("left out"));
        Assert.Contains(warnings, w => w.Contains("\"Ambrel Sprocketly\"") && w.Contains("wage -40"));
        // Repairs are only warnings; an error is logged when a whole file cannot be read.
        Assert.DoesNotContain(place.game.log.lines, l => l.level == LogLevel.Error);
    }
}
