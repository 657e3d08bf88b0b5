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
    private Dictionary<Damageable, Entry>? _healthBars;

    private sealed record Entry(HealthBar Bar, Action OnDeath, Action<int, float> OnHealthChanged);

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
    public IEnumerable<HealthBar> HealthBars => _healthBars?.Values.Select(e => e.Bar) ?? [];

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
        if (_healthBars is null) return;
        foreach (var (damageable, entry) in _healthBars) PositionHealthBar(damageable, entry.Bar);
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
        var bar = Instantiate(_healthBarTemplate, _canvas?.Transform);
        bar.SetPlayer(unit.RealPlayer, d.AlwaysShowHealthBar, d.ShowHealthText, d.IsBoss);
        bar.SetHealth(d.Health, 1f);
        bar.SetSize(d.HealthBarSize);
        bar.SetLevel(unit.Level);
        bar.GameObject.Name = unit.GameObject.Name + NAME_SUFFIX;
        PositionHealthBar(d, bar);
        Action onDeath = () => RemoveHealthBar(d);
        Action<int, float> onHealthChanged = (health, fraction) =>
        {
            if (bar.IsAlive()) bar.SetHealth(health, fraction);
        };
        d.OnDeath += onDeath;
        d.OnHealthChanged += onHealthChanged;
        _healthBars![d] = new Entry(bar, onDeath, onHealthChanged);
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
        if (_healthBars is null || !_healthBars.Remove(d, out var entry)) return;
        d.OnDeath -= entry.OnDeath;
        d.OnHealthChanged -= entry.OnHealthChanged;
        if (!entry.Bar.IsAlive()) return;
        entry.Bar.Hide();
        Destroy(entry.Bar.GameObject);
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
