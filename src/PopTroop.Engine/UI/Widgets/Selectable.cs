using System.Numerics;

namespace PopTroop.Engine.UI;

public enum Transition
{
    None,

    /// <summary>The target graphic's tint moves to the state's colour.</summary>
    ColorTint,

    /// <summary>The object shrinks while pressed.</summary>
    Scale,

    ColorTintAndScale,
}

/// <summary>
/// The base of every widget the player presses: whether it can be used (its own flag and the canvas groups above
/// it), and its look per state (normal, pressed, disabled) as a tint of the target graphic and a press scale,
/// eased over a short time in unscaled time so that it also moves while the game is paused.
/// </summary>
public class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IFocusTarget
{
    private Vector2 _appliedScale = Vector2.One;
    private bool _snapNextUpdate = true;

    public bool Interactable { get; set; } = true;

    /// <summary>The graphic that shows the state; the object's own graphic when not set.</summary>
    public Graphic? TargetGraphic { get; set; }

    public Transition Transition { get; set; } = Transition.ColorTintAndScale;

    public Color NormalColor { get; set; } = Color.White;

    public Color PressedColor { get; set; } = new(0.85f, 0.85f, 0.85f);

    public Color DisabledColor { get; set; } = new(0.62f, 0.62f, 0.66f, 0.75f);

    /// <summary>Seconds to ease from one look to the next.</summary>
    public float FadeDuration { get; set; } = 0.08f;

    public float PressedScale { get; set; } = 0.94f;

    public bool IsPressed { get; private set; }

    /// <summary>Usable now: interactable, enabled and allowed by every canvas group above.</summary>
    public bool IsInteractable() => Interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(GameObject);

    public bool CanTakeFocus => IsInteractable();

    public SelectableState State => !IsInteractable() ? SelectableState.Disabled : IsPressed ? SelectableState.Pressed : SelectableState.Normal;

    public RectTransform RectTransform =>
        Transform as RectTransform ?? throw new InvalidOperationException($"'{Name}' needs a RectTransform for its {GetType().Name}.");

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable()) IsPressed = true;
    }

    public virtual void OnPointerUp(PointerEventData eventData) => IsPressed = false;

    protected internal override void Awake() => TargetGraphic ??= GetComponent<Graphic>();

    protected internal override void OnEnable() => _snapNextUpdate = true;

    protected internal override void OnDisable()
    {
        IsPressed = false;
        ApplyScale(Vector2.One);
        if (TargetGraphic.IsAlive() && Transition is Transition.ColorTint or Transition.ColorTintAndScale) TargetGraphic!.Tint = Color.White;
    }

    protected internal override void Update()
    {
        var state = State;
        var step = _snapNextUpdate || FadeDuration <= 0f ? 1f : Math.Clamp(Time.UnscaledDeltaTime / FadeDuration, 0f, 1f);
        _snapNextUpdate = false;
        if (Transition is Transition.ColorTint or Transition.ColorTintAndScale && TargetGraphic.IsAlive())
        {
            var target = state switch
            {
                SelectableState.Disabled => DisabledColor,
                SelectableState.Pressed => PressedColor,
                _ => NormalColor,
            };
            TargetGraphic!.Tint = Color.Lerp(TargetGraphic.Tint, target, step);
        }
        if (Transition is Transition.Scale or Transition.ColorTintAndScale)
        {
            var goal = state == SelectableState.Pressed ? new Vector2(PressedScale) : Vector2.One;
            ApplyScale(Vector2.Lerp(_appliedScale, goal, step));
        }
        OnUpdate();
    }

    /// <summary>Per-frame work of a widget after its look was updated.</summary>
    protected virtual void OnUpdate() { }

    // the press scale multiplies whatever scale the object has, so tweens of the scale keep working
    private void ApplyScale(Vector2 factor)
    {
        if (factor == _appliedScale) return;
        var s = Transform.LocalScale;
        var ratio = factor / _appliedScale;
        Transform.LocalScale = new Vector3(s.X * ratio.X, s.Y * ratio.Y, s.Z);
        _appliedScale = factor;
    }
}

public enum SelectableState
{
    Normal,
    Pressed,
    Disabled,
}
