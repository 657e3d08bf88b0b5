using System.Text.Json;
using PopTroop.Game;
using PopTroop.Game.Content;

namespace PopTroop.Bench.Balance;

/// <summary>A set of card levels a run starts from, written as the cards save before the game starts.</summary>
public sealed record BalanceProfile(string Name, string Description, Func<ActionableSO, int?> LevelOf)
{
    /// <summary>
    /// Fresh: the save a new player has. Climb: the starting cards at level 5 of 10, about where the autoplay's
    /// menu shopping has taken them by the middle of the campaign. Max: every card that can level, at its top level.
    /// </summary>
    public static IReadOnlyList<BalanceProfile> All { get; } =
    [
        new("fresh", "the default save", _ => null),
        new("climb", "the starting cards at half their highest level",
            c => IsStartingCard(c.Id) ? Math.Max(1, c.MaxLevel / 2) : null),
        new("max", "every card that levels, owned, at its highest level, power-ups in the deck",
            c => c.MaxLevel > 1 ? c.MaxLevel : null),
    ];

    /// <summary>The cards every save owns from the start.</summary>
    public static bool IsStartingCard(int id) =>
        id is CardsCollectionSO.ID_FARM or CardsCollectionSO.ID_FARMER or CardsCollectionSO.ID_CHICKEN or CardsCollectionSO.ID_SINGLE_CANNON;

    /// <summary>The level a card has in this profile; 1 for a card the profile leaves at its default.</summary>
    public int CardLevel(ActionableSO card) => LevelOf(card) ?? 1;

    /// <summary>Whether a run of this profile owns the card.</summary>
    public bool Owns(ActionableSO card) => LevelOf(card) is not null || IsStartingCard(card.Id);

    /// <summary>The encrypted cards save of this profile, or null when the game's own default is the profile.</summary>
    public string? CardsSave(CardsCollectionSO catalogue)
    {
        var cards = new CardsData();
        cards.SetDefaultValues();
        var changed = false;
        foreach (var card in catalogue.Cards)
        {
            if (LevelOf(card) is not { } level) continue;
            changed = true;
            if (!cards.GetCardData(card.Id).IsOwned()) cards.AddCards(card.Id, 1);
            while (cards.GetCardData(card.Id).Level < level) cards.LevelUpCard(card.Id);
            if (card is PowerupSO) cards.AddCardToDeck(card.Id);
        }
        return changed ? Encryptor.AESEncryption(JsonSerializer.Serialize(cards)) : null;
    }
}
