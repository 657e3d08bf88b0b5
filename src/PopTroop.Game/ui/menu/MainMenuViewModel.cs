using PopTroop.Game.Content;

namespace PopTroop.Game;

/// <summary>
/// The main menu screen: its pages, each told of the save records in list order. The troops page stands at
/// <see cref="TROOPS_PAGE"/> and the play page at <see cref="PLAY_PAGE"/>; the tab bar decides which one shows.
/// </summary>
public sealed class MainMenuViewModel : ViewModel
{
    public const int TROOPS_PAGE = 1;
    public const int PLAY_PAGE = 2;

    internal List<ViewModel> _pages = [];
    internal TabGroup? _tabGroup;

    public IReadOnlyList<ViewModel> Pages => _pages;

    public TabGroup? TabGroup => _tabGroup;

    /// <summary>Builds the play page's level map from the catalogue and the stored progress.</summary>
    public void InitializePlayPages(List<LevelsGroupSO> levelsGroups, int levelsCount, int levelsCompleted)
    {
        if (_pages.Count > PLAY_PAGE && _pages[PLAY_PAGE] is PlayPage play) play.InitializeLevels(levelsGroups, levelsCount, levelsCompleted);
    }

    public void ScrollTroopsPageToTop()
    {
        if (_pages.Count > TROOPS_PAGE && _pages[TROOPS_PAGE] is TroopsPage troops) troops.ScrollToTop();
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
