/*
 * Turns layout JSON into the specs of a UiLayoutSet and reports mistakes to the load context
 * instead of throwing, so that one run can show many of them. Read takes one file at a time, in
 * any order, and keeps references as parsed names, since their targets may be in a file not read
 * yet. Link, after the last Read, resolves those names, fills the screen list and stores the
 * method of each binding; LinkAssets then attaches the cards. UiLayoutBuilder calls Find and Part
 * again to reach the same nodes, so a change to the lookup rules affects checking and building
 * alike.
 */
using System.Numerics;
using System.Text.Json;
using PopTroop.Engine;
using PopTroop.Engine.UI;
using PopTroop.Game.Content;

namespace PopTroop.Game.Ui.Layout;

/// <summary>
/// Reads the files of <c>content/ui/</c>: <c>canvas.json</c> with the canvas, the order of the screens and the values
/// of the services that drive them, and one file per screen, page or popup holding its tree of nodes. <see cref="Link"/> then
/// checks what needs every file: the screen order, references between nodes, button bindings and sprites.
/// </summary>
internal static class UiLayoutReader
{
    public const string Folder = "ui";

    /// <summary>
    /// Adds one file to the set. The canvas file is recognised by its relative path; anything else
    /// is taken as a screen whose root object is itself a node.
    /// </summary>
    public static void Read(string relative, ObjectReader root, UiLayoutSet set)
    {
        if (relative == UiLayoutSet.CanvasFile)
        {
            ReadCanvas(root, set);
            return;
        }
        // Folder and extension are dropped, so a/Shop.json and b/Shop.json are both "Shop".
        // References and the screen order use this short name, so the second file is reported and
        // the first one stays.
        var name = System.IO.Path.GetFileNameWithoutExtension(relative);
        if (set.ScreensByName.ContainsKey(name))
        {
            root.Context.Report("$", $"another file of ui/ is also named \"{name}\"");
            return;
        }
        // Names are case-sensitive. ReadNode fills this index on its way through the tree, and it
        // is copied afterwards because the screen can be created only when its root node exists.
        var nodes = new Dictionary<string, List<UiNode>>(StringComparer.Ordinal);
        var node = ReadNode(root, nodes);
        root.Finish();
        var screen = new UiScreenFile(name, relative, node);
        foreach (var (key, list) in nodes) screen.NodesByName.Add(key, list);
        set.ScreensByName.Add(name, screen);
    }

    private static void ReadCanvas(ObjectReader root, UiLayoutSet set)
    {
        var ctx = root.Context;
        // Starts from the spec's own defaults, which stay in force when the section is missing.
        var canvas = new UiCanvasSpec();
        if (root.TryGet("canvas", out var c, required: true))
        {
            var r = new ObjectReader(ctx, c, root.Member("canvas"));
            canvas = canvas with
            {
                MatchWidthOrHeight = r.Float("matchWidthOrHeight", canvas.MatchWidthOrHeight, min: 0f, max: 1f),
                SortingOrder = r.Int("sortingOrder", canvas.SortingOrder),
            };
            r.Finish();
        }
        // Each name keeps its JSON path so that Link can point at the exact entry when it is a
        // duplicate or has no file. Neither is checked here, as screens may still be unread.
        var order = new List<(string, string)>();
        foreach (var (e, path) in root.List("screens", required: true))
            if (JsonValues.String(ctx, e, path, out var name)) order.Add((name, path));
        set.Canvas = canvas with { ScreenOrder = order };
        // Lets Link tell a missing canvas file from a content folder that has no layouts. It is
        // set even when parts of the file were reported.
        set.HasCanvasFile = true;
        foreach (var (name, e, path) in root.Map("services"))
        {
            // An unknown service is reported and skipped; the remaining ones are still read.
            if (!UiViewTypes.TryGetService(name, out var type))
            {
                ctx.Report(path, $"no service is called \"{name}\"; the services with screen values are {string.Join(", ", UiViewTypes.ServiceNames)}");
                continue;
            }
            // A service is read like a view, except that its type comes from the key, so there is
            // no "type" member to skip.
            set.Services.Add(ReadView(new ObjectReader(ctx, e, path), type));
        }
        root.Finish();
    }

    /// <summary>
    /// Reads a node and then its children, adding each named node to the index of the whole file. A
    /// section that is absent becomes null, and the builder adds a component for the ones that are
    /// not.
    /// </summary>
    private static UiNode ReadNode(ObjectReader r, Dictionary<string, List<UiNode>> nodes)
    {
        var ctx = r.Context;
        var name = r.String("name", "", required: true);
        var node = new UiNode
        {
            Name = name,
            Path = r.Path,
            Active = r.Bool("active", true),
            Rect = ReadRect(r),
            Image = Section(r, "image", ReadImage),
            Text = Section(r, "text", ReadText),
            Button = Section(r, "button", s => new UiButtonSpec(ReadSelectable(s), ReadBindings(s, "onClick"))),
            Toggle = Section(r, "toggle", s => new UiToggleSpec(ReadSelectable(s), s.Bool("isOn", false), Ref(s, "graphic"))),
            Slider = Section(r, "slider", ReadSlider),
            InputField = Section(r, "inputField", s => new UiInputFieldSpec(ReadSelectable(s), Ref(s, "text"), Ref(s, "placeholder"), s.Enum("contentType", ContentType.Standard), s.Int("characterLimit", 0, min: 0))),
            Dropdown = Section(r, "dropdown", ReadDropdown),
            CanvasGroup = Section(r, "canvasGroup", s => new UiCanvasGroupSpec(s.Float("alpha", 1f, min: 0f, max: 1f), s.Bool("interactable", true), s.Bool("blocksRaycasts", true))),
            View = Section(r, "view", ReadViewOfType),
            ScrollRect = Section(r, "scrollRect", ReadScrollRect),
            Mask = Section(r, "mask", _ => new object()) is not null,
            DragEvents = Section(r, "dragEvents", s => new UiDragEventsSpec(ReadBindings(s, "onBeginDrag"), ReadBindings(s, "onEndDrag"))),
            RawImage = Section(r, "rawImage", ReadRawImage),
            Particles = Section(r, "particles", ReadParticles),
        };
        // A node without a name stays in the tree but out of the index, so no reference can begin
        // at it.
        if (name.Length > 0)
        {
            // Several nodes may share a name; the list keeps them all in file order. Repeating a
            // name is no mistake in itself, and Find complains when a reference begins with one.
            if (!nodes.TryGetValue(name, out var same)) nodes.Add(name, same = []);
            same.Add(node);
        }
        foreach (var (e, path) in r.List("children"))
        {
            var child = new ObjectReader(ctx, e, path);
            // A child that is not an object is left out, and its siblings are still read.
            if (!child.IsObject) continue;
            node.Children.Add(ReadNode(child, nodes));
            child.Finish();
        }
        return node;
    }

    /// <summary>
    /// Gives null when the member is missing, is not an object, or when its reader gives null, as
    /// for a view of unknown type. Mask uses just this presence: an empty object turns it on, a
    /// missing member leaves it off.
    /// </summary>
    private static T? Section<T>(ObjectReader r, string key, Func<ObjectReader, T?> read) where T : class
    {
        if (!r.TryGet(key, out var e)) return null;
        var s = new ObjectReader(r.Context, e, r.Member(key));
        if (!s.IsObject) return null;
        var value = read(s);
        s.Finish();
        return value;
    }

    /// <summary>
    /// "anchor" sets both anchors at one point; "stretch" spans the whole parent (its "size" then grows or shrinks
    /// the span); otherwise "anchorMin" and "anchorMax" apart.
    /// </summary>
    private static UiRectSpec ReadRect(ObjectReader r)
    {
        var rect = new UiRectSpec();
        var stretch = r.Bool("stretch", false);
        // Both anchors span the parent and the size is zero, so the node is as large as its
        // parent. These become the defaults for the reads below: a size of -40 by 0 makes the node
        // 40 narrower than the parent.
        if (stretch) rect = rect with { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, Size = Vector2.Zero };
        if (r.Has("anchor"))
        {
            // The conflict is reported, but reading goes on so that other mistakes in the node are
            // found as well.
            if (stretch || r.Has("anchorMin") || r.Has("anchorMax")) r.Context.Report(r.Member("anchor"), "\"anchor\" sets both anchors; it cannot be combined with \"stretch\", \"anchorMin\" or \"anchorMax\"");
            var anchor = r.Point("anchor", rect.AnchorMin);
            rect = rect with { AnchorMin = anchor, AnchorMax = anchor };
        }
        // Each read falls back on what the rectangle holds by now, so this step must follow
        // "stretch" and "anchor". With "anchor" at (0.5, 1) and no "anchorMin" or "anchorMax",
        // both corners keep (0.5, 1).
        rect = rect with
        {
            AnchorMin = r.Point("anchorMin", rect.AnchorMin),
            AnchorMax = r.Point("anchorMax", rect.AnchorMax),
            Pivot = r.Point("pivot", rect.Pivot),
            Position = r.Point("position", rect.Position),
            Size = r.Point("size", rect.Size),
            Rotation = r.Float("rotation", 0f),
        };
        // A single number scales all three axes: 1.5 becomes (1.5, 1.5, 1.5). Anything else is
        // read as a vector. The kind is tested in both branches so that a number that fails to
        // parse is not reported a second time as a bad vector.
        if (r.TryGet("scale", out var scale))
        {
            if (scale.ValueKind == JsonValueKind.Number && JsonValues.Float(r.Context, scale, r.Member("scale"), out var uniform)) rect = rect with { Scale = new Vector3(uniform) };
            else if (scale.ValueKind != JsonValueKind.Number && JsonValues.Vector3(r.Context, scale, r.Member("scale"), out var v)) rect = rect with { Scale = v };
        }
        // Tested per axis on the final anchors. Equal values are allowed, since "anchor" produces
        // them.
        if (rect.AnchorMin.X > rect.AnchorMax.X || rect.AnchorMin.Y > rect.AnchorMax.Y) r.Context.Report(r.Path, "\"anchorMin\" must not lie right of or above \"anchorMax\"");
        return rect;
    }

    private static UiImageSpec ReadImage(ObjectReader s)
    {
        // A fresh spec supplies the defaults, so they are written down in one place, the spec
        // type.
        var d = new UiImageSpec();
        // An empty name counts as no sprite and becomes null, which the sprite check and the
        // builder both pass over.
        var sprite = s.String("sprite", "");
        return new UiImageSpec
        {
            Sprite = sprite.Length == 0 ? null : sprite,
            Type = s.Enum("type", d.Type),
            Color = s.Color("color", d.Color),
            PreserveAspect = s.Bool("preserveAspect", d.PreserveAspect),
            RaycastTarget = s.Bool("raycastTarget", d.RaycastTarget),
            BorderScale = s.Float("borderScale", d.BorderScale, min: 0f),
            CornerRadius = s.Float("cornerRadius", d.CornerRadius, min: 0f),
            FillMethod = s.Enum("fillMethod", d.FillMethod),
            FillAmount = s.Float("fillAmount", d.FillAmount, min: 0f, max: 1f),
            OutlineColor = s.Color("outlineColor", d.OutlineColor),
            OutlineWidth = s.Float("outlineWidth", d.OutlineWidth, min: 0f),
        };
    }

    /// <summary>
    /// There is no member for the largest size of best fit; the builder uses the text's size for
    /// it.
    /// </summary>
    private static UiTextSpec ReadText(ObjectReader s)
    {
        var d = new UiTextSpec();
        var size = s.Float("size", d.Size, min: 1f);
        // Null means that nothing was given and lets the builder derive the offset from the text
        // size; an explicit zero remains zero.
        Vector2? shadowOffset = s.Has("shadowOffset") ? s.Point("shadowOffset", Vector2.Zero) : null;
        return new UiTextSpec
        {
            Value = s.String("value", d.Value),
            Size = size,
            Color = s.Color("color", d.Color),
            Alignment = s.Enum("alignment", d.Alignment),
            Wrap = s.Bool("wrap", d.Wrap),
            BestFit = s.Bool("bestFit", d.BestFit),
            MinSize = s.Float("minSize", d.MinSize, min: 1f),
            LineSpacing = s.Float("lineSpacing", d.LineSpacing, min: 0.1f),
            ShadowColor = s.Color("shadowColor", d.ShadowColor),
            ShadowOffset = shadowOffset,
        };
    }

    /// <summary>
    /// Reads from the widget's own section, so "interactable" stands beside members such as "isOn"
    /// or "options" and not in an object of its own.
    /// </summary>
    private static UiSelectableSpec ReadSelectable(ObjectReader s)
    {
        var d = new UiSelectableSpec();
        return new UiSelectableSpec
        {
            Interactable = s.Bool("interactable", d.Interactable),
            Transition = s.Enum("transition", d.Transition),
            PressedScale = s.Float("pressedScale", d.PressedScale, min: 0f),
        };
    }

    private static UiSliderSpec ReadSlider(ObjectReader s)
    {
        var min = s.Float("min", 0f);
        var max = s.Float("max", 1f);
        // Equal bounds pass. The default for "value" is the lower bound: a slider from 3 to 10
        // without a value starts at 3.
        if (max < min) s.Context.Report(s.Member("max"), $"{JsonValues.Format(max)} is below \"min\" {JsonValues.Format(min)}");
        return new UiSliderSpec(ReadSelectable(s), Ref(s, "fill"), Ref(s, "handle"), min, max, s.Float("value", min), s.Bool("wholeNumbers", false), s.Enum("direction", SliderDirection.LeftToRight));
    }

    private static UiDropdownSpec ReadDropdown(ObjectReader s)
    {
        // An entry that is not a text is reported and left out, and the others keep their order.
        var options = new List<string>();
        foreach (var (e, path) in s.List("options"))
        {
            if (e.ValueKind == JsonValueKind.String) options.Add(e.GetString()!);
            else s.Context.Report(path, "must be a text");
        }
        return new UiDropdownSpec(ReadSelectable(s), Ref(s, "caption"), options);
    }

    /// <summary>
    /// Content and viewport may come back null. CheckScrolling later demands the content, while the
    /// viewport is optional.
    /// </summary>
    private static UiScrollRectSpec ReadScrollRect(ObjectReader s) => new(
        Ref(s, "content"),
        Ref(s, "viewport"),
        s.Bool("horizontal", true),
        s.Bool("vertical", true),
        s.Enum("movementType", MovementType.Elastic),
        s.Float("elasticity", 0.1f, min: 0f),
        s.Bool("inertia", true),
        s.Float("decelerationRate", 0.135f, min: 0f, max: 1f),
        s.Float("scrollSensitivity", 60f, min: 0f));

    /// <summary>
    /// The default UV rectangle, from (0, 0) with size (1, 1), covers the whole texture once.
    /// Unless the layout asks for it, a raw image takes no taps.
    /// </summary>
    private static UiRawImageSpec ReadRawImage(ObjectReader s)
    {
        var sprite = s.String("sprite", "");
        return new UiRawImageSpec(sprite.Length == 0 ? null : sprite, s.Color("color", Color.White), s.Bool("raycastTarget", false),
            s.Point("uvPosition", Vector2.Zero), s.Point("uvSize", Vector2.One));
    }

    /// <summary>
    /// The bound of 0.01 excludes a lifetime of zero. Whether the sprite exists is left to
    /// CheckNode.
    /// </summary>
    private static UiParticlesSpec ReadParticles(ObjectReader s)
    {
        var sprite = s.String("sprite", "");
        return new UiParticlesSpec(sprite.Length == 0 ? null : sprite, s.Color("color", Color.White), s.Int("count", 12),
            s.Float("speed", 500f, min: 0f), s.Float("lifetime", 0.6f, min: 0.01f), s.Float("size", 40f, min: 0f), s.Point("gravity", new Vector2(0f, -900f)));
    }

    /// <summary>Calls written "Node.Method" or "file:Node.Method".</summary>
    private static List<UiBinding> ReadBindings(ObjectReader s, string key)
    {
        // Each entry is judged by itself: a malformed one is reported and left out, and the rest
        // are kept in order.
        var bindings = new List<UiBinding>();
        foreach (var (e, path) in s.List(key))
        {
            if (!JsonValues.String(s.Context, e, path, out var text)) continue;
            // The last dot separates the method, so a node's name may contain dots:
            // "shop:Row.1.Pick" calls Pick on the node "Row.1" of the file shop.
            var dot = text.LastIndexOf('.');
            // Rejects a text with no dot, with nothing before it or with nothing after it.
            if (dot <= 0 || dot == text.Length - 1)
            {
                s.Context.Report(path, $"expected \"Node.Method\" or \"file:Node.Method\", found \"{text}\"");
                continue;
            }
            // The method's name is stored unchecked, because the view it belongs to is known only
            // once the target is resolved in CheckBinding.
            if (ParseRef(s.Context, text[..dot], path) is { } target) bindings.Add(new UiBinding(target, text[(dot + 1)..], path));
        }
        return bindings;
    }

    /// <summary>
    /// Null stands both for a missing member and for a malformed one; the malformed one has been
    /// reported by then.
    /// </summary>
    private static UiRef? Ref(ObjectReader s, string key) =>
        s.TryGet(key, out var e) && JsonValues.String(s.Context, e, s.Member(key), out var text) ? ParseRef(s.Context, text, s.Member(key)) : null;

    private static UiRef? ParseRef(ContentLoadContext ctx, string text, string path)
    {
        // The first colon ends the file name, and what follows may be a path: "hud:Panel/Label"
        // means "Panel/Label" in the file hud. Without a colon the file is null, which stands for
        // the file the reference is written in.
        var colon = text.IndexOf(':');
        if (colon < 0) return text.Length > 0 ? new UiRef(null, text, path) : Bad();
        var file = text[..colon];
        var name = text[(colon + 1)..];
        // Both sides of the colon must have text, so ":Label" and "hud:" are refused.
        return file.Length > 0 && name.Length > 0 ? new UiRef(file, name, path) : Bad();

        UiRef? Bad()
        {
            ctx.Report(path, $"expected a node's name or \"file:Name\", found \"{text}\"");
            return null;
        }
    }

    private static UiViewSpec? ReadViewOfType(ObjectReader s)
    {
        var typeName = s.String("type", "", required: true);
        // Returning null leaves the node without a view; the node itself is still built from its
        // other sections.
        if (typeName.Length == 0) return null;
        if (!UiViewTypes.TryGet(typeName, out var type))
        {
            s.Context.Report(s.Member("type"), $"no view is called \"{typeName}\"; the views are {string.Join(", ", UiViewTypes.Names)}");
            return null;
        }
        // "type" chose the class and is skipped so that it is not taken for a field.
        return ReadView(s, type, skip: "type");
    }

    /// <summary>Every member other than <paramref name="skip"/> is a field of the view, set by its name.</summary>
    private static UiViewSpec ReadView(ObjectReader s, Type type, string? skip = null)
    {
        var view = new UiViewSpec(type, s.Path);
        // A value that is not an object gives a view without fields, so the object keeps its own
        // values.
        if (!s.IsObject) return view;
        foreach (var (key, e, path) in Members(s, skip))
        {
            // An unknown name or an unreadable value costs that one field. The view then keeps the
            // value it starts with, and the remaining members are read.
            var field = UiViewTypes.Field(type, key);
            if (field is null)
            {
                s.Context.Report(path, $"{type.Name} has no field \"{key}\"");
                continue;
            }
            if (ReadField(s.Context, field, e, path) is { } value) view.Fields.Add(value);
        }
        return view;
    }

    private static IEnumerable<(string Key, JsonElement Element, string Path)> Members(ObjectReader s, string? skip)
    {
        // The keys are copied first, so that the reads below do not run while the reader's own
        // keys are being enumerated.
        var keys = new List<string>();
        foreach (var key in s.Keys) if (key != skip) keys.Add(key);
        foreach (var key in keys)
        {
            s.TryGet(key, out var e);
            yield return (key, e, s.Member(key));
        }
    }

    /// <summary>
    /// The field's declared type decides how the JSON is understood. Null means that a mistake has
    /// been reported and the field is to be left out; otherwise one of value, reference and list of
    /// references is filled, and the builder's Fill branches on which.
    /// </summary>
    private static UiFieldValue? ReadField(ContentLoadContext ctx, System.Reflection.FieldInfo field, JsonElement e, string path)
    {
        var t = field.FieldType;
        if (IsReference(t))
        {
            // The name is parsed but not looked up; CheckView does that when all files are read.
            return JsonValues.String(ctx, e, path, out var text) && ParseRef(ctx, text, path) is { } r ? new UiFieldValue(field, path, null, r, null) : null;
        }
        // Lists of references must be caught before the plain lists below, which match the same
        // generic type. An array or another collection matches neither and is refused by
        // ReadPlain.
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) && IsReference(t.GetGenericArguments()[0]))
        {
            if (e.ValueKind != JsonValueKind.Array)
            {
                ctx.Report(path, $"expected a list of node names, found {JsonValues.Describe(e)}");
                return null;
            }
            var refs = new List<UiRef>();
            var i = 0;
            foreach (var item in e.EnumerateArray())
            {
                // The counter moves on for bad entries too, so the reported index is the entry's
                // position in the file.
                var itemPath = $"{path}[{i++}]";
                // A bad entry is left out and the rest of the list is kept, unlike in
                // ReadPlainList.
                if (JsonValues.String(ctx, item, itemPath, out var text) && ParseRef(ctx, text, itemPath) is { } r) refs.Add(r);
            }
            return new UiFieldValue(field, path, null, null, refs);
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return ReadPlainList(ctx, field, e, path);
        return ReadPlain(ctx, t, e, path, out var value) ? new UiFieldValue(field, path, value, null, null) : null;
    }

    /// <summary>Sprites and cards: named in the layout, found among the content's assets.</summary>
    internal static bool IsAsset(Type t) => t == typeof(Sprite) || typeof(ActionableSO).IsAssignableFrom(t);

    /// <summary>A list of numbers, colours, texts or other plain values, each read as the single value would be.</summary>
    private static UiFieldValue? ReadPlainList(ContentLoadContext ctx, System.Reflection.FieldInfo field, JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.Array)
        {
            ctx.Report(path, $"expected a list, found {JsonValues.Describe(e)}");
            return null;
        }
        var element = field.FieldType.GetGenericArguments()[0];
        // Sprites and cards are refused in lists because LinkAssets and the builder resolve an
        // asset reference when it is the field's single value, not inside a list.
        if (IsAsset(element))
        {
            ctx.Report(path, $"a list of {element.Name} is not set from a layout");
            return null;
        }
        var values = new List<object?>();
        // One bad item rejects the whole list, but the loop still runs to the end so that each bad
        // item is reported.
        var ok = true;
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            if (ReadPlain(ctx, element, item, $"{path}[{i++}]", out var value)) values.Add(value);
            else ok = false;
        }
        return ok ? new UiFieldValue(field, path, new UiPlainList([.. values]), null, null) : null;
    }

    /// <summary>
    /// Values of these types are written as node names and resolved to a built object or one of its
    /// components.
    /// </summary>
    internal static bool IsReference(Type t) => typeof(Component).IsAssignableFrom(t) || t == typeof(GameObject);

    /// <summary>
    /// The type is matched exactly, and the result is boxed in that type, as adding to a typed list
    /// requires. When this returns false the value may still hold something and must not be used.
    /// For a sprite or card only the name is kept, for LinkAssets to look up.
    /// </summary>
    private static bool ReadPlain(ContentLoadContext ctx, Type t, JsonElement e, string path, out object? value)
    {
        value = null;
        bool ok;
        if (t == typeof(float)) { ok = JsonValues.Float(ctx, e, path, out var v); value = v; }
        else if (t == typeof(int)) { ok = JsonValues.Int(ctx, e, path, out var v); value = v; }
        else if (t == typeof(bool)) { ok = JsonValues.Bool(ctx, e, path, out var v); value = v; }
        else if (t == typeof(string)) { ok = JsonValues.String(ctx, e, path, out var v); value = v; }
        else if (t == typeof(Vector2)) { ok = JsonValues.Point(ctx, e, path, out var v); value = v; }
        else if (t == typeof(Vector3)) { ok = JsonValues.Vector3(ctx, e, path, out var v); value = v; }
        else if (t == typeof(Color)) { ok = JsonValues.Color(ctx, e, path, out var v); value = v; }
        else if (t.IsEnum) ok = ReadEnum(ctx, t, e, path, out value);
        else if (IsAsset(t)) { ok = JsonValues.String(ctx, e, path, out var v); value = new UiAssetRef(t, v, path); }
        else
        {
            // Reached for types with no parser here, such as double or an array.
            ctx.Report(path, $"a {t.Name} is not set from a layout");
            return false;
        }
        return ok;
    }

    private static bool ReadEnum(ContentLoadContext ctx, Type t, JsonElement e, string path, out object? value)
    {
        value = null;
        var names = Enum.GetNames(t);
        // The name must match exactly, including case. The test comes before Enum.Parse because
        // that would also accept a number written as text, such as "3", or several names joined by
        // commas.
        if (e.ValueKind == JsonValueKind.String && names.Contains(e.GetString()))
        {
            value = Enum.Parse(t, e.GetString()!);
            return true;
        }
        ctx.Report(path, $"expected one of {string.Join(", ", names)}, found {JsonValues.Describe(e)}");
        return false;
    }

    /// <summary>
    /// Checks what needs every file: each file listed once in the screen order and each listed file present, every
    /// reference naming one node that carries what the field needs, every binding a method of the target's view,
    /// and every sprite one that the art paints (<paramref name="sprites"/> null: the art could not be read).
    /// </summary>
    public static void Link(ContentLoadContext ctx, UiLayoutSet set, IReadOnlySet<string>? sprites)
    {
        // A content folder with no layouts at all is valid and leaves the set empty.
        if (set.ScreensByName.Count == 0 && !set.HasCanvasFile) return;
        // Reports go to the file named here, so it is changed again before each screen is checked.
        ctx.File = UiLayoutSet.CanvasFile;
        // Without the canvas file there is no screen order, so the check ends with this one report
        // instead of calling each screen unlisted.
        if (!set.HasCanvasFile)
        {
            ctx.Report("$", "the file that orders the screens is missing");
            return;
        }
        var listed = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (name, path) in set.Canvas.ScreenOrder)
        {
            // The first listing counts. For hud, shop, hud the screens become hud, shop, and the
            // second hud is reported. A name without a file also counts as listed, so repeating it
            // gives the duplicate message.
            if (!listed.Add(name)) ctx.Report(path, $"\"{name}\" is listed twice");
            else if (set.ScreensByName.TryGetValue(name, out var screen)) set.Screens.Add(screen);
            else ctx.Report(path, $"there is no file ui/{name}.json");
        }
        // Sorted by file so that the reports come in the same order on each run.
        foreach (var screen in set.ScreensByName.Values.OrderBy(s => s.File, StringComparer.Ordinal))
            if (!listed.Contains(screen.Name)) ctx.Report("$.screens", $"ui/{screen.Name}.json is not listed, so it would never be shown");

        // The context still names the canvas file, where the services are written. They belong to
        // no screen, hence the null.
        foreach (var service in set.Services) CheckView(ctx, set, null, service);
        // Goes through all screens that were read, not just the listed ones, so an unlisted file
        // has its mistakes shown too.
        foreach (var screen in set.ScreensByName.Values)
        {
            ctx.File = screen.File;
            CheckNode(ctx, set, screen, screen.Root, sprites);
        }
    }

    /// <summary>
    /// Tests each reference against the type that the builder's Link casts it to, so the two must
    /// be changed together: a wider type here would let a bad cast through to the build. Sprite
    /// names are passed over when the list of sprites is null.
    /// </summary>
    private static void CheckNode(ContentLoadContext ctx, UiLayoutSet set, UiScreenFile screen, UiNode node, IReadOnlySet<string>? sprites)
    {
        if (node.Image?.Sprite is { } sprite && sprites is not null && !sprites.Contains(sprite))
            ctx.Report(node.Path + ".image.sprite", $"no sprite is named \"{sprite}\"");
        if (node.Button is { } button)
            foreach (var binding in button.OnClick) CheckBinding(ctx, set, screen, binding);
        if (node.Toggle?.Graphic is { } graphic) Resolve(ctx, set, screen, graphic, typeof(Graphic), node);
        if (node.Slider is { } slider)
        {
            if (slider.Fill is { } fill) Resolve(ctx, set, screen, fill, typeof(RectTransform), node);
            if (slider.Handle is { } handle) Resolve(ctx, set, screen, handle, typeof(RectTransform), node);
        }
        if (node.InputField?.Text is { } inputText) Resolve(ctx, set, screen, inputText, typeof(Text), node);
        if (node.InputField?.Placeholder is { } placeholder) Resolve(ctx, set, screen, placeholder, typeof(Graphic), node);
        if (node.Dropdown?.Caption is { } caption) Resolve(ctx, set, screen, caption, typeof(Text), node);
        if (node.View is { } view) CheckView(ctx, set, screen, view);
        CheckScrolling(ctx, set, screen, node);
        if (node.RawImage?.Sprite is { } texture && sprites is not null && !sprites.Contains(texture))
            ctx.Report(node.Path + ".rawImage.sprite", $"no sprite is named \"{texture}\"");
        if (node.Particles?.Sprite is { } particle && sprites is not null && !sprites.Contains(particle))
            ctx.Report(node.Path + ".particles.sprite", $"no sprite is named \"{particle}\"");
        foreach (var child in node.Children) CheckNode(ctx, set, screen, child, sprites);
    }

    /// <summary>
    /// Counterpart of the builder's LinkScrolling. Drag bindings follow the same rules as clicks.
    /// </summary>
    private static void CheckScrolling(ContentLoadContext ctx, UiLayoutSet set, UiScreenFile screen, UiNode node)
    {
        if (node.ScrollRect is { } scroll)
        {
            if (scroll.Content is { } content) Resolve(ctx, set, screen, content, typeof(RectTransform), node);
            else ctx.Report(node.Path + ".scrollRect", "a scroll view needs the \"content\" it moves");
            if (scroll.Viewport is { } viewport) Resolve(ctx, set, screen, viewport, typeof(RectTransform), node);
        }
        if (node.DragEvents is { } drag)
            foreach (var binding in drag.OnBeginDrag.Concat(drag.OnEndDrag)) CheckBinding(ctx, set, screen, binding);
    }

    /// <summary>
    /// Finds the cards that views name among the catalogue and checks that the sprites they name are painted by
    /// the art (<paramref name="sprites"/> null: the art could not be read). Runs after <see cref="Link"/>.
    /// </summary>
    public static void LinkAssets(ContentLoadContext ctx, UiLayoutSet set, IReadOnlyList<ActionableSO> cards, IReadOnlySet<string>? sprites)
    {
        // Sets the file for the reports and then walks that screen's tree with the private
        // overload.
        foreach (var screen in set.ScreensByName.Values)
        {
            ctx.File = screen.File;
            LinkAssets(ctx, screen.Root, cards, sprites);
        }
    }

    private static void LinkAssets(ContentLoadContext ctx, UiNode node, IReadOnlyList<ActionableSO> cards, IReadOnlySet<string>? sprites)
    {
        // A node without a view contributes an empty list, and the walk still goes on to its
        // children.
        foreach (var field in node.View?.Fields ?? [])
        {
            if (field.Value is not UiAssetRef asset) continue;
            if (asset.Type == typeof(Sprite))
            {
                // Sprites are checked by name and not stored; the builder fetches them from the
                // sprite library while filling the field.
                if (sprites is not null && !sprites.Contains(asset.Name)) ctx.Report(asset.Path, $"no sprite is named \"{asset.Name}\"");
                continue;
            }
            // The card is stored in the reference, where the builder's Fill picks it up. Name and
            // type must both match, so a card of another type with the same name is passed over;
            // among several matches the first in the list is taken.
            asset.Asset = cards.FirstOrDefault(c => c.Name == asset.Name && asset.Type.IsInstanceOfType(c));
            if (asset.Asset is null) ctx.Report(asset.Path, $"no {(asset.Type == typeof(ActionableSO) ? "card" : asset.Type.Name)} is named \"{asset.Name}\"");
        }
        foreach (var child in node.Children) LinkAssets(ctx, child, cards, sprites);
    }

    private static void CheckView(ContentLoadContext ctx, UiLayoutSet set, UiScreenFile? screen, UiViewSpec view)
    {
        foreach (var field in view.Fields)
        {
            // No widget is passed on, so a view's references are looked up in the whole file and
            // do not prefer the view's own descendants. The builder's Fill does the same.
            if (field.Reference is { } one) Resolve(ctx, set, screen, one, field.Field.FieldType);
            if (field.References is { } many)
            {
                // Each entry must provide the list's element type, not the type of the list.
                var element = field.Field.FieldType.GetGenericArguments()[0];
                foreach (var r in many) Resolve(ctx, set, screen, r, element);
            }
        }
    }

    private static void CheckBinding(ContentLoadContext ctx, UiLayoutSet set, UiScreenFile screen, UiBinding binding)
    {
        // No component is required yet, because a missing view gets a clearer message of its own
        // below. A null target has already been reported by Resolve.
        var target = Resolve(ctx, set, screen, binding.Target, null);
        if (target is null) return;
        if (target.View is null)
        {
            ctx.Report(binding.Path, $"\"{binding.Target}\" has no view whose method could be called");
            return;
        }
        // Stored on the binding for the builder, which makes its delegate from it without looking
        // the method up again.
        binding.MethodInfo = UiViewTypes.Action(target.View.Type, binding.Method);
        if (binding.MethodInfo is null) ctx.Report(binding.Path, $"{target.View.Type.Name} has no public method \"{binding.Method}\" without parameters");
    }

    /// <summary>
    /// The node a name gives: a name unique in the file, or a path "Panel/Label" from such a node down to a
    /// descendant whose name is unique under it, so that panels may repeat the names of their parts.
    /// </summary>
    internal static UiNode? Find(UiScreenFile screen, string path, out string? problem)
    {
        // If the panels Left and Right both hold a Label, "Label" alone is ambiguous, while
        // "Left/Label" first finds Left through the index and then the one Label below it.
        var parts = path.Split('/');
        problem = null;
        if (!screen.NodesByName.TryGetValue(parts[0], out var roots))
        {
            problem = $"no node of ui/{screen.Name}.json is named \"{parts[0]}\"";
            return null;
        }
        // The first name must be unique in the whole file; the later ones need to be unique only
        // below the node reached so far.
        if (roots.Count > 1)
        {
            problem = $"{roots.Count} nodes of ui/{screen.Name}.json are named \"{parts[0]}\"; give the one meant a name of its own or write the path to it";
            return null;
        }
        var node = roots[0];
        for (var i = 1; i < parts.Length; i++)
        {
            var found = new List<UiNode>();
            // Searches at any depth, so "Panel/Label" also finds a Label inside a row of Panel,
            // and levels in between may be left out of the path.
            Descendants(node, parts[i], found);
            if (found.Count != 1)
            {
                // The slice names the part of the path that did resolve, which shows where the
                // search stopped.
                problem = found.Count == 0
                    ? $"\"{string.Join('/', parts[..i])}\" holds no node named \"{parts[i]}\""
                    : $"\"{string.Join('/', parts[..i])}\" holds {found.Count} nodes named \"{parts[i]}\"";
                return null;
            }
            node = found[0];
        }
        return node;
    }

    /// <summary>
    /// Collects matches at all depths, without the starting node. It also looks below a match, so a
    /// node nested in another of the same name is counted and makes the name ambiguous.
    /// </summary>
    private static void Descendants(UiNode node, string name, List<UiNode> found)
    {
        foreach (var child in node.Children)
        {
            if (child.Name == name) found.Add(child);
            Descendants(child, name, found);
        }
    }

    /// <summary>
    /// The one node a reference names, reported when there is none, several, or one without a <paramref name="needs"/>.
    /// A widget's own parts (a slider's fill, a toggle's knob) are looked up under the widget's node first.
    /// </summary>
    internal static UiNode? Resolve(ContentLoadContext ctx, UiLayoutSet set, UiScreenFile? from, UiRef r, Type? needs, UiNode? widget = null)
    {
        // A part found under the widget is final: if it lacks the needed component, that is
        // reported and the file is not searched for another node of the name. The builder picks
        // the part in the same way.
        if (widget is not null && r.File is null && Part(widget, r.Name) is { } part)
            return needs is null || part.Provides(needs) ? part : Missing(part);
        UiScreenFile? screen = from;
        // A named file replaces the screen the reference came from. Without one, the screen stays
        // the caller's.
        if (r.File is not null && !set.ScreensByName.TryGetValue(r.File, out screen))
        {
            ctx.Report(r.Path, $"there is no file ui/{r.File}.json");
            return null;
        }
        // Happens for a service whose reference names no file, as services are written outside any
        // screen.
        if (screen is null)
        {
            ctx.Report(r.Path, $"write \"file:{r.Name}\": this file holds no nodes of its own");
            return null;
        }
        var node = Find(screen, r.Name, out var problem);
        if (node is null)
        {
            ctx.Report(r.Path, problem!);
            return null;
        }
        return needs is null || node.Provides(needs) ? node : Missing(node);

        // Shared by both lookups; it runs only when a type was asked for.
        UiNode? Missing(UiNode found)
        {
            ctx.Report(r.Path, $"\"{r}\" has no {needs!.Name}");
            return null;
        }
    }

    /// <summary>The one descendant of a widget's node with that name, if exactly one has it.</summary>
    internal static UiNode? Part(UiNode widget, string name)
    {
        // With no match or several the answer is null, and callers go on to search the whole file.
        // The name is compared as a whole, so a path with slashes is not split here but by Find.
        var found = new List<UiNode>();
        Descendants(widget, name, found);
        return found.Count == 1 ? found[0] : null;
    }
}
