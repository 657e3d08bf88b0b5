using System.Globalization;
using System.Text;
using PopTroop.Engine;

namespace PopTroop.Game;

/// <summary>
/// The two log lines a level adds for balancing: at its start the cards the player brings, at its end the coins
/// it paid and the damage each troop kind of each side did. Bench tools read them; nothing else does.
/// </summary>
public static class LevelReport
{
    /// <summary>"Level 12 starts with cards 1:3 1000:4, deck 2000 2003, cannon 3000": card ids and levels of the owned cards.</summary>
    public static void LogStart(int levelId, CardsData cards)
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"Level {levelId} starts with cards");
        foreach (var id in cards.GetOwnedCardsIds().Order())
            text.Append(CultureInfo.InvariantCulture, $" {id}:{cards.GetCardData(id).Level}");
        var deck = cards.GetDeck();
        text.Append(", deck ").Append(deck.Count == 0 ? "none" : string.Join(' ', deck.Select(id => id.ToString(CultureInfo.InvariantCulture))));
        text.Append(CultureInfo.InvariantCulture, $", cannon {cards.Cannon}");
        Log.Info(text.ToString());
    }

    /// <summary>
    /// "Level 12 report: won True, coins 340, troop damage Farmer 1200, Archer 800; enemy damage Golem 900": the
    /// coins picked up during the level (spent ones included) and every kind of <see cref="DamageLedger"/>, most first.
    /// </summary>
    public static void LogEnd(int levelId, bool won, int coinsEarned) =>
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Level {levelId} report: won {won}, coins {coinsEarned}, troop damage {DamageLedger.Describe(true)}; enemy damage {DamageLedger.Describe(false)}"));
}
