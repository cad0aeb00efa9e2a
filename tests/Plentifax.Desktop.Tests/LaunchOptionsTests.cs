/*
 * Runs LaunchOptions.Parse on argument lists and checks what comes back: the options, the exit
 * code and the text written to output and error. A parse yields either options or null with a
 * code, 0 after help and 2 after a bad value. The tests go through the Parse helper, which catches
 * both texts in strings instead of the console. Those that need a real script write a temporary
 * file and delete it in a finally block.
 */
using Plentifax.Desktop;

namespace Plentifax.Desktop.Tests;

public class LaunchOptionsTests
{
    /// <summary>
    /// Both writers are new on each call, so the returned texts hold what this one parse wrote and
    /// nothing from another.
    /// </summary>
    static (LaunchOptions.Parsed parsed, string output, string error) Parse(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var parsed = LaunchOptions.Parse(args, output, error);
        return (parsed, output.ToString(), error.ToString());
    }

    [Fact]
    public void No_arguments_give_the_portrait_window_and_the_usual_data_folder()
    {
        var (parsed, _, error) = Parse();
        var o = Assert.IsType<LaunchOptions>(parsed.options);
        Assert.Equal("", error);
        // sizeGiven tells the default 540 x 960 from a size that was asked for; it is true in the
        // next test, where --width and --height are passed.
        Assert.Equal((540, 960, false, false, AdsMode.Normal), (o.width, o.height, o.sizeGiven, o.headless, o.ads));
        Assert.Null(o.dataDirectory);
        Assert.Null(o.frames);
        Assert.Empty(o.ab);
    }

    [Fact]
    public void Every_option_is_read()
    {
        var script = Path.GetTempFileName();
        try
        {
            File.WriteAllText(script, "wait 1\nquit\n");
            // Some values probe the parser's edges: -7 begins with a dash yet is taken as the
            // seed, and .PNG in capitals still counts as a .png name.
            var (parsed, _, error) = Parse("--data-dir", "saves", "--width", "720", "--height", "1280", "--frames", "300",
                "--screenshot", "out/Shot.PNG", "--seed", "-7", "--script", script,
                "--ab", "economyType=1", "--ab", "note=a=b", "--ads", "never", "--timings");
            Assert.Equal("", error);
            var o = Assert.IsType<LaunchOptions>(parsed.options);
            Assert.Equal(("saves", 720, 1280, true, 300, "out/Shot.PNG", -7), (o.dataDirectory, o.width, o.height, o.sizeGiven, o.frames, o.screenshot, o.seed));
            Assert.Equal(2, o.script!.actions.Count);
            // The text is split at its first '=' only, so "note=a=b" gives the key note and the
            // value a=b; repeated --ab options gather in one dictionary.
            Assert.Equal(new Dictionary<string, string> { ["economyType"] = "1", ["note"] = "a=b" }, o.ab);
            Assert.Equal(AdsMode.Never, o.ads);
            Assert.True(o.timings);
        }
        finally { File.Delete(script); }
    }

    /// <summary>
    /// The rows hold values that do not parse, values out of range (99 is one below the least
    /// width), missing values, and options that are valid words but fail in company or alone, such
    /// as --headless without --frames or --script.
    /// </summary>
    [Theory]
    [InlineData("--width abc", "--width takes a whole number, not 'abc'.")]
    [InlineData("--width 99", "--width must be between 100 and 16384 pixels, not 99.")]
    [InlineData("--height 20000", "--height must be between 100 and 16384 pixels, not 20000.")]
    [InlineData("--frames 0", "--frames must be at least 1, not 0.")]
    [InlineData("--seed 1.5", "--seed takes a whole number, not '1.5'.")]
    [InlineData("--ads maybe", "--ads takes ready, never or normal, not 'maybe'.")]
    [InlineData("--data-dir --headless", "--data-dir must name a folder, but '--headless' is an option")]
    [InlineData("--data-dir", "Required argument missing for option: '--data-dir'.")]
    [InlineData("--script --headless", "--script must name a file, but '--headless' is an option")]
    [InlineData("--ab economyType", "--ab takes KEY=VALUE, not 'economyType'.")]
    [InlineData("--ab =1", "--ab takes KEY=VALUE, not '=1'.")]
    [InlineData("--screenshot shot.jpg", "--screenshot must name a .png file, not 'shot.jpg'.")]
    [InlineData("--headless", "--headless needs --frames N or --script FILE")]
    [InlineData("--headless --frames 5 --screenshot a.png", "--screenshot needs the window")]
    [InlineData("--script no-such-script.txt", "--script: no such file 'no-such-script.txt'.")]
    [InlineData("--fullscreen", "Unrecognized command or argument '--fullscreen'.")]
    public void A_bad_value_is_explained_in_a_line_and_ends_with_code_2(string args, string message)
    {
        // Splitting at spaces means a row cannot carry a value with a space in it, such as the
        // blank folder name tried in the next test.
        var (parsed, _, error) = Parse(args.Split(' '));
        Assert.Null(parsed.options);
        Assert.Equal(2, parsed.exitCode);
        Assert.StartsWith(message, error);
        // Lines of a .NET stack trace begin this way, so an exception's text must not reach the
        // user.
        Assert.DoesNotContain("   at ", error);
        Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void A_blank_data_folder_is_refused_instead_of_quietly_using_the_usual_one(string blank)
    {
        // The other arguments are valid together, so only the blank folder name can cause the
        // refusal.
        var (parsed, _, error) = Parse("--data-dir", blank, "--headless", "--frames", "5");
        Assert.Equal((null, 2), (parsed.options, parsed.exitCode));
        Assert.Equal($"--data-dir must name a folder, not '{blank}'.{Environment.NewLine}", error);
    }

    [Fact]
    public void A_script_with_bad_lines_is_refused_before_the_game_starts()
    {
        var script = Path.GetTempFileName();
        try
        {
            File.WriteAllText(script, "wait 1\nclik Button\n");
            var (parsed, _, error) = Parse("--script", script);
            Assert.Equal((null, 2), (parsed.options, parsed.exitCode));
            // The first line of the script is good, so the message must count lines from 1 and
            // quote the bad one.
            Assert.Contains("line 2 \"clik Button\": unknown command 'clik'", error);
        }
        finally { File.Delete(script); }
    }

    [Fact]
    public void Help_lists_the_options_and_runs_nothing()
    {
        var (parsed, output, _) = Parse("--help");
        // Help also gives null options, but with code 0: null means there is nothing to run, and
        // only the code tells whether that was an error.
        Assert.Equal((null, 0), (parsed.options, parsed.exitCode));
        foreach (var name in new[] { "--data-dir", "--width", "--height", "--frames", "--screenshot", "--seed", "--script", "--ab", "--ads", "--headless" })
            Assert.Contains(name, output);
    }
}
