/*
 * Steps a headless host frame by frame and reads the player's volume at points where the fades
 * have known values. One step is a sixtieth of a second, so the 0.5 s fade in takes 30 steps and
 * the 1 s fade out takes 60. Play, Stop and Restart only start a fade; the volume moves as the
 * host steps. The backend shows when the channel is really taken and released.
 */
using PopTroop.Engine;

namespace PopTroop.Engine.Tests.Audio;

/// <summary>A music player fades its track in and out in unscaled time and holds its channel until it is silent.</summary>
public sealed class MusicPlayerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly SilentAudioBackend _audio = new();
    private readonly MusicPlayer _player;

    public MusicPlayerTests()
    {
        // Installed before the player is created, so that its calls reach this backend.
        Engine.Audio.Install(_audio);
        _player = new GameObject("music").AddComponent(new MusicPlayer { Clip = "Tune", Channel = 1, Volume = 0.8f, FadeInSeconds = 0.5f, FadeOutSeconds = 1f });
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_track_rises_from_silence_and_falls_back_before_it_leaves_its_channel_even_while_the_game_is_paused()
    {
        // With game time frozen, any fade driven by scaled time would stay at 0.
        Time.TimeScale = 0f;
        _player.Play();
        Assert.Equal("Tune", _audio.MusicOn(1));
        Assert.Equal(0f, _player.CurrentVolume);
        _host.Step(15);
        // 15 of 30 steps is half of the fade in, so half of 0.8.
        Assert.Equal(0.4f, _player.CurrentVolume, 3);
        _host.Step(15);
        Assert.Equal(0.8f, _player.CurrentVolume, 3);

        _player.Stop();
        // IsPlaying drops at once on Stop, while the clip keeps its channel until the fade out
        // ends.
        Assert.False(_player.IsPlaying);
        _host.Step(30);
        Assert.Equal(0.4f, _player.CurrentVolume, 3);
        Assert.Equal("Tune", _audio.MusicOn(1));
        // 30 steps remain; the extra one absorbs rounding in the summed step times.
        _host.Step(31);
        Assert.Null(_audio.MusicOn(1));
        Assert.False(_player.IsAudible);
    }

    [Fact]
    public void Playing_again_during_the_fade_out_rises_from_where_it_is_and_a_second_play_changes_nothing()
    {
        _player.Play();
        // Longer than the 30 steps of the fade in, so the fade out starts from the full 0.8.
        _host.Step(40);
        _player.Stop();
        _host.Step(45); // three quarters of the fade out
        var low = _player.CurrentVolume;
        Assert.Equal(0.2f, low, 3);

        _player.Play();
        // A second Play must neither restart the fade nor jump the volume.
        _player.Play();
        _host.Step(3);
        Assert.True(_player.CurrentVolume > low, $"{_player.CurrentVolume} after {low}");
        Assert.True(_player.IsPlaying);
        // With the 3 steps above this makes 33, more than a whole fade in, so full volume is
        // reached from any starting level.
        _host.Step(30);
        Assert.Equal(0.8f, _player.CurrentVolume, 3);
        Assert.Equal("Tune", _audio.MusicOn(1));
    }

    [Fact]
    public void A_restarted_track_fades_out_leaves_its_channel_and_starts_again_from_silence_and_a_silent_one_stays_silent()
    {
        var calls = new ChannelCalls();
        Engine.Audio.Install(calls);
        // Nothing is playing yet, so Restart must not start the track.
        _player.Restart();
        Assert.Empty(calls.Log);

        _player.Play();
        _host.Step(40);
        _player.Restart();
        Assert.False(_player.IsPlaying);
        _host.Step(30);
        Assert.Equal(0.4f, _player.CurrentVolume, 3);
        _host.Step(31);
        // The stop between the two plays proves that the channel was released before the track
        // began again.
        Assert.Equal(["play Tune", "stop", "play Tune"], calls.Log);
        Assert.True(_player.IsPlaying);
        // The new fade in has had at most a step or two, each worth about 0.027.
        Assert.True(_player.CurrentVolume < 0.1f, $"back from silence, at {_player.CurrentVolume}");
        _host.Step(31);
        Assert.Equal(0.8f, _player.CurrentVolume, 3);
    }

    /// <summary>
    /// Logs only the taking and leaving of a channel, in order; volume changes are left out because
    /// they would bury those calls.
    /// </summary>
    private sealed class ChannelCalls : IAudioBackend
    {
        public List<string> Log { get; } = [];
        public bool IsAvailable => true;
        public bool HasClip(string clipId) => true;
        public float ClipLength(string clipId) => 1f;
        public void PlayOneShot(string clipId, float volume, float pitch) { }
        public void PlayMusic(int channel, string clipId, float volume) => Log.Add($"play {clipId}");
        public void SetMusicVolume(int channel, float volume) { }
        public void StopMusic(int channel) => Log.Add("stop");
    }
}
