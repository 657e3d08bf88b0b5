using System.Text.Json;
using PopTroop.Game;
using PopTroop.Game.Content;

namespace PopTroop.Bench.Balance;

/// <summary>
/// The cards a run of a level starts from, written as the cards save before the game starts: a function of the
/// level, null where the game's own default save is the profile.
/// </summary>
public sealed record BalanceProfile(string Name, string Description, Func<int, CardsData?> CardsAt)
{
    /// <summary>
    /// Fresh: the save a new player has. Climb: at each level the cards the autoplay player had when its measured
    /// climb entered that level (<see cref="ClimbRecord"/>). Max: every card that can level, at its top level, with the
    /// cannon the climb had equipped at its furthest level.
    /// </summary>
    public static IReadOnlyList<BalanceProfile> All(CardsCollectionSO catalogue, ClimbRecord climb)
    {
        var max = MaxCards(catalogue, climb.Levels[climb.Levels.Keys.Max()].Cannon);
        return
        [
            new("fresh", "the default save", _ => null),
            new("climb", climb.Description, level => climb.CardsAt(level)),
            new("max", "every card that levels, owned, at its highest level, power-ups in the deck, the cannon the climb ended with equipped", _ => max),
        ];
    }

    private static CardsData MaxCards(CardsCollectionSO catalogue, int cannon)
    {
        var cards = Default();
        foreach (var card in catalogue.Cards.Where(c => c.MaxLevel > 1))
        {
            if (!cards.GetCardData(card.Id).IsOwned()) cards.AddCards(card.Id, 1);
            while (cards.GetCardData(card.Id).Level < card.MaxLevel) cards.LevelUpCard(card.Id);
            if (card is PowerupSO) cards.AddCardToDeck(card.Id);
        }
        // the autoplay player's menu shopping equips its strongest cannon; left at the starting one, a maxed save
        // plays weaker than a climb
        cards.Cannon = cannon;
        return cards;
    }

    /// <summary>The cards save a new player starts with.</summary>
    public static CardsData Default()
    {
        var cards = new CardsData();
        cards.SetDefaultValues();
        return cards;
    }

    /// <summary>The encrypted cards save of this profile at a level, or null when the game's own default is the profile.</summary>
    public string? CardsSave(int level) =>
        CardsAt(level) is { } cards ? Encryptor.AESEncryption(JsonSerializer.Serialize(cards)) : null;

    /// <summary>The price of the cheapest upgrade the profile's owned cards still have at a level; null when all are at their top.</summary>
    public int? CheapestUpgrade(int level, CardsCollectionSO catalogue)
    {
        var cards = CardsAt(level) ?? Default();
        var prices = catalogue.Cards
            .Where(c => c.MaxLevel > 1 && cards.GetOwnedCardsIds().Contains(c.Id) && cards.GetCardData(c.Id).Level < c.MaxLevel)
            .Select(c => c.LevelUpPrice(cards.GetCardData(c.Id).Level)).ToList();
        return prices.Count == 0 ? null : prices.Min();
    }
}
