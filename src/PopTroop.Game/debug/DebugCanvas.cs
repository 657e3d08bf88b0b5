using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using PopTroop.Engine;
using PopTroop.Engine.UI;

namespace PopTroop.Game;

/// <summary>
/// The developer panel. A quick series of taps on a hidden spot reveals a floating, draggable open button; the
/// panel it opens stays under a locked cover until the password is entered. Unlocked, it holds the balancing
/// multipliers that the cannon and the bubble factory read, shortcuts for gems, cards and a chosen level, resets
/// of the save data and of the level progress, the frame-rate monitor and shape overlay switches, and a few test
/// controls that only write to the log. Nothing of the panel is saved: every launch starts from the layout's values.
/// </summary>
public sealed class DebugCanvas : Singleton<DebugCanvas>
{
    // Status
    internal bool _buttonVisible;
    internal Button? _showButton;
    internal DraggableView? _showButtonDrag;
    internal GameObject? _panel;
    internal TapActivator? _tapActivator;

    // Locking
    internal bool _locked = true;
    internal Toggle? _buttonToggle;
    internal Toggle? _lockToggle;
    internal GameObject? _lockedPanel;
    internal InputField? _passwordInput;
    internal Button? _unlockButton;

    // TOGGLES
    internal Toggle? _toggle1;
    internal Toggle? _toggle2;
    internal Toggle? _toggle3;
    internal Toggle? _shapesToggle;

    // INPUTS
    internal InputField? _input1;
    internal InputField? _input2;
    internal InputField? _input3;

    // SLIDERS
    internal Slider? _slider1;
    internal Slider? _slider2;
    internal Slider? _slider3;
    internal Text? _slide1TextValue;
    internal Text? _slide2TextValue;
    internal Text? _slide3TextValue;
    internal float _fireRateScale = 1f;
    internal float _bubbleHeathScale = 1f;

    // DROPDOWNS
    internal Dropdown? _drop1;
    internal Dropdown? _drop2;
    internal Dropdown? _drop3;

    /// <summary>Multiplier of the cannon's fire rate.</summary>
    public float FireRateScale => _fireRateScale;

    /// <summary>Multiplier of the bubbles' health: it follows the fire rate, so a faster cannon meets tougher bubbles, and the second slider scales it further.</summary>
    public float BubbleHealthScale => _bubbleHeathScale * _fireRateScale;

    /// <summary>The expected Base64 text of the encrypted password, a setting of the installation.</summary>
    internal string PASS = GameBoot.Installation.DebugPassword;

    protected override void SingletonAwake()
    {
        base.SingletonAwake();
        if (_tapActivator is not null) _tapActivator.OnActivated += ShowButton;
        _buttonToggle?.OnValueChanged.AddListener(OnVisibleToggleValueChanged);
        _lockToggle?.OnValueChanged.AddListener(OnLockToggleValueChanged);
        _toggle1?.OnValueChanged.AddListener(OnToggle1ValueChanged);
        _toggle2?.OnValueChanged.AddListener(OnToggle2ValueChanged);
        _toggle3?.OnValueChanged.AddListener(OnToggle3ValueChanged);
        _shapesToggle?.OnValueChanged.AddListener(OnShapesToggleValueChanged);
        // an entry acts when its edit ends, not on every keystroke: typing "25" must not add 2 gems first
        _input1?.OnEndEdit.AddListener(_ => OnInput1ValueChanged());
        _input2?.OnEndEdit.AddListener(_ => OnInput2ValueChanged());
        _input3?.OnEndEdit.AddListener(_ => OnInput3ValueChanged());
        _slider1?.OnValueChanged.AddListener(OnSlider1ValueChanged);
        _slider2?.OnValueChanged.AddListener(OnSlider2ValueChanged);
        _slider3?.OnValueChanged.AddListener(OnSlider3ValueChanged);
        _drop1?.OnValueChanged.AddListener(OnDrop1ValueChanged);
        _drop2?.OnValueChanged.AddListener(OnDrop2ValueChanged);
        _drop3?.OnValueChanged.AddListener(OnDrop3ValueChanged);
        _buttonToggle?.SetIsOnWithoutNotify(_buttonVisible);
        _lockToggle?.SetIsOnWithoutNotify(_locked);
        _toggle2?.SetIsOnWithoutNotify(FrameRateMonitor.Visible);
    }

    protected override void OnEnable() => _showButton?.GameObject.SetActive(_buttonVisible);

    protected override void Update()
    {
        // a drop after a drag must not count as a press of the open button
        if (_showButton is not null && _showButtonDrag is not null) _showButton.Interactable = !_showButtonDrag.IsDragging;
        if (Input.GetKeyDown(Key.F3)) SetShapeOverlay(!ShapeOverlay.Visible);
    }

    /// <summary>The hidden tap gesture's answer: the open button may show from now on.</summary>
    public void ShowButton()
    {
        _buttonVisible = true;
        _buttonToggle?.SetIsOnWithoutNotify(true);
        if (_panel is not { ActiveSelf: true }) _showButton?.GameObject.SetActive(true);
    }

    public void Show()
    {
        _panel?.SetActive(true);
        ShowLockState();
        _showButton?.GameObject.SetActive(false);
    }

    public void Hide()
    {
        _panel?.SetActive(false);
        _showButton?.GameObject.SetActive(_buttonVisible);
    }

    public void OnShowButtonClick() => Show();

    public void OnCloseButtonClick() => Hide();

    public void OnVisibleToggleValueChanged(bool value)
    {
        _buttonVisible = value;
        _buttonToggle?.SetIsOnWithoutNotify(value);
        if (value) return;
        // hiding the button locks the panel too, through the lock toggle's own path when it can still change
        if (_lockToggle is { IsOn: false }) _lockToggle.IsOn = true;
        else OnLockToggleValueChanged(true);
    }

    /// <summary>Locking takes effect at once: the cover comes over the open panel.</summary>
    public void OnLockToggleValueChanged(bool value)
    {
        _locked = value;
        ShowLockState();
    }

    /// <summary>
    /// Encrypts the typed text as the save files are encrypted and compares it with the expected text in time that
    /// does not depend on where they differ. A right password unlocks and clears the entry; a wrong one locks and
    /// keeps the text for another try. Neither text is ever logged.
    /// </summary>
    public void OnUnlockButtonClick()
    {
        var typed = _passwordInput?.Text ?? "";
        _locked = !Matches(Encryptor.AESEncryption(typed), PASS);
        if (!_locked) _passwordInput?.SetTextWithoutNotify("");
        ShowLockState();
    }

    /// <summary>Both texts are hashed first, so the comparison runs over equal lengths whatever was typed.</summary>
    internal static bool Matches(string actual, string expected) =>
        CryptographicOperations.FixedTimeEquals(SHA256.HashData(Encoding.UTF8.GetBytes(actual)), SHA256.HashData(Encoding.UTF8.GetBytes(expected)));

    public void OnToggle1ValueChanged(bool value) => Log.Info("Toggle 1: " + value);

    public void OnToggle2ValueChanged(bool value) => FrameRateMonitor.Visible = value;

    public void OnToggle3ValueChanged(bool value) => Log.Info("Toggle 3: " + value);

    public void OnShapesToggleValueChanged(bool value) => ShapeOverlay.Visible = value;

    /// <summary>Adds the entered number of gems and saves the player record; taking more than there are leaves none, as a save holds no debt.</summary>
    public void OnInput1ValueChanged()
    {
        if (!TryParse(_input1, out var gems)) return;
        var store = SaveDataController.Instance!;
        var data = store.GetGlobalData();
        data.Money1 = Math.Max(0, MathUtil.SaturatingAdd(data.Money1, gems));
        store.SaveGlobalData();
    }

    /// <summary>Plays the entered level once; the next play follows the stored progress again. An id no level has changes nothing.</summary>
    public void OnInput2ValueChanged()
    {
        if (!TryParse(_input2, out var levelId)) return;
        var levels = LevelController.Instance!;
        // without this check the game would turn to playing with no level to play
        if (!levels.LevelsGroups.Any(g => g.Levels.Any(l => l.Id == levelId)))
        {
            Log.Warning($"No level has the id {levelId}");
            return;
        }
        levels.OverrideLevelID = levelId;
        var game = GameController.Instance!;
        game.ToMainMenu();
        game.StartGame();
        levels.OverrideLevelID = -1;
    }

    public void OnInput3ValueChanged() => Log.Info("Input 3: " + (_input3?.Text ?? ""));

    public void OnButton1Click() => SaveDataController.Instance!.ResetData();

    public void OnButton2Click() => LevelController.Instance!.ResetLevelsProgress();

    /// <summary>Reads the content folder again, as Ctrl+R does in the window.</summary>
    public void OnReloadButtonClick() => ContentReloader.RequestReload();

    /// <summary>One more copy of every card of the catalogue, counted like a reward.</summary>
    public void OnButton3Click()
    {
        var store = SaveDataController.Instance!;
        var cards = store.GetCardsData();
        foreach (var id in PlayerController.Instance!.GetCardsIds()) cards.AddCards(id, 1);
        store.SaveCardsData(true);
    }

    public void OnSlider1ValueChanged(float value)
    {
        _fireRateScale = value;
        ShowValue(_slide1TextValue, value);
    }

    public void OnSlider2ValueChanged(float value)
    {
        _bubbleHeathScale = value;
        ShowValue(_slide2TextValue, value);
    }

    public void OnSlider3ValueChanged(float value) => ShowValue(_slide3TextValue, value);

    public void OnDrop1ValueChanged(int value) => LogChoice("Drop 1: ", _drop1, value);

    public void OnDrop2ValueChanged(int value) => LogChoice("Drop 2: ", _drop2, value);

    public void OnDrop3ValueChanged(int value) => LogChoice("Drop 3: ", _drop3, value);

    /// <summary>Turns the shape overlay on or off, keeping the panel's switch in step.</summary>
    private void SetShapeOverlay(bool visible)
    {
        ShapeOverlay.Visible = visible;
        _shapesToggle?.SetIsOnWithoutNotify(visible);
    }

    private void ShowLockState()
    {
        _lockedPanel?.SetActive(_locked);
        _lockToggle?.SetIsOnWithoutNotify(_locked);
    }

    private static bool TryParse(InputField? input, out int value) =>
        int.TryParse(input?.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    private static void ShowValue(Text? display, float value)
    {
        if (display is not null) display.Value = value.ToString("0.00", CultureInfo.InvariantCulture);
    }

    private static void LogChoice(string prefix, Dropdown? drop, int value)
    {
        if (drop is not null && value >= 0 && value < drop.Options.Count) Log.Info(prefix + drop.Options[value].Text);
    }
}
