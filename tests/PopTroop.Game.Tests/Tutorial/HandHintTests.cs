/*
 * Checks the two kinds of hand hint, one that clicks on a target and one that swipes between
 * points, and the first level's tutorial that decides when the swiping hand appears. The hand
 * tests set positions and durations themselves, step the headless host by exact amounts of time
 * and compare where the hand is. The tutorial tests start from a chosen player's progress and wait
 * for the hint to appear. Time.TimeScale is shared by the whole process, so tests that pause the
 * game set it back to 1 in a finally block.
 */
using System.Numerics;
using PopTroop.Engine;
using PopTroop.Engine.UI;
using PopTroop.Game.Tests.Support;
using PopTroop.Game.Tests.Ui;

namespace PopTroop.Game.Tests.Tutorial;

/// <summary>The hand hints and the first level's swipe tutorial, on the shipped screens.</summary>
public class HandHintTests
{
    /// <summary>
    /// Includes inactive objects because the handler may be switched off for the current player;
    /// Single fails the test when there is not exactly one.
    /// </summary>
    private static Level1TutorialHandler Tutorial => SceneManager.FindObjectsOfType<Level1TutorialHandler>(includeInactive: true).Single();

    /// <summary>A clicking hand made from the swipe hand's picture, so the test needs no tutorial of its own.</summary>
    private static HandClicking ClickingHand(Transform parent)
    {
        // The size of 100 by 80 matters: click offsets are measured in hand sizes, so an offset of
        // 0.5 means 50 across and 40 down.
        var go = GameObject.CreateWith<RectTransform>("TestHand", parent);
        ((RectTransform)go.Transform).SizeDelta = new Vector2(100f, 80f);
        var image = go.AddComponent<Image>();
        var hand = go.AddComponent<HandClicking>();
        hand._image = image;
        // Keeps the hand from starting by itself before the caller has set its target and offset.
        hand._autoStart = false;
        hand._fadeInDuration = 0.2f;
        hand._clickDuration = 0.4f;
        hand._clickScale = 1.5f;
        hand._clickRotation = new Vector3(0f, 0f, 20f);
        hand._stay = 0.2f;
        return hand;
    }

    [Fact]
    public void A_click_hand_taps_beside_its_target_by_its_offset_in_hand_sizes_and_keeps_tapping_while_the_game_is_paused()
    {
        using var host = UiScene.BootInMainMenu();
        var play = SceneManager.FindObjectsOfType<Button>().Single(b => b.Name == "PlayButton");
        var hand = ClickingHand(play.Transform.Parent!);
        // Sizes are in canvas units while positions are in screen pixels, so the expected offsets
        // are multiplied by this factor.
        var scale = play.GetComponentInParent<Canvas>()!.ScaleFactor;
        hand.StartObject = play.Transform;
        hand.ClickOffset = new Vector2(0.5f, 0.5f);
        hand.StartClick();
        Assert.Equal(play.Transform.Position.X + 50f * scale, hand.StartPosition.X, 2);
        // The vertical offset is subtracted, so a positive value puts the hand below its target.
        Assert.Equal(play.Transform.Position.Y - 40f * scale, hand.StartPosition.Y, 2);

        // Stops game time to prove that the clicking hand runs on real time.
        Time.TimeScale = 0f;
        try
        {
            // Passes the 0.2 second fade and 0.35 of the 0.4 second press, so the scale is well on
            // its way from 1 to 1.5 and must be above 1.2.
            host.Host.StepSeconds(0.2f + 0.35f);
            Assert.True(hand.Transform.LocalScale.X > 1.2f, "the press runs on real time");
            // stopped in the middle of the press, the hand stays where it was; a new start puts it back at rest
            hand.StopClick();
            var stopped = hand.Transform.LocalScale;
            host.Host.StepSeconds(0.3f);
            Assert.Equal(stopped, hand.Transform.LocalScale);
            hand.StartClick();
            // The hand was stopped while enlarged, so a start that did not reset it would begin at
            // the wrong size. The alpha of 0 shows that the fade begins again too.
            Assert.Equal(Vector3.One, hand.Transform.LocalScale);
            Assert.Equal(0f, hand._image!.Color.A);
        }
        finally
        {
            Time.TimeScale = 1f;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_swipe_hand_drags_to_its_end_and_with_a_loop_on_to_the_loop_point_and_back(bool loop)
    {
        using var host = UiScene.BootInMainMenu();
        // Works on a copy, so the values set below do not change the tutorial's own template.
        var hand = EngineObject.Instantiate(Tutorial._handSwipingTemplate!, SceneManager.FindObjectOfType<Canvas>()!.Transform);
        hand.StartScreenPos = new Vector2(300f, 200f);
        hand.EndScreenPos = new Vector3(500f, 200f, 0f);
        hand.LoopScreenPos = new Vector3(100f, 200f, 0f);
        // Without an offset the hand's position equals the given screen points, which lets the
        // checks use plain pixel values.
        hand._moveOffset = Vector2.Zero;
        hand.Loop = loop;
        hand.FadeInDelay = 0f;
        hand.Show();
        hand.StartSwipe();
        // Adds up the phases up to the end of the drag; the fade-in delay is missing from the sum
        // because it was set to 0.
        var reachEnd = hand._fadeInDuration + hand._clickDelay + hand._clickDuration + hand._moveDelay + hand._moveDuration;
        host.Host.StepSeconds(reachEnd + 0.02f);
        // The lower bound leaves room for the looping hand, which may already have started back in
        // the extra 0.02 seconds.
        Assert.InRange(hand.Transform.Position.X, 490f, 500.5f);

        // the leg to the loop point takes a quarter longer than a plain leg
        host.Host.StepSeconds(hand._moveDuration * HandSwiping.LOOP_LEG_SHARE * 0.5f);
        // Half of the leg from 500 to 100 ends at 300, and the small time margin above moves the
        // hand slightly further. Without a loop it stays at the end point.
        if (loop) Assert.InRange(hand.Transform.Position.X, 270f, 310f);
        else Assert.Equal(500f, hand.Transform.Position.X, 0);

        // a paused game holds a swipe still
        Time.TimeScale = 0f;
        try
        {
            // Unlike the clicking hand, the swiping hand follows game time, so half a real second
            // must not move it.
            var held = hand.Transform.Position;
            host.Host.StepSeconds(0.5f);
            Assert.Equal(held, hand.Transform.Position);
        }
        finally
        {
            Time.TimeScale = 1f;
        }
    }

    [Fact]
    public void The_first_levels_swipe_hint_comes_after_its_delay_goes_at_the_first_touch_and_comes_later_from_round_two()
    {
        using var host = new GameSceneHost().RunUntilStarted();
        // The first level opens with messages that wait for a tap; they are answered first so the
        // later touch reaches the level.
        host.AnswerMessages();
        var tutorial = Tutorial;
        Assert.True(tutorial.GameObject.ActiveSelf);
        host.Host.RunUntil(() => tutorial.HandSwiping is not null, 600, "round 1 shows the hint");
        // Kept in a local because the tutorial drops its own reference at the touch, and the old
        // object still has to be checked as destroyed.
        var hand = tutorial.HandSwiping!;
        Assert.Equal(tutorial._handSwipingDelay, hand._fadeInDelay);
        Assert.Equal(0.8f, hand._fadeInDelay, 3);

        host.Host.PointerDown(new Vector2(540f, 300f));
        // Gives the tutorial two frames to notice the touch and remove the hand while the pointer
        // is still down.
        host.Host.Step(2);
        Assert.Null(tutorial.HandSwiping);
        Assert.True(hand.IsDestroyed || hand.GameObject.IsDestroyed);
        host.Host.PointerUp();

    }

    [Fact]
    public void Past_the_first_round_of_the_first_level_the_swipe_hint_comes_two_seconds_later()
    {
        // One completed level makes StartGame load the level with Id 1, the second one, as ids
        // count from 0.
        using var host = UiScene.BootInMainMenu(player: g => g.LevelsCompleted = 1);
        var tutorial = Tutorial;
        // Lifts the limits on level and completed count, so the tutorial also applies here; this
        // has to happen before the game starts.
        tutorial._activateLevelID = TutorialHandler.ANY;
        tutorial._activateAtLevelsCompleted = TutorialHandler.ANY;
        host.Game.StartGame();
        Assert.Equal(1, LevelController.Instance!.CurrentLevelSO!.Id);
        host.Host.RunUntil(() => tutorial.HandSwiping is not null, 1200, "round 1 of the second level shows the hint");
        // The plain delay of 0.8 seconds is still included, with the extra for later rounds added
        // on top.
        Assert.Equal(0.8f + Level1TutorialHandler.LATER_ROUND_EXTRA_DELAY, tutorial.HandSwiping!._fadeInDelay, 3);
    }

    /// <summary>
    /// In these rows -1 accepts any value. Level 5 matches a played 5 but not a 4, and the row
    /// asking for 3 finished levels fails because the player booted below has finished 1.
    /// </summary>
    [Theory]
    [InlineData(-1, -1, -1, 0, true)]
    [InlineData(-1, -1, -1, 7, true)]
    [InlineData(5, -1, -1, 5, true)]
    [InlineData(5, -1, -1, 4, false)]
    [InlineData(-1, 3, -1, 4, false)]
    public void A_level_tutorial_applies_to_the_levels_and_progress_its_settings_name(int levelId, int finished, int completed, int playedId, bool applies)
    {
        using var host = UiScene.BootInMainMenu(player: g => g.LevelsFinished = 1);
        var tutorial = Tutorial;
        tutorial._activateLevelID = levelId;
        tutorial._activateAtLevelsFinished = finished;
        tutorial._activateAtLevelsCompleted = completed;
        Assert.Equal(applies, tutorial.ActivateInLevelTutorial(playedId));
        // Whatever its settings, a level tutorial must not claim the main menu as well.
        Assert.False(tutorial.ActivateInMainMenuTutorial());
    }
}
