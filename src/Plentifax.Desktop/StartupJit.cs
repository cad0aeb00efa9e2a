using System.Runtime;

namespace Plentifax.Desktop;

/// <summary>
/// The methods compiled while the game starts, remembered from one start to the next: each start
/// records which methods it had to compile in a profile in the game's cache folder, and the next
/// start compiles those on other threads before they are first called (the runtime's multi-core
/// compilation). A missing, old or unreadable profile only makes that start as slow as the first.
/// </summary>
public static class StartupJit
{
    public const string CacheFolderName = "plentifax";

    /// <summary>
    /// Where the profile lives: <c>$XDG_CACHE_HOME/plentifax</c> or <c>~/.cache/plentifax</c> on
    /// Linux, the user's local application data folder elsewhere; null when there is no such folder.
    /// </summary>
    public static string? CacheFolder(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        string root;
        if (OperatingSystem.IsLinux())
        {
            var xdg = environment("XDG_CACHE_HOME");
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) root = xdg;
            else if (!string.IsNullOrEmpty(home)) root = Path.Combine(home, ".cache");
            else return null;
            return Path.Combine(root, CacheFolderName);
        }
        root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        return string.IsNullOrEmpty(root) ? null : Path.Combine(root, CacheFolderName, "cache");
    }

    /// <summary>Starts recording this start and compiling what the last one recorded; <paramref name="profile"/> names the kind of start.</summary>
    public static void Start(string profile)
    {
        var folder = CacheFolder();
        if (folder == null) return;
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return; // no cache folder: every start compiles as it goes
        }
        ProfileOptimization.SetProfileRoot(folder);
        ProfileOptimization.StartProfile(profile + ".jitprofile");
    }
}
