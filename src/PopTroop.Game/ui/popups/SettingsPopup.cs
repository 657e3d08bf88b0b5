using PopTroop.Engine;
using PopTroop.Engine.UI;

namespace PopTroop.Game;

/// <summary>
/// The sound, music and vibration switches, saved in the player record, the accessibility switches (reduced
/// motion, larger text, colour-safe palette), kept in the data folder's settings, and the version. Opened in a level it
/// pauses the game, is taller and offers the way out of the level; opened in the menu it pauses nothing.
/// </summary>
public sealed class SettingsPopup : Popup
{
    internal RectTransform? _container;
    internal int _inGameHeight = 1100;
    internal int _inMenuHeight = 900;
    internal Toggle? _soundsToggle;
    internal Toggle? _musicToggle;
    internal Toggle? _vibrationToggle;
    internal Toggle? _reducedMotionToggle;
    internal Toggle? _largeTextToggle;
    internal Toggle? _colorSafeToggle;
    internal Text? _versionText;
    internal QuitLevelPopup? _quitLevelPopup;
    internal Button? _quitButton;

    protected override void Awake()
    {
        _soundsToggle!.OnValueChanged.AddListener(_ => OnSoundsToggleChanged());
        _musicToggle!.OnValueChanged.AddListener(_ => OnMusicToggleChanged());
        _vibrationToggle!.OnValueChanged.AddListener(_ => OnVibrationToggleChanged());
        _reducedMotionToggle!.OnValueChanged.AddListener(OnReducedMotionToggleChanged);
        _largeTextToggle!.OnValueChanged.AddListener(on => SetOption(nameof(GameSettings.LargeText), on));
        _colorSafeToggle!.OnValueChanged.AddListener(on => SetOption(nameof(GameSettings.ColorSafe), on));
        _versionText!.Value = "v" + Application.Version;
    }

    protected override void OnEnable()
    {
        var playing = GameController.Instance!.IsPlaying();
        _quitButton!.GameObject.SetActive(playing);
        _reducedMotionToggle!.IsOn = GameBoot.Installation.ReducedMotion;
        _largeTextToggle!.IsOn = GameBoot.Installation.LargeText;
        _colorSafeToggle!.IsOn = GameBoot.Installation.ColorSafe;
        var container = _container!;
        container.SizeDelta = container.SizeDelta with { Y = playing ? _inGameHeight : _inMenuHeight };
        GameController.Instance.PauseGame();
        AudioController.Instance?.PlaySFX("Popup");
    }

    protected override void OnDisable() => GameController.Instance?.ResumeGame();

    public override void OnGlobalDataChanged(GlobalData globalData)
    {
        _soundsToggle!.IsOn = globalData.SoundEnabled;
        _musicToggle!.IsOn = globalData.MusicEnabled;
        _vibrationToggle!.IsOn = globalData.VibrationEnabled;
    }

    /// <summary>Bound to the quit button: the background stays for the quit popup that takes over.</summary>
    public void OnQuitButtonClicked()
    {
        Hide(false);
        VibrationController.Instance?.SmallVibration();
        _quitLevelPopup!.Show(false);
    }

    private void OnSoundsToggleChanged() => Save(data => data.SoundEnabled = _soundsToggle!.IsOn);

    private void OnMusicToggleChanged() => Save(data => data.MusicEnabled = _musicToggle!.IsOn);

    private void OnVibrationToggleChanged()
    {
        Save(data => data.VibrationEnabled = _vibrationToggle!.IsOn);
        if (_vibrationToggle!.IsOn) VibrationController.Instance?.LargeVibration();
    }

    private static void OnReducedMotionToggleChanged(bool on)
    {
        if (!SetOption(nameof(GameSettings.ReducedMotion), on)) return;
        // a shake under way stops at once
        if (on) CameraController.Instance?.Shaker?.CustomCameraShake(0f);
    }

    /// <summary>Puts an accessibility switch into force and keeps it; false when it already stood so (the popup showing its state).</summary>
    private static bool SetOption(string name, bool on)
    {
        if (GameBoot.Installation.WithOption(name, on) == GameBoot.Installation) return false;
        GameBoot.SetOption(name, on);
        return true;
    }

    private static void Save(Action<GlobalData> change)
    {
        var store = SaveDataController.Instance!;
        change(store.GetGlobalData());
        store.SaveGlobalData();
    }
}
