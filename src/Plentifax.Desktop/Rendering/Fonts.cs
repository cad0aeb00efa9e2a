using System.Collections.Concurrent;
using System.Diagnostics;
using System.Numerics;
using Font = Raylib_cs.Font;
using FontType = Raylib_cs.FontType;
using GlyphInfo = Raylib_cs.GlyphInfo;
using Image = Raylib_cs.Image;
using PixelFormat = Raylib_cs.PixelFormat;
using Rectangle = Raylib_cs.Rectangle;
using Raylib = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using TextureFilter = Raylib_cs.TextureFilter;

namespace Plentifax.Desktop.Rendering;

/// <summary>
/// The game's typeface: a TrueType font of the system (DejaVu Sans where it exists), rasterised at
/// a few sizes on first use and drawn from the nearest larger size, so text stays crisp from small
/// labels to big counters. Without any TrueType font it falls back to raylib's own.
/// </summary>
public sealed class FontLibrary : IDisposable
{
    // Each size is 1.5 times the last: shrinking by less than that keeps glyphs sharp.
    static readonly int[] sizes = [12, 18, 27, 40, 60, 90, 135];
    /// <summary>Space between lines, as a share of the font size.</summary>
    public const float LineHeight = 1.2f;
    /// <summary>The largest size glyphs are rasterised at.</summary>
    public static int FinestSize => sizes[^1];

    readonly string? regularPath;
    readonly string? boldPath;
    readonly Dictionary<(bool bold, int size), Font> loaded = new();
    // Sizes whose glyphs are being rasterised on other threads, ahead of their first use.
    readonly ConcurrentDictionary<(bool bold, int size), Task<Rasterised?>> ahead = new();
    readonly int[] codepoints = Codepoints();
    bool disposed;

    /// <summary>Where the atlases' smaller levels are kept between starts; none by default.</summary>
    public MipmapCache? mipmaps;

    /// <summary>How many of the first sizes loaded are remembered (<see cref="FirstLoaded"/>).</summary>
    public const int FirstLoadedKept = 8;
    readonly List<(float fontSize, bool bold)> firstLoaded = new();

    /// <summary>The first sizes this library loaded, in order: those the first screens drew.</summary>
    public IReadOnlyList<(float fontSize, bool bold)> FirstLoaded => firstLoaded;

    public FontLibrary(string? regularPath, string? boldPath)
    {
        this.regularPath = regularPath;
        this.boldPath = boldPath;
    }

    /// <summary>The fonts this system has, found once at start; <paramref name="fontconfigFirst"/> asks fontconfig before looking in the usual folders.</summary>
    public static FontLibrary FromSystem(bool fontconfigFirst = false)
    {
        var regular = FontFinder.Find(bold: false, fontconfigFirst);
        var bold = FontFinder.Find(bold: true, fontconfigFirst);
        if (bold == regular) bold = null;
        return new FontLibrary(regular, bold);
    }

    /// <summary>Every character the fonts are loaded with.</summary>
    public IReadOnlyList<int> Characters => codepoints;

    public string? RegularPath => regularPath;
    public string? BoldPath => boldPath;
    public bool HasTrueType => regularPath != null;

    static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        // Punctuation, arrows and signs the game's texts use.
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122,
            0x2190, 0x2191, 0x2192, 0x2193, 0x2212, 0x2605, 0x2606, 0x2713, 0x2714, 0x2715, 0x00D7]);
        return list.ToArray();
    }

    /// <summary>The font to draw at <paramref name="fontSize"/> pixels, and the spacing between its glyphs there.</summary>
    public Font Get(float fontSize, bool bold, out float spacing)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        var path = bold ? boldPath ?? regularPath : regularPath;
        if (path == null)
        {
            spacing = MathF.Max(1f, fontSize / 10f); // raylib's own font is drawn with a gap of a tenth
            return Raylib.GetFontDefault();
        }
        spacing = 0f;
        int size = SizeFor(fontSize);
        bool useBold = bold && boldPath != null;
        if (loaded.TryGetValue((useBold, size), out var font)) return font;
        var glyphs = ahead.TryRemove((useBold, size), out var rasterising) ? rasterising.GetAwaiter().GetResult() : null;
        // With a mipmap cache the glyphs are rasterised here as the loader would, so the atlas's kept levels can be found.
        if (glyphs == null && mipmaps != null) glyphs = Rasterised.Make(path, size, codepoints, mipmaps);
        font = glyphs != null ? glyphs.Upload() : Raylib.LoadFontEx(path, size, codepoints, codepoints.Length);
        if (!Raylib.IsFontValid(font) || font.Texture.Id == 0)
        {
            spacing = MathF.Max(1f, fontSize / 10f);
            return Raylib.GetFontDefault();
        }
        // An atlas sent with the levels kept from an earlier start has its mipmaps already.
        if (font.Texture.Mipmaps <= 1)
        {
            Raylib.GenTextureMipmaps(ref font.Texture);
            glyphs?.KeepLevels(font.Texture);
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        loaded[(useBold, size)] = font;
        if (firstLoaded.Count < FirstLoadedKept) firstLoaded.Add((size, bold));
        return font;
    }

    /// <summary>Whether glyphs are rasterised at exactly this many pixels.</summary>
    public static bool IsRasterisedSize(int pixels) => Array.IndexOf(sizes, pixels) >= 0;

    static int SizeFor(float fontSize)
    {
        foreach (var s in sizes)
            if (s >= fontSize) return s;
        return sizes[^1];
    }

    /// <summary>
    /// Starts rasterising the glyphs of the sizes that will be drawn first, each on a thread of the
    /// pool; the size's first use then only sends its atlas to the GPU. Sizes are in pixels, as
    /// given to <see cref="Get"/>.
    /// </summary>
    public void RasteriseAhead(IEnumerable<(float fontSize, bool bold)> faces)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        foreach (var (fontSize, bold) in faces)
        {
            var path = bold ? boldPath ?? regularPath : regularPath;
            if (path == null) continue;
            int size = SizeFor(fontSize);
            var cache = mipmaps;
            ahead.GetOrAdd((bold && boldPath != null, size), _ => Task.Run(() => Rasterised.Make(path, size, codepoints, cache)));
        }
    }

    /// <summary>
    /// A size's glyphs and atlas made on the CPU, exactly as raylib's font loader makes them (the
    /// same calls in the same order), so that the font drawn is the same; only the atlas's trip
    /// to the GPU is left for the thread that draws.
    /// </summary>
    internal sealed unsafe class Rasterised
    {
        const int GlyphPadding = 4; // the loader's padding around each glyph

        GlyphInfo* glyphs;
        Rectangle* recs;
        Image atlas;
        readonly int count, size;
        // The atlas's name in the mipmap cache, and its full chain when an earlier start kept its levels.
        MipmapCache? cache;
        byte[]? key, chain;
        string? keptBy;

        Rasterised(GlyphInfo* glyphs, Rectangle* recs, Image atlas, int count, int size)
        {
            this.glyphs = glyphs;
            this.recs = recs;
            this.atlas = atlas;
            this.count = count;
            this.size = size;
        }

        // Looks up the atlas's kept levels, on the thread that made it.
        void FindLevels(MipmapCache cache)
        {
            int bpp = MipmapCache.BytesPerPixel(atlas.Format);
            if (bpp == 0 || atlas.Data == null) return;
            this.cache = cache;
            var pixels = new ReadOnlySpan<byte>(atlas.Data, atlas.Width * atlas.Height * bpp);
            key = MipmapCache.KeyOf(pixels, atlas.Width, atlas.Height, atlas.Format);
            if (cache.Find(key, atlas.Width, atlas.Height, atlas.Format) is not var (driver, levels)) return;
            chain = MipmapCache.Chain(pixels, levels);
            keptBy = driver;
        }

        /// <summary>Keeps the levels the driver made for this atlas, for the next start.</summary>
        public void KeepLevels(Raylib_cs.Texture2D texture)
        {
            if (cache != null && key != null) cache.Keep(key, texture, PixelFormat.UncompressedGrayAlpha);
        }

        /// <summary>Null where the loader would not read the file either (another kind of file, no glyphs).</summary>
        public static Rasterised? Make(string path, int size, int[] codepoints, MipmapCache? cache = null)
        {
            if (!IsTrueType(path)) return null;
            byte[] file;
            try { file = File.ReadAllBytes(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
            fixed (byte* data = file)
            fixed (int* points = codepoints)
            {
                var glyphs = Raylib.LoadFontData(data, file.Length, size, points, codepoints.Length, FontType.Default);
                if (glyphs == null) return null;
                Rectangle* recs = null;
                var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
                // Each glyph keeps its picture cut from the atlas, as the loader leaves it.
                for (int i = 0; i < codepoints.Length; i++)
                {
                    Raylib.UnloadImage(glyphs[i].Image);
                    glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
                }
                var made = new Rasterised(glyphs, recs, atlas, codepoints.Length, size);
                if (cache != null) made.FindLevels(cache);
                return made;
            }
        }

        static bool IsTrueType(string path) =>
            path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);

        /// <summary>The font, its atlas on the GPU (or sent by <paramref name="send"/>); the glyphs and rectangles now belong to it.</summary>
        public Font Upload(Func<Image, Raylib_cs.Texture2D>? send = null)
        {
            var font = new Font { BaseSize = size, GlyphCount = count, GlyphPadding = GlyphPadding, Recs = recs, Glyphs = glyphs };
            Raylib_cs.Texture2D? withLevels = send == null && chain != null && keptBy != null
                ? cache!.Upload(chain, atlas.Width, atlas.Height, atlas.Format, keptBy)
                : null;
            font.Texture = withLevels ?? (send != null ? send(atlas) : Raylib.LoadTextureFromImage(atlas));
            chain = null;
            Raylib.UnloadImage(atlas);
            glyphs = null;
            recs = null;
            atlas = default;
            return font;
        }

        /// <summary>Lets go of a size that was never drawn.</summary>
        public void Free()
        {
            if (glyphs != null) Raylib.UnloadFontData(glyphs, count);
            if (recs != null) Raylib.MemFree(recs);
            Raylib.UnloadImage(atlas);
            glyphs = null;
            recs = null;
            atlas = default;
        }
    }

    /// <summary>Width of the widest line and height of all lines of a text, in pixels.</summary>
    public Vector2 Measure(string text, float fontSize, bool bold)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0) return Vector2.Zero;
        var font = Get(fontSize, bold, out var spacing);
        // Most texts are one line; only those with line breaks are taken apart.
        if (!text.Contains('\n')) return new Vector2(Raylib.MeasureTextEx(font, text, fontSize, spacing).X, fontSize);
        float width = 0;
        int lines = 0;
        foreach (var line in text.Split('\n'))
        {
            lines++;
            if (line.Length > 0) width = MathF.Max(width, Raylib.MeasureTextEx(font, line, fontSize, spacing).X);
        }
        return new Vector2(width, fontSize + (lines - 1) * fontSize * LineHeight);
    }

    /// <summary>Draws a text with its top left corner at a point in raylib's screen pixels (origin top left).</summary>
    public void Draw(string text, Vector2 topLeft, float fontSize, bool bold, RlColor color)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0) return;
        var font = Get(fontSize, bold, out var spacing);
        if (!text.Contains('\n'))
        {
            Raylib.DrawTextEx(font, text, topLeft, fontSize, spacing, color);
            return;
        }
        float y = topLeft.Y;
        foreach (var line in text.Split('\n'))
        {
            if (line.Length > 0) Raylib.DrawTextEx(font, line, new Vector2(topLeft.X, y), fontSize, spacing, color);
            y += fontSize * LineHeight;
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var f in loaded.Values) Raylib.UnloadFont(f);
        loaded.Clear();
        foreach (var rasterising in ahead.Values)
            if (rasterising.GetAwaiter().GetResult() is { } unused) unused.Free();
        ahead.Clear();
    }
}

/// <summary>
/// Measures texts the way <see cref="FontLibrary"/> draws them, for the layout of the user
/// interface. Layout sizes are in canvas units, not the pixels the text is drawn at, so widths are
/// those of the finest rasterised size, scaled: the same text then breaks the same way at every
/// window size. They come from the font file's own advance table, so measuring builds no glyph
/// atlas; without a TrueType font, raylib's own font is measured.
/// </summary>
/// <param name="useAdvanceTable">False measures through the loaded font of the finest size, building its atlas.</param>
public sealed class TextMeasurer(FontLibrary fonts, bool useAdvanceTable = true) : Plentifax.Engine.ITextMeasurer
{
    GlyphAdvances? regular, bold;
    bool read;

    public Vector2 Measure(string text, float fontSize, bool bold)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0f) return Vector2.Zero;
        if (!read) Read();
        // Bold is drawn with the regular face where the system has no bold one.
        var advances = bold && fonts.BoldPath != null ? this.bold : regular;
        if (advances != null) return advances.Measure(text, fontSize, FontLibrary.LineHeight);
        float reference = FontLibrary.FinestSize;
        return fonts.Measure(text, reference, bold) * (fontSize / reference);
    }

    void Read()
    {
        read = true;
        if (!useAdvanceTable) return;
        if (fonts.RegularPath is { } r) regular = GlyphAdvances.Load(r, FontLibrary.FinestSize, fonts.Characters);
        if (fonts.BoldPath is { } b) bold = GlyphAdvances.Load(b, FontLibrary.FinestSize, fonts.Characters);
        // A file this reader does not understand stays null and is measured through the loaded font.
    }
}

/// <summary>
/// Finds a TrueType font file: in the usual folders first (a look at a few paths), then through
/// fontconfig, which means starting a process, for systems that keep their fonts elsewhere.
/// </summary>
public static class FontFinder
{
    static readonly string[] regularPaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/liberation-sans/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSans.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "/Library/Fonts/Arial.ttf",
        @"C:\Windows\Fonts\segoeui.ttf",
        @"C:\Windows\Fonts\arial.ttf",
    ];

    static readonly string[] boldPaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/liberation-sans/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSansBold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
        @"C:\Windows\Fonts\segoeuib.ttf",
        @"C:\Windows\Fonts\arialbd.ttf",
    ];

    public static string? Find(bool bold, bool fontconfigFirst = false)
    {
        string? viaFontconfig = null;
        bool asked = false;
        if (fontconfigFirst && Usable(Ask(), bold) is { } first) return first;
        foreach (var p in bold ? boldPaths : regularPaths)
            if (File.Exists(p)) return p;
        return Usable(asked ? viaFontconfig : Ask(), bold);

        string? Ask()
        {
            asked = true;
            return viaFontconfig = FontConfig(bold ? "DejaVu Sans:style=Bold" : "DejaVu Sans:style=Book");
        }
    }

    // A bold face is only taken from fontconfig when it really is one.
    static string? Usable(string? path, bool bold) => path != null && (!bold || LooksBold(path)) ? path : null;

    static bool LooksBold(string path) => Path.GetFileNameWithoutExtension(path).Contains("Bold", StringComparison.OrdinalIgnoreCase);

    static bool IsTrueType(string path) =>
        path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);

    static string? FontConfig(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match", ["--format=%{file}", pattern])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p == null) return null;
            var reading = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(3000)) { p.Kill(); return null; }
            var output = reading.Result.Trim();
            return p.ExitCode == 0 && IsTrueType(output) && File.Exists(output) ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null; // no fontconfig on this system
        }
    }
}
