using PopTroop.Game.Content;

namespace PopTroop.Game;

/// <summary>
/// The main menu's play page: the gems, the level map and the world of the card it rests on, and the play
/// button, which only the level to be played next enables.
/// </summary>
public sealed class PlayPage : ViewModel
{
    internal StatusPanel? _moneyPanel;
    internal Engine.UI.Text? _worldName;
    internal LevelsMenu? _levelsMenu;
    internal Engine.UI.Button? _playButton;

    public LevelsMenu? LevelsMenu => _levelsMenu;

    public Engine.UI.Button? PlayButton => _playButton;

    /// <summary>Called once at start with the catalogue and the stored progress.</summary>
    public void InitializeLevels(List<LevelsGroupSO> levelsGroups, int levelsCount, int levelsCompleted)
    {
        _levelsMenu!.OnLevelSelected += OnLevelSelected;
        _levelsMenu.Initialize(levelsGroups, levelsCount, levelsCompleted);
    }

    /// <summary>Every change of the player record snaps the map back to the next level.</summary>
    public override void OnGlobalDataChanged(GlobalData globalData)
    {
        _moneyPanel!.OnGlobalDataChanged(globalData);
        _levelsMenu!.SetLevelsCompleted(globalData.LevelsCompleted);
    }

    /// <summary>Bound to the play button.</summary>
    public void OnPlayButtonClicked() => GameController.Instance!.StartGame();

    private void OnLevelSelected(LevelView view)
    {
        _playButton!.Interactable = view.Playable;
        _worldName!.Value = view.GroupName;
    }
}
