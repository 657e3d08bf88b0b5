using PopTroop.Engine;
using PopTroop.Game.Content;

namespace PopTroop.Game;

/// <summary>
/// The cards below one object of a page, told of the save records together. Tapping an owned cannon equips it,
/// tapping a power-up puts it in the deck or takes it out; the upgrade button spends gems on the next level. The
/// deck strip is a group too: its slots take the deck's power-ups on every refresh.
/// </summary>
public sealed class CardsGroup : ViewModel
{
    /// <summary>Power-ups the deck strip holds at most; the record itself would take more.</summary>
    public const int MAX_DECK_CARDS = 3;

    internal List<Card> _cards = [];
    internal bool _newCard;
    internal bool _upgradeAvailable;
    internal bool _isItemDeck;
    internal bool _init;

    /// <summary>Raised after each refresh: whether a card is new, whether one can be upgraded.</summary>
    public event Action<bool, bool>? OnNotificationRequired;

    public bool NewCard => _newCard;

    public bool UpgradeAvailable => _upgradeAvailable;

    public IReadOnlyList<Card> Cards => _cards;

    public void OnSaveDataChanged(GlobalData globalData, CardsData cardsData)
    {
        Init(cardsData);
        _newCard = false;
        _upgradeAvailable = false;
        var deck = cardsData.GetDeck();
        foreach (var card in _cards)
        {
            var data = card.Data!;
            var d = cardsData.GetCardData(data.Id);
            var selected = (data is CannonSO && cardsData.Cannon == data.Id) || (data is PowerupSO && deck.Contains(data.Id));
            card.OnSaveDataChanged(d.Level, d.Amount, selected, d.IsNew, globalData.Money1);
            _newCard |= d.IsNew;
            _upgradeAvailable |= globalData.Money1 >= data.LevelUpPrice(d.Level) && d.Level < data.MaxLevel && d.Amount > 0;
        }
        OnNotificationRequired?.Invoke(_newCard, _upgradeAvailable);
    }

    /// <summary>Collects the cards once; the deck strip refills its slots from the deck every time.</summary>
    private void Init(CardsData cardsData)
    {
        if (_init && !_isItemDeck) return;
        foreach (var card in _cards)
        {
            if (_isItemDeck)
            {
                card.Data = null;
                card.OnSelected -= OnCardSelected;
                card.OnBuy -= OnCardBuy;
            }
            card.Hide();
        }
        _cards.Clear();
        var deck = cardsData.GetDeck();
        var slots = GetComponentsInChildren<Card>(includeInactive: true);
        for (var i = 0; i < slots.Count; i++)
        {
            var card = slots[i];
            if (_isItemDeck && i < deck.Count) card.Data = PlayerController.Instance!.GetCard(deck[i]);
            if (card.Data is null)
            {
                card.Hide();
                continue;
            }
            card.Show();
            card.Initialize(_isItemDeck);
            card.OnSelected += OnCardSelected;
            card.OnBuy += OnCardBuy;
            _cards.Add(card);
        }
        _init = true;
    }

    private void OnCardSelected(Card card)
    {
        var save = SaveDataController.Instance!;
        var cardsData = save.GetCardsData();
        var data = card.Data!;
        var record = cardsData.GetCardData(data.Id);
        switch (data)
        {
            case CannonSO:
                if (cardsData.Cannon == data.Id) return;
                cardsData.Cannon = data.Id;
                break;
            case PowerupSO:
                if (cardsData.GetDeck().Contains(data.Id))
                {
                    cardsData.RemoveCardFromDeck(data.Id);
                    record.IsNew = false;
                    save.SaveCardsData(true);
                    return;
                }
                if (cardsData.GetDeck().Count >= MAX_DECK_CARDS) return;
                cardsData.AddCardToDeck(data.Id);
                break;
            default:
                if (!record.IsNew) return;
                record.IsNew = false;
                save.SaveCardsData(true);
                return;
        }
        record.IsNew = false;
        save.SaveCardsData(true);
        AudioController.Instance?.PlaySFX("Equip");
        VibrationController.Instance?.CustomVibration(HapticType.Selection);
    }

    private void OnCardBuy(Card card)
    {
        var save = SaveDataController.Instance!;
        var globalData = save.GetGlobalData();
        var cardsData = save.GetCardsData();
        var data = card.Data!;
        var record = cardsData.GetCardData(data.Id);
        var price = data.LevelUpPrice(record.Level);
        if (globalData.Money1 < price || record.Level >= data.MaxLevel) return;
        var oldLevel = record.Level;
        globalData.Money1 -= price;
        cardsData.LevelUpCard(data.Id);
        LevelSpawnedUnit(cardsData, data);
        record.IsNew = false;
        Log.Info($"Upgraded card {data.Id} to level {oldLevel + 1} for {price} gems");
        save.SaveGlobalData();
        save.SaveCardsData(true);
        AnalyticsService.Current?.Upgrade(data.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), oldLevel + 1);
    }

    /// <summary>A card that spawns a unit raises that unit's card too, free, while the unit can still rise.</summary>
    private static void LevelSpawnedUnit(CardsData cardsData, ActionableSO data)
    {
        var damager = data switch
        {
            UnitSO unit => unit.Damager,
            PowerupSO powerup => powerup.Damager,
            _ => null,
        };
        if (damager is not { DamageGenre: DamagerSO.DAMAGE_GENRE.EFFECT, Effect: DamagerSO.EFFECT_TYPE.SPAWN_UNIT, SpawnUnitSO: { } spawned }) return;
        if (cardsData.GetCardData(spawned.Id).Level < spawned.MaxLevel) cardsData.LevelUpCard(spawned.Id);
    }
}
