using PopTroop.Game.Content;

namespace PopTroop.Game;

/// <summary>The level-complete popup's panel for a won level: every round of it reached.</summary>
public sealed class WinPanel : LevelEndPanel
{
    /// <param name="level">the levels completed, which already counts this one</param>
    public void Show(LevelSO levelData, int level, int gems) => ShowResult(levelData, level - 1, levelData.Waves, gems);

    private protected override void Vibrate() => VibrationController.Instance?.SmallVibration();
}
