/*
 * Feeds command lines to LaunchOptions.Parse and checks which combinations of recording, replay
 * and run choices it accepts.
 */
namespace PopTroop.Desktop.Tests;

public sealed class LaunchOptionsTests
{
    [Theory]
    [InlineData(new[] { "--record", "run.ptr", "--headless", "--seed", "3" }, null)]
    [InlineData(new[] { "--replay", "run.ptr", "--headless", "--data-dir", "d", "--frames", "10" }, null)]
    [InlineData(new[] { "--record" }, "--record needs a file name")]
    [InlineData(new[] { "--replay", "--headless" }, "--replay needs a replay file")]
    [InlineData(new[] { "--replay", "run.ptr", "--seed", "3", "--autoplay" }, "drop --seed, --autoplay")]
    [InlineData(new[] { "--replay", "run.ptr", "--record", "again.ptr" }, "drop --record")]
    public void A_replay_takes_its_run_from_the_file_so_the_choices_it_holds_cannot_be_given_too(string[] args, string? error)
    {
        var (options, problem) = LaunchOptions.Parse(args);

        // A null error marks an accepted line, where options come back without a problem; for a
        // refused line only a fragment of the message is matched, so the wording around it may
        // change.
        if (error is null)
        {
            Assert.Null(problem);
            Assert.NotNull(options);
        }
        else
        {
            Assert.Null(options);
            Assert.Contains(error, problem);
        }
    }
}
