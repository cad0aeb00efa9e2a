namespace Plentifax.Engine;

/// <summary>
/// The key-value store of everything the game remembers: integers and strings by case-sensitive
/// key. A write is kept across restarts by the store itself; there is no save step.
/// </summary>
public interface IPreferenceStore
{
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);
    bool HasKey(string key);

    /// <summary>
    /// Makes what was written as safe as the store can (the desktop store folds its journal into the
    /// database file). The engine calls it on pause, focus loss, quit and at least once a minute.
    /// </summary>
    void Checkpoint() { }

    /// <summary>Why progress cannot be saved right now ("the disk is full"), or null while saving works.</summary>
    string? SaveProblem => null;
}

/// <summary>A store that lives in memory only, for tests and tools.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);

    public int GetInt(string key, int defaultValue = 0) => ints.TryGetValue(key, out var v) ? v : defaultValue;
    public void SetInt(string key, int value) { strings.Remove(key); ints[key] = value; }
    public string GetString(string key, string defaultValue = "") => strings.TryGetValue(key, out var v) ? v : defaultValue;
    public void SetString(string key, string value) { ints.Remove(key); strings[key] = value; }
    public bool HasKey(string key) => ints.ContainsKey(key) || strings.ContainsKey(key);
    public IReadOnlyDictionary<string, int> Ints => ints;
    public IReadOnlyDictionary<string, string> Strings => strings;
}

/// <summary>Static view of the engine's preference store, as game code calls it.</summary>
public static class Prefs
{
    static IPreferenceStore S => GameEngine.Require().services.prefs;
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static bool HasKey(string key) => S.HasKey(key);
    /// <summary>True exactly when the stored integer is 1.</summary>
    public static bool GetBool(string key, bool defaultValue) => S.GetInt(key, defaultValue ? 1 : 0) == 1;
    public static void SetBool(string key, bool value) => S.SetInt(key, value ? 1 : 0);
}
