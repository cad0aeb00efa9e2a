/*
 * Exercises the engine's storage layer on real files in temporary folders. The file tests check
 * that a save through FileText or AtomicJsonFile replaces the target whole, leaves no temporary
 * file behind and keeps the old text when it fails. The date tests pin the exact 64-bit text that
 * TickDate writes and what it accepts when reading. The rest covers where the data directory is
 * placed and the lock that lets one instance at a time use it, including a lock held by a child
 * process.
 */
using System.Text;
using Plentifax.Engine;

namespace Plentifax.Engine.Tests;

public class StorageFileTests
{
    [Fact]
    public void Atomic_write_replaces_the_file_as_utf8_without_bom_and_leaves_nothing_else()
    {
        using var dir = new TempFolder();
        var path = dir.File("applicants.json");
        Assert.False(FileText.Exists(path));
        Assert.Null(FileText.ReadAll(path));
        // A missing folder reads as null, just like a missing file, with no exception.
        Assert.Null(FileText.ReadAll(Path.Combine(dir.path, "no such folder", "x.json")));

        FileText.WriteAllAtomic(path, "{\"employees\":[{\"name\":\"Åsa\"}]}");
        // The second text is shorter than the first, so leftovers from an overwrite in place would
        // show in the comparison.
        FileText.WriteAllAtomic(path, "{\"employees\":[]}");
        Assert.True(FileText.Exists(path));
        Assert.Equal("{\"employees\":[]}", FileText.ReadAll(path));
        Assert.Equal(Encoding.UTF8.GetBytes("{\"employees\":[]}"), File.ReadAllBytes(path));
        Assert.Equal(new[] { "applicants.json" }, dir.Names());

        FileText.WriteAllAtomic(path, "Åsa");
        // Å is two bytes in UTF-8, and a byte order mark would have put EF BB BF in front.
        Assert.Equal(new byte[] { 0xC3, 0x85, (byte)'s', (byte)'a' }, File.ReadAllBytes(path));
    }

    [Fact]
    public void A_temporary_file_left_by_a_killed_save_neither_shows_nor_piles_up()
    {
        using var dir = new TempFolder();
        var path = dir.File("workingEmployees.json");
        FileText.WriteAllAtomic(path, "old");
        // Plays the part of a save that died midway. The next save must cope with the stale file
        // under the same temporary name, and use it up so that only the target remains.
        File.WriteAllText(path + ".tmp", "half writ");
        Assert.Equal("old", FileText.ReadAll(path));
        FileText.WriteAllAtomic(path, "new");
        Assert.Equal("new", FileText.ReadAll(path));
        Assert.Equal(new[] { "workingEmployees.json" }, dir.Names());
    }

    [Fact]
    public void A_failed_save_keeps_the_old_file()
    {
        using var dir = new TempFolder();
        var path = dir.File("workingEmployees.json");
        FileText.WriteAllAtomic(path, "old");
        // A folder squatting on the temporary name makes the save fail before the target is touched.
        Directory.CreateDirectory(path + ".tmp");
        // The exception has to reach the caller; its type is left open because it depends on the
        // file system call that fails.
        Assert.ThrowsAny<Exception>(() => FileText.WriteAllAtomic(path, "new"));
        Assert.Equal("old", FileText.ReadAll(path));
    }

    /// <summary>
    /// Compares two routes to the same file: AtomicJsonFile, one object reused for all saves, and
    /// JsonData.ToJson followed by FileText.WriteAllAtomic. Any difference in escaping, number
    /// format or length shows up as a byte mismatch.
    /// </summary>
    [Fact]
    public void A_kept_json_file_writes_the_same_bytes_as_the_text_save_every_time()
    {
        using var dir = new TempFolder();
        var kept = new AtomicJsonFile(dir.File("workingEmployees.json"));
        var plain = dir.File("plain.json");
        var awkward = new StorageJsonTests.People();
        // Quotes, control characters, markup, a surrogate pair, the empty string and the U+2028
        // and U+2029 separators are places where JSON writers may differ in escaping. The integer
        // limits give the longest numbers an int can have.
        foreach (var name in new[] { "Ada \"Q\" O'Neil", "Jörg Åberg", "Line\nbreak\ttab\u0001", "<b>&amp;</b> \\ / 😀", "", "\u2028\u2029" })
            awkward.employees.Add(new StorageJsonTests.Person { name = name, age = -3, level = int.MaxValue, wage = int.MinValue, worksOn = StorageJsonTests.Kind.Star, isPremium = true });
        var many = new StorageJsonTests.People();
        for (int i = 0; i < 200; i++) many.employees.Add(new StorageJsonTests.Person { name = "Worker " + i, age = i, typeIndex = i % 8 });
        // Longer texts before shorter ones, so what is left in the buffer from the last save would show.
        object[] values =
        [
            many, awkward, new StorageJsonTests.People(), new StorageJsonTests.Mixed { nested = new() { name = "Nest" } },
            new StorageJsonTests.Floats(), many, new StorageJsonTests.People(),
        ];
        foreach (var value in values)
        {
            kept.Save(value);
            FileText.WriteAllAtomic(plain, JsonData.ToJson(value));
            Assert.Equal(File.ReadAllBytes(plain), File.ReadAllBytes(kept.path));
            // Made with the same rights as any file the game writes.
            if (!OperatingSystem.IsWindows()) Assert.Equal(File.GetUnixFileMode(plain), File.GetUnixFileMode(kept.path));
        }
        Assert.Equal(new[] { "plain.json", "workingEmployees.json" }, dir.Names());

        // The folder deleted under it is made again; a save that fails keeps the old file.
        Directory.Delete(dir.path, recursive: true);
        // The same object must work after its folder is gone, so it can't depend on the folder
        // having been there since construction.
        kept.Save(awkward);
        Assert.Equal(JsonData.ToJson(awkward), FileText.ReadAll(kept.path));
        Directory.CreateDirectory(kept.path + ".tmp");
        Assert.ThrowsAny<Exception>(() => kept.Save(many));
        Assert.Equal(JsonData.ToJson(awkward), FileText.ReadAll(kept.path));
    }

    [Fact]
    public void Reading_skips_a_byte_order_mark()
    {
        using var dir = new TempFolder();
        var path = dir.File("a.json");
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, (byte)'{', (byte)'}']);
        Assert.Equal("{}", FileText.ReadAll(path));
    }

    /// <summary>
    /// The stored number is the UTC tick count with bit 63 set, written as a signed decimal, which
    /// is why present-day dates come out negative. Local, UTC and unspecified inputs for one
    /// instant must all give the same text; an unspecified time is taken as local.
    /// </summary>
    [Fact]
    public void Tick_date_stores_the_utc_instant_with_the_local_flag()
    {
        // 1 January 2024 00:00 UTC is 638396640000000000 ticks; with bit 63 set that is
        // 638396640000000000 - 2^63.
        var utc = new DateTime(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        Assert.Equal(638396640000000000, utc.Ticks);
        const string stored = "-8584975396854775808";
        Assert.Equal(stored, TickDate.Write(utc.ToLocalTime()));
        Assert.Equal(stored, TickDate.Write(utc));
        Assert.Equal(stored, TickDate.Write(DateTime.SpecifyKind(utc.ToLocalTime(), DateTimeKind.Unspecified)));
        // The same bits the runtime's own binary date form gives a local time.
        Assert.Equal(stored, utc.ToLocalTime().ToBinary().ToString());

        var read = TickDate.Read(stored);
        Assert.Equal(DateTimeKind.Local, read.Kind);
        // DateTime equality compares ticks and ignores the kind, so the kind needs the separate
        // check above.
        Assert.Equal(utc.ToLocalTime(), read);
        Assert.Equal(utc, read.ToUniversalTime());

        long value = long.Parse(TickDate.Write(DateTime.Now));
        // A negative value means bit 63 is set, and the mask tests that bit 62, the runtime's mark
        // for a UTC time, is clear.
        Assert.True(value < 0);
        Assert.Equal(0, value & 0x4000000000000000);
    }

    [Fact]
    public void Tick_date_round_trips_local_times_to_the_tick()
    {
        var now = DateTime.Now;
        // A second time one tick (100 ns) later would expose any rounding, for instance through a
        // floating-point number or milliseconds.
        foreach (var t in new[] { now, now.AddTicks(1), new DateTime(2031, 7, 15, 13, 5, 9, 123, DateTimeKind.Local).AddTicks(4567) })
        {
            var back = TickDate.Read(TickDate.Write(t));
            Assert.Equal(t, back);
            Assert.Equal(DateTimeKind.Local, back.Kind);
            Assert.Equal(TimeSpan.Zero, back - t);
        }
        // The earliest instant is stored as the flag alone and reads back as a valid local time.
        Assert.Equal("-9223372036854775808", TickDate.Write(new DateTime(0, DateTimeKind.Utc)));
        Assert.True(TickDate.TryRead("-9223372036854775808", out var earliest));
        Assert.Equal(DateTimeKind.Local, earliest.Kind);
    }

    /// <summary>
    /// TryRead reports failure and Read falls back to DateTime.MinValue instead of throwing. The
    /// row of twenty nines doesn't fit in a long. In the last two rows the low 62 bits are all
    /// ones, 4611686018427387903 ticks, while DateTime.MaxValue has 3155378975999999999.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("yesterday")]
    [InlineData("-8584975396854775808.5")]
    [InlineData("99999999999999999999")]
    [InlineData("-1")]                     // bit 63 set, but a tick count past the last representable date
    [InlineData("4611686018427387903")]    // bit 62 set, same
    public void Unusable_tick_date_text_reads_as_the_earliest_date(string text)
    {
        Assert.False(TickDate.TryRead(text, out _));
        Assert.Equal(DateTime.MinValue, TickDate.Read(text));
    }

    [Fact]
    public void Tick_date_reads_the_other_binary_date_forms()
    {
        var utc = new DateTime(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        // A value marked as UTC is converted, so it names the same instant in local time.
        Assert.True(TickDate.TryRead(utc.ToBinary().ToString(), out var fromUtc));
        Assert.Equal(utc.ToLocalTime(), fromUtc);
        // A bare tick count has neither kind bit set. Its ticks are taken as local clock time
        // without any shift, so midnight stays midnight in every zone.
        Assert.True(TickDate.TryRead(utc.Ticks.ToString(), out var unspecified));
        Assert.Equal(new DateTime(utc.Ticks, DateTimeKind.Local), unspecified);
        Assert.Equal(DateTime.MinValue, TickDate.Read("0"));
    }

    [Fact]
    public void Data_directory_prefers_the_override_and_creates_it()
    {
        using var dir = new TempFolder();
        // Two levels are missing here, so both have to be created.
        var wanted = Path.Combine(dir.path, "nested", "save");
        Assert.Equal(Path.GetFullPath(wanted), DataDirectory.Resolve(wanted));
        Assert.True(Directory.Exists(wanted));
    }

    [Fact]
    public void Data_directory_follows_xdg_data_home_on_linux()
    {
        if (!OperatingSystem.IsLinux())
            return;
        using var dir = new TempFolder();
        // The variable belongs to the whole process, so the old value is put back in the finally
        // block even when an assertion fails.
        var old = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", dir.path);
            Assert.Equal(Path.Combine(dir.path, "plentifax"), DataDirectory.Resolve(null));
            Assert.True(Directory.Exists(Path.Combine(dir.path, "plentifax")));
            // A relative path is passed over in favour of the folder under the user's home. The
            // empty override counts as none, as null does above.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative/is/ignored");
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            Assert.Equal(Path.Combine(home, ".local", "share", "plentifax"), DataDirectory.Resolve(""));
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", old);
        }
    }

    [Fact]
    public void Instance_lock_is_exclusive_until_disposed()
    {
        using var dir = new TempFolder();
        var first = SingleInstanceLock.TryAcquire(dir.path);
        Assert.NotNull(first);
        // The second attempt comes from the same process, so the lock must refuse by itself and
        // not merely keep other processes out. Refusal is a null result, not an exception.
        Assert.Null(SingleInstanceLock.TryAcquire(dir.path));
        first!.Dispose();
        using var again = SingleInstanceLock.TryAcquire(dir.path);
        Assert.NotNull(again);
    }

    [Fact]
    public void Instance_lock_held_by_another_process_refuses_and_frees_when_it_dies()
    {
        using var dir = new TempFolder();
        var (child, line) = StorageProbe.Start("lock", dir.path);
        try
        {
            // The child's line is checked first: only once it reports holding the lock does a
            // refusal here prove anything.
            Assert.Equal("locked", line);
            Assert.Null(SingleInstanceLock.TryAcquire(dir.path));
        }
        finally
        {
            // Killed without a chance to release the lock, so the acquisition below shows that a
            // crash doesn't leave the folder locked. Being in the finally block, it also stops the
            // child when an assertion fails.
            StorageProbe.KillNow(child);
        }
        using var mine = SingleInstanceLock.TryAcquire(dir.path);
        Assert.NotNull(mine);
    }
}
