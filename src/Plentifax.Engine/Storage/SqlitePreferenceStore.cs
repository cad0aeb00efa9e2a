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
/// </remarks>
public sealed class SqlitePreferenceStore : IPreferenceStore, IDisposable
{
    public const string FileName = "prefs.db";

    // SQLite result codes that mean the file's content is not a database we can use.
    const int SqliteCorrupt = 11;
    const int SqliteNotADatabase = 26;

    readonly SqliteConnection connection;
    readonly SqliteCommand setInt;
    readonly SqliteParameter setIntKey, setIntValue;
    readonly SqliteCommand setString;
    readonly SqliteParameter setStringKey, setStringValue;
    // Integers are kept as int, strings as string; a value of any other kind (never written by the
    // game) is kept as it came so that HasKey still sees it.
    readonly Dictionary<string, object> cache;
    readonly ILogSink? log;
    bool disposed;

    /// <summary>Full path of the database file.</summary>
    public string FilePath { get; }

    SqlitePreferenceStore(string path, SqliteConnection connection, Dictionary<string, object> cache, ILogSink? log)
    {
        FilePath = path;
        this.connection = connection;
        this.cache = cache;
        this.log = log;
        (setInt, setIntKey, setIntValue) = Upsert(SqliteType.Integer);
        (setString, setStringKey, setStringValue) = Upsert(SqliteType.Text);
    }

    (SqliteCommand, SqliteParameter, SqliteParameter) Upsert(SqliteType valueType)
    {
        var cmd = connection.CreateCommand();
        cmd.CommandText = "INSERT INTO prefs (key, value) VALUES ($key, $value) ON CONFLICT (key) DO UPDATE SET value = excluded.value";
        var key = cmd.Parameters.Add("$key", SqliteType.Text);
        var value = cmd.Parameters.Add("$value", valueType);
        key.Value = "";
        value.Value = valueType == SqliteType.Integer ? 0L : "";
        cmd.Prepare();
        return (cmd, key, value);
    }

    /// <summary>
    /// Opens (or creates) <c>prefs.db</c> in <paramref name="directory"/>. A file that is not a readable
    /// preference database is moved aside to <c>prefs.db.corrupt-&lt;UTC time&gt;</c>, the move is reported
    /// through <paramref name="log"/> (or the engine log), and an empty store is opened in its place.
    /// Failures that say nothing about the file's content (a folder that cannot be written, a file held
    /// by another program) are thrown as they are: moving a good file aside for them would lose progress.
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
        var path = Path.GetFullPath(Path.Combine(directory, FileName));
        try
        {
            return OpenFile(path, log, journal);
        }
        catch (UnusableDatabaseException e)
        {
            var moved = MoveAside(path);
            Write(log, LogLevel.Error,
                $"The saved preferences could not be read ({e.Message}). The file was moved to \"{moved}\" and the game starts with fresh preferences.");
            return OpenFile(path, log, journal);
        }
    }

    static SqlitePreferenceStore OpenFile(string path, ILogSink? log, Journal journal)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // A pooled connection would keep the file open after Dispose, which blocks the final
            // checkpoint and, after corruption, moving the file aside.
            Pooling = false,
        }.ToString());
        try
        {
            connection.Open();
            // Write-ahead journal with synchronous=NORMAL (the default settings): a commit appends the
            // change to prefs.db-wal with write() before the call returns, so once SetInt/SetString
            // returns, the value is in the operating system's hands and survives the game being killed
            // or crashing at any moment. FULL would also fsync the journal on every commit; that only
            // adds protection against power loss or a kernel crash, costs a disk flush per coin change
            // on the main thread, and even without it such a loss can only drop the latest writes, never
            // damage the file. The journal settings are fixed names, never text from outside.
            Exec(connection, $"PRAGMA journal_mode = {journal.mode}");
            Exec(connection, $"PRAGMA synchronous = {journal.synchronous}");
            var check = Scalar(connection, "PRAGMA quick_check") as string;
            if (check != "ok")
                throw new UnusableDatabaseException($"integrity check: {check}");
            // STRICT with ANY keeps each value exactly as written: an integer stays an integer and the
            // text "12" stays text (an ordinary column would turn it into a number).
            Exec(connection, "CREATE TABLE IF NOT EXISTS prefs (key TEXT NOT NULL PRIMARY KEY, value ANY NOT NULL) STRICT, WITHOUT ROWID");
            var cache = Load(connection);
            return new SqlitePreferenceStore(path, connection, cache, log);
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase)
        {
            connection.Dispose();
            throw new UnusableDatabaseException(e.Message);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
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

    static string MoveAside(string path)
    {
#pragma warning disable RS0030 // a damaged file is put aside under the real time it was found, before any engine runs
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
#pragma warning restore RS0030
        var target = $"{path}.corrupt-{stamp}";
        for (int n = 1; File.Exists(target); n++)
            target = $"{path}.corrupt-{stamp}-{n}";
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
        setIntKey.Value = key;
        setIntValue.Value = (long)value;
        Run(setInt, key);
        cache[key] = value;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        ThrowIfDisposed();
        setStringKey.Value = key;
        setStringValue.Value = value;
        Run(setString, key);
        cache[key] = value;
    }

    void Run(SqliteCommand cmd, string key)
    {
        try
        {
            cmd.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            // A full disk or a failing drive must not stop the game mid-frame: the value is still kept
            // for this run, and the log says it will not survive a restart.
            Write(log, LogLevel.Error, $"Could not save preference \"{key}\" to \"{FilePath}\": {e.Message}");
        }
    }

    /// <summary>Writes the journal back into the main file and closes it.</summary>
    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        setInt.Dispose();
        setString.Dispose();
        try
        {
            Exec(connection, "PRAGMA wal_checkpoint(TRUNCATE)");
        }
        catch (SqliteException e)
        {
            // Every write is already committed; the journal is folded in at the next open instead.
            Write(log, LogLevel.Warning, $"Could not fold the preference journal into \"{FilePath}\": {e.Message}");
        }
        connection.Dispose();
    }

    void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(disposed, this);

    static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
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
}
