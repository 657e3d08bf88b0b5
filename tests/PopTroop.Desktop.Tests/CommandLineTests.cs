/*
 * Checks the command line from two sides: bad arguments through the real executable, and good
 * window sizes through LaunchOptions.Parse inside the test process. The rows of BadArguments feed
 * the first test, which reads the exit code and the error stream that GameProcess.Run hands back.
 * The README test takes the option names out of LaunchOptions.Usage with the UsageOption pattern
 * and looks for each in the file that RepoRoot helps to find.
 */
using System.Text.RegularExpressions;

namespace PopTroop.Desktop.Tests;

/// <summary>The executable's arguments: every bad one is a single line naming it and exit code 2; the README lists every option.</summary>
public sealed partial class CommandLineTests
{
    /// <summary>
    /// Each row holds the arguments and the message without its "PopTroop: " prefix. A value can
    /// fail in two ways: "many" is no number at all, while -1 is a whole number below the allowed
    /// range, so the messages differ. 99999999999 is above 2147483647, the largest int. The last
    /// three rows fail only because the test puts --headless in front of them.
    /// </summary>
    public static TheoryData<string[], string> BadArguments => new()
    {
        { ["--window-size", "20000x20000"], "--window-size needs WIDTHxHEIGHT, at least 90x160 and at most 7680x7680" },
        { ["--window-size", "540x100000"], "--window-size needs WIDTHxHEIGHT, at least 90x160 and at most 7680x7680" },
        { ["--window-size", "0x0"], "--window-size needs WIDTHxHEIGHT, at least 90x160 and at most 7680x7680" },
        { ["--window-size", "wide"], "--window-size needs WIDTHxHEIGHT, at least 90x160 and at most 7680x7680" },
        { ["--window-size", "99999999999x960"], "--window-size needs WIDTHxHEIGHT, at least 90x160 and at most 7680x7680" },
        { ["--frames", "-1"], "--frames needs a number of frames, 0 or more" },
        { ["--frames", "many"], "--frames needs a whole number" },
        { ["--level", "first"], "--level needs a whole number" },
        { ["--seed", "99999999999"], "--seed needs a whole number" },
        { ["--data-dir"], "--data-dir needs a folder" },
        { ["--content"], "--content needs a folder" },
        { ["--screenshot"], "--screenshot needs a file name" },
        { ["--fullscreen"], "unknown option '--fullscreen'" },
        { ["--screenshot", "shot.png"], "--screenshot needs a window; it cannot be used with --headless" },
        { ["--gallery"], "--gallery and --ui-gallery need a window; they cannot be used with --headless" },
        { ["--ui-gallery"], "--gallery and --ui-gallery need a window; they cannot be used with --headless" },
    };

    [Theory]
    [MemberData(nameof(BadArguments))]
    public void A_bad_argument_is_one_line_naming_it_then_the_options_and_exit_code_2(string[] args, string message)
    {
        // The row's arguments come last, so --headless is already given when a windowed option
        // such as --gallery is judged.
        var result = GameProcess.Run(new Dictionary<string, string?>(), ["--headless", "--frames", "1", .. args]);

        Assert.Equal(2, result.ExitCode);
        var lines = result.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("PopTroop: " + message, lines[0]);
        Assert.Equal("usage: PopTroop [options]", lines[1]);
        // A .NET stack trace starts its lines with "   at ", so this shows that no exception text
        // reached either stream.
        Assert.DoesNotContain("   at ", result.Errors + result.Output);
    }

    [Theory]
    [InlineData("90x160", 90, 160)]
    [InlineData("7680x7680", 7680, 7680)]
    [InlineData("1080x1920", 1080, 1920)]
    public void Window_sizes_from_the_smallest_to_the_largest_are_taken(string size, int width, int height)
    {
        // Both limits are inclusive: 90x160 and 7680x7680 themselves must parse. Nothing is
        // launched, so no display is needed.
        var (options, error) = LaunchOptions.Parse(["--window-size", size]);

        Assert.Null(error);
        Assert.Equal((width, height), options!.WindowSize);
    }

    /// <summary>
    /// Multiline lets ^ match at each line of the help, and the required indent keeps out options
    /// named in running text. The group ends at the first character that is no small letter or
    /// hyphen, so an indented "--window-size WIDTHxHEIGHT" gives "--window-size".
    /// </summary>
    [GeneratedRegex(@"^\s+(--[a-z-]+)", RegexOptions.Multiline)]
    private static partial Regex UsageOption();

    [Fact]
    public void The_readme_lists_every_option_of_the_help()
    {
        var readme = File.ReadAllText(Path.Combine(RepoRoot(), "README.md"));
        var options = UsageOption().Matches(LaunchOptions.Usage).Select(m => m.Groups[1].Value).ToList();

        // Assert.All passes on an empty list, so one known option must be found first to prove
        // that the pattern still fits the help.
        Assert.Contains("--ui-gallery", options);
        // Only the opening backtick is asked for, so the README may write a value after the name
        // inside the same code span.
        Assert.All(options, o => Assert.Contains($"`{o}", readme));
        Assert.Contains("--help", readme);
        Assert.Contains("counted from 0", readme);
    }

    private static string RepoRoot()
    {
        // Climbs from the test binaries' folder until a folder holds the solution file; above the
        // file system's root Parent is null, which ends the loop.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "PopTroop.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException("no PopTroop.sln above " + AppContext.BaseDirectory);
    }
}
