/*
 * Tries the game against trouble in its data folder: a folder that takes no files, saved values
 * out of range, and a folder deleted during play. The two longer tests run the game's scenes
 * headless for a set number of frames with a ListLogSink, then open the SQLite store again to see
 * what was saved. AtFrame lets the deletion test act at chosen frames inside such a run. A short
 * test also fixes the wording of the notice for a failed save.
 */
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
        // Failing to make a file here must not be read as another copy holding the folder.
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
            // This store is closed at the end of the block, before the game opens the same folder.
            using (var store = SqlitePreferenceStore.Open(dir))
            {
                store.SetInt("FIRST_TUTORIAL_PASSED", 1);
                store.SetInt("MACHINE_BUY_TUTORIAL_PASSED", 1);
                // Four values out of range follow: a level too high, a level below zero, a huge
                // amount and a negative count. Each should give one warning, hence the 4 below.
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
                // Set before the scenes are registered, so that warnings given while they load
                // reach this log.
                engine.services.log = log;
                GameScenes.Register(engine, options);
            }));
            Assert.DoesNotContain(log.lines, l => l.level == LogLevel.Error);
            Assert.Equal(4, log.lines.Count(l => l.level == LogLevel.Warning && l.message.StartsWith("Saved value", StringComparison.Ordinal)));

            using var mended = SqlitePreferenceStore.Open(dir);
            // The level 999 comes down to 18, while -1 and -4 come up to 0.
            Assert.Equal((18, 0, 0), (mended.GetInt("MACHINE_SPEED_PaperClip"), mended.GetInt("MACHINE_STORAGE_PaperClip"), mended.GetInt("soldOfferCount")));
            // Checked as a range because play goes on after the mending and may change the amount.
            Assert.InRange(mended.GetInt("AMOUNT_OF_PaperClip"), 0, 1000);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    /// <summary>Runs a call at a frame of the main scene.</summary>
    sealed class AtFrame(GameEngine engine, params (int frame, Action act)[] steps) : IEngineSystem
    {
        /// <summary>
        /// Stays at -1 until a scene other than the loading scene is active.
        /// </summary>
        int mainFrames = -1;
        public void Run(FramePhase phase)
        {
            // Run is called with different phases; counting only this one moves the count on once
            // a frame.
            if (phase != FramePhase.AfterUpdate) return;
            // Goes to 0 here and to 1 just below, so a step for frame 1 runs in the first counted
            // frame and a step for frame 0 would not run. Time spent in the loading scene does not
            // shift the steps.
            if (mainFrames < 0 && engine.scenes.ActiveScene is { buildIndex: not SceneIndex.Loading }) mainFrames = 0;
            if (mainFrames < 0) return;
            mainFrames++;
            foreach (var (frame, act) in steps)
                if (frame == mainFrames) act();
        }
    }

    [Fact]
    public void A_data_folder_deleted_while_the_game_runs_is_made_again_with_the_saves_the_worker_files_and_the_lock()
    {
        var dir = Path.Combine(Path.GetTempPath(), "plentifax-tests-" + Guid.NewGuid().ToString("N"));
        try
        {
            var log = new ListLogSink();
            // The run must be long enough to reach step 180, or the checks in that step would be
            // passed by in silence.
            var options = new LaunchOptions { dataDirectory = dir, headless = true, frames = 400 };
            bool workersBefore = false;
            Assert.Equal(0, HeadlessRun.Run(options, engine =>
            {
                engine.services.log = log;
                GameScenes.Register(engine, options);
                engine.AddSystem(new AtFrame(engine,
                    (60, () =>
                    {
                        // Set just before the folder goes, so the 5 read at the end must have come
                        // through the store made afterwards.
                        engine.services.prefs.SetInt("soldOfferCount", 5);
                        workersBefore = File.Exists(Path.Combine(dir, "applicants.json"));
                        Directory.Delete(dir, recursive: true);
                    }),
                    // The game's minute checkpoint, brought forward.
                    (120, () => engine.services.prefs.Checkpoint()),
                    (180, () =>
                    {
                        // Made again, and locked again against a second copy.
                        Assert.True(File.Exists(Path.Combine(dir, SqlitePreferenceStore.FileName)));
                        // Null means the lock was refused, because the running game holds it in
                        // the new folder.
                        Assert.Null(SingleInstanceLock.TryAcquire(dir));
                    })));
            }));
            // Shows that the file was there before the deletion, so finding it below means it was
            // written again.
            Assert.True(workersBefore);
            Assert.DoesNotContain(log.lines, l => l.level == LogLevel.Error);
            Assert.True(File.Exists(Path.Combine(dir, "applicants.json")));
            using var store = SqlitePreferenceStore.Open(dir);
            Assert.Equal(5, store.GetInt("soldOfferCount"));
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
