/*
 * Drives buttons, input fields, dropdowns, sliders and toggles as a player would, with taps, drags
 * and keys sent through a HeadlessHost. Each test builds its widgets on a fresh canvas, sends an
 * input, steps the host so that it is handled, and then compares the widget's state with what its
 * events recorded. The lists filled by listeners matter as much as the final values, since they
 * show that an event came once, in order, or not at all.
 */
using System.Numerics;
using PopTroop.Engine.UI;
using static PopTroop.Engine.Tests.UI.UiBuilder;

namespace PopTroop.Engine.Tests.UI;

public sealed class WidgetTests : IDisposable
{
    /// <summary>
    /// Screen position of an element anchored at zero on the canvas, so a tap here hits a widget
    /// placed at Vector2.Zero.
    /// </summary>
    private static readonly Vector2 Centre = new(540, 960);
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private InputField Field(Transform parent, Vector2 position, ContentType type)
    {
        var box = Panel("Field", parent, position, new Vector2(500, 100));
        var label = Rect("Text", box.Transform, Vector2.Zero, Vector2.Zero);
        label.StretchToParent();
        var text = label.GameObject.AddComponent<Text>();
        text.Alignment = TextAnchor.MiddleLeft;
        // The label covers the whole box, so it is taken out of raycasts to let a tap land on the
        // box that carries the InputField.
        text.RaycastTarget = false;
        var field = box.GameObject.AddComponent<InputField>();
        field.TextComponent = text;
        field.ContentType = type;
        return field;
    }

    [Fact]
    public void A_cloned_button_has_listeners_of_its_own_whether_or_not_it_has_woken()
    {
        var canvas = Canvas();
        var original = Button("Original", canvas.Transform, Vector2.Zero, new Vector2(100, 100));
        var clicks = new List<string>();
        original.OnClick.AddListener(() => clicks.Add("original's"));
        // With the canvas inactive, the clone made under it does not wake until the canvas is
        // switched on again, so its listener is added before that.
        canvas.GameObject.SetActive(false);
        var asleep = EngineObject.Instantiate(original.GameObject, canvas.Transform).GetComponent<Button>()!;
        asleep.OnClick.AddListener(() => clicks.Add("asleep's"));
        canvas.GameObject.SetActive(true);
        var awake = EngineObject.Instantiate(original.GameObject, canvas.Transform).GetComponent<Button>()!;
        awake.OnClick.AddListener(() => clicks.Add("awake's"));
        // Added after both clones were made, so it may show up only in the original's calls.
        original.OnClick.AddListener(() => clicks.Add("original's late"));

        original.OnClick.Invoke();
        asleep.OnClick.Invoke();
        awake.OnClick.Invoke();
        // Each clone starts with the listener the original had at the time of cloning, then calls
        // its own. Sharing one list would bring every listener into all three calls.
        Assert.Equal(["original's", "original's late", "original's", "asleep's", "original's", "awake's"], clicks);
    }

    [Fact]
    public void Integer_field_takes_digits_and_a_leading_minus_edits_at_the_caret_and_ends_on_enter()
    {
        var canvas = Canvas();
        var field = Field(canvas.Transform, Vector2.Zero, ContentType.IntegerNumber);
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);

        _host.Tap(Centre);
        _host.Step(2);
        Assert.True(field.IsFocused);
        // The letter is refused, and so is the minus because it is not in front, which leaves 123.
        _host.Type("1a2-3");
        _host.Step();
        Assert.Equal("123", field.Text);

        // The text goes from 123 to -123 at the start, to -12 after the backspace at the end, and
        // to -192 when 9 is typed one place to the left. Each input gets its own step so that the
        // caret has moved before the next one arrives.
        _host.PressKey(Key.Home);
        _host.Step();
        _host.Type("-");
        _host.Step();
        _host.PressKey(Key.End);
        _host.Step();
        _host.PressKey(Key.Backspace);
        _host.Step();
        _host.PressKey(Key.Left);
        _host.Step();
        _host.Type("9");
        _host.Step();
        Assert.Equal("-192", field.Text);
        Assert.Equal("-192", field.TextComponent!.Value);
        Assert.Empty(ended);

        _host.PressKey(Key.Enter);
        _host.Step();
        Assert.False(field.IsFocused);
        Assert.Equal(["-192"], ended);
        Assert.Null(EventSystem.Current.CurrentSelectedGameObject);

        // Typing after the edit has ended must not reach the field.
        _host.Type("5");
        _host.Step();
        Assert.Equal("-192", field.Text);
    }

    [Fact]
    public void Escape_restores_the_text_and_a_press_elsewhere_ends_the_edit()
    {
        var canvas = Canvas();
        var field = Field(canvas.Transform, Vector2.Zero, ContentType.Standard);
        field.Text = "hero";
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);

        _host.Tap(Centre);
        _host.Step(2);
        _host.Type(" two");
        _host.Step();
        Assert.Equal("hero two", field.Text);
        _host.PressKey(Key.Escape);
        _host.Step();
        Assert.Equal("hero", field.Text);
        // Escape also ends the edit, and the event carries the restored text, not the typed one.
        Assert.Equal(["hero"], ended);

        _host.Tap(Centre);
        _host.Step(2);
        _host.Type("!");
        _host.Step();
        // The field spans 290 to 790 across and 910 to 1010 up, so this press falls outside it.
        // Unlike Escape it keeps what was typed.
        _host.Tap(new Vector2(100, 100));
        _host.Step(2);
        Assert.False(field.IsFocused);
        Assert.Equal(["hero", "hero!"], ended);
    }

    [Fact]
    public void Dropdown_opens_on_click_chooses_an_option_and_closes_on_a_click_outside()
    {
        var canvas = Canvas();
        var box = Panel("Drop", canvas.Transform, Vector2.Zero, new Vector2(400, 100));
        var caption = Rect("Caption", box.Transform, Vector2.Zero, new Vector2(400, 100)).GameObject.AddComponent<Text>();
        var dropdown = box.GameObject.AddComponent<Dropdown>();
        dropdown.CaptionText = caption;
        dropdown.ItemHeight = 80;
        dropdown.AddOptions(["Easy", "Normal", "Hard"]);
        var chosen = new List<int>();
        dropdown.OnValueChanged.AddListener(chosen.Add);
        // Adding options already shows the first one in the caption, without a choice being made.
        Assert.Equal("Easy", caption.Value);

        _host.Tap(Centre);
        _host.Step(2);
        Assert.True(dropdown.IsExpanded);
        // The list has one child per option in order, so index 2 is "Hard". Its screen rectangle
        // gives the place to tap, and it must lie wholly below the box.
        var third = ScreenRect((RectTransform)dropdown.ListPanel!.GetChild(2));
        Assert.True(third.YMax < ScreenRect(box.RectTransform).YMin);

        _host.Tap(third.Center);
        _host.Step(2);
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(2, dropdown.Value);
        Assert.Equal([2], chosen);
        Assert.Equal("Hard", caption.Value);

        _host.Tap(Centre);
        _host.Step(2);
        Assert.True(dropdown.IsExpanded);
        // Outside both the box and its list: the dropdown closes, and the unchanged list of
        // choices shows that no event was raised.
        _host.Tap(new Vector2(100, 1800));
        _host.Step(2);
        Assert.False(dropdown.IsExpanded);
        Assert.Equal([2], chosen);

        dropdown.SetValueWithoutNotify(0);
        Assert.Equal("Easy", caption.Value);
        Assert.Equal([2], chosen);
    }

    /// <summary>
    /// The slider is 1000 wide from x = 40, so the fraction is the share of its width. 0.25 of 10
    /// gives 2.5, 0.27 gives 2.7 and rounds to 3 in whole numbers, and 1.4 is past the right end
    /// and is held at 10.
    /// </summary>
    [Theory]
    [InlineData(false, 0.25f, 2.5f)]
    [InlineData(true, 0.27f, 3f)]
    [InlineData(false, 1.4f, 10f)]
    public void Slider_follows_the_pointer_within_its_range(bool wholeNumbers, float fraction, float expected)
    {
        var canvas = Canvas();
        var slider = Panel("Slider", canvas.Transform, Vector2.Zero, new Vector2(1000, 60)).GameObject.AddComponent<Slider>();
        slider.MinValue = 0;
        slider.MaxValue = 10;
        slider.WholeNumbers = wholeNumbers;
        var fill = Rect("Fill", slider.Transform, Vector2.Zero, Vector2.Zero);
        slider.FillRect = fill;
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);

        // Presses at the middle first, so that the expected value has to come from the drag that
        // follows.
        _host.PointerDown(new Vector2(40 + 500, 960));
        _host.Step();
        _host.SetPointer(new Vector2(40 + 1000 * fraction, 960));
        _host.Step();
        _host.PointerUp();
        _host.Step();

        Assert.Equal(expected, slider.Value, 3);
        Assert.Equal(expected, values[^1], 3);
        // The fill shows the stored value, not the raw pointer: for 0.27 in whole numbers it ends
        // at 0.3.
        Assert.Equal(slider.NormalizedValue, fill.AnchorMax.X, 3);
    }

    [Fact]
    public void Toggles_in_a_group_switch_each_other_off_and_set_without_notify_stays_quiet()
    {
        var canvas = Canvas();
        var group = canvas.GameObject.AddComponent<ToggleGroup>();
        var changes = new List<string>();
        Toggle Make(string name, float x)
        {
            var t = Panel(name, canvas.Transform, new Vector2(x, 0), new Vector2(100, 100)).GameObject.AddComponent<Toggle>();
            t.Graphic = Panel(name + "Check", t.Transform, Vector2.Zero, new Vector2(50, 50));
            // The check mark lies over the middle of the toggle, where the taps go, so it must let
            // them through.
            t.Graphic.RaycastTarget = false;
            t.Group = group;
            t.OnValueChanged.AddListener(on => changes.Add($"{name}={on}"));
            return t;
        }
        var a = Make("A", -200);
        var b = Make("B", 200);
        // Set quietly, yet the check mark has to follow: only the event is left out.
        a.SetIsOnWithoutNotify(true);
        Assert.Empty(changes);
        Assert.True(a.Graphic!.Enabled);
        Assert.False(b.Graphic!.Enabled);

        _host.Tap(Centre + new Vector2(200, 0));
        _host.Step(2);
        // The group switches the old toggle off before the new one reports, so a listener hears A
        // go off first.
        Assert.Equal(["A=False", "B=True"], changes);
        Assert.Same(b, group.ActiveToggle);

        // While AllowSwitchOff is false, a tap on the active toggle leaves it on, so the group
        // keeps a choice.
        _host.Tap(Centre + new Vector2(200, 0));
        _host.Step(2);
        Assert.True(b.IsOn);

        group.AllowSwitchOff = true;
        _host.Tap(Centre + new Vector2(200, 0));
        _host.Step(2);
        Assert.False(b.IsOn);
        Assert.Null(group.ActiveToggle);
    }
}
