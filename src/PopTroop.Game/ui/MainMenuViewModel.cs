using PopTroop.Game.Content;

namespace PopTroop.Game;

/// <summary>The main menu screen: its pages, each told of the save records in list order.</summary>
public sealed class MainMenuViewModel : ViewModel
{
    internal List<ViewModel> _pages = [];

    /// <summary>Builds the play page's level choice from the catalogue and the stored progress.</summary>
    public void InitializePlayPages(List<LevelsGroupSO> levelsGroups, int levelsCount, int levelsCompleted)
    {
        foreach (var page in _pages.OfType<PlayPage>()) page.InitializeLevels(levelsGroups, levelsCount, levelsCompleted);
    }

    public override void OnGlobalDataChanged(GlobalData globalData)
    {
        foreach (var page in _pages) page.OnGlobalDataChanged(globalData);
    }

    public override void OnCardsDataChanged(CardsData cardsData)
    {
        foreach (var page in _pages) page.OnCardsDataChanged(cardsData);
    }
}
