using System.Collections;
using PopTroop.Engine;

namespace PopTroop.Game;

/// <summary>
/// The start-up scene's routine: fixes the frame rate, waits for the analytics service when there is one,
/// loads the main scene, has the services prepared and then unloads the start-up scene.
/// </summary>
public sealed class LoadingHandler : Component
{
    public const int TARGET_FPS = 60;

    // every poll of the start-up routine waits this long, not a frame
    private const float PollSeconds = 0.01f;

    internal StartupProgressBar? _loadingSlider;

    private bool _waitForLantern;
    private bool _lanternReady;

    protected override void Awake()
    {
        Application.TargetFrameRate = TARGET_FPS;
        _waitForLantern = SceneManager.FindObjectOfType<AnalyticsService>() is not null;
        AnalyticsService.OnInitFinished += OnLanternFinishedEvent;
    }

    protected override void Start() => StartCoroutine(MainSceneLoadingRoutine());

    protected override void OnDestroy() => AnalyticsService.OnInitFinished -= OnLanternFinishedEvent;

    private void OnLanternFinishedEvent(bool AdsConsent, bool AnalyticsConsent)
    {
        _lanternReady = true;
        Log.Info("Lantern Ready: " + AdsConsent + " (AdsConsent), " + AnalyticsConsent + " (Analytics Consent)");
    }

    private IEnumerator MainSceneLoadingRoutine()
    {
        yield return ArtificialDelay(0.15f, 0.2f);
        while (!_lanternReady && _waitForLantern) yield return Wait.Seconds(PollSeconds);
        yield return ArtificialDelay(0.15f, 0.35f);
        var load = SceneManager.LoadSceneAsync(GameBoot.MainScene);
        while (!load.IsDone) yield return Wait.Seconds(PollSeconds);
        yield return ArtificialDelay(0.1f, 0.75f);
        SceneManager.SetActiveScene(SceneManager.GetSceneByName(GameBoot.MainScene)!);
        yield return ArtificialDelay(0.1f, 0.9f);
        var game = GameController.Instance!;
        game.PrepareControllers();
        while (!game.ControllersPrepared) yield return Wait.Seconds(PollSeconds);
        UnloadLoadingScene();
    }

    private IEnumerator ArtificialDelay(float seconds, float progress)
    {
        yield return Wait.Seconds(seconds);
        if (_loadingSlider is not null) _loadingSlider.Value = progress;
    }

    private static void UnloadLoadingScene() => SceneManager.UnloadSceneAsync(0);
}
