using System.Numerics;

namespace PopTroop.Engine.UI;

/// <summary>
/// Turns the pointer into UI events at the start of each frame, before any Update runs, so the game can ask
/// <see cref="IsPointerOverGameObject"/> in the same frame. A press goes to the nearest down or click handler up
/// from the top-most hit; once the pointer moves past <see cref="DragThreshold"/> pixels the nearest drag handler
/// takes over, and if that is another object the press is released without a click, which lets a scroll view
/// scroll when a drag starts on one of its buttons. Everything runs on the frame step, unaffected by the time scale.
/// </summary>
public sealed class EventSystem : IFrameSystem
{
    private readonly List<RaycastResult> _hits = [];
    private readonly List<RaycastResult> _queryHits = [];
    private readonly PointerEventData _pointer = new();
    private readonly FocusNavigator _navigator = new();
    private bool _pressed;

    public FramePhase Phase => FramePhase.Input;

    /// <summary>The event system of the running engine, created with the first canvas or on first use.</summary>
    public static EventSystem Current
    {
        get
        {
            UiRegistry.EnsureSystems();
            return Runtime.GetSystem<EventSystem>()!;
        }
    }

    /// <summary>Pixels the pointer must travel from the press before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Two clicks closer than this (unscaled seconds) count as a double click.</summary>
    public float MultiClickInterval { get; set; } = 0.3f;

    public GameObject? CurrentSelectedGameObject { get; private set; }

    /// <summary>
    /// Whether the arrows, the d-pad, Enter and the pad's bottom face button move and press the focus; a game turns
    /// this off while those keys play the game instead.
    /// </summary>
    public bool KeyboardNavigation
    {
        get => _navigator.Enabled;
        set => _navigator.Enabled = value;
    }

    /// <summary>Whether the focus ring shows now: the keyboard or pad moved the focus and the pointer was not used since.</summary>
    public bool FocusVisible => _navigator.Visible;

    /// <summary>Whether nothing covers the widget's centre, so a player can reach it now (no popup lies over it).</summary>
    public bool IsReachable(Component widget)
    {
        UiRegistry.UpdateScaling();
        LayoutRebuilder.RebuildDirty();
        return _navigator.IsReachable(widget);
    }

    /// <summary>The focused widget's screen rectangle, when its ring should be drawn.</summary>
    public bool TryGetFocusRing(out Rect screenRect) => _navigator.TryGetRingRect(this, out screenRect);

    /// <summary>The pointer's state of this frame's press, for handlers that look beyond their event.</summary>
    public PointerEventData Pointer => _pointer;

    /// <summary>Whether the pointer is over a UI raycast target now.</summary>
    public bool IsPointerOverGameObject()
    {
        UiRaycaster.RaycastAll(Input.PointerPosition, _queryHits);
        return _queryHits.Count > 0;
    }

    /// <summary>Every UI hit under a view pixel, top-most first.</summary>
    public void RaycastAll(Vector2 screenPosition, List<RaycastResult> results)
    {
        UiRegistry.UpdateScaling();
        LayoutRebuilder.RebuildDirty();
        UiRaycaster.RaycastAll(screenPosition, results);
    }

    /// <summary>Moves the selection (keyboard focus), telling the old object it lost it and the new one it has it.</summary>
    public void SetSelectedGameObject(GameObject? go)
    {
        if (CurrentSelectedGameObject == go) return;
        var old = CurrentSelectedGameObject;
        CurrentSelectedGameObject = go;
        ExecuteEvents.Execute<IDeselectHandler>(old, h => h.OnDeselect());
        ExecuteEvents.Execute<ISelectHandler>(go, h => h.OnSelect());
    }

    public void Tick()
    {
        UiRegistry.UpdateScaling();
        LayoutRebuilder.RebuildDirty();
        var position = Input.PointerPosition;
        UiRaycaster.RaycastAll(position, _hits);
        RaycastResult? top = _hits.Count > 0 ? _hits[0] : null;
        var over = top?.GameObject;
        _pointer.Delta = position - _pointer.Position;
        _pointer.Position = position;
        _pointer.PointerCurrentRaycast = top;

        if (Input.PointerDown) Press(over, top);
        if (_pressed) Drag();
        if (Input.PointerUp && _pressed) Release(over);

        if (Input.ScrollDelta != 0f)
        {
            _pointer.ScrollDelta = Input.ScrollDelta;
            ExecuteEvents.ExecuteHierarchy<IScrollHandler, PointerEventData>(over, _pointer, static (h, p) => h.OnScroll(p));
            _pointer.ScrollDelta = 0f;
        }
        _navigator.Tick(this);
    }

    private void Press(GameObject? over, RaycastResult? top)
    {
        _pressed = true;
        _pointer.ResetPress();
        _pointer.PressPosition = _pointer.Position;
        _pointer.PointerPressRaycast = top;
        _pointer.EligibleForClick = true;
        _pointer.Delta = Vector2.Zero;

        var selectable = ExecuteEvents.GetEventHandler<ISelectHandler>(over);
        if (selectable != CurrentSelectedGameObject) SetSelectedGameObject(selectable);

        var down = ExecuteEvents.ExecuteHierarchy<IPointerDownHandler, PointerEventData>(over, _pointer, static (h, p) => h.OnPointerDown(p));
        var click = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        _pointer.PointerPress = down ?? click;
        _pointer.PointerClick = click;
        _pointer.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
        ExecuteEvents.Execute<IInitializePotentialDragHandler, PointerEventData>(_pointer.PointerDrag, _pointer, static (h, p) => h.OnInitializePotentialDrag(p));
    }

    private void Drag()
    {
        var drag = _pointer.PointerDrag;
        if (drag is null || drag.IsDestroyed) return;
        if (!_pointer.Dragging)
        {
            var moved = Vector2.Distance(_pointer.Position, _pointer.PressPosition);
            if (_pointer.UseDragThreshold && moved < DragThreshold) return;
            if (!_pointer.UseDragThreshold && moved <= 0f) return;
            ExecuteEvents.Execute<IBeginDragHandler, PointerEventData>(drag, _pointer, static (h, p) => h.OnBeginDrag(p));
            _pointer.Dragging = true;
            if (_pointer.PointerPress != drag)
            {
                // the drag steals the press: release it, and no click follows
                ExecuteEvents.Execute<IPointerUpHandler, PointerEventData>(_pointer.PointerPress, _pointer, static (h, p) => h.OnPointerUp(p));
                _pointer.EligibleForClick = false;
                _pointer.PointerPress = null;
            }
        }
        if (_pointer.Delta != Vector2.Zero)
            ExecuteEvents.Execute<IDragHandler, PointerEventData>(drag, _pointer, static (h, p) => h.OnDrag(p));
    }

    private void Release(GameObject? over)
    {
        _pressed = false;
        ExecuteEvents.Execute<IPointerUpHandler, PointerEventData>(_pointer.PointerPress, _pointer, static (h, p) => h.OnPointerUp(p));
        var clickUnderPointer = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        if (_pointer.EligibleForClick && _pointer.PointerClick is not null && _pointer.PointerClick == clickUnderPointer)
        {
            var now = Time.UnscaledTime;
            _pointer.ClickCount = now - _pointer.ClickTime < MultiClickInterval ? _pointer.ClickCount + 1 : 1;
            _pointer.ClickTime = now;
            ExecuteEvents.Execute<IPointerClickHandler, PointerEventData>(clickUnderPointer, _pointer, static (h, p) => h.OnPointerClick(p));
        }
        if (_pointer.Dragging)
        {
            ExecuteEvents.ExecuteHierarchy<IDropHandler, PointerEventData>(over, _pointer, static (h, p) => h.OnDrop(p));
            ExecuteEvents.Execute<IEndDragHandler, PointerEventData>(_pointer.PointerDrag, _pointer, static (h, p) => h.OnEndDrag(p));
        }
        _pointer.ResetPress();
    }
}
