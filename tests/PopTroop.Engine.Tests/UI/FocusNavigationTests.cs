/*
 * Drives keyboard focus through the static EventSystem.Current. Keys go in through a HeadlessHost,
 * and the tests read back the selected object, the click listeners and the recorded draw calls.
 * xUnit makes a new instance for each test and disposes it afterwards, so every test has its own
 * host. Press pairs a key with a host step, so that its effect can be asserted right after.
 */
using System.Numerics;
using PopTroop.Engine.UI;
using static PopTroop.Engine.Tests.UI.UiBuilder;

namespace PopTroop.Engine.Tests.UI;

public sealed class FocusNavigationTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private GameObject? Focused => EventSystem.Current.CurrentSelectedGameObject;

    private void Press(Key key)
    {
        _host.PressKey(key);
        _host.Step();
    }

    [Fact]
    public void Covered_and_unusable_widgets_are_passed_over_and_the_ring_is_drawn_around_the_focus_until_the_pointer_moves()
    {
        var canvas = Canvas();
        var top = Button("Top", canvas.Transform, new Vector2(0, 400), new Vector2(300, 120));
        var disabled = Button("Disabled", canvas.Transform, new Vector2(0, 200), new Vector2(300, 120));
        disabled.Interactable = false;
        var covered = Button("Covered", canvas.Transform, new Vector2(0, 0), new Vector2(300, 120));
        Panel("Cover", canvas.Transform, new Vector2(0, 0), new Vector2(400, 200));
        var bottom = Button("Bottom", canvas.Transform, new Vector2(0, -300), new Vector2(120, 120));
        var clicks = new List<string>();
        foreach (var b in new[] { top, disabled, covered, bottom }) b.OnClick.AddListener(() => clicks.Add(b.Name));
        _host.Step();

        // Nothing is focused yet, so the first Down lands on the topmost button. The next goes
        // from y 400 past the disabled one at 200 and the one under the panel at 0 to -300; the
        // third finds nothing lower and stays.
        Press(Key.Down);
        Assert.Equal(top.GameObject, Focused);
        Press(Key.Down);
        Assert.Equal(bottom.GameObject, Focused);
        Press(Key.Down);
        Assert.Equal(bottom.GameObject, Focused);
        Press(Key.Enter);
        Assert.Equal(["Bottom"], clicks);

        var backend = new RecordingBackend();
        UiRenderPass.Draw(backend);
        var screen = ScreenRect(bottom.RectTransform);
        var ring = RectTransformUtility.ToBackend(screen);
        // The ring lies 8 pixels outside the button on each side: 120 by 120 becomes 136 by 136.
        Assert.Contains($"outline {new Rect(ring.X - 8, ring.Y - 8, ring.Width + 16, ring.Height + 16)}", backend.Calls);
        // The outline has to be the last call, so that nothing is drawn over it.
        Assert.Equal(backend.Calls.Count - 1, backend.Calls.FindLastIndex(c => c.StartsWith("outline", StringComparison.Ordinal)));

        _host.SetPointer(new Vector2(10, 10));
        _host.Step();
        Assert.False(EventSystem.Current.FocusVisible);
        backend = new RecordingBackend();
        UiRenderPass.Draw(backend);
        Assert.DoesNotContain(backend.Calls, c => c.StartsWith("outline", StringComparison.Ordinal));
    }

    [Fact]
    public void With_navigation_off_the_keys_neither_move_nor_press_the_focus()
    {
        var canvas = Canvas();
        var button = Button("Only", canvas.Transform, Vector2.Zero, new Vector2(300, 120));
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        EventSystem.Current.KeyboardNavigation = false;
        _host.Step();
        Press(Key.Down);
        Press(Key.Enter);
        Assert.Null(Focused);
        Assert.Equal(0, clicks);
        EventSystem.Current.KeyboardNavigation = true;
        // Focus is still null when the first Enter arrives, so the two presses make one click, not
        // two.
        Press(Key.Enter);
        Press(Key.Enter);
        Assert.Equal(1, clicks);
    }
}
