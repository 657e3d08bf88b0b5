/*
 * Tests pickups in a running level: Drop places a collectible at Spot, CannonStandIn puts a body
 * on the collector layer over it, and stepping the scene lets physics bring them into contact.
 * Results are read from the level's coin and gem totals, the sounds played and the
 * CollectibleLootText objects shown. StartRound comes first in each test because the level and its
 * controllers must be live. Later tests cover how texts stack and how texts and pickups are
 * reused.
 */
using System.Numerics;
using PopTroop.Engine;
using PopTroop.Game.Content;
using PopTroop.Game.Tests.LevelFlow;

namespace PopTroop.Game.Tests.Bubbles;

public sealed class CollectiblePickupTests
{
    /// <summary>Far from the bubbles and the bases, so that only what a test puts there touches the pickup.</summary>
    private static readonly Vector3 Spot = new(0.5f, -0.5f, 0f);

    private static LevelScene StartRound()
    {
        var scene = new LevelScene(new LevelFixture());
        scene.RunUntil(() => LevelController.Instance!.CurrentLevel is { RoundStarted: true }, 1200, "round 1 starts");
        return scene;
    }

    /// <summary>
    /// Without a template each call builds its own. A test that expects the same text object to
    /// return passes one template to its drops.
    /// </summary>
    private static Collectible Drop(Collectible.TYPE type, int value, Collectible? template = null)
    {
        template ??= BubbleTemplates.BuildCollectible(type.ToString(), new CollectibleTemplateData { Type = type });
        var collectible = EngineObject.Instantiate(template);
        collectible.Transform.Position = Spot;
        collectible.Value = value;
        return collectible;
    }

    /// <summary>A kinematic round body on the cannon's layer, standing in for the player's cannon.</summary>
    private static GameObject CannonStandIn(Vector3 at)
    {
        var layer = Physics.NameToLayer(Collectible.CollectorLayerName);
        if (layer < 0)
        {
            layer = Enumerable.Range(8, Physics.LayerCount - 8).First(i => Physics.LayerNames[i].Length == 0);
            Physics.SetLayerName(layer, Collectible.CollectorLayerName);
        }
        var cannon = new GameObject("Cannon stand-in") { Layer = layer };
        // Kinematic, so that neither gravity nor contacts move it off the pickup.
        cannon.AddComponent<Rigidbody>().IsKinematic = true;
        cannon.AddComponent<SphereCollider>().Radius = 0.5f;
        cannon.Transform.Position = at;
        return cannon;
    }

    private static List<string> LootTexts() =>
        [.. SceneManager.FindObjectsOfType<CollectibleLootText>().Select(t => t._messageText!.Text)];

    [Fact]
    public void A_unit_or_a_bubble_touching_a_coin_leaves_it_and_the_cannon_collects_it_once()
    {
        using var scene = StartRound();
        var level = LevelScene.Live;
        var coins = level.Coins;
        var coin = Drop(Collectible.TYPE.COIN, 3);

        var troopCard = (UnitSO)BubblesFactoryController.Instance!.Cards!.GetCard(LevelFixture.TroopId)!;
        var troop = LevelScene.Units.SpawnUnit(true, troopCard, 1, Spot, 0f);
        // Stopped, so that the troop stays on the coin for the five steps.
        troop.Stop(false);
        scene.Step(5);
        Assert.True(coin.GameObject.ActiveInHierarchy, "a unit collected the coin");

        var bubble = level.Bubbles.First();
        // Made kinematic before it is moved, or it would fall away from the coin.
        bubble.GetComponent<Rigidbody>()!.IsKinematic = true;
        bubble.Transform.Position = Spot;
        scene.Step(5);
        Assert.True(coin.GameObject.ActiveInHierarchy, "a bubble collected the coin");
        Assert.Equal(coins, level.Coins);
        Assert.Empty(LootTexts());

        // two cannon colliders overlap it in the same step: it is still credited only once
        CannonStandIn(Spot);
        CannonStandIn(Spot + new Vector3(0.1f, 0f, 0f));
        scene.Step(5);
        Assert.False(coin.GameObject.IsAlive() && coin.GameObject.ActiveInHierarchy, "the cannon left the coin");
        // Two contacts credited separately would have added 6.
        Assert.Equal(coins + 3, level.Coins);
        Assert.Equal(["+3"], LootTexts());
        Assert.Equal(1, scene.Sounds.Played.Count(s => s == "CoinPickup"));
    }

    [Theory]
    [InlineData(Collectible.TYPE.GEM, 5, "+5", "CoinPickup")]     // heard once: the gem's own falls within the minimum gap
    [InlineData(Collectible.TYPE.LUCK, 1, "+1", "LuckPickup")]    // heard although it falls within the gap
    public void Right_after_a_coin_a_gem_or_a_luck_token_shows_its_value_and_asks_for_its_sound(Collectible.TYPE kind, int value, string text, string sound)
    {
        using var scene = StartRound();
        var level = LevelScene.Live;
        var gems = level.GemsCollected;
        Drop(Collectible.TYPE.COIN, 1);
        CannonStandIn(Spot);
        // The coin is collected first, so that the second pickup follows within the minimum gap
        // between sounds.
        scene.Step(2);
        var pickup = Drop(kind, value);
        scene.Step(2);

        Assert.False(pickup.GameObject.IsAlive() && pickup.GameObject.ActiveInHierarchy, "the cannon left the pickup");
        // Both sides are sorted because the order in which the texts are found is not part of the
        // check.
        Assert.Equal(new[] { "+1", text }.Order(), LootTexts().Order());
        // For a gem the one sound heard is the coin's; for a luck token it is the token's own.
        Assert.Equal(1, scene.Sounds.Played.Count(s => s == sound));
        Assert.Equal(kind == Collectible.TYPE.GEM ? gems + value : gems, level.GemsCollected);
    }

    [Fact]
    public void The_floating_text_grows_drifts_fades_and_is_gone_after_a_second_and_a_half()
    {
        using var scene = StartRound();
        var coinTemplate = BubbleTemplates.BuildCollectible("COIN", new CollectibleTemplateData { Type = Collectible.TYPE.COIN });
        Drop(Collectible.TYPE.COIN, 2, coinTemplate);
        CannonStandIn(Spot);
        scene.Step(2);
        var text = SceneManager.FindObjectsOfType<CollectibleLootText>().Single();
        var label = text._messageText!;
        var start = text.Transform.Position;
        var collectColor = new CollectibleTemplateData().CollectColor;
        Assert.Equal(collectColor.WithAlpha(1f), label.Color);

        // At 0.6 s the text has reached full size and is still opaque.
        scene.StepSeconds(0.6f);
        Assert.Equal(1f, text.Transform.LocalScale.X, 2);
        Assert.True(text.Transform.Position.Y > start.Y, "the text did not drift up");
        Assert.Equal(1f, label.Color.A, 2);

        // At 1.25 s the fade is under way, so the alpha lies strictly between its ends.
        scene.StepSeconds(0.65f);
        Assert.InRange(label.Color.A, 0.05f, 0.95f);

        // At 1.65 s the text must have left play.
        scene.StepSeconds(0.4f);
        Assert.False(text.GameObject.IsAlive() && text.GameObject.ActiveSelf, "the text outlived its fade");
        Assert.Empty(LootTexts());

        // the next pick-up shows the same object again, standing as a fresh one
        Drop(Collectible.TYPE.COIN, 4, coinTemplate);
        scene.Step(2);
        var again = SceneManager.FindObjectsOfType<CollectibleLootText>().Single();
        Assert.Same(text, again);
        Assert.Equal(("+4", collectColor.WithAlpha(1f), 0), (label.Text, label.Color, again.StackPlace));
        // A scale below 0.9 shows that the growth has started over instead of keeping the full
        // size of the last showing.
        Assert.InRange(again.Transform.LocalScale.X, 0f, 0.9f);
        // Only X is compared, because the text may already have begun to drift upwards.
        Assert.Equal(start.X, again.Transform.Position.X, 3);
        scene.StepSeconds(0.6f);
        Assert.Equal(1f, again.Transform.LocalScale.X, 2);
        Assert.Equal(1f, label.Color.A, 2);
        scene.StepSeconds(1.05f);
        Assert.Empty(LootTexts());
    }

    [Fact]
    public void Texts_picked_up_together_take_separate_places_and_a_distant_one_starts_its_own_stack()
    {
        using var scene = StartRound();
        // Values 1 to 3 label the near texts, and the distant coin's 9 tells it apart from them.
        for (var i = 0; i < 3; i++) Drop(Collectible.TYPE.COIN, i + 1);
        var farSpot = Spot + new Vector3(3f, 0f, 0f);
        var far = Drop(Collectible.TYPE.COIN, 9);
        far.Transform.Position = farSpot;
        CannonStandIn(Spot);
        CannonStandIn(farSpot);
        scene.Step(2);

        var texts = SceneManager.FindObjectsOfType<CollectibleLootText>();
        Assert.Equal(4, texts.Count);
        var near = texts.Where(t => t._messageText!.Text != "+9").ToList();
        Assert.Equal([0, 1, 2], near.Select(t => t.StackPlace).Order());
        Assert.Equal(0, texts.Single(t => t._messageText!.Text == "+9").StackPlace);

        // once risen, no two of the stacked texts sit on the same spot
        scene.StepSeconds(1f);
        var ends = near.Select(t => t.Transform.Position.XY()).ToList();
        for (var a = 0; a < ends.Count; a++)
            for (var b = a + 1; b < ends.Count; b++)
                Assert.True(Vector2.Distance(ends[a], ends[b]) > 0.3f, $"texts {a} and {b} end {Vector2.Distance(ends[a], ends[b])} apart");

        // after they are gone, a new pickup there takes the lowest place again
        scene.StepSeconds(1f);
        // Two seconds have passed, longer than a text lasts, so the places are free and the
        // waiting cannon collects this coin into place 0.
        Drop(Collectible.TYPE.COIN, 4);
        scene.Step(2);
        Assert.Equal(0, SceneManager.FindObjectsOfType<CollectibleLootText>().Single().StackPlace);
    }

    [Fact]
    public void A_burst_of_more_pickups_than_places_keeps_one_text_per_place_the_oldest_giving_way()
    {
        using var scene = StartRound();
        CannonStandIn(Spot);
        Drop(Collectible.TYPE.COIN, 1);
        scene.Step(1);
        // The number of places is read from the stack itself, so the test follows a change of its
        // capacity.
        var places = SceneManager.FindObjectsOfType<CollectibleLootText>().Single()._stack.Places;
        // Starts at 1 because one coin has already been taken. In all, twice as many arrive as
        // there are places, one per step, so the later half finds them occupied.
        for (var i = 1; i < 2 * places; i++)
        {
            Drop(Collectible.TYPE.COIN, 1);
            scene.Step(1);
        }
        // the texts that gave way to newer ones have faded out and gone
        scene.StepSeconds(0.2f);

        var texts = SceneManager.FindObjectsOfType<CollectibleLootText>();
        Assert.Equal(places, texts.Count);
        Assert.Equal(Enumerable.Range(0, places), texts.Select(t => t.StackPlace).Order());
    }
    [Fact]
    public void A_collected_pickup_comes_back_for_the_next_spill_standing_as_a_fresh_clone_and_is_collected_again()
    {
        using var scene = StartRound();
        var level = LevelScene.Live;
        var template = BubbleTemplates.BuildCollectible("COIN", new CollectibleTemplateData { Type = Collectible.TYPE.COIN });
        var fresh = CollectiblePool.Take(template, Spot);
        // Parent, rotation, scale and value are all changed from the template's, so that each must
        // be put back when the pickup is reused.
        var moving = LevelController.Instance!.GetMovingParent()!.Transform;
        fresh.Transform.SetParent(moving);
        fresh.Transform.Rotation = 140f;
        fresh.Transform.LocalScale = new Vector3(0.3f);
        fresh.Value = 7;
        var coins = level.Coins;
        var cannon = CannonStandIn(Spot);
        scene.Step(2);
        Assert.Equal(coins + 7, level.Coins);
        Assert.False(fresh.GameObject.ActiveSelf, "a collected pickup stayed in play");
        Assert.DoesNotContain(fresh, Collectible.InPlay);
        Assert.DoesNotContain(fresh.Transform, moving.Children);

        // Shifted by 0.2, which shows that Take sets the position anew, yet still within the
        // cannon's radius of 0.5.
        var spot = Spot + new Vector3(0.2f, 0f, 0f);
        var again = CollectiblePool.Take(template, spot);
        var clone = EngineObject.Instantiate(template);
        Assert.Same(fresh, again);
        Assert.Equal((true, (Transform?)null, clone.Value, clone.Type), (again.GameObject.ActiveSelf, again.Transform.Parent, again.Value, again.Type));
        Assert.Equal(spot, again.Transform.Position);
        Assert.Equal((clone.Transform.Rotation, clone.Transform.LocalScale), (again.Transform.Rotation, again.Transform.LocalScale));
        Assert.Single(Collectible.InPlay, c => c == again);
        // Moved away as well as destroyed, so that the cannon cannot collect the clone and spoil
        // the coin total.
        clone.Transform.Position = Spot + new Vector3(5f, 0f, 0f);
        EngineObject.Destroy(clone.GameObject);

        again.Value = 2;
        scene.Step(2);
        // 7 from the first collection and 2 from the second: the reused pickup is credited again
        // at its new value.
        Assert.Equal(coins + 9, level.Coins);

        // one destroyed while it waits is never given out again
        EngineObject.Destroy(again.GameObject);
        EngineObject.Destroy(cannon);
        // A frame passes so that the destruction has taken effect before the pool is asked again.
        scene.Step(1);
        Assert.NotSame(again, CollectiblePool.Take(template, Spot));
    }
}
