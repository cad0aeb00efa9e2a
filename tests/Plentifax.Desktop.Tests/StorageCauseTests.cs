using Plentifax.Engine;

namespace Plentifax.Desktop.Tests;

/// <summary>Only a second running copy is reported as one; every other folder problem names its own cause.</summary>
public class StorageCauseTests
{
    [Fact]
    public void A_folder_that_cannot_hold_files_is_not_taken_for_a_running_copy()
    {
        // A folder of the system that exists but where no file can be made.
        if (!OperatingSystem.IsLinux() || !Directory.Exists("/proc/1")) Assert.Skip("needs the Linux process folder");
        var e = Assert.Throws<LaunchException>(() => DesktopServices.Open(new LaunchOptions { dataDirectory = "/proc/1" }, new ListLogSink()));
        Assert.Equal(2, e.exitCode);
        Assert.DoesNotContain("already running", e.Message);
        Assert.StartsWith("The data folder '/proc/1' cannot be used: ", e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void A_save_problem_is_shown_as_one_sentence()
    {
        Assert.Equal("Progress cannot be saved: the disk is full.", SaveNotice.Text(StorageFailure.DiskFull));
    }

    [Fact]
    public void A_saved_game_with_levels_and_counts_out_of_range_starts_and_plays_and_is_mended()
    {
        var dir = Path.Combine(Path.GetTempPath(), "plentifax-tests-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var store = SqlitePreferenceStore.Open(dir))
            {
                store.SetInt("FIRST_TUTORIAL_PASSED", 1);
                store.SetInt("MACHINE_BUY_TUTORIAL_PASSED", 1);
                store.SetInt("MACHINE_SPEED_PaperClip", 999);
                store.SetInt("MACHINE_STORAGE_PaperClip", -1);
                store.SetInt("AMOUNT_OF_PaperClip", int.MaxValue);
                store.SetInt("soldOfferCount", -4);
            }
            var log = new ListLogSink();
            var options = new LaunchOptions { dataDirectory = dir, headless = true, frames = 240 };
            // Before, every start failed with an index out of range.
            Assert.Equal(0, HeadlessRun.Run(options, engine =>
            {
                engine.services.log = log;
                GameScenes.Register(engine, options);
            }));
            Assert.DoesNotContain(log.lines, l => l.level == LogLevel.Error);
            Assert.Equal(4, log.lines.Count(l => l.level == LogLevel.Warning && l.message.StartsWith("Saved value", StringComparison.Ordinal)));

            using var mended = SqlitePreferenceStore.Open(dir);
            Assert.Equal((18, 0, 0), (mended.GetInt("MACHINE_SPEED_PaperClip"), mended.GetInt("MACHINE_STORAGE_PaperClip"), mended.GetInt("soldOfferCount")));
            Assert.InRange(mended.GetInt("AMOUNT_OF_PaperClip"), 0, 1000);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
