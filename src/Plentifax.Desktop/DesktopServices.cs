using Plentifax.Engine;

namespace Plentifax.Desktop;

/// <summary>
/// One run's hold on its data folder: the lock that keeps a second copy out, and the services the
/// engine gets (the lasting store, the seed, the launch values). Disposing closes the store, then
/// lets go of the folder.
/// </summary>
public sealed class DesktopSession : IDisposable
{
    public readonly EngineServices services;
    public string DataDirectory => services.dataDirectory;
    SingleInstanceLock? folderLock;

    internal DesktopSession(EngineServices services, SingleInstanceLock folderLock)
    {
        this.services = services;
        this.folderLock = folderLock;
        // A data folder deleted and made again while the game runs lost its lock file with it.
        if (services.prefs is SqlitePreferenceStore store) store.FolderRecreated += TakeLockAgain;
    }

    /// <summary>Why progress cannot be saved right now, for the screen; null while saving works.</summary>
    public string? SaveProblem => services.prefs.SaveProblem;

    void TakeLockAgain()
    {
        try
        {
            folderLock?.Dispose();
            folderLock = SingleInstanceLock.TryAcquire(DataDirectory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            folderLock = null;
        }
        // Then the game's own files go back beside the saved game.
        services.OnDataFolderRecreated();
    }

    public void Dispose()
    {
        // The engine closes the store when it is disposed; closing again does nothing, and a run
        // that ended before the engine was made still closes it here.
        (services.prefs as IDisposable)?.Dispose();
        folderLock?.Dispose();
        folderLock = null;
    }
}

/// <summary>What the desktop hands the engine: where saved data lives, the store, the seed and the launch values.</summary>
public static class DesktopServices
{
    /// <summary>Exit code of a copy that found another one running on its data folder.</summary>
    public const int AlreadyRunningExitCode = 3;

    public static string AlreadyRunningMessage(string dataDirectory) =>
        $"Plentifax is already running with the data folder '{dataDirectory}'. Close that copy first, or start this one with another --data-dir.";

    /// <summary>
    /// Takes the data folder for this run: resolves it (the one given, else the user's data
    /// folder), locks it against a second copy, and only then opens the saved preferences in it.
    /// Every problem the player can fix is a <see cref="LaunchException"/>.
    /// </summary>
    public static DesktopSession Open(LaunchOptions options, ILogSink? log = null) => Claim(options, log).Open();

    /// <summary>
    /// The first half of <see cref="Open"/>: resolves the data folder and locks it against a second
    /// copy, opening nothing in it. The store is opened by <see cref="FolderClaim.Open"/>, which may
    /// run on another thread (while the window opens).
    /// </summary>
    public static FolderClaim Claim(LaunchOptions options, ILogSink? log = null)
    {
        log ??= new ConsoleLogSink();
        string dir;
        try { dir = Engine.DataDirectory.Resolve(options.dataDirectory); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            var named = string.IsNullOrWhiteSpace(options.dataDirectory) ? "the user's data folder" : $"'{Path.GetFullPath(options.dataDirectory)}'";
            var full = string.IsNullOrWhiteSpace(options.dataDirectory) ? "." : Path.GetFullPath(options.dataDirectory);
            throw new LaunchException($"The data folder {named} cannot be created: {StorageFailure.Describe(e, Path.Combine(full, SingleInstanceLock.FileName))}.");
        }

        // The lock comes before the store: a second copy must not so much as open the saved data.
        SingleInstanceLock? folderLock;
        try { folderLock = SingleInstanceLock.TryAcquire(dir); }
        catch (Exception e) when (e is UnauthorizedAccessException or IOException)
        {
            throw new LaunchException($"The data folder '{dir}' cannot be used: {StorageFailure.Describe(e, Path.Combine(dir, SingleInstanceLock.FileName))}.");
        }
        if (folderLock == null) throw new LaunchException(AlreadyRunningMessage(dir), AlreadyRunningExitCode);
        return new FolderClaim(options, log, dir, folderLock);
    }

    /// <summary>A data folder locked for this run, its saved data not opened yet.</summary>
    public sealed class FolderClaim : IDisposable
    {
        readonly LaunchOptions options;
        readonly ILogSink log;
        SingleInstanceLock? folderLock;

        internal FolderClaim(LaunchOptions options, ILogSink log, string directory, SingleInstanceLock folderLock)
        {
            this.options = options;
            this.log = log;
            Directory = directory;
            this.folderLock = folderLock;
        }

        public string Directory { get; }

        /// <summary>Opens the saved preferences; the session then holds the lock. A store that cannot be opened lets go of the folder.</summary>
        public DesktopSession Open()
        {
            var held = folderLock ?? throw new InvalidOperationException("The data folder's claim was already used or given up.");
            folderLock = null;
            IPreferenceStore prefs;
            try { prefs = SqlitePreferenceStore.Open(Directory, log); }
            catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or IOException or UnauthorizedAccessException)
            {
                held.Dispose();
                throw new LaunchException($"The saved data in '{Directory}' cannot be opened: {StorageFailure.Describe(e, Path.Combine(Directory, SqlitePreferenceStore.FileName))}.");
            }
            catch
            {
                held.Dispose();
                throw;
            }

            var services = new EngineServices
            {
                dataDirectory = Directory,
                randomSeed = options.seed,
                abOverrides = new Dictionary<string, string>(options.ab, StringComparer.Ordinal),
                prefs = prefs,
                log = log,
            };
            return new DesktopSession(services, held);
        }

        /// <summary>Gives up the folder without opening it.</summary>
        public void Dispose()
        {
            folderLock?.Dispose();
            folderLock = null;
        }
    }
}

/// <summary>A launch problem the player can fix (a bad folder, a second copy running); shown without a stack trace.</summary>
public sealed class LaunchException(string message, int exitCode = 2) : Exception(message)
{
    public readonly int exitCode = exitCode;
}
