using PopTroop.Engine;
using PopTroop.Game.Tests.Support;
using PopTroop.Game.Tests.Ui;

namespace PopTroop.Game.Tests.Player;

/// <summary>Between levels the autoplay player shops in the main menu through the pointer, then plays.</summary>
public class AutoplayMenuTests
{
    [Fact]
    public void It_buys_the_cheapest_upgrades_equips_the_strongest_cannon_fills_the_deck_then_plays()
    {
        using var host = UiScene.BootInMainMenu(player: g => g.Money1 = 45);
        var save = SaveDataController.Instance!;
        var cards = save.GetCardsData();
        foreach (var id in new[] { 3001, 2000, 2002, 2001, 2003, 1002 }) cards.GetCardData(id).Amount = 1;
        save.SaveCardsData(true);
        new GameObject("Autoplay").AddComponent<AutoplayPlayer>();

        host.Host.RunUntil(() => host.Game.IsPlaying(), 60 * 120, "the autoplay player presses Play");

        var bought = host.Lines("Upgraded card ");
        Assert.NotEmpty(bought);
        // every purchase was the cheapest one open at the time: the prices never fall
        var prices = bought.Select(l => int.Parse(l.Split(' ')[^2], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(prices.Order(), prices);
        // it stops only once no owned card's next level is affordable
        var gems = save.GetGlobalData().Money1;
        foreach (var card in cards.GetOwnedCardsIds().Select(id => PlayerController.Instance!.GetCard(id)!))
        {
            var level = cards.GetCardData(card.Id).Level;
            Assert.True(level >= card.MaxLevel || card.LevelUpPrice(level) > gems, $"{card.Name} was still affordable");
        }
        Assert.Equal(3001, cards.Cannon);
        Assert.Equal([2000, 2002, 2001], cards.GetDeck());
        Assert.Contains(host.Log.Messages, m => m.StartsWith("Analytics upgrade: ", StringComparison.Ordinal));
    }
}
