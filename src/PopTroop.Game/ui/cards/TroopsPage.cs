using PopTroop.Engine;
using PopTroop.Engine.UI;

namespace PopTroop.Game;

/// <summary>
/// The troops page: the unit cards in one or more groups inside a vertical scroll view. Its tab's badges follow
/// the card record only: a new card, or else an upgrade the gems pay for.
/// </summary>
public sealed class TroopsPage : ViewModel
{
    internal StatusPanel? _moneyPanel;
    internal ScrollRect? _scrollRect;
    internal List<CardsGroup> _cardsGroup = [];
    internal GameObject? _notificationPanel;
    internal GameObject? _upgradeNotificationPanel;

    public IReadOnlyList<CardsGroup> Groups => _cardsGroup;

    public ScrollRect? ScrollRect => _scrollRect;

    public override void OnGlobalDataChanged(GlobalData globalData)
    {
        _moneyPanel!.OnGlobalDataChanged(globalData);
        var cards = SaveDataController.Instance!.GetCardsData();
        foreach (var group in _cardsGroup) group.OnSaveDataChanged(globalData, cards);
    }

    public override void OnCardsDataChanged(CardsData cardsData)
    {
        var global = SaveDataController.Instance!.GetGlobalData();
        var newCard = false;
        var upgrade = false;
        foreach (var group in _cardsGroup)
        {
            group.OnSaveDataChanged(global, cardsData);
            newCard |= group.NewCard;
            upgrade |= group.UpgradeAvailable;
        }
        CardBadges.Set(_notificationPanel, _upgradeNotificationPanel, newCard, upgrade);
    }

    public void ScrollToTop() => _scrollRect!.VerticalNormalizedPosition = 1f;
}
