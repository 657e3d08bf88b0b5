namespace PopTroop.Game.Content;

/// <summary>A scripted in-level message: a character frame with a text, optionally chained to the next one.</summary>
public sealed class MessageSO
{
    public enum MESSAGE_STEP
    {
        PLAYING = 0,
        PAUSED = 1,
        COMPLETED = 2,
    }

    public enum HIGHLIGHT_ZONE
    {
        NONE = 0,
        CENTER = 1,
        TOP = 2,
        BOTTOM = 3,
    }

    /// <summary>Unique message id, the key of the shown-once rule.</summary>
    public int Id { get; set; }

    /// <summary>The game moment that shows the message; only a chain's first message needs it.</summary>
    public MESSAGE_STEP showOnStep { get; set; } = MESSAGE_STEP.PLAYING;

    /// <summary>Seconds waited before the message appears.</summary>
    public float AppearDelay { get; set; }

    /// <summary>Seconds the message stays once its text is complete; negative waits for a tap.</summary>
    public float StayTime { get; set; } = -1f;

    /// <summary>While shown, taps do not reach anything beneath.</summary>
    public bool BlocksInput { get; set; }

    /// <summary>The text types itself out character by character.</summary>
    public bool AnimateText { get; set; }

    /// <summary>The game is paused while the message is shown.</summary>
    public bool PauseGame { get; set; }

    /// <summary>Vertical position of the frame as a fraction of the screen height (0 bottom, 1 top).</summary>
    public float Height { get; set; }

    public HIGHLIGHT_ZONE HighlightZone { get; set; } = HIGHLIGHT_ZONE.NONE;

    /// <summary>The message text.</summary>
    public string Text { get; set; } = "";

    /// <summary>Prompt shown while waiting for a tap.</summary>
    public string TapText { get; set; } = "Tap to continue";

    /// <summary>Message shown right after this one; absent ends the chain.</summary>
    public MessageSO? NextMessage { get; set; }

    /// <summary>The message waits for a tap rather than a fixed time.</summary>
    public bool WaitForInput => StayTime < 0f;
}
