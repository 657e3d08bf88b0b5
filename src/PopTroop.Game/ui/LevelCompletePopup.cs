using PopTroop.Game.Content;

namespace PopTroop.Game;

/// <summary>
/// The popup at the end of a level, with the win or the lose panel. The gem status panel it will carry for the
/// reward's fly-out is not part of it yet.
/// </summary>
public sealed class LevelCompletePopup : Popup
{
    internal WinPanel? _winPanel;
    internal LosePanel? _losePanel;

    /// <param name="level">the levels completed, which already counts this win</param>
    public void WinState(LevelSO levelData, int level, int collectedGems)
    {
        _winPanel!.Show(levelData, level, collectedGems);
        _losePanel!.Hide();
        Show(true);
        VibrationController.Instance?.CustomVibration(HapticType.Success);
    }

    /// <param name="level">the levels completed</param>
    /// <param name="wave">the round in which the level was lost</param>
    public void LooseState(LevelSO levelData, int level, int wave, int collectedGems)
    {
        _losePanel!.Show(levelData, level, wave, collectedGems);
        _winPanel!.Hide();
        Show(true);
        AudioController.Instance?.PlaySFX("Lose");
        VibrationController.Instance?.CustomVibration(HapticType.Failure);
    }
}
