using Plentifax.Engine;

namespace Plentifax.Tests;

/// <summary>Files the player may put into the data folder are read to a sane size and no further.</summary>
public class OutsideFileTests
{
    [Fact]
    public void A_remote_variables_file_above_a_megabyte_is_ignored_in_one_warning()
    {
        var dir = Path.Combine(Path.GetTempPath(), "plentifax-rv-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // Valid JSON, but padded far past what a few A/B values take.
            var padding = new string(' ', DesktopRemoteVariables.MaxFileBytes);
            File.WriteAllText(Path.Combine(dir, DesktopRemoteVariables.FileName), "{ \"economyType\": \"2\"" + padding + "}");
            using var game = new TestGame(configure: o => o.dataDirectory = dir).StartToMain();

            var warning = Assert.Single(game.Warnings, w => w.Contains(DesktopRemoteVariables.FileName));
            Assert.Contains("larger than 1 MB", warning);
            Assert.Equal(SceneIndex.Main, game.ActiveScene.buildIndex);
            Assert.Equal(0, ABTestManager.instance.abConfig.economyType);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
