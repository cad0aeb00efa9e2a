/*
 * Checks that a kept window rectangle is moved or shrunk to fit the screens present, and that it
 * comes back unchanged from the SQLite store. The first test is pure arithmetic on rectangles; the
 * second opens the same temporary folder twice.
 */
using Plentifax.Engine;

namespace Plentifax.Desktop.Tests;

public class WindowPlacementTests
{
    static readonly Rect left = new(0, 0, 1920, 1080), right = new(1920, 0, 1280, 1024);

    /// <summary>
    /// Centring on the first screen gives x = (1920 - 540) / 2 = 690 and y = (1080 - 960) / 2 = 60.
    /// The tall window keeps its width, is cut to 1024 high and centred on the second screen: x =
    /// 1920 + (1280 - 600) / 2 = 2260. The last value passes through unchanged.
    /// </summary>
    public static TheoryData<string, WindowPlacement, WindowPlacement> Places => new()
    {
        { "on the first screen", new(100, 50, 540, 960, false), new(100, 50, 540, 960, false) },
        { "on the second screen", new(2000, 10, 540, 960, false), new(2000, 10, 540, 960, false) },
        // The second screen was unplugged: the window comes back, centred, onto the first.
        { "where a screen was", new(4000, 100, 540, 960, false), new(690, 60, 540, 960, false) },
        { "title bar above every screen", new(300, -900, 540, 960, false), new(690, 60, 540, 960, false) },
        // Larger than any screen now: it shrinks to the screen it overlapped most.
        { "too tall for the screen", new(1950, 0, 600, 1400, true), new(2260, 0, 600, 1024, true) },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void A_kept_place_is_brought_onto_a_screen(string what, WindowPlacement kept, WindowPlacement expected)
    {
        Assert.True(expected == kept.OntoScreens([left, right]), $"{what}: {kept.OntoScreens([left, right])}");
    }

    [Fact]
    public void The_place_survives_a_restart_and_a_damaged_one_is_ignored()
    {
        var dir = Path.Combine(Path.GetTempPath(), "plentifax-place-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var store = SqlitePreferenceStore.Open(dir, new ListLogSink()))
            {
                Assert.Null(WindowPlacement.Read(store));
                // A negative x must survive too: it is a valid place, not damage.
                new WindowPlacement(-20, 40, 1280, 800, true).Write(store);
            }
            using (var store = SqlitePreferenceStore.Open(dir, new ListLogSink()))
            {
                Assert.Equal(new WindowPlacement(-20, 40, 1280, 800, true), WindowPlacement.Read(store));
                // A width of 0 alone makes the whole place read as null, though the other values
                // are still stored.
                store.SetInt(WindowPlacement.WidthKey, 0);
                Assert.Null(WindowPlacement.Read(store));
            }
        }
        finally { Directory.Delete(dir, true); }
    }
}
