using Microsoft.Data.Sqlite;
using Plentifax.Engine;

namespace Plentifax.Engine.Tests;

/// <summary>
/// The saved game when storage lets it down: read-only files, a full disk, the folder deleted under the
/// running game, a damaged journal. Nothing is lost in silence, and once storage works again the whole
/// state is back in the file.
/// </summary>
public class StorageTroubleTests
{
    static bool PermissionsBite => !OperatingSystem.IsWindows() && Environment.UserName != "root";

    static SqlitePreferenceStore Open(TempFolder dir, ListLogSink log)
    {
        var store = SqlitePreferenceStore.Open(dir.path, log);
        store.retryInterval = TimeSpan.Zero;
        return store;
    }

    static Dictionary<string, int> Ints(string dbFile)
    {
        // Read the file as any SQLite tool would, without the store's cache.
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = dbFile, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT key, value FROM prefs WHERE typeof(value) = 'integer'";
        using var r = cmd.ExecuteReader();
        var d = new Dictionary<string, int>();
        while (r.Read()) d[r.GetString(0)] = r.GetInt32(1);
        return d;
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_read_only_save_is_said_at_start_in_one_line_and_saving_resumes_once_it_is_writable()
    {
        if (OperatingSystem.IsWindows()) Assert.Skip("read-only here is a Unix file mode");
        using var dir = new TempFolder();
        var db = dir.File("prefs.db");
        using (var first = SqlitePreferenceStore.Open(dir.path)) first.SetInt("soldOfferCount", 4);
        File.SetUnixFileMode(db, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        // The superuser writes through permissions; then the store is opened read-only as the file would be.
        if (!PermissionsBite) SqlitePreferenceStore.simulateReadOnly[db] = true;
        var log = new ListLogSink();
        try
        {
            using var store = Open(dir, log);
            Assert.Equal("prefs.db is read-only", store.SaveProblem);
            var (level, line) = Assert.Single(log.lines);
            Assert.Equal(LogLevel.Error, level);
            Assert.Contains("Progress cannot be saved", line);
            Assert.Contains("prefs.db is read-only", line);

            // Play goes on with what was read, without a line per write.
            Assert.Equal(4, store.GetInt("soldOfferCount"));
            for (int i = 5; i <= 9; i++) store.SetInt("soldOfferCount", i);
            store.SetInt("AMOUNT_OF_COIN", 120);
            Assert.Single(log.lines);
            Assert.Equal(9, store.GetInt("soldOfferCount"));

            // Writable again, with a shared-memory file left read-only from the read-only run.
            File.SetUnixFileMode(db, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            File.WriteAllBytes(db + "-shm", new byte[32768]);
            File.SetUnixFileMode(db + "-shm", UnixFileMode.UserRead);
            SqlitePreferenceStore.simulateReadOnly.TryRemove(db, out _);
            store.SetInt("AMOUNT_OF_PaperClip", 3);

            Assert.Null(store.SaveProblem);
            Assert.Equal(2, log.lines.Count);
            Assert.StartsWith("Saving works again", log.lines[1].message);
            store.SetInt("soldOfferCount", 10);
            store.Checkpoint();
        }
        finally
        {
            SqlitePreferenceStore.simulateReadOnly.TryRemove(db, out _);
        }
        // Everything played while read-only reached the file.
        var saved = Ints(db);
        Assert.Equal((10, 120, 3), (saved["soldOfferCount"], saved["AMOUNT_OF_COIN"], saved["AMOUNT_OF_PaperClip"]));
    }

    [Fact]
    public void A_full_disk_during_play_is_said_once_and_once_more_when_saving_works_again()
    {
        using var dir = new TempFolder();
        var db = dir.File("prefs.db");
        using (var first = SqlitePreferenceStore.Open(dir.path)) first.SetInt("soldOfferCount", 1);
        // The database may not grow past its few pages: SQLite answers as it does on a full disk.
        SqlitePreferenceStore.simulatePageLimit[db] = 4;
        var log = new ListLogSink();
        try
        {
            // Between two tries (a second apart) a failing write only goes into memory.
            using var store = SqlitePreferenceStore.Open(dir.path, log);
            Assert.Null(store.SaveProblem);
            for (int i = 0; i < 300; i++) store.SetString("KEY_" + i, new string('v', 100));
            Assert.Equal(StorageFailure.DiskFull, store.SaveProblem);
            var (level, line) = Assert.Single(log.lines);
            Assert.Equal(LogLevel.Error, level);
            Assert.Contains("the disk is full", line);

            // Room again, and the next try is due.
            SqlitePreferenceStore.simulatePageLimit.TryRemove(db, out _);
            store.retryInterval = TimeSpan.Zero;
            store.SetInt("soldOfferCount", 2);
            Assert.Null(store.SaveProblem);
            Assert.Equal(2, log.lines.Count);
            Assert.StartsWith("Saving works again", log.lines[1].message);
        }
        finally
        {
            SqlitePreferenceStore.simulatePageLimit.TryRemove(db, out _);
        }
        using var reopened = SqlitePreferenceStore.Open(dir.path);
        Assert.Equal(new string('v', 100), reopened.GetString("KEY_299"));
        Assert.Equal(2, reopened.GetInt("soldOfferCount"));
    }

    [Fact]
    public void A_full_disk_at_start_is_named_as_such()
    {
        using var dir = new TempFolder();
        var db = dir.File("prefs.db");
        SqlitePreferenceStore.simulatePageLimit[db] = 1;
        try
        {
            var e = Assert.Throws<SqliteException>(() => SqlitePreferenceStore.Open(dir.path, new ListLogSink()));
            Assert.Equal(StorageFailure.DiskFull, StorageFailure.Describe(e, db));
        }
        finally
        {
            SqlitePreferenceStore.simulatePageLimit.TryRemove(db, out _);
        }
        // A disk error on a disk with room is not called a full disk, nor shown with SQLite's code.
        Assert.Equal("disk I/O error", StorageFailure.Describe(new SqliteException("SQLite Error 10: 'disk I/O error'.", 10), db));
    }

    [Theory]
    [InlineData("folder deleted")]
    [InlineData("file replaced")]
    public void A_save_that_disappears_while_the_game_runs_is_made_again_with_the_whole_state(string how)
    {
        using var dir = new TempFolder();
        using var elsewhere = new TempFolder();
        var db = dir.File("prefs.db");
        var log = new ListLogSink();
        using (var store = Open(dir, log))
        {
            store.SetInt("soldOfferCount", 7);
            store.SetInt("AMOUNT_OF_COIN", 500);
            store.SetString("LAST_ACTIVE_TIME", "-8584975396854775808");
            int recreated = 0;
            store.FolderRecreated += () => recreated++;

            if (how == "folder deleted") Directory.Delete(dir.path, recursive: true);
            else
            {
                // An old copy put in its place: the running game's state wins.
                using (var old = SqlitePreferenceStore.Open(elsewhere.path)) old.SetInt("soldOfferCount", 1);
                File.Move(elsewhere.File("prefs.db"), db, overwrite: true);
            }
            store.SetInt("AMOUNT_OF_COIN", 510);

            Assert.Equal(1, recreated);
            var (_, line) = Assert.Single(log.lines);
            Assert.Contains("made again", line);
            Assert.Null(store.SaveProblem);
            store.SetInt("AMOUNT_OF_Nail", 2);
        }
        using var reopened = SqlitePreferenceStore.Open(dir.path);
        Assert.Equal((7, 510, 2), (reopened.GetInt("soldOfferCount"), reopened.GetInt("AMOUNT_OF_COIN"), reopened.GetInt("AMOUNT_OF_Nail")));
        Assert.Equal("-8584975396854775808", reopened.GetString("LAST_ACTIVE_TIME"));
    }

    /// <summary>A game killed mid-run: its database and journal as they were on disk, copied into another folder.</summary>
    static TempFolder KilledRun(Action<SqlitePreferenceStore> play)
    {
        var live = new TempFolder();
        var store = SqlitePreferenceStore.Open(live.path);
        play(store);
        var copy = new TempFolder();
        File.Copy(live.File("prefs.db"), copy.File("prefs.db"));
        File.Copy(live.File("prefs.db-wal"), copy.File("prefs.db-wal"));
        store.Dispose();
        live.Dispose();
        return copy;
    }

    [Theory]
    [InlineData("zeroed header")]
    [InlineData("cut in half")]
    public void A_damaged_journal_is_kept_aside_and_costs_nothing_saved_before_the_last_checkpoint(string damage)
    {
        using var dir = KilledRun(store =>
        {
            store.SetInt("soldOfferCount", 4);
            store.SetInt("AMOUNT_OF_COIN", 24052);
            store.Checkpoint();
            for (int i = 0; i < 50; i++) store.SetInt("AMOUNT_OF_COIN", 25000 + i);
        });
        var wal = dir.File("prefs.db-wal");
        var bytes = File.ReadAllBytes(wal);
        Assert.True(bytes.Length > 4096);
        if (damage == "zeroed header") Array.Clear(bytes, 0, 32);
        else Array.Resize(ref bytes, bytes.Length / 2 + 100);
        File.WriteAllBytes(wal, bytes);

        var log = new ListLogSink();
        using var reopened = SqlitePreferenceStore.Open(dir.path, log);
        var (level, line) = Assert.Single(log.lines);
        Assert.Equal(LogLevel.Warning, level);
        var kept = Assert.Single(dir.Names(), n => n.StartsWith("prefs.db-wal.damaged-", StringComparison.Ordinal));
        Assert.Contains(kept, line);
        Assert.Equal(bytes, File.ReadAllBytes(dir.File(kept)));
        // What the checkpoint folded in is there; of the rest, whatever was intact.
        Assert.Equal(4, reopened.GetInt("soldOfferCount"));
        Assert.InRange(reopened.GetInt("AMOUNT_OF_COIN"), 24052, 25049);
    }

    [Fact]
    public void An_intact_journal_is_left_alone()
    {
        using var dir = KilledRun(store =>
        {
            for (int i = 0; i < 20; i++) store.SetInt("AMOUNT_OF_COIN", i);
        });
        var log = new ListLogSink();
        using var reopened = SqlitePreferenceStore.Open(dir.path, log);
        Assert.Empty(log.lines);
        Assert.Equal(19, reopened.GetInt("AMOUNT_OF_COIN"));
        Assert.DoesNotContain(dir.Names(), n => n.Contains("damaged", StringComparison.Ordinal));
    }

    [Fact]
    public void Each_start_on_a_good_save_keeps_a_copy_and_the_newest_three_stay()
    {
        using var dir = new TempFolder();
        // A fresh, empty save is not worth a copy.
        SqlitePreferenceStore.Open(dir.path).Dispose();
        Assert.False(Directory.Exists(Path.Combine(dir.path, SqlitePreferenceStore.BackupFolderName)));
        for (int run = 1; run <= 5; run++)
        {
            using var store = SqlitePreferenceStore.Open(dir.path);
            store.SetInt("soldOfferCount", run);
            // Copies taken in the same second still get names of their own.
        }
        var backups = Directory.GetFiles(Path.Combine(dir.path, SqlitePreferenceStore.BackupFolderName)).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(3, backups.Length);
        Assert.All(backups, b => Assert.Matches(@"prefs-\d{8}T\d{6}Z(-\d+)?\.db$", b));
        // Each copy is a whole database a player can put back as prefs.db; the newest holds the last run's start.
        var values = backups.Select(b => Ints(b)["soldOfferCount"]).Order().ToArray();
        Assert.Equal(new[] { 2, 3, 4 }, values);
    }

    sealed class CountingStore : IPreferenceStore
    {
        public int checkpoints;
        readonly MemoryPreferenceStore inner = new();
        public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
        public void SetInt(string key, int value) => inner.SetInt(key, value);
        public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);
        public void SetString(string key, string value) => inner.SetString(key, value);
        public bool HasKey(string key) => inner.HasKey(key);
        public void Checkpoint() => checkpoints++;
    }

    [Fact]
    public void The_engine_checkpoints_on_pause_focus_loss_quit_and_every_minute_of_play()
    {
        var store = new CountingStore();
        using var host = new HeadlessHost(new EngineServices { prefs = store }, 1.0 / 60.0);
        host.engine.scenes.Register(0, "Empty", _ => { });
        host.Load(0);
        host.RunFor(59);
        Assert.Equal(0, store.checkpoints);
        host.RunFor(2);
        Assert.Equal(1, store.checkpoints);
        host.engine.SetFocus(false);
        Assert.Equal(2, store.checkpoints);
        host.engine.SetPaused(true);
        Assert.Equal(3, store.checkpoints);
        host.engine.SetPaused(false);
        host.engine.Quit();
        Assert.Equal(4, store.checkpoints);
    }
}
