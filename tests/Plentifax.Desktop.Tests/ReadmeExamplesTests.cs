/*
 * Pulls the runnable examples out of README.md and tries them, so that an example which no longer
 * works fails a test. Readme finds the text, Blocks cuts it into indented blocks and IsScript
 * picks the player scripts, which the first test plays through HeadlessRun. The second test finds
 * command lines and option names by regular expression and checks them against LaunchOptions.Parse
 * without starting the game. Every example gets a temporary folder of its own, removed in a
 * finally block.
 */
using System.Text.RegularExpressions;
using Plentifax.Desktop;
using Plentifax.Engine;

namespace Plentifax.Desktop.Tests;

/// <summary>What the README shows a player or a maintainer to type works as it says.</summary>
public class ReadmeExamplesTests
{
    /// <summary>
    /// Climbs from the test binaries' folder until one folder holds both README.md and
    /// Plentifax.sln, so a README.md lying alone lower down is passed over.
    /// </summary>
    static string Readme()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var file = Path.Combine(dir.FullName, "README.md");
            if (File.Exists(file) && File.Exists(Path.Combine(dir.FullName, "Plentifax.sln"))) return File.ReadAllText(file);
        }
        throw new FileNotFoundException("README.md beside Plentifax.sln");
    }

    /// <summary>The indented blocks of the README, each as its lines without the indent.</summary>
    static List<List<string>> Blocks()
    {
        var blocks = new List<List<string>>();
        List<string>? current = null;
        foreach (var line in Readme().Split('\n'))
        {
            if (line.StartsWith("    ", StringComparison.Ordinal))
            {
                (current ??= new List<string>()).Add(line[4..].TrimEnd('\r'));
                continue;
            }
            // Only an unindented line with text ends a block. An empty line inside a script is
            // dropped and the lines after it join the same block.
            if (current != null && line.Trim().Length > 0) { blocks.Add(current); current = null; }
        }
        // A README that ends inside an indented block has no later line to close it.
        if (current != null) blocks.Add(current);
        return blocks;
    }

    /// <summary>
    /// A line that is just "quit" marks a player script; a block that mentions dotnet holds shell
    /// commands and is left out.
    /// </summary>
    static bool IsScript(List<string> block) => block.Any(l => l.Trim() == "quit") && !block.Any(l => l.Contains("dotnet", StringComparison.Ordinal));

    [Fact]
    public void Every_player_script_of_the_readme_plays_to_its_end_on_a_new_game()
    {
        var scripts = Blocks().Where(IsScript).ToList();
        // Without this, a README whose scripts are no longer recognised would pass with the loop
        // never entered.
        Assert.NotEmpty(scripts);
        foreach (var script in scripts)
        {
            var dir = Path.Combine(Path.GetTempPath(), "plentifax-readme-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(dir);
            try
            {
                var file = Path.Combine(dir, "example.txt");
                File.WriteAllLines(file, script);
                // The data folder lies inside the fresh temporary folder, so no script starts from
                // another one's save.
                var parsed = LaunchOptions.Parse(["--headless", "--data-dir", Path.Combine(dir, "data"), "--script", file], TextWriter.Null, TextWriter.Null);
                Assert.Equal(0, parsed.exitCode);
                var error = new StringWriter();
                var was = Console.Error;
                // Console.Error belongs to the whole process, so the finally below puts it back
                // even when the run throws.
                Console.SetError(error);
                int code;
                try { code = HeadlessRun.Run(parsed.options!); }
                finally { Console.SetError(was); }
                Assert.True(code == 0, $"the README's script failed: {error}");

                // The selling example really sold.
                if (script.Any(l => l.Contains("SellButton", StringComparison.Ordinal)))
                {
                    // Opens the same data folder again, so the sale is checked in what was saved.
                    // The session is disposed at the end of this block, before the folder is
                    // deleted.
                    using var session = DesktopServices.Open(parsed.options!, new ListLogSink());
                    Assert.Equal(1, session.services.prefs.GetInt(ApplicationController.soldOfferCountPrefsKey, 0));
                }
            }
            finally
            {
                try { Directory.Delete(dir, true); } catch (IOException) { }
            }
        }
    }

    [Fact]
    public void Every_command_line_of_the_game_in_the_readme_is_understood()
    {
        var readme = Readme();
        // The part after " -- " is optional: a bare run command gives an empty args value, which
        // is parsed as no arguments at all.
        var lines = Regex.Matches(readme, @"dotnet run --project src/Plentifax\.Desktop(?: -- (?<args>[^`\n]*))?")
            .Select(m => m.Groups["args"].Value.Trim()).ToList();
        Assert.True(lines.Count >= 3);
        foreach (var args in lines)
        {
            var words = args.Length == 0 ? [] : args.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var dir = Path.Combine(Path.GetTempPath(), "plentifax-readme-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(dir);
            try
            {
                // Files the example names are made where it runs.
                words = words.Select(w => w.EndsWith(".txt", StringComparison.Ordinal) ? Touch(Path.Combine(dir, w)) : w).ToArray();
                var error = new StringWriter();
                var parsed = LaunchOptions.Parse(words, TextWriter.Null, error);
                Assert.True(parsed.exitCode == 0 && parsed.options != null, $"'{args}': {error}");
            }
            finally
            {
                try { Directory.Delete(dir, true); } catch (IOException) { }
            }
        }

        // Every option of the options table is one the game knows.
        var help = new StringWriter();
        LaunchOptions.Parse(["--help"], help, TextWriter.Null);
        // Takes the option name from table rows that begin with a bar and a backtick; Multiline
        // lets ^ match at each row.
        foreach (Match m in Regex.Matches(readme, @"^\| `(?<option>--[a-z-]+)", RegexOptions.Multiline))
            Assert.Contains(m.Groups["option"].Value, help.ToString());
    }

    /// <summary>
    /// Returns the full path so that it can take the place of the bare file name among the
    /// arguments.
    /// </summary>
    static string Touch(string file)
    {
        File.WriteAllText(file, "quit\n");
        return file;
    }
}
