using System.Numerics;

namespace PopTroop.Engine.UI;

/// <summary>
/// Moves the keyboard focus between the focus targets (<see cref="IFocusTarget"/>) a player can reach now and presses the focused one, for play
/// without a pointer. A widget is reachable when it is usable and the top-most UI hit at its centre is the widget
/// or one of its children, so whatever covers it (a popup's dimming, a tutorial cover) takes it out of reach.
/// The arrows or the d-pad move the focus to the nearest reachable widget that way; Enter or the pad's bottom
/// face button presses it. The first of those presses only shows the focus, on the top-left widget; using the
/// pointer hides it again.
/// </summary>
internal sealed class FocusNavigator
{
    // a widget off the straight line counts as this many times farther, so the nearest in line wins
    private const float SidewaysWeight = 2f;

    // larger than any distance on screen: an off-row widget is taken only when the row has none that way
    private const float OffRowPenalty = 1e6f;

    private readonly List<RaycastResult> _hits = [];
    private readonly List<Component> _reachable = [];
    private readonly PointerEventData _submit = new();

    /// <summary>Whether the focus ring shows: the keyboard or pad was used last.</summary>
    public bool Visible { get; private set; }

    /// <summary>While false, keys and pad buttons are left to the game, as during play where they steer and fire.</summary>
    public bool Enabled { get; set; } = true;

    public void Tick(EventSystem events)
    {
        if (Input.PointerDown || Input.PointerDelta != Vector2.Zero) Visible = false;
        if (!Enabled)
        {
            Visible = false;
            return;
        }
        var direction = PressedDirection();
        var submit = Input.GetKeyDown(Key.Enter) || Input.GetButtonDown(GamepadButton.FaceDown);
        if (direction == Vector2.Zero && !submit) return;

        CollectReachable();
        var current = FocusTargetOf(events.CurrentSelectedGameObject);
        if (current is null || !_reachable.Contains(current) || !Visible)
        {
            if (current is null || !_reachable.Contains(current)) current = FirstInReadingOrder();
            if (current is null) return;
            events.SetSelectedGameObject(current.GameObject);
            Visible = true;
            return;
        }
        if (direction != Vector2.Zero)
        {
            if (Nearest(current, direction) is { } next) events.SetSelectedGameObject(next.GameObject);
            return;
        }
        _submit.ResetPress();
        _submit.Position = Centre(current);
        ExecuteEvents.Execute<IPointerClickHandler, PointerEventData>(current.GameObject, _submit, static (h, p) => h.OnPointerClick(p));
    }

    /// <summary>The focused widget's rectangle in screen pixels, when the ring should show.</summary>
    public bool TryGetRingRect(EventSystem events, out Rect rect)
    {
        rect = default;
        if (!Visible || !Enabled || events.CurrentSelectedGameObject is not { IsDestroyed: false } go || !go.ActiveInHierarchy) return false;
        return go.Transform is RectTransform t && RectTransformUtility.TryGetScreenRect(t, out rect);
    }

    private static Vector2 PressedDirection()
    {
        if (Input.GetKeyDown(Key.Up) || Input.GetButtonDown(GamepadButton.DPadUp)) return Vector2.UnitY;
        if (Input.GetKeyDown(Key.Down) || Input.GetButtonDown(GamepadButton.DPadDown)) return -Vector2.UnitY;
        if (Input.GetKeyDown(Key.Left) || Input.GetButtonDown(GamepadButton.DPadLeft)) return -Vector2.UnitX;
        if (Input.GetKeyDown(Key.Right) || Input.GetButtonDown(GamepadButton.DPadRight)) return Vector2.UnitX;
        return Vector2.Zero;
    }

    private void CollectReachable()
    {
        _reachable.Clear();
        foreach (var target in SceneManager.FindObjectsOfType<IFocusTarget>())
        {
            if (target.CanTakeFocus && target is Component widget && IsReachable(widget)) _reachable.Add(widget);
        }
    }

    /// <summary>Whether the top-most UI hit at the widget's centre is the widget or one of its children: nothing covers it.</summary>
    public bool IsReachable(Component widget)
    {
        if (widget.Transform is not RectTransform || !widget.GameObject.ActiveInHierarchy) return false;
        UiRaycaster.RaycastAll(Centre(widget), _hits);
        return _hits.Count > 0 && _hits[0].GameObject.Transform.IsChildOf(widget.Transform);
    }

    private Component? FirstInReadingOrder()
    {
        Component? best = null;
        foreach (var s in _reachable)
        {
            if (best is null) { best = s; continue; }
            Vector2 a = Centre(s), b = Centre(best);
            // screen y grows upwards: the top row first, then left to right
            if (a.Y > b.Y + 1f || (MathF.Abs(a.Y - b.Y) <= 1f && a.X < b.X)) best = s;
        }
        return best;
    }

    /// <summary>
    /// The reachable widget that way whose centre lies nearest ahead, a sideways gap between the two rectangles
    /// counting double; widgets that overlap across the way are in line whatever their width. A move left or right
    /// stays on the row when the row has a widget that way: a portrait screen is rows of widgets of very different
    /// widths, where a move up or down must be free to reach a wide button off the line but a sideways move should
    /// not wander off the row.
    /// </summary>
    private Component? Nearest(Component from, Vector2 direction)
    {
        var origin = ScreenRect(from);
        Component? best = null;
        var bestScore = float.PositiveInfinity;
        foreach (var s in _reachable)
        {
            if (s == from) continue;
            var rect = ScreenRect(s);
            var along = Vector2.Dot(rect.Center - origin.Center, direction);
            if (along <= 1f) continue;
            var sideways = direction.X != 0f ? Gap(origin.YMin, origin.YMax, rect.YMin, rect.YMax) : Gap(origin.XMin, origin.XMax, rect.XMin, rect.XMax);
            var score = along + SidewaysWeight * sideways + (direction.X != 0f && sideways > 0f ? OffRowPenalty : 0f);
            if (score < bestScore)
            {
                bestScore = score;
                best = s;
            }
        }
        return best;
    }

    private static float Gap(float minA, float maxA, float minB, float maxB) => MathF.Max(0f, MathF.Max(minB - maxA, minA - maxB));

    private static Component? FocusTargetOf(GameObject? go)
    {
        if (go is null || go.IsDestroyed) return null;
        foreach (var c in go.GetComponents<IFocusTarget>()) return c as Component;
        return null;
    }

    private static Vector2 Centre(Component widget) => ScreenRect(widget).Center;

    private static Rect ScreenRect(Component widget) =>
        RectTransformUtility.TryGetScreenRect((RectTransform)widget.Transform, out var rect) ? rect : new Rect(float.NaN, float.NaN, 0f, 0f);
}
