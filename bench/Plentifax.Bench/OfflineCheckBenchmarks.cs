using BenchmarkDotNet.Attributes;
using Plentifax.Engine;

namespace Plentifax.Bench;

/// <summary>
/// One offline check on return after ten years away, in the real factory: all five machines open,
/// a worker at each, some stock in every storage. It reads the saved time, works out products and
/// wages and fills and opens the offline window, as the check does once the scene has settled.
/// </summary>
[MemoryDiagnoser]
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "BenchmarkDotNet ends the host in the [GlobalCleanup] method.")]
public class OfflineCheckBenchmarks
{
    HeadlessHost host = null!;
    OfflineEarningsManager away = null!;

    [GlobalSetup]
    public void Setup()
    {
        var clock = new ManualWallClock(new DateTime(2034, 3, 1, 9, 0, 0, DateTimeKind.Utc));
        var store = new MemoryPreferenceStore();
        foreach (var key in new[] { "FIRST_TUTORIAL_PASSED", "MACHINE_BUY_TUTORIAL_PASSED", "UPGRADE_TUTORIAL_PASSED", "WORKER_TUTORIAL_PASSED" })
            store.SetInt(key, 1);
        foreach (var p in WorkshopOrders.Of(0))
        {
            store.SetInt(UpgradeManager.machineUnlockedPrefsKey + p, 1);
            store.SetInt("AMOUNT_OF_" + p, 2);
        }
        store.SetInt("AMOUNT_OF_COIN", 5000);
        host = new HeadlessHost(new EngineServices
        {
            prefs = store,
            clock = clock,
            log = new ListLogSink(),
            randomSeed = 7,
            dataDirectory = Path.Combine(Path.GetTempPath(), "plentifax-bench-offline"),
        });
        GameSetup.Register(host.engine, new GameOptions
        {
            environment = _ => null,
            adReadiness = AdReadiness.Never,
            analyticsSink = new RecordingAnalyticsSink(),
        });
        host.Load(SceneIndex.Loading);
        host.RunUntil(() => host.engine.scenes.ActiveScene!.buildIndex != SceneIndex.Loading, 600);
        host.RunFrames(3);

        var workers = EmployeeManager.instance;
        int look = 0;
        foreach (var machine in GameController.instance.machines.Where(m => m.isUnlocked))
            workers.workingEmployees.employees.Add(new EmployeeData { name = "Ada Brook", level = 1, wage = 2, worksOn = machine.product, typeIndex = look++ });
        away = OfflineEarningsManager.instance;
        store.SetString(OfflineEarningsManager.timePrefsKey, TickDate.Write(clock.UtcNow.AddYears(-10)));
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    // One frame between checks lets the window's refresh of its layout run, as it does in play,
    // instead of piling up unfinished work that the next check would wade through.
    [IterationSetup(Target = nameof(CheckAfterTenYears))]
    public void SettleFrame() => host.Frame();

    /// <summary>The whole check: the saved time, the sums, the window filled and opened.</summary>
    [Benchmark(Baseline = true)]
    [InvocationCount(1)]
    public int CheckAfterTenYears()
    {
        away.CheckNow();
        return away.calculatedProducts.Count;
    }

    /// <summary>Only the sums: products and wages of the five machines for ten years.</summary>
    [Benchmark]
    public int SumsForTenYears()
    {
        float seconds = (float)away.SecondsAway()!.Value;
        away.CalculateWages(seconds);
        away.CalculateRewards(seconds);
        return away.calculatedProducts.Count + away.calculatedTotalWage;
    }
}
