using System.Numerics;
using PopTroop.Engine;

namespace PopTroop.Game.Tests.Bubbles;

/// <summary>A bubble alone in a bare engine: hits, swelling, the pop, and what a luck bubble gives while hit.</summary>
public sealed class BubbleTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public BubbleTests() => new GameObject("Camera").AddComponent<Camera>().OrthographicSize = 8f;

    public void Dispose() => _host.Dispose();

    private static Bubble Spawn(Bubble.TYPE type, int health)
    {
        var template = BubbleTemplates.BuildBubble("test " + type, new BubbleTemplateData { Type = type, Collectible = "coin" });
        template._luckCollectibleTemplate = BubbleTemplates.BuildCollectible("luck", new CollectibleTemplateData { Type = Collectible.TYPE.LUCK });
        var bubble = EngineObject.Instantiate(template);
        bubble.StartSize = 1f;
        bubble.EndSize = 2f;
        bubble.StartHealth = health;
        return bubble;
    }

    private static int InPlay(Collectible.TYPE type) => Collectible.InPlay.Count(c => c.Type == type);

    [Fact]
    public void An_overkill_hit_pops_once_showing_0_and_an_obstacle_releases_nothing()
    {
        var bubble = Spawn(Bubble.TYPE.OBSTACLE, 3);
        var pops = 0;
        bubble.OnBubblePopped += _ => pops++;

        bubble.Hit(5);
        bubble.Hit(1);

        Assert.Equal(1, pops);
        Assert.Equal(0, bubble.CurrentHealth);
        Assert.Equal("0", bubble._healthText!.Text);
        _host.Step(1);
        Assert.True(bubble.IsDestroyed);
        Assert.Empty(Collectible.InPlay);
    }

    [Theory]
    [InlineData(4, 0, 1f)]   // untouched: start size
    [InlineData(4, 2, 1.5f)] // half health: halfway to the end size
    [InlineData(4, 3, 1.75f)]
    public void A_hit_swells_the_bubble_towards_its_end_size_by_the_health_lost(int health, int damage, float scale)
    {
        var bubble = Spawn(Bubble.TYPE.OBSTACLE, health);

        if (damage > 0) bubble.Hit(damage);
        _host.StepSeconds(1f);

        Assert.Equal(scale, bubble.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void A_luck_bubble_gives_a_coin_every_period_of_hits_and_its_pop_releases_the_token_and_the_coins_left()
    {
        // health 10 and 3 coins: one coin on the 1st, 4th and 7th hit
        var bubble = Spawn(Bubble.TYPE.LUCK, 10);
        bubble.LuckBubblesCoinsYield = 3;

        var coinsAfterHit = new List<int>();
        for (var hit = 1; hit <= 5; hit++)
        {
            bubble.Hit(1);
            coinsAfterHit.Add(InPlay(Collectible.TYPE.COIN));
        }
        Assert.Equal([1, 1, 1, 2, 2], coinsAfterHit);

        bubble.Hit(100);
        Assert.Equal(3, InPlay(Collectible.TYPE.COIN));
        Assert.Equal(1, InPlay(Collectible.TYPE.LUCK));
        Assert.All(Collectible.InPlay, c => Assert.Equal(1, c.Value));
    }

    [Fact]
    public void A_luck_bubble_without_coins_gives_none_while_hit_and_only_its_token_at_the_pop()
    {
        var bubble = Spawn(Bubble.TYPE.LUCK, 4);
        bubble.LuckBubblesCoinsYield = 0;

        bubble.Hit(1);
        bubble.Hit(1);
        bubble.Hit(5);

        Assert.Equal(0, InPlay(Collectible.TYPE.COIN));
        Assert.Equal(1, InPlay(Collectible.TYPE.LUCK));
    }
}
