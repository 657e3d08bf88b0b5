/*
 * Boots the game, hands test-made messages to the live MessagesController and steps frames to see
 * when its window opens, types, waits for a tap, closes and pauses play. Message builds the
 * message assets, InLevel brings a host into a running level, and TapScreen answers a message that
 * waits. The controller is reached through its static Instance, so a host must be booted before
 * Messages is read.
 */
using PopTroop.Game.Content;
using PopTroop.Game.Tests.Support;
using PopTroop.Game.Tests.Ui;

namespace PopTroop.Game.Tests.Tutorial;

/// <summary>Scripted level messages shown through the shipped message window.</summary>
public class MessagesTests
{
    private static MessagesController Messages => MessagesController.Instance!;

    /// <summary>
    /// The default stay of -1 leaves the message up until a tap, whereas a stay such as 2 closes it
    /// by itself after that many seconds.
    /// </summary>
    private static MessageSO Message(int id, float stay = -1f, bool pause = false, bool animate = false, MessageSO? next = null, string tap = "Tap to continue") =>
        new() { Id = id, StayTime = stay, PauseGame = pause, AnimateText = animate, BlocksInput = true, Height = 0.5f, Text = "Hello there", TapText = tap, NextMessage = next };

    /// <summary>A level under way with its own opening messages answered.</summary>
    private static GameSceneHost InLevel()
    {
        var host = UiScene.BootInMainMenu();
        UiScene.StartLevel(host);
        return host;
    }

    /// <summary>
    /// The two steps after the tap let the controller react before the caller asserts.
    /// </summary>
    private static void TapScreen(GameSceneHost host)
    {
        host.Host.Tap(new System.Numerics.Vector2(2f, 2f));
        host.Host.Step(2);
    }

    [Fact]
    public void A_chain_of_pausing_messages_keeps_the_game_paused_until_the_last_and_a_plain_one_after_a_pause_resumes_first()
    {
        using var host = InLevel();
        var second = Message(902, pause: true);
        Messages.ShowMessage(Message(901, pause: true, next: second), true);
        host.Host.StepSeconds(1f);
        Assert.False(host.Game.IsPlaying());
        TapScreen(host);
        Assert.True(Messages.WaitingForTap);
        Assert.False(host.Game.IsPlaying());
        TapScreen(host);
        Assert.True(host.Game.IsPlaying());
        host.Host.StepSeconds(1f);
        Assert.False(Messages.IsShowing);

        Messages.ShowMessage(Message(903, pause: true, next: Message(904)), true);
        host.Host.StepSeconds(1f);
        TapScreen(host);
        // the next message is up, and the game runs under it
        Assert.True(Messages.WaitingForTap);
        Assert.True(host.Game.IsPlaying());
    }

    [Fact]
    public void A_timed_message_stays_its_time_after_the_last_letter_and_a_tap_during_the_typing_ends_a_waiting_one()
    {
        using var host = InLevel();
        // The text has eleven characters, the space included, so typing takes 11 times
        // _textAppearDuration.
        var typing = Messages._textAppearDuration * "Hello there".Length;
        Messages.ShowMessage(Message(911, stay: 2f, animate: true), true);
        host.Host.StepSeconds(Messages._windowAppearDuration + typing + 0.1f);
        Assert.Equal("Hello there", Messages._text!.Value);
        Assert.False(Messages._tapText!.GameObject.ActiveSelf);
        // This brings the time since the last letter to 1.9 of the 2 seconds; the wait after it
        // goes on to 2.2 and adds the time the window needs to close.
        host.Host.StepSeconds(1.8f);
        Assert.Equal("Hello there", Messages._text.Value);
        Assert.True(Messages.IsShowing);
        host.Host.StepSeconds(0.3f + Messages._windowAppearDuration);
        Assert.False(Messages.IsShowing);

        // An empty tap text falls back to the default one, and the text is checked while still
        // half typed, so the tap below lands during the typing.
        Messages.ShowMessage(Message(912, animate: true, tap: ""), true);
        host.Host.StepSeconds(Messages._windowAppearDuration + 0.05f);
        Assert.Equal(MessagesController.DEFAULT_TAP_TEXT, Messages._tapText.Value);
        Assert.NotEqual("Hello there", Messages._text.Value);
        TapScreen(host);
        host.Host.StepSeconds(typing + 0.1f);
        Assert.False(Messages.WaitingForTap);
        Assert.Equal(0f, Messages._characterFrame!.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void A_message_shows_once_per_run_and_never_in_a_level_of_the_looping_tail()
    {
        // With as many levels finished as the campaign has, the next level comes from the looping
        // tail.
        using var host = UiScene.BootInMainMenu(player: g => g.LevelsCompleted = g.LevelsFinished = GameBoot.Content!.Campaign.AllLevels.Count());
        var loopLevel = LevelController.Instance!.CurrentLevelSO!;
        Assert.True(LevelController.Instance.HasLoopLevels);
        var message = Message(921);
        message.showOnStep = MessageSO.MESSAGE_STEP.PLAYING;
        loopLevel.Messages.Add(message);
        try
        {
            host.Game.StartGame();
            UiScene.RunUntilRoundOne(host);
            host.Host.StepSeconds(1f);
            Assert.False(Messages.IsShowing);

            Messages.ShowMessage(message, true);
            host.Host.StepSeconds(1f);
            TapScreen(host);
            host.Host.StepSeconds(1f);
            Assert.False(Messages.IsShowing);
            Messages.ShowMessage(message, true);
            host.Host.StepSeconds(1f);
            Assert.False(Messages.IsShowing);
        }
        finally
        {
            // The message was added to the level asset's own list, so it is taken out again even
            // when an assertion fails.
            loopLevel.Messages.Remove(message);
        }
    }
}
