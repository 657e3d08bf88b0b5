/*
 * Starts whole games on data folders whose save files cannot be decoded, and checks that nothing
 * of the player's is lost. In each test the files are put in place before launch; during start the
 * game moves a file it cannot use to a name ending in a UTC timestamp and writes a default record
 * under the old name. The two records are handled separately, so damage to one leaves the other
 * loaded. The key test runs two games in turn on the same folder, with different settings.
 */
using System.Security.Cryptography;
using PopTroop.Engine;
using PopTroop.Game.Tests.Support;

namespace PopTroop.Game.Tests.Save;

public class DamagedSaveTests
{
    /// <summary>
    /// Each row gives the file, a fragment of the expected error and the raw file text. The rows
    /// fail at successive stages: Base64, decryption, JSON shape, then null parts inside a
    /// well-formed record. The Money1 row is valid JSON but lacks the other members, which is
    /// enough to reject it, and one cards row has an array where the map belongs.
    /// </summary>
    public static TheoryData<string, string, string> Damages => new()
    {
        { SaveDataController.GLOBAL_DATA_FILE_NAME, "not Base64", "#### not base64 ####" },
        { SaveDataController.GLOBAL_DATA_FILE_NAME, "cannot be decrypted", Convert.ToBase64String(new byte[48]) },
        { SaveDataController.GLOBAL_DATA_FILE_NAME, "not a valid record", Encryptor.AESEncryption("hello") },
        { SaveDataController.GLOBAL_DATA_FILE_NAME, "not a valid record", Encryptor.AESEncryption("""{"Money1":900}""") },
        { SaveDataController.GLOBAL_DATA_FILE_NAME, "holds no record", Encryptor.AESEncryption("null") },
        { SaveDataController.CARDS_DATA_FILE_NAME, "not a valid record", Encryptor.AESEncryption("""{"cardsData":[],"deck":[],"Cannon":3000}""") },
        { SaveDataController.CARDS_DATA_FILE_NAME, "", "" },
        { SaveDataController.GLOBAL_DATA_FILE_NAME, "completedLevelsArray is null", Encryptor.AESEncryption(SaveFiles.DefaultGlobalJson.Replace("[]", "null")) },
        { SaveDataController.CARDS_DATA_FILE_NAME, "deck is null", Encryptor.AESEncryption(SaveFiles.DefaultCardsJson.Replace("\"deck\":[]", "\"deck\":null")) },
        { SaveDataController.CARDS_DATA_FILE_NAME, "cardsData is null", Encryptor.AESEncryption("{\"cardsData\":null,\"deck\":[],\"Cannon\":3000}") },
        { SaveDataController.CARDS_DATA_FILE_NAME, "card 1000 is null", Encryptor.AESEncryption(SaveFiles.DefaultCardsJson.Replace("\"1000\":{\"Level\":1,\"Amount\":1,\"IsNew\":false}", "\"1000\":null")) },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void An_unreadable_file_is_moved_aside_and_that_record_starts_afresh(string fileName, string reason, string contents)
    {
        // The prepare callback fills the data folder before the game starts, so the damaged text
        // is what the first load meets.
        using var host = new GameSceneHost(prepare: dir => File.WriteAllText(Path.Combine(dir, fileName), contents)).RunUntilStarted();
        var path = host.PathOf(fileName);

        var aside = Assert.Single(Directory.GetFiles(host.DataDir, fileName + ".corrupt-*"));
        Assert.Matches(@"\.corrupt-\d{8}T\d{6}Z$", aside);
        // The text is compared unchanged because the file set aside is the player's remaining
        // chance of recovery.
        Assert.Equal(contents, File.ReadAllText(aside));
        var error = Assert.Single(host.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains(path, error.Message);
        Assert.Contains(aside, error.Message);
        Assert.Contains(reason, error.Message);
        var expected = fileName == SaveDataController.GLOBAL_DATA_FILE_NAME ? SaveFiles.DefaultGlobalJson : SaveFiles.DefaultCardsJson;
        // A default record is already on disk under the normal name once the start has finished,
        // without any explicit save.
        Assert.Equal(expected, SaveFiles.DecryptFile(path));
        Assert.True(host.Game.ControllersPrepared);
    }

    [Fact]
    public void The_other_record_is_kept_when_one_file_is_damaged()
    {
        using var host = new GameSceneHost(prepare: dir =>
        {
            // Money1 differs from its default of 0, so reading 321 later proves this record was
            // loaded and not recreated.
            SaveFiles.WriteGlobal(dir, g => { g.LevelsFinished = 4; g.Money1 = 321; });
            File.WriteAllText(SaveFiles.CardsPath(dir), "garbage");
        }).RunUntilStarted();

        Assert.Equal(321, host.Save.GetGlobalData().Money1);
        Assert.Single(Directory.GetFiles(host.DataDir, "cards_data.json.corrupt-*"));
        Assert.Empty(Directory.GetFiles(host.DataDir, "global_data.json.corrupt-*"));
    }

    [Fact]
    public void Files_written_with_another_key_are_kept_not_overwritten()
    {
        // 32 ASCII characters make 32 bytes, the length of an AES-256 key.
        const string otherKey = "ABCDEFGHIJKLMNOPQRSTUVWXYZ012345";
        // The test owns this folder because it has to outlive the first game; the finally block
        // deletes it after the second host has been disposed.
        var dir = Directory.CreateTempSubdirectory("poptroop-test-").FullName;
        try
        {
            var settings = Path.Combine(dir, GameSettings.FileName);
            File.WriteAllText(settings, $$"""{"SaveKey":"{{otherKey}}"}""");
            using (var first = new GameSceneHost(dir).RunUntilStarted())
            {
                first.Save.GetGlobalData().Money1 = 64;
                first.Save.SaveGlobalData();
            }
            var written = File.ReadAllText(SaveFiles.GlobalPath(dir));
            // Encryptor keeps its key in static state. The other key is set just long enough to
            // prove the file was written with it, and the defaults are restored before the same
            // text is shown to be unreadable with them.
            Encryptor.Configure(otherKey, Encryptor.DefaultIv);
            Assert.Contains("\"Money1\":64", Encryptor.AESDecryption(written));
            Encryptor.UseDefaults();
            Assert.ThrowsAny<CryptographicException>(() => Encryptor.AESDecryption(written));

            // the settings file is gone: the default key cannot read the player's files
            File.Delete(settings);
            using var second = new GameSceneHost(dir).RunUntilStarted();

            Assert.Equal(0, second.Save.GetGlobalData().Money1);
            var aside = Assert.Single(Directory.GetFiles(dir, "global_data.json.corrupt-*"));
            // The set-aside file still holds the exact cipher text, so bringing back the settings
            // file would make it readable again.
            Assert.Equal(written, File.ReadAllText(aside));
            // The key must not appear in the log, even when decryption fails.
            Assert.DoesNotContain(second.Log.Messages, m => m.Contains(otherKey, StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
