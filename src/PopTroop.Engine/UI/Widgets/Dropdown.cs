/*
 * Keeps an index into a list of options and shows that option's text in a caption. Show builds the
 * pop-up from new objects at each opening, and Hide destroys it, so nothing of the list outlives a
 * closing. A click on a row goes through Choose to Value, whose private Set clamps the index,
 * refreshes the caption and raises OnValueChanged. The open list hangs under the outermost canvas
 * instead of under the dropdown, so OnDisable has to close it.
 */
using System.Numerics;
using TextGraphic = PopTroop.Engine.UI.Text;

namespace PopTroop.Engine.UI;

/// <summary>One choice of a dropdown.</summary>
public sealed record OptionData(string Text, Sprite? Image = null);

/// <summary>
/// A button showing the chosen option; a click opens the list of options over everything else (in a canvas of
/// its own), a click on an option chooses it and closes the list, a click anywhere outside closes it unchanged.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    private int _value;
    /// <summary>
    /// Root of the open list and the sole record of being open: IsExpanded reads it, Show fills it
    /// and Hide clears it.
    /// </summary>
    private GameObject? _list;

    /// <summary>
    /// After editing this list directly, call RefreshShownValue to update the caption; rows of a
    /// list already open are not rebuilt.
    /// </summary>
    public List<OptionData> Options { get; private set; } = [];

    public TextGraphic? CaptionText { get; set; }

    public UiEvent<int> OnValueChanged { get; private set; } = new();

    public float ItemHeight { get; set; } = 88f;

    public float ItemFontSize { get; set; } = UiTheme.FontBody;

    public float ListPadding { get; set; } = 10f;

    /// <summary>Drawing order of the open list, above the screen's other canvases.</summary>
    public int ListSortingOrder { get; set; } = 30000;

    public bool IsExpanded => _list is not null;

    /// <summary>The open list, for tests and styling; null while closed.</summary>
    public RectTransform? ListPanel { get; private set; }

    public int Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(int value) => Set(value, notify: false);

    public void AddOptions(IEnumerable<string> options)
    {
        foreach (var o in options) Options.Add(new OptionData(o));
        RefreshShownValue();
    }

    /// <summary>
    /// Puts the choice back to 0 without raising OnValueChanged.
    /// </summary>
    public void ClearOptions()
    {
        Options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    public void RefreshShownValue()
    {
        // Clamped again because Options can shrink while _value stays: with _value 2 and one
        // option left, the caption shows option 0.
        if (CaptionText.IsAlive()) CaptionText!.Value = Options.Count > 0 ? Options[Math.Clamp(_value, 0, Options.Count - 1)].Text : "";
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        if (IsExpanded) Hide();
        else Show();
    }

    public void Show()
    {
        // With no options the click does nothing, so an empty panel never opens.
        if (IsExpanded || Options.Count == 0 || !IsInteractable()) return;
        // Climbs to the outermost canvas, so that the list can stretch over the whole of it rather
        // than over a nested one.
        var rootCanvas = GetComponentInParent<Canvas>();
        while (rootCanvas?.ParentCanvas is { } parent) rootCanvas = parent;
        if (rootCanvas is null) return;

        _list = GameObject.CreateWith<RectTransform>("Dropdown List", rootCanvas.Transform);
        var listRect = (RectTransform)_list.Transform;
        listRect.StretchToParent();
        var canvas = _list.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = ListSortingOrder;

        // Made before the panel so that it lies behind the rows and receives just the clicks that
        // miss them.
        var blocker = GameObject.CreateWith<RectTransform>("Blocker", listRect);
        ((RectTransform)blocker.Transform).StretchToParent();
        blocker.AddComponent<Image>().Color = Color.Clear;
        blocker.AddComponent<DropdownCloser>().Owner = this;

        var panelObject = GameObject.CreateWith<RectTransform>("Options", listRect);
        var panel = (RectTransform)panelObject.Transform;
        var panelImage = panelObject.AddComponent<Image>();
        panelImage.Color = UiTheme.Field;
        panelImage.CornerRadius = UiTheme.RadiusSmall;
        panelImage.ShadowColor = UiTheme.Shadow;
        panelImage.ShadowOffset = new Vector2(0f, -8f);

        // place the panel under the dropdown, or above it when the screen ends first
        Span<Vector3> corners = stackalloc Vector3[4];
        RectTransform.GetWorldCorners(corners);
        var lowerLeft = listRect.InverseTransformPoint(corners[0]).XY();
        var upperRight = listRect.InverseTransformPoint(corners[2]).XY();
        // Three options at the default sizes give 10 * 2 + 3 * 88 = 284.
        var height = ListPadding * 2f + Options.Count * ItemHeight;
        var width = upperRight.X - lowerLeft.X;
        var below = lowerLeft.Y - 8f;
        // Top edge of the panel. With the dropdown's lower edge at 0, below is -8 and a panel of
        // 284 ends at -292: it fits if the list's YMin is -300. If YMin is -200, the top becomes
        // the dropdown's upper edge + 8 + 284, which leaves the same gap of 8 above the dropdown.
        var top = below - height >= listRect.Rect.YMin ? below : upperRight.Y + 8f + height;
        // The pivot is the upper left corner, matching the left and top values computed above.
        panel.Pivot = new Vector2(0f, 1f);
        panel.SizeDelta = new Vector2(width, height);
        panel.AnchoredPosition = new Vector2(lowerLeft.X, top);

        for (var i = 0; i < Options.Count; i++)
        {
            var item = GameObject.CreateWith<RectTransform>("Item " + i, panel);
            var itemRect = (RectTransform)item.Transform;
            // Rows are stacked from the top: row 2 starts at 10 + 2 * 88 = 186 with the default
            // sizes.
            itemRect.SetInsetAndSizeFromParentEdge(RectEdge.Top, ListPadding + i * ItemHeight, ItemHeight);
            itemRect.SetInsetAndSizeFromParentEdge(RectEdge.Left, ListPadding, width - ListPadding * 2f);
            // Sits on the same object as the DropdownItem, whose Awake takes it as the graphic to
            // tint.
            var background = item.AddComponent<Image>();
            background.Color = i == _value ? UiTheme.Highlight : Color.Clear;
            background.CornerRadius = UiTheme.RadiusSmall - 4f;
            item.AddComponent<DropdownItem>().Set(this, i);

            var label = GameObject.CreateWith<RectTransform>("Label", itemRect);
            var labelRect = (RectTransform)label.Transform;
            labelRect.StretchToParent();
            labelRect.OffsetMin = new Vector2(24f, 0f);
            var text = label.AddComponent<TextGraphic>();
            text.Value = Options[i].Text;
            text.FontSize = ItemFontSize;
            text.Color = UiTheme.TextDark;
            text.Alignment = TextAnchor.MiddleLeft;
            text.Wrap = false;
            // Lets a click on the words reach the row's background, where the click handler is.
            text.RaycastTarget = false;
        }
        ListPanel = panel;
    }

    public void Hide()
    {
        if (_list is null) return;
        EngineObject.Destroy(_list);
        // Cleared at once, so IsExpanded is false and Show can open a new list straight after; a
        // second Hide does nothing.
        _list = null;
        ListPanel = null;
    }

    internal void Choose(int index)
    {
        // Listeners run while the list is still open. Choosing the current option raises nothing
        // but still closes the list.
        Value = index;
        Hide();
    }

    protected internal override void Awake()
    {
        base.Awake();
        // Gives this instance its own list and listeners, so later changes do not reach an object
        // it was cloned from. References to either taken before Awake point at the old ones.
        Options = [.. Options];
        OnValueChanged = OnValueChanged.Copy();
        RefreshShownValue();
    }

    protected internal override void OnDisable()
    {
        Hide();
        base.OnDisable();
    }

    private void Set(int value, bool notify)
    {
        // With three options, 5 becomes 2 and -1 becomes 0; the change test uses this clamped
        // value, so setting 5 while at 2 raises no event.
        var v = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
        var changed = v != _value;
        _value = v;
        RefreshShownValue();
        // Raised last, when Value and the caption already show the new choice.
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    /// <summary>The full-screen catcher behind an open list: a click there closes it.</summary>
    private sealed class DropdownCloser : Component, IPointerClickHandler
    {
        public Dropdown? Owner;

        public void OnPointerClick(PointerEventData eventData) => Owner?.Hide();
    }

    private sealed class DropdownItem : Selectable, IPointerClickHandler
    {
        private Dropdown? _owner;
        private int _index;

        public void Set(Dropdown owner, int index)
        {
            _owner = owner;
            _index = index;
            // Rows only change tint; the default transition would also shrink them under a press.
            Transition = Transition.ColorTint;
        }

        public void OnPointerClick(PointerEventData eventData) => _owner?.Choose(_index);
    }
}
