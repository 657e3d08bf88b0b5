using PopTroop.Engine;

namespace PopTroop.Game;

/// <summary>
/// The full-screen cover shown when the level flow enters a new world. Its bar is staged, not measured: it fills
/// over a randomised time, stalls once at a random point, then finishes at double speed, and runs its callback
/// at the start or at the end of the fill.
/// </summary>
public sealed class LoadingScreenController : Singleton<LoadingScreenController>
{
    /// <summary>The fill lasts between these shares of the loading duration.</summary>
    private const float ShortestFillShare = 0.65f;
    private const float LongestFillShare = 1.35f;

    /// <summary>The next button's endless pulse: its scale factor at the peak and the seconds of one swing.</summary>
    private const float NextButtonPulseScale = 1.1f;
    private const float NextButtonPulseDuration = 0.75f;

    internal GameObject? _loadingScreenHolder;
    internal Engine.UI.Text? _loadingMessage;
    internal Engine.UI.Text? _loadingTip;
    internal Engine.UI.Slider? _loadingSlider;
    internal Engine.UI.Button? _nextButton;

    /// <summary>Editor settings: the nominal fill time and the stall's length (seconds) and place (bar fraction).</summary>
    internal float _loadingDuration = 1.5f;
    internal float _delayWaitTimeMin = 0.2f;
    internal float _delayWaitTimeMax = 0.5f;
    internal float _fakeDelayMin = 0.4f;
    internal float _fakeDelayMax = 0.8f;

    /// <summary>Editor setting: the tips a show without one of its own takes, one after the other.</summary>
    internal List<string> _tips = [];

    // taken in turn rather than drawn, so a new world's cover does not move the game's random sequence
    private int _nextTip;

    private Coroutine? _fill;

    /// <summary>The message line and tip line of the current show.</summary>
    public string LoadingMessage { get; private set; } = "";

    public string LoadingTip { get; private set; } = "";

    /// <summary>The bar's fill, from 0 to 1.</summary>
    public float Progress { get; private set; }

    public bool IsShowing => _loadingScreenHolder is { ActiveSelf: true };

    protected override void SingletonAwake()
    {
        base.SingletonAwake();
        GameController.Instance!.OnGameStateChanged += OnGameStateChanged;
        PulseNextButton();
    }

    /// <summary>The cover's parts are new objects now: the new next button pulses as the old one did.</summary>
    internal void OnScreensRebuilt() => PulseNextButton();

    private void PulseNextButton()
    {
        if (_nextButton is { } next)
            next.Transform.ScaleTo(next.Transform.LocalScale * NextButtonPulseScale, NextButtonPulseDuration).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    /// <summary>Shows the cover with a message and a tip and runs the staged fill.</summary>
    public void ShowLoadingScreen(bool callBackAtStartOfLoading, bool showButton, string loadingScreenTip, string loadingMessage, Action callback)
    {
        if (loadingScreenTip.Length == 0 && _tips.Count > 0) loadingScreenTip = _tips[_nextTip++ % _tips.Count];
        LoadingMessage = loadingMessage;
        LoadingTip = loadingScreenTip;
        _nextButton?.GameObject.SetActive(false);
        if (_loadingMessage is not null) _loadingMessage.Value = loadingMessage;
        if (_loadingTip is not null)
        {
            _loadingTip.Value = loadingScreenTip;
            _loadingTip.GameObject.SetActive(true);
        }
        _loadingScreenHolder?.SetActive(true);
        StopFill();
        _fill = StartCoroutine(FillRoutine(callBackAtStartOfLoading, showButton, callback));
    }

    public void HideLoadingScreen() => _loadingScreenHolder?.SetActive(false);

    public override void Reset()
    {
        base.Reset();
        StopFill();
        HideLoadingScreen();
    }

    private void OnGameStateChanged(GameController.GameState state)
    {
        if (state.Step == GameController.GameState.GameStep.MainMenu) Reset();
    }

    private void StopFill()
    {
        StopCoroutine(_fill);
        _fill = null;
    }

    private IEnumerator<object?> FillRoutine(bool callBackAtStart, bool showButton, Action callback)
    {
        SetProgress(0f);
        _loadingSlider?.GameObject.SetActive(true);
        if (callBackAtStart) callback();
        var stallAt = GameRandom.Range(_fakeDelayMin, _fakeDelayMax);
        var stallFor = GameRandom.Range(_delayWaitTimeMin, _delayWaitTimeMax);
        var duration = GameRandom.Range(ShortestFillShare * _loadingDuration, LongestFillShare * _loadingDuration);
        while (Progress < 1f)
        {
            if (Progress > stallAt)
            {
                yield return Wait.Seconds(stallFor);
                stallAt = 1f;
                duration /= 2f;
                continue;
            }
            SetProgress(MathF.Min(1f, Progress + Time.DeltaTime / duration));
            yield return null;
        }
        _fill = null;
        if (!callBackAtStart) callback();
        // with a next button the cover stays until something hides it
        if (!showButton)
        {
            HideLoadingScreen();
            yield break;
        }
        _nextButton?.GameObject.SetActive(true);
        _loadingTip?.GameObject.SetActive(false);
        _loadingSlider?.GameObject.SetActive(false);
    }

    private void SetProgress(float value)
    {
        Progress = value;
        _loadingSlider?.SetValueWithoutNotify(value);
    }
}
