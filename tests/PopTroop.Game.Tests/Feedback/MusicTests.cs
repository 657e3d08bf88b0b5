/*
 * Follows the music through the game's states and the settings, using a recording backend in place
 * of real audio. The backend tells which track is on each of two channels and how loud it is, and
 * keeps the starts and stops in order. Tests change the state through the game controller or the
 * settings through Settings, then step the host long enough for fades to finish before they look.
 */
using PopTroop.Engine;
using PopTroop.Game.Tests.Support;

namespace PopTroop.Game.Tests.Feedback;

/// <summary>The menu music plays in the menu and the in-game music in a level; the settings switch sound and music live.</summary>
public sealed class MusicTests : IDisposable
{
    /// <summary>
    /// Channel numbers for the backend's queries. Each track keeps its own channel, which is what
    /// lets the two overlap during a fade.
    /// </summary>
    private const int Menu = 0;
    private const int InGame = 1;

    private readonly GameSceneHost _host;
    private readonly RecordingAudioBackend _audio = new();

    public MusicTests()
    {
        _host = new GameSceneHost(prepare: SaveFiles.WriteReturningPlayer);
        // The recorder goes in before the game runs to its start, otherwise the first "start
        // MenuMusic" would be missing from the events. The 2 seconds below let that track reach
        // full volume.
        Audio.Install(_audio);
        _host.RunUntilStarted();
        _host.Host.StepSeconds(2f);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Changes the global data in place and then saves it. The tests expect the running game to
    /// react after this save, without a restart.
    /// </summary>
    private void Settings(Action<GlobalData> change)
    {
        change(_host.Save.GetGlobalData());
        _host.Save.SaveGlobalData();
    }

    [Fact]
    public void The_music_follows_the_game_state_and_fades_between_the_tracks()
    {
        var game = _host.Game;
        Assert.Equal("MenuMusic", _audio.MusicOn(Menu));
        Assert.Equal(0.8f, _audio.MusicVolume(Menu), 3);

        game.StartGame();
        _host.Host.Step(1);
        // for a moment both sound: the menu music fades out under the rising in-game music
        Assert.Equal("MenuMusic", _audio.MusicOn(Menu));
        Assert.Equal("GameMusic", _audio.MusicOn(InGame));
        // One frame into the fade the new track must be audible but still far below its full 0.8.
        Assert.InRange(_audio.MusicVolume(InGame), 0.001f, 0.1f);
        _host.Host.StepSeconds(2f);
        Assert.Null(_audio.MusicOn(Menu));
        Assert.Equal(0.8f, _audio.MusicVolume(InGame), 3);

        game.PauseGame();
        _host.Host.StepSeconds(2f);
        Assert.Equal("GameMusic", _audio.MusicOn(InGame));
        game.ResumeGame();

        game.OnLevelComplete(true, 1, 0);
        _host.Host.StepSeconds(2f);
        Assert.Null(_audio.MusicOn(InGame));
        Assert.Null(_audio.MusicOn(Menu));

        game.ToMainMenu();
        _host.Host.Step(1);
        Assert.Equal("MenuMusic", _audio.MusicOn(Menu));
        // The in-game track starts before the menu track stops because they cross-fade. Pausing
        // and resuming add no event, and the level's end stops the music without starting another
        // track.
        Assert.Equal(["start MenuMusic", "start GameMusic", "stop MenuMusic", "stop GameMusic", "start MenuMusic"], _audio.MusicEvents);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the settings popup pauses the level
    public void Music_off_in_a_level_stops_the_in_game_music_and_on_again_restarts_it(bool paused)
    {
        _host.Game.StartGame();
        _host.Host.StepSeconds(2f);
        if (paused) _host.Game.PauseGame();
        // Drops the events from boot and level start, so the list below holds only what the
        // setting caused.
        _audio.MusicEvents.Clear();

        Settings(g => g.MusicEnabled = false);
        _host.Host.StepSeconds(2f);
        Assert.Null(_audio.MusicOn(InGame));

        Settings(g => g.MusicEnabled = true);
        _host.Host.StepSeconds(2f);
        Assert.Equal("GameMusic", _audio.MusicOn(InGame));
        Assert.Null(_audio.MusicOn(Menu));
        Assert.Equal(["stop GameMusic", "start GameMusic"], _audio.MusicEvents);

        // a save that leaves the music setting alone leaves the music alone
        Settings(g => g.SoundEnabled = true);
        _host.Host.StepSeconds(1f);
        Assert.Equal(["stop GameMusic", "start GameMusic"], _audio.MusicEvents);
    }

    [Fact]
    public void With_music_off_no_state_starts_a_track_and_the_sound_setting_switches_effects_live()
    {
        Settings(g => g.MusicEnabled = false);
        _host.Game.StartGame();
        _host.Host.StepSeconds(2f);
        Assert.Null(_audio.MusicOn(Menu));
        Assert.Null(_audio.MusicOn(InGame));

        var sounds = GameSceneHost.Find<AudioController>();
        _audio.Played.Clear();
        Settings(g => g.SoundEnabled = false);
        sounds.PlaySFX("Win");
        Settings(g => g.SoundEnabled = true);
        sounds.PlaySFX("Lose");
        // "Win" was requested while sound was off and is not played later; "Lose" sounds without a
        // restart.
        Assert.Equal(["Lose"], _audio.Played.Select(p => p.Clip));
    }
}
