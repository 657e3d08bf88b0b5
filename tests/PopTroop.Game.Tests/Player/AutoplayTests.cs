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
        new GameObject("Autoplay").AddComponent<AutoplayPlayer>();
        return game;
    }

    [Fact]
    public void In_a_round_it_holds_the_pointer_and_steers_under_the_front_bubble_until_it_is_popped()
    {
        using var game = GameWithAutoplay();
        game.Host.RunUntil(() => Player.CanControl, 600, "round 1 starts");
        var front = CannonRig.Target(new Vector2(2.5f, 1f), 3);
        var behind = CannonRig.Target(new Vector2(-2f, 4f), 1);

        game.Host.RunUntil(() => front.Health == 0, 600, "the front bubble is shot down");
        Assert.True(Input.PointerHeld);
        Assert.InRange(Player.Transform.Position.X, 2f, 3f);
        Assert.Empty(behind.Hits);

        game.Host.RunUntil(() => behind.Health == 0, 600, "the next bubble is shot down");
        Assert.InRange(Player.Transform.Position.X, -2.5f, -1.5f);
    }

    [Fact]
    public void A_pickup_on_the_road_comes_before_the_bubbles()
    {
        using var game = GameWithAutoplay();
        game.Host.RunUntil(() => Player.CanControl, 600, "round 1 starts");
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
            rect.SizeDelta = new Vector2(300f, 150f);
            rect.AnchoredPosition = new Vector2(x, 0f);
            rect.GameObject.AddComponent<Image>();
            rect.GameObject.AddComponent<Button>().OnClick.AddListener(() => taps.Add(name));
        }
        LevelController.Instance!.EndRound();
        game.Host.RunUntil(() => Player.CanControl, 600, "round 1 starts");
        LevelController.Instance.EndRound();

        game.Host.StepSeconds(1f);

        Assert.NotEmpty(taps);
        Assert.All(taps, t => Assert.Equal("ContinueButton", t));
    }
}
