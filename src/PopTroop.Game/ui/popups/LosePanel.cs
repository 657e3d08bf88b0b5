using PopTroop.Game.Content;

namespace PopTroop.Game;

/// <summary>The level-complete popup's panel for a lost level: the rounds survived before the base fell.</summary>
public sealed class LosePanel : LevelEndPanel
{
    /// <param name="level">the levels completed, which does not count this one</param>
    /// <param name="wave">the round in which the level was lost</param>
    public void Show(LevelSO levelData, int level, int wave, int gems) => ShowResult(levelData, level, wave - 1, gems);

    private protected override void Vibrate() => VibrationController.Instance?.CustomVibration(HapticType.LightImpact);
}
