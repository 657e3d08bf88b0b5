using System.Text;
using PopTroop.Engine;
using PopTroop.Engine.UI;
using PopTroop.Game.Content;

namespace PopTroop.Game;

/// <summary>
/// Shows a level's scripted messages when it is loaded, when the game is paused and when the level ends: a
/// character frame whose text types itself out, over an optional dimming that catches taps, with a highlighted
/// zone, pausing the game and waiting for a tap or a time, chaining to the next message. Each message shows once
/// per run of the game, and none in a level of the looping tail. Everything runs in real time, so messages
/// move while the game is paused.
/// </summary>
public sealed class MessagesController : Singleton<MessagesController>
{
    /// <summary>The prompt of a message that waits for a tap and names none of its own.</summary>
    public const string DEFAULT_TAP_TEXT = "Tap to continue";

    /// <summary>How often a waiting message looks for a tap, in seconds.</summary>
    private const float TapPollInterval = 0.01f;

    internal CanvasGroup? _canvasGroup;
    internal GameObject? root;
    internal Image? _fadedBackDrop;
    internal RectTransform? _characterFrame;
    internal Text? _tapText;
    internal Text? _text;
    internal GameObject? _centerHighlightZone;
    internal GameObject? _topHighlightZone;
    internal GameObject? _bottomHighlightZone;

    /// <summary>Editor settings: the window's fade in seconds, seconds per typed character, and how many characters per typing sound.</summary>
    internal float _windowAppearDuration = 0.5f;
    internal float _textAppearDuration = 0.1f;
    internal int _textSoundFrequency = 3;

    private Canvas? parent;
    private List<MessageSO> _levelsMessages = [];
    private readonly HashSet<int> shownMessages = [];
    private bool touched;

    /// <summary>A message is up and waits for the player's tap.</summary>
    public bool WaitingForTap { get; private set; }

    /// <summary>The message window is up (or fading out).</summary>
    public bool IsShowing => root is { ActiveSelf: true };

    protected override void SingletonAwake()
    {
        base.SingletonAwake();
        // the service sits with the others, so its canvas is the one its window is drawn on
        parent = _canvasGroup?.GameObject.GetComponentInParent<Canvas>();
        GameController.Instance!.OnGameStateChanged += OnGameStateChanged;
        LevelController.Instance!.OnLevelLoaded += OnLevelLoaded;
    }

    /// <summary>The message window is a new object now, on a new canvas.</summary>
    internal void OnScreensRebuilt() => parent = _canvasGroup?.GameObject.GetComponentInParent<Canvas>();

    protected override void Update()
    {
        // Enter, Space and the pad's A answer a message as a tap does
        if (Input.PointerDown || Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space) || Input.GetButtonDown(GamepadButton.FaceDown)) touched = true;
    }

    private void OnLevelLoaded(Level level)
    {
        _levelsMessages = level.Data?.Messages ?? [];
        TryShowMessage(MessageSO.MESSAGE_STEP.PLAYING);
    }

    private void OnGameStateChanged(GameController.GameState state)
    {
        switch (state.Step)
        {
            case GameController.GameState.GameStep.MainMenu:
                Reset();
                break;
            case GameController.GameState.GameStep.Paused:
                TryShowMessage(MessageSO.MESSAGE_STEP.PAUSED);
                break;
            case GameController.GameState.GameStep.Completed:
                TryShowMessage(MessageSO.MESSAGE_STEP.COMPLETED);
                break;
        }
    }

    /// <summary>Shows the level's first message of that moment; the ones after it come through their chain.</summary>
    public void TryShowMessage(MessageSO.MESSAGE_STEP step)
    {
        if (LevelController.Instance!.HasLoopLevels) return;
        foreach (var message in _levelsMessages)
        {
            if (message.showOnStep != step) continue;
            ShowMessage(message, true);
            return;
        }
    }

    public void ShowMessage(MessageSO message, bool isFirst)
    {
        if (!shownMessages.Add(message.Id)) return;
        StartCoroutine(ShowRoutine(message, isFirst));
    }

    public override void Reset()
    {
        base.Reset();
        StopAllCoroutines();
        WaitingForTap = false;
        Disappear();
    }

    private IEnumerator<object?> ShowRoutine(MessageSO message, bool isFirst)
    {
        yield return Wait.SecondsRealtime(message.AppearDelay);
        if (message.PauseGame) GameController.Instance!.PauseGame();
        touched = false;
        var waitForInput = message.WaitForInput;
        ToggleHighlightZone(message.HighlightZone, true);
        _text!.Value = message.AnimateText ? "" : message.Text;
        _fadedBackDrop!.RaycastTarget = message.BlocksInput;
        _tapText!.GameObject.SetActive(waitForInput);
        _tapText.Value = message.TapText.Length > 0 ? message.TapText : DEFAULT_TAP_TEXT;
        PlaceFrame(message.Height);
        if (isFirst)
        {
            Appear();
            yield return Wait.SecondsRealtime(_windowAppearDuration);
        }
        if (message.AnimateText) yield return AnimateText(message.Text);
        if (!waitForInput)
        {
            yield return Wait.SecondsRealtime(message.StayTime);
        }
        else
        {
            WaitingForTap = true;
            while (!touched) yield return Wait.SecondsRealtime(TapPollInterval);
            WaitingForTap = false;
            touched = false;
        }
        _fadedBackDrop.RaycastTarget = false;
        ToggleHighlightZone(message.HighlightZone, false);
        var next = message.NextMessage;
        // a chain of pausing messages keeps the game paused from the first to the last
        if (message.PauseGame && next is not { PauseGame: true }) GameController.Instance!.ResumeGame();
        if (next is not null) ShowMessage(next, false);
        else Disappear();
    }

    /// <summary>Height 0 puts the frame's centre at the bottom of the screen, 0.5 in the middle, 1 at the top.</summary>
    private void PlaceFrame(float height)
    {
        var frame = _characterFrame!;
        var screenHeight = Screen.Height / (parent?.ScaleFactor ?? 1f);
        frame.AnchoredPosition = frame.AnchoredPosition with { Y = screenHeight * height - screenHeight * 0.5f };
    }

    private IEnumerator<object?> AnimateText(string message)
    {
        var builder = new StringBuilder(message.Length);
        var typed = 0;
        var elapsed = 0f;
        while (_text!.Value.Length < message.Length)
        {
            elapsed += Time.UnscaledDeltaTime;
            while (elapsed >= _textAppearDuration && typed < message.Length)
            {
                builder.Append(message[typed]);
                _text.Value = builder.ToString();
                elapsed -= _textAppearDuration;
                typed++;
            }
            if (typed % _textSoundFrequency == 0) AudioController.Instance?.PlaySFX("Key", alwaysPlay: true);
            yield return null;
        }
    }

    public void Appear()
    {
        var group = _canvasGroup!;
        Tweens.Complete(group);
        root!.SetActive(true);
        group.Alpha = 0f;
        group.FadeTo(1f, _windowAppearDuration).SetUpdate(unscaled: true);
    }

    public void Disappear()
    {
        if (_canvasGroup is not { } group) return;
        Tweens.Complete(group);
        group.FadeTo(0f, _windowAppearDuration).SetUpdate(unscaled: true).OnComplete(() => root!.SetActive(false));
        ToggleHighlightZone(MessageSO.HIGHLIGHT_ZONE.CENTER, false);
        ToggleHighlightZone(MessageSO.HIGHLIGHT_ZONE.TOP, false);
        ToggleHighlightZone(MessageSO.HIGHLIGHT_ZONE.BOTTOM, false);
    }

    public void ToggleHighlightZone(MessageSO.HIGHLIGHT_ZONE zone, bool enable)
    {
        var overlay = zone switch
        {
            MessageSO.HIGHLIGHT_ZONE.CENTER => _centerHighlightZone,
            MessageSO.HIGHLIGHT_ZONE.TOP => _topHighlightZone,
            MessageSO.HIGHLIGHT_ZONE.BOTTOM => _bottomHighlightZone,
            _ => null,
        };
        overlay?.SetActive(enable);
    }
}
