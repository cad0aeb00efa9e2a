using Plentifax.Desktop.Rendering;
using Raylib = Raylib_cs.Raylib;
using FontType = Raylib_cs.FontType;

namespace Plentifax.Desktop.Tests;

public class GlyphAdvanceTests
{
    // The window's font loader rasterises glyphs and rounds their advances; measuring from the file
    // must give the very same whole pixels, or laid-out texts would not fit what is drawn.
    [Fact]
    public unsafe void Advances_read_from_the_font_file_match_the_font_loader()
    {
        var fonts = FontLibrary.FromSystem();
        var paths = new[] { fonts.RegularPath, fonts.BoldPath }.OfType<string>().ToArray();
        if (paths.Length == 0) Assert.Skip("no TrueType font on this system");
        var chars = fonts.Characters.ToArray();
        foreach (var path in paths)
        {
            var advances = GlyphAdvances.Load(path, FontLibrary.FinestSize, chars);
            Assert.NotNull(advances);
            var file = File.ReadAllBytes(path);
            fixed (byte* data = file)
            fixed (int* codepoints = chars)
            {
                var glyphs = Raylib.LoadFontData(data, file.Length, FontLibrary.FinestSize, codepoints, chars.Length, FontType.Default);
                try
                {
                    for (int i = 0; i < chars.Length; i++)
                    {
                        var one = char.ConvertFromUtf32(chars[i]);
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
            Assert.Null(GlyphAdvances.Load(file, 135, [65]));
            Assert.Null(GlyphAdvances.Load(file + ".missing", 135, [65]));
        }
        finally { File.Delete(file); }
    }
}
