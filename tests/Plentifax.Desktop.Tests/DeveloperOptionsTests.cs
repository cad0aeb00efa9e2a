/*
 * Follows the developer switches from the command line through LaunchOptions.Parse and
 * GameScenes.OptionsFor into the options the game runs with, and checks that a negative ad
 * interval ends parsing with code 2.
 */
using Plentifax.Desktop;

namespace Plentifax.Desktop.Tests;

public class DeveloperOptionsTests
{
    [Fact]
    public void The_developer_keys_and_the_interstitial_interval_are_read_and_handed_to_the_game()
    {
        var o = LaunchOptions.Parse(["--debug", "--ad-interval", "45"], TextWriter.Null, TextWriter.Null).options!;
        Assert.True(o.debug);
        Assert.Equal(45, o.adInterval);
        var game = GameScenes.OptionsFor(o, Path.GetTempPath());
        Assert.True(game.debugKeys);
        Assert.Equal(45f, game.interstitialInterval);

        var plain = LaunchOptions.Parse([], TextWriter.Null, TextWriter.Null).options!;
        Assert.False(plain.debug);
        // With no --ad-interval the value stays null and not 0, so an absent switch differs from
        // any number given.
        Assert.Null(GameScenes.OptionsFor(plain, Path.GetTempPath()).interstitialInterval);

        var error = new StringWriter();
        Assert.Equal(2, LaunchOptions.Parse(["--ad-interval", "-1"], TextWriter.Null, error).exitCode);
        Assert.Contains("--ad-interval", error.ToString());
    }
}
