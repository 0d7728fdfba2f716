/*
 * Calls LaunchChecks.CheckPaths directly and checks that a data folder or preference path that
 * cannot be used raises a SettingsException with its reason, and that a missing folder is made.
 */
namespace Racer.Host.Tests;

public class LaunchChecksTests
{
    /// <summary>
    /// The cases lean on Linux: /dev/null exists but is no folder, nothing can be created under
    /// /proc, and /proc/self is a folder that takes no new files.
    /// </summary>
    [Theory]
    [InlineData("", "empty text")]
    [InlineData("  ", "empty text")]
    [InlineData("/dev/null", "is a file, not a folder")]
    [InlineData("/proc/forbidden", "cannot be made")]
    [InlineData("/proc/self", "not writable")]
    public void A_data_folder_that_cannot_hold_the_game_data_is_a_usage_error(string folder, string reason)
    {
        var e = Assert.Throws<SettingsException>(() => LaunchChecks.CheckPaths(new LaunchSettings { DataFolder = folder }));
        Assert.Contains(reason, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void A_new_data_folder_is_made_and_left_empty()
    {
        var root = Path.Combine(Path.GetTempPath(), "racer-check-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Neither level exists yet, so the parent has to be made as well.
            var folder = Path.Combine(root, "a", "b");
            LaunchChecks.CheckPaths(new LaunchSettings { DataFolder = folder });
            Assert.True(Directory.Exists(folder));
            // Should the check write something to try the folder out, it must remove it again.
            Assert.Empty(Directory.EnumerateFileSystemEntries(folder));
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    [Theory]
    [InlineData("", "empty text")]
    [InlineData("/tmp", "is a folder")]
    public void A_preference_path_that_is_no_file_is_a_usage_error(string prefs, string reason)
    {
        var e = Assert.Throws<SettingsException>(() => LaunchChecks.CheckPaths(new LaunchSettings { PrefsFile = prefs }));
        Assert.Contains(reason, e.Message);
    }
}
