using System.Numerics;
using Plentifax.Desktop.Rendering;
using Raylib = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Plentifax.Desktop;

/// <summary>
/// A band across the top of the window while progress cannot be saved (a read-only file, a full disk),
/// so the player knows before they play on; it goes once saving works again.
/// </summary>
public static class SaveNotice
{
    /// <summary>The band's text for a save problem ("the disk is full").</summary>
    public static string Text(string problem) => $"Progress cannot be saved: {problem}.";

    public static void Draw(FontLibrary fonts, string? problem, int width, int height)
    {
        if (problem == null) return;
        var text = Text(problem);
        // Large enough to read at a glance, small enough that a long cause still fits the width.
        float size = Math.Clamp(height / 40f, 14f, 28f);
        var measured = fonts.Measure(text, size, true);
        if (measured.X > width - 24) size *= (width - 24) / measured.X;
        measured = fonts.Measure(text, size, true);
        int band = (int)(measured.Y + size);
        Raylib.DrawRectangle(0, 0, width, band, new RlColor(150, 30, 30, 235));
        fonts.Draw(text, new Vector2((width - measured.X) / 2f, (band - measured.Y) / 2f), size, true, new RlColor(255, 255, 255, 255));
    }
}
