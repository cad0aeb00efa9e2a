/*
 * Checks the size limits on two files in the player's data folder: one the game reads, one it
 * appends to. The first test starts a whole game on an oversized settings file; the second drives
 * the analytics sink alone with a tiny limit, so that a few events fill it. Both work in a
 * uniquely named temp folder, deleted in the finally block even when an assertion fails.
 */
using System.Text.Json;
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
            // Spaces before the closing brace are legal JSON, so only the size can rule this file
            // out: the padding alone equals the limit and the rest goes past it.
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

    [Fact]
    public void The_analytics_file_becomes_the_older_one_when_full_and_only_one_older_file_is_kept()
    {
        var dir = Path.Combine(Path.GetTempPath(), "plentifax-analytics-" + Guid.NewGuid().ToString("N"));
        var path = Path.Combine(dir, JsonLinesAnalyticsSink.FileName);
        try
        {
            var at = new DateTime(2024, 5, 6, 7, 8, 9, DateTimeKind.Utc);
            AnalyticsRecord Event(int n) => new(at, "product-analytics", "design", "Event" + n, new Dictionary<string, string>());
            // Three-digit numbers give each event line the same length; the 1 is for the line
            // break.
            int lineBytes = JsonLinesAnalyticsSink.Line(Event(100)).Length + 1;
            // Room for ten lines a file.
            var sink = new JsonLinesAnalyticsSink(path, 10 * lineBytes);
            // Events 100 to 109 fill the first file, 110 to 119 the second, and 120 to 124 stay in
            // the current one. The second changeover drops the first ten.
            for (int n = 100; n < 125; n++) sink.Write(Event(n));

            Assert.Equal(new[] { JsonLinesAnalyticsSink.OlderFileName, JsonLinesAnalyticsSink.FileName },
                Directory.GetFiles(dir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
            string Names(string file) => string.Join(",", File.ReadAllLines(file).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()));
            Assert.Equal(string.Join(",", Enumerable.Range(110, 10).Select(n => "Event" + n)), Names(Path.Combine(dir, JsonLinesAnalyticsSink.OlderFileName)));
            Assert.Equal(string.Join(",", Enumerable.Range(120, 5).Select(n => "Event" + n)), Names(path));

            // A later run picks up the size where the last one left it.
            var next = new JsonLinesAnalyticsSink(path, 10 * lineBytes);
            // Five lines are already there, so 125 to 129 fill the file and 130 opens a new one.
            for (int n = 125; n < 131; n++) next.Write(Event(n));
            Assert.Equal("Event130", Names(path));
            Assert.StartsWith("Event120", Names(Path.Combine(dir, JsonLinesAnalyticsSink.OlderFileName)));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
