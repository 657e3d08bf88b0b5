/*
 * Passes a change of either save record to the card group together with the current other record,
 * and turns the group's notifications into the page's two badges.
 */
using PopTroop.Engine;

namespace PopTroop.Game;

/// <summary>The cannon page: every cannon card; tapping an owned one equips it, and exactly one is equipped.</summary>
public sealed class CannonPage : ViewModel
{
    internal StatusPanel? _moneyPanel;
    internal CardsGroup? _cardsGroup;
    internal GameObject? _notificationPanel;
    internal GameObject? _upgradeNotificationPanel;
    internal bool _subscribed;

    public CardsGroup? Group => _cardsGroup;

    public override void OnGlobalDataChanged(GlobalData globalData)
    {
        _moneyPanel!.OnGlobalDataChanged(globalData);
        _cardsGroup!.OnSaveDataChanged(globalData, SaveDataController.Instance!.GetCardsData());
    }

    public override void OnCardsDataChanged(CardsData cardsData)
    {
        // Subscribes on the first call only, since a second += would run the handler twice per
        // notification. It comes before the refresh below, so a notification raised during that
        // refresh already reaches the badges.
        if (!_subscribed)
        {
            _subscribed = true;
            _cardsGroup!.OnNotificationRequired += OnNotificationRequired;
        }
        _cardsGroup!.OnSaveDataChanged(SaveDataController.Instance!.GetGlobalData(), cardsData);
    }

    private void OnNotificationRequired(bool newCard, bool upgradeAvailable) =>
        CardBadges.Set(_notificationPanel, _upgradeNotificationPanel, newCard, upgradeAvailable);
}
