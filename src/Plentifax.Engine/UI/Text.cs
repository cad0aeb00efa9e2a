using System.Numerics;
using System.Text;

namespace Plentifax.Engine;

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>
/// Measures strings for layout. The width is that of the widest line (texts may hold line breaks);
/// layout takes heights from the line count and the text's line height, not from here.
/// </summary>
public interface ITextMeasurer
{
    Vector2 Measure(string text, float fontSize, bool bold);

    /// <summary>The same for characters held outside a string; by default through a string of them.</summary>
    Vector2 Measure(ReadOnlySpan<char> text, float fontSize, bool bold) => Measure(new string(text), fontSize, bold);
}

/// <summary>
/// Approximate widths of a plain sans-serif font, for runs without a window: deterministic, so
/// layouts computed in tests are the same on every machine.
/// </summary>
public sealed class HeadlessTextMeasurer : ITextMeasurer
{
    public const float LineHeightFactor = 1.2f;

    public Vector2 Measure(string text, float fontSize, bool bold) => Measure(text.AsSpan(), fontSize, bold);

    public Vector2 Measure(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        float widest = 0f, line = 0f;
        int lines = 1;
        foreach (char ch in text)
        {
            if (ch == '\n')
            {
                widest = MathF.Max(widest, line);
                line = 0f;
                lines++;
                continue;
            }
            line += Advance(ch);
        }
        widest = MathF.Max(widest, line);
        float k = fontSize * (bold ? 1.06f : 1f);
        return new Vector2(widest * k, lines * fontSize * LineHeightFactor);
    }

    /// <summary>Advance of one character in units of the font size.</summary>
    public static float Advance(char ch) => ch switch
    {
        ' ' => 0.28f,
        'i' or 'l' or 'j' or '.' or ',' or ':' or ';' or '!' or '|' or '\'' => 0.26f,
        'I' or 'f' or 't' or 'r' or '(' or ')' or '[' or ']' or '1' or '-' => 0.36f,
        'm' or 'w' => 0.8f,
        'M' or 'W' => 0.86f,
        >= '0' and <= '9' => 0.56f,
        >= 'A' and <= 'Z' => 0.66f,
        >= 'a' and <= 'z' => 0.52f,
        _ => 0.6f,
    };
}

/// <summary>
/// A text label in its box. Sizes are in canvas units. With <see cref="wrap"/> the words break
/// onto new lines at the box's width; with <see cref="autoSize"/> the size is the largest whole
/// size between the bounds at which the text fits the box. Lines are broken here, with the
/// window's measurer, so what is laid out is exactly what the window draws.
/// </summary>
public sealed class Text : Graphic, IAlphaTarget, ILayoutElement
{
    string textV = "";
    float fontSizeV = 40f;
    bool boldV;
    bool wrapV;
    bool autoSizeV;
    float autoSizeMinV = 10f;
    float autoSizeMaxV = 80f;
    float lineSpacingV = 1f;

    public Text()
    {
        raycastTarget = false; // labels sit on the buttons and cards that take the pointer
        color = new Color(0.2f, 0.2f, 0.2f); // dark on the game's white cards
    }

    public string text
    {
        get
        {
            // A number written by SetNumber, SetSigned or SetRatio becomes a string only when someone asks for one.
            if (numberLength > 0 && textV.Length == 0) textV = new string(numberChars, 0, numberLength);
            return textV;
        }
        set
        {
            value ??= "";
            if (numberLength == 0 && string.Equals(textV, value, StringComparison.Ordinal)) return;
            if (numberLength > 0 && value.AsSpan().SequenceEqual(NumberSpan()))
            {
                // The same characters: keep showing them, now as this string.
                textV = value;
                numberLength = 0;
                return;
            }
            textV = value;
            numberLength = 0;
            contentVersion++;
            SetLayoutDirty();
        }
    }

    // A number shown through SetNumber (or a pair through SetRatio): its characters in a buffer of the
    // label's own, so a counter that climbs through values never shown before makes no string for each of them.
    char[] numberChars = new char[MaxNumberLength];
    int numberLength;
    int contentVersion;

    /// <summary>"-2147483648/-2147483648", the longest a label's own characters get.</summary>
    const int MaxNumberLength = 23;

    ReadOnlySpan<char> NumberSpan() => numberChars.AsSpan(0, numberLength);

    /// <summary>What the label shows, without making a string of it.</summary>
    public ReadOnlySpan<char> textSpan => numberLength > 0 ? NumberSpan() : textV.AsSpan();

    /// <summary>
    /// Shows <paramref name="value"/> in digits, as <c>value.ToString(CultureInfo.InvariantCulture)</c>
    /// writes it; <see cref="text"/> then reads that text.
    /// </summary>
    public void SetNumber(int value)
    {
        Span<char> chars = stackalloc char[MaxNumberLength];
        ShowOwn(chars[..Digits(value, chars)]);
    }

    /// <summary>Shows a change: "+3" for a gain, "0" or "-3" otherwise.</summary>
    public void SetSigned(int value)
    {
        Span<char> chars = stackalloc char[MaxNumberLength];
        int n = 0;
        if (value > 0) chars[n++] = '+';
        n += Digits(value, chars[n..]);
        ShowOwn(chars[..n]);
    }

    /// <summary>Shows "part/whole", as "12/40".</summary>
    public void SetRatio(int part, int whole)
    {
        Span<char> chars = stackalloc char[MaxNumberLength];
        int n = Digits(part, chars);
        chars[n++] = '/';
        n += Digits(whole, chars[n..]);
        ShowOwn(chars[..n]);
    }

    static int Digits(int value, Span<char> into)
    {
        value.TryFormat(into, out int n, default, System.Globalization.CultureInfo.InvariantCulture);
        return n;
    }

    /// <summary>
    /// Shows these characters, copied into the label's own buffer (which grows when a longer text
    /// comes): a text formatted into a span (a countdown, a price with its unit) makes no string;
    /// <see cref="text"/> then reads that text. Empty characters show as an empty text.
    /// </summary>
    public void SetChars(ReadOnlySpan<char> chars)
    {
        if (chars.IsEmpty) { text = ""; return; }
        ShowOwn(chars);
    }

    void ShowOwn(ReadOnlySpan<char> chars)
    {
        if (chars.SequenceEqual(textSpan)) return;
        if (chars.Length > numberChars.Length) numberChars = new char[Math.Max(chars.Length, 2 * numberChars.Length)];
        chars.CopyTo(numberChars);
        numberLength = chars.Length;
        textV = "";
        contentVersion++;
        SetLayoutDirty();
    }

    public float fontSize { get => fontSizeV; set => SetLayoutValue(ref fontSizeV, value); }
    public bool bold { get => boldV; set => SetLayoutValue(ref boldV, value); }
    public bool wrap { get => wrapV; set => SetLayoutValue(ref wrapV, value); }
    public bool autoSize { get => autoSizeV; set => SetLayoutValue(ref autoSizeV, value); }
    public float autoSizeMin { get => autoSizeMinV; set => SetLayoutValue(ref autoSizeMinV, value); }
    public float autoSizeMax { get => autoSizeMaxV; set => SetLayoutValue(ref autoSizeMaxV, value); }
    /// <summary>Multiplies the line height, which is 1.2 times the font size.</summary>
    public float lineSpacing { get => lineSpacingV; set => SetLayoutValue(ref lineSpacingV, value); }

    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public bool outline;
    public Color outlineColor = new(0f, 0f, 0f, 0.6f);
    /// <summary>Canvas units.</summary>
    public float outlineWidth = 2f;

    public float alpha
    {
        get => color.a;
        set => color = color with { a = value };
    }

    void SetLayoutValue<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        SetLayoutDirty();
    }

    ITextMeasurer Measurer => engine?.GetSystem<UiSystem>()?.textMeasurer ?? UiSystem.headlessMeasurer;

    float LineHeight(float size) => size * HeadlessTextMeasurer.LineHeightFactor * lineSpacingV;

    // ---- What is drawn -----------------------------------------------------------------

    // The last layout, kept until the text, the box or a setting changes.
    int laidVersion = -1;
    Vector2 laidBox;
    float laidFontSize, laidMin, laidMax, laidSpacing;
    bool laidBold, laidWrap, laidAuto;
    ITextMeasurer? laidMeasurer;
    string? laidText = "";  // null: the text itself, unbroken
    int laidLines;
    float laidSize;

    /// <summary>The text with its line breaks, the size it is drawn at and its line count, for the current box.</summary>
    public (string text, float fontSize, int lines) Layout()
    {
        EnsureLayout(rectTransform.rect.size);
        return (laidText ?? text, laidSize, laidLines);
    }

    internal void EnsureLayout(Vector2 box)
    {
        var m = Measurer;
        if (laidVersion == contentVersion && laidBox == box && laidFontSize == fontSizeV && laidBold == boldV
            && laidWrap == wrapV && laidAuto == autoSizeV && laidMin == autoSizeMinV && laidMax == autoSizeMaxV
            && laidSpacing == lineSpacingV && ReferenceEquals(laidMeasurer, m)) return;
        laidVersion = contentVersion;
        laidBox = box;
        laidFontSize = fontSizeV;
        laidBold = boldV;
        laidWrap = wrapV;
        laidAuto = autoSizeV;
        laidMin = autoSizeMinV;
        laidMax = autoSizeMaxV;
        laidSpacing = lineSpacingV;
        laidMeasurer = m;

        float size = fontSizeV;
        if (autoSizeV) size = BestFit(m, box);
        laidSize = size;
        if (wrapV) laidText = BreakLines(m, text, size, boldV, box.X, out laidLines, out _);
        else
        {
            laidText = null;
            laidLines = CountLines(textSpan);
        }
    }

    float BestFit(ITextMeasurer m, Vector2 box)
    {
        int lo = (int)MathF.Ceiling(MathF.Min(autoSizeMinV, autoSizeMaxV));
        int hi = (int)MathF.Floor(MathF.Max(autoSizeMinV, autoSizeMaxV));
        if (hi < lo) return MathF.Min(autoSizeMinV, autoSizeMaxV);
        if (!Fits(m, lo, box)) return lo;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (Fits(m, mid, box)) lo = mid;
            else hi = mid - 1;
        }
        return lo;
    }

    bool Fits(ITextMeasurer m, float size, Vector2 box)
    {
        int lines;
        float widest;
        if (wrapV) BreakLines(m, text, size, boldV, box.X, out lines, out widest);
        else
        {
            widest = numberLength > 0 ? m.Measure(NumberSpan(), size, boldV).X : m.Measure(textV, size, boldV).X;
            lines = CountLines(textSpan);
        }
        return widest <= box.X + 0.001f && lines * LineHeight(size) <= box.Y + 0.001f;
    }

    static int CountLines(ReadOnlySpan<char> s)
    {
        int n = 1;
        foreach (char c in s)
            if (c == '\n') n++;
        return n;
    }

    [ThreadStatic] static StringBuilder? builder;

    /// <summary>Greedy word wrap: a word that does not fit on its own keeps a line to itself.</summary>
    internal static string BreakLines(ITextMeasurer m, string s, float size, bool bold, float width, out int lines, out float widest)
    {
        var sb = builder ??= new StringBuilder();
        sb.Clear();
        lines = 0;
        widest = 0f;
        float space = m.Measure(" ", size, bold).X;
        foreach (var paragraph in s.Split('\n'))
        {
            if (lines > 0) sb.Append('\n');
            lines++;
            float line = 0f;
            bool empty = true;
            foreach (var word in paragraph.Split(' '))
            {
                float w = word.Length == 0 ? 0f : m.Measure(word, size, bold).X;
                if (empty)
                {
                    sb.Append(word);
                    line = w;
                    empty = false;
                }
                else if (line + space + w <= width + 0.001f)
                {
                    sb.Append(' ').Append(word);
                    line += space + w;
                }
                else
                {
                    widest = MathF.Max(widest, line);
                    sb.Append('\n').Append(word);
                    lines++;
                    line = w;
                }
            }
            widest = MathF.Max(widest, line);
        }
        return sb.ToString();
    }

    // ---- Layout ------------------------------------------------------------------------

    float prefWidth, prefHeight;

    public void CalculateLayoutInputHorizontal() => prefWidth = numberLength > 0
        ? Measurer.Measure(NumberSpan(), fontSizeV, boldV).X
        : Measurer.Measure(textV, fontSizeV, boldV).X;

    public void CalculateLayoutInputVertical()
    {
        int lines;
        if (wrapV) BreakLines(Measurer, text, fontSizeV, boldV, rectTransform.rect.width, out lines, out _);
        else lines = CountLines(textSpan);
        prefHeight = lines * LineHeight(fontSizeV);
    }

    public float minWidth => 0f;
    public float preferredWidth => prefWidth;
    public float flexibleWidth => -1f;
    public float minHeight => 0f;
    public float preferredHeight => prefHeight;
    public float flexibleHeight => -1f;
    public int layoutPriority => 0;

    /// <summary>The line height in canvas units at the size the text is drawn.</summary>
    public float lineHeight => LineHeight(Layout().fontSize);
}
