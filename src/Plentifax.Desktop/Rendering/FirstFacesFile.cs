using System.Globalization;

namespace Plentifax.Desktop.Rendering;

/// <summary>
/// The font sizes the last start drew first, kept in the cache folder (<c>window.faces</c>): the
/// next start rasterises them ahead along with those of the default window, so a window the player
/// made larger or smaller also finds its first sizes ready. One size a line, "40" or "40 bold";
/// a missing or unreadable file, or a line that is no size the fonts are made at, is passed over.
/// </summary>
public static class FirstFacesFile
{
    public const string FileName = "window.faces";

    public static string? PathIn(string? cacheFolder) => cacheFolder == null ? null : Path.Combine(cacheFolder, FileName);

    public static List<(float fontSize, bool bold)> Read(string? path)
    {
        var faces = new List<(float, bool)>();
        if (path == null) return faces;
        string[] lines;
        try { lines = File.ReadAllLines(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return faces; }
        foreach (var line in lines.Take(FontLibrary.FirstLoadedKept))
        {
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length is < 1 or > 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int size)) continue;
            if (!FontLibrary.IsRasterisedSize(size) || (parts.Length == 2 && parts[1] != "bold")) continue;
            faces.Add((size, parts.Length == 2));
        }
        return faces;
    }

    /// <summary>Writes the sizes, unless the file already says the same.</summary>
    public static void Write(string? path, IReadOnlyList<(float fontSize, bool bold)> faces)
    {
        if (path == null || faces.Count == 0) return;
        var text = string.Concat(faces.Select(f => string.Create(CultureInfo.InvariantCulture, $"{(int)f.fontSize}{(f.bold ? " bold" : "")}\n")));
        try
        {
            if (File.Exists(path) && File.ReadAllText(path) == text) return;
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var temporary = path + "." + Path.GetRandomFileName() + ".tmp";
            File.WriteAllText(temporary, text);
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // Not kept: the next start rasterises the default window's sizes ahead only.
        }
    }
}
