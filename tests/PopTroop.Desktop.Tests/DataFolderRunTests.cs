/*
 * Starts the game headless on data folders prepared to cause trouble and judges it by exit code,
 * console lines and the files left behind. Each test builds its damage under its own temporary
 * folder, then calls RunHeadless. The damaged saves come from DamagedSaves, whose well-formed but
 * invalid records are made by GlobalRecord.
 */
using System.Text.Json;
using PopTroop.Game;

namespace PopTroop.Desktop.Tests;

/// <summary>Headless runs of the real executable over data folders that refuse what the game wants of them.</summary>
public sealed class DataFolderRunTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so no case sees another's files, and
    /// Dispose deletes the folder afterwards.
    /// </summary>
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("poptroop-data");

    public void Dispose() => _dir.Delete(recursive: true);

    private static GameProcess.Result RunHeadless(string dataDir) =>
        GameProcess.Run(new Dictionary<string, string?>(), "--headless", "--frames", "120", "--data-dir", dataDir);

    [Fact]
    public void A_log_file_that_cannot_be_opened_is_a_warning_and_the_game_still_starts_and_saves()
    {
        var data = _dir.CreateSubdirectory("data");
        // A folder that already bears the log file's name makes opening that file fail, while the
        // data folder around it stays writable for the save.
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
        // A path below an ordinary file can't be created as a folder, whatever rights the user
        // running the tests has.
        var blocker = Path.Combine(_dir.FullName, "a-file");
        File.WriteAllText(blocker, "not a folder");

        var result = RunHeadless(Path.Combine(blocker, "data"));

        Assert.Equal(1, result.ExitCode);
        Assert.Contains("[error] Cannot use the data folder (", result.Output);
        Assert.DoesNotContain("Unhandled error", result.Output);
    }

    private static string GlobalRecord(Action<GlobalData> change)
    {
        // The change is made after the defaults, so they can't overwrite it, and before
        // OnSerialize. The result is encrypted like a real save, so the game can read it and has
        // to object to the values themselves.
        var data = new GlobalData();
        data.SetDefaultValues();
        change(data);
        data.OnSerialize();
        return Encryptor.AESEncryption(JsonSerializer.Serialize(data));
    }

    public static TheoryData<string, Action<string>, string, bool> DamagedSaves => new()
    {
        // the damage to global_data.json, the line the run must print, whether the file is then found moved aside
        { "a negative level count", path => File.WriteAllText(path, GlobalRecord(g => { g.LevelsFinished = 2; g.LevelsCompleted = -3; })), "[warning] GlobalData in {0}: LevelsCompleted was -3, set to 0", false },
        { "gems below zero", path => File.WriteAllText(path, GlobalRecord(g => { g.LevelsFinished = 2; g.Money1 = -1; })), "[warning] GlobalData in {0}: Money1 was -1, set to 0", false },
        { "a loop of symbolic links", path => File.CreateSymbolicLink(path, path), "[error] Could not read GlobalData from {0} (cannot be read: ", true },
        { "text that is no record", path => File.WriteAllText(path, "garbage"), "[error] Could not read GlobalData from {0} (not Base64 text); moved it to {0}.corrupt-", true },
    };

    [Theory]
    [MemberData(nameof(DamagedSaves))]
    public void A_damaged_save_is_one_clear_line_and_the_game_plays_on_with_exit_code_0(string what, Action<string> damage, string line, bool movedAside)
    {
        var data = _dir.CreateSubdirectory("data");
        var path = Path.Combine(data.FullName, SaveDataController.GLOBAL_DATA_FILE_NAME);
        damage(path);

        var result = RunHeadless(data.FullName);

        Assert.True(result.ExitCode == 0, what + ": " + result.Output + result.Errors);
        // The expected line holds {0} wherever the save's path belongs; the garbage row uses it
        // twice, for the file and for the start of its new name.
        Assert.Contains(string.Format(System.Globalization.CultureInfo.InvariantCulture, line, path), result.Output);
        Assert.DoesNotContain("Unhandled error", result.Output);
        Assert.DoesNotContain("   at ", result.Output + result.Errors);
        Assert.Contains("[info] Resetting game to main menu...", result.Output);
        // True asks for exactly one entry with the .corrupt- suffix; the rows with a corrected
        // number expect the file not to be moved.
        Assert.Equal(movedAside, Directory.GetFileSystemEntries(data.FullName, "global_data.json.corrupt-*").Length == 1);
        // a second start finds a sound record: nothing more to say about it
        var again = RunHeadless(data.FullName);
        // Corrected values are reported with "GlobalData in" and unreadable files with "Could not
        // read GlobalData", so both texts must be absent.
        Assert.DoesNotContain("GlobalData in", again.Output);
        Assert.DoesNotContain("Could not read GlobalData", again.Output);
    }
}
