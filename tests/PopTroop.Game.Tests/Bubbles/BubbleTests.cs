/*
 * Drives bubbles in a bare HeadlessHost, with a camera but no level, and checks health, scale, pop
 * events, released collectibles and reuse through BubblePool. Spawn clones a template and sets
 * sizes and health on the clone. Pops and luck coins are read straight after Hit, while swelling
 * and leaving play are read only after the host has stepped frames. The pool tests hold a reused
 * bubble against a fresh clone of the same template.
 */
using System.Numerics;
using PopTroop.Engine;
using PopTroop.Game.Content;

namespace PopTroop.Game.Tests.Bubbles;

/// <summary>A bubble alone in a bare engine: hits, swelling, the pop, and what a luck bubble gives while hit.</summary>
public sealed class BubbleTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each has its own host. Field initialisers run
    /// before the constructor body, so the host exists when the camera is created.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public BubbleTests() => new GameObject("Camera").AddComponent<Camera>().OrthographicSize = 8f;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Both a coin and a luck template are supplied whatever the type, so an obstacle that releases
    /// nothing does so because of its type and not for lack of something to release.
    /// </summary>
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

        // Five damage on three health must stop at 0, not -2. The second hit lands in the same
        // frame, before the bubble is destroyed, and must not raise the event again.
        bubble.Hit(5);
        bubble.Hit(1);

        Assert.Equal(1, pops);
        Assert.Equal(0, bubble.CurrentHealth);
        Assert.Equal("0", bubble._healthText!.Text);
        _host.Step(1);
        Assert.True(bubble.IsDestroyed);
        Assert.Empty(Collectible.InPlay);
    }

    /// <summary>
    /// With sizes 1 and 2 the expected scale is 1 + damage / health: losing 3 of 4 health gives
    /// 1.75.
    /// </summary>
    [Theory]
    [InlineData(4, 0, 1f)]   // untouched: start size
    [InlineData(4, 2, 1.5f)] // half health: halfway to the end size
    [InlineData(4, 3, 1.75f)]
    public void A_hit_swells_the_bubble_towards_its_end_size_by_the_health_lost(int health, int damage, float scale)
    {
        var bubble = Spawn(Bubble.TYPE.OBSTACLE, health);

        if (damage > 0) bubble.Hit(damage);
        // The scale takes time to reach its target, so a second of frames passes before it is
        // read.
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

        // Five hits have given two coins, so this overkill releases the one coin left, not one for
        // each remaining health point.
        bubble.Hit(100);
        Assert.Equal(3, InPlay(Collectible.TYPE.COIN));
        Assert.Equal(1, InPlay(Collectible.TYPE.LUCK));
        Assert.All(Collectible.InPlay, c => Assert.Equal(1, c.Value));
    }

    [Fact]
    public void A_luck_bubble_without_coins_gives_none_while_hit_and_only_its_token_at_the_pop()
    {
        var bubble = Spawn(Bubble.TYPE.LUCK, 4);
        // With no coins to give, two hits leave 2 of 4 health and the third overkills, which
        // covers both the hits and the pop.
        bubble.LuckBubblesCoinsYield = 0;

        bubble.Hit(1);
        bubble.Hit(1);
        bubble.Hit(5);

        Assert.Equal(0, InPlay(Collectible.TYPE.COIN));
        Assert.Equal(1, InPlay(Collectible.TYPE.LUCK));
    }
    /// <summary>
    /// Gathers the visible state into one tuple, so that two bubbles compare by value in a single
    /// assertion. X is left out because the compared bubbles stand side by side; Y is kept because
    /// they must fall alike.
    /// </summary>
    private static (Vector3 Scale, float Y, Color Body, bool Visible, Color Label, string Text, Vector3 Icon, float IconTurn) Look(Bubble b) =>
        (b.Transform.LocalScale, b.Transform.Position.Y, b._bubbleRenderer!.Color, b._bubbleRenderer.Visible, b._healthText!.Color,
         b._healthText.Text, b._powerupRenderer!.Transform.LocalPosition, b._powerupRenderer.Transform.LocalRotation);

    [Fact]
    public void A_bubble_made_ahead_wakes_tinted_as_a_fresh_clone_in_a_material_of_its_own()
    {
        var tint = new Color(0.2f, 0.6f, 0.9f, 1f);
        var template = BubbleTemplates.BuildBubble("ahead", new BubbleTemplateData { Type = Bubble.TYPE.OBSTACLE, Color = tint, ColorIntensity = 0.4f });
        BubblePool.Fill(template, 1, 0, 0, 1);
        var ahead = BubblePool.Take(template);
        var fresh = EngineObject.Instantiate(template);

        var (mine, theirs) = (ahead._bubbleRenderer!.Material, fresh._bubbleRenderer!.Material);
        // With a shared material, a colour change on one bubble would show on the other too.
        Assert.NotSame(theirs, mine);
        Assert.Equal((theirs.GetColor(Material.AddColorColor), theirs.GetFloat(Material.AddColorFade)),
            (mine.GetColor(Material.AddColorColor), mine.GetFloat(Material.AddColorFade)));
        Assert.Equal(tint, mine.GetColor(Material.AddColorColor));
    }

    [Fact]
    public void A_popped_bubble_comes_back_from_its_pool_as_a_fresh_clone_and_plays_frame_by_frame_as_one()
    {
        var template = BubbleTemplates.BuildBubble("pooled", new BubbleTemplateData
        {
            Type = Bubble.TYPE.POWERUPS, ShowsPowerup = true, FlashColor = new Color(1f, 0f, 0f, 1f), TextFlashColor = new Color(0f, 0f, 1f, 1f),
        });
        var powerup = new PowerupSO { InBubbleSize = 0.7f };
        var first = BubblePool.Take(template);
        var pops = 0;
        first.OnBubblePopped += _ => pops++;
        first.PowerupSO = powerup;
        first.StartSize = 1f;
        first.EndSize = 2f;
        first.StartHealth = 5;
        // falling, swelling and flashing when it pops
        _host.StepSeconds(0.5f);
        // The hits of 2 and 3 use up exactly 5 health. Only three frames pass between them, so the
        // bubble pops with its flash and swelling still under way, and reuse has to clear that
        // state.
        first.Hit(2);
        _host.Step(3);
        first.Hit(3);
        Assert.Equal(1, pops);
        Assert.True(first.GameObject.ActiveSelf, "a popped bubble went before the end of its frame");
        _host.Step(1);
        Assert.False(first.GameObject.ActiveSelf, "a popped pooled bubble stayed in play");
        Assert.DoesNotContain(first, Bubble.InPlay);

        var again = BubblePool.Take(template);
        var fresh = EngineObject.Instantiate(template);
        Assert.Same(first, again);
        Assert.Equal((true, (Transform?)null, 0), (again.GameObject.ActiveSelf, again.Transform.Parent, again.CurrentHealth));
        Assert.Equal(Look(fresh), Look(again));
        Assert.Single(Bubble.InPlay, b => b == again);

        var left = new Vector3(-3f, 0f, 0f);
        var right = new Vector3(3f, 0f, 0f);
        // Both bubbles get the same values at the same height, six units apart, so that any
        // difference between their looks comes from the reuse.
        foreach (var (b, at) in new[] { (again, left), (fresh, right) })
        {
            b.Transform.Position = at;
            b.StartSize = 1f;
            b.EndSize = 2f;
            b.StartHealth = 5;
        }
        for (var frame = 0; frame < 40; frame++)
        {
            // Hitting at frame 5 of 40 compares the untouched fall first and then the flash and
            // swelling.
            if (frame == 5)
            {
                again.Hit(2);
                fresh.Hit(2);
            }
            _host.Step(1);
            Assert.Equal(Look(fresh), Look(again));
        }
        // This pops the reused bubble (2 + 3 of 5 health). The count stays at 1, so the handler
        // added in its first life is no longer attached.
        again.Hit(3);
        Assert.Equal(1, pops);
    }
}
