using System.Globalization;
using Plentifax.Engine;

namespace Plentifax;

/// <summary>
/// A text of the interface with numbered holes ("Level {0}", "{0}/{1}"), written straight into a
/// label's own characters: a whole number as the current culture writes it with no format of its
/// own, a text as it is, which is what <see cref="string.Format(IFormatProvider, string, object)"/>
/// makes of them. The holes are found once, and no number is boxed on the way (the runtime's
/// general formatting boxes them in some of its compiled forms).
/// </summary>
public sealed class LabelFormat
{
    public readonly string format;
    // literals[k] comes before hole k; the last one after the last hole.
    readonly string[] literals;
    readonly int[] holes;

    public LabelFormat(string format)
    {
        this.format = format;
        var parts = new List<string>();
        var numbers = new List<int>();
        int start = 0;
        for (int i = 0; i < format.Length; i++)
        {
            char c = format[i];
            if (c == '}') throw Unwritable(format);
            if (c != '{') continue;
            int close = format.IndexOf('}', i + 1);
            if (close < 0 || !int.TryParse(format.AsSpan(i + 1, close - i - 1), NumberStyles.None, CultureInfo.InvariantCulture, out int hole))
                throw Unwritable(format);
            parts.Add(format[start..i]);
            numbers.Add(hole);
            start = close + 1;
            i = close;
        }
        parts.Add(format[start..]);
        literals = [.. parts];
        holes = [.. numbers];
    }

    static FormatException Unwritable(string format) =>
        new($"\"{format}\" has a part a label format cannot write: only holes such as {{0}} and {{1}}, with no alignment, format or braces of their own.");

    readonly record struct Value(int number, string? text);

    /// <summary>The text with hole 0 filled by <paramref name="value"/>.</summary>
    public void Write(Text label, int value) => Write(label, new Value(value, null), default, 1);

    /// <summary>The text with holes 0 and 1 filled by <paramref name="value0"/> and <paramref name="value1"/>.</summary>
    public void Write(Text label, int value0, int value1) => Write(label, new Value(value0, null), new Value(value1, null), 2);

    /// <summary>The text with hole 0 filled by <paramref name="value"/>.</summary>
    public void Write(Text label, string value) => Write(label, new Value(0, value ?? ""), default, 1);

    void Write(Text label, Value value0, Value value1, int count)
    {
        Span<char> chars = stackalloc char[128];
        if (TryWrite(chars, out int n, value0, value1, count)) label.SetChars(chars[..n]);
        else label.text = Format(value0, value1, count);
    }

    bool TryWrite(Span<char> into, out int written, Value value0, Value value1, int count)
    {
        written = 0;
        var culture = CultureInfo.CurrentCulture;
        for (int k = 0; k < literals.Length; k++)
        {
            if (!literals[k].TryCopyTo(into[written..])) return false;
            written += literals[k].Length;
            if (k == holes.Length) break;
            int hole = holes[k];
            if (hole >= count) throw new FormatException($"\"{format}\" has hole {{{hole}}}, and only {count} value(s) were given.");
            var v = hole == 0 ? value0 : value1;
            if (v.text != null)
            {
                if (!v.text.TryCopyTo(into[written..])) return false;
                written += v.text.Length;
            }
            else
            {
                if (!v.number.TryFormat(into[written..], out int n, default, culture)) return false;
                written += n;
            }
        }
        return true;
    }

    // Longer than the label's room: made as a string, as any text.
    string Format(Value value0, Value value1, int count)
    {
        object Of(Value v) => v.text != null ? v.text : v.number;
        return count == 1
            ? string.Format(CultureInfo.CurrentCulture, format, Of(value0))
            : string.Format(CultureInfo.CurrentCulture, format, Of(value0), Of(value1));
    }
}
