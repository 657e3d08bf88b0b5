using System.Text.Json;
using System.Text.Json.Serialization;
using PopTroop.Engine;
using PopTroop.Game.Content;

namespace PopTroop.Game;

/// <summary>The card collection, the deck of equipped power-up cards and the equipped cannon.</summary>
public sealed class CardsData : ISaveable
{
    public const int MaxDeckSize = 7;
    public const int DefaultCannon = 3000;

    // base, the first two troops and the first cannon of the card catalogue
    private static readonly int[] DefaultCardIds = [1, 1000, 1001, 3000];

    // the stored members are internal so that the compiled JSON contract reaches them
    [JsonInclude, JsonRequired, JsonPropertyOrder(0)]
    internal Dictionary<int, CardData> cardsData = null!;

    [JsonInclude, JsonRequired, JsonPropertyOrder(1)]
    internal List<int> deck = null!;

    /// <summary>The id of the equipped cannon card.</summary>
    [JsonInclude, JsonRequired, JsonPropertyOrder(2)]
    public int Cannon;

    public void SetDefaultValues()
    {
        SetDefaultCards();
        SetDefaultDeck();
        Cannon = DefaultCannon;
    }

    public void SetDefaultCards()
    {
        cardsData = [];
        foreach (var id in DefaultCardIds) cardsData[id] = new CardData(1, 1);
    }

    public void SetDefaultDeck() => deck = [];

    // the reader accepts null for a member that is present; a record with one would fail later, far from the file
    public void OnDeserialized()
    {
        if (cardsData is null) throw new JsonException("cardsData is null");
        if (deck is null) throw new JsonException("deck is null");
        foreach (var (id, card) in cardsData)
            if (card is null) throw new JsonException($"card {id} is null");
    }

    /// <summary>
    /// Card levels start at 1 and amounts at 0; the deck holds each card once and at most <see cref="MaxDeckSize"/>
    /// cards. Whether the ids name real cards is the content's question, checked where the catalogue is known.
    /// </summary>
    public void Repair(Action<string> report)
    {
        foreach (var (id, card) in cardsData)
        {
            if (card.Level < 1)
            {
                report($"card {id} level was {card.Level}, set to 1");
                card.Level = 1;
            }
            if (card.Amount < 0)
            {
                report($"card {id} amount was {card.Amount}, set to 0");
                card.Amount = 0;
            }
        }
        var kept = deck.Distinct().Take(MaxDeckSize).ToList();
        if (kept.Count != deck.Count)
        {
            report($"deck held {deck.Count} entries with repeats or beyond {MaxDeckSize}, kept {kept.Count}");
            deck = kept;
        }
    }

    /// <summary>
    /// Checks the record against the content's cards: the default cannon replaces an id that names no cannon, deck
    /// entries that name no power-up card leave the deck, and a card above its highest level is set to it; each
    /// change is logged. Records of cards the content does not know are kept as they are. True when anything changed.
    /// </summary>
    public bool RepairAgainst(Func<int, ActionableSO?> card)
    {
        var repaired = false;
        foreach (var (id, data) in cardsData)
            if (card(id) is { } known && data.Level > known.MaxLevel)
            {
                Log.Warning($"Card {id} was at level {data.Level}, above its highest level {known.MaxLevel}; set to {known.MaxLevel}");
                data.Level = known.MaxLevel;
                repaired = true;
            }
        if (card(Cannon) is not CannonSO)
        {
            Log.Warning($"Equipped cannon {Cannon} is not a cannon card; equipping the default cannon {DefaultCannon}");
            Cannon = DefaultCannon;
            GetCardData(DefaultCannon);
            repaired = true;
        }
        foreach (var id in deck.Where(id => card(id) is not PowerupSO).ToList())
        {
            Log.Warning($"Deck card {id} is not a power-up card; it leaves the deck");
            deck.Remove(id);
            repaired = true;
        }
        return repaired;
    }

    /// <summary>The card's record; a card without one gets a fresh level-1 record that the next write stores.</summary>
    public CardData GetCardData(int cardId)
    {
        if (!cardsData.TryGetValue(cardId, out var card))
        {
            card = new CardData();
            cardsData[cardId] = card;
        }
        return card;
    }

    public List<int> GetOwnedCardsIds() => [.. cardsData.Where(p => p.Value.IsOwned()).Select(p => p.Key)];

    /// <summary>Raises the card's level by one; callers check the card's maximum level first.</summary>
    public void LevelUpCard(int cardId)
    {
        var card = GetCardData(cardId);
        card.Level = MathUtil.SaturatingAdd(card.Level, 1);
    }

    /// <summary>Adds copies of a card; a card the player did not own becomes new.</summary>
    public void AddCards(int cardId, int amount)
    {
        var card = GetCardData(cardId);
        if (card.Amount <= 0 && card.Level <= 1) card.IsNew = true;
        card.Amount = MathUtil.SaturatingAdd(card.Amount, amount);
    }

    public List<int> GetDeck() => [.. deck];

    /// <summary>How many cards the deck holds, without copying it (a method: the record's properties are what its file stores).</summary>
    public int GetDeckCount() => deck.Count;

    public void AddCardToDeck(int cardId)
    {
        if (!cardsData.ContainsKey(cardId))
        {
            Log.Warning("Trying to add a card to the deck that is not owned");
            return;
        }
        if (!deck.Contains(cardId) && deck.Count < MaxDeckSize) deck.Add(cardId);
        else Log.Warning("Trying to add a card to the deck that is already in the deck or the deck is full");
    }

    public void RemoveCardFromDeck(int cardId)
    {
        if (!deck.Remove(cardId)) Log.Warning("Trying to remove a card from the deck that is not in the deck");
    }
}
