/*
 * Turns the specs of a read and checked UiLayoutSet into live objects in two passes over the same
 * trees. BuildNode creates the objects with their components and records which object belongs to
 * which node; Link then walks the trees again and connects them, because a reference may point to
 * a later node or another screen. Links wraps the recorded dictionary and answers the lookups of
 * the second pass, including those of the services. The builder depends on UiLayoutReader.Link
 * having filled the screen list and the bound methods, and on LinkAssets for cards; a failed
 * lookup here throws instead of being reported.
 */
using System.Collections;
using System.Numerics;
using PopTroop.Engine;
using PopTroop.Engine.Art;
using PopTroop.Engine.UI;

namespace PopTroop.Game.Ui.Layout;

/// <summary>
/// Builds checked layouts into scene objects: one screen canvas, each screen's tree under it in drawing order,
/// then, once every object exists, the references between them, the view fields and the button bindings. It runs
/// while the main scene is built, so no component wakes before its fields are filled.
/// </summary>
internal static class UiLayoutBuilder
{
    /// <summary>The canvas object's name.</summary>
    public const string CanvasName = "UI Canvas";

    /// <param name="services">the scene's services; those the canvas file gives values to are filled</param>
    public static Canvas Build(UiLayoutSet set, IReadOnlyList<Component> services)
    {
        var canvasObject = GameObject.CreateWith<RectTransform>(CanvasName);
        var canvas = canvasObject.AddComponent(new Canvas { MatchWidthOrHeight = set.Canvas.MatchWidthOrHeight, SortingOrder = set.Canvas.SortingOrder });
        // Keys are compared by identity, so two nodes with the same content still get an entry
        // each, whatever equality UiNode defines.
        var built = new Dictionary<UiNode, GameObject>(ReferenceEqualityComparer.Instance);
        foreach (var screen in set.Screens) BuildNode(screen.Root, canvasObject.Transform, built);

        // The lookups start after the loop above, since a service may refer to a node of any built
        // screen. A service is matched by its exact type: an instance of a derived class is passed
        // over, and two services of one type are both filled.
        var links = new Links(set, built);
        // a content folder without screens (a test's level fixture) plays with the services' own values
        foreach (var values in set.Services)
            foreach (var service in services)
                if (service.GetType() == values.Type) Fill(service, values, null, links);
        // Walks the same list as the build loop, so each node visited here has its entry in the
        // dictionary.
        foreach (var screen in set.Screens) Link(screen, screen.Root, links);
        return canvas;
    }

    /// <summary>
    /// Works from parent to child: the object exists before its children are created under its
    /// transform, and siblings are created in the order of the node's list.
    /// </summary>
    private static GameObject BuildNode(UiNode node, Transform parent, Dictionary<UiNode, GameObject> built)
    {
        var go = GameObject.CreateWith<RectTransform>(node.Name, parent);
        built.Add(node, go);
        var rect = (RectTransform)go.Transform;
        rect.AnchorMin = node.Rect.AnchorMin;
        rect.AnchorMax = node.Rect.AnchorMax;
        rect.Pivot = node.Rect.Pivot;
        rect.SizeDelta = node.Rect.Size;
        rect.AnchoredPosition = node.Rect.Position;
        rect.LocalScale = node.Rect.Scale;
        rect.LocalRotation = node.Rect.Rotation;
        if (node.Image is { } image) AddImage(go, image);
        if (node.Text is { } text) AddText(go, text);
        if (node.CanvasGroup is { } group) go.AddComponent(new CanvasGroup { Alpha = group.Alpha, Interactable = group.Interactable, BlocksRaycasts = group.BlocksRaycasts });
        if (node.Button is { } button) Configure(go.AddComponent<Button>(), button.Selectable);
        if (node.Toggle is { } toggle)
        {
            // The starting state goes in without a notification, as nothing has been chosen by the
            // player yet.
            var t = go.AddComponent<Toggle>();
            Configure(t, toggle.Selectable);
            t.SetIsOnWithoutNotify(toggle.IsOn);
        }
        if (node.Slider is { } slider)
        {
            // The value comes last, when the range and the whole-number rule it belongs to are in
            // place. The fill and handle are other nodes, which may not exist yet, so Link assigns
            // them.
            var s = go.AddComponent<Slider>();
            Configure(s, slider.Selectable);
            s.Direction = slider.Direction;
            s.WholeNumbers = slider.WholeNumbers;
            s.MinValue = slider.MinValue;
            s.MaxValue = slider.MaxValue;
            s.SetValueWithoutNotify(slider.Value);
        }
        if (node.InputField is { } input)
        {
            var field = go.AddComponent(new InputField { ContentType = input.ContentType, CharacterLimit = input.CharacterLimit });
            Configure(field, input.Selectable);
        }
        if (node.Dropdown is { } dropdown)
        {
            // The options are added while the dropdown has no caption text; Link assigns the
            // caption and refreshes it.
            var d = go.AddComponent<Dropdown>();
            Configure(d, dropdown.Selectable);
            d.AddOptions(dropdown.Options);
        }
        if (node.View is { } view) go.AddComponent(UiViewTypes.Create(view.Type));
        AddScrolling(go, node);
        foreach (var child in node.Children) BuildNode(child, go.Transform, built);
        // Runs after the components and children are in place, so the subtree is complete when the
        // node is switched off. Children keep the flags of their own specs.
        if (!node.Active) go.SetActive(false);
        return go;
    }

    /// <summary>
    /// Adds what needs no other node. The scroll view's content and viewport and the listeners for
    /// drag events wait for LinkScrolling, which expects to find the components added here.
    /// </summary>
    private static void AddScrolling(GameObject go, UiNode node)
    {
        if (node.Mask) go.AddComponent<Mask>();
        if (node.RawImage is { } raw)
        {
            // The texture stays unset when the spec names no sprite or the library does not know
            // the name; colour and UV rectangle are set either way.
            var image = go.AddComponent(new RawImage { Color = raw.Color, RaycastTarget = raw.RaycastTarget, UvRect = new Rect(raw.UvPosition.X, raw.UvPosition.Y, raw.UvSize.X, raw.UvSize.Y) });
            if (raw.Sprite is { } name && SpriteLibrary.TryGet(name, out var sprite)) image.Texture = sprite;
        }
        if (node.Particles is { } p)
        {
            // The burst is decoration over other controls, so it is kept out of raycasts whatever
            // the layout says.
            var burst = go.AddComponent(new UiParticleBurst { Color = p.Color, Count = p.Count, Speed = p.Speed, Lifetime = p.Lifetime, Size = p.Size, Gravity = p.Gravity, RaycastTarget = false });
            if (p.Sprite is { } name && SpriteLibrary.TryGet(name, out var sprite)) burst.Sprite = sprite;
        }
        if (node.DragEvents is not null) go.AddComponent<DragEventListener>();
        if (node.ScrollRect is { } values)
            go.AddComponent(new ScrollRect
            {
                Horizontal = values.Horizontal,
                Vertical = values.Vertical,
                MovementType = values.MovementType,
                Elasticity = values.Elasticity,
                Inertia = values.Inertia,
                DecelerationRate = values.DecelerationRate,
                ScrollSensitivity = values.ScrollSensitivity,
            });
    }

    /// <summary>
    /// Second half of AddScrolling. Passing the node along as the widget makes its own descendants
    /// the first place where content and viewport are looked up.
    /// </summary>
    private static void LinkScrolling(UiScreenFile screen, UiNode node, GameObject go, Links links)
    {
        if (node.ScrollRect is { } values)
        {
            var scroll = go.GetComponent<ScrollRect>()!;
            // Content may be null in the spec, but CheckScrolling reports such a scroll view, so a
            // checked layout has one here. The viewport is optional and is left unset when not
            // named.
            scroll.Content = (RectTransform)links.Find(screen, values.Content!, typeof(RectTransform), node);
            if (values.Viewport is { } viewport) scroll.Viewport = (RectTransform)links.Find(screen, viewport, typeof(RectTransform), node);
        }
        if (node.DragEvents is { } drag)
        {
            var listener = go.GetComponent<DragEventListener>()!;
            // Listeners are added in the order in which the layout lists the calls.
            foreach (var binding in drag.OnBeginDrag) listener.OnBeginDragEvent.AddListener(links.Call(screen, binding));
            foreach (var binding in drag.OnEndDrag) listener.OnEndDragEvent.AddListener(links.Call(screen, binding));
        }
    }

    private static void AddImage(GameObject go, UiImageSpec values)
    {
        var image = go.AddComponent<Image>();
        // a run without art (headless) knows no sprites: the image keeps its rectangle and colour
        if (values.Sprite is { } name && SpriteLibrary.TryGet(name, out var sprite)) image.Sprite = sprite;
        image.Type = values.Type;
        image.Color = values.Color;
        image.PreserveAspect = values.PreserveAspect;
        image.RaycastTarget = values.RaycastTarget;
        image.BorderScale = values.BorderScale;
        image.CornerRadius = values.CornerRadius;
        image.FillMethod = values.FillMethod;
        image.FillAmount = values.FillAmount;
        image.OutlineColor = values.OutlineColor;
        image.OutlineWidth = values.OutlineWidth;
    }

    /// <summary>Texts take no taps: a label on a button must not keep the tap from the button.</summary>
    private static void AddText(GameObject go, UiTextSpec values)
    {
        var text = go.AddComponent<Text>();
        text.Value = values.Value;
        text.FontSize = values.Size;
        text.Color = values.Color;
        text.Alignment = values.Alignment;
        text.Wrap = values.Wrap;
        text.BestFit = values.BestFit;
        text.MinSize = values.MinSize;
        // The text's own size is the upper limit of best fit: with size 40 and minimum 20 the
        // fitted text stays between 20 and 40, so fitting can shrink a text but not enlarge it.
        text.MaxSize = values.Size;
        text.LineSpacing = values.LineSpacing;
        text.ShadowColor = values.ShadowColor;
        // Without an offset in the layout the shadow grows with the text: size 28 gives (0, -2),
        // size 56 gives (0, -4). An offset of zero in the layout is kept as zero.
        text.ShadowOffset = values.ShadowOffset ?? new Vector2(0f, -values.Size / 14f);
        text.RaycastTarget = false;
    }

    /// <summary>
    /// Shared by button, toggle, slider, input field and dropdown, whose specs each carry these
    /// values.
    /// </summary>
    private static void Configure(Selectable selectable, UiSelectableSpec values)
    {
        selectable.Interactable = values.Interactable;
        selectable.Transition = values.Transition;
        selectable.PressedScale = values.PressedScale;
    }

    /// <summary>
    /// Mirrors BuildNode: a component is fetched under the same condition under which the first
    /// pass added it, which is why the results of GetComponent are taken as not null. A new kind of
    /// widget with references needs a branch in both methods.
    /// </summary>
    private static void Link(UiScreenFile screen, UiNode node, Links links)
    {
        var go = links.Built[node];
        if (node.Button is { } button)
        {
            var b = go.GetComponent<Button>()!;
            foreach (var binding in button.OnClick)
            {
                // The view is looked up once, now, and the delegate stays bound to that instance.
                // MethodInfo was stored by UiLayoutReader.CheckBinding, which accepts methods
                // without parameters, as an Action requires.
                var target = links.View(screen, binding.Target);
                b.OnClick.AddListener((Action)binding.MethodInfo!.CreateDelegate(typeof(Action), target));
            }
        }
        if (node.Toggle?.Graphic is { } graphic) go.GetComponent<Toggle>()!.Graphic = (Graphic)links.Find(screen, graphic, typeof(Graphic), node);
        if (node.Slider is { } slider)
        {
            var s = go.GetComponent<Slider>()!;
            if (slider.Fill is { } fill) s.FillRect = (RectTransform)links.Find(screen, fill, typeof(RectTransform), node);
            if (slider.Handle is { } handle) s.HandleRect = (RectTransform)links.Find(screen, handle, typeof(RectTransform), node);
            // Repeats the value set by BuildNode, now that the slider has its fill and handle; on
            // the first pass it had neither.
            s.SetValueWithoutNotify(slider.Value);
        }
        if (node.InputField is { } input)
        {
            var field = go.GetComponent<InputField>()!;
            if (input.Text is { } text) field.TextComponent = (Text)links.Find(screen, text, typeof(Text), node);
            if (input.Placeholder is { } placeholder) field.Placeholder = (Graphic)links.Find(screen, placeholder, typeof(Graphic), node);
        }
        if (node.Dropdown?.Caption is { } caption)
        {
            var d = go.GetComponent<Dropdown>()!;
            d.CaptionText = (Text)links.Find(screen, caption, typeof(Text), node);
            // The options were added before the caption was known, so the shown text has to be
            // brought up to date here.
            d.RefreshShownValue();
        }
        if (node.View is { } view) Fill(links.ViewOf(node), view, screen, links);
        LinkScrolling(screen, node, go, links);
        foreach (var child in node.Children) Link(screen, child, links);
    }

    /// <summary>
    /// Writes the values by reflection, one branch for each form that UiLayoutReader.ReadField
    /// produces: a reference, a list of references, a plain list or a single value. For a service
    /// the screen is null, so its references must name a file.
    /// </summary>
    private static void Fill(Component component, UiViewSpec view, UiScreenFile? screen, Links links)
    {
        foreach (var field in view.Fields)
        {
            if (field.Reference is { } one)
            {
                field.Field.SetValue(component, links.Find(screen, one, field.Field.FieldType));
            }
            else if (field.References is { } many)
            {
                // The field is a List of some type; that type decides which component of each
                // named node goes into the list.
                var element = field.Field.FieldType.GetGenericArguments()[0];
                // views create their lists with themselves, so the layout only fills them
                var list = (IList?)field.Field.GetValue(component) ?? throw new InvalidOperationException($"{view.Type.Name}.{field.Field.Name} is a list the view does not create");
                // Entries the view put in by itself are replaced, not added to.
                list.Clear();
                foreach (var r in many) list.Add(links.Find(screen, r, element));
            }
            else if (field.Value is UiPlainList plain)
            {
                // The values were read by the list's element type, so each boxed value fits;
                // adding a boxed int to a list of floats would throw.
                var list = (IList?)field.Field.GetValue(component) ?? throw new InvalidOperationException($"{view.Type.Name}.{field.Field.Name} is a list the view does not create");
                list.Clear();
                foreach (var value in plain.Values) list.Add(value);
            }
            else
            {
                // An asset reference is exchanged for the sprite or card it stands for; other
                // values were already read in the field's type.
                field.Field.SetValue(component, field.Value is UiAssetRef asset ? Asset(asset) : field.Value);
            }
        }
    }

    /// <summary>A run without art (headless) knows no sprites: such a field stays empty.</summary>
    private static object? Asset(UiAssetRef asset) =>
        asset.Type == typeof(Sprite) ? (SpriteLibrary.TryGet(asset.Name, out var sprite) ? sprite : null) : asset.Asset;

    /// <summary>Finds built objects and their components from checked references.</summary>
    private sealed class Links(UiLayoutSet set, Dictionary<UiNode, GameObject> built)
    {
        /// <summary>
        /// The dictionary filled by BuildNode itself, not a copy.
        /// </summary>
        public Dictionary<UiNode, GameObject> Built { get; } = built;

        /// <summary>
        /// Follows the same order as UiLayoutReader.Resolve, so the node built in is the node that
        /// was checked: first a single matching part under the widget, then the file. The problem
        /// text is dropped because the check has already reported it.
        /// </summary>
        private UiNode Node(UiScreenFile? from, UiRef r, UiNode? widget = null) =>
            (widget is not null && r.File is null ? UiLayoutReader.Part(widget, r.Name) : null)
            ?? UiLayoutReader.Find(r.File is null ? from! : set.ScreensByName[r.File], r.Name, out _)!;

        public object Find(UiScreenFile? from, UiRef r, Type type, UiNode? widget = null)
        {
            // The game object itself and its transform are tried before the components. A field of
            // type RectTransform gets the transform, a field of type Graphic the first component
            // that is one.
            var go = Built[Node(from, r, widget)];
            if (type == typeof(GameObject)) return go;
            if (type.IsInstanceOfType(go.Transform)) return go.Transform;
            foreach (var c in go.Components)
                if (type.IsInstanceOfType(c)) return c;
            throw new InvalidOperationException($"{r} has no {type.Name}, which the layout check should have reported");
        }

        public Component View(UiScreenFile from, UiRef r) => ViewOf(Node(from, r));

        /// <summary>
        /// Used for drag events; it binds the method to its view in the same way as Link does for
        /// clicks.
        /// </summary>
        public Action Call(UiScreenFile from, UiBinding binding) => (Action)binding.MethodInfo!.CreateDelegate(typeof(Action), View(from, binding.Target));

        public Component ViewOf(UiNode node)
        {
            // Compares with the type the layout declares for the node. The node must have a view,
            // which CheckBinding ensures for the targets of bindings.
            foreach (var c in Built[node].Components)
                if (node.View!.Type.IsInstanceOfType(c)) return c;
            throw new InvalidOperationException(node.Name + " lost its view");
        }
    }
}
