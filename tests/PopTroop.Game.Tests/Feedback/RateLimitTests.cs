/*
 * Measures the 0.3 s minimum gap for limited sounds and for haptics by stepping an exact number of
 * frames, each 1/60 s, between two requests. Sounds are read from a recording backend, haptics
 * from the log lines written when no gamepad is there. The sound and haptic gaps are tested at and
 * just past the limit, and a last test stops the clock to show that the gap counts game time. One
 * further test covers PlaySFX's volume, pitch and unknown ids.
 */
using PopTroop.Engine;
using PopTroop.Game.Tests.Support;

namespace PopTroop.Game.Tests.Feedback;

/// <summary>Sounds that are not always played and every haptic keep a minimum gap in game time.</summary>
public class RateLimitTests
{
    private static GameSceneHost Boot() => new GameSceneHost(prepare: SaveFiles.WriteReturningPlayer).RunUntilStarted();

    [Theory]
    [InlineData(12, false)] // 0.2 s
    [InlineData(18, false)] // exactly 0.3 s: the gap must exceed the limit
    [InlineData(19, true)]  // 0.317 s
    public void A_second_limited_sound_plays_only_after_the_gap(int framesApart, bool secondPlays)
    {
        using var host = Boot();
        var audio = new RecordingAudioBackend();
        Audio.Install(audio);
        var sounds = GameSceneHost.Find<AudioController>();
        // Half a second passes first, so nothing played during startup can hold the gap against
        // the first request.
        host.Host.Step(30);

        sounds.PlaySFX("BubblePop", false, true);
        // The wait is split around an unlimited sound without changing its total: 19 frames become
        // 9 and 10. "Win" must play inside the gap and must not restart it, since the second pop
        // then comes only 10 frames after it.
        host.Host.Step(framesApart / 2);
        sounds.PlaySFX("Win");
        host.Host.Step(framesApart - framesApart / 2);
        sounds.PlaySFX("BubblePop", false, true);

        var expected = secondPlays ? new[] { "BubblePop", "Win", "BubblePop" } : ["BubblePop", "Win"];
        Assert.Equal(expected, audio.Played.Select(p => p.Clip));
        // The limited pops here may vary in pitch by up to a fifth either way, while the plain
        // "Win" call keeps exactly 1.
        Assert.All(audio.Played.Where(p => p.Clip == "BubblePop"), p => Assert.InRange(p.Pitch, 0.8f, 1.2f));
        Assert.Equal(1f, audio.Played.Single(p => p.Clip == "Win").Pitch);
    }

    [Fact]
    public void Volume_minus_one_uses_the_entry_volume_and_an_unknown_id_is_reported()
    {
        using var host = Boot();
        var audio = new RecordingAudioBackend();
        Audio.Install(audio);
        var sounds = GameSceneHost.Find<AudioController>();
        // An entry volume of 0.5 can be told apart from both the explicit 0.25 and a plain 1, so
        // the first call proves that the entry's value was used.
        sounds._sounds.First(s => s.id == "Popup").volume = 0.5f;
        host.Log.Clear();

        sounds.PlaySFX("Popup");
        sounds.PlaySFX("Popup", volume: 0.25f, pitch: 1.5f);
        sounds.PlaySFX("NoSuchSound");

        Assert.Equal([("Popup", 0.5f, 1f), ("Popup", 0.25f, 1.5f)], audio.Played);
        Assert.Equal([(LogLevel.Error, "Could not find clip 'NoSuchSound' in AudioController")], host.Log.Lines);
    }

    [Theory]
    [InlineData(6, HapticType.MediumImpact, false)] // a death's None haptic 0.1 s before an impact
    [InlineData(12, HapticType.MediumImpact, false)]
    [InlineData(18, HapticType.MediumImpact, false)]
    [InlineData(19, HapticType.MediumImpact, true)]
    public void A_second_haptic_plays_only_after_the_gap(int framesApart, HapticType second, bool secondPlays)
    {
        using var host = Boot();
        var haptics = GameSceneHost.Find<VibrationController>();
        host.Host.Step(30);
        host.Log.Clear();

        // a None haptic plays nothing but still holds the gap
        haptics.CustomVibration(HapticType.None);
        host.Host.Step(framesApart);
        haptics.CustomVibration(second);

        // The first haptic is None and logs nothing, so the log holds the second one or stays
        // empty.
        Assert.Equal(secondPlays ? ["Haptic: " + second] : [], host.Log.Messages);
    }

    [Fact]
    public void Paused_time_does_not_open_the_gap()
    {
        using var host = Boot();
        var haptics = GameSceneHost.Find<VibrationController>();
        host.Host.Step(30);
        host.Log.Clear();

        haptics.SmallVibration();
        // With the time scale at 0 the host still steps for a second, but game time stands still.
        // The large vibration therefore falls into the gap and is dropped; 0.35 s of running time
        // then lets the medium one through.
        Time.TimeScale = 0f;
        host.Host.StepSeconds(1f);
        haptics.LargeVibration();
        Time.TimeScale = 1f;
        host.Host.StepSeconds(0.35f);
        haptics.MediumVibration();

        Assert.Equal(["Haptic: LightImpact", "Haptic: MediumImpact"], host.Log.Messages);
    }
}
