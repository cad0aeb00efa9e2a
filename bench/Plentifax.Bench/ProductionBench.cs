using System.Diagnostics;
using System.Numerics;
using Plentifax.Engine;

namespace Plentifax.Bench;

/// <summary>
/// The factory floor under load, headless: all five machines running, one of them in fever for
/// good, and fifty finished products riding the belts (ten on each, laid on afresh for every round
/// of measured frames). Measured frame by frame beside an empty frame loop in the same process:
/// game-logic frames per second and bytes allocated per frame, with the frames that allocated at
/// all counted apart.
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
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                host.Frame();
                long t1 = Stopwatch.GetTimestamp();
                long b = GC.GetAllocatedBytesForCurrentThread() - a0;
                perFrame?.Invoke();
                frames++;
                ticks += t1 - t0;
                roundTicks += t1 - t0;
                bytes += b;
                if (b > 0) { allocatingFrames++; largestFrame = Math.Max(largestFrame, b); }
            }
            roundFps.Add(n / (roundTicks / (double)Stopwatch.Frequency));
        }

        public override string ToString() =>
            $"{name,-34} {frames,7} {Fps,10:0} {MedianRoundFps,10:0} {MicrosPerFrame,9:0.00} {BytesPerFrame,9:0.0} {allocatingFrames,8} {largestFrame,9}";
    }

    public static int Run(string[] args)
    {
        int rounds = 40, framesPerRound = 300;
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--rounds") rounds = int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);
            if (args[i] == "--frames") framesPerRound = int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);
        }

        var empty = MeasureEmpty(rounds, framesPerRound);
        var (factory, notes) = MeasureFactory(rounds, framesPerRound);
        Console.WriteLine($"{"run",-34} {"frames",7} {"frames/s",10} {"median/s",10} {"us/frame",9} {"B/frame",9} {"alloc'd",8} {"largest",9}");
        Console.WriteLine(empty);
        foreach (var f in factory) Console.WriteLine(f);
        foreach (var n in notes) Console.WriteLine(n);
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

    static (Tally[], List<string>) MeasureFactory(int rounds, int framesPerRound)
    {
        using var host = new HeadlessHost(new EngineServices
        {
            prefs = new MemoryPreferenceStore(),
            clock = new ManualWallClock(new DateTime(2024, 3, 1, 9, 0, 0, DateTimeKind.Utc)),
            log = new NoLog(),
            randomSeed = 7,
            dataDirectory = Path.Combine(Path.GetTempPath(), "plentifax-bench"),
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

        var machines = GameController.instance.machines.Take(5).ToList();
        foreach (var m in machines) m.Unlock();
        // The fever machine stays in fever for the whole run.
        var fever = machines[0];
        fever.comboDurationProductCount = int.MaxValue;
        fever.EnableRewardedCombo();
        var conveyors = machines.Select(m => m.unlockedObjects.GetComponentInChildren<ConveyorController>()!).ToArray();

        var laid = new List<GameObject>();
        void LayProducts()
        {
            foreach (var m in machines)
            {
                // Ten on the first stretch of the belt, side by side, a second layer on top where they do not fit.
                float width = ProductModels.ColliderSize(m.product).X + 0.03f;
                int perLayer = Math.Max(1, (int)(2.4f / width));
                for (int i = 0; i < 10; i++)
                {
                    var p = m.finishedProductPrefab!.Instantiate(m.finishedProduct!.transform.parent);
                    var start = m.giftBoxSpawnPlace!.position + new Vector3(-0.4f, -0.4f, 0);
                    p.transform.SetPositionAndRotation(start + new Vector3(width * (i % perLayer), 0.08f * (i / perLayer), 0), m.finishedProductInitRotation);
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

        long onBelts = 0;
        int countedFrames = 0, mostProducts = 0;
        void CountBelts()
        {
            foreach (var c in conveyors) onBelts += c.rbs.Count;
            countedFrames++;
        }

        // Warm-up rounds, unmeasured: everything compiled at its final tier, the crates filling.
        var warm = new Tally("warm-up");
        for (int r = 0; r < 20; r++)
        {
            LayProducts();
            host.RunFrames(20);
            warm.Run(host, framesPerRound);
            ClearRound();
        }

        var tally = new Tally("factory, 50 products on the belts");
        for (int r = 0; r < rounds; r++)
        {
            LayProducts();
            // They land first; the measured frames find them lying on the belts.
            host.RunFrames(20);
            mostProducts = Math.Max(mostProducts, GameObject.FindGameObjectsWithTag(FinishedProductController.finalProductTag).Length);
            tally.Run(host, framesPerRound, CountBelts);
            ClearRound();
        }

        // The same floor without the fifty: the machines at work, their own products on the belts and in the crates.
        var alone = new Tally("factory, the machines' own products");
        for (int r = 0; r < rounds; r++)
        {
            alone.Run(host, framesPerRound);
            ClearRound();
        }

        var world = host.engine.GetSystem<PhysicsWorld>()!;
        var notes = new List<string>
        {
            $"products on the belts, mean over the measured frames: {onBelts / (double)Math.Max(1, countedFrames):0.0}; finished products in the scene at most: {mostProducts}",
            $"fever machine in combo throughout: {fever.isInCombo}; colliders in the physics world at the end: {world.Colliders.Count}",
            $"each round: {framesPerRound} frames ({framesPerRound / 60.0:0.0} s of game time) after ten products were laid on every belt; 'alloc'd' counts the frames that allocated anything.",
            "not included: the coin shower (the screen's counters are not in this build).",
        };
        return ([tally, alone], notes);
    }
}
