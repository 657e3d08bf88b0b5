/*
 * Exercises the card collection and deck rules directly on a CardsData object, without starting a
 * game. Most tests take a record filled with the default values from NewPlayer, change a few
 * cards, then call one operation and compare the resulting state. The repair test instead
 * deserializes a record from edited JSON, so the deck arrives in a shape AddCardToDeck would
 * refuse. Refused deck changes surface as warnings, which LogCapture collects from the point where
 * it is attached.
 */
using PopTroop.Engine;

namespace PopTroop.Game.Tests.Save;

public class CardsDataTests
{
    /// <summary>
    /// These three texts are compared for equality with the logged warnings, so a change of wording
    /// in CardsData has to be repeated here.
    /// </summary>
    private const string NotOwned = "Trying to add a card to the deck that is not owned";
    private const string InDeckOrFull = "Trying to add a card to the deck that is already in the deck or the deck is full";
    private const string NotInDeck = "Trying to remove a card from the deck that is not in the deck";

    private static CardsData NewPlayer()
    {
        var cards = new CardsData();
        cards.SetDefaultValues();
        return cards;
    }

    [Fact]
    public void Looking_up_a_card_without_a_record_adds_an_unowned_level_one_record()
    {
        var cards = NewPlayer();

        var card = cards.GetCardData(2005);

        Assert.Equal((1, 0, false), (card.Level, card.Amount, card.IsNew));
        Assert.Same(card, cards.GetCardData(2005));
        // Finding the record in the JSON shows that a mere lookup stores it in the map that gets
        // saved, while the next assertion shows that such a record does not count as owned.
        Assert.Contains("\"2005\":{\"Level\":1,\"Amount\":0,\"IsNew\":false}", SaveDataController.ToJson(cards));
        Assert.DoesNotContain(2005, cards.GetOwnedCardsIds());
    }

    /// <summary>
    /// Ownership before the call decides the flag: level 2 with 0 copies is already owned, so the
    /// card is not new. A negative count is treated as not owned, so -1 plus 1 gives 0 copies and
    /// still marks the card as new.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 1, true)]
    [InlineData(2, 0, 1, false)]
    [InlineData(1, 1, 2, false)]
    [InlineData(1, -1, 1, true)]
    public void Adding_cards_marks_only_a_card_the_player_did_not_own_as_new(int level, int amount, int added, bool isNew)
    {
        var cards = NewPlayer();
        var card = cards.GetCardData(2000);
        card.Level = level;
        card.Amount = amount;

        cards.AddCards(2000, added);

        Assert.Equal(isNew, card.IsNew);
        Assert.Equal(amount + added, card.Amount);
    }

    /// <summary>
    /// The first number serves as the copy count of card 2000 and as the level of card 2001. For
    /// int.MaxValue - 1, adding 5 copies stops at int.MaxValue, and a level-up by one reaches the
    /// same value without passing it.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 1, 5, int.MaxValue)]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    [InlineData(10, 5, 15)]
    public void Card_counts_stop_at_the_largest_number_instead_of_turning_negative(int amount, int added, int after)
    {
        var cards = NewPlayer();
        cards.GetCardData(2000).Amount = amount;
        cards.GetCardData(2001).Level = amount;

        cards.AddCards(2000, added);
        cards.LevelUpCard(2001);

        Assert.Equal(after, cards.GetCardData(2000).Amount);
        Assert.Equal(amount == int.MaxValue ? int.MaxValue : amount + 1, cards.GetCardData(2001).Level);
    }

    [Fact]
    public void Repair_keeps_the_first_seven_distinct_deck_cards()
    {
        // The deck holds ten entries with 2 repeated. Repair drops the repeat first and then cuts
        // after the seventh distinct card, so 8 and 9 go and 7 stays.
        var json = Support.SaveFiles.DefaultCardsJson.Replace("\"deck\":[]", "\"deck\":[1,2,2,3,4,5,6,7,8,9]", StringComparison.Ordinal);
        var cards = System.Text.Json.JsonSerializer.Deserialize<CardsData>(json)!;
        var reports = new List<string>();

        cards.Repair(reports.Add);

        Assert.Equal([1, 2, 3, 4, 5, 6, 7], cards.GetDeck());
        Assert.Equal(["deck held 10 entries with repeats or beyond 7, kept 7"], reports);
    }

    [Fact]
    public void Owned_cards_are_those_with_copies_or_a_level_above_one_in_map_order()
    {
        var cards = NewPlayer();
        cards.GetCardData(2000).Level = 2;
        cards.GetCardData(2001);
        cards.AddCards(2002, 1);
        cards.GetCardData(1001).Amount = 0;

        // Setting 1001 to zero copies at level one takes it off the list, and 2001 has a record
        // but neither copies nor a higher level. Card 2000 counts through its level alone. New
        // records follow the default ones in the order they were created.
        Assert.Equal([1, 1000, 3000, 2000, 2002], cards.GetOwnedCardsIds());
        cards.LevelUpCard(2001);
        Assert.Contains(2001, cards.GetOwnedCardsIds());
    }

    /// <summary>
    /// Columns are the starting deck, the card to add, the expected warning (null for none) and the
    /// deck afterwards. A repeated card and an eighth card share one warning, and a refused add
    /// leaves the deck as it was.
    /// </summary>
    public static TheoryData<int[], int, string?, int[]> DeckAdds => new()
    {
        { [], 4000, null, [4000] },
        { [4000], 4001, null, [4000, 4001] },
        { [4000, 4001], 4000, InDeckOrFull, [4000, 4001] },
        { [4000, 4001, 4002, 4003, 4004, 4005, 4006], 4007, InDeckOrFull, [4000, 4001, 4002, 4003, 4004, 4005, 4006] },
        { [4000], 9999, NotOwned, [4000] },
    };

    [Theory]
    [MemberData(nameof(DeckAdds))]
    public void Adding_to_the_deck_keeps_it_unique_and_at_most_seven(int[] deck, int added, string? warning, int[] after)
    {
        var cards = NewPlayer();
        // Cards 4000 to 4007 must be owned before they can enter a deck; 9999 is left out so that
        // its row reaches the ownership check.
        for (var id = 4000; id <= 4007; id++) cards.AddCards(id, 1);
        foreach (var id in deck) cards.AddCardToDeck(id);
        // Attached after the setup, so the captured lines come from the add under test alone.
        using var log = LogCapture.Attach();

        cards.AddCardToDeck(added);

        Assert.Equal(after, cards.GetDeck());
        Assert.Equal(warning is null ? [] : [(LogLevel.Warning, warning)], log.Lines);
    }

    [Fact]
    public void Removing_from_the_deck_warns_when_the_card_is_not_in_it()
    {
        var cards = NewPlayer();
        cards.AddCards(4000, 1);
        cards.AddCardToDeck(4000);
        using var log = LogCapture.Attach();

        cards.RemoveCardFromDeck(4000);
        // The first call empties the deck silently; this repeat finds nothing to remove and
        // accounts for the single warning.
        cards.RemoveCardFromDeck(4000);

        Assert.Empty(cards.GetDeck());
        Assert.Equal([(LogLevel.Warning, NotInDeck)], log.Lines);
    }

    [Fact]
    public void The_deck_handed_out_is_a_copy()
    {
        var cards = NewPlayer();
        cards.AddCards(4000, 1);
        cards.AddCardToDeck(4000);

        // Clearing the returned list must not reach the stored deck, otherwise a caller could
        // bypass the ownership, uniqueness and size checks.
        cards.GetDeck().Clear();

        Assert.Equal([4000], cards.GetDeck());
    }
}
