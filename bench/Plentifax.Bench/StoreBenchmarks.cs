using BenchmarkDotNet.Attributes;
using Plentifax.Engine;

namespace Plentifax.Bench;

/// <summary>
/// What one preference write costs on the main thread with the store's journal settings against the
/// alternatives, and what a read from the in-memory copy costs. The files live under the working folder,
/// on a real disk, so that a journal flush costs what it costs for a player.
/// </summary>
[MemoryDiagnoser]
public class StoreBenchmarks
{
    // WAL+NORMAL is what the store uses; WAL+FULL adds a flush per commit; DELETE+FULL is SQLite's own
    // default, the rollback journal.
    public static IEnumerable<string> Journals => ["WAL+NORMAL", "WAL+FULL", "DELETE+FULL"];

    [ParamsSource(nameof(Journals))]
    public string journal = "";

    string dir = "";
    SqlitePreferenceStore store = null!;
    int counter;

    [GlobalSetup]
    public void Setup()
    {
        dir = Path.Combine(Environment.CurrentDirectory, "bench-store-" + Guid.NewGuid().ToString("N"));
        var parts = journal.Split('+');
        store = SqlitePreferenceStore.Open(dir, null, new SqlitePreferenceStore.Journal(parts[0], parts[1]));
        // A save the size of a played game: a few dozen keys.
        foreach (var p in new[] { "Hanger", "PaperClip", "HairPin", "Nail", "Star" })
        {
            store.SetInt("AMOUNT_OF_" + p, 10);
            store.SetInt("MACHINE_SPEED_" + p, 3);
            store.SetInt("MACHINE_STORAGE_" + p, 2);
            store.SetInt("MACHINE_UNLOCKED_" + p, 1);
        }
        store.SetInt("AMOUNT_OF_COIN", 1000);
        store.SetString("LAST_ACTIVE_TIME", TickDate.Write(DateTime.Now));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        store.Dispose();
        Directory.Delete(dir, recursive: true);
    }

    [Benchmark]
    public void SetInt() => store.SetInt("AMOUNT_OF_COIN", ++counter);

    [Benchmark]
    public int GetInt() => store.GetInt("AMOUNT_OF_COIN");
}
