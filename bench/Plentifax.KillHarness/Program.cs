/*
 * Plays two roles from one program: Run is the parent that starts, kills and judges, and Play is
 * the child that gets killed. For each play Run starts this program again with the play arguments,
 * waits a random time, kills it and has Inspect read a copy of the database. The data folder
 * carries over from play to play, so each child continues from what the last kill left. Run keeps
 * the highest value seen per key and compares every later reading with it. The exit code is 0 only
 * when no check failed.
 */
using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Plentifax;
using Plentifax.Desktop;
using Plentifax.Engine;
using Plentifax.Simulator;

namespace Plentifax.KillHarness;

/// <summary>
/// Kills the real game, playing on one data folder, at random moments, over and over, and checks
/// after every kill that the saved game is intact and that nothing it had counted went back: no
/// sold-offer count, level, unlock or offer level is ever lower than it was seen before.
/// </summary>
public static class Program
{
    /// <summary>The saved values that only ever grow while the game is played.</summary>
    static bool NeverGoesBack(string key) =>
        key == "soldOfferCount" || key == "OFFER_LEVEL"
        || key.StartsWith("MACHINE_SPEED_", StringComparison.Ordinal)
        || key.StartsWith("MACHINE_STORAGE_", StringComparison.Ordinal)
        || key.StartsWith("MACHINE_UNLOCKED_", StringComparison.Ordinal)
        || key.EndsWith("_TUTORIAL_PASSED", StringComparison.Ordinal);

    /// <summary>
    /// Returns 2 for an unknown argument; otherwise the result comes from Run. Numbers are read
    /// with the invariant culture, so 0.5 means the same on every machine.
    /// </summary>
    public static int Main(string[] args)
    {
        // This is the form Run builds for its children: the word play, the folder and the seed.
        // Change both places together.
        if (args.Length >= 3 && args[0] == "play") return Play(args[1], int.Parse(args[2], CultureInfo.InvariantCulture));
        int plays = 200, seed = 1;
        double minSeconds = 0.2, maxSeconds = 4.0;
        string? folder = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--plays": plays = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--seed": seed = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--min": minSeconds = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--max": maxSeconds = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--data-dir": folder = args[++i]; break;
                default:
                    Console.Error.WriteLine("usage: Plentifax.KillHarness [--plays N] [--seed N] [--min SECONDS] [--max SECONDS] [--data-dir PATH]");
                    return 2;
            }
        }
        return Run(plays, seed, minSeconds, maxSeconds, folder);
    }

    /// <summary>
    /// One play: the real game headless on the folder's saved data (the desktop store and lock), a
    /// casual bot pressing what a player presses, as fast as the machine runs, until it is killed.
    /// </summary>
    static int Play(string folder, int seed)
    {
        // The game gets the session's own preferences, so its progress lands in the store that the
        // next play opens and Inspect checks.
        using var session = DesktopServices.Open(new LaunchOptions { dataDirectory = folder, seed = seed }, new ConsoleLogSink());
        using var game = new SimGame(new Variant(0, 0, 0), seed, adsWatched: true, session.services.prefs, session.DataDirectory);
        var bot = new Bot(game, Policy.Casual, seed, adsWatched: true);
        game.StartToMain();
        // Run compares this line word for word to tell a kill during play from one during the
        // start. It is flushed at once so that it isn't lost with the process.
        Console.Out.WriteLine("playing");
        Console.Out.Flush();
        double nextPurchase = game.Now + PurchaseSeconds;
        // There is no way out of this loop but a kill or an exception, which is why Run treats a
        // child that ends by itself as a failure.
        while (true)
        {
            if (game.Now >= nextPurchase)
            {
                // The next purchase is counted from now, not from the missed moment, so one long
                // step doesn't lead to several purchases in a row.
                nextPurchase = game.Now + PurchaseSeconds;
                BuySomething();
            }
            if (bot.Ready) bot.Act();
            else game.host.Frame();
        }
    }

    /// <summary>Every few seconds of play the harness buys too, so that levels and unlocks change often enough for a kill to land on them.</summary>
    const double PurchaseSeconds = 4.0;

    /// <summary>
    /// The cheapest level or machine the coins cover, bought through the game's own purchase steps
    /// (the same the upgrade window and the buy panel call).
    /// </summary>
    static void BuySomething()
    {
        // Collects the affordable offers first and buys one at the end, so the coin count read
        // here holds for all comparisons.
        var flow = GameController.instance;
        var upgrades = UpgradeManager.instance;
        int coins = InventoryManager.instance.GetCoinAmount();
        (int price, Action buy)? best = null;
        // Keeps the cheapest offer so far, the earlier one on a tie. With 100 coins and prices 80,
        // 120 and 60, it takes 80, passes over 120 and ends on 60.
        void Consider(int price, Action buy)
        {
            if (price <= coins && (best == null || price < best.Value.price)) best = (price, buy);
        }
        for (int i = 0; i < flow.machines.Count; i++)
        {
            var machine = flow.machines[i];
            if (machine.product == ProductType.Product6) continue;
            // The purchase runs after the loop has ended, when i would already equal the machine
            // count; each lambda needs its own copy.
            int index = i;
            if (!machine.isUnlocked)
            {
                // A locked machine offers only its unlock; its levels come into play once it is
                // bought.
                Consider(upgrades.GetMachineUnlockPrice(i), () => flow.OnBuyMachineClicked(index, false));
                continue;
            }
            var levels = machine.machineUpgradeData;
            // A machine at the top level makes no offer, so no price is asked for a level beyond
            // it.
            if (levels.speedLevel < GameController.topLevel)
                Consider(upgrades.GetSpeedPrice(machine.product, levels.speedLevel + 1), () =>
                {
                    // The upgrade call takes no machine, so the tab has to select it first.
                    UIController.instance.currentUpgradeTabIndex = index;
                    flow.UpgradeSpeedOfActiveMachine(false);
                });
            if (levels.storageLevel < GameController.topLevel)
                Consider(upgrades.GetStoragePrice(machine.product, levels.storageLevel + 1), () =>
                {
                    UIController.instance.currentUpgradeTabIndex = index;
                    flow.UpgradeStorageOfActiveMachine(false);
                });
        }
        best?.buy();
    }

    /// <summary>
    /// What one inspection found: integrity holds SQLite's answer, and intact is true only when
    /// that answer is "ok". Values holds the integer preferences alone.
    /// </summary>
    sealed record Check(bool intact, string integrity, Dictionary<string, long> values);

    /// <summary>
    /// Call it only after the child has exited, or the database and its journal could change
    /// between the two copies.
    /// </summary>
    static Check Inspect(string db)
    {
        // A copy, opened as the next start would open it (the journal replayed), by SQLite alone; the
        // game's own files stay as the kill left them, for the next play to open.
        var copy = Path.Combine(Path.GetTempPath(), "plentifax-kill-check-" + Environment.ProcessId);
        Directory.CreateDirectory(copy);
        var copied = Path.Combine(copy, "prefs.db");
        // Commits not yet moved into the main file live in the -wal file; without it the newest
        // values would seem to have gone back. Old copies are deleted first, so a journal from an
        // earlier check can't end up beside a newer database.
        foreach (var suffix in new[] { "", "-wal" })
        {
            File.Delete(copied + suffix);
            if (File.Exists(db + suffix)) File.Copy(db + suffix, copied + suffix);
        }
        // SQLite rebuilds this index from the journal, so a leftover one is removed rather than
        // matched to the wrong journal.
        File.Delete(copied + "-shm");
        // Without pooling, disposing the connection really closes the file, which lets the next
        // check replace the copy.
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = copied, Pooling = false }.ToString());
        c.Open();
        using var check = c.CreateCommand();
        // SQLite answers with a single "ok" or with a row per problem; only the first row is read,
        // which is enough to tell the two apart.
        check.CommandText = "PRAGMA integrity_check";
        var integrity = check.ExecuteScalar() as string ?? "(none)";
        var values = new Dictionary<string, long>(StringComparer.Ordinal);
        using var read = c.CreateCommand();
        // The filter leaves out text such as dates, so GetInt64 below meets integers only.
        read.CommandText = "SELECT key, value FROM prefs WHERE typeof(value) = 'integer'";
        using (var r = read.ExecuteReader())
            while (r.Read()) values[r.GetString(0)] = r.GetInt64(1);
        return new Check(integrity == "ok", integrity, values);
    }

    /// <summary>
    /// Returns 0 when all checks passed and 1 otherwise. The data folder stays on disk afterwards
    /// for a closer look. In a folder that already holds a save, the first inspection sets the
    /// starting values.
    /// </summary>
    static int Run(int plays, int seed, double minSeconds, double maxSeconds, string? folder)
    {
        folder ??= Path.Combine(Path.GetTempPath(), "plentifax-kills-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var db = Path.Combine(folder, SqlitePreferenceStore.FileName);
        var random = new Random(seed);
        var highest = new Dictionary<string, long>(StringComparer.Ordinal);
        int killedPlaying = 0, killedStarting = 0, brokenFiles = 0, regressions = 0, exitedEarly = 0, errorLines = 0;
        var total = Stopwatch.StartNew();
        Console.WriteLine($"Killing {plays} plays on {folder}, each after {minSeconds}-{maxSeconds} s.");

        for (int play = 1; play <= plays; play++)
        {
            // Spreads the kills evenly over the range: a draw of 0.5 with the default limits gives
            // 2.1 seconds. The seed repeats the waits, not the exact point in the game where a
            // kill lands.
            double after = minSeconds + random.NextDouble() * (maxSeconds - minSeconds);
            var info = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            // When the dotnet host runs this program, the process path names the host, so the
            // assembly must be passed before the program's own arguments.
            if (Path.GetFileNameWithoutExtension(info.FileName) == "dotnet")
            {
                info.ArgumentList.Add("exec");
                info.ArgumentList.Add(typeof(Program).Assembly.Location);
            }
            info.ArgumentList.Add("play");
            info.ArgumentList.Add(folder);
            // Gives each play of a run its own seed: seed 1 and play 7 make 1007.
            info.ArgumentList.Add((seed * 1000 + play).ToString(CultureInfo.InvariantCulture));
            using var child = Process.Start(info)!;
            bool playing = false;
            var errors = new List<string>();
            child.OutputDataReceived += (_, e) => { if (e.Data == "playing") playing = true; };
            // The handler runs on another thread, so the list is locked here and where it is read.
            child.ErrorDataReceived += (_, e) => { if (e.Data != null && e.Data.Contains("[Error]", StringComparison.Ordinal)) lock (errors) errors.Add(e.Data); };
            child.BeginOutputReadLine();
            child.BeginErrorReadLine();
            // True means the child ended before its time was up, which fails the whole run.
            if (child.WaitForExit(TimeSpan.FromSeconds(after)))
            {
                exitedEarly++;
                Console.WriteLine($"play {play}: ended by itself with code {child.ExitCode}");
            }
            else
            {
                // SIGKILL: no handler, no finaliser, no flush runs in the game.
                child.Kill(entireProcessTree: true);
                // Waiting without a time limit also waits for the redirected output to end, so
                // after a kill the last lines have arrived before they are counted.
                child.WaitForExit();
            }
            if (playing) killedPlaying++; else killedStarting++;
            lock (errors)
            {
                errorLines += errors.Count;
                foreach (var e in errors) Console.WriteLine($"play {play}: {e}");
            }

            // A kill during the start can come before the database exists; there is nothing to
            // compare then, and it isn't counted as damage.
            if (!File.Exists(db)) { Console.WriteLine($"play {play}: no saved game yet"); continue; }
            var seen = Inspect(db);
            if (!seen.intact)
            {
                brokenFiles++;
                Console.WriteLine($"play {play}: the saved game is damaged: {seen.integrity}");
            }
            foreach (var (key, value) in seen.values)
            {
                if (!NeverGoesBack(key)) continue;
                // The highest value stays when a lower one turns up: after 12, a reading of 9
                // counts as a regression, and so does a later 10. Equal, higher or first readings
                // are stored.
                if (highest.TryGetValue(key, out var before) && value < before)
                {
                    regressions++;
                    Console.WriteLine($"play {play}: {key} went back from {before} to {value}");
                }
                else highest[key] = value;
            }
            // A vanished key counts as a regression too. It stays in the list, so it is counted
            // again after each inspected play until it returns.
            foreach (var key in highest.Keys.Where(k => !seen.values.ContainsKey(k)).ToArray())
            {
                regressions++;
                Console.WriteLine($"play {play}: {key} ({highest[key]}) is gone");
            }
            if (play % 20 == 0)
                Console.WriteLine($"after {play} kills: sold {highest.GetValueOrDefault("soldOfferCount")}, " +
                    $"levels {highest.Where(p => p.Key.StartsWith("MACHINE_SPEED_", StringComparison.Ordinal) || p.Key.StartsWith("MACHINE_STORAGE_", StringComparison.Ordinal)).Sum(p => p.Value)}, " +
                    $"{total.Elapsed.TotalSeconds:0} s");
        }

        // Files with these marks in their names fail the run even if every inspection found the
        // database intact.
        var aside = Directory.GetFiles(folder).Select(Path.GetFileName).Where(n => n!.Contains(".corrupt-", StringComparison.Ordinal) || n.Contains(".damaged-", StringComparison.Ordinal)).ToArray();
        // The backups are only reported; their number has no part in the verdict.
        var backups = Directory.Exists(Path.Combine(folder, SqlitePreferenceStore.BackupFolderName))
            ? Directory.GetFiles(Path.Combine(folder, SqlitePreferenceStore.BackupFolderName)) : [];
        var levels = highest.Where(p => p.Key.StartsWith("MACHINE_SPEED_", StringComparison.Ordinal) || p.Key.StartsWith("MACHINE_STORAGE_", StringComparison.Ordinal))
            .OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key}={p.Value}");
        Console.WriteLine();
        Console.WriteLine($"plays killed: {plays - exitedEarly} ({killedPlaying} while playing, {killedStarting} while starting), ended by themselves: {exitedEarly}");
        Console.WriteLine($"saved game damaged after a kill: {brokenFiles}; values that went back: {regressions}; files moved or kept aside: {aside.Length}; error lines: {errorLines}");
        Console.WriteLine($"reached: {highest.GetValueOrDefault("soldOfferCount")} offers sold, offer level {highest.GetValueOrDefault("OFFER_LEVEL")}, {highest.Count(p => p.Key.StartsWith("MACHINE_UNLOCKED_", StringComparison.Ordinal) && p.Value == 1)} machines unlocked");
        Console.WriteLine($"levels: {string.Join(", ", levels)}");
        Console.WriteLine($"backups kept: {backups.Length} ({string.Join(", ", backups.Select(Path.GetFileName).Order(StringComparer.Ordinal))})");
        Console.WriteLine($"time: {total.Elapsed.TotalSeconds:0} s");
        // If no play got as far as an inspection, this folder doesn't exist; that error is an
        // IOException as well, so it is passed over.
        try { Directory.Delete(Path.Combine(Path.GetTempPath(), "plentifax-kill-check-" + Environment.ProcessId), true); }
        catch (IOException) { }
        // One failure of any kind is enough to fail the run. Kills that landed during the start
        // are reported but don't count against it.
        bool ok = brokenFiles == 0 && regressions == 0 && aside.Length == 0 && exitedEarly == 0 && errorLines == 0;
        Console.WriteLine(ok ? "PASSED" : "FAILED");
        return ok ? 0 : 1;
    }
}
