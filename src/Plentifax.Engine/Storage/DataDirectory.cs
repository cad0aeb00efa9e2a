namespace Plentifax.Engine;

/// <summary>The folder that keeps the player's progress between runs.</summary>
public static class DataDirectory
{
    public const string FolderName = "plentifax";

    /// <summary>
    /// <paramref name="overridePath"/> when given (a command-line choice, a test folder); otherwise
    /// <c>$XDG_DATA_HOME/plentifax</c> or <c>~/.local/share/plentifax</c> on Linux, and the user's local
    /// application data folder elsewhere. The folder is created if missing; the full path is returned.
    /// </summary>
    public static string Resolve(string? overridePath)
    {
        string dir;
        if (!string.IsNullOrWhiteSpace(overridePath))
            dir = overridePath;
        else if (OperatingSystem.IsLinux())
        {
            // Desktop convention: a relative XDG_DATA_HOME is invalid and must be ignored.
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            dir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? Path.Combine(xdg, FolderName)
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", FolderName);
        }
        else
            dir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), FolderName);
        dir = Path.GetFullPath(dir);
        Directory.CreateDirectory(dir);
        return dir;
    }
}

/// <summary>
/// Keeps a second copy of the game off the same data folder, where the two would overwrite each other's
/// saves. It holds an exclusive lock on <c>plentifax.lock</c> in the folder; the operating system drops
/// the lock when this is disposed or the process ends in any way, so a crash never leaves the folder
/// locked.
/// </summary>
public sealed class SingleInstanceLock : IDisposable
{
    public const string FileName = "plentifax.lock";

    FileStream? stream;

    /// <summary>Full path of the lock file.</summary>
    public string FilePath { get; }

    SingleInstanceLock(string path, FileStream stream)
    {
        FilePath = path;
        this.stream = stream;
    }

    /// <summary>
    /// The lock, or null when another process (or another holder in this one) already has it. Any other
    /// failure (a read-only folder, one that cannot hold files, a full disk) is thrown as it is, so that
    /// it is never mistaken for a second copy of the game.
    /// </summary>
    public static SingleInstanceLock? TryAcquire(string directory)
    {
        Directory.CreateDirectory(directory);
        var path = Path.GetFullPath(Path.Combine(directory, FileName));
        try
        {
            // FileShare.None takes an exclusive lock on the open file (flock on Unix), which a second
            // open anywhere fails to get.
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new SingleInstanceLock(path, stream);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            return null;
        }
    }

    // The lock is taken: EWOULDBLOCK from flock on Unix, a sharing or lock violation on Windows.
    static bool IsHeldElsewhere(IOException e) =>
        e is not (FileNotFoundException or DirectoryNotFoundException)
        && (e.HResult == 11 || e.HResult == unchecked((int)0x80070020) || e.HResult == unchecked((int)0x80070021));

    public void Dispose()
    {
        // The file itself stays: deleting it would let a process that opened it just before keep a lock
        // on a file nobody else can see, while a third one locks a new file of the same name.
        stream?.Dispose();
        stream = null;
    }
}
