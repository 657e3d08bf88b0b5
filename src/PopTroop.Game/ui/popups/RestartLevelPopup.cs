namespace PopTroop.Game;

/// <summary>Asks before playing the level again from its start; the level stays paused while it asks.</summary>
public sealed class RestartLevelPopup : Popup
{
    protected override void OnEnable() => GameController.Instance!.PauseGame();

    protected override void OnDisable() => GameController.Instance?.ResumeGame();

    /// <summary>Bound to the confirm button: the menu chooses the level afresh, which is the same one, since nothing was completed.</summary>
    public void OnRestartButtonClicked()
    {
        Hide(true);
        VibrationController.Instance?.SmallVibration();
        GameController.Instance!.ToMainMenu();
        GameController.Instance.StartGame();
    }
}
