using PopTroop.Engine;

namespace PopTroop.Game;

/// <summary>
/// The items page: every power-up card, and the deck strip of those equipped (at most three). A tap on an
/// equipped power-up, in the cards or in the strip, takes it out of the deck.
/// </summary>
public sealed class ItemsPage : ViewModel
{
    internal StatusPanel? _moneyPanel;
    internal CardsGroup? _itemsGroup;
    internal CardsGroup? _deckGroup;
    internal GameObject? _notificationPanel;
    internal GameObject? _upgradeNotificationPanel;
    internal bool _subscribed;

    public CardsGroup? ItemsGroup => _itemsGroup;

    public CardsGroup? DeckGroup => _deckGroup;

    public override void OnGlobalDataChanged(GlobalData globalData)
    {
        _moneyPanel!.OnGlobalDataChanged(globalData);
        Refresh(globalData, SaveDataController.Instance!.GetCardsData());
    }

    public override void OnCardsDataChanged(CardsData cardsData)
    {
        if (!_subscribed)
        {
            _subscribed = true;
            _itemsGroup!.OnNotificationRequired += OnNotificationRequired;
        }
        Refresh(SaveDataController.Instance!.GetGlobalData(), cardsData);
    }

    private void Refresh(GlobalData globalData, CardsData cardsData)
    {
        _itemsGroup!.OnSaveDataChanged(globalData, cardsData);
        _deckGroup!.OnSaveDataChanged(globalData, cardsData);
    }

    private void OnNotificationRequired(bool newCard, bool upgradeAvailable) =>
        CardBadges.Set(_notificationPanel, _upgradeNotificationPanel, newCard, upgradeAvailable);
}
