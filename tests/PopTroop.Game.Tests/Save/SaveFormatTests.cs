/*
 * Pins down the save format: JSON text encrypted with AES and stored as Base64, with a fixed
 * member order when written. Some tests check the cipher and the reader directly, while others
 * start a game, close it and start a second one on the same folder to see what survives. Tests
 * that launch twice create the folder themselves and delete it in a finally block, after the hosts
 * using it are disposed. A failure here usually means that existing players' files would no longer
 * load or would change on disk.
 */
using System.Security.Cryptography;
using PopTroop.Game.Tests.Support;

namespace PopTroop.Game.Tests.Save;

public class SaveFormatTests
{
    // the default global record encrypted with the default key and vector by an independent AES tool
    private const string DefaultGlobalCipherText =
        "ppV97vTd39ofhJt5VtvXOfMf3uXVsG+sINajrTrLRRjy9aK+Mob8wc9uH7wY3rSPCn28A/0/8219UQqM8T7zUiPkVXC/7NGe973I9tmORE+6t7IritpYgc70hWEM/PU7UKs+B61J5y8Plg1eRU62oZ+XDi9jdveQicCp/Yf2JJOC5a3D8wpbc8sOI20UVL51Su38lFflkiipTOJF4s/7UXrJtZBWa+7PpBvbTWvyedo=";

    [Fact]
    public void First_launch_files_decrypt_to_the_default_records_byte_for_byte()
    {
        using var game = new GameSceneHost().RunUntilStarted();

        // Cipher text can be compared exactly because key and vector are fixed, so equal JSON
        // gives equal output. A random vector for each write would break this line.
        Assert.Equal(DefaultGlobalCipherText, File.ReadAllText(SaveFiles.GlobalPath(game.DataDir)));
        Assert.Equal(SaveFiles.DefaultGlobalJson, SaveFiles.DecryptFile(SaveFiles.GlobalPath(game.DataDir)));
        Assert.Equal(SaveFiles.DefaultCardsJson, SaveFiles.DecryptFile(SaveFiles.CardsPath(game.DataDir)));
    }

    [Fact]
    public void Cipher_uses_the_ascii_texts_of_key_and_vector_and_round_trips()
    {
        Assert.Equal(DefaultGlobalCipherText, Encryptor.AESEncryption(SaveFiles.DefaultGlobalJson));
        Assert.Equal(SaveFiles.DefaultCardsJson, Encryptor.AESDecryption(Encryptor.AESEncryption(SaveFiles.DefaultCardsJson)));
        // The two failures have different exception types: text that is not Base64 fails before
        // any decryption, whereas 32 bytes are two whole AES blocks and fail in the decryption
        // itself.
        Assert.Throws<FormatException>(() => Encryptor.AESDecryption("not base64!"));
        Assert.ThrowsAny<CryptographicException>(() => Encryptor.AESDecryption(Convert.ToBase64String(new byte[32])));
    }

    [Fact]
    public void A_second_launch_loads_both_files_and_writes_nothing()
    {
        var dir = Directory.CreateTempSubdirectory("poptroop-test-").FullName;
        try
        {
            // This launch exists to create the default files; disposing the host at once ends it
            // before the snapshot is taken.
            using (new GameSceneHost(dir).RunUntilStarted()) { }
            // The write time is kept beside the text because rewriting identical content would
            // leave the text equal and go unnoticed.
            var before = Directory.GetFiles(dir, "*_data.json").ToDictionary(f => f, f => (File.ReadAllText(f), File.GetLastWriteTimeUtc(f)));

            using var second = new GameSceneHost(dir).RunUntilStarted();

            // The list also fixes the order, with the global record loaded before the cards.
            Assert.Equal(
            [
                "Trying to load GlobalData from " + SaveFiles.GlobalPath(dir),
                "Loaded GlobalData from " + SaveFiles.GlobalPath(dir),
                "Trying to load CardsData from " + SaveFiles.CardsPath(dir),
                "Loaded CardsData from " + SaveFiles.CardsPath(dir),
            ], second.Log.Messages.Where(m => m.Contains("Data from", StringComparison.Ordinal)));
            Assert.Empty(second.Lines("Saved "));
            Assert.All(before, p => Assert.Equal(p.Value, (File.ReadAllText(p.Key), File.GetLastWriteTimeUtc(p.Key))));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Records_written_and_read_back_are_equal_including_the_won_levels()
    {
        var dir = Directory.CreateTempSubdirectory("poptroop-test-").FullName;
        try
        {
            using (var first = new GameSceneHost(dir).RunUntilStarted())
            {
                var g = first.Save.GetGlobalData();
                g.Money1 = 1234;
                g.LevelsFinished = 9;
                g.LevelsCompleted = 7;
                // The ids are deliberately unsorted. The stored array keeps them as 105, 3, 42,
                // whereas the check after reading sorts them first, so it depends on membership
                // and not on order.
                foreach (var id in new[] { 105, 3, 42 }) g.GetCompletedLevels().Add(id);
                g.MusicEnabled = false;
                g.VibrationEnabled = false;
                var c = first.Save.GetCardsData();
                // Level 1 becomes 2. The next line gives an unowned card two copies, which sets
                // IsNew and also allows it into the deck.
                c.LevelUpCard(1000);
                c.AddCards(2003, 2);
                c.AddCardToDeck(2003);
                c.Cannon = 3001;
                first.Save.SaveGlobalData();
                // Both records need their own save call; changing the live objects does not write
                // them.
                first.Save.SaveCardsData(true);
            }
            // Comparing the whole text guards member names and their order as well as the values.
            Assert.Equal(
                """{"completedLevelsArray":[105,3,42],"Money1":1234,"LevelsFinished":9,"LevelsCompleted":7,"FirstLaunch":true,"SoundEnabled":true,"MusicEnabled":false,"VibrationEnabled":false}""",
                SaveFiles.DecryptFile(SaveFiles.GlobalPath(dir)));

            using var second = new GameSceneHost(dir).RunUntilStarted();

            var global = second.Save.GetGlobalData();
            Assert.Equal((1234, 9, 7), (global.Money1, global.LevelsFinished, global.LevelsCompleted));
            Assert.Equal([3, 42, 105], global.GetCompletedLevels().Order());
            Assert.Equal((true, true, false, false), (global.FirstLaunch, global.SoundEnabled, global.MusicEnabled, global.VibrationEnabled));
            var cards = second.Save.GetCardsData();
            Assert.Equal(2, cards.GetCardData(1000).Level);
            Assert.Equal((1, 2, true), (cards.GetCardData(2003).Level, cards.GetCardData(2003).Amount, cards.GetCardData(2003).IsNew));
            Assert.Equal([2003], cards.GetDeck());
            Assert.Equal(3001, cards.Cannon);
            // The four default cards come first and 2003 last, so map order survives the round
            // trip too.
            Assert.Equal([1, 1000, 1001, 3000, 2003], cards.GetOwnedCardsIds());
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Reading_ignores_unknown_members_and_takes_members_in_any_order()
    {
        var dir = Directory.CreateTempSubdirectory("poptroop-test-").FullName;
        try
        {
            // The members run in the reverse of the written order, and Extra holds a nested
            // object, so the reader has to skip a whole value and not just a name.
            File.WriteAllText(SaveFiles.GlobalPath(dir), Encryptor.AESEncryption(
                """{"VibrationEnabled":false,"MusicEnabled":true,"SoundEnabled":true,"FirstLaunch":false,"Extra":{"a":1},"LevelsCompleted":2,"LevelsFinished":3,"Money1":50,"completedLevelsArray":[7,8]}"""));

            // TryRead works on a path without a running game. Success is a non-null record
            // together with an empty problem text.
            var data = SaveDataController.TryRead<GlobalData>(SaveFiles.GlobalPath(dir), out var problem);

            Assert.NotNull(data);
            Assert.Equal("", problem);
            Assert.Equal((50, 3, 2, false, false), (data.Money1, data.LevelsFinished, data.LevelsCompleted, data.FirstLaunch, data.VibrationEnabled));
            Assert.Equal([7, 8], data.GetCompletedLevels().Order());
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
