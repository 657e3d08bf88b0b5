using System.Numerics;

namespace PopTroop.Engine;

/// <summary>
/// Runs the engine without a window: a fresh engine on creation, fixed 1/60 s frames, and injected pointer,
/// key and gamepad input that goes through the same input path as a player's. Disposing runs the quit hooks and resets.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float FrameStep = 1f / 60f;

    private readonly HashSet<Key> _keysHeld = [];
    private readonly HashSet<Key> _keysPressed = [];
    private readonly HashSet<GamepadButton> _buttonsHeld = [];
    private Vector2 _stick;
    private float _trigger;
    private Vector2 _pointer;
    private bool _pointerHeld;
    private bool _pointerPressed;
    private string _typed = "";
    private float _scroll;
    private bool _disposed;

    /// <summary>Creates a host with an empty active scene named "Untitled".</summary>
    public HeadlessHost(string? dataFolder = null, bool createScene = true)
    {
        Runtime.Reset();
        Application.IsHeadless = true;
        if (dataFolder is not null) DataFolder.PersistentDataPath = dataFolder;
        if (createScene) SceneManager.CreateScene("Untitled");
    }

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) RunFrame();
    }

    /// <summary>Runs one frame on a state recorded in an earlier run, in place of the injected pointer and keys.</summary>
    public void StepRecorded(in Input.RawState state)
    {
        Input.FeedRecorded(state);
        Runtime.Tick(FrameStep);
    }

    /// <summary>Runs frames for at least <paramref name="seconds"/> of unscaled time.</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameStep - 1e-4f));

    /// <summary>Runs frames until the condition holds; fails after <paramref name="maxFrames"/> with the description.</summary>
    public int RunUntil(Func<bool> condition, int maxFrames, string description)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            RunFrame();
        }
        if (condition()) return maxFrames;
        throw new TimeoutException($"Not reached within {maxFrames} frames: {description}");
    }

    public void SetPointer(Vector2 screenPosition) => _pointer = screenPosition;

    public void PointerDown(Vector2 screenPosition)
    {
        _pointer = screenPosition;
        _pointerHeld = true;
        _pointerPressed = true;
    }

    public void PointerUp() => _pointerHeld = false;

    public void PointerUp(Vector2 screenPosition)
    {
        _pointer = screenPosition;
        _pointerHeld = false;
    }

    /// <summary>Presses the pointer and releases it before the next frame, like a quick click.</summary>
    public void Tap(Vector2 screenPosition)
    {
        _pointer = screenPosition;
        _pointerPressed = true;
        _pointerHeld = false;
    }

    public void KeyDown(Key key)
    {
        _keysHeld.Add(key);
        _keysPressed.Add(key);
    }

    public void KeyUp(Key key) => _keysHeld.Remove(key);

    /// <summary>Presses and releases a key between two frames.</summary>
    public void PressKey(Key key) => _keysPressed.Add(key);

    /// <summary>Tilts the gamepad's left stick (each axis -1 to 1, y up); it stays tilted until set again.</summary>
    public void SetGamepadStick(Vector2 stick) => _stick = stick;

    /// <summary>Pulls the gamepad's right trigger to <paramref name="amount"/> (0 to 1); it stays there until set again.</summary>
    public void SetGamepadTrigger(float amount) => _trigger = amount;

    public void ButtonDown(GamepadButton button) => _buttonsHeld.Add(button);

    public void ButtonUp(GamepadButton button) => _buttonsHeld.Remove(button);

    public void Type(string text) => _typed += text;

    public void Scroll(float notches) => _scroll += notches;

    private void RunFrame()
    {
        Input.Feed(new Input.RawState(_pointer, _pointerHeld, _pointerPressed, Snapshot(_keysHeld), Snapshot(_keysPressed), _typed, _scroll, Gamepad()));
        _pointerPressed = false;
        _keysPressed.Clear();
        _typed = "";
        _scroll = 0;
        Runtime.Tick(FrameStep);
    }

    // most frames press nothing; those should not allocate
    private static Key[] Snapshot(HashSet<Key> keys) => keys.Count == 0 ? [] : [.. keys];

    private GamepadState Gamepad() =>
        _buttonsHeld.Count == 0 && _stick == Vector2.Zero && _trigger == 0f ? default : new GamepadState(_stick, _trigger, [.. _buttonsHeld]);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Runtime.Quit();
        Runtime.Reset();
    }
}
