using System.Globalization;

namespace Plentifax.Engine;

/// <summary>
/// The texts of counters that change all through play ("12", "+3", "12/40"), each made once and
/// kept, so a counter that shows a number it showed before makes no new string. Each kind keeps at
/// most <see cref="MaxKept"/> texts; past that, further ones are made afresh every time.
/// </summary>
public static class NumberTexts
{
    public const int MaxKept = 8192;

    static readonly Dictionary<int, string> plain = new();
    static readonly Dictionary<int, string> signed = new();
    static readonly Dictionary<(int, int), string> ratios = new();

    /// <summary>The number in digits, as <c>value.ToString(CultureInfo.InvariantCulture)</c> writes it.</summary>
    public static string Of(int value) => Kept(plain, value, static v => v.ToString(CultureInfo.InvariantCulture));

    /// <summary>A change: "+3" for a gain, "0" or "-3" otherwise.</summary>
    public static string Signed(int value) =>
        Kept(signed, value, static v => v > 0 ? "+" + v.ToString(CultureInfo.InvariantCulture) : v.ToString(CultureInfo.InvariantCulture));

    /// <summary>"part/whole", as "12/40".</summary>
    public static string Ratio(int part, int whole) =>
        Kept(ratios, (part, whole), static r => r.Item1.ToString(CultureInfo.InvariantCulture) + "/" + r.Item2.ToString(CultureInfo.InvariantCulture));

    static string Kept<TKey>(Dictionary<TKey, string> texts, TKey key, Func<TKey, string> make) where TKey : notnull
    {
        lock (texts)
        {
            if (texts.TryGetValue(key, out var text)) return text;
            text = make(key);
            if (texts.Count < MaxKept) texts[key] = text;
            return text;
        }
    }
}
