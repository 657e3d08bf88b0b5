using System.Numerics;
using PopTroop.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;
using PadButton = PopTroop.Engine.GamepadButton;

namespace PopTroop.Desktop.Window;

/// <summary>Reads the mouse (or the first touch, where the platform reports touches), the game's keys and the first gamepad each frame.</summary>
internal sealed class RaylibInput : IDisposable
{
    private static readonly (Key Key, KeyboardKey Native)[] Keys =
    [
        (Key.Escape, KeyboardKey.Escape), (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.F5, KeyboardKey.F5), (Key.F6, KeyboardKey.F6),
        (Key.F7, KeyboardKey.F7), (Key.F11, KeyboardKey.F11), (Key.Enter, KeyboardKey.Enter), (Key.Backspace, KeyboardKey.Backspace),
        (Key.Delete, KeyboardKey.Delete), (Key.Tab, KeyboardKey.Tab), (Key.Space, KeyboardKey.Space), (Key.Left, KeyboardKey.Left),
        (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Home, KeyboardKey.Home),
        (Key.End, KeyboardKey.End), (Key.F3, KeyboardKey.F3), (Key.A, KeyboardKey.A), (Key.D, KeyboardKey.D), (Key.Q, KeyboardKey.Q), (Key.E, KeyboardKey.E),
    ];

    private static readonly (PadButton Button, Raylib_cs.GamepadButton Native)[] PadButtons =
    [
        (PadButton.FaceDown, Raylib_cs.GamepadButton.RightFaceDown), (PadButton.FaceRight, Raylib_cs.GamepadButton.RightFaceRight),
        (PadButton.DPadUp, Raylib_cs.GamepadButton.LeftFaceUp), (PadButton.DPadDown, Raylib_cs.GamepadButton.LeftFaceDown),
        (PadButton.DPadLeft, Raylib_cs.GamepadButton.LeftFaceLeft), (PadButton.DPadRight, Raylib_cs.GamepadButton.LeftFaceRight),
        (PadButton.LeftShoulder, Raylib_cs.GamepadButton.LeftTrigger1), (PadButton.RightShoulder, Raylib_cs.GamepadButton.RightTrigger1),
        (PadButton.Start, Raylib_cs.GamepadButton.MiddleRight),
    ];

    private const int FirstPad = 0;

    private readonly List<PadButton> _padHeld = [];

    private readonly List<Key> _held = [];
    private readonly List<Key> _pressed = [];
    private readonly System.Text.StringBuilder _typed = new();
    private readonly X11PressWatcher? _pressWatcher = X11PressWatcher.TryOpen();
    private bool _quickPressReported;

    public Input.RawState Read(Letterbox box)
    {
        Vector2 window;
        bool held;
        bool pressed;
        if (GetTouchPointCount() > 0)
        {
            window = GetTouchPosition(0);
            held = true;
            pressed = IsMouseButtonPressed(MouseButton.Left);
        }
        else
        {
            window = GetMousePosition();
            held = IsMouseButtonDown(MouseButton.Left);
            pressed = IsMouseButtonPressed(MouseButton.Left);
        }
        // a click whose press and release both fell inside the last frame leaves raylib's state unchanged;
        // the watcher saw its press (only presses over this focused window count)
        var watched = _pressWatcher?.TakeLeftPress() == true && IsWindowFocused() && IsCursorOnScreen();
        var quickPress = watched && !pressed && !held;
        // a press that reached the watcher a moment before raylib was already reported: raylib catching up on it
        // the next frame is the same press, held on, not a second one
        if (_quickPressReported && pressed && !watched) pressed = false;
        _quickPressReported = quickPress;
        pressed |= quickPress;
        _held.Clear();
        _pressed.Clear();
        foreach (var (key, native) in Keys)
            if (IsKeyDown(native)) _held.Add(key);
        // the queue keeps a press and release that both fell inside one frame
        int code;
        while ((code = GetKeyPressed()) != 0)
            foreach (var (key, native) in Keys)
                if ((int)native == code) _pressed.Add(key);
        _typed.Clear();
        int ch;
        while ((ch = GetCharPressed()) != 0)
            if (ch >= 32) _typed.Append(char.ConvertFromUtf32(ch));
        // most frames type nothing and press nothing; those should not allocate
        var typed = _typed.Length == 0 ? "" : _typed.ToString();
        return new Input.RawState(box.WindowToInput(window), held, pressed, _held.Count == 0 ? [] : [.. _held], _pressed.Count == 0 ? [] : [.. _pressed], typed, GetMouseWheelMove(), ReadGamepad());
    }

    private GamepadState ReadGamepad()
    {
        if (!IsGamepadAvailable(FirstPad)) return default;
        _padHeld.Clear();
        foreach (var (button, native) in PadButtons)
            if (IsGamepadButtonDown(FirstPad, native)) _padHeld.Add(button);
        // raylib's y axis points down; its trigger axis runs from -1 at rest to 1 fully pulled
        var stick = new Vector2(GetGamepadAxisMovement(FirstPad, GamepadAxis.LeftX), -GetGamepadAxisMovement(FirstPad, GamepadAxis.LeftY));
        var trigger = Math.Clamp((GetGamepadAxisMovement(FirstPad, GamepadAxis.RightTrigger) + 1f) * 0.5f, 0f, 1f);
        return new GamepadState(stick, trigger, _padHeld.Count == 0 ? [] : [.. _padHeld]);
    }

    public void Dispose() => _pressWatcher?.Dispose();

    /// <summary>The state for the extra fixed steps of one rendered frame: nothing newly pressed.</summary>
    public static Input.RawState Repeat(in Input.RawState first) =>
        first with { PointerPressedSinceLastFrame = false, KeysPressedSinceLastFrame = [], TypedText = "", Scroll = 0f };
}
