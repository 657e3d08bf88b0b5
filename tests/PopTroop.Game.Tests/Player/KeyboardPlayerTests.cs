using PopTroop.Engine;
using PopTroop.Engine.UI;
using PopTroop.Game.Tests.Support;
using PopTroop.Game.Tests.Ui;

namespace PopTroop.Game.Tests.Player;

/// <summary>
/// A player with only a keyboard: it starts the level from the menu with the arrows and Enter, steers the cannon
/// with the arrows towards the autoplay's aim while holding Space, skips luck offers with the focus, and
/// answers the level's messages with Enter.
/// </summary>
public class KeyboardPlayerTests
{
    private static PlayerController Player => PlayerController.Instance!;

    private static GameObject? Focused => EventSystem.Current.CurrentSelectedGameObject;

    // how far off the aim the cannon may stand before the keys steer it
    private const float AimTolerance = 0.1f;

    private static void Press(GameSceneHost host, Key key)
    {
        host.Host.PressKey(key);
        host.Host.Step(2);
    }

    /// <summary>Moves the focus down until it lands on <paramref name="target"/>; false when it never does.</summary>
    private static bool FocusDownTo(GameSceneHost host, GameObject target, int most = 8)
    {
        for (var i = 0; i < most && Focused != target; i++) Press(host, Key.Down);
        return Focused == target;
    }

    private static void Hold(GameSceneHost host, Key key, bool held)
    {
        if (held) host.Host.KeyDown(key);
        else host.Host.KeyUp(key);
    }

    [Fact]
    public void A_level_is_won_and_the_next_one_started_with_the_keys_alone()
    {
        // past the levels whose wins open a menu tutorial, which is shown with a pointing hand
        using var host = UiScene.BootInMainMenu(player: g => g.LevelsCompleted = 4);
        host.Host.StepSeconds(1f);
        var play = ((PlayPage)UIController.Instance!.MainMenu!.Pages[MainMenuViewModel.PLAY_PAGE])._playButton!.GameObject;
        Assert.True(FocusDownTo(host, play), "the focus reaches the play button");
        Press(host, Key.Enter);
        host.Host.RunUntil(() => host.Game.IsPlaying(), 600, "the level starts");

        var aim = new AutoplayPlayer();
        var started = host.Log.Messages.Count(m => m == "Level completed...");
        host.Host.RunUntil(() =>
        {
            if (host.Log.Messages.Count(m => m == "Level completed...") > started) return true;
            if (MessagesController.Instance is { WaitingForTap: true })
            {
                Press(host, Key.Enter);
                host.Host.StepSeconds(0.3f);
                return false;
            }
            var luck = UIController.Instance!.LuckItemsPopup!;
            if (luck.Showing && luck.SkipButton is { } skip && skip.IsInteractable() && !Tweens.IsTweening(skip.Transform))
            {
                if (Focused == luck._rerollButton?.GameObject) Press(host, Key.Left);
                else if (Focused == skip.GameObject && EventSystem.Current.FocusVisible) Press(host, Key.Enter);
                else Press(host, Key.Down);
                return false;
            }
            var steering = Player.CanControl && Camera.Main is { } camera && Player.Cannon is not null;
            var x = Player.Transform.Position.X;
            var target = steering ? aim.AimX(Camera.Main!, x) ?? x : x;
            Hold(host, Key.Right, steering && target > x + AimTolerance);
            Hold(host, Key.Left, steering && target < x - AimTolerance);
            Hold(host, Key.Space, steering);
            return false;
        }, 20000, "the level is won");
        Assert.Contains(host.Log.Messages, m => m.StartsWith("Analytics game_finished: level 4, complete True", StringComparison.Ordinal));
        foreach (var key in new[] { Key.Left, Key.Right, Key.Space }) host.Host.KeyUp(key);

        // Enter answers the closing messages and presses the level's end screens on to the menu
        host.Host.RunUntil(() =>
        {
            if (UIController.Instance!.MainMenuShown) return true;
            Press(host, Key.Enter);
            host.Host.StepSeconds(0.5f);
            return false;
        }, 6000, "back in the menu");
        host.Host.StepSeconds(1f);
        Assert.True(FocusDownTo(host, play), "the focus reaches the play button again");
        Press(host, Key.Enter);
        host.Host.RunUntil(() => host.Log.Messages.Contains("Analytics game_started: level 5"), 600, "the next level starts");
        Assert.False(Input.PointerHeld);
        Assert.Equal(System.Numerics.Vector2.Zero, Input.PointerPosition);
    }
}
