using Plentifax.Engine;

namespace Plentifax.Desktop;

/// <summary>
/// Where the window was and how big, and whether it filled the screen: kept in the saved data so
/// the next run opens the window as the player left it. A place that no screen shows any more (a
/// monitor unplugged, a smaller desktop) is brought back onto a screen.
/// </summary>
public readonly record struct WindowPlacement(int x, int y, int width, int height, bool fullscreen)
{
    public const string XKey = "WINDOW_X", YKey = "WINDOW_Y", WidthKey = "WINDOW_WIDTH", HeightKey = "WINDOW_HEIGHT", FullscreenKey = "WINDOW_FULLSCREEN";
    /// <summary>The smallest window the game opens: below it nothing can be read.</summary>
    public const int MinWidth = 180, MinHeight = 320;
    // How much of the window's top edge must lie on a screen for the player to grab and move it.
    const int GrabWidth = 96, GrabHeight = 32;

    /// <summary>The placement kept by an earlier run, or none.</summary>
    public static WindowPlacement? Read(IPreferenceStore store)
    {
        if (!store.HasKey(WidthKey) || !store.HasKey(HeightKey)) return null;
        int w = store.GetInt(WidthKey), h = store.GetInt(HeightKey);
        // A size no window can have was never written by the game.
        if (w < MinWidth || h < MinHeight || w > 32768 || h > 32768) return null;
        return new WindowPlacement(store.GetInt(XKey), store.GetInt(YKey), w, h, store.GetInt(FullscreenKey) == 1);
    }

    public void Write(IPreferenceStore store)
    {
        // Only what changed is written.
        if (store.GetInt(XKey, int.MinValue) != x) store.SetInt(XKey, x);
        if (store.GetInt(YKey, int.MinValue) != y) store.SetInt(YKey, y);
        if (store.GetInt(WidthKey) != width) store.SetInt(WidthKey, width);
        if (store.GetInt(HeightKey) != height) store.SetInt(HeightKey, height);
        int full = fullscreen ? 1 : 0;
        if (store.GetInt(FullscreenKey, -1) != full) store.SetInt(FullscreenKey, full);
    }

    /// <summary>
    /// This placement moved onto the screens (their desktop rectangles): unchanged while its top edge
    /// can be grabbed on one of them, otherwise centred on the screen it overlaps most (or the first),
    /// and never larger than that screen.
    /// </summary>
    public WindowPlacement OntoScreens(IReadOnlyList<Rect> screens)
    {
        if (screens.Count == 0) return this;
        var grab = new Rect(x + (width - GrabWidth) / 2f, y, GrabWidth, GrabHeight);
        foreach (var s in screens)
            if (Overlap(grab, s) >= GrabWidth * GrabHeight && width <= s.width && height <= s.height) return this;

        var screen = screens[0];
        float best = -1;
        var whole = new Rect(x, y, width, height);
        foreach (var s in screens)
        {
            float o = Overlap(whole, s);
            if (o > best) { best = o; screen = s; }
        }
        int w = Math.Clamp(width, MinWidth, Math.Max(MinWidth, (int)screen.width));
        int h = Math.Clamp(height, MinHeight, Math.Max(MinHeight, (int)screen.height));
        return this with
        {
            x = (int)screen.x + Math.Max(0, ((int)screen.width - w) / 2),
            y = (int)screen.y + Math.Max(0, ((int)screen.height - h) / 2),
            width = w,
            height = h,
        };
    }

    static float Overlap(Rect a, Rect b)
    {
        float w = Math.Min(a.x + a.width, b.x + b.width) - Math.Max(a.x, b.x);
        float h = Math.Min(a.y + a.height, b.y + b.height) - Math.Max(a.y, b.y);
        return w > 0 && h > 0 ? w * h : 0;
    }
}
