using System.Numerics;
using System.Reflection;
using PopTroop.Engine;
using PopTroop.Engine.UI;

namespace PopTroop.Game.Ui.Layout;

/// <summary>
/// The screens of <c>content/ui/</c> as read and checked: the canvas, the screens in drawing order (each a tree
/// of nodes) and the values of the services that drive them. Built into scene objects by <see cref="UiLayoutBuilder"/>.
/// </summary>
public sealed class UiLayoutSet
{
    /// <summary>The file that orders the screens and holds the canvas and controller values.</summary>
    public const string CanvasFile = "ui/canvas.json";

    internal UiCanvasSpec Canvas { get; set; } = new();

    /// <summary>Screen files by name (file name without folder and extension), in drawing order once linked.</summary>
    internal List<UiScreenFile> Screens { get; } = [];

    internal Dictionary<string, UiScreenFile> ScreensByName { get; } = [];

    /// <summary>The values of the services that drive screens (the UI controller's delays and views...), by service type.</summary>
    internal List<UiViewSpec> Services { get; } = [];

    /// <summary>False until a canvas file was read: a content folder without screens builds an empty canvas.</summary>
    internal bool HasCanvasFile { get; set; }

    /// <summary>The screen files read, by name.</summary>
    public IReadOnlyCollection<string> ScreenNames => ScreensByName.Keys;
}

internal sealed record UiCanvasSpec
{
    public float MatchWidthOrHeight { get; init; } = 0.5f;

    /// <summary>Above the world and the units' bars.</summary>
    public int SortingOrder { get; init; } = 100;

    public List<(string Name, string Path)> ScreenOrder { get; init; } = [];
}

/// <summary>One file of <c>content/ui/</c>: a screen, page or popup, as one tree under its root node.</summary>
internal sealed class UiScreenFile(string name, string file, UiNode root)
{
    public string Name { get; } = name;

    /// <summary>The file, relative to the content folder, for reports.</summary>
    public string File { get; } = file;

    public UiNode Root { get; } = root;

    /// <summary>Every node of the tree by name; a name given to several nodes lists them all.</summary>
    public Dictionary<string, List<UiNode>> NodesByName { get; } = [];
}

/// <summary>A scene object of a layout: its rectangle, its widgets, its view and its children.</summary>
internal sealed class UiNode
{
    public required string Name { get; init; }

    public required string Path { get; init; }

    public bool Active { get; init; } = true;

    public UiRectSpec Rect { get; init; } = new();

    public UiImageSpec? Image { get; init; }

    public UiTextSpec? Text { get; init; }

    public UiButtonSpec? Button { get; init; }

    public UiToggleSpec? Toggle { get; init; }

    public UiSliderSpec? Slider { get; init; }

    public UiInputFieldSpec? InputField { get; init; }

    public UiDropdownSpec? Dropdown { get; init; }

    public UiCanvasGroupSpec? CanvasGroup { get; init; }

    public UiViewSpec? View { get; init; }

    public UiScrollRectSpec? ScrollRect { get; init; }

    public bool Mask { get; init; }

    public UiDragEventsSpec? DragEvents { get; init; }

    public UiRawImageSpec? RawImage { get; init; }

    public UiParticlesSpec? Particles { get; init; }

    public List<UiNode> Children { get; } = [];

    /// <summary>Whether the built object will carry a component of <paramref name="type"/>.</summary>
    public bool Provides(Type type) =>
        type == typeof(GameObject) || type.IsAssignableFrom(typeof(RectTransform))
        || (Image is not null && type.IsAssignableFrom(typeof(Image)))
        || (Text is not null && type.IsAssignableFrom(typeof(Text)))
        || (Button is not null && type.IsAssignableFrom(typeof(Button)))
        || (Toggle is not null && type.IsAssignableFrom(typeof(Toggle)))
        || (Slider is not null && type.IsAssignableFrom(typeof(Slider)))
        || (InputField is not null && type.IsAssignableFrom(typeof(InputField)))
        || (Dropdown is not null && type.IsAssignableFrom(typeof(Dropdown)))
        || (CanvasGroup is not null && type.IsAssignableFrom(typeof(CanvasGroup)))
        || (View is not null && type.IsAssignableFrom(View.Type))
        || ProvidesScrolling(type);

    private bool ProvidesScrolling(Type type) =>
        (ScrollRect is not null && type.IsAssignableFrom(typeof(ScrollRect)))
        || (Mask && type.IsAssignableFrom(typeof(Mask)))
        || (DragEvents is not null && type.IsAssignableFrom(typeof(DragEventListener)))
        || (RawImage is not null && type.IsAssignableFrom(typeof(RawImage)))
        || (Particles is not null && type.IsAssignableFrom(typeof(UiParticleBurst)));
}

/// <summary>A rectangle relative to the parent's: anchors, pivot, the pivot's offset from the anchors, size, scale, turn.</summary>
internal sealed record UiRectSpec
{
    public Vector2 AnchorMin { get; init; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; init; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; init; } = new(0.5f, 0.5f);

    public Vector2 Position { get; init; }

    public Vector2 Size { get; init; } = new(100f, 100f);

    public Vector3 Scale { get; init; } = Vector3.One;

    /// <summary>Degrees about z.</summary>
    public float Rotation { get; init; }
}

internal sealed record UiImageSpec
{
    public string? Sprite { get; init; }

    public ImageType Type { get; init; }

    public Color Color { get; init; } = Color.White;

    public bool PreserveAspect { get; init; }

    public bool RaycastTarget { get; init; } = true;

    public float BorderScale { get; init; } = 1f;

    public float CornerRadius { get; init; }

    public FillMethod FillMethod { get; init; }

    public float FillAmount { get; init; } = 1f;

    public Color OutlineColor { get; init; } = Color.Clear;

    public float OutlineWidth { get; init; }
}

internal sealed record UiTextSpec
{
    public string Value { get; init; } = "";

    public float Size { get; init; } = 40f;

    public Color Color { get; init; } = Color.White;

    public TextAnchor Alignment { get; init; } = TextAnchor.MiddleCenter;

    public bool Wrap { get; init; }

    /// <summary>Shrinks the text to fit between <see cref="MinSize"/> and the size.</summary>
    public bool BestFit { get; init; }

    public float MinSize { get; init; } = 10f;

    public float LineSpacing { get; init; } = 1.15f;

    public Color ShadowColor { get; init; } = Color.Clear;

    /// <summary>Null: a drop of a fourteenth of the size, straight down.</summary>
    public Vector2? ShadowOffset { get; init; }
}

/// <summary>A reference to a node: by name in the same file, or <c>file:Name</c> in another.</summary>
internal sealed record UiRef(string? File, string Name, string Path)
{
    public override string ToString() => File is null ? Name : File + ":" + Name;
}

/// <summary>A call of a view's method without arguments, by the method's name.</summary>
internal sealed record UiBinding(UiRef Target, string Method, string Path)
{
    /// <summary>Filled when the layout is checked.</summary>
    public MethodInfo? MethodInfo { get; set; }
}

internal sealed record UiSelectableSpec
{
    public bool Interactable { get; init; } = true;

    public Transition Transition { get; init; } = Transition.ColorTintAndScale;

    public float PressedScale { get; init; } = 0.94f;
}

internal sealed record UiButtonSpec(UiSelectableSpec Selectable, List<UiBinding> OnClick);

internal sealed record UiToggleSpec(UiSelectableSpec Selectable, bool IsOn, UiRef? Graphic);

internal sealed record UiSliderSpec(UiSelectableSpec Selectable, UiRef? Fill, UiRef? Handle, float MinValue, float MaxValue, float Value, bool WholeNumbers, SliderDirection Direction);

/// <summary>A one-line text field: the text it edits and shows, the hint shown while empty, what it accepts.</summary>
internal sealed record UiInputFieldSpec(UiSelectableSpec Selectable, UiRef? Text, UiRef? Placeholder, ContentType ContentType, int CharacterLimit);

/// <summary>A list of choices: the text that shows the chosen one, and the choices.</summary>
internal sealed record UiDropdownSpec(UiSelectableSpec Selectable, UiRef? Caption, List<string> Options);

internal sealed record UiCanvasGroupSpec(float Alpha, bool Interactable, bool BlocksRaycasts);

/// <summary>The view component of a node and the values of its fields, by field name.</summary>
internal sealed class UiViewSpec(Type type, string path)
{
    public Type Type { get; } = type;

    public string Path { get; } = path;

    public List<UiFieldValue> Fields { get; } = [];
}

/// <summary>One field of a view: a plain value, a reference to a node, or a list of references.</summary>
internal sealed record UiFieldValue(FieldInfo Field, string Path, object? Value, UiRef? Reference, List<UiRef>? References);

/// <summary>A scroll view: the content it moves, the viewport it shows it through, and how it moves.</summary>
internal sealed record UiScrollRectSpec(UiRef? Content, UiRef? Viewport, bool Horizontal, bool Vertical, MovementType MovementType, float Elasticity, bool Inertia, float DecelerationRate, float ScrollSensitivity);

/// <summary>A repeating texture shown through a window of its UV space (position and size, 0..1 of the texture).</summary>
internal sealed record UiRawImageSpec(string? Sprite, Color Color, bool RaycastTarget, Vector2 UvPosition, Vector2 UvSize);

/// <summary>A burst of sprites the node's view plays (an upgrade's sparkle).</summary>
internal sealed record UiParticlesSpec(string? Sprite, Color Color, int Count, float Speed, float Lifetime, float Size, Vector2 Gravity);

/// <summary>Calls made when a drag of the node begins and when it ends.</summary>
internal sealed record UiDragEventsSpec(List<UiBinding> OnBeginDrag, List<UiBinding> OnEndDrag);

/// <summary>
/// A view field holding a content asset rather than a node: a sprite of <c>art/</c> or a card of <c>cards/</c>,
/// named in the layout and found when the layout is checked (cards) or built (sprites).
/// </summary>
internal sealed class UiAssetRef(Type type, string name, string path)
{
    public Type Type { get; } = type;

    public string Name { get; } = name;

    public string Path { get; } = path;

    /// <summary>The card found by the check; sprites are looked up when built.</summary>
    public object? Asset { get; set; }
}

/// <summary>The values of a view's list field, copied into the view's own list when it is built.</summary>
internal sealed record UiPlainList(object?[] Values);
