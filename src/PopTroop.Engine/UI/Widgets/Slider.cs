/*
 * Turns presses and drags into a number within a range and shows it by moving the anchors of the
 * fill and handle. A pointer position becomes a 0..1 share in SetFromPointer, then passes through
 * NormalizedValue and Value into Set. Every later change of the value goes through Set, which
 * limits, stores, redraws and, when asked, notifies.
 */
using System.Numerics;

namespace PopTroop.Engine.UI;

public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> (whole numbers when asked) that the player
/// sets by pressing or dragging along the slider's rectangle. The fill rectangle stretches from the start to the
/// value and the handle sits at the value.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    private float _minValue;
    private float _maxValue = 1f;
    private float _value;

    // pressing must not shrink the track under the pointer
    public Slider() => Transition = Transition.ColorTint;

    public UiEvent<float> OnValueChanged { get; private set; } = new();

    public RectTransform? FillRect { get; set; }

    public RectTransform? HandleRect { get; set; }

    /// <summary>
    /// Assigning this does not redraw; the next Set or OnEnable applies it.
    /// </summary>
    public SliderDirection Direction { get; set; }

    public float MinValue
    {
        get => _minValue;
        // Pulls the value into the new range silently: raising the minimum from 0 to 0.5 turns a
        // value of 0 into 0.5 without an event.
        set { _minValue = value; Set(_value, notify: false); }
    }

    public float MaxValue
    {
        get => _maxValue;
        set { _maxValue = value; Set(_value, notify: false); }
    }

    public bool WholeNumbers { get; set; }

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as 0..1 of the range.</summary>
    public float NormalizedValue
    {
        get => MathUtil.InverseLerp(_minValue, _maxValue, _value);
        set => Value = MathUtil.Lerp(_minValue, _maxValue, value);
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable()) SetFromPointer(eventData.Position);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable()) SetFromPointer(eventData.Position);
    }

    protected internal override void Awake()
    {
        base.Awake();
        // A clone starts with its template's event reference, so it takes its own event object
        // here.
        OnValueChanged = OnValueChanged.Copy();
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    private void SetFromPointer(Vector2 screen)
    {
        // The handle and fill anchors are fractions of their parent, so the pointer is measured
        // against that same rectangle.
        var area = HandleRect?.Parent as RectTransform ?? FillRect?.Parent as RectTransform ?? RectTransform;
        if (!RectTransformUtility.TryGetScreenRect(area, out var r)) return;
        // Reversed directions swap the ends: from 100 to 300 right to left, a pointer at x 150
        // gives 0.75.
        var t = Direction switch
        {
            SliderDirection.LeftToRight => MathUtil.InverseLerp(r.XMin, r.XMax, screen.X),
            SliderDirection.RightToLeft => MathUtil.InverseLerp(r.XMax, r.XMin, screen.X),
            SliderDirection.BottomToTop => MathUtil.InverseLerp(r.YMin, r.YMax, screen.Y),
            _ => MathUtil.InverseLerp(r.YMax, r.YMin, screen.Y),
        };
        NormalizedValue = t;
    }

    private void Set(float value, bool notify)
    {
        // The bounds may be crossed while they are set one after the other, and Math.Clamp throws
        // when its minimum exceeds its maximum.
        var low = MathF.Min(_minValue, _maxValue);
        var high = MathF.Max(_minValue, _maxValue);
        var v = Math.Clamp(value, low, high);
        if (WholeNumbers) v = MathF.Round(v);
        // Compared after clamping and rounding, so a drag within one whole step raises no event.
        var changed = v != _value;
        _value = v;
        // Redraws even for an unchanged value, since a moved bound changes its share; listeners
        // run afterwards and read the new state.
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    private void UpdateVisuals()
    {
        var t = NormalizedValue;
        var horizontal = Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        var reversed = Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        if (FillRect.IsAlive())
        {
            // Starts from the full parent and pulls in one edge: at t 0.25 right to left, the fill
            // spans x 0.75 to 1.
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (horizontal)
            {
                if (reversed) min.X = 1f - t;
                else max.X = t;
            }
            else if (reversed) min.Y = 1f - t;
            else max.Y = t;
            FillRect!.AnchorMin = min;
            FillRect.AnchorMax = max;
        }
        if (HandleRect.IsAlive())
        {
            var at = reversed ? 1f - t : t;
            // Starts from the current anchors so that the handle keeps its layout across the
            // track.
            var min = HandleRect!.AnchorMin;
            var max = HandleRect.AnchorMax;
            if (horizontal) { min.X = max.X = at; }
            else { min.Y = max.Y = at; }
            HandleRect.AnchorMin = min;
            HandleRect.AnchorMax = max;
        }
    }
}
