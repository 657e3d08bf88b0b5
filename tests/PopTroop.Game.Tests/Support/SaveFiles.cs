using System.Text.Json;

namespace PopTroop.Game.Tests.Support;

/// <summary>Reads and writes save files the way the game stores them, for arranging and checking tests.</summary>
public static class SaveFiles
{
    public const string DefaultGlobalJson =
        """{"completedLevelsArray":[],"Money1":0,"LevelsFinished":0,"LevelsCompleted":0,"FirstLaunch":true,"SoundEnabled":true,"MusicEnabled":true,"VibrationEnabled":true}""";

    public const string DefaultCardsJson =
        """{"cardsData":{"1":{"Level":1,"Amount":1,"IsNew":false},"1000":{"Level":1,"Amount":1,"IsNew":false},"1001":{"Level":1,"Amount":1,"IsNew":false},"3000":{"Level":1,"Amount":1,"IsNew":false}},"deck":[],"Cannon":3000}""";

    public static string GlobalPath(string dir) => Path.Combine(dir, SaveDataController.GLOBAL_DATA_FILE_NAME);

    public static string CardsPath(string dir) => Path.Combine(dir, SaveDataController.CARDS_DATA_FILE_NAME);

    /// <summary>The decrypted JSON text of a save file.</summary>
    public static string DecryptFile(string path) => Encryptor.AESDecryption(File.ReadAllText(path));

    public static JsonElement ReadJson(string path) => JsonDocument.Parse(DecryptFile(path)).RootElement;

    /// <summary>Stores a global record with the given changes to a new player's values.</summary>
    public static void WriteGlobal(string dir, Action<GlobalData> change)
    {
        var data = new GlobalData();
        data.SetDefaultValues();
        change(data);
        File.WriteAllText(GlobalPath(dir), Encryptor.AESEncryption(SaveDataController.ToJson(data)));
    }

    /// <summary>Levels a returning player has finished: past the moments the menu tutorial picks (one or two finished), none won.</summary>
    public const int ReturningPlayerLevelsFinished = 3;

    /// <summary>Stores a player who has finished some levels, so the game stays in the main menu at launch.</summary>
    public static void WriteReturningPlayer(string dir) => WriteGlobal(dir, g => g.LevelsFinished = ReturningPlayerLevelsFinished);
}
