namespace PopTroop.Desktop.Tests;

/// <summary>Headless runs of the real executable over data folders that refuse what the game wants of them.</summary>
public sealed class DataFolderRunTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("poptroop-data");

    public void Dispose() => _dir.Delete(recursive: true);

    private static GameProcess.Result RunHeadless(string dataDir) =>
        GameProcess.Run(new Dictionary<string, string?>(), "--headless", "--frames", "120", "--data-dir", dataDir);

    [Fact]
    public void A_log_file_that_cannot_be_opened_is_a_warning_and_the_game_still_starts_and_saves()
    {
        var data = _dir.CreateSubdirectory("data");
        data.CreateSubdirectory(GameSession.LogFileName);

        var result = RunHeadless(data.FullName);

        Assert.True(result.ExitCode == 0, result.Output + result.Errors);
        Assert.Contains($"[warning] Cannot write the log file {Path.Combine(data.FullName, GameSession.LogFileName)} (", result.Output);
        Assert.Contains("logging to standard output only", result.Output);
        Assert.Contains("[info] Saved GlobalData", result.Output);
        Assert.True(File.Exists(Path.Combine(data.FullName, "global_data.json")));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_created_stops_the_game_with_a_clear_error()
    {
        var blocker = Path.Combine(_dir.FullName, "a-file");
        File.WriteAllText(blocker, "not a folder");

        var result = RunHeadless(Path.Combine(blocker, "data"));

        Assert.Equal(1, result.ExitCode);
        Assert.Contains("[error] Cannot use the data folder (", result.Output);
        Assert.DoesNotContain("Unhandled error", result.Output);
    }
}
