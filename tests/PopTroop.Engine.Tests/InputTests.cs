/*
 * Drives pointer and key events through a headless host and checks what the static Input class
 * reports frame by frame. Each test sends an event to the host, calls Step to run one frame, then
 * records the down, held and up flags as a short string. The recorded strings are compared as a
 * sequence, so a flag that lasts a frame too long or goes missing fails the test.
 */
using System.Numerics;
using PopTroop.Engine;

namespace PopTroop.Engine.Tests;

public sealed class InputTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static string Pointer() =>
        (Input.PointerDown ? "D" : "-") + (Input.PointerHeld ? "H" : "-") + (Input.PointerUp ? "U" : "-");

    private static string KeyState(Key key) =>
        (Input.GetKeyDown(key) ? "D" : "-") + (Input.GetKey(key) ? "H" : "-") + (Input.GetKeyUp(key) ? "U" : "-");

    [Fact]
    public void Pointer_goes_down_is_held_and_goes_up_once_each_at_its_screen_position()
    {
        var seen = new List<string>();
        _host.PointerDown(new Vector2(100, 200));
        _host.Step();
        seen.Add(Pointer());
        Assert.Equal(new Vector2(100, 200), Input.PointerPosition);
        _host.SetPointer(new Vector2(130, 190));
        _host.Step();
        seen.Add(Pointer());
        // The delta is the move since the previous frame: (130, 190) less (100, 200).
        Assert.Equal(new Vector2(30, -10), Input.PointerDelta);
        _host.PointerUp();
        _host.Step();
        seen.Add(Pointer());
        _host.Step();
        seen.Add(Pointer());
        Assert.Equal(["DH-", "-H-", "--U", "---"], seen);
    }

    [Fact]
    public void A_tap_between_two_frames_is_down_in_one_frame_and_up_in_the_next()
    {
        var seen = new List<string>();
        // Press and release both arrive before the first Step, yet the release shows a frame
        // later, without a held-only frame between.
        _host.Tap(new Vector2(5, 6));
        for (var i = 0; i < 3; i++)
        {
            _host.Step();
            seen.Add(Pointer());
        }
        Assert.Equal(["DH-", "--U", "---"], seen);
        Assert.Equal(new Vector2(5, 6), Input.PointerPosition);
    }

    [Fact]
    public void Keys_report_down_held_and_up_and_a_quick_press_is_not_lost()
    {
        var seen = new List<string>();
        _host.KeyDown(Key.LeftAlt);
        _host.Step();
        seen.Add(KeyState(Key.LeftAlt));
        _host.Step();
        seen.Add(KeyState(Key.LeftAlt));
        _host.KeyUp(Key.LeftAlt);
        _host.Step();
        seen.Add(KeyState(Key.LeftAlt));
        Assert.Equal(["DH-", "-H-", "--U"], seen);

        seen.Clear();
        _host.PressKey(Key.Escape);
        for (var i = 0; i < 3; i++)
        {
            _host.Step();
            // F5 is not pressed, so the last three characters must stay dashes while Escape
            // changes.
            seen.Add(KeyState(Key.Escape) + KeyState(Key.F5));
        }
        Assert.Equal(["DH----", "--U---", "------"], seen);
    }
}
