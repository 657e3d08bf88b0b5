using PopTroop.Engine;

namespace PopTroop.Game;

/// <summary>
/// The game's single entry to haptic feedback: drops requests while the player has vibration off and those that
/// come within the minimum gap of the last one sent.
/// </summary>
public sealed class VibrationController : Singleton<VibrationController>
{
    private bool _useVibration;

    /// <summary>Editor setting: seconds that must pass between two haptics.</summary>
    internal float _maxVibrationFrequency = 0.3f;

    // game time sums rounded frame steps: a gap equal to the limit to a tenth of a millisecond is equal
    private const float GapTolerance = 1e-4f;

    private float _lastVibrationTime;

    /// <summary>How each type feels on the device.</summary>
    internal HapticsData _haptics = HapticsData.Defaults;

    /// <summary>Game time of the last haptic sent.</summary>
    internal float LastVibrationTime => _lastVibrationTime;

    protected override void SingletonAwake()
    {
        base.SingletonAwake();
        var save = SaveDataController.Instance;
        if (save is not null) save.OnGlobalDataChanged += OnGlobalDataChanged;
    }

    /// <summary>Plays a haptic of the type; None plays nothing but still counts for the gap.</summary>
    public void CustomVibration(HapticType type)
    {
        if (!_useVibration) return;
        var now = Time.GameTime;
        if (now - _lastVibrationTime <= _maxVibrationFrequency + GapTolerance) return;
        Haptics.Play(type, _haptics);
        _lastVibrationTime = now;
    }

    public void LargeVibration() => CustomVibration(HapticType.HeavyImpact);

    public void MediumVibration() => CustomVibration(HapticType.MediumImpact);

    public void SmallVibration() => CustomVibration(HapticType.LightImpact);

    private void OnGlobalDataChanged(GlobalData globalData) => _useVibration = globalData.VibrationEnabled;
}
