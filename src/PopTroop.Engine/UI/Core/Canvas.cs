using System.Numerics;

namespace PopTroop.Engine.UI;

public enum RenderMode
{
    /// <summary>Covers the view; canvas units are scaled from the reference resolution to the view's pixels.</summary>
    ScreenSpace,

    /// <summary>Placed in the world like any object (bars above units); drawn through the world projection.</summary>
    WorldSpace,
}

/// <summary>
/// The root of a UI tree. A screen-space canvas at the top of its tree sizes itself to the view: its units are
/// those of <see cref="ReferenceResolution"/>, scaled by a factor that blends the width ratio and the height
/// ratio (in log space) by <see cref="MatchWidthOrHeight"/>. Its world space is then the view's pixels, origin
/// bottom left, y up, as the pointer reports them. Canvases draw and take pointer hits by <see cref="SortingOrder"/>,
/// higher on top; a canvas nested in another draws with its parent unless it overrides the sorting.
/// </summary>
public sealed class Canvas : Component
{
    private int _lastWidth = -1;
    private int _lastHeight = -1;

    public RenderMode RenderMode { get; set; } = RenderMode.ScreenSpace;

    public int SortingOrder { get; set; }

    /// <summary>A nested canvas with this set sorts on its own instead of drawing inside its parent canvas.</summary>
    public bool OverrideSorting { get; set; }

    public Vector2 ReferenceResolution { get; set; } = new(1080f, 1920f);

    /// <summary>0 scales by the width ratio, 1 by the height ratio, values between blend the two.</summary>
    public float MatchWidthOrHeight { get; set; }

    /// <summary>View pixels per canvas unit of a screen-space canvas.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>Maps world points of world-space canvases to view pixels (origin bottom left); the host installs it after each engine reset.</summary>
    public static Func<Vector3, Vector2>? WorldProjection { get; set; }

    /// <summary>A projection for this canvas only, ahead of <see cref="WorldProjection"/>.</summary>
    public Func<Vector3, Vector2>? WorldToScreen { get; set; }

    /// <summary>
    /// How much larger than set the texts of this canvas may be drawn (1 or more), each only as far as it still
    /// fits its rectangle; for players who ask for larger text. Takes effect on the next frame.
    /// </summary>
    public float TextScale { get; set; } = 1f;

    /// <summary>False makes the canvas ignore the pointer (it still draws).</summary>
    public bool ReceivesPointer { get; set; } = true;

    public RectTransform RectTransform =>
        Transform as RectTransform ?? throw new InvalidOperationException($"Canvas '{Name}' needs a RectTransform; create it with GameObject.CreateWith<RectTransform>.");

    internal int RegistrationIndex { get; set; }

    /// <summary>The nearest canvas above this one, or null for a root canvas.</summary>
    public Canvas? ParentCanvas => Transform.Parent?.GameObject.GetComponentInParent<Canvas>();

    /// <summary>True when this canvas draws and sorts on its own.</summary>
    public bool IsSortingRoot => OverrideSorting || ParentCanvas is null;

    /// <summary>The canvas whose sorting order this one draws under.</summary>
    public Canvas SortingRoot
    {
        get
        {
            var c = this;
            while (!c.IsSortingRoot) c = c.ParentCanvas!;
            return c;
        }
    }

    /// <summary>The scale of a screen-space canvas for a view size.</summary>
    public static float ComputeScaleFactor(Vector2 view, Vector2 reference, float matchWidthOrHeight)
    {
        var logWidth = MathF.Log2(view.X / reference.X);
        var logHeight = MathF.Log2(view.Y / reference.Y);
        return MathF.Pow(2f, MathUtil.LerpUnclamped(logWidth, logHeight, Math.Clamp(matchWidthOrHeight, 0f, 1f)));
    }

    /// <summary>Maps a world point of this canvas's tree to view pixels, origin bottom left; null without a projection.</summary>
    public Vector2? ToScreen(Vector3 world)
    {
        var root = SortingRootOfTree;
        if (root.RenderMode == RenderMode.ScreenSpace) return world.XY();
        var projection = root.WorldToScreen ?? WorldProjection;
        if (projection is not null) return projection(world);
        // without a projection of its own, a world canvas follows the main camera
        return Camera.Main is { } camera ? camera.WorldToScreenPoint(world).XY() : null;
    }

    /// <summary>Fits a root screen-space canvas to the view when the view size changed.</summary>
    internal void UpdateScaling(bool force = false)
    {
        if (RenderMode != RenderMode.ScreenSpace || ParentCanvas is not null) return;
        if (!force && _lastWidth == Screen.Width && _lastHeight == Screen.Height) return;
        _lastWidth = Screen.Width;
        _lastHeight = Screen.Height;
        var view = new Vector2(Screen.Width, Screen.Height);
        ScaleFactor = ComputeScaleFactor(view, ReferenceResolution, MatchWidthOrHeight);
        var rect = RectTransform;
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = view / ScaleFactor;
        rect.LocalScale = new Vector3(ScaleFactor, ScaleFactor, 1f);
        rect.LocalPosition = new Vector3(view / 2f, 0f);
    }

    /// <summary>View pixels per canvas unit of the tree's top canvas: its scale factor on screen, 1 in the world.</summary>
    internal float RootScaleFactor => SortingRootOfTree is { RenderMode: RenderMode.ScreenSpace } top ? top.ScaleFactor : 1f;

    /// <summary>True when the tree's top canvas is in screen space, so world points are view pixels.</summary>
    internal bool InScreenSpace => SortingRootOfTree.RenderMode == RenderMode.ScreenSpace;

    /// <summary>The top-most canvas of the tree, which decides screen or world space.</summary>
    private Canvas SortingRootOfTree
    {
        get
        {
            var c = this;
            while (c.ParentCanvas is { } p) c = p;
            return c;
        }
    }

    protected internal override void OnEnable()
    {
        UiRegistry.Add(this);
        UpdateScaling(force: true);
    }

    protected internal override void OnDisable() => UiRegistry.Remove(this);
}
