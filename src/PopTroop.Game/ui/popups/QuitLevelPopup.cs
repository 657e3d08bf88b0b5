namespace PopTroop.Game;

/// <summary>Asks before leaving a level; the level stays paused while it asks.</summary>
public sealed class QuitLevelPopup : Popup
{
    protected override void OnEnable() => GameController.Instance!.PauseGame();

    protected override void OnDisable() => GameController.Instance?.ResumeGame();

    /// <summary>Bound to the confirm button: back to the menu, with nothing of the level counted.</summary>
    public void OnQuitButtonClicked()
    {
        Hide(true);
        VibrationController.Instance?.SmallVibration();
        GameController.Instance!.ToMainMenu();
    }
}
