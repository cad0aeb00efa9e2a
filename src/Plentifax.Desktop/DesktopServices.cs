using Plentifax.Engine;

namespace Plentifax.Desktop;

/// <summary>What the desktop hands the engine: where saved data lives, the store, the seed and the launch values.</summary>
public static class DesktopServices
{
    /// <summary>
    /// The folder for saved data: the one given on the command line, else "plentifax" under the
    /// user's data folder ($XDG_DATA_HOME, or ~/.local/share, or the platform's own).
    /// </summary>
    public static string ResolveDataDirectory(string? given)
    {
        if (!string.IsNullOrEmpty(given)) return Path.GetFullPath(given);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // The XDG rules ignore a relative path: it would move with the working folder.
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "plentifax");
        if (OperatingSystem.IsLinux())
        {
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            if (!string.IsNullOrEmpty(home)) return Path.Combine(home, ".local", "share", "plentifax");
        }
        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        return Path.Combine(string.IsNullOrEmpty(local) ? Path.GetTempPath() : local, "plentifax");
    }

    /// <summary>Builds the services for a run, creating the data folder; a folder that cannot be made is an error for the player.</summary>
    public static EngineServices Create(LaunchOptions options)
    {
        var dir = ResolveDataDirectory(options.dataDirectory);
        try { Directory.CreateDirectory(dir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new LaunchException($"The data folder '{dir}' cannot be created: {e.Message}");
        }
        return new EngineServices
        {
            dataDirectory = dir,
            randomSeed = options.seed,
            abOverrides = new Dictionary<string, string>(options.ab, StringComparer.Ordinal),
            prefs = OpenStore(dir),
        };
    }

    /// <summary>The store of everything the game remembers, kept in the data folder.</summary>
    static IPreferenceStore OpenStore(string dataDirectory)
    {
        _ = dataDirectory;
        // Lives in memory until the lasting store is plugged in here; the engine disposes it on exit.
        return new MemoryPreferenceStore();
    }
}

/// <summary>A launch problem the player can fix (a bad folder, a second copy running); shown without a stack trace.</summary>
public sealed class LaunchException(string message) : Exception(message);
