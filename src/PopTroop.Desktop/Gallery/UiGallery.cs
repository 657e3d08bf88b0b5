/*
 * Builds a static screen of UI widgets, stacked as titled panels down one canvas. Build creates
 * the scene, canvas and backdrop, then calls Section once per panel; Section makes the panel, lets
 * a Build method fill it and returns the height at which the next panel starts. The fill methods
 * compose their widgets from helpers such as ButtonAt, Bar and Field, which in turn rest on Child,
 * Place and Label. States that normally come from input, such as pressed, focused or open, are set
 * by code, and captions showing a value are fixed text that must be edited together with it.
 */
using System.Numerics;
using PopTroop.Engine;
using PopTroop.Engine.Art;
using PopTroop.Engine.UI;

namespace PopTroop.Desktop.Gallery;

/// <summary>
/// A check screen with every widget of the UI toolkit in its states (normal, pressed, disabled, on and off,
/// filled, focused, open), laid out on one portrait screen for review in a single screenshot.
/// </summary>
public static class UiGallery
{
    private const float Margin = 40f;

    public static void Build()
    {
        // The scene is made active before the canvas is created, because the canvas object is not
        // told which scene to join.
        SceneManager.SetActiveScene(SceneManager.CreateScene("UI Gallery"));
        var canvasObject = GameObject.CreateWith<RectTransform>("UI Gallery");
        canvasObject.AddComponent(new Canvas { MatchWidthOrHeight = 0.5f });
        var root = (RectTransform)canvasObject.Transform;

        // The backdrop is the first child of the canvas, so that the title and the panels created
        // after it lie on top.
        var background = Child("Background", root);
        background.StretchToParent();
        background.GameObject.AddComponent<Image>().Color = UiTheme.Backdrop;

        Label(root, "UI Gallery", UiTheme.FontTitle, new Vector2(0, -70), new Vector2(1000, 90), TextAnchor.MiddleCenter, top: true);

        // Heights run downwards from the top edge, so they are negative. Each section takes its
        // height plus a gap of 18: -140, -388, -676, -984, -1272 and -1730. The last panel is 150
        // high and ends at -1880, so a taller section pushes all later ones down by the same
        // amount.
        var y = -140f;
        y = Section(root, "Buttons", y, 230, BuildButtons);
        y = Section(root, "Toggles and slider", y, 270, BuildToggles);
        y = Section(root, "Progress", y, 290, BuildProgress);
        y = Section(root, "Text fields and dropdowns", y, 270, BuildFields);
        y = Section(root, "Scroll view and grid", y, 440, BuildLists);
        Section(root, "Canvas group", y, 150, BuildGroup);
    }

    /// <summary>
    /// Makes one panel across the canvas, has the fill method put its widgets in, and returns the
    /// top for the next panel. The height is not measured from the content: the caller has to pass
    /// one that suits what the fill method places.
    /// </summary>
    private static float Section(RectTransform root, string title, float top, float height, Action<RectTransform> fill)
    {
        var panel = Child(title, root);
        panel.AnchorMin = new Vector2(0, 1);
        panel.AnchorMax = new Vector2(1, 1);
        panel.Pivot = new Vector2(0.5f, 1);
        // The anchors span the parent's full width, so the size is a difference from it: -80
        // leaves the margin of 40 on each side. The pivot at the top makes the panel hang down
        // from the given height.
        panel.SizeDelta = new Vector2(-2 * Margin, height);
        panel.AnchoredPosition = new Vector2(0, top);
        var image = panel.GameObject.AddComponent<Image>();
        image.Color = UiTheme.Surface;
        image.CornerRadius = UiTheme.RadiusLarge;
        image.ShadowColor = UiTheme.Shadow;
        image.ShadowOffset = new Vector2(0, -10);
        // The heading occupies the strip from 22 to 62 below the panel's top, so widgets placed by
        // the fill methods should start lower than that.
        var heading = Label(panel, title.ToUpperInvariant(), UiTheme.FontSmall, new Vector2(36, -22), new Vector2(800, 40), TextAnchor.MiddleLeft, top: true, left: true);
        heading.Color = UiTheme.TextMuted;
        fill(panel);
        return top - height - 18f;
    }

    private static void BuildButtons(RectTransform panel)
    {
        ButtonAt(panel, "Play", new Vector2(-330, -135), UiTheme.Success, SelectableState.Normal);
        ButtonAt(panel, "Pressed", new Vector2(0, -135), UiTheme.Primary, SelectableState.Pressed);
        ButtonAt(panel, "Disabled", new Vector2(330, -135), UiTheme.Primary, SelectableState.Disabled);
    }

    /// <summary>
    /// Shows two switches, a row of tabs sharing one ToggleGroup, and a slider.
    /// </summary>
    private static void BuildToggles(RectTransform panel)
    {
        Switch(panel, new Vector2(-380, -95), on: true);
        Switch(panel, new Vector2(-230, -95), on: false);

        var tabs = Child("Tabs", panel);
        Place(tabs, new Vector2(200, -95), new Vector2(520, 76));
        var tabsBack = tabs.GameObject.AddComponent<Image>();
        tabsBack.Color = UiTheme.Backdrop;
        // A radius of half the height gives fully round ends, here 38 for a height of 76. The
        // switches, bars, knobs and round icons follow the same rule, so a changed size needs a
        // changed radius.
        tabsBack.CornerRadius = 38;
        var group = tabs.GameObject.AddComponent<ToggleGroup>();
        string[] names = ["Troops", "Cannon", "Items"];
        for (var i = 0; i < names.Length; i++)
        {
            var tab = Child(names[i], tabs);
            // The tabs are centred at -170, 0 and 170, and a width of 164 leaves 6 between them.
            // They are placed from the middle of the row, not from its top.
            Place(tab, new Vector2(-170 + i * 170, 0), new Vector2(164, 64), top: false);
            var back = tab.GameObject.AddComponent<Image>();
            // The tab's own image is invisible but stays the surface for the pointer, since the
            // highlight and the caption above it both have RaycastTarget off.
            back.Color = Color.Clear;
            var toggle = tab.GameObject.AddComponent<Toggle>();
            var check = Child("Selected", tab);
            check.StretchToParent();
            var checkImage = check.GameObject.AddComponent<Image>();
            checkImage.Color = UiTheme.Primary;
            checkImage.CornerRadius = 32;
            checkImage.RaycastTarget = false;
            toggle.Graphic = checkImage;
            toggle.Group = group;
            // Graphic and group are assigned before the state, so that setting it can already act
            // on them. The middle tab, Cannon, is the one switched on, and no change event is
            // raised.
            toggle.SetIsOnWithoutNotify(i == 1);
            Label(tab, names[i], UiTheme.FontSmall, Vector2.Zero, new Vector2(164, 64), TextAnchor.MiddleCenter);
        }

        var slider = Child("Slider", panel);
        Place(slider, new Vector2(-60, -200), new Vector2(760, 24));
        var track = slider.GameObject.AddComponent<Image>();
        track.Color = UiTheme.Backdrop;
        track.CornerRadius = 12;
        var fill = Child("Fill", slider);
        fill.StretchToParent();
        var fillImage = fill.GameObject.AddComponent<Image>();
        fillImage.Color = UiTheme.Accent;
        fillImage.CornerRadius = 12;
        var handle = Child("Handle", slider);
        // The handle is 56 high on a track of 24, so it stands out by 16 above and below.
        handle.SizeDelta = new Vector2(56, 56);
        var handleImage = handle.GameObject.AddComponent<Image>();
        handleImage.Color = UiTheme.TextLight;
        handleImage.CornerRadius = 28;
        handleImage.ShadowColor = UiTheme.Shadow;
        handleImage.ShadowOffset = new Vector2(0, -4);
        // The fill and handle are handed over before the value is set, so that the slider has both
        // parts to position for 0.65.
        var s = slider.GameObject.AddComponent<Slider>();
        s.FillRect = fill;
        s.HandleRect = handle;
        s.Value = 0.65f;
        // This caption is fixed text and does not follow the slider.
        Label(panel, "0.65", UiTheme.FontBody, new Vector2(400, -200), new Vector2(120, 60), TextAnchor.MiddleRight);
    }

    private static void BuildProgress(RectTransform panel)
    {
        // The amount and the percentage in the caption are separate arguments, so they have to be
        // changed together.
        Bar(panel, new Vector2(-140, -100), 0.72f, UiTheme.Success, "Health 72%");
        Bar(panel, new Vector2(-140, -200), 0.3f, UiTheme.Danger, "Base 30%");

        var ring = Child("Timer", panel);
        Place(ring, new Vector2(380, -155), new Vector2(180, 180));
        var back = ring.GameObject.AddComponent<Image>();
        back.Color = UiTheme.Backdrop;
        back.CornerRadius = 90;
        var arc = Child("Arc", ring);
        arc.StretchToParent();
        var arcImage = arc.GameObject.AddComponent<Image>();
        // The arc starts at the top and covers 0.35 of the circle, which is 126 degrees. A ring
        // thickness of 22 on a width of 180 leaves 136 free in the middle for the percentage. The
        // origin is a plain int, hence the cast.
        arcImage.Type = ImageType.Filled;
        arcImage.FillMethod = FillMethod.Radial360;
        arcImage.FillOrigin = (int)Origin360.Top;
        arcImage.FillAmount = 0.35f;
        arcImage.RingThickness = 22;
        arcImage.Color = UiTheme.Accent;
        Label(ring, "35%", UiTheme.FontBody, Vector2.Zero, new Vector2(180, 180), TextAnchor.MiddleCenter);
    }

    private static void BuildFields(RectTransform panel)
    {
        var name = Field(panel, new Vector2(-230, -110), ContentType.Standard, "Player name");
        name.Text = "Commander";
        // This field is left without text so that its placeholder can be seen, next to the filled
        // one above.
        var number = Field(panel, new Vector2(-230, -205), ContentType.IntegerNumber, "Enter a number");
        _ = number;
        // Selecting the name field gives the screen its focused state. Nothing in this class
        // creates an EventSystem, so one must be current before Build is called.
        EventSystem.Current.SetSelectedGameObject(name.GameObject);

        DropdownAt(panel, new Vector2(260, -110), ["Easy", "Normal", "Hard"], 1, open: false);
        // Three items of 76 need 228, while only 25 of the panel's 270 remain under this field, so
        // the open list cannot fit beneath it within the panel.
        var open = DropdownAt(panel, new Vector2(260, -205), ["Music on", "Music off", "Sound only"], 0, open: true);
        _ = open;
    }

    /// <summary>
    /// Shows a masked scroll view with eight rows on the left and a grid of six cards on the right.
    /// </summary>
    private static void BuildLists(RectTransform panel)
    {
        var view = Child("Scroll View", panel);
        Place(view, new Vector2(-245, -285), new Vector2(440, 420));
        var viewImage = view.GameObject.AddComponent<Image>();
        viewImage.Color = UiTheme.Backdrop;
        viewImage.CornerRadius = UiTheme.RadiusMedium;
        view.GameObject.AddComponent<Mask>();
        var content = Child("Content", view);
        // The content is as wide as the view and pinned to its top edge. With the pivot at the
        // top, the height set by the fitter grows downwards and the first row stays at the top.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        var list = content.GameObject.AddComponent<VerticalLayoutGroup>();
        list.Padding = RectOffset.All(16);
        list.Spacing = 12;
        list.ChildControlWidth = true;
        list.ChildForceExpandWidth = true;
        // The fitter takes its height from the layout group: eight rows of 92, seven gaps of 12
        // and twice the padding of 16 make 736 + 84 + 32 = 852. That is more than the view's 420,
        // so there is something to scroll.
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        for (var i = 0; i < 8; i++)
        {
            var row = Child("Row " + i, content);
            // Only the height counts here, because the layout group controls the width of its
            // children.
            row.SizeDelta = new Vector2(0, 92);
            var rowImage = row.GameObject.AddComponent<Image>();
            rowImage.Color = i % 2 == 0 ? UiTheme.SurfaceRaised : UiTheme.Surface;
            rowImage.CornerRadius = UiTheme.RadiusSmall;
            row.GameObject.AddComponent<Button>();
            var text = Label(row, $"Level {i + 1}", UiTheme.FontBody, new Vector2(24, 0), new Vector2(360, 92), TextAnchor.MiddleLeft, left: true);
            text.RaycastTarget = false;
        }
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;
        // The layout is computed at once so that the content already has its full height when it
        // is moved on the next line, instead of being moved while its size is still zero.
        LayoutRebuilder.ForceRebuildLayoutImmediate(content);
        // Moves the content up by 150 to show the list partly scrolled. The first row ends at 16 +
        // 92 = 108 and is hidden; the second starts at 120 and loses its upper 30 to the mask. The
        // offset should stay within 852 - 420 = 432.
        content.AnchoredPosition = new Vector2(0, 150);

        var cards = Child("Cards", panel);
        Place(cards, new Vector2(240, -285), new Vector2(460, 420));
        var grid = cards.GameObject.AddComponent<GridLayoutGroup>();
        // The cells fill the area closely: three of 140 with two gaps of 20 make exactly 460
        // across, and two rows of 196 with a gap of 24 make 416 of the 420 in height. A larger
        // cell or gap needs a larger area.
        grid.CellSize = new Vector2(140, 196);
        grid.Spacing = new Vector2(20, 24);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 3;
        grid.ChildAlignment = TextAnchor.MiddleCenter;
        // The length of this array sets the number of cards; more than six would start a third
        // row.
        Color[] colors = [UiTheme.Success, UiTheme.Primary, UiTheme.Accent, UiTheme.Danger, UiTheme.SurfaceRaised, UiTheme.Primary];
        for (var i = 0; i < colors.Length; i++)
        {
            var card = Child("Card " + i, cards);
            var cardImage = card.GameObject.AddComponent<Image>();
            cardImage.Color = UiTheme.Field;
            cardImage.CornerRadius = UiTheme.RadiusSmall;
            var icon = Child("Icon", card);
            // Measured from the card's centre, the icon spans -24 to 68 and the level text -84 to
            // -40, so the two stay 16 apart.
            Place(icon, new Vector2(0, 22), new Vector2(92, 92), top: false);
            var iconImage = icon.GameObject.AddComponent<Image>();
            iconImage.Color = colors[i];
            iconImage.CornerRadius = 46;
            iconImage.OutlineColor = UiTheme.TextDark;
            iconImage.OutlineWidth = 5;
            var level = Label(card, "Lv " + (i + 1), UiTheme.FontSmall, new Vector2(0, -62), new Vector2(140, 44), TextAnchor.MiddleCenter);
            level.Color = UiTheme.TextDark;
            level.ShadowColor = Color.Clear;
        }
    }

    private static void BuildGroup(RectTransform panel)
    {
        var faded = Child("Faded", panel);
        Place(faded, new Vector2(0, -95), new Vector2(920, 70));
        // The alpha sits on the group and not on the image colour, so that it fades the bar and
        // its caption together.
        faded.GameObject.AddComponent<CanvasGroup>().Alpha = 0.45f;
        var image = faded.GameObject.AddComponent<Image>();
        image.Color = UiTheme.Primary;
        image.CornerRadius = 35;
        Label(faded, "Alpha 45%, not interactable", UiTheme.FontSmall, Vector2.Zero, new Vector2(920, 70), TextAnchor.MiddleCenter);
        // The group was added to this same object above, so the lookup finds it and the
        // null-forgiving mark holds.
        faded.GameObject.GetComponent<CanvasGroup>()!.Interactable = false;
    }

    /// <summary>
    /// Makes a button and forces the requested look: disabled goes through the button's own
    /// Interactable, pressed is imitated below, and another state leaves the button as created.
    /// </summary>
    private static void ButtonAt(RectTransform panel, string text, Vector2 position, Color color, SelectableState state)
    {
        var rect = Child(text, panel);
        Place(rect, position, new Vector2(290, 110));
        var image = rect.GameObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = 55;
        image.ShadowColor = UiTheme.Shadow;
        image.ShadowOffset = new Vector2(0, -8);
        var button = rect.GameObject.AddComponent<Button>();
        if (state == SelectableState.Disabled) button.Interactable = false;
        if (state == SelectableState.Pressed)
        {
            // a check screen cannot hold the pointer down, so it wears the pressed look permanently
            button.NormalColor = button.PressedColor;
            // Scaling the rectangle shrinks the caption with it, as the caption is its child. The
            // shorter shadow, 3 instead of 8, makes the button look pushed down.
            rect.LocalScale = new Vector3(button.PressedScale, button.PressedScale, 1);
            image.ShadowOffset = new Vector2(0, -3);
        }
        Label(rect, text, UiTheme.FontBody, Vector2.Zero, new Vector2(290, 110), TextAnchor.MiddleCenter);
    }

    /// <summary>
    /// Draws a switch in the given state. The track colour and knob position are chosen here from
    /// the flag, separately from the Toggle, which gets no Graphic and is only told the matching
    /// value.
    /// </summary>
    private static void Switch(RectTransform panel, Vector2 position, bool on)
    {
        var rect = Child(on ? "Switch On" : "Switch Off", panel);
        Place(rect, position, new Vector2(130, 70));
        var track = rect.GameObject.AddComponent<Image>();
        track.Color = on ? UiTheme.Success : UiTheme.Backdrop;
        track.CornerRadius = 35;
        var knob = Child("Knob", rect);
        // The knob is anchored to the right edge when on and the left when off, with its centre 35
        // inside. As its radius is 29, a rim of 6 remains.
        knob.AnchorMin = knob.AnchorMax = new Vector2(on ? 1 : 0, 0.5f);
        knob.SizeDelta = new Vector2(58, 58);
        knob.AnchoredPosition = new Vector2(on ? -35 : 35, 0);
        var knobImage = knob.GameObject.AddComponent<Image>();
        knobImage.Color = UiTheme.TextLight;
        knobImage.CornerRadius = 29;
        var toggle = rect.GameObject.AddComponent<Toggle>();
        toggle.SetIsOnWithoutNotify(on);
    }

    /// <summary>
    /// Draws a progress bar. The fill is stretched over the whole bar and cut to the amount by the
    /// image's fill setting, so its rectangle keeps its full width: 0.3 shows the left or starting
    /// 168 of 560 units.
    /// </summary>
    private static void Bar(RectTransform panel, Vector2 position, float amount, Color color, string text)
    {
        var rect = Child(text, panel);
        Place(rect, position, new Vector2(560, 54));
        var back = rect.GameObject.AddComponent<Image>();
        back.Color = UiTheme.Backdrop;
        back.CornerRadius = 27;
        var fill = Child("Fill", rect);
        fill.StretchToParent();
        var fillImage = fill.GameObject.AddComponent<Image>();
        fillImage.Type = ImageType.Filled;
        fillImage.FillMethod = FillMethod.Horizontal;
        fillImage.FillAmount = amount;
        fillImage.Color = color;
        fillImage.CornerRadius = 27;
        Label(rect, text, UiTheme.FontSmall, Vector2.Zero, new Vector2(560, 54), TextAnchor.MiddleCenter);
    }

    /// <summary>
    /// Builds an input field and returns it empty, so that the caller can add text or leave the
    /// placeholder showing.
    /// </summary>
    private static InputField Field(RectTransform panel, Vector2 position, ContentType type, string placeholder)
    {
        var rect = Child("Field", panel);
        Place(rect, position, new Vector2(460, 80));
        var image = rect.GameObject.AddComponent<Image>();
        image.Color = UiTheme.Field;
        image.CornerRadius = UiTheme.RadiusSmall;
        var hint = Label(rect, placeholder, UiTheme.FontBody, new Vector2(24, 0), new Vector2(420, 80), TextAnchor.MiddleLeft, left: true);
        hint.Color = UiTheme.TextMuted;
        hint.ShadowColor = Color.Clear;
        // Text and hint share the same box, so that typed text appears exactly where the hint was.
        // Both replace the light, shadowed style that Label gives, and wrapping is off to keep the
        // entry on one line.
        var text = Label(rect, "", UiTheme.FontBody, new Vector2(24, 0), new Vector2(420, 80), TextAnchor.MiddleLeft, left: true);
        text.Color = UiTheme.TextDark;
        text.ShadowColor = Color.Clear;
        text.Wrap = false;
        var field = rect.GameObject.AddComponent<InputField>();
        // The text parts and the content type are connected before the text is set, so that the
        // field already knows where to show it and which kind of content it holds.
        field.TextComponent = text;
        field.Placeholder = hint;
        field.ContentType = type;
        field.SetTextWithoutNotify("");
        return field;
    }

    /// <summary>
    /// Builds a dropdown with one option chosen by its index from zero: value 1 of Easy, Normal,
    /// Hard selects Normal. The caption starts empty and is left for the dropdown to fill.
    /// </summary>
    private static Dropdown DropdownAt(RectTransform panel, Vector2 position, string[] options, int value, bool open)
    {
        var rect = Child("Dropdown", panel);
        Place(rect, position, new Vector2(400, 80));
        var image = rect.GameObject.AddComponent<Image>();
        image.Color = UiTheme.Field;
        image.CornerRadius = UiTheme.RadiusSmall;
        var caption = Label(rect, "", UiTheme.FontBody, new Vector2(24, 0), new Vector2(300, 80), TextAnchor.MiddleLeft, left: true);
        caption.Color = UiTheme.TextDark;
        caption.ShadowColor = Color.Clear;
        var arrow = Child("Arrow", rect);
        arrow.AnchorMin = arrow.AnchorMax = new Vector2(1, 0.5f);
        arrow.SizeDelta = new Vector2(40, 40);
        // The arrow covers the stretch from 60 to 20 before the right edge, or 340 to 380 of the
        // 400, and so stays clear of the caption, which ends at 324.
        arrow.AnchoredPosition = new Vector2(-40, 0);
        var arrowImage = arrow.GameObject.AddComponent<Image>();
        arrowImage.Sprite = SpriteLibrary.Get("ui_dropdown_arrow");
        arrowImage.Color = UiTheme.Primary;
        arrowImage.RaycastTarget = false;
        var dropdown = rect.GameObject.AddComponent<Dropdown>();
        dropdown.CaptionText = caption;
        dropdown.ItemHeight = 76;
        // The order matters: the options must exist before an index can select one, and the list
        // is opened last so that it has its item height, options and selection.
        dropdown.AddOptions(options);
        dropdown.SetValueWithoutNotify(value);
        if (open) dropdown.Show();
        return dropdown;
    }

    /// <summary>
    /// Creates text in the toolkit's light, shadowed style; callers change the returned object
    /// where they need another. It ignores the pointer, so that clicks reach the widget beneath it.
    /// </summary>
    private static Text Label(RectTransform parent, string value, float size, Vector2 position, Vector2 box, TextAnchor alignment, bool top = false, bool left = false)
    {
        var rect = Child("Text", parent);
        var anchor = new Vector2(left ? 0 : 0.5f, top ? 1 : 0.5f);
        rect.AnchorMin = rect.AnchorMax = anchor;
        // The pivot equals the anchor, so the position is measured between matching points of box
        // and parent. With left set, an x of 24 puts the box's left edge 24 inside the parent,
        // whereas Place positions a rectangle by its centre.
        rect.Pivot = anchor;
        rect.SizeDelta = box;
        rect.AnchoredPosition = position;
        var text = rect.GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Alignment = alignment;
        text.Color = UiTheme.TextLight;
        text.ShadowColor = UiTheme.Shadow;
        text.ShadowOffset = new Vector2(0, -3);
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>
    /// The cast holds because the object is created with a RectTransform as its transform.
    /// </summary>
    private static RectTransform Child(string name, Transform parent) =>
        (RectTransform)GameObject.CreateWith<RectTransform>(name, parent).Transform;

    /// <summary>Centres a rectangle at an offset from its parent's top centre (or centre), with a size.</summary>
    private static void Place(RectTransform rect, Vector2 position, Vector2 size, bool top = true)
    {
        // The offset is negative to go down from the top. A button of height 110 placed at -135
        // therefore reaches from 80 to 190 below the panel's top edge.
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, top ? 1 : 0.5f);
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
    }
}
