namespace PopTroop.Game.Content;

/// <summary>The catalogue of every card, found by id.</summary>
public sealed class CardsCollectionSO
{
    public const int ID_FARM = 1;
    public const int ID_FARMER = 1000;
    public const int ID_CHICKEN = 1001;
    public const int ID_SOLDIER = 1009;
    public const int ID_MISSILE = 2000;
    public const int ID_GRENADE = 2001;
    public const int ID_DYNAMITE = 2002;
    public const int ID_ICE_BOMB = 2003;
    public const int ID_FENCE = 2004;
    public const int ID_MINE = 2005;
    public const int ID_SINGLE_CANNON = 3000;

    private readonly List<ActionableSO> _cards;
    private Dictionary<int, ActionableSO>? _cardsDictionary;
    private List<int>? _cardsIds;

    /// <param name="cards">Every card of the game, with unique ids, in catalogue order.</param>
    public CardsCollectionSO(IEnumerable<ActionableSO> cards)
    {
        _cards = [.. cards];
    }

    /// <summary>Every card in catalogue order.</summary>
    public IReadOnlyList<ActionableSO> Cards => _cards;

    /// <summary>The card with that id, or null when there is none.</summary>
    public ActionableSO? GetCard(int id)
    {
        if (_cardsDictionary == null) Init();
        return _cardsDictionary!.GetValueOrDefault(id);
    }

    /// <summary>The ids of every card in catalogue order (the catalogue's own list).</summary>
    public List<int> GetCardsIds()
    {
        if (_cardsIds == null) Init();
        return _cardsIds!;
    }

    private void Init()
    {
        _cardsDictionary = [];
        _cardsIds = [];
        foreach (ActionableSO card in _cards)
        {
            _cardsDictionary.Add(card.Id, card);
            _cardsIds.Add(card.Id);
        }
    }
}
