using System.Globalization;

namespace Plentifax;

/// <summary>
/// A text of an analytics event as the game gave it: a string, a whole number, a kept prefix
/// followed by a whole number ("Upgrade_Nail_ProductionSpeed_" and 3), or a real number. It becomes
/// characters only where they are needed (the analytics file writes them straight from here), so
/// reporting an event with a running count or a score makes no string.
/// </summary>
public readonly struct AnalyticsText
{
    enum Kind : byte { Text, Whole, Real }

    readonly string? text;
    readonly long number;
    readonly Kind kind;

    AnalyticsText(string? text, long number, Kind kind)
    {
        this.text = text;
        this.number = number;
        this.kind = kind;
    }

    public static implicit operator AnalyticsText(string text) => new(text ?? "", 0, Kind.Text);

    /// <summary>A whole number, written as <c>ToString(CultureInfo.InvariantCulture)</c> writes it.</summary>
    public static AnalyticsText Of(long number) => new(null, number, Kind.Whole);

    /// <summary>A kept text followed by a whole number.</summary>
    public static AnalyticsText Of(string prefix, long number) => new(prefix, number, Kind.Whole);

    /// <summary>A real number, written as <c>ToString(CultureInfo.InvariantCulture)</c> writes it.</summary>
    public static AnalyticsText Of(double number) => new(null, BitConverter.DoubleToInt64Bits(number), Kind.Real);

    /// <summary>The string itself when the text is one, without making anything; null when it is a number.</summary>
    public string? AsString => kind == Kind.Text ? text ?? "" : null;

    /// <summary>The most characters <see cref="Write"/> can need.</summary>
    public int MaxLength => kind == Kind.Text ? (text?.Length ?? 0) : (text?.Length ?? 0) + 32;

    /// <summary>Writes the characters into <paramref name="destination"/> (at least <see cref="MaxLength"/> long) and returns how many.</summary>
    public int Write(Span<char> destination)
    {
        var start = (text ?? "").AsSpan();
        start.CopyTo(destination);
        if (kind == Kind.Text) return start.Length;
        var rest = destination[start.Length..];
        bool ok = kind == Kind.Whole
            ? number.TryFormat(rest, out int n, default, CultureInfo.InvariantCulture)
            : BitConverter.Int64BitsToDouble(number).TryFormat(rest, out n, default, CultureInfo.InvariantCulture);
        if (!ok) throw new ArgumentException("The destination is shorter than the text.", nameof(destination));
        return start.Length + n;
    }

    public override string ToString()
    {
        if (AsString is { } s) return s;
        Span<char> buffer = stackalloc char[MaxLength];
        return new string(buffer[..Write(buffer)]);
    }
}

/// <summary>
/// The parameters of an analytics event: up to three names with their texts held in the value itself,
/// or a set given from outside, copied once so that nobody can change it. Reporting the game's own
/// events this way makes no object; <see cref="ToDictionary"/> makes the set as strings for whoever
/// wants to read it so.
/// </summary>
public readonly struct AnalyticsParameters
{
    const int Held = 3;

    readonly Dictionary<string, string>? set;
    readonly string? key0, key1, key2;
    readonly AnalyticsText value0, value1, value2;
    readonly int held;

    AnalyticsParameters(Dictionary<string, string> set) : this() => this.set = set;

    AnalyticsParameters(int held, string? key0, AnalyticsText value0, string? key1, AnalyticsText value1, string? key2, AnalyticsText value2)
    {
        this.held = held;
        (this.key0, this.value0, this.key1, this.value1, this.key2, this.value2) = (key0, value0, key1, value1, key2, value2);
    }

    /// <summary>No parameters.</summary>
    public static AnalyticsParameters None => default;

    public static AnalyticsParameters One(string key, AnalyticsText value) => None.With(key, value);

    /// <summary>Two parameters, in this order (a second with the first's name takes its place, as in a dictionary).</summary>
    public static AnalyticsParameters Two(string key1, AnalyticsText value1, string key2, AnalyticsText value2) =>
        None.With(key1, value1).With(key2, value2);

    public static AnalyticsParameters Three(string key1, AnalyticsText value1, string key2, AnalyticsText value2, string key3, AnalyticsText value3) =>
        None.With(key1, value1).With(key2, value2).With(key3, value3);

    /// <summary>A set given from outside, copied in its own order (nothing for an empty or missing one).</summary>
    public static AnalyticsParameters Copy(IReadOnlyDictionary<string, string>? parameters) =>
        parameters == null || parameters.Count == 0 ? None : new AnalyticsParameters(new Dictionary<string, string>(parameters));

    public int Count => set?.Count ?? held;

    /// <summary>
    /// The same parameters with <paramref name="key"/> set to <paramref name="value"/>: in its place
    /// when the name is there already, else last, as a dictionary orders them.
    /// </summary>
    public AnalyticsParameters With(string key, AnalyticsText value)
    {
        if (set == null)
        {
            if (held > 0 && key0 == key) return new(held, key0, value, key1, value1, key2, value2);
            if (held > 1 && key1 == key) return new(held, key0, value0, key1, value, key2, value2);
            if (held > 2 && key2 == key) return new(held, key0, value0, key1, value1, key2, value);
            if (held < Held)
                return held switch
                {
                    0 => new(1, key, value, null, default, null, default),
                    1 => new(2, key0, value0, key, value, null, default),
                    _ => new(3, key0, value0, key1, value1, key, value),
                };
        }
        var more = set != null ? new Dictionary<string, string>(set) : Strings();
        more[key] = value.ToString();
        return new AnalyticsParameters(more);
    }

    /// <summary>The parameters in order, without making anything.</summary>
    public Enumerator GetEnumerator() => new(this);

    /// <summary>The parameters as strings, in order: a new set each time (for tests and tools).</summary>
    public IReadOnlyDictionary<string, string> ToDictionary() => new System.Collections.ObjectModel.ReadOnlyDictionary<string, string>(set != null ? new Dictionary<string, string>(set) : Strings());

    Dictionary<string, string> Strings()
    {
        var d = new Dictionary<string, string>(held);
        foreach (var (k, v) in this) d[k] = v.ToString();
        return d;
    }

    public struct Enumerator
    {
        readonly AnalyticsParameters p;
        Dictionary<string, string>.Enumerator inSet;
        int at;

        internal Enumerator(AnalyticsParameters p)
        {
            this.p = p;
            inSet = p.set?.GetEnumerator() ?? default;
            at = -1;
        }

        public bool MoveNext() => p.set != null ? inSet.MoveNext() : ++at < p.held;

        public readonly (string key, AnalyticsText value) Current => p.set != null
            ? (inSet.Current.Key, inSet.Current.Value)
            : at switch { 0 => (p.key0!, p.value0), 1 => (p.key1!, p.value1), _ => (p.key2!, p.value2) };
    }
}
