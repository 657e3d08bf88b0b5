using System.Numerics;

namespace PopTroop.Engine;

/// <summary>
/// The primary pointer, the keys and the first gamepad, as seen by this frame. Screen positions are pixels of the game's view
/// with the origin at the bottom left and y up. Hosts feed raw state through <see cref="Feed"/> before each
/// frame; transitions (went down, went up) are derived here, and a press and release that both fall between
/// two frames still count as one press.
/// </summary>
public static class Input
{
    private static readonly HashSet<Key> Held = [];
    private static readonly HashSet<Key> Pressed = [];
    private static readonly HashSet<Key> Released = [];
    private static readonly HashSet<GamepadButton> ButtonsHeld = [];
    private static readonly HashSet<GamepadButton> ButtonsPressed = [];
    private static readonly HashSet<GamepadButton> ButtonsReleased = [];
    private static bool _pointerHeld;
    private static bool _tapReleasePending;

    /// <summary>Where the pointer is this frame, in screen pixels with the origin bottom left.</summary>
    public static Vector2 PointerPosition { get; private set; }

    /// <summary>How far the pointer moved since the last frame, in screen pixels.</summary>
    public static Vector2 PointerDelta { get; private set; }

    /// <summary>The pointer went down this frame.</summary>
    public static bool PointerDown { get; private set; }

    /// <summary>The pointer is down this frame.</summary>
    public static bool PointerHeld => _pointerHeld;

    /// <summary>The pointer went up this frame.</summary>
    public static bool PointerUp { get; private set; }

    /// <summary>Wheel or trackpad scroll of this frame, in notches, positive away from the player.</summary>
    public static float ScrollDelta { get; private set; }

    /// <summary>Characters typed this frame, for text fields.</summary>
    public static string TypedText { get; private set; } = "";

    public static bool GetKeyDown(Key key) => Pressed.Contains(key);

    public static bool GetKey(Key key) => Held.Contains(key);

    public static bool GetKeyUp(Key key) => Released.Contains(key);

    /// <summary>The gamepad's left stick this frame, each axis -1 to 1 with y up; zero without a pad.</summary>
    public static Vector2 GamepadLeftStick { get; private set; }

    /// <summary>How far the gamepad's right trigger is pulled this frame, 0 to 1.</summary>
    public static float GamepadRightTrigger { get; private set; }

    public static bool GetButtonDown(GamepadButton button) => ButtonsPressed.Contains(button);

    public static bool GetButton(GamepadButton button) => ButtonsHeld.Contains(button);

    public static bool GetButtonUp(GamepadButton button) => ButtonsReleased.Contains(button);

    /// <summary>The raw state a host reports for one frame.</summary>
    public readonly record struct RawState(
        Vector2 PointerPosition,
        bool PointerHeld,
        bool PointerPressedSinceLastFrame,
        IReadOnlyCollection<Key> KeysHeld,
        IReadOnlyCollection<Key> KeysPressedSinceLastFrame,
        string TypedText,
        float Scroll,
        GamepadState Gamepad = default);

    /// <summary>
    /// A program that stands in for the player's hand: while set, it decides the pointer of every frame that a
    /// host feeds, in place of the mouse or touch; keys still come from the host.
    /// </summary>
    public static IPointerSource? PointerSource { get; set; }

    /// <summary>
    /// Sees the state of every frame as the frame takes it, after the pointer source had its say: what a replay
    /// must feed again to run the same frames.
    /// </summary>
    public static IInputRecorder? Recorder { get; set; }

    /// <summary>Takes the host's raw state for the frame about to run.</summary>
    public static void Feed(in RawState hostState)
    {
        var raw = hostState;
        if (PointerSource is { } source)
        {
            var (position, held) = source.NextPointer();
            raw = raw with { PointerPosition = position, PointerHeld = held, PointerPressedSinceLastFrame = false };
        }
        Take(raw);
    }

    /// <summary>
    /// Takes a state recorded by <see cref="Recorder"/> in an earlier run. The pointer source is still asked, as it
    /// was in that run, so its own bookkeeping keeps pace, but the recorded pointer is the one the frame sees.
    /// </summary>
    public static void FeedRecorded(in RawState recorded)
    {
        PointerSource?.NextPointer();
        Take(recorded);
    }

    private static void Take(in RawState raw)
    {
        Recorder?.Record(raw);
        var wasHeld = _pointerHeld;
        var heldNow = raw.PointerHeld;
        PointerDelta = raw.PointerPosition - PointerPosition;
        PointerPosition = raw.PointerPosition;
        if (_tapReleasePending)
        {
            // the second frame of a tap that went down and up between two frames
            _tapReleasePending = false;
            PointerDown = heldNow && raw.PointerPressedSinceLastFrame;
            PointerUp = !heldNow;
            _pointerHeld = heldNow;
        }
        else if (raw.PointerPressedSinceLastFrame && !heldNow && !wasHeld)
        {
            PointerDown = true;
            PointerUp = false;
            _pointerHeld = true;
            _tapReleasePending = true;
        }
        else
        {
            PointerDown = heldNow && !wasHeld;
            PointerUp = wasHeld && !heldNow;
            _pointerHeld = heldNow;
        }

        Pressed.Clear();
        Released.Clear();
        foreach (var k in raw.KeysHeld)
            if (!Held.Contains(k)) Pressed.Add(k);
        foreach (var k in raw.KeysPressedSinceLastFrame) Pressed.Add(k);
        foreach (var k in Held)
            if (!raw.KeysHeld.Contains(k)) Released.Add(k);
        Held.Clear();
        foreach (var k in raw.KeysHeld) Held.Add(k);
        // a key pressed and released between two frames is held for one frame and goes up in the next,
        // as the pointer does
        foreach (var k in raw.KeysPressedSinceLastFrame) Held.Add(k);
        TypedText = raw.TypedText;
        ScrollDelta = raw.Scroll;
        FeedGamepad(raw.Gamepad);
    }

    private static void FeedGamepad(in GamepadState pad)
    {
        GamepadLeftStick = pad.LeftStick;
        GamepadRightTrigger = pad.RightTrigger;
        var buttons = pad.Buttons;
        ButtonsPressed.Clear();
        ButtonsReleased.Clear();
        foreach (var b in buttons)
            if (!ButtonsHeld.Contains(b)) ButtonsPressed.Add(b);
        foreach (var b in ButtonsHeld)
            if (!buttons.Contains(b)) ButtonsReleased.Add(b);
        ButtonsHeld.Clear();
        foreach (var b in buttons) ButtonsHeld.Add(b);
    }

    internal static void Reset()
    {
        PointerSource = null;
        Recorder = null;
        Held.Clear();
        Pressed.Clear();
        Released.Clear();
        ButtonsHeld.Clear();
        ButtonsPressed.Clear();
        ButtonsReleased.Clear();
        GamepadLeftStick = Vector2.Zero;
        GamepadRightTrigger = 0f;
        _pointerHeld = false;
        _tapReleasePending = false;
        PointerDown = PointerUp = false;
        PointerPosition = PointerDelta = Vector2.Zero;
        ScrollDelta = 0;
        TypedText = "";
    }
}
