using System.Numerics;
using Plentifax.Desktop.Rendering;
using Raylib = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Plentifax.Desktop;

/// <summary>
/// A band across the bottom of the window while progress cannot be saved (a read-only file, a full disk),
/// so the player knows before they play on; it goes once saving works again.
/// </summary>
public static class SaveNotice
{
    /// <summary>The band's text for a save problem ("the disk is full").</summary>
    public static string Text(string problem) => $"Progress cannot be saved: {problem}.";

    public static void Draw(FontLibrary fonts, string? problem, int width, int height)
    {
        if (problem == null) return;
        // Large enough to read at a glance; a long cause goes onto a second line rather than shrinking.
        float size = Math.Clamp(height / 45f, 13f, 24f);
        float room = width - 24f;
        string[] lines = [Text(problem)];
        if (fonts.Measure(lines[0], size, true).X > room) lines = ["Progress cannot be saved:", problem + "."];
        float widest = lines.Max(l => fonts.Measure(l, size, true).X);
        if (widest > room) size *= room / widest;
        float lineHeight = fonts.Measure("Ag", size, true).Y * 1.15f;
        int band = (int)(lineHeight * lines.Length + size * 0.8f);
        // Along the bottom edge, below the game's buttons, where it hides no counter.
        int top = height - band;
        Raylib.DrawRectangle(0, top, width, band, new RlColor(150, 30, 30, 235));
        float y = top + (band - lineHeight * lines.Length) / 2f;
        foreach (var line in lines)
        {
            var measured = fonts.Measure(line, size, true);
            fonts.Draw(line, new Vector2((width - measured.X) / 2f, y), size, true, new RlColor(255, 255, 255, 255));
            y += lineHeight;
        }
    }
}
