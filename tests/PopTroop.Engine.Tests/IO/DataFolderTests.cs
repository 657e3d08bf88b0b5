/*
 * Checks which folder DataFolder.DefaultPath picks on Linux for a given XDG_DATA_HOME, setting the
 * process-wide variable for the call and restoring it in the finally block.
 */
namespace PopTroop.Engine.Tests.IO;

public class DataFolderTests
{
    [SkippableTheory]
    [InlineData("/srv/games/data", "/srv/games/data/PopTroop")]
    [InlineData("", null)]
    [InlineData("relative/data", null)]
    public void The_default_folder_follows_an_absolute_XDG_data_home_and_ignores_a_relative_or_empty_one(string xdg, string? expected)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "XDG_DATA_HOME is read on Linux only");
        var before = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            // A null expected stands for the fallback, .local/share/PopTroop under the user's
            // home, which the attribute can't hold because it varies by machine.
            Assert.Equal(expected ?? Path.Combine(home, ".local", "share", "PopTroop"), DataFolder.DefaultPath());
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", before);
        }
    }
}
