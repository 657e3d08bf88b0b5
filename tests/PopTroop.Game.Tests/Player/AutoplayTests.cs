/*
 * Lets AutoplayPlayer play a started game and judges it by its effects: the cannon's position, the
 * buttons tapped and the items bought. GameWithAutoplay boots the game and adds the player; the
 * tests then wait for CanControl before they check or stage a situation. Waits have a limit in
 * frames, so a player that gets stuck fails the test instead of hanging it.
 */
using System.Numerics;
using PopTroop.Engine;
using PopTroop.Engine.UI;
using PopTroop.Game.Tests.Support;

namespace PopTroop.Game.Tests.Player;

/// <summary>The autoplay player in the real game over the shipped content, with stand-in bubbles and pick-ups placed by the test.</summary>
public class AutoplayTests
{
    private static PlayerController Player => PlayerController.Instance!;

    private static GameSceneHost GameWithAutoplay()
    {
        var game = new GameSceneHost();
        game.RunUntilStarted();
        // The player is added after the start, so start-up runs without its input.
        new GameObject("Autoplay").AddComponent<AutoplayPlayer>();
        return game;
    }

    [Fact]
    public void In_a_round_it_holds_the_pointer_and_steers_under_the_front_bubble_it_wears_down()
    {
        using var game = GameWithAutoplay();
        var autoplay = SceneManager.FindObjectOfType<AutoplayPlayer>()!;
        // Both conditions are needed, since having control does not by itself mean that a target
        // has been chosen.
        game.Host.RunUntil(() => Player.CanControl && autoplay.Target is not null, 600, "round 1 starts and a bubble is chosen");

        var chosen = autoplay.Target!;
        var start = chosen.CurrentHealth;
        var lowest = SceneManager.FindObjectsOfType<Bubble>().Where(b => b.CurrentHealth > 0).Min(b => b.Transform.Position.Y);
        // The margin of 0.25 lets any bubble of a slightly uneven front row count as the lowest.
        Assert.True(chosen.Transform.Position.Y <= lowest + 0.25f, "the front row comes first");

        // a popped bubble leaves play: destroyed, or put away for the next bubble of its kind
        bool InPlay() => !chosen.Transform.IsDestroyed && chosen.Transform.GameObject.ActiveInHierarchy;
        // One hit may pop the bubble outright, so leaving play counts as a hit just as lost health
        // does.
        game.Host.RunUntil(() => chosen.CurrentHealth < start || !InPlay(), 600, "the chosen bubble is hit");
        Assert.True(Input.PointerHeld);
        // A popped bubble's position says nothing about where the cannon should be, so steering is
        // checked only while the bubble is in play.
        if (InPlay())
            Assert.InRange(Player.Transform.Position.X, chosen.Transform.Position.X - 0.5f, chosen.Transform.Position.X + 0.5f);
    }

    [Fact]
    public void A_pickup_on_the_road_comes_before_the_bubbles()
    {
        using var game = GameWithAutoplay();
        game.Host.RunUntil(() => Player.CanControl, 600, "round 1 starts");
        // A bubble with 50 health at x = 3 pulls the opposite way from the coin at x = -3.5, so
        // the cannon's final position shows which one was preferred.
        CannonRig.Target(new Vector2(3f, 1f), 50);
        var pickup = new GameObject("Coin").AddComponent<Collectible>();
        pickup.Transform.Position = new Vector3(-3.5f, -6.5f, 0f);

        game.Host.Step(90);

        Assert.Equal(-3.5f, Player.Transform.Position.X, 1);
    }

    [Fact]
    public void Outside_a_round_it_taps_the_preferred_button_of_the_screen_that_is_up()
    {
        using var game = GameWithAutoplay();
        var canvas = GameObject.CreateWith<RectTransform>("PopupCanvas").AddComponent(new Canvas());
        var taps = new List<string>();
        foreach (var (name, x) in new[] { ("SettingsButton", -250f), ("ContinueButton", 250f) })
        {
            var rect = (RectTransform)GameObject.CreateWith<RectTransform>(name, canvas.Transform).Transform;
            // At 300 wide and centred 500 apart, the buttons leave a gap of 200 between them, so a
            // tap cannot hit both.
            rect.SizeDelta = new Vector2(300f, 150f);
            rect.AnchoredPosition = new Vector2(x, 0f);
            rect.GameObject.AddComponent<Image>();
            rect.GameObject.AddComponent<Button>().OnClick.AddListener(() => taps.Add(name));
        }
        LevelController.Instance!.EndRound();
        game.Host.RunUntil(() => Player.CanControl, 600, "round 1 starts");
        // The wait above gives the player control of a round, and ending that round puts it back
        // outside play with the two buttons up.
        LevelController.Instance.EndRound();

        // A full second leaves time for several taps, and every one of them has to go to
        // ContinueButton.
        game.Host.StepSeconds(1f);

        Assert.NotEmpty(taps);
        Assert.All(taps, t => Assert.Equal("ContinueButton", t));
    }

    /// <summary>
    /// With 30 coins the item at 10 is bought, index 0. If that one is of type BUBBLES, the next
    /// affordable item at 20 is bought, index 1. With 5 coins nothing is within reach, and -1 means
    /// a skip.
    /// </summary>
    [Theory]
    [InlineData(30, false, 0)]
    [InlineData(30, true, 1)]
    [InlineData(5, false, -1)]
    public void In_the_luck_item_choice_it_buys_the_cheapest_item_it_can_afford_but_a_new_field_or_skips(int coins, bool cheapestReplacesField, int boughtIndex)
    {
        using var game = GameWithAutoplay();
        game.Host.RunUntil(() => Player.CanControl, 600, "round 1 starts");
        if (coins > 0) Player.CollectCollectible(new Collectible { Type = Collectible.TYPE.COIN, Value = coins });
        LuckItemsPopup popup = UIController.Instance!.LuckItemsPopup!;
        // The item at 200 is out of reach in all rows, so it must stay unbought.
        var offer = new[] { 10, 20, 200 }.Select(p => new PopTroop.Game.Content.LuckItemSO { Name = "Item" + p, Prices = [p], Descriptions = [""], Amount = [0f], Type = PopTroop.Game.Content.LuckItemSO.TYPE.POWERUPS }).ToList();
        if (cheapestReplacesField) offer[0].Type = PopTroop.Game.Content.LuckItemSO.TYPE.BUBBLES;
        popup.Initialize(offer, [0, 0, 0], true);
        popup.Show(true);

        game.Host.RunUntil(() => !popup.Showing, 600, "the popup is answered");

        var levels = offer.Select(LuckItemsController.Instance!.GetItemLevel).ToList();
        // An index of -1 matches no item, so a skip requires all three levels to be 0.
        Assert.Equal(offer.Select((_, i) => i == boughtIndex ? 1 : 0), levels);
        // the press that resumes play must not land on the dimming as it fades, or the cannon would stay quiet
        var earlier = SceneManager.FindObjectsOfType<Bullet>().ToHashSet();
        game.Host.RunUntil(() => SceneManager.FindObjectsOfType<Bullet>().Any(b => !earlier.Contains(b)), 240, "the cannon fires again");
    }
}
