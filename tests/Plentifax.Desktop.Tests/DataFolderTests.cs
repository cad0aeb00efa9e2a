/*
 * Exercises opening the desktop services on a data folder: which folder is chosen, what happens
 * when it cannot be made, whether saved values reach a later run, and how a second copy on the
 * same folder is turned away. Files go under a scratch folder with a fresh GUID in its name. xUnit
 * builds a new instance of the class per test, so the field initialisers and Dispose bracket one
 * test. XDG_DATA_HOME belongs to the whole process, so its value is captured at construction and
 * put back at the end.
 */
using Plentifax.Engine;

namespace Plentifax.Desktop.Tests;

public sealed class DataFolderTests : IDisposable
{
    readonly string? savedXdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
    /// <summary>
    /// Only composes the path and creates nothing, which is why Dispose checks that the folder
    /// exists.
    /// </summary>
    readonly string scratch = Path.Combine(Path.GetTempPath(), "plentifax-tests-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", savedXdg);
        if (Directory.Exists(scratch)) Directory.Delete(scratch, true);
    }

    static LaunchOptions Headless(string dir, int frames = 90) => new() { dataDirectory = dir, headless = true, frames = frames };

    [Fact]
    public void The_folder_given_wins_else_the_users_data_folder_and_the_launch_values_are_carried()
    {
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", Path.Combine(scratch, "xdg"));
        // With no folder in the options, the choice falls to "plentifax" under XDG_DATA_HOME. The
        // block closes this session before the next one opens.
        using (var s = DesktopServices.Open(new LaunchOptions()))
            Assert.Equal(Path.Combine(scratch, "xdg", "plentifax"), s.DataDirectory);

        // Neither "a" nor "b" exists yet, so the Exists check below shows that opening makes
        // nested folders.
        var o = new LaunchOptions { dataDirectory = Path.Combine(scratch, "a", "b"), seed = 42 };
        o.ab["economyType"] = "2";
        using var session = DesktopServices.Open(o);
        Assert.True(Directory.Exists(o.dataDirectory));
        var services = session.services;
        Assert.Equal((o.dataDirectory, (int?)42, "2"), (services.dataDirectory, services.randomSeed, services.abOverrides["economyType"]));
        Assert.IsType<SqlitePreferenceStore>(services.prefs);
    }

    [Fact]
    public void A_folder_that_cannot_be_made_is_a_launch_problem()
    {
        Directory.CreateDirectory(scratch);
        // A plain file stands where a parent folder is needed, so making "a-file/saves" fails
        // whatever rights the user has.
        var file = Path.Combine(scratch, "a-file");
        File.WriteAllText(file, "");
        var e = Assert.Throws<LaunchException>(() => DesktopServices.Open(new LaunchOptions { dataDirectory = Path.Combine(file, "saves") }));
        Assert.StartsWith($"The data folder '{Path.Combine(file, "saves")}' cannot be created", e.Message);
        Assert.Equal(2, e.exitCode);
    }

    [Fact]
    public void What_one_run_stores_the_next_run_of_the_game_reads_and_the_folder_is_let_go_at_the_end()
    {
        var dir = Path.Combine(scratch, "saves");
        Assert.Equal(0, HeadlessRun.Run(Headless(dir), engine =>
        {
            GameScenes.Register(engine, Headless(dir));
            // The value must be in the store file by the time Run returns, as the second run
            // shares only the folder with this one.
            Prefs.SetInt(ApplicationController.soldOfferCountPrefsKey, 7);
        }));

        // The first run closed its store and released its lock: both can be taken again.
        using (var again = SingleInstanceLock.TryAcquire(dir)) Assert.NotNull(again);

        // Stays null if the second run does not get past the loading scene, so comparing with 7
        // also proves that a later scene was reached.
        int? seen = null;
        Assert.Equal(0, HeadlessRun.Run(Headless(dir), engine =>
        {
            GameScenes.Register(engine, Headless(dir));
            engine.scenes.sceneLoaded += s =>
            {
                if (s.buildIndex != SceneIndex.Loading) seen = ApplicationController.instance.soldOfferCount;
            };
        }));
        Assert.Equal(7, seen);
        Assert.True(File.Exists(Path.Combine(dir, SqlitePreferenceStore.FileName)));
        Assert.True(File.Exists(Path.Combine(dir, JsonLinesAnalyticsSink.FileName)));
    }

    [Fact]
    public void A_second_copy_on_the_same_folder_says_so_and_leaves_the_saved_data_alone()
    {
        var dir = Path.Combine(scratch, "saves");
        using var first = DesktopServices.Open(new LaunchOptions { dataDirectory = dir });
        first.services.prefs.SetInt("AMOUNT_OF_COIN", 120);
        var before = Snapshot(dir);

        var error = new StringWriter();
        var saved = Console.Error;
        Console.SetError(error);
        int code;
        // Main runs inside the test process, so the lock has to hold against a second taker in the
        // same process too.
        try { code = Program.Main(["--headless", "--frames", "30", "--data-dir", dir]); }
        finally { Console.SetError(saved); }

        Assert.Equal(DesktopServices.AlreadyRunningExitCode, code);
        Assert.Equal(DesktopServices.AlreadyRunningMessage(Path.GetFullPath(dir)), error.ToString().Trim());
        // Equal names, sizes, write times and hashes show that the refused start neither added nor
        // rewrote a file.
        Assert.Equal(before, Snapshot(dir));
        Assert.Equal(120, first.services.prefs.GetInt("AMOUNT_OF_COIN"));
    }

    // The lock file is held by the first copy and cannot be read; its name is enough.
    static string Snapshot(string dir) => string.Join("\n",
        new DirectoryInfo(dir).GetFiles().OrderBy(f => f.Name, StringComparer.Ordinal)
            .Select(f => f.Name == SingleInstanceLock.FileName ? f.Name
                : $"{f.Name} {f.Length} {f.LastWriteTimeUtc.Ticks} {Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(f.FullName)))}"));
}
