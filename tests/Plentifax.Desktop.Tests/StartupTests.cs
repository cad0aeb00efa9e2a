/*
 * Checks three aids to starting up: turning single savings off by an environment variable, the
 * timing lines, and the folder for the compile profile. The tests pass in their own lookup
 * functions and writers, so they need not set an environment variable or capture the console. They
 * share no state and can run in any order.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Plentifax.Desktop.Tests;

public class StartupTests
{
    [Theory]
    [InlineData(null, "", "")]
    [InlineData("all", "advance-table,font-paths,art-ahead,session-ahead,fonts-ahead,jit-profile,mipmap-cache,driver-ahead,compose-off", "")]
    [InlineData(" font-paths , art-ahead", "font-paths,art-ahead", "")]
    [InlineData("art-ahead,quick", "art-ahead", "'quick' is not one of")]
    public void The_old_ways_are_named_in_the_environment(string? value, string off, string warning)
    {
        var warnings = new StringWriter();
        var savings = StartupSavings.FromEnvironment(name => name == StartupSavings.EnvironmentVariable ? value : null, warnings);
        // The names come out in the order of StartupSavings.All, not of the setting, so the
        // expected strings must follow that order.
        Assert.Equal(off, string.Join(",", StartupSavings.All.Where(s => !savings.IsOn(s))));
        // No warning has to mean no output at all; Assert.Contains with an empty string would pass
        // on anything.
        if (warning.Length == 0) Assert.Equal("", warnings.ToString());
        else Assert.Contains(warning, warnings.ToString());
    }

    // Tools read these lines: the name, the seconds since the process started, and the steady clock.
    [Fact]
    public void Each_moment_is_printed_once_with_the_time_since_the_process_started()
    {
        var output = new StringWriter();
        var timings = new StartupTimings(output);
        double before = StartupTimings.SteadySeconds();
        timings.Mark(StartupTimings.LoadingFrame);
        // The repeated mark must print nothing, which is why three marks give two lines.
        timings.Mark(StartupTimings.LoadingFrame);
        timings.Mark(StartupTimings.MainFrame);
        double after = StartupTimings.SteadySeconds();

        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        // The closing \s* takes up a carriage return that splitting at '\n' may leave.
        var m = Regex.Match(lines[0], @"^Start-up: loading-frame (?<since>[0-9.]+) s after the process started \(steady clock (?<clock>[0-9.]+) s\)\s*$");
        Assert.True(m.Success, lines[0]);
        double clock = double.Parse(m.Groups["clock"].Value, CultureInfo.InvariantCulture);
        double since = double.Parse(m.Groups["since"].Value, CultureInfo.InvariantCulture);
        // The clock is read just before and just after the marks, so the printed value must lie
        // between; the 1e-5 allows for rounding in print.
        Assert.InRange(clock, before - 1e-5, after + 1e-5);
        // The test process started before this test, and not days ago.
        Assert.InRange(since, 0.0, 3600.0);
        Assert.StartsWith("Start-up: main-frame ", lines[1]);
    }

    // The compile profile belongs in the cache folder of the desktop's conventions, never beside the saved game.
    [Fact]
    public void The_compile_profile_goes_to_the_cache_folder()
    {
        if (!OperatingSystem.IsLinux()) { Assert.Skip("the folder conventions checked here are Linux's"); return; }
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // The lookup answers to this one name only, and an absolute folder is used with
        // "plentifax" added below it.
        Assert.Equal(Path.Combine("/var/cache-of-tests", "plentifax"), StartupJit.CacheFolder(n => n == "XDG_CACHE_HOME" ? "/var/cache-of-tests" : null));
        // A relative XDG_CACHE_HOME is not a valid setting and is passed over.
        Assert.Equal(Path.Combine(home, ".cache", "plentifax"), StartupJit.CacheFolder(n => n == "XDG_CACHE_HOME" ? "relative/cache" : null));
        Assert.Equal(Path.Combine(home, ".cache", "plentifax"), StartupJit.CacheFolder(_ => null));
    }
}
