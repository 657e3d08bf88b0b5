/*
 * Runs a started game against a real data folder to check how the save controller resets, writes
 * and announces its records. The tests change the live objects from GetGlobalData and
 * GetCardsData, call a save or a reset, then compare the decrypted file, the events raised and the
 * log. Logs are often cleared after the start so that launch messages do not count. Two tests
 * occupy the temporary file's name beforehand, once with a leftover file and once with a folder,
 * to show how a write behaves when an earlier one was cut short or when it cannot succeed.
 */
using PopTroop.Engine;
using PopTroop.Game.Tests.Support;
using GameStep = PopTroop.Game.GameController.GameState.GameStep;

namespace PopTroop.Game.Tests.Save;

public class SaveStoreTests
{
    [Fact]
    public void Reset_refills_the_live_records_writes_and_announces_them_and_returns_to_the_menu()
    {
        using var host = new GameSceneHost(prepare: SaveFiles.WriteReturningPlayer).RunUntilStarted();
        var save = host.Save;
        var global = save.GetGlobalData();
        var cards = save.GetCardsData();
        global.Money1 = 500;
        global.GetCompletedLevels().Add(4);
        global.SoundEnabled = false;
        cards.AddCards(4000, 1);
        cards.AddCardToDeck(4000);
        cards.Cannon = 3002;
        var events = new List<string>();
        // The label depends on object identity, so a reset that announced a fresh record instead
        // of refilling the live one would show up in the event list.
        save.OnGlobalDataChanged += g => events.Add(ReferenceEquals(g, global) ? "global" : "another global");
        save.OnCardsDataChanged += c => events.Add(ReferenceEquals(c, cards) ? "cards" : "other cards");
        host.Game.OnGameStateChanged += s => events.Add(s.Step.ToString());
        host.Log.Clear();

        save.ResetData();

        // Code that holds a record from before the reset must keep seeing current data, so the
        // instances have to stay the same.
        Assert.Same(global, save.GetGlobalData());
        Assert.Same(cards, save.GetCardsData());
        // the player had finished a level before, and a reset makes them new: the first level starts at once
        Assert.Equal(["global", "cards", nameof(GameStep.MainMenu), nameof(GameStep.Playing)], events);
        // Each record is reset and saved before the next one, and both are on disk before the game
        // returns to the menu. Log lines after these five are not checked.
        Assert.Equal(
        [
            "Reset GlobalData with default values",
            "Saved GlobalData",
            "Reset CardsData with default values",
            "Saved CardsData",
            "Resetting game to main menu...",
        ], host.Log.Messages.Take(5));
        Assert.Equal(SaveFiles.DefaultGlobalJson, SaveFiles.DecryptFile(SaveFiles.GlobalPath(host.DataDir)));
        Assert.Equal(SaveFiles.DefaultCardsJson, SaveFiles.DecryptFile(SaveFiles.CardsPath(host.DataDir)));
    }

    /// <summary>
    /// The flag controls the event alone: the cannon reaches the file in both cases.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Writing_the_cards_tells_listeners_only_when_asked(bool notify)
    {
        using var host = new GameSceneHost(prepare: SaveFiles.WriteReturningPlayer).RunUntilStarted();
        var told = 0;
        host.Save.OnCardsDataChanged += _ => told++;
        host.Save.GetCardsData().Cannon = 3004;

        host.Save.SaveCardsData(notify);

        Assert.Equal(notify ? 1 : 0, told);
        Assert.Equal(3004, SaveFiles.ReadJson(SaveFiles.CardsPath(host.DataDir)).GetProperty("Cannon").GetInt32());
    }

    [Fact]
    public void Settings_from_the_stored_record_reach_the_feedback_services_at_start()
    {
        using var host = new GameSceneHost(prepare: dir => SaveFiles.WriteGlobal(dir, g =>
        {
            // With finished levels the player is not new, so play does not begin during launch and
            // StartGame below is the moment being observed.
            g.LevelsFinished = 2;
            g.SoundEnabled = false;
            g.VibrationEnabled = false;
        })).RunUntilStarted();
        var audio = new RecordingAudioBackend();
        // The recorder goes in after the launch and the log is cleared, so what is checked is the
        // feedback from StartGame. Silence shows that the stored switches were applied without
        // anyone opening the settings.
        Audio.Install(audio);
        host.Log.Clear();

        host.Game.StartGame();

        Assert.Empty(audio.Played);
        Assert.Empty(host.Lines("Haptic"));
    }

    [Fact]
    public void A_write_replaces_the_file_whole_and_a_half_written_temporary_file_is_harmless()
    {
        var dir = Directory.CreateTempSubdirectory("poptroop-test-").FullName;
        try
        {
            // what a crash in the middle of an earlier write would leave behind
            var temp = Path.Combine(dir, "." + SaveDataController.GLOBAL_DATA_FILE_NAME + ".tmp");
            SaveFiles.WriteGlobal(dir, g => { g.LevelsFinished = 1; g.Money1 = 77; });
            // The fragment sits beside a complete save. Loading must take the complete file and
            // ignore this one.
            File.WriteAllText(temp, "ppV97vTd39of");

            using var host = new GameSceneHost(dir).RunUntilStarted();
            Assert.Equal(77, host.Save.GetGlobalData().Money1);

            host.Save.GetGlobalData().Money1 = 78;
            host.Save.SaveGlobalData();

            // The save reuses the leftover's name and then moves the result over the real file, so
            // the temporary file is gone afterwards.
            Assert.False(File.Exists(temp));
            Assert.Equal(78, SaveFiles.ReadJson(SaveFiles.GlobalPath(dir)).GetProperty("Money1").GetInt32());
            // The pattern matches names ending in .json, so this shows that no further JSON file
            // was left behind.
            Assert.Equal(["cards_data.json", "global_data.json"], Directory.GetFiles(dir, "*.json").Select(Path.GetFileName).Order());
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_folder_that_refuses_the_write_is_reported_and_the_game_keeps_the_record_and_the_old_file()
    {
        using var host = new GameSceneHost(prepare: SaveFiles.WriteReturningPlayer).RunUntilStarted();
        var path = SaveFiles.GlobalPath(host.DataDir);
        // The raw cipher text is kept to prove later that the failed write did not touch the old
        // file.
        var before = File.ReadAllText(path);
        // a folder where the temporary file belongs makes every write fail, as a read-only folder does
        Directory.CreateDirectory(Path.Combine(host.DataDir, "." + SaveDataController.GLOBAL_DATA_FILE_NAME + ".tmp"));
        var told = 0;
        host.Save.OnGlobalDataChanged += _ => told++;
        host.Log.Clear();

        host.Save.GetGlobalData().Money1 = 999;
        host.Save.SaveGlobalData();

        var error = Assert.Single(host.Log.Lines, l => l.Level == LogLevel.Error);
        // The start and end of the message are fixed, while the text in parentheses between them
        // is left open.
        Assert.StartsWith("Could not save GlobalData to " + path + " (", error.Message);
        Assert.EndsWith("); the change is kept for this session only", error.Message);
        Assert.DoesNotContain("Saved GlobalData", host.Log.Messages);
        Assert.Equal(before, File.ReadAllText(path));
        // The failed write does not roll back the live record, so the player keeps the change
        // until the game closes.
        Assert.Equal(999, host.Save.GetGlobalData().Money1);
        // Listeners are told once even though the write failed, because the record in memory did
        // change and displays must follow it.
        Assert.Equal(1, told);
    }
}
