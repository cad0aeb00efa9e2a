using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Plentifax.Engine;

/// <summary>
/// The desktop preference store: one SQLite file, <c>prefs.db</c>, in the data folder. Every write is
/// committed before the call returns, so the game never needs a save step; reads come from a copy held
/// in memory, loaded when the store opens.
/// </summary>
/// <remarks>
/// A key holds either an integer or a string, whichever was written last: writing a string under a key
/// that held an integer replaces the integer, and the other way round. Reading a key as the other kind
/// (<see cref="GetInt"/> on a key holding a string, <see cref="GetString"/> on one holding an integer)
/// returns the default, while <see cref="HasKey"/> is true for either kind. Keys are compared exactly,
/// case included.
/// <para>
/// Saving never fails in silence, and never stops the game: the values written are always kept in
/// memory. When the file cannot take them (read-only, a full disk, the data folder deleted or replaced
/// while the game runs), one line says why, <see cref="SaveProblem"/> tells the screen, and the store
/// tries again at most once a second; once it can, it writes the whole current state and says so in
/// one more line. On every start that opens a good database it keeps a copy of it in <c>backups/</c>
/// (the newest three).
/// </para>
/// </remarks>
public sealed class SqlitePreferenceStore : IPreferenceStore, IDisposable
{
    public const string FileName = "prefs.db";
    /// <summary>The folder, beside <c>prefs.db</c>, that keeps copies of the last good databases.</summary>
    public const string BackupFolderName = "backups";
    public const int BackupsKept = 3;

    // SQLite result codes that mean the file's content is not a database we can use.
    const int SqliteCorrupt = 11;
    const int SqliteNotADatabase = 26;

    readonly string directory;
    readonly Journal journal;
    SqliteConnection? connection;
    SqliteCommand? setInt, setString;
    SqliteParameter? setIntKey, setIntValue, setStringKey, setStringValue;
    // Integers are kept as int, strings as string; a value of any other kind (never written by the
    // game) is kept as it came so that HasKey still sees it.
    readonly Dictionary<string, object> cache;
    readonly ILogSink? log;
    bool disposed;

    // What the file has lost sight of: writes made while saving failed, written whole once it works.
    bool unsaved;
    string? problem;
    long nextRetry, nextFileCheck;
    readonly FileWatch watch = new();

    /// <summary>How long the store waits between tries while saving fails, and between looks at whether the file is still there.</summary>
    internal TimeSpan retryInterval
    {
        get => interval;
        set
        {
            interval = value;
            nextRetry = nextFileCheck = Now + (long)value.TotalMilliseconds;
        }
    }
    TimeSpan interval = TimeSpan.FromSeconds(1);

    /// <summary>Test hooks: open the file read-only as a write-protected file would be; cap its pages as a full disk would.</summary>
    /// Keyed by the database's full path, so tests running side by side do not meet.
    internal static readonly System.Collections.Concurrent.ConcurrentDictionary<string, bool> simulateReadOnly = new();
    internal static readonly System.Collections.Concurrent.ConcurrentDictionary<string, int> simulatePageLimit = new();

    /// <summary>Full path of the database file.</summary>
    public string FilePath { get; }

    /// <summary>Why progress cannot be saved right now, or null while saving works.</summary>
    public string? SaveProblem => problem;

    /// <summary>Raised after the data folder vanished or was replaced and was made again (the lock on it may need taking again).</summary>
    public event Action? FolderRecreated;

    /// <summary>Raised when saving stops or starts working again.</summary>
    public event Action? SaveProblemChanged;

    SqlitePreferenceStore(string directory, string path, Journal journal, Dictionary<string, object> cache, ILogSink? log)
    {
        this.directory = directory;
        FilePath = path;
        this.journal = journal;
        this.cache = cache;
        this.log = log;
    }

    /// <summary>
    /// Opens (or creates) <c>prefs.db</c> in <paramref name="directory"/>. A file that is not a readable
    /// preference database is moved aside to <c>prefs.db.corrupt-&lt;UTC time&gt;</c>, a damaged journal is
    /// copied aside to <c>prefs.db-wal.damaged-&lt;UTC time&gt;</c>, each reported in one line through
    /// <paramref name="log"/> (or the engine log), and the game goes on from what could be read. A file
    /// that can be read but not written opens all the same, with <see cref="SaveProblem"/> saying why.
    /// Failures that say nothing about the file's content (a folder that cannot be made, a full disk
    /// with no database yet) are thrown as they are: moving a good file aside for them would lose progress.
    /// </summary>
    public static SqlitePreferenceStore Open(string directory, ILogSink? log = null) =>
        Open(directory, log, Journal.Default);

    /// <summary>Journal settings; only the benchmark picks other ones, to weigh them against the default.</summary>
    internal sealed record Journal(string mode, string synchronous)
    {
        public static readonly Journal Default = new("WAL", "NORMAL");
    }

    internal static SqlitePreferenceStore Open(string directory, ILogSink? log, Journal journal)
    {
        Directory.CreateDirectory(directory);
        directory = Path.GetFullPath(directory);
        var path = Path.Combine(directory, FileName);
        KeepDamagedJournal(path, log);
        var store = new SqlitePreferenceStore(directory, path, journal, new Dictionary<string, object>(StringComparer.Ordinal), log);
        string? cannotWrite;
        try
        {
            cannotWrite = store.Connect(load: true);
        }
        catch (UnusableDatabaseException e)
        {
            var moved = MoveAside(path);
            Write(log, LogLevel.Error,
                $"The saved preferences could not be read ({e.Message}). The file was moved to \"{moved}\" and the game starts with fresh preferences.");
            cannotWrite = store.Connect(load: true);
        }
        if (cannotWrite != null)
        {
            store.problem = cannotWrite;
            store.unsaved = true;
            store.nextRetry = Now + (long)store.interval.TotalMilliseconds;
            Write(log, LogLevel.Error, store.CannotSaveLine());
        }
        else
            store.KeepBackup();
        return store;
    }

    /// <summary>
    /// Opens the file, loads it into the cache when asked, and checks that it can be written. A file
    /// that opens only for reading leaves the connection open for reading and returns why it cannot be
    /// written; null when it can.
    /// </summary>
    string? Connect(bool load)
    {
        bool readOnly = simulateReadOnly.ContainsKey(FilePath);
        var c = OpenConnection(readOnly ? SqliteOpenMode.ReadOnly : SqliteOpenMode.ReadWriteCreate);
        try
        {
            if (!readOnly)
            {
                // Write-ahead journal with synchronous=NORMAL (the default settings): a commit appends the
                // change to prefs.db-wal with write() before the call returns, so once SetInt/SetString
                // returns, the value is in the operating system's hands and survives the game being killed
                // or crashing at any moment. FULL would also fsync the journal on every commit; that only
                // adds protection against power loss or a kernel crash and costs a disk flush per coin
                // change on the main thread. The journal settings are fixed names, never text from outside.
                TryExec(c, $"PRAGMA journal_mode = {journal.mode}");
                TryExec(c, $"PRAGMA synchronous = {journal.synchronous}");
                if (simulatePageLimit.TryGetValue(FilePath, out var pages)) Exec(c, $"PRAGMA max_page_count = {pages}");
            }
            var check = Scalar(c, "PRAGMA quick_check") as string;
            if (check != "ok")
                throw new UnusableDatabaseException($"integrity check: {check}");
            bool hasTable = Scalar(c, "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'prefs'") is long n && n > 0;
            string? cannotWrite = null;
            try
            {
                // STRICT with ANY keeps each value exactly as written: an integer stays an integer and the
                // text "12" stays text (an ordinary column would turn it into a number).
                if (!hasTable || !readOnly)
                    Exec(c, "CREATE TABLE IF NOT EXISTS prefs (key TEXT NOT NULL PRIMARY KEY, value ANY NOT NULL) STRICT, WITHOUT ROWID");
                // A real write, so a file that only reads (or a full disk) shows now rather than at the first sale.
                if (readOnly || SqliteNative.IsReadOnly(c)) throw new SqliteException("attempt to write a readonly database", StorageFailure.SqliteReadOnly);
                Exec(c, "PRAGMA user_version = " + ((Scalar(c, "PRAGMA user_version") as long? ?? 0) % int.MaxValue + 1));
            }
            catch (SqliteException e) when (!IsUnusable(e))
            {
                // With no table at all there is nothing to play on: that is a failure to open.
                if (!hasTable) throw;
                cannotWrite = StorageFailure.Describe(e, FilePath);
            }
            if (load)
            {
                cache.Clear();
                foreach (var (k, v) in Load(c)) cache[k] = v;
            }
            Attach(c);
            return cannotWrite;
        }
        catch (SqliteException e) when (IsUnusable(e))
        {
            c.Dispose();
            throw new UnusableDatabaseException(e.Message);
        }
        catch
        {
            c.Dispose();
            throw;
        }
    }

    static bool IsUnusable(SqliteException e) => e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase;

    SqliteConnection OpenConnection(SqliteOpenMode mode)
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = mode,
            // A pooled connection would keep the file open after Dispose, which blocks the final
            // checkpoint and, after corruption, moving the file aside.
            Pooling = false,
        }.ToString());
        try
        {
            c.Open();
            return c;
        }
        catch
        {
            c.Dispose();
            throw;
        }
    }

    void Attach(SqliteConnection c)
    {
        connection = c;
        (setInt, setIntKey, setIntValue) = Upsert(c, SqliteType.Integer);
        (setString, setStringKey, setStringValue) = Upsert(c, SqliteType.Text);
        watch.Start(FilePath);
        nextFileCheck = Now + (long)interval.TotalMilliseconds;
    }

    void Detach()
    {
        setInt?.Dispose();
        setString?.Dispose();
        setInt = setString = null;
        connection?.Dispose();
        connection = null;
    }

    static (SqliteCommand, SqliteParameter, SqliteParameter) Upsert(SqliteConnection c, SqliteType valueType)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = "INSERT INTO prefs (key, value) VALUES ($key, $value) ON CONFLICT (key) DO UPDATE SET value = excluded.value";
        var key = cmd.Parameters.Add("$key", SqliteType.Text);
        var value = cmd.Parameters.Add("$value", valueType);
        key.Value = "";
        value.Value = valueType == SqliteType.Integer ? 0L : "";
        cmd.Prepare();
        return (cmd, key, value);
    }

    static Dictionary<string, object> Load(SqliteConnection connection)
    {
        var cache = new Dictionary<string, object>(StringComparer.Ordinal);
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "SELECT key, value FROM prefs";
        SqliteDataReader reader;
        try
        {
            reader = cmd.ExecuteReader();
        }
        catch (SqliteException e) when (e.SqliteErrorCode == 1)
        {
            // A database whose prefs table has other columns is not ours to guess at.
            throw new UnusableDatabaseException(e.Message);
        }
        using (reader)
        {
            while (reader.Read())
            {
                var key = reader.GetString(0);
                object value = reader.GetValue(1);
                if (value is long l && l >= int.MinValue && l <= int.MaxValue)
                    value = (int)l;
                cache[key] = value;
            }
        }
        return cache;
    }

    // Damaged files and backups are named by the real time they were made, before any engine runs.
#pragma warning disable RS0030
    static string Stamp() => DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
#pragma warning restore RS0030

    static string FreeName(string stem)
    {
        var target = stem;
        for (int n = 1; File.Exists(target); n++)
            target = $"{stem}-{n}";
        return target;
    }

    static string MoveAside(string path)
    {
        var target = FreeName($"{path}.corrupt-{Stamp()}");
        File.Move(path, target);
        // The journal belongs to the damaged file: left in place, SQLite could replay its pages into the
        // fresh database. Moved beside the damaged file under SQLite's naming, the pair can still be
        // opened together by whoever tries to recover it.
        if (File.Exists(path + "-wal"))
            File.Move(path + "-wal", target + "-wal");
        if (File.Exists(path + "-shm"))
            File.Delete(path + "-shm");
        return target;
    }

    /// <summary>
    /// A damaged journal is copied aside before SQLite opens it: SQLite then replays what is intact and
    /// drops the rest, and the copy keeps the rest for whoever wants to recover it.
    /// </summary>
    static void KeepDamagedJournal(string path, ILogSink? log)
    {
        var wal = path + "-wal";
        if (!File.Exists(path) || SaveJournal.FindDamage(wal) is not { } damage) return;
        try
        {
            var kept = FreeName($"{wal}.damaged-{Stamp()}");
            File.Copy(wal, kept);
            Write(log, LogLevel.Warning,
                $"The save journal \"{wal}\" was damaged ({damage}); it was kept as \"{kept}\", and the game goes on from the last intact save.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Write(log, LogLevel.Warning, $"The save journal \"{wal}\" was damaged ({damage}) and could not be kept aside: {e.Message}");
        }
    }

    /// <summary>A copy of the good database in <c>backups/</c>, through SQLite's backup, keeping the newest three.</summary>
    void KeepBackup()
    {
        if (connection == null || cache.Count == 0) return; // an empty save is not worth a place among the last three
        var folder = Path.Combine(directory, BackupFolderName);
        try
        {
            Directory.CreateDirectory(folder);
            // A copy half made when the game was killed is of no use.
            foreach (var stale in Directory.GetFiles(folder, "prefs-*.db.tmp")) File.Delete(stale);
            var stamp = Stamp();
            var target = Path.Combine(folder, $"prefs-{stamp}.db");
            for (int n = 2; File.Exists(target); n++) target = Path.Combine(folder, $"prefs-{stamp}-{n}.db");
            var temp = target + ".tmp";
            File.Delete(temp);
            using (var copy = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = temp, Pooling = false }.ToString()))
            {
                copy.Open();
                connection.BackupDatabase(copy);
                // The copy stands alone: no journal beside it, readable by any SQLite tool.
                Exec(copy, "PRAGMA journal_mode = DELETE");
            }
            File.Move(temp, target);
            var old = Directory.GetFiles(folder, "prefs-*.db").OrderBy(BackupOrder).ToArray();
            for (int i = 0; i < old.Length - BackupsKept; i++) File.Delete(old[i]);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            Write(log, LogLevel.Warning, $"No backup copy of the saved game could be kept in \"{folder}\": {Describe(e)}.");
        }
    }

    // "prefs-<time>.db", then "prefs-<time>-2.db" for a second copy in the same second: by time, then number.
    static (string, int) BackupOrder(string file)
    {
        var name = Path.GetFileNameWithoutExtension(file)["prefs-".Length..];
        int dash = name.IndexOf('-', StringComparison.Ordinal);
        return dash < 0 ? (name, 1) : (name[..dash], int.TryParse(name[(dash + 1)..], CultureInfo.InvariantCulture, out var n) ? n : 0);
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ThrowIfDisposed();
        return cache.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        ThrowIfDisposed();
        return cache.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    }

    public bool HasKey(string key)
    {
        ThrowIfDisposed();
        return cache.ContainsKey(key);
    }

    public void SetInt(string key, int value)
    {
        ThrowIfDisposed();
        cache[key] = value;
        if (!Ready()) return;
        setIntKey!.Value = key;
        setIntValue!.Value = (long)value;
        Run(setInt!);
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        ThrowIfDisposed();
        cache[key] = value;
        if (!Ready()) return;
        setStringKey!.Value = key;
        setStringValue!.Value = value;
        Run(setString!);
    }

    static long Now => Environment.TickCount64;

    /// <summary>
    /// True when a single write may go to the file. It is false while saving fails (between tries), and
    /// false too when this call has just written the whole state (after a failure, or into a folder made
    /// again), which already holds the value.
    /// </summary>
    bool Ready()
    {
        if (problem == null && connection != null && !unsaved)
        {
            if (Now < nextFileCheck) return true;
            nextFileCheck = Now + (long)interval.TotalMilliseconds;
            if (!watch.Lost()) return true;
            FolderLost();
            return false;
        }
        if (Now < nextRetry) return false;
        nextRetry = Now + (long)interval.TotalMilliseconds;
        Recover();
        return false;
    }

    void Run(SqliteCommand cmd)
    {
        try
        {
            cmd.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            Failed(e);
        }
    }

    /// <summary>Saving failed: the value stays in memory, the file is written whole once it can be, and the player hears it once.</summary>
    void Failed(Exception e) => Failed(e is SaveFailure f ? f.Message : Describe(e));

    void Failed(string why)
    {
        unsaved = true;
        nextRetry = Now + (long)interval.TotalMilliseconds;
        if (problem != null) return;
        problem = why;
        Write(log, LogLevel.Error, CannotSaveLine());
        SaveProblemChanged?.Invoke();
    }

    string CannotSaveLine() =>
        $"Progress cannot be saved to \"{FilePath}\": {problem}. The game goes on and saves everything as soon as it can.";

    string Describe(Exception e) => StorageFailure.Describe(e, FilePath);

    /// <summary>Opens the file afresh and writes the whole state into it; false, with the failure said, when that fails.</summary>
    bool RewriteAll()
    {
        try
        {
            Reconnect();
            WriteAll();
            return true;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or UnusableDatabaseException or SaveFailure)
        {
            if (e is UnusableDatabaseException) MoveAsideQuietly();
            Failed(e is UnusableDatabaseException ? "the file was replaced by one that is not a saved game" : Describe(e));
            return false;
        }
    }

    /// <summary>Another try after a failure: open the file afresh (it may be writable now) and write the whole state into it.</summary>
    void Recover()
    {
        bool wasMissing = !File.Exists(FilePath);
        var before = problem;
        if (!RewriteAll()) return;
        problem = null;
        unsaved = false;
        if (before != null)
        {
            Write(log, LogLevel.Warning, wasMissing
                ? $"Saving works again: \"{FilePath}\" was made again and the whole game was saved into it."
                : $"Saving works again: the whole game was saved to \"{FilePath}\".");
            SaveProblemChanged?.Invoke();
        }
    }

    /// <summary>The database file vanished or was swapped while the game ran (the folder deleted, say): make it again with everything in it.</summary>
    void FolderLost()
    {
        if (!RewriteAll()) return;
        Write(log, LogLevel.Warning,
            $"The saved game \"{FilePath}\" disappeared while the game ran (the data folder was deleted or the file replaced); it was made again and the whole game was saved into it.");
        FolderRecreated?.Invoke();
    }

    void MoveAsideQuietly()
    {
        try { if (File.Exists(FilePath)) MoveAside(FilePath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    void Reconnect()
    {
        Detach();
        Directory.CreateDirectory(directory);
        // Only this copy of the game uses the folder (the lock sees to that) and no connection is open,
        // so the shared-memory index can go: SQLite rebuilds it from the journal. Left behind, one made
        // while the file was read-only would keep every later write failing.
        if (File.Exists(FilePath + "-shm")) File.Delete(FilePath + "-shm");
        if (!File.Exists(FilePath)) File.Delete(FilePath + "-wal"); // a journal without its database is of no use
        if (Connect(load: false) is { } cannotWrite) throw new SaveFailure(cannotWrite);
    }

    /// <summary>Writes every value held in memory, in one transaction.</summary>
    void WriteAll()
    {
        var c = connection!;
        using var tx = c.BeginTransaction();
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = "INSERT INTO prefs (key, value) VALUES ($key, $value) ON CONFLICT (key) DO UPDATE SET value = excluded.value";
        var key = cmd.Parameters.Add("$key", SqliteType.Text);
        var value = cmd.Parameters.AddWithValue("$value", 0L);
        foreach (var (k, v) in cache)
        {
            key.Value = k;
            value.Value = v is int i ? (long)i : v;
            cmd.ExecuteNonQuery();
        }
        tx.Commit();
    }

    /// <summary>Folds the journal into the database file, so a journal damaged later can cost nothing written before now.</summary>
    public void Checkpoint()
    {
        ThrowIfDisposed();
        if (problem != null || unsaved || connection == null)
        {
            Ready();
            return;
        }
        nextFileCheck = 0;
        if (!Ready()) return;
        try
        {
            Exec(connection, "PRAGMA wal_checkpoint(TRUNCATE)");
        }
        catch (SqliteException e)
        {
            Failed(e);
        }
    }

    /// <summary>Writes the journal back into the main file and closes it.</summary>
    public void Dispose()
    {
        if (disposed)
            return;
        // A last try for whatever could not be saved during the run.
        if (problem != null || unsaved) { nextRetry = 0; Ready(); }
        disposed = true;
        if (connection != null && problem == null)
        {
            try
            {
                Exec(connection, "PRAGMA wal_checkpoint(TRUNCATE)");
            }
            catch (SqliteException e)
            {
                // Every write is already committed; the journal is folded in at the next open instead.
                Write(log, LogLevel.Warning, $"Could not fold the preference journal into \"{FilePath}\": {e.Message}");
            }
        }
        Detach();
    }

    void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(disposed, this);

    static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    // The journal mode of a file that opened for reading only cannot change; that shows at the write test.
    static void TryExec(SqliteConnection c, string sql)
    {
        try { Exec(c, sql); }
        catch (SqliteException e) when ((e.SqliteErrorCode & 0xFF) is StorageFailure.SqliteReadOnly or StorageFailure.SqliteCantOpen or StorageFailure.SqliteIoError) { }
    }

    static object? Scalar(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    static void Write(ILogSink? log, LogLevel level, string message)
    {
        if (log != null)
            log.Write(level, message);
        else if (level == LogLevel.Error)
            Log.Error(message);
        else
            Log.Warning(message);
    }

    sealed class UnusableDatabaseException(string message) : Exception(message);

    /// <summary>The file opened but cannot be written; the message is the cause in plain words.</summary>
    sealed class SaveFailure(string why) : Exception(why);
}

/// <summary>The one question about a connection that Microsoft.Data.Sqlite leaves to SQLite itself.</summary>
static class SqliteNative
{
    public static bool IsReadOnly(SqliteConnection c) => SQLitePCL.raw.sqlite3_db_readonly(c.Handle, "main") == 1;
}

/// <summary>
/// Notices when the database file the store has open is no longer the one at its path: deleted with its
/// folder, or replaced. On Linux it asks the system which file the store's descriptor points at (a
/// deleted file reads as "(deleted)"); elsewhere it checks that the path still exists.
/// </summary>
sealed class FileWatch
{
    string path = "";
    string? descriptor;
    string? target;

    public void Start(string file)
    {
        path = file;
        descriptor = null;
        target = null;
        if (!OperatingSystem.IsLinux() || !Directory.Exists("/proc/self/fd")) return;
        try
        {
            foreach (var fd in Directory.EnumerateFileSystemEntries("/proc/self/fd"))
            {
                var link = new FileInfo(fd).LinkTarget;
                if (link == null || link.EndsWith(" (deleted)", StringComparison.Ordinal)) continue;
                if (Path.GetFileName(link) != Path.GetFileName(file)) continue;
                if (link != file && Path.GetFileName(Path.GetDirectoryName(link)) != Path.GetFileName(Path.GetDirectoryName(file))) continue;
                descriptor = fd;
                target = link;
                if (link == file) break;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            descriptor = null;
        }
    }

    public bool Lost()
    {
        if (!File.Exists(path)) return true;
        if (descriptor == null) return false;
        try
        {
            return new FileInfo(descriptor).LinkTarget != target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
