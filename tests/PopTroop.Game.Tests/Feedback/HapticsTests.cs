/*
 * Checks the path from a vibration request through the setting and the minimum gap to the rumble
 * backend, or to the log when no gamepad takes it. Each test installs its own Gamepad after the
 * scene has started and then calls VibrationController directly. Waits of 0.35 s between requests
 * keep them clear of the 0.3 s gap, so a missing rumble has to come from the rule under test.
 */
using PopTroop.Engine;
using PopTroop.Game.Tests.Support;

namespace PopTroop.Game.Tests.Feedback;

/// <summary>Haptics rumble a connected gamepad with the feel of their type, are logged without one, and stop with the setting.</summary>
public sealed class HapticsTests : IDisposable
{
    /// <summary>
    /// Records a rumble only when connected. The returned flag tells the caller whether a device
    /// took it, and a false leads to the log line the last test expects.
    /// </summary>
    private sealed class Gamepad(bool connected) : IRumbleBackend
    {
        public List<(float Low, float High, float Seconds)> Rumbles { get; } = [];

        public bool Rumble(float lowMotor, float highMotor, float seconds)
        {
            if (connected) Rumbles.Add((lowMotor, highMotor, seconds));
            return connected;
        }
    }

    private readonly GameSceneHost _host = new GameSceneHost(prepare: SaveFiles.WriteReturningPlayer).RunUntilStarted();
    private readonly VibrationController _haptics = GameSceneHost.Find<VibrationController>();

    public HapticsTests()
    {
        // Half a second of frames lets the gap open after startup, and the cleared log leaves only
        // lines the test itself causes.
        _host.Host.Step(30);
        _host.Log.Clear();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_connected_gamepad_rumbles_with_the_types_feel_from_content_and_nothing_is_logged()
    {
        var pad = new Gamepad(connected: true);
        Rumble.Install(pad);

        _haptics.LargeVibration();
        _host.Host.StepSeconds(0.35f);
        _haptics.CustomVibration(HapticType.Selection);

        var feels = GameBoot.Content!.Haptics;
        Assert.True(feels.TryGet(HapticType.HeavyImpact, out var heavy));
        Assert.True(feels.TryGet(HapticType.Selection, out var tick));
        Assert.Equal([(heavy.Low, heavy.High, heavy.Seconds), (tick.Low, tick.High, tick.Seconds)], pad.Rumbles);
        Assert.True(heavy.Low > tick.Low && heavy.Seconds > tick.Seconds, "a heavy impact outweighs a selection tick");
        Assert.Empty(_host.Lines("Haptic"));
    }

    [Fact]
    public void With_vibration_off_no_request_reaches_the_device_and_the_gap_does_not_move()
    {
        var pad = new Gamepad(connected: true);
        Rumble.Install(pad);
        _haptics.SmallVibration();
        var sent = _haptics.LastVibrationTime;
        _host.Host.StepSeconds(0.35f);

        _host.Save.GetGlobalData().VibrationEnabled = false;
        _host.Save.SaveGlobalData();
        _haptics.LargeVibration();
        Assert.Equal(sent, _haptics.LastVibrationTime);
        Assert.Single(pad.Rumbles);

        // had the dropped request counted, this one would come too soon after it
        _host.Host.StepSeconds(0.05f);
        // Now 0.4 s have passed since the small vibration but only 0.05 s since the dropped one,
        // so the medium one can play only if the drop left LastVibrationTime alone.
        _host.Save.GetGlobalData().VibrationEnabled = true;
        _host.Save.SaveGlobalData();
        _haptics.MediumVibration();
        Assert.Equal(2, pad.Rumbles.Count);
    }

    [Fact]
    public void Without_a_gamepad_a_haptic_is_logged_and_none_plays_nothing()
    {
        Rumble.Install(new Gamepad(connected: false));
        _haptics.CustomVibration(HapticType.None);
        // The None request also takes up the gap, so without this wait the failure haptic would be
        // dropped.
        _host.Host.StepSeconds(0.35f);
        _haptics.CustomVibration(HapticType.Failure);
        Assert.Equal(["Haptic: Failure"], _host.Log.Messages);
    }
}
