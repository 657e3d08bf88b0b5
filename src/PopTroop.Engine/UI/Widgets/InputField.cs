/*
 * Holds a string, a caret index and a focus flag, and edits them from the keyboard once per frame.
 * Selection callbacks start and end the edit, while OnUpdate, run by the base class after the look
 * is updated, handles the keys. Typed characters pass through Accepts and assigned strings through
 * Filter, which applies the same test; both then reach SetText, the one place that changes the
 * text, limits the caret, refreshes the display and raises OnValueChanged. The caret is an image
 * created when first shown and positioned from the text's layout.
 */
using System.Numerics;
using TextGraphic = PopTroop.Engine.UI.Text;

namespace PopTroop.Engine.UI;

public enum ContentType
{
    Standard,

    /// <summary>Digits with an optional leading minus.</summary>
    IntegerNumber,

    /// <summary>Digits with an optional leading minus and one decimal point.</summary>
    DecimalNumber,

    /// <summary>Any characters, shown as stars.</summary>
    Password,
}

/// <summary>
/// A one-line text field. A press gives it keyboard focus; typed characters are inserted at the caret as the
/// content type allows; Backspace, Delete, Left, Right, Home and End edit and move; Enter submits and ends the
/// edit, Escape restores the text it had when focus came and ends the edit; a press elsewhere ends it too.
/// <see cref="OnEndEdit"/> fires whenever an edit ends. The caret blinks in unscaled time.
/// </summary>
public sealed class InputField : Selectable, ISelectHandler, IDeselectHandler
{
    private string _text = "";
    /// <summary>
    /// Text at the moment focus came, which Escape puts back.
    /// </summary>
    private string _original = "";
    private Image? _caret;
    private float _blinkStart;

    /// <summary>
    /// Tint only, so the field does not shrink when pressed as the base default would make it.
    /// </summary>
    public InputField() => Transition = Transition.ColorTint;

    public TextGraphic? TextComponent { get; set; }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder { get; set; }

    /// <summary>
    /// Applies to characters entered from then on; changing it does not filter the text already
    /// held.
    /// </summary>
    public ContentType ContentType { get; set; }

    /// <summary>Most characters the text may hold; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public Color CaretColor { get; set; } = UiTheme.Primary;

    public float CaretWidth { get; set; } = 4f;

    /// <summary>Seconds of one on-off cycle of the caret.</summary>
    public float CaretBlinkPeriod { get; set; } = 1f;

    public UiEvent<string> OnValueChanged { get; private set; } = new();

    public UiEvent<string> OnEndEdit { get; private set; } = new();

    public UiEvent<string> OnSubmit { get; private set; } = new();

    public bool IsFocused { get; private set; }

    /// <summary>
    /// Index between characters, from 0 (before the first) to the text's length (after the last).
    /// </summary>
    public int CaretPosition { get; private set; }

    public string Text
    {
        get => _text;
        // Null counts as empty, and characters the content type or limit refuses are dropped
        // silently.
        set => SetText(Filter(value ?? ""), notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(Filter(value ?? ""), notify: false);

    public void OnSelect() => ActivateInputField();

    public void OnDeselect() => DeactivateInputField();

    /// <summary>
    /// Called directly, it starts the edit without making this object the event system's selected
    /// one.
    /// </summary>
    public void ActivateInputField()
    {
        if (IsFocused || !IsInteractable()) return;
        IsFocused = true;
        _original = _text;
        CaretPosition = _text.Length;
        _blinkStart = Time.UnscaledTime;
    }

    public void DeactivateInputField()
    {
        if (!IsFocused) return;
        // Cleared before the event and the deselection below, so a call coming back through
        // OnDeselect returns early and OnEndEdit is raised once per edit.
        IsFocused = false;
        ShowCaret(false);
        OnEndEdit.Invoke(_text);
        // Checked after the listeners have run: if one of them selected another object, that
        // selection is left alone.
        if (EventSystem.Current.CurrentSelectedGameObject == GameObject) EventSystem.Current.SetSelectedGameObject(null);
    }

    protected internal override void Awake()
    {
        base.Awake();
        // Own copies of the events, so listeners added later are not shared with an object this
        // one was cloned from.
        OnValueChanged = OnValueChanged.Copy();
        OnEndEdit = OnEndEdit.Copy();
        OnSubmit = OnSubmit.Copy();
        Refresh();
    }

    protected internal override void OnDisable()
    {
        // Disabling a focused field counts as ending the edit, so OnEndEdit fires here too.
        DeactivateInputField();
        base.OnDisable();
    }

    protected override void OnUpdate()
    {
        if (!IsFocused) return;
        if (!IsInteractable())
        {
            DeactivateInputField();
            return;
        }
        if (Input.GetKeyDown(Key.Escape))
        {
            // Restored before the edit ends, so OnEndEdit receives the old text; OnValueChanged
            // fires too if the text differed.
            SetText(_original, notify: true);
            DeactivateInputField();
            return;
        }
        if (Input.GetKeyDown(Key.Enter))
        {
            // OnSubmit comes before OnEndEdit. Characters typed in the same frame as Enter or
            // Escape are not inserted.
            OnSubmit.Invoke(_text);
            DeactivateInputField();
            return;
        }
        var caretBefore = CaretPosition;
        var textBefore = _text;
        if (Input.GetKeyDown(Key.Backspace) && CaretPosition > 0)
        {
            // Stepping back first makes the caret the index of the character to remove: "abc" with
            // the caret at 2 becomes "ac" with the caret at 1.
            CaretPosition--;
            SetText(_text.Remove(CaretPosition, 1), notify: true);
        }
        if (Input.GetKeyDown(Key.Delete) && CaretPosition < _text.Length) SetText(_text.Remove(CaretPosition, 1), notify: true);
        if (Input.GetKeyDown(Key.Left)) CaretPosition = Math.Max(0, CaretPosition - 1);
        if (Input.GetKeyDown(Key.Right)) CaretPosition = Math.Min(_text.Length, CaretPosition + 1);
        if (Input.GetKeyDown(Key.Home)) CaretPosition = 0;
        if (Input.GetKeyDown(Key.End)) CaretPosition = _text.Length;
        // One character at a time, each tested against the text the previous one left: typing
        // "1-2" into an empty integer field gives "12". Each accepted character raises
        // OnValueChanged separately.
        foreach (var c in Input.TypedText)
        {
            if (!Accepts(c, _text, CaretPosition)) continue;
            var inserted = _text.Insert(CaretPosition, c.ToString());
            // Moved before SetText, so listeners see the caret already behind the new character.
            CaretPosition++;
            SetText(inserted, notify: true);
        }
        // Restarts the blink, which keeps the caret visible right after a move or an edit.
        if (caretBefore != CaretPosition || textBefore != _text) _blinkStart = Time.UnscaledTime;
        PlaceCaret();
    }

    /// <summary>Whether <paramref name="c"/> may go into <paramref name="text"/> at <paramref name="at"/>.</summary>
    internal bool Accepts(char c, string text, int at)
    {
        if (char.IsControl(c)) return false;
        // Tests the length before insertion: with a limit of 5, a sixth character is refused.
        if (CharacterLimit > 0 && text.Length >= CharacterLimit) return false;
        // A minus fits only at the start, and nothing may go in front of it: 3 at position 0 of
        // "-5" is refused. Unfinished input such as "-" or "." can stand, so code that parses the
        // text must allow for it.
        return ContentType switch
        {
            ContentType.IntegerNumber => char.IsAsciiDigit(c) ? !(at == 0 && text.StartsWith('-')) : c == '-' && at == 0 && !text.Contains('-'),
            ContentType.DecimalNumber => char.IsAsciiDigit(c) ? !(at == 0 && text.StartsWith('-'))
                : c == '-' ? at == 0 && !text.Contains('-')
                : c == '.' && !text.Contains('.') && !(at == 0 && text.StartsWith('-')),
            _ => true,
        };
    }

    /// <summary>
    /// Rebuilds the value as if typed at the end of an empty text: "12a-3" becomes "123" for an
    /// integer field, or "12" with a limit of 2.
    /// </summary>
    private string Filter(string value)
    {
        var result = "";
        foreach (var c in value)
            if (Accepts(c, result, result.Length)) result += c;
        return result;
    }

    private void SetText(string value, bool notify)
    {
        // The new text may be shorter: a caret at 5 moves to 2 when the text becomes "ab".
        CaretPosition = Math.Min(CaretPosition, value.Length);
        if (_text == value)
        {
            // The same text raises no event, but the display is still brought up to date.
            Refresh();
            return;
        }
        _text = value;
        Refresh();
        if (notify) OnValueChanged.Invoke(value);
    }

    private void Refresh()
    {
        // One star per character keeps caret positions valid in the masked text.
        if (TextComponent.IsAlive()) TextComponent!.Value = ContentType == ContentType.Password ? new string('*', _text.Length) : _text;
        if (Placeholder.IsAlive()) Placeholder!.Enabled = _text.Length == 0;
    }

    private void PlaceCaret()
    {
        if (!TextComponent.IsAlive()) return;
        // Visible in the first half of each cycle: with a period of 1, it is on at 0.3 and 1.2
        // seconds and off at 0.7.
        var on = (Time.UnscaledTime - _blinkStart) % CaretBlinkPeriod < CaretBlinkPeriod / 2f;
        ShowCaret(on);
        if (!on || _caret is null) return;
        var text = TextComponent!;
        var block = text.Layout();
        // Ends as the last line that starts at or before the caret.
        var line = 0;
        for (var i = 0; i < block.Lines.Count; i++)
            if (block.Lines[i].Start <= CaretPosition) line = i;
        var l = block.Lines[line];
        // The part of the line left of the caret, whose width gives x: a line starting at 6 with
        // the caret at 8 measures two characters. The clamp covers a caret beyond the line's own
        // text.
        var prefix = l.Text[..Math.Clamp(CaretPosition - l.Start, 0, l.Text.Length)];
        var origin = text.LineOrigin(block, line);
        var x = origin.X + text.MeasureWidth(prefix, block.Size);
        var y = origin.Y - block.LineHeight / 2f;
        var centre = text.RectTransform.Rect.Center;
        var rect = _caret.RectTransform;
        rect.SizeDelta = new Vector2(CaretWidth, block.Size);
        // Expressed as an offset from the centre of the text's rectangle, so it relies on the
        // caret being anchored there.
        rect.AnchoredPosition = new Vector2(x, y) - centre;
        _caret.Color = CaretColor;
    }

    private void ShowCaret(bool on)
    {
        // Created at the first showing, so a field that is never focused has no caret object.
        if (on && _caret is null && TextComponent.IsAlive())
        {
            var go = GameObject.CreateWith<RectTransform>("Caret", TextComponent!.Transform);
            _caret = go.AddComponent<Image>();
            // Keeps the caret from catching presses meant for the field.
            _caret.RaycastTarget = false;
            go.AddComponent<LayoutElement>().IgnoreLayout = true;
        }
        if (_caret.IsAlive()) _caret!.Enabled = on;
    }
}
