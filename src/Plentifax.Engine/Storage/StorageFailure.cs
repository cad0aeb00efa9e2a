using Microsoft.Data.Sqlite;

namespace Plentifax.Engine;

/// <summary>Turns a failure to read or write saved data into its cause in plain words.</summary>
public static class StorageFailure
{
    // SQLite result codes (the primary code, the low byte of an extended one).
    internal const int SqliteReadOnly = 8;
    internal const int SqliteIoError = 10;
    internal const int SqliteFull = 13;
    internal const int SqliteCantOpen = 14;

    // Unix error numbers as .NET reports them in an IOException's HResult.
    const int NoSpace = 28;
    const int ReadOnlyFileSystem = 30;
    const int QuotaExceeded = 122;

    /// <summary>Below this much free space a failed write is taken for a full disk.</summary>
    const long NearlyFull = 256 * 1024;

    public const string DiskFull = "the disk is full";

    /// <summary>
    /// Why <paramref name="e"/> happened to <paramref name="file"/> (a file of the data folder): "the
    /// disk is full", "prefs.db is read-only", "the data folder is read-only", and so on, falling back
    /// to the system's own words.
    /// </summary>
    public static string Describe(Exception e, string file)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(file)) ?? file;
        switch (e)
        {
            case SqliteException s:
                int code = s.SqliteErrorCode & 0xFF;
                if (code == SqliteFull) return DiskFull;
                if (code == SqliteReadOnly) return ReadOnlyCause(file);
                if (IsDiskFull(folder)) return DiskFull;
                if (code == SqliteCantOpen && !Directory.Exists(folder)) return $"the folder '{folder}' does not exist";
                if (code == SqliteCantOpen && !CanWrite(folder)) return ReadOnlyCause(file);
                return Plain(s);
            case IOException io when (io.HResult & 0xFFFF) is NoSpace or QuotaExceeded || IsDiskFull(folder):
                return DiskFull;
            case IOException io when (io.HResult & 0xFFFF) == ReadOnlyFileSystem:
                return "the file system is read-only";
            case UnauthorizedAccessException:
                return ReadOnlyCause(file);
            case DirectoryNotFoundException or FileNotFoundException when !Directory.Exists(folder):
                return $"the folder '{folder}' does not exist";
            case DirectoryNotFoundException or FileNotFoundException:
                return $"the folder '{folder}' cannot hold files";
            default:
                return e.Message;
        }
    }

    /// <summary>True when the drive of <paramref name="folder"/> has (next to) no free space left.</summary>
    public static bool IsDiskFull(string folder)
    {
        try
        {
            var dir = folder;
            while (!Directory.Exists(dir) && Path.GetDirectoryName(dir) is { } up) dir = up;
            // A file system of the kernel's own (/proc) has no size at all: it is not full, it holds no files.
            var drive = new DriveInfo(dir);
            return drive.TotalSize > 0 && drive.AvailableFreeSpace < NearlyFull;
        }
        catch (Exception x) when (x is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }

    static string ReadOnlyCause(string file)
    {
        var name = Path.GetFileName(file);
        var folder = Path.GetDirectoryName(Path.GetFullPath(file)) ?? file;
        if (File.Exists(file) && !CanWrite(file)) return $"{name} is read-only";
        if (Directory.Exists(folder) && !CanWrite(folder)) return "the data folder is read-only";
        return $"{name} cannot be written (no permission, or a read-only file system)";
    }

    /// <summary>Whether the owner may write, going by the permission bits (the file system may still refuse).</summary>
    static bool CanWrite(string path)
    {
        if (OperatingSystem.IsWindows())
            return !File.Exists(path) || !new FileInfo(path).IsReadOnly;
        try
        {
            return (File.GetUnixFileMode(path) & UnixFileMode.UserWrite) != 0;
        }
        catch (Exception x) when (x is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    // "SQLite Error 10: 'disk I/O error'." reads better as "disk I/O error".
    static string Plain(SqliteException s)
    {
        var m = s.Message;
        int quote = m.IndexOf('\'', StringComparison.Ordinal);
        int last = m.LastIndexOf('\'');
        return quote >= 0 && last > quote ? m[(quote + 1)..last] : m;
    }
}
