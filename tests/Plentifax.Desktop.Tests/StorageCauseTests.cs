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
}
