/*
 * Exercises SqlitePreferenceStore on real files, each test in its own TempFolder. Most tests write
 * through one store, dispose it and open another on the same folder, so the values read back must
 * have come from disk. The boolean test goes through GameEngine and the static Prefs instead.
 * Others inspect the files directly: the journal after closing, a damaged database moved aside,
 * what a killed child process left behind, and the table as plain SQLite sees it. Where messages
 * matter, a ListLogSink collects them to be counted.
 */
using Microsoft.Data.Sqlite;
using Plentifax.Engine;

namespace Plentifax.Engine.Tests;

public class StoragePreferenceTests
{
    [Fact]
    public void Values_survive_reopening_and_keys_are_exact()
    {
        using var dir = new TempFolder();
        // The quote would end an SQL string literal if keys were pasted into the statement. It has
        // to work as an ordinary key, with the table intact afterwards.
        const string hostile = "x'); DROP TABLE prefs; --";
        using (var store = SqlitePreferenceStore.Open(dir.path))
        {
            store.SetInt("AMOUNT_OF_COIN", 1000000);
            // A second write to the same key replaces the first: 250 is read back, not 1000000.
            store.SetInt("AMOUNT_OF_COIN", 250);
            store.SetInt("soundEnabled", 0);
            store.SetInt("min", int.MinValue);
            store.SetString("LAST_ACTIVE_TIME", "-8584975396854775808");
            // The leading zeros show whether text stays text: a conversion to a number on the way
            // would return "12".
            store.SetString("numeric text", "0012");
            store.SetString("name", "Zoë «Ståhl» 工場");
            store.SetInt(hostile, 7);
            store.SetInt("Key", 1);
            store.SetInt("key", 2);
        }
        using (var store = SqlitePreferenceStore.Open(dir.path))
        {
            Assert.Equal(250, store.GetInt("AMOUNT_OF_COIN"));
            // The default differs from the stored 0, so a lost key would show up as 1.
            Assert.Equal(0, store.GetInt("soundEnabled", 1));
            Assert.Equal(int.MinValue, store.GetInt("min"));
            Assert.Equal("-8584975396854775808", store.GetString("LAST_ACTIVE_TIME"));
            Assert.Equal("0012", store.GetString("numeric text"));
            Assert.Equal("Zoë «Ståhl» 工場", store.GetString("name"));
            Assert.Equal(7, store.GetInt(hostile));
            Assert.Equal(1, store.GetInt("Key"));
            Assert.Equal(2, store.GetInt("key"));
            // Keys are case-sensitive: "Key" and "key" hold 1 and 2 side by side, while "KEY" does
            // not exist and gives the caller's default.
            Assert.False(store.HasKey("KEY"));
            Assert.Equal(-5, store.GetInt("KEY", -5));
            Assert.False(store.HasKey("never"));
            Assert.Equal(9, store.GetInt("never", 9));
            Assert.Equal("dflt", store.GetString("never", "dflt"));
        }
    }

    [Fact]
    public void A_key_holds_the_kind_written_last_and_the_other_kind_reads_as_default()
    {
        using var dir = new TempFolder();
        using (var store = SqlitePreferenceStore.Open(dir.path))
        {
            // Both directions are covered: a goes from number to text, b from text to number.
            store.SetInt("a", 5);
            store.SetString("a", "five");
            store.SetString("b", "six");
            store.SetInt("b", 6);
            Assert.Equal(-1, store.GetInt("a", -1));
            Assert.Equal("five", store.GetString("a"));
            Assert.Equal("none", store.GetString("b", "none"));
        }
        // The same reads again from a new store, since the first round could be answered from
        // memory without the file being right.
        using (var store = SqlitePreferenceStore.Open(dir.path))
        {
            // The key still counts as present although GetInt returns the default for it.
            Assert.True(store.HasKey("a"));
            Assert.Equal(-1, store.GetInt("a", -1));
            Assert.Equal("five", store.GetString("a"));
            Assert.Equal(6, store.GetInt("b"));
            Assert.Equal("none", store.GetString("b", "none"));
        }
    }

    [Fact]
    public void Booleans_read_true_only_for_a_stored_one()
    {
        using var dir = new TempFolder();
        // The engine variable is not used by name: the static Prefs calls below work on the store
        // handed to it here.
        using (var engine = new GameEngine(new EngineServices { prefs = SqlitePreferenceStore.Open(dir.path) }))
        {
            Prefs.SetBool("vibrationEnabled", false);
            // Neither 2 nor -1 is 0 or 1, so a "not zero means true" reading would fail below.
            Prefs.SetInt("soundEnabled", 2);
            Prefs.SetInt("minus", -1);
            Prefs.SetBool("FIRST_TUTORIAL_PASSED", true);
        }
        using (var engine = new GameEngine(new EngineServices { prefs = SqlitePreferenceStore.Open(dir.path) }))
        {
            // Passing true as the default proves that the false comes from the stored value and
            // not from a missing key.
            Assert.False(Prefs.GetBool("vibrationEnabled", true));
            Assert.False(Prefs.GetBool("soundEnabled", true));
            Assert.False(Prefs.GetBool("minus", true));
            Assert.True(Prefs.GetBool("FIRST_TUTORIAL_PASSED", false));
            Assert.True(Prefs.GetBool("never written", true));
            Assert.False(Prefs.GetBool("never written", false));
            // A boolean is kept as an ordinary integer, so true can also be read as 1.
            Assert.Equal(1, Prefs.GetInt("FIRST_TUTORIAL_PASSED"));
        }
    }

    [Fact]
    public void Dispose_folds_the_journal_into_the_file()
    {
        using var dir = new TempFolder();
        var store = SqlitePreferenceStore.Open(dir.path);
        store.SetInt("x", 1);
        // While the store is open the write sits in the journal, which gives Dispose something to
        // fold in.
        Assert.True(new FileInfo(dir.File("prefs.db-wal")).Length > 0);
        store.Dispose();
        // Disposing twice must be harmless, while a write after it must throw.
        store.Dispose();
        var wal = new FileInfo(dir.File("prefs.db-wal"));
        // The journal may be deleted or left empty. Exists has to be tested first, because Length
        // throws for a missing file.
        Assert.True(!wal.Exists || wal.Length == 0);
        Assert.Throws<ObjectDisposedException>(() => store.SetInt("x", 2));

        // The main file alone now holds the value.
        using var copy = new TempFolder();
        File.Copy(dir.File("prefs.db"), copy.File("prefs.db"));
        using var reopened = SqlitePreferenceStore.Open(copy.path);
        Assert.Equal(1, reopened.GetInt("x"));
    }

    /// <summary>
    /// The test body compares these labels as text. One it does not know would fall through to the
    /// table page damage.
    /// </summary>
    public static TheoryData<string> Damage => new() { "not a database", "damaged header", "damaged table page" };

    [Theory]
    [MemberData(nameof(Damage))]
    public void An_unreadable_file_is_moved_aside_with_a_message_and_a_fresh_store_opens(string damage)
    {
        using var dir = new TempFolder();
        var db = dir.File("prefs.db");
        if (damage == "not a database")
            File.WriteAllText(db, "{\"soldOfferCount\": 12}\n");
        else
        {
            // 400 values of 40 characters make at least 16,000 bytes, enough to spread the table
            // over several pages. Disposing the store folds the journal in, so the bytes read next
            // are the complete database.
            using (var store = SqlitePreferenceStore.Open(dir.path))
                for (int i = 0; i < 400; i++)
                    store.SetString("KEY_" + i, new string('v', 40));
            var bytes = File.ReadAllBytes(db);
            // Guards the offsets used below: with pages of 4096 bytes, page 2 covers 4096 to 8191
            // and must exist.
            Assert.True(bytes.Length >= 3 * 4096);
            // Offset 0 holds the format's magic text; page 2 is the first page of the table.
            int at = damage == "damaged header" ? 0 : 4096;
            for (int i = 0; i < 100; i++)
                bytes[at + i] = 0x5A;
            File.WriteAllBytes(db, bytes);
        }
        // Taken before the store sees the file, to prove later that the moved copy was not
        // altered.
        var original = File.ReadAllBytes(db);

        var log = new ListLogSink();
        using (var store = SqlitePreferenceStore.Open(dir.path, log))
        {
            // The new store starts empty, even when only one page was damaged and other rows might
            // have been readable.
            Assert.False(store.HasKey("KEY_1"));
            store.SetInt("soldOfferCount", 3);
        }

        var moved = Assert.Single(dir.Names(), n => n.StartsWith("prefs.db.corrupt-", StringComparison.Ordinal));
        Assert.Matches(@"^prefs\.db\.corrupt-\d{8}T\d{6}Z$", moved);
        Assert.Equal(original, File.ReadAllBytes(dir.File(moved)));
        var (level, message) = Assert.Single(log.lines);
        Assert.Equal(LogLevel.Error, level);
        Assert.Contains(dir.File(moved), message);
        using (var store = SqlitePreferenceStore.Open(dir.path, log))
            Assert.Equal(3, store.GetInt("soldOfferCount"));
        // Still a single message: reopening the fresh store reports nothing more.
        Assert.Single(log.lines);
    }

    [Fact]
    public void A_second_damaged_file_in_the_same_second_gets_its_own_name()
    {
        using var dir = new TempFolder();
        var log = new ListLogSink();
        // The name's time stamp only resolves seconds, so two quick rounds usually produce the
        // same stamp, and the second file must neither overwrite the first nor fail to move.
        for (int i = 0; i < 2; i++)
        {
            File.WriteAllText(dir.File("prefs.db"), "garbage garbage garbage garbage garbage garbage garbage garbage garbage garbage garbage garbage garbage garbage");
            SqlitePreferenceStore.Open(dir.path, log).Dispose();
        }
        Assert.Equal(2, dir.Names().Count(n => n.StartsWith("prefs.db.corrupt-", StringComparison.Ordinal)));
        Assert.Equal(2, log.lines.Count);
    }

    [Fact]
    public void A_value_survives_the_writer_being_killed_right_after_the_call_returns()
    {
        using var dir = new TempFolder();
        // Returns once the child has printed its line, which it does after its last write has
        // returned.
        var (child, line) = StorageProbe.Start("write", dir.path);
        try
        {
            Assert.Equal("written", line);
        }
        finally
        {
            StorageProbe.KillNow(child);
        }
        // 3 is the code the child exits with when its wait runs out, so any other code means that
        // the kill ended it.
        Assert.NotEqual(3, child.ExitCode);
        // The child never closed the store: the values are only in the journal, not yet in the main file.
        Assert.True(new FileInfo(dir.File("prefs.db-wal")).Length > 0);

        var log = new ListLogSink();
        using var store = SqlitePreferenceStore.Open(dir.path, log);
        // The child counts from 0 to 200, so a lower number would mean that the last writes were
        // lost.
        Assert.Equal(200, store.GetInt("counter"));
        Assert.Equal(1234, store.GetInt("AMOUNT_OF_COIN"));
        Assert.Equal("-8584975396854775808", store.GetString("LAST_ACTIVE_TIME"));
        Assert.Empty(log.lines);
    }

    [Fact]
    public void The_file_is_plain_sqlite_with_one_table_of_typed_values()
    {
        using var dir = new TempFolder();
        using (var store = SqlitePreferenceStore.Open(dir.path))
        {
            store.SetInt("i", 42);
            store.SetString("s", "42");
        }
        // Without pooling, disposing the connection really closes the file, so the folder can be
        // deleted afterwards.
        using var c = new SqliteConnection($"Data Source={dir.File("prefs.db")};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        // Both values print as 42, so typeof is what tells the integer from the text.
        cmd.CommandText = "SELECT key, typeof(value), value FROM prefs ORDER BY key";
        using var r = cmd.ExecuteReader();
        var rows = new List<string>();
        while (r.Read())
            rows.Add($"{r.GetString(0)}:{r.GetString(1)}:{r.GetValue(2)}");
        Assert.Equal(new[] { "i:integer:42", "s:text:42" }, rows);
    }
}
