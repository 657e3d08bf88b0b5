using System.Numerics;
using PopTroop.Engine;
using PopTroop.Engine.UI;

namespace PopTroop.Game;

/// <summary>
/// Gives every spawned unit with health a bar on a world-space canvas, moves the bars with their units every
/// frame, forwards health changes, and removes a bar when its unit dies or is removed, and every bar on the
/// way back to the main menu.
/// </summary>
public sealed class HealthBarsHandler : Component
{
    /// <summary>Suffix of a bar object's name after its unit's name.</summary>
    public const string NAME_SUFFIX = "_HealthBar";

    private Canvas? _canvas;
    private HealthBarTemplateData _templateData = new();
    private HealthBar? _healthBarTemplate;
    private Vector3 _barsRotation;
    private float _barsRotationQuaternion;
    private Dictionary<Damageable, BarLink>? _healthBars;
    // the same links in a list, walked by index so that the walk can ask for the links ahead (see LateUpdate)
    private readonly List<BarLink> _following = [];

    // bars that left their units, kept with their links for the next units: a unit spawns every few frames
    private static readonly ClonePool<BarLink> FreeBars = new(link => link.Bar.GameObject);

    /// <summary>A bar and the unit it follows, with the listeners it gives that unit's events, made once per bar.</summary>
    private sealed class BarLink
    {
        public readonly HealthBar Bar;
        public readonly Action OnDeath;
        public readonly Action<int, float> OnHealthChanged;
        private readonly HealthBarsHandler _handler;
        public Damageable? Unit;
        // where the link stands in the handler's list of bars following their units
        public int Slot;

        public BarLink(HealthBarsHandler handler, HealthBar bar)
        {
            _handler = handler;
            Bar = bar;
            OnDeath = Died;
            OnHealthChanged = HealthChanged;
        }

        private void Died()
        {
            if (Unit is not null) _handler.RemoveHealthBar(Unit);
        }

        private void HealthChanged(int health, float fraction)
        {
            if (Bar.IsAlive()) Bar.SetHealth(health, fraction);
        }
    }

    /// <summary>The handler of the scene, while there is one.</summary>
    public static HealthBarsHandler? Current { get; private set; }

    static HealthBarsHandler() => Runtime.OnReset(() => Current = null);

    /// <summary>The canvas every bar is placed on; set with the scene.</summary>
    public Canvas? Canvas
    {
        get => _canvas;
        set => _canvas = value;
    }

    /// <summary>The bar's looks from content; set with the scene, before the handler is created.</summary>
    public HealthBarTemplateData TemplateData
    {
        get => _templateData;
        set
        {
            _templateData = value;
            _barsRotation = new Vector3(0f, 0f, value.BarsRotation);
        }
    }

    /// <summary>Sorting order of the bars' canvas: above the world, below every screen-space canvas of the UI.</summary>
    public const int CANVAS_SORTING_ORDER = -100;

    /// <summary>
    /// Builds the handler with its world-space canvas, drawn through the main camera, in the scene being built.
    /// The game services it listens to must exist already.
    /// </summary>
    public static HealthBarsHandler Create(HealthBarTemplateData templateData)
    {
        var canvasObject = GameObject.CreateWith<RectTransform>("HealthBarsCanvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        canvas.SortingOrder = CANVAS_SORTING_ORDER;
        canvas.ReceivesPointer = false;
        canvas.WorldToScreen = world => Camera.Main is { } camera ? camera.WorldToScreenPoint(world).XY() : world.XY();
        var handlerObject = new GameObject(nameof(HealthBarsHandler));
        handlerObject.SetActive(false);
        var handler = handlerObject.AddComponent<HealthBarsHandler>();
        handler.Canvas = canvas;
        handler.TemplateData = templateData;
        handlerObject.SetActive(true);
        return handler;
    }

    /// <summary>The bar of a unit's health, or null when it has none.</summary>
    public HealthBar? GetHealthBar(Damageable damageable) =>
        _healthBars is not null && _healthBars.TryGetValue(damageable, out var entry) ? entry.Bar : null;

    /// <summary>Every bar now, one per unit with a bar.</summary>
    public IEnumerable<HealthBar> HealthBars => _healthBars?.Values.Select(link => link.Bar) ?? [];

    protected override void Awake()
    {
        Current = this;
        GameController.Instance!.OnGameStateChanged += OnGameStateChanged;
        UnitsController.Instance!.OnUnitSpawned += OnUnitSpawned;
        UnitsController.Instance!.OnUnitRemoved += OnUnitRemoved;
        // our transforms turn about the view axis only, so the Euler setting reduces to its z angle
        _barsRotationQuaternion = _barsRotation.Z;
        _healthBarTemplate = _templateData.BuildTemplate(Transform);
        ClearHealthBar();
    }

    protected override void OnDestroy()
    {
        if (Current == this) Current = null;
        if (GameController.Instance is { } game) game.OnGameStateChanged -= OnGameStateChanged;
        if (UnitsController.Instance is { } units)
        {
            units.OnUnitSpawned -= OnUnitSpawned;
            units.OnUnitRemoved -= OnUnitRemoved;
        }
    }

    protected override void LateUpdate()
    {
        var following = _following;
        var count = following.Count;
        for (var i = 0; i < count; i++)
        {
            // a crowd's units and bars lie scattered: the links ahead are asked for a stage further down the nearer they are
            for (var stage = 0; stage < FollowFetchDistance.Length; stage++)
            {
                var ahead = i + FollowFetchDistance[stage];
                if (ahead < count) FetchFollow(following[ahead].Unit!, following[ahead].Bar, stage);
            }
            var link = following[i];
            PositionHealthBar(link.Unit!, link.Bar);
        }
    }

    /// <summary>How far ahead of the bar being placed each stage of <see cref="FetchFollow"/> is asked for.</summary>
    internal static readonly int[] FollowFetchDistance = [8, 4, 2];

    private const int ObjectBytes = 64;
    private const int TransformBytes = 128;

    /// <summary>
    /// Asks the processor for what placing <paramref name="bar"/> over <paramref name="unit"/> reads, one step further
    /// down at each <paramref name="stage"/>: the two components, their objects, their transforms. Only a hint (see
    /// <see cref="CacheHint"/>).
    /// </summary>
    internal static void FetchFollow(Damageable unit, HealthBar bar, int stage)
    {
        switch (stage)
        {
            case 0:
                CacheHint.Prefetch(unit, ObjectBytes);
                CacheHint.Prefetch(bar, ObjectBytes);
                break;
            case 1:
                CacheHint.Prefetch(unit.GameObject, ObjectBytes);
                CacheHint.Prefetch(bar.GameObject, ObjectBytes);
                break;
            default:
                CacheHint.Prefetch(unit.Transform, TransformBytes);
                CacheHint.Prefetch(bar.Transform, TransformBytes);
                break;
        }
    }

    private void OnGameStateChanged(GameController.GameState state)
    {
        if (state.Step == GameController.GameState.GameStep.MainMenu) ClearHealthBar();
    }

    private void OnUnitSpawned(Unit unit)
    {
        var d = unit.GetComponent<Damageable>();
        if (d is null || _healthBarTemplate is null) return;
        // a unit spawned again without a removal keeps one bar: the newest
        RemoveHealthBar(d);
        var link = TakeBar(_healthBarTemplate);
        var bar = link.Bar;
        bar.SetPlayer(unit.RealPlayer, d.AlwaysShowHealthBar, d.ShowHealthText, d.IsBoss);
        bar.SetHealth(d.Health, 1f);
        bar.SetSize(d.HealthBarSize);
        bar.SetLevel(unit.Level);
        bar.GameObject.Name = BarName(unit.GameObject.Name);
        PositionHealthBar(d, bar);
        link.Unit = d;
        link.Slot = _following.Count;
        _following.Add(link);
        d.OnDeath += link.OnDeath;
        d.LinkHealthBar(bar, link.OnHealthChanged);
        _healthBars![d] = link;
    }

    // a bar's name for each unit name, made once each
    private static readonly Dictionary<string, string> BarNames = new(StringComparer.Ordinal);

    internal static string BarName(string unitName)
    {
        if (!BarNames.TryGetValue(unitName, out var name)) BarNames.Add(unitName, name = unitName + NAME_SUFFIX);
        return name;
    }

    /// <summary>Tops the bars waiting for units up towards <paramref name="count"/>, making at most <paramref name="most"/>; returns how many it made.</summary>
    public int FillBars(int count, int most = int.MaxValue) => _healthBarTemplate is null
        ? 0
        : FreeBars.Fill(_healthBarTemplate.GameObject, count, go => new BarLink(this, go.GetComponent<HealthBar>()!), most);

    /// <summary>A bar that left its unit, standing again as a fresh clone of the template, or a new clone.</summary>
    private BarLink TakeBar(HealthBar template)
    {
        var canvas = _canvas?.Transform;
        if (!FreeBars.TryTake(template.GameObject, out var link))
            return new BarLink(this, Instantiate(template, canvas));
        var t = link.Bar.Transform;
        // a new clone comes last among the canvas's bars, drawn over the older ones
        t.SetParent(canvas, worldPositionStays: false);
        t.LocalScale = template.Transform.LocalScale;
        link.Bar.Reuse(template);
        ClonePool.Restart(link.Bar.GameObject);
        return link;
    }

    private void OnUnitRemoved(Unit unit)
    {
        if (unit.GetComponent<Damageable>() is { } d) RemoveHealthBar(d);
    }

    private void PositionHealthBar(Damageable d, HealthBar bar)
    {
        bar.Transform.Rotation = _barsRotationQuaternion;
        bar.Transform.Position = d.Transform.Position + d.HealthBarOffset;
    }

    private void RemoveHealthBar(Damageable d)
    {
        if (_healthBars is null || !_healthBars.Remove(d, out var link)) return;
        d.OnDeath -= link.OnDeath;
        d.LinkHealthBar(null, null);
        link.Unit = null;
        // the last link takes the place of the one leaving
        var last = _following[^1];
        _following[link.Slot] = last;
        last.Slot = link.Slot;
        _following.RemoveAt(_following.Count - 1);
        if (!link.Bar.IsAlive()) return;
        link.Bar.Hide();
        // out of the canvas until a new unit takes it
        link.Bar.Transform.SetParent(null, worldPositionStays: false);
        FreeBars.Put(_healthBarTemplate!.GameObject, link);
    }

    private void ClearHealthBar()
    {
        if (_healthBars is null)
        {
            _healthBars = [];
            return;
        }
        foreach (var d in _healthBars.Keys.ToList()) RemoveHealthBar(d);
        _healthBars.Clear();
    }
}
