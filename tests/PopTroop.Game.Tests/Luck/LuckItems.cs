using PopTroop.Game.Content;
using PopTroop.Game.Tests.Support;
using PopTroop.Game.Tests.Ui;

namespace PopTroop.Game.Tests.Luck;

/// <summary>Luck items built in code, and the shipped game booted into a level with coins to spend on them.</summary>
internal static class LuckItems
{
    private static int _nextId = 9000;

    public static LuckItemSO Item(int[] prices, float[]? amounts = null, int maxLevel = 0, bool loop = false,
        LuckItemSO.TYPE type = LuckItemSO.TYPE.CANNON, string? name = null, Action<LuckItemSO>? setup = null)
    {
        var item = new LuckItemSO
        {
            Id = ++_nextId,
            Name = name ?? "Item" + _nextId,
            Prices = prices,
            Descriptions = [.. prices.Select((_, i) => "Level " + (i + 1))],
            Amount = amounts ?? [.. prices.Select(_ => 1f)],
            MaxLevel = maxLevel > 0 ? maxLevel : prices.Length,
            CanLoopAtMaxLevel = loop,
            Type = type,
        };
        setup?.Invoke(item);
        return item;
    }

    public static LuckItemSO Priced(int price) => Item([price]);

    /// <summary>The shipped game in round 1 of a level, the field fallen in, with <paramref name="coins"/> coins.</summary>
    public static GameSceneHost InLevelWithCoins(int coins)
    {
        var host = UiScene.BootInMainMenu();
        UiScene.StartLevel(host);
        host.Host.RunUntil(() => host.Log.Messages.Contains("Round started: 1"), 900, "round 1 starts");
        host.Host.StepSeconds(3f);
        if (coins > 0) PlayerController.Instance!.CollectCollectible(new Collectible { Type = Collectible.TYPE.COIN, Value = coins });
        Assert.Equal(coins, LuckItemsController.Instance!.Coins);
        return host;
    }
}
