using System.Diagnostics;
using System.Numerics;
using Plentifax.Engine;

namespace Plentifax.Bench;

/// <summary>
/// The factory floor under load, headless: all five machines running, one of them in fever for
/// good, and 50, 100 and 200 finished products riding the belts (a fifth on each, laid on afresh
/// for every round of measured frames). Each floor is measured the old way (every frame in full)
/// and the new way in turns, beside an empty frame loop in the same process: game-logic frames per
/// second and bytes allocated per frame, with the frames that allocated at all counted apart.
/// </summary>
public static class ProductionBench
{
    sealed class NoAnalytics : IAnalyticsSink { public void Write(AnalyticsRecord record) { } }
    sealed class NoVibrator : IVibrator { public void Vibrate(long milliseconds) { } }
    sealed class NoLog : ILogSink { public void Write(LogLevel level, string message) { } }

    /// <summary>Time and allocation of a run of frames.</summary>
    sealed class Tally(string name)
    {
        public readonly string name = name;
        public int frames, allocatingFrames;
        public long ticks, bytes, largestFrame;
        public readonly List<double> roundFps = new();
        /// <summary>Prints each frame that allocated, as it ends (<c>--allocating-frames</c>).</summary>
        public static bool logAllocatingFrames;
        /// <summary>Frames run through <see cref="TracedFrame"/>, where the allocation trace looks for them.</summary>
        public bool traced;

        public double Fps => frames / (ticks / (double)Stopwatch.Frequency);
        public double MicrosPerFrame => ticks * 1e6 / Stopwatch.Frequency / frames;
        public double BytesPerFrame => bytes / (double)Math.Max(1, frames);
        public double MedianRoundFps => roundFps.Count == 0 ? Fps : roundFps.OrderBy(x => x).ElementAt(roundFps.Count / 2);

        /// <summary>Runs and weighs <paramref name="n"/> frames, each on its own.</summary>
        public void Run(HeadlessHost host, int n, Action? perFrame = null)
        {
            long roundTicks = 0;
            for (int i = 0; i < n; i++)
            {
                int gc0 = GC.CollectionCount(0);
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                if (traced) TracedFrame(host); else host.Frame();
                long t1 = Stopwatch.GetTimestamp();
                long b = GC.GetAllocatedBytesForCurrentThread() - a0;
                perFrame?.Invoke();
                frames++;
                ticks += t1 - t0;
                roundTicks += t1 - t0;
                bytes += b;
                if (b > 0) { allocatingFrames++; largestFrame = Math.Max(largestFrame, b); if (logAllocatingFrames) Console.WriteLine($"allocating frame: {name}, frame {host.engine.time.frameCount} at {host.Now:0.00} s of game time, {b} B, {GC.CollectionCount(0) - gc0} collections during it"); }
            }
            roundFps.Add(n / (roundTicks / (double)Stopwatch.Frequency));
        }

        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
        static void TracedFrame(HeadlessHost host) => host.Frame();

        public override string ToString() =>
            $"{name,-34} {frames,7} {Fps,10:0} {MedianRoundFps,10:0} {MicrosPerFrame,9:0.00} {BytesPerFrame,9:0.0} {allocatingFrames,8} {largestFrame,9}";
    }

    public static int Run(string[] args)
    {
        int rounds = 20, framesPerRound = 300;
        int[] counts = [50, 100, 200];
        string? sitesFile = null;
        bool traced = false;
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--rounds") rounds = int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);
            if (args[i] == "--frames") framesPerRound = int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);
            if (args[i] == "--sites") sitesFile = args[i + 1];
            if (args[i] == "--products")
                counts = args[i + 1].Split(',').Select(x => int.Parse(x, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        }

        if (args.Contains("--traced")) traced = true;
        Tally.logAllocatingFrames = args.Contains("--allocating-frames");
        if (sitesFile != null)
        {
            // Run again under the allocation trace, then say where the measured frames allocated.
            var rest = args.ToList();
            int at = rest.IndexOf("--sites");
            rest.RemoveRange(at, 2);
            bool inlined = rest.Remove("--inlined");
            return AllocationSites.Trace(["production", .. rest, "--traced"], sitesFile, depth: 10, top: 60, inside: "TracedFrame", inlined);
        }
        if (traced)
        {
            using var traceFloor = new Floor();
            return RunTraced(traceFloor, counts, rounds, framesPerRound);
        }

        var empty = MeasureEmpty(rounds, framesPerRound);
        using var floor = new Floor();
        var rows = new List<(int count, Tally before, Tally after)>();
        foreach (int count in counts)
        {
            // Each floor is measured the old way (every body simulated, the pointer tested and the
            // camera's path searched every frame) and the new way, one round of each in turn.
            var before = new Tally($"{count} products, every frame in full");
            var after = new Tally($"{count} products");
            floor.Warm(count);
            for (int r = 0; r < rounds; r++)
            {
                floor.Round(count, before, full: true, framesPerRound);
                floor.Round(count, after, full: false, framesPerRound);
            }
            rows.Add((count, before, after));
        }
        var alone = new Tally("the machines' own products");
        for (int r = 0; r < rounds; r++) floor.Alone(alone, framesPerRound);
        // The same, with a sale at the desk every ten seconds: the frames of play's events.
        var selling = new Tally("the same, selling every 10 s");
        floor.WarmSelling(framesPerRound);
        for (int r = 0; r < rounds; r++) floor.Selling(selling, framesPerRound);
        // And a player's other events in turn: upgrades, a gift box's rain, hiring and firing, wages.
        var playing = new Tally("the same, playing every 5 s");
        floor.WarmPlaying(framesPerRound);
        for (int r = 0; r < rounds; r++) floor.Playing(playing, framesPerRound);

        Console.WriteLine($"{"run",-34} {"frames",7} {"frames/s",10} {"median/s",10} {"us/frame",9} {"B/frame",9} {"alloc'd",8} {"largest",9}");
        Console.WriteLine(empty);
        foreach (var (_, before, after) in rows) { Console.WriteLine(before); Console.WriteLine(after); }
        Console.WriteLine(alone);
        Console.WriteLine(selling);
        Console.WriteLine(playing);
        var first = rows[0];
        foreach (var (count, before, after) in rows)
            Console.WriteLine($"{count} products: {before.MicrosPerFrame / after.MicrosPerFrame:0.00}x faster; per product {after.MicrosPerFrame / count:0.000} us "
                + $"(x{after.MicrosPerFrame / first.after.MicrosPerFrame:0.00} the cost of {first.count} for x{count / (double)first.count:0.00} the products; "
                + $"every frame in full: x{before.MicrosPerFrame / first.before.MicrosPerFrame:0.00})");
        // Speed against its goals: the heaviest floor at 50,000 frames a second or more, and the cost
        // growing no faster than the products.
        var heaviest = rows[^1];
        double growth = heaviest.after.MicrosPerFrame / first.after.MicrosPerFrame, more = heaviest.count / (double)first.count;
        Console.WriteLine($"speed, goal at least 50000 frames/s with {heaviest.count} products: {heaviest.after.Fps:0} ({(heaviest.after.Fps >= 50000 ? "met" : "not met")}; "
            + $"every frame in full {heaviest.before.Fps:0}; the machines' own products alone {alone.Fps:0}); cost at most linear in the products: "
            + $"x{growth:0.00} for x{more:0.00} ({(growth <= more ? "met" : "not met")})");
        // The same goal on the floor this bench measured when the goal was set: ten products a belt.
        foreach (var (count, before, after) in rows.Where(r => r.count == 50 && r.count != heaviest.count))
            Console.WriteLine($"speed, goal at least 50000 frames/s on the bench's first floor ({count} products, ten a belt, one machine in fever): "
                + $"{after.Fps:0} ({(after.Fps >= 50000 ? "met" : "not met")}; every frame in full {before.Fps:0})");
        // Allocation against its goal, each row beside the old way measured in the same run.
        Console.WriteLine($"allocation, goal 0 B/frame with no frame allocating ({rounds * framesPerRound / 3600.0:0.#} game minutes a row, event frames included):");
        foreach (var (_, before, after) in rows)
            Console.WriteLine($"  {after.name,-30} {Allocation(after)}   every frame in full: {Allocation(before)}");
        Console.WriteLine($"  {alone.name,-30} {Allocation(alone)}");
        Console.WriteLine($"  {selling.name,-30} {Allocation(selling)}   ({floor.Sales} sales in all)");
        Console.WriteLine($"  {playing.name,-30} {Allocation(playing)}   ({floor.Played})");
        foreach (var n in floor.Notes(framesPerRound)) Console.WriteLine(n);
        return 0;
    }

    static string Allocation(Tally t) =>
        $"{t.BytesPerFrame,6:0.0} B/frame, {t.allocatingFrames,6} of {t.frames} frames allocating{(t.bytes == 0 ? " (goal met)" : "")}";

    /// <summary>The new way's rounds alone (each floor, then the machines alone), as the allocation trace runs them.</summary>
    static int RunTraced(Floor floor, int[] counts, int rounds, int framesPerRound)
    {
        foreach (int count in counts) floor.Warm(count);
        var tally = new Tally("traced frames") { traced = true };
        foreach (int count in counts)
            for (int r = 0; r < rounds; r++) floor.Round(count, tally, full: false, framesPerRound);
        for (int r = 0; r < rounds; r++) floor.Alone(tally, framesPerRound);
        floor.WarmSelling(framesPerRound);
        for (int r = 0; r < rounds; r++) floor.Selling(tally, framesPerRound);
        floor.WarmPlaying(framesPerRound);
        for (int r = 0; r < rounds; r++) floor.Playing(tally, framesPerRound);
        Console.WriteLine($"{"run",-34} {"frames",7} {"frames/s",10} {"median/s",10} {"us/frame",9} {"B/frame",9} {"alloc'd",8} {"largest",9}");
        Console.WriteLine(tally);
        Console.WriteLine("(traced frames run slowly: every allocation is reported with its stack)");
        return 0;
    }

    static Tally MeasureEmpty(int rounds, int framesPerRound)
    {
        using var host = new HeadlessHost(new EngineServices { log = new NoLog(), randomSeed = 1 });
        // Warm up long enough for the frame loop to be compiled at its final tier.
        host.RunFrames(20000);
        var tally = new Tally("empty frame loop");
        for (int r = 0; r < rounds; r++) tally.Run(host, framesPerRound);
        return tally;
    }

    /// <summary>The factory with all five machines at work, products laid on its belts round by round.</summary>
    sealed class Floor : IDisposable
    {
        readonly HeadlessHost host;
        readonly List<MachineController> machines;
        readonly ConveyorController[] conveyors;
        readonly MachineController fever;
        readonly List<GameObject> laid = new();
        long onBelts;
        int countedFrames, mostProducts;
        bool warmed;
        readonly double mainRebuild;

        // A data folder of this run's own, so the worker files another run left behind never change the game played.
        readonly string folder = Path.Combine(Path.GetTempPath(), "plentifax-bench-" + Guid.NewGuid().ToString("N"));

        public Floor()
        {
            host = new HeadlessHost(new EngineServices
            {
                prefs = new MemoryPreferenceStore(),
                clock = new ManualWallClock(new DateTime(2024, 3, 1, 9, 0, 0, DateTimeKind.Utc)),
                log = new NoLog(),
                randomSeed = 7,
                dataDirectory = folder,
            });
            GameSetup.Register(host.engine, new GameOptions
            {
                environment = _ => null,
                adReadiness = AdReadiness.Always,
                adKitInitializationDelay = 0.1f,
                analyticsSink = new NoAnalytics(),
                vibrator = new NoVibrator(),
            });
            host.Load(SceneIndex.Loading);
            host.RunUntil(() => host.engine.scenes.ActiveScene!.buildIndex != SceneIndex.Loading, 600);
            host.Frame();
            // The main scene built again, as after a reload: its generated art and sounds are kept from the first build.
            int main = host.engine.scenes.ActiveScene!.buildIndex;
            long t0 = Stopwatch.GetTimestamp();
            host.Load(main);
            long t1 = Stopwatch.GetTimestamp();
            host.Frame();
            mainRebuild = (t1 - t0) * 1000.0 / Stopwatch.Frequency;

            machines = GameController.instance.machines.Take(5).ToList();
            foreach (var m in machines) m.Unlock();
            // The fever machine stays in fever for the whole run.
            fever = machines[0];
            fever.comboDurationProductCount = int.MaxValue;
            fever.EnableRewardedCombo();
            conveyors = machines.Select(m => m.unlockedObjects.GetComponentInChildren<ConveyorController>()!).ToArray();
        }

        const int WarmPasses = 12;

        /// <summary>Everything compiled at its final tier and the crates filling, unmeasured.</summary>
        public void Warm(int count)
        {
            var warm = new Tally("warm-up");
            for (int r = 0; r < (warmed ? 4 : 24); r++) Round(count, warm, full: (r & 1) == 0, 300);
            warmed = true;
            // The runtime gives hot code its final, optimised form only after a pause of about a
            // tenth of a second with nothing new to compile, which back-to-back rounds never leave
            // it: without pauses the first floor was measured on code still being profiled. So the
            // warm-up pauses and plays a pair of rounds, a fixed number of times, so every run plays
            // the same game (a run here needed 4 to 9 before a pause and its rounds compiled nothing).
            for (int pass = 0; pass < WarmPasses; pass++)
            {
                Thread.Sleep(150);
                Round(count, warm, full: true, 300);
                Round(count, warm, full: false, 300);
                Thread.Sleep(50);
            }
        }

        void SetFull(bool full)
        {
            var world = host.engine.System<PhysicsWorld>();
            world.sleepingAllowed = !full;
            if (full) foreach (var body in world.bodies) body.WakeUp();
            host.engine.pointer.hitTestEveryFrame = full;
            foreach (var path in GameObject.FindObjectsOfType<DollyPath>(includeInactive: true)) path.cacheClosestPoint = !full;
        }

        public void Round(int count, Tally tally, bool full, int frames)
        {
            SetFull(full);
            LayProducts(count / machines.Count);
            // They land first; the measured frames find them lying on the belts.
            host.RunFrames(20);
            mostProducts = Math.Max(mostProducts, GameObject.FindGameObjectsWithTag(FinishedProductController.finalProductTag).Length);
            tally.Run(host, frames, full ? null : CountBelts);
            ClearRound();
        }

        /// <summary>The same floor with nothing laid on it: the machines at work, their own products on the belts and in the crates.</summary>
        public void Alone(Tally tally, int frames)
        {
            SetFull(false);
            tally.Run(host, frames);
            ClearRound();
        }

        BenchSeller? seller;
        public int Sales => seller?.sales ?? 0;

        /// <summary>The first sales, unmeasured: the tutorials they end and the first gift boxes.</summary>
        public void WarmSelling(int frames)
        {
            seller ??= new GameObject("BenchSeller").AddComponent<BenchSeller>();
            seller.selling = true;
            var warm = new Tally("warm-up");
            for (int r = 0; r < 24; r++) { warm.Run(host, frames); ClearRound(); }
            seller.sales = 0;
        }

        /// <summary>The floor alone, with a sale at the desk every ten seconds.</summary>
        public void Selling(Tally tally, int frames)
        {
            SetFull(false);
            seller!.selling = true;
            tally.Run(host, frames);
            seller.selling = false;
            ClearRound();
        }

        BenchPlayer? player;

        /// <summary>What the playing row did, counted over its measured frames.</summary>
        public string Played => player == null ? "" :
            $"{player.sales} sales, {player.speedLevels} speed and {player.storageLevels} storage levels bought, {player.rains} gift-box rains, {player.hires} workers hired and {player.fires} fired at the last machine; wages every minute to the workers at work ({EmployeeManager.instance.workingEmployees.employees.Count} at the end)";

        /// <summary>Ten minutes of the player's events, unmeasured, after hiring the staff: every machine has had its levels, the last one a worker and a firing, and a batch of applicants came.</summary>
        public void WarmPlaying(int frames)
        {
            player ??= new GameObject("BenchPlayer").AddComponent<BenchPlayer>();
            BenchPlayer.HireStaff();
            player.playing = true;
            var warm = new Tally("warm-up");
            for (int r = 0; r < 120; r++) { warm.Run(host, frames); ClearRound(); }
            (player.sales, player.speedLevels, player.storageLevels, player.rains, player.hires, player.fires) = (0, 0, 0, 0, 0, 0);
            player.playing = false;
        }

        /// <summary>The floor alone, with one of the player's events every five seconds.</summary>
        public void Playing(Tally tally, int frames)
        {
            SetFull(false);
            player!.playing = true;
            tally.Run(host, frames);
            player.playing = false;
            ClearRound();
        }

        void LayProducts(int perBelt)
        {
            foreach (var m in machines)
            {
                // On the first stretch of the belt, side by side in rows across it, further layers
                // on top where they do not fit.
                var size = ProductModels.ColliderSize(m.product);
                float width = size.X + 0.03f, depth = size.Z + 0.03f;
                int perRow = Math.Max(1, (int)(2.4f / width)), rows = Math.Clamp((int)(0.6f / depth), 1, 3);
                int perLayer = perRow * rows;
                for (int i = 0; i < perBelt; i++)
                {
                    var p = m.finishedProductPrefab!.Instantiate(m.finishedProduct!.transform.parent);
                    var start = m.giftBoxSpawnPlace!.position + new Vector3(-0.4f, -0.4f, 0);
                    int inLayer = i % perLayer, row = inLayer / perRow;
                    var across = new Vector3(0, 0, (row - (rows - 1) * 0.5f) * depth);
                    p.transform.SetPositionAndRotation(start + across + new Vector3(width * (inLayer % perRow), 0.08f * (i / perLayer), 0), m.finishedProductInitRotation);
                    p.SetActive(true);
                    laid.Add(p);
                }
            }
        }

        void ClearRound()
        {
            foreach (var p in laid) EngineObject.DestroyImmediate(p);
            laid.Clear();
            // A customer buys the stock now and then, so no machine ever stops for a full store.
            foreach (var m in machines)
            {
                InventoryManager.instance.inventory.SetProductAmount(m.product, 0);
                m.UpdateStorage();
            }
        }

        void CountBelts()
        {
            foreach (var c in conveyors) onBelts += c.rbs.Count;
            countedFrames++;
        }

        public void Dispose()
        {
            host.Dispose();
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }

        public List<string> Notes(int framesPerRound)
        {
            var world = host.engine.GetSystem<PhysicsWorld>()!;
            return
            [
                $"products on the belts, mean over the measured frames: {onBelts / (double)Math.Max(1, countedFrames):0.0}; finished products in the scene at most: {mostProducts}",
                $"main scene built again (a reload, headless): {mainRebuild:0.0} ms",
                $"fever machine in combo throughout: {fever.isInCombo}; colliders in the physics world at the end: {world.Colliders.Count}",
                $"each round: {framesPerRound} frames ({framesPerRound / 60.0:0.0} s of game time) after the products were laid on the belts; 'alloc'd' counts the frames that allocated anything.",
                "the selling row weighs each sale's frames too: the coin shower, the customer leaving and the next one walking in, the next offer.",
                "the playing row also opens the upgrade window, buys a speed and a storage level, rains a gift box's products and hires or fires a worker, in turn; the tutorials ended in the warm-ups (each step happens once a game).",
            ];
        }
    }
}
