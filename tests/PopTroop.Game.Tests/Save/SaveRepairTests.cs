using System.Runtime.Versioning;
using System.Text.Json;
using PopTroop.Engine;
using PopTroop.Game.Tests.Support;

namespace PopTroop.Game.Tests.Save;

/// <summary>
/// Save files the game can decode but whose values lie out of range, and save files it cannot read or move:
/// each ends in one clear line naming the file, and a game that starts with everything valid kept.
/// </summary>
public class SaveRepairTests
{
    private static string Global(Action<GlobalData> change)
    {
        var data = new GlobalData();
        data.SetDefaultValues();
        change(data);
        return Encryptor.AESEncryption(SaveDataController.ToJson(data));
    }

    private static string Cards(string replace, string with) =>
        Encryptor.AESEncryption(SaveFiles.DefaultCardsJson.Replace(replace, with, StringComparison.Ordinal));

    public static TheoryData<string, string, string, string, string> OutOfRange => new()
    {
        // file, stored text, the warning, the stored member after the repair (JSON path), its value
        { SaveDataController.GLOBAL_DATA_FILE_NAME, Global(g => { g.LevelsFinished = 3; g.LevelsCompleted = -3; }), "LevelsCompleted was -3, set to 0", "LevelsCompleted", "0" },
        { SaveDataController.GLOBAL_DATA_FILE_NAME, Global(g => { g.LevelsFinished = 3; g.Money1 = -50; }), "Money1 was -50, set to 0", "Money1", "0" },
        { SaveDataController.GLOBAL_DATA_FILE_NAME, Global(g => { g.LevelsFinished = -1; g.Money1 = 7; }), "LevelsFinished was -1, set to 0", "LevelsFinished", "0" },
        { SaveDataController.CARDS_DATA_FILE_NAME, Cards("\"1000\":{\"Level\":1", "\"1000\":{\"Level\":0"), "card 1000 level was 0, set to 1", "cardsData.1000.Level", "1" },
        { SaveDataController.CARDS_DATA_FILE_NAME, Cards("\"1001\":{\"Level\":1,\"Amount\":1", "\"1001\":{\"Level\":1,\"Amount\":-4"), "card 1001 amount was -4, set to 0", "cardsData.1001.Amount", "0" },
        { SaveDataController.CARDS_DATA_FILE_NAME, Cards("\"deck\":[]", "\"deck\":[2000,2000,2001]"), "deck held 3 entries with repeats or beyond 7, kept 2", "deck", "[2000,2001]" },
        { SaveDataController.CARDS_DATA_FILE_NAME, Cards("\"deck\":[]", "\"deck\":[2005,2004,2003,2002,2001,2000,2005,2004,2003]"), "deck held 9 entries with repeats or beyond 7, kept 6", "deck", "[2005,2004,2003,2002,2001,2000]" },
        { SaveDataController.CARDS_DATA_FILE_NAME, Cards("\"Cannon\":3000", "\"Cannon\":1000"), "Equipped cannon 1000 is not a cannon card; equipping the default cannon 3000", "Cannon", "3000" },
        { SaveDataController.CARDS_DATA_FILE_NAME, Cards("\"1000\":{\"Level\":1", "\"1000\":{\"Level\":5000"), "Card 1000 was at level 5000, above its highest level 10; set to 10", "cardsData.1000.Level", "10" },
        { SaveDataController.CARDS_DATA_FILE_NAME, Cards("\"deck\":[]", "\"deck\":[2000,1000,424242]"), "Deck card 1000 is not a power-up card; it leaves the deck", "deck", "[2000]" },
        { SaveDataController.CARDS_DATA_FILE_NAME, Cards("\"Cannon\":3000", "\"Cannon\":-7"), "Equipped cannon -7 is not a cannon card; equipping the default cannon 3000", "Cannon", "3000" },
    };

    private static string Member(JsonElement root, string path)
    {
        foreach (var part in path.Split('.')) root = root.GetProperty(part);
        return root.GetRawText();
    }

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void A_value_out_of_range_is_repaired_reported_once_and_stored_with_the_rest_kept(string fileName, string stored, string warning, string member, string repaired)
    {
        using var host = new GameSceneHost(prepare: dir => File.WriteAllText(Path.Combine(dir, fileName), stored)).RunUntilStarted();
        var path = host.PathOf(fileName);

        Assert.True(host.Game.ControllersPrepared);
        var line = Assert.Single(host.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(warning, StringComparison.Ordinal));
        // repairs that need the content's cards are logged where the catalogue is known, without the file's path
        if (!new[] { "Equipped cannon", "Deck card", "Card " }.Any(p => warning.StartsWith(p, StringComparison.Ordinal))) Assert.Contains(path, line.Message);
        Assert.DoesNotContain(host.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.Empty(Directory.GetFiles(host.DataDir, "*.corrupt-*"));
        var after = SaveFiles.ReadJson(path);
        Assert.Equal(repaired, Member(after, member));
        // what was valid is kept: the other members of the stored record are as they were
        var before = JsonDocument.Parse(Encryptor.AESDecryption(stored)).RootElement;
        foreach (var p in before.EnumerateObject().Where(p => !member.StartsWith(p.Name, StringComparison.Ordinal)))
        {
            // the card pages give every card of the catalogue a record as they show it; the stored ones stay as they were
            if (p.Name == "cardsData")
            {
                foreach (var card in p.Value.EnumerateObject()) Assert.Equal(card.Value.GetRawText(), after.GetProperty(p.Name).GetProperty(card.Name).GetRawText());
                continue;
            }
            Assert.Equal(p.Value.GetRawText(), after.GetProperty(p.Name).GetRawText());
        }

        // the repaired file is what the next start reads: nothing more to report
        host.Dispose();
        using var again = new GameSceneHost(host.DataDir).RunUntilStarted();
        Assert.DoesNotContain(again.Log.Lines, l => l.Level != LogLevel.Info);
    }

    [Fact]
    public void A_negative_level_count_still_starts_the_first_level()
    {
        using var host = new GameSceneHost(prepare: dir => File.WriteAllText(SaveFiles.GlobalPath(dir), Global(g => { g.LevelsFinished = 2; g.LevelsCompleted = -1; })))
            .RunUntilStarted();

        Assert.Equal(0, LevelController.Instance!.CurrentLevelTotalIndex);
        Assert.False(LevelController.Instance!.HasLoopLevels);
    }

    public static TheoryData<string, Action<string>, string> Unreadable => new()
    {
        // a file the game cannot open, whoever runs it: a loop of symbolic links and a folder in the file's place
        { "a loop of symbolic links", path => { File.CreateSymbolicLink(path + ".loop", path); File.Move(path + ".loop", path); }, "cannot be read" },
        { "a folder", path => Directory.CreateDirectory(path), "" },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void A_save_that_cannot_be_opened_is_reported_and_the_game_starts(string what, Action<string> damage, string reason)
    {
        using var host = new GameSceneHost(prepare: dir =>
        {
            SaveFiles.WriteGlobal(dir, g => g.Money1 = 77);
            damage(SaveFiles.CardsPath(dir));
        }).RunUntilStarted();
        var path = SaveFiles.CardsPath(host.DataDir);

        Assert.True(host.Game.ControllersPrepared, what);
        Assert.Equal(77, host.Save.GetGlobalData().Money1);
        Assert.Equal(CardsData.DefaultCannon, host.Save.GetCardsData().Cannon);
        var error = Assert.Single(host.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains(path, error.Message);
        Assert.Contains(reason, error.Message);
        // the damaged entry is kept, as a file moved aside or left where it was; nothing is written through it
        Assert.True(Path.Exists(path) || Directory.GetFileSystemEntries(host.DataDir, "cards_data.json.corrupt-*").Length == 1, what);
    }

    [SkippableFact]
    [SupportedOSPlatform("linux")]
    public void A_save_without_read_permission_is_moved_aside_and_that_record_starts_afresh()
    {
        Skip.If(Environment.UserName == "root" || !OperatingSystem.IsLinux(), "root reads every file whatever its mode, and only Linux modes are set here");
        using var host = new GameSceneHost(prepare: dir =>
        {
            SaveFiles.WriteGlobal(dir, g => g.Money1 = 5);
            File.SetUnixFileMode(SaveFiles.GlobalPath(dir), UnixFileMode.None);
        }).RunUntilStarted();

        Assert.True(host.Game.ControllersPrepared);
        var error = Assert.Single(host.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains("cannot be read", error.Message);
        Assert.Single(Directory.GetFiles(host.DataDir, "global_data.json.corrupt-*"));
    }

    /// <summary>
    /// Makes a folder refuse new names: by its mode for a user, by the immutable attribute for root (whom modes do
    /// not stop); false when neither can be set here.
    /// </summary>
    [SupportedOSPlatform("linux")]
    private static bool MakeReadOnly(string dir, bool readOnly)
    {
        if (Environment.UserName != "root")
        {
            File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserExecute | (readOnly ? 0 : UnixFileMode.UserWrite));
            return true;
        }
        try
        {
            using var chattr = System.Diagnostics.Process.Start("chattr", [readOnly ? "+i" : "-i", dir]);
            chattr.WaitForExit();
            return chattr.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    [SkippableFact]
    [SupportedOSPlatform("linux")]
    public void A_corrupt_save_in_a_read_only_folder_stays_where_it_is_and_the_game_starts_from_defaults()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "folder modes and attributes are set the Linux way here");
        var dir = Directory.CreateTempSubdirectory("poptroop-test-").FullName;
        try
        {
            SaveFiles.WriteGlobal(dir, g => { g.LevelsFinished = 1; g.Money1 = 40; });
            File.WriteAllText(SaveFiles.CardsPath(dir), "garbage");
            Skip.IfNot(MakeReadOnly(dir, true), "this file system cannot make a folder read-only for root (no chattr +i)");
            using var host = new GameSceneHost(dir).RunUntilStarted();

            Assert.True(host.Game.ControllersPrepared);
            Assert.Equal(40, host.Save.GetGlobalData().Money1);
            var error = Assert.Single(host.Log.Lines, l => l.Level == LogLevel.Error);
            Assert.Contains(SaveFiles.CardsPath(dir), error.Message);
            Assert.Contains("nor move it aside", error.Message);
            Assert.Equal("garbage", File.ReadAllText(SaveFiles.CardsPath(dir)));
            Assert.Empty(Directory.GetFiles(dir, "*.corrupt-*"));

            // later saves of that record leave the kept file alone, and say so
            host.Save.SaveCardsData(false);
            Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith("Not saving CardsData: " + SaveFiles.CardsPath(dir), StringComparison.Ordinal));
            Assert.Equal("garbage", File.ReadAllText(SaveFiles.CardsPath(dir)));
        }
        finally
        {
            MakeReadOnly(dir, false);
            Directory.Delete(dir, recursive: true);
        }
    }
}
