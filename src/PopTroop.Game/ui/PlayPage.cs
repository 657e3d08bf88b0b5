using PopTroop.Game.Content;

namespace PopTroop.Game;

/// <summary>
/// The main menu's play page: the world and the name of the level to be played next, and the play button that
/// starts it. The level map of cards is not part of it yet; the label follows the stored progress instead.
/// </summary>
public sealed class PlayPage : ViewModel
{
    internal Engine.UI.Text? _worldName;
    internal Engine.UI.Text? _levelName;
    internal Engine.UI.Button? _playButton;

    private List<LevelsGroupSO> _levelsGroups = [];
    private int _levelsCount;

    /// <summary>Called once at start with the catalogue; labels the level that comes after those completed.</summary>
    public void InitializeLevels(List<LevelsGroupSO> levelsGroups, int levelsCount, int levelsCompleted)
    {
        _levelsGroups = levelsGroups;
        _levelsCount = levelsCount;
        SetLevelsCompleted(levelsCompleted);
    }

    public override void OnGlobalDataChanged(GlobalData globalData) => SetLevelsCompleted(globalData.LevelsCompleted);

    /// <summary>Bound to the play button.</summary>
    public void OnPlayButtonClicked() => GameController.Instance!.StartGame();

    /// <summary>The next level is the one after those completed, or the replayed one once all are.</summary>
    private void SetLevelsCompleted(int levelsCompleted)
    {
        if (_levelsCount == 0) return;
        var next = levelsCompleted < _levelsCount ? levelsCompleted : LevelController.Instance!.GetLoopLevelIndex(_levelsCount);
        var index = 0;
        for (var g = 0; g < _levelsGroups.Count; g++)
        {
            var levels = _levelsGroups[g].Levels;
            if (next < index + levels.Count)
            {
                var m = next - index;
                _worldName!.Value = (g + 1) + "." + " " + _levelsGroups[g].GroupName;
                _levelName!.Value = (g + 1) + "." + (m + 1) + " - " + levels[m].LevelName;
                return;
            }
            index += levels.Count;
        }
    }
}
