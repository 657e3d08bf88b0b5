using PopTroop.Game.Content;

namespace PopTroop.Game;

/// <summary>
/// The popup at the end of a level, with the win or the lose panel, and the gem counter that the reward flies
/// into once continue is pressed.
/// </summary>
public sealed class LevelCompletePopup : Popup
{
    internal StatusPanel? _coinsPanel;
    internal WinPanel? _winPanel;
    internal LosePanel? _losePanel;

    public override void OnGlobalDataChanged(GlobalData globalData) => _coinsPanel?.OnGlobalDataChanged(globalData);

    /// <param name="level">the levels completed, which already counts this win</param>
    public void WinState(LevelSO levelData, int level, int collectedGems)
    {
        _winPanel!.Show(levelData, level, collectedGems);
        _losePanel!.Hide();
        _coinsPanel?.GameObject.SetActive(false);
        Show(true);
        VibrationController.Instance?.CustomVibration(HapticType.Success);
    }

    /// <param name="level">the levels completed</param>
    /// <param name="wave">the round in which the level was lost</param>
    public void LooseState(LevelSO levelData, int level, int wave, int collectedGems)
    {
        _losePanel!.Show(levelData, level, wave, collectedGems);
        _winPanel!.Hide();
        _coinsPanel?.GameObject.SetActive(false);
        Show(true);
        AudioController.Instance?.PlaySFX("Lose");
        VibrationController.Instance?.CustomVibration(HapticType.Failure);
    }
}
