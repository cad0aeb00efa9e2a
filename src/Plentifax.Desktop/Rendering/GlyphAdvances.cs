using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Plentifax.Desktop.Rendering;

/// <summary>
/// How far each character of a TrueType font advances the pen, read straight from the font file's
/// tables, in whole pixels at one size exactly as the window's font loader rounds them. Texts are
/// measured with it without rasterising a single glyph, so laying out the interface never builds a
/// large glyph atlas that is only used for measuring.
/// </summary>
public sealed class GlyphAdvances
{
    readonly Dictionary<int, int> advances = new();
    readonly int fallback;
    public int PixelSize { get; }

    GlyphAdvances(int pixelSize, Dictionary<int, int> advances, int fallback)
    {
        PixelSize = pixelSize;
        this.advances = advances;
        this.fallback = fallback;
    }

    /// <summary>
    /// The advances of <paramref name="codepoints"/> at <paramref name="pixelSize"/>; null when the file
    /// cannot be read or is not a TrueType font this reader understands.
    /// </summary>
    public static GlyphAdvances? Load(string path, int pixelSize, IReadOnlyList<int> codepoints)
    {
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        try { return Parse(data, pixelSize, codepoints); }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException or OverflowException) { return null; }
    }

    static GlyphAdvances? Parse(byte[] data, int pixelSize, IReadOnlyList<int> codepoints)
    {
        ReadOnlySpan<byte> font = data;
        int cmap = Table(font, "cmap"), hhea = Table(font, "hhea"), hmtx = Table(font, "hmtx");
        int head = Table(font, "head"), loca = Table(font, "loca");
        if (cmap < 0 || hhea < 0 || hmtx < 0 || head < 0 || loca < 0) return null;
        bool longOffsets = I16(font, head + 50) != 0;
        int Offset(int glyph) => longOffsets ? checked((int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(loca + 4 * glyph))) : 2 * U16(data, loca + 2 * glyph);
        int ascent = I16(font, hhea + 4), descent = I16(font, hhea + 6);
        int longMetrics = U16(font, hhea + 34);
        if (ascent - descent <= 0 || longMetrics == 0) return null;
        // The loader scales the font so that ascent to descent spans the pixel size, then drops the fraction.
        float scale = pixelSize / (float)(ascent - descent);
        var glyphOf = CharacterMap(data, cmap);
        if (glyphOf == null) return null;

        var advances = new Dictionary<int, int>(codepoints.Count);
        foreach (var c in codepoints)
        {
            int glyph = glyphOf(c);
            // The loader gives a glyph without an outline no advance of its own, except the space.
            bool empty = Offset(glyph + 1) == Offset(glyph);
            int metric = Math.Min(glyph, longMetrics - 1);
            advances[c] = empty && c != ' ' ? 0 : (int)(U16(font, hmtx + 4 * metric) * scale);
        }
        // Characters outside the loaded set are drawn as a question mark.
        int fallback = advances.TryGetValue('?', out var q) ? q : 0;
        return new GlyphAdvances(pixelSize, advances, fallback);
    }

    /// <summary>Width of the widest line and height of all lines, at <paramref name="fontSize"/> pixels.</summary>
    public Vector2 Measure(string text, float fontSize, float lineHeight)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0) return Vector2.Zero;
        float widest = 0, width = 0;
        int lines = 1;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == '\n')
            {
                widest = MathF.Max(widest, width);
                width = 0;
                lines++;
                continue;
            }
            width += advances.TryGetValue(rune.Value, out var a) ? a : fallback;
        }
        widest = MathF.Max(widest, width);
        return new Vector2(widest * (fontSize / PixelSize), fontSize + (lines - 1) * fontSize * lineHeight);
    }

    static int Table(ReadOnlySpan<byte> font, string tag)
    {
        int count = U16(font, 4);
        uint want = BinaryPrimitives.ReadUInt32BigEndian(Encoding.ASCII.GetBytes(tag));
        for (int i = 0; i < count; i++)
        {
            int record = 12 + 16 * i;
            if (BinaryPrimitives.ReadUInt32BigEndian(font[record..]) == want)
                return checked((int)BinaryPrimitives.ReadUInt32BigEndian(font[(record + 8)..]));
        }
        return -1;
    }

    /// <summary>The font's character-to-glyph map: the full Unicode subtable where there is one, else the basic one.</summary>
    static Func<int, int>? CharacterMap(byte[] font, int cmap)
    {
        int count = U16(font, cmap + 2);
        int basic = -1, full = -1;
        for (int i = 0; i < count; i++)
        {
            int record = cmap + 4 + 8 * i;
            int platform = U16(font, record), encoding = U16(font, record + 2);
            int offset = cmap + checked((int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(record + 4)));
            int format = U16(font, offset);
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            if (format == 12) full = offset;
            else if (format == 4 && basic < 0) basic = offset;
        }
        if (full >= 0) return c => Format12(font, full, c);
        if (basic >= 0) return c => Format4(font, basic, c);
        return null;
    }

    static int Format4(byte[] font, int table, int c)
    {
        if (c > 0xFFFF) return 0;
        int segments = U16(font, table + 6) / 2;
        int ends = table + 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, ranges = deltas + 2 * segments;
        for (int s = 0; s < segments; s++)
        {
            if (c > U16(font, ends + 2 * s)) continue;
            int start = U16(font, starts + 2 * s);
            if (c < start) return 0;
            int delta = I16(font, deltas + 2 * s);
            int rangeAt = ranges + 2 * s;
            int range = U16(font, rangeAt);
            if (range == 0) return (c + delta) & 0xFFFF;
            int glyph = U16(font, rangeAt + range + 2 * (c - start));
            return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
        }
        return 0;
    }

    static int Format12(byte[] font, int table, int c)
    {
        long groups = BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(table + 12));
        for (long g = 0; g < groups; g++)
        {
            int at = checked(table + 16 + (int)(12 * g));
            uint start = BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(at));
            uint end = BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(at + 4));
            if ((uint)c < start) return 0;
            if ((uint)c <= end) return checked((int)(BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(at + 8)) + ((uint)c - start)));
        }
        return 0;
    }

    static int U16(ReadOnlySpan<byte> font, int at) => BinaryPrimitives.ReadUInt16BigEndian(font[at..]);
    static int I16(ReadOnlySpan<byte> font, int at) => BinaryPrimitives.ReadInt16BigEndian(font[at..]);
}
