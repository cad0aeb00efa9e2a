using Plentifax.Engine;

namespace Plentifax;

public static partial class NavigationUi
{
    /// <summary>
    /// Once every part of the screen is built: the tooltip over every window, the coins of a shower fly over every window (the
    /// debug panel's gift lands in the counter in plain sight, not under the dimmed backdrop), and
    /// the loading cover lies over everything, the tutorial's caption too, until it has faded.
    /// </summary>
    public static void StackOverlays()
    {
        var root = MainCanvas();
        root.Find("Tooltip")?.SetAsLastSibling();
        root.Find("Coins")?.SetAsLastSibling();
        root.Find("LoadingCover")?.SetAsLastSibling();
    }
}
