namespace Plentifax.Desktop;

/// <summary>
/// The ways the window's start was made quicker, each of which can be turned back to the old way
/// for a side-by-side measurement: <c>PLENTIFAX_STARTUP_OLD</c> names those to turn off, separated
/// by commas, or <c>all</c>. The game looks and plays the same either way; only the start is slower.
/// </summary>
public sealed class StartupSavings
{
    public const string EnvironmentVariable = "PLENTIFAX_STARTUP_OLD";

    /// <summary>Texts are measured from the font file's advance table (old: from a glyph atlas of the finest size).</summary>
    public const string AdvanceTable = "advance-table";
    /// <summary>The typeface is looked for in the usual folders before fontconfig is asked (old: fontconfig first).</summary>
    public const string FontPaths = "font-paths";
    /// <summary>The game's pictures, meshes and sounds are made on another thread from the first moment (old: when a scene first needs them).</summary>
    public const string ArtAhead = "art-ahead";

    /// <summary>The saved game is opened on another thread while the window opens (old: before the window).</summary>
    public const string SessionAhead = "session-ahead";

    /// <summary>The glyphs of the first sizes drawn are rasterised on other threads while the window opens (old: when first drawn).</summary>
    public const string FontsAhead = "fonts-ahead";

    /// <summary>The methods the last start compiled are compiled on other threads ahead of need (old: each when first called).</summary>
    public const string JitProfile = "jit-profile";

    /// <summary>The smaller levels of the first textures, as the driver made them at an earlier start, are sent with them (old: the driver makes them at every start).</summary>
    public const string MipmapCache = "mipmap-cache";

    /// <summary>The graphics driver is loaded on another thread while the game reads its options and files (old: when the window opens).</summary>
    public const string DriverAhead = "driver-ahead";

    /// <summary>The window's X input method gets an empty table of compose sequences, as it takes no typed text (old: the locale's whole table is read).</summary>
    public const string ComposeOff = "compose-off";

    public static readonly string[] All = [AdvanceTable, FontPaths, ArtAhead, SessionAhead, FontsAhead, JitProfile, MipmapCache, DriverAhead, ComposeOff];

    readonly HashSet<string> off;

    StartupSavings(HashSet<string> off) => this.off = off;

    /// <summary>Every saving on.</summary>
    public static StartupSavings Default { get; } = new(new HashSet<string>(StringComparer.Ordinal));

    /// <summary>The savings of this run: all on unless the environment turns some off. A name the game does not know is reported and ignored.</summary>
    public static StartupSavings FromEnvironment(Func<string, string?>? environment = null, TextWriter? warnings = null)
    {
        var value = (environment ?? Environment.GetEnvironmentVariable)(EnvironmentVariable);
        return Parse(value, warnings ?? Console.Error);
    }

    public static StartupSavings Parse(string? value, TextWriter warnings)
    {
        var off = new HashSet<string>(StringComparer.Ordinal);
        foreach (var raw in (value ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (raw == "all") off.UnionWith(All);
            else if (Array.IndexOf(All, raw) >= 0) off.Add(raw);
            else warnings.WriteLine($"{EnvironmentVariable}: '{raw}' is not one of {string.Join(", ", All)} or all; it is ignored.");
        }
        return new StartupSavings(off);
    }

    public bool IsOn(string saving) => !off.Contains(saving);
}
