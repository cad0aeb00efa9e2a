/*
 * Holds the program's own font work against raylib's: advances that GlyphAdvances reads from a
 * font file against those of LoadFontData, and glyphs rasterised on a worker thread against a font
 * from LoadFontEx. These comparisons need real TrueType files, so they take what
 * FontLibrary.FromSystem finds and skip when there is none to use. Raylib returns the glyphs in
 * native memory, which the tests read through pointers and release themselves in finally blocks.
 */
using Plentifax.Desktop.Rendering;
using Raylib = Raylib_cs.Raylib;
using FontType = Raylib_cs.FontType;
using GlyphInfo = Raylib_cs.GlyphInfo;

namespace Plentifax.Desktop.Tests;

public class GlyphAdvanceTests
{
    // The window's font loader rasterises glyphs and rounds their advances; measuring from the file
    // must give the very same whole pixels, or laid-out texts would not fit what is drawn.
    [Fact]
    public unsafe void Advances_read_from_the_font_file_match_the_font_loader()
    {
        var fonts = FontLibrary.FromSystem();
        // OfType drops a null path, so a system with just one of the two faces still tests the one
        // it has.
        var paths = new[] { fonts.RegularPath, fonts.BoldPath }.OfType<string>().ToArray();
        if (paths.Length == 0) Assert.Skip("no TrueType font on this system");
        var chars = fonts.Characters.ToArray();
        foreach (var path in paths)
        {
            var advances = GlyphAdvances.Load(path, FontLibrary.FinestSize, chars);
            Assert.NotNull(advances);
            var file = File.ReadAllBytes(path);
            // Raylib reads both arrays through raw pointers; pinning them keeps the collector from
            // moving them during the call.
            fixed (byte* data = file)
            fixed (int* codepoints = chars)
            {
                var glyphs = Raylib.LoadFontData(data, file.Length, FontLibrary.FinestSize, codepoints, chars.Length, FontType.Default);
                try
                {
                    for (int i = 0; i < chars.Length; i++)
                    {
                        var one = char.ConvertFromUtf32(chars[i]);
                        // Measured at the size it was loaded for, a one-character text is as wide
                        // as its advance, so X can be held against AdvanceX. ConvertFromUtf32 is
                        // needed because a code point above U+FFFF takes two chars.
                        Assert.True(glyphs[i].AdvanceX == (int)advances.Measure(one, FontLibrary.FinestSize, 1.2f).X,
                            $"{Path.GetFileName(path)}: U+{chars[i]:X4} advances {glyphs[i].AdvanceX} px in the loader");
                    }
                }
                finally { Raylib.UnloadFontData(glyphs, chars.Length); }
            }
        }
    }

    [Fact]
    public void Lines_are_measured_by_the_widest_and_stacked_by_the_line_height()
    {
        var fonts = FontLibrary.FromSystem();
        var path = fonts.RegularPath;
        if (path == null) { Assert.Skip("no TrueType font on this system"); return; }
        var advances = GlyphAdvances.Load(path, 100, fonts.Characters)!;
        var one = advances.Measure("Level 12", 50, 1.2f);
        var two = advances.Measure("Lvl\nLevel 12", 50, 1.2f);
        Assert.Equal(one.X, two.X);
        // The first line takes a whole line step, 50 x 1.2 = 60, and the last one only its size,
        // 50, which makes 110.
        Assert.Equal(50f + 60f, two.Y);
        Assert.Equal(advances.Measure("?", 50, 1.2f).X, advances.Measure("\u4E00", 50, 1.2f).X); // outside the set: drawn as '?'
    }

    [Fact]
    public void A_file_that_is_no_font_gives_none()
    {
        var file = Path.GetTempFileName();
        try
        {
            File.WriteAllBytes(file, new byte[64]);
            // The first file exists but holds 64 zero bytes, the second path names no file; both
            // must come back as null and not as an exception.
            Assert.Null(GlyphAdvances.Load(file, 135, [65]));
            Assert.Null(GlyphAdvances.Load(file + ".missing", 135, [65]));
        }
        finally { File.Delete(file); }
    }

    // Glyphs rasterised ahead on another thread must make the very font the loader makes, or the
    // text drawn would change: same glyphs, metrics, places in the atlas and pictures.
    [Fact]
    public unsafe void Glyphs_rasterised_ahead_are_the_loaders_own()
    {
        var fonts = FontLibrary.FromSystem();
        if (fonts.BoldPath is not { } path) { Assert.Skip("no bold TrueType font on this system"); return; }
        var chars = fonts.Characters.ToArray();
        FontLibrary.Rasterised? made = null;
        var worker = new Thread(() => made = FontLibrary.Rasterised.Make(path, 27, chars));
        worker.Start();
        // Join must come before made is read: it waits for the worker's assignment and makes it
        // visible to this thread.
        worker.Join();
        var ahead = made!.Upload(_ => default);
        var loaded = Raylib.LoadFontEx(path, 27, chars, chars.Length);
        try
        {
            Assert.Equal((loaded.BaseSize, loaded.GlyphCount, loaded.GlyphPadding), (ahead.BaseSize, ahead.GlyphCount, ahead.GlyphPadding));
            for (int i = 0; i < loaded.GlyphCount; i++)
            {
                GlyphInfo a = ahead.Glyphs[i], b = loaded.Glyphs[i];
                Assert.Equal(loaded.Recs[i], ahead.Recs[i]);
                Assert.Equal((b.Value, b.OffsetX, b.OffsetY, b.AdvanceX), (a.Value, a.OffsetX, a.OffsetY, a.AdvanceX));
                Assert.Equal((b.Image.Width, b.Image.Height, b.Image.Format), (a.Image.Width, a.Image.Height, a.Image.Format));
                int bytes = b.Image.Width * b.Image.Height * 2; // grey and alpha
                // The length comes from b alone; the check above that width, height and format
                // agree keeps the span over a within its own picture.
                Assert.True(new ReadOnlySpan<byte>(a.Image.Data, bytes).SequenceEqual(new ReadOnlySpan<byte>(b.Image.Data, bytes)), $"U+{b.Value:X4} differs");
            }
        }
        finally
        {
            Raylib.UnloadFont(loaded);
            // UnloadFont releases everything the loaded font holds, while the font made ahead
            // gives back its glyphs, with their pictures, and its rectangles in separate calls.
            Raylib.UnloadFontData(ahead.Glyphs, ahead.GlyphCount);
            Raylib.MemFree(ahead.Recs);
        }
    }
}
