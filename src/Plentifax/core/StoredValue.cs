using Plentifax.Engine;

namespace Plentifax;

/// <summary>
/// Reads saved integers within the range the game can live with. A value outside it (a damaged file,
/// a hand-edited save, an older build's bug) is brought into range where it is read, written back so
/// the next read agrees, and named in one warning line: the key, the bad value and the value used.
/// </summary>
public static class StoredValue
{
    /// <summary>The highest speed or storage level of a machine.</summary>
    public const int maxLevel = 18;

    /// <summary>The stored integer under <paramref name="key"/>, clamped to <paramref name="min"/>..<paramref name="max"/>.</summary>
    public static int Read(string key, int defaultValue, int min, int max)
    {
        int stored = Prefs.GetInt(key, defaultValue);
        if (stored >= min && stored <= max) return stored;
        int used = stored < min ? min : max;
        Log.Warning($"Saved value \"{key}\" = {stored} is outside {min}..{max}; {used} is used instead.");
        Prefs.SetInt(key, used);
        return used;
    }

    /// <summary>A machine's speed or storage level, 0 to 18.</summary>
    public static int Level(string key) => Read(key, 0, 0, maxLevel);

    /// <summary>A count or an amount that is never negative.</summary>
    public static int Count(string key) => Read(key, 0, 0, int.MaxValue);

    /// <summary>A whole number clamped to <paramref name="lo"/>..<paramref name="hi"/>, taken in 64 bits so a sum cannot wrap round.</summary>
    public static int Clamp(long value, int lo, int hi) => value < lo ? lo : value > hi ? hi : (int)value;

    /// <summary><paramref name="value"/> + <paramref name="amount"/>, stopping at the largest int instead of turning negative.</summary>
    public static int AddCount(int value, int amount) => Clamp((long)value + amount, 0, int.MaxValue);
}
