using System.Numerics;
using PopTroop.Engine;
using PopTroop.Engine.UI;

namespace PopTroop.Game;

/// <summary>
/// A built-in player for unattended runs. It becomes the engine's pointer source, so it plays through the very
/// input path a person's mouse takes: before each frame it looks at the last one and decides where the pointer
/// is and whether it is down. During a round it keeps the pointer down, so the cannon fires, and drags it over
/// the pick-ups on the road or, when there are none, under the bubble it has chosen; outside rounds it taps the
/// buttons of whatever popup or menu is up. It draws nothing from the game's random source, so a run is as
/// deterministic as the game is for its seed.
/// </summary>
public sealed class AutoplayPlayer : Component, IPointerSource
{
    /// <summary>Unscaled seconds between two taps on menus and popups, so each screen can react.</summary>
    public const float TAP_INTERVAL = 0.6f;

    /// <summary>A bubble this far (world units) inside the top and side edges of the view counts as in sight.</summary>
    public const float IN_SIGHT_MARGIN = 0.3f;

    /// <summary>Button names tapped first, in this order; any other interactable button comes after them.</summary>
    internal static readonly string[] PreferredButtons = ["Continue", "Play", "Claim", "Choose", "Ok", "Close", "Resume"];

    /// <summary>
    /// Buttons never tapped: they open the settings or the shop, buy, or leave a level, which an unattended run never
    /// asks for.
    /// </summary>
    internal static readonly string[] AvoidedButtons = ["Settings", "Quit", "Restart", "Shop", "Pack", "Buy", "Money"];

    /// <summary>Menu gestures in one visit of the main menu before it only looks for Play, so no goal it cannot reach holds it there.</summary>
    public const int MENU_GESTURES_PER_VISIT = 80;

    /// <summary>Frames of a scrolling drag: the stroke, then a rest so that the content does not coast on.</summary>
    public const int DRAG_FRAMES = 12;
    public const int DRAG_REST_FRAMES = 12;

    // reused by every hit test, which runs on the main thread only
    private static readonly List<RaycastResult> RaycastHits = [];

    // the pointer frames of a drag under way
    private readonly Queue<(Vector2 Position, bool Held)> _gesture = new();
    private int _menuGestures;

    private IShootable? _target;
    private float _lastTapTime = float.NegativeInfinity;
    private bool _tapHeld;
    private bool _steering;
    private Vector2 _pointer;

    /// <summary>The bubble the cannon is being steered under, if any.</summary>
    public IShootable? Target => _target;

    protected override void OnEnable() => Input.PointerSource = this;

    protected override void OnDisable()
    {
        if (ReferenceEquals(Input.PointerSource, this)) Input.PointerSource = null;
    }

    public (Vector2 Position, bool Held) NextPointer()
    {
        if (_gesture.Count > 0)
        {
            var frame = _gesture.Dequeue();
            _pointer = frame.Position;
            return frame;
        }
        if (_tapHeld)
        {
            // the second frame of a tap lifts the pointer where it went down
            _tapHeld = false;
            return (_pointer, false);
        }
        if (MessagesController.Instance is { WaitingForTap: true } && Time.UnscaledTime - _lastTapTime >= TAP_INTERVAL) return TapMessage();
        if (UIController.Instance?.LuckItemsPopup is { Showing: true } luck)
        {
            // the game is paused under the choice, so the cannon waits while the popup is answered
            _steering = false;
            _target = null;
            return Time.UnscaledTime - _lastTapTime >= TAP_INTERVAL && LuckItemChoice(luck) is { } choice ? Tap(choice) : (_pointer, false);
        }
        var player = PlayerController.Instance;
        var camera = Camera.Main;
        if (player is { Cannon: not null } && player.CanControl && camera is not null)
        {
            // like a hand, it first presses on the cannon itself, so the finger offset is nil, then drags
            var steerTo = Steer(player, camera, pressing: !_steering);
            // a screen still fading out (the dimming of a closed popup) would take the press and keep the cannon quiet
            if (!_steering && IsOverUi(steerTo)) return (_pointer, false);
            _pointer = steerTo;
            _steering = true;
            return (_pointer, true);
        }
        _steering = false;
        _target = null;
        if (Time.UnscaledTime - _lastTapTime < TAP_INTERVAL) return (_pointer, false);
        // the menu tutorial lets only the tap on the element it points at through, so that is the one to make
        if (MenuTutorial.Shown?.CurrentTarget is { } pointed && RectTransformUtility.TryGetScreenRect(pointed, out var pointedRect)) return Tap(pointedRect.Center);
        Transform? menuShown = null;
        if (UIController.Instance is { MainMenuShown: true, MainMenu: { } menu })
        {
            if (AutoplayMenuPlanner.Next(menu, _menuGestures < MENU_GESTURES_PER_VISIT) is { } gesture) return Perform(gesture);
            menuShown = menu.Transform;
        }
        else
        {
            _menuGestures = 0;
        }
        // the menu's own buttons are the planner's; others (a popup over the menu) are answered as anywhere
        return ChooseButton(menuShown) is { } point ? Tap(point) : (_pointer, false);
    }

    /// <summary>
    /// A message that waits for a tap gets one in the middle of the screen; a pointer held for the cannon is lifted
    /// first, since only a fresh press counts as a tap.
    /// </summary>
    private (Vector2 Position, bool Held) TapMessage()
    {
        if (_steering)
        {
            _steering = false;
            return (_pointer, false);
        }
        return Tap(new Vector2(Screen.Width / 2f, Screen.Height / 2f));
    }

    private (Vector2 Position, bool Held) Perform(AutoplayMenuPlanner.Gesture gesture)
    {
        _lastTapTime = Time.UnscaledTime;
        _menuGestures++;
        if (gesture is AutoplayMenuPlanner.Drag drag)
        {
            for (var i = 1; i <= DRAG_FRAMES; i++) _gesture.Enqueue((Vector2.Lerp(drag.From, drag.To, i / (float)DRAG_FRAMES), true));
            for (var i = 0; i < DRAG_REST_FRAMES; i++) _gesture.Enqueue((drag.To, true));
            _gesture.Enqueue((drag.To, false));
            _pointer = drag.From;
            return (_pointer, true);
        }
        _pointer = ((AutoplayMenuPlanner.Tap)gesture).Point;
        _tapHeld = true;
        return (_pointer, true);
    }

    private (Vector2 Position, bool Held) Tap(Vector2 point)
    {
        _lastTapTime = Time.UnscaledTime;
        _pointer = point;
        _tapHeld = true;
        return (_pointer, true);
    }

    /// <summary>
    /// The luck item rule: the cheapest item it can afford (the panels are in price order and only affordable ones
    /// can be bought) other than a new field of bubbles, which throws away the troops it has not freed yet; else
    /// skip. It never rerolls. Null until the wanted button is on screen.
    /// </summary>
    private static Vector2? LuckItemChoice(LuckItemsPopup popup)
    {
        foreach (var panel in popup.Panels)
            if (panel.GameObject.ActiveSelf && panel.BuyButton is { } buy && buy.IsInteractable() && !ReplacesTheField(panel.LuckItem))
                return Tweens.IsTweening(panel.Transform) ? null : CentreOf(buy);
        return popup.SkipButton is { } skip && skip.IsInteractable() ? CentreOf(skip) : null;
    }

    private static bool ReplacesTheField(Content.LuckItemSO? item) =>
        item is { Type: Content.LuckItemSO.TYPE.BUBBLES, BubbleSubtype: Content.LuckItemSO.BUBBLE_BONUS_SUBTYPE.CHANGE };

    /// <summary>A button's centre once it has popped in to its full size; null before.</summary>
    private static Vector2? CentreOf(Button button)
    {
        if (Tweens.IsTweening(button.Transform) || !RectTransformUtility.TryGetScreenRect(button.RectTransform, out var rect)) return null;
        return rect.Center;
    }

    /// <summary>The pointer over the road at the x the cannon should drive to.</summary>
    private Vector2 Steer(PlayerController player, Camera camera, bool pressing)
    {
        var cannon = player.Transform.Position;
        var x = pressing ? cannon.X : AimX(camera, cannon.X) ?? cannon.X;
        var limits = player.XLimits;
        x = Math.Clamp(x, limits.X, limits.Y);
        var screen = camera.WorldToScreenPoint(new Vector3(x, cannon.Y, 0f));
        return new Vector2(screen.X, screen.Y);
    }

    /// <summary>The world x the cannon should drive to from <paramref name="fromX"/>: the nearest pickup, else the chosen bubble; null when there is neither.</summary>
    public float? AimX(Camera camera, float fromX) => NearestPickupX(fromX) ?? TargetX(camera, fromX);

    private static float? NearestPickupX(float fromX)
    {
        float? best = null;
        var pickups = Collectible.InPlay;
        for (var i = 0; i < pickups.Count; i++)
        {
            var pickup = pickups[i];
            if (!pickup.GameObject.ActiveInHierarchy) continue;
            var x = pickup.Transform.Position.X;
            if (best is null || MathF.Abs(x - fromX) < MathF.Abs(best.Value - fromX)) best = x;
        }
        return best;
    }

    /// <summary>
    /// Keeps the chosen bubble while it lives and is in sight; otherwise picks the lowest bubble in sight (the
    /// front of the field), the weakest of equally low ones, then the nearest.
    /// </summary>
    private float? TargetX(Camera camera, float fromX)
    {
        var topRight = camera.ViewportToWorldPoint(new Vector3(1f, 1f, 0f)) - new Vector3(IN_SIGHT_MARGIN);
        var left = camera.ViewportToWorldPoint(Vector3.Zero).X + IN_SIGHT_MARGIN;
        var sight = new Vector3(left, topRight.X, topRight.Y);
        if (!InSight(_target, sight))
        {
            _target = null;
            var bubbles = Bubble.InPlay;
            for (var i = 0; i < bubbles.Count; i++)
            {
                var candidate = bubbles[i];
                if (!InSight(candidate, sight)) continue;
                if (_target is null || Better(candidate, _target, fromX)) _target = candidate;
            }
        }
        return _target?.Transform.Position.X;
    }

    /// <param name="sight">left x, right x and top y of the part of the view where a bubble counts</param>
    private static bool InSight(IShootable? target, Vector3 sight)
    {
        if (target is null || target.Transform.IsDestroyed || !target.Transform.GameObject.ActiveInHierarchy || target.CurrentHealth <= 0) return false;
        var p = target.Transform.Position;
        return p.X >= sight.X && p.X <= sight.Y && p.Y < sight.Z;
    }

    private static bool Better(IShootable a, IShootable b, float fromX)
    {
        var ay = a.Transform.Position.Y;
        var by = b.Transform.Position.Y;
        if (MathF.Abs(ay - by) > 0.25f) return ay < by;
        if (a.CurrentHealth != b.CurrentHealth) return a.CurrentHealth < b.CurrentHealth;
        return MathF.Abs(a.Transform.Position.X - fromX) < MathF.Abs(b.Transform.Position.X - fromX);
    }

    /// <summary>The centre of the button to tap on the screens that are up, preferred names first; null when there is none.</summary>
    private static Vector2? ChooseButton(Transform? skip)
    {
        var choice = new ButtonChoice();
        var scenes = SceneManager.LoadedScenes;
        for (var s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].Roots;
            for (var r = 0; r < roots.Count; r++) Consider(roots[r].Transform, skip, ref choice);
        }
        return choice.Best is null ? null : choice.Centre;
    }

    private struct ButtonChoice
    {
        public Button? Best;
        public int Rank;
        public Vector2 Centre;

        public ButtonChoice() => Rank = int.MaxValue;
    }

    // Depth first over active objects in scene order, as a scene search would list them, but without building
    // lists: it runs every frame while no button is up between rounds.
    private static void Consider(Transform node, Transform? skip, ref ButtonChoice choice)
    {
        var go = node.GameObject;
        if (!go.ActiveSelf || node == skip) return;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Button { IsDestroyed: false } button) Consider(button, ref choice);
        for (var i = 0; i < node.ChildCount; i++) Consider(node.GetChild(i), skip, ref choice);
    }

    private static void Consider(Button button, ref ButtonChoice choice)
    {
        var name = button.GameObject.Name;
        var rank = Rank(name);
        if (rank >= choice.Rank || IsAvoided(name)) return;
        if (!button.IsInteractable() || !RectTransformUtility.TryGetScreenRect(button.RectTransform, out var rect)) return;
        var centre = rect.Center;
        if (!IsTopMost(button, centre)) return;
        choice.Best = button;
        choice.Rank = rank;
        choice.Centre = centre;
    }

    /// <summary>Only a button that would receive the tap counts: nothing of another screen covers its centre.</summary>
    private static bool IsTopMost(Button button, Vector2 centre)
    {
        var hits = RaycastHits;
        EventSystem.Current.RaycastAll(centre, hits);
        var topMost = hits.Count > 0 && (hits[0].GameObject == button.GameObject || hits[0].GameObject.Transform.IsChildOf(button.Transform));
        hits.Clear();
        return topMost;
    }

    private static bool IsOverUi(Vector2 point)
    {
        var hits = RaycastHits;
        EventSystem.Current.RaycastAll(point, hits);
        var over = hits.Count > 0;
        hits.Clear();
        return over;
    }

    private static bool IsAvoided(string name)
    {
        foreach (var avoided in AvoidedButtons)
            if (name.Contains(avoided, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    private static int Rank(string name)
    {
        for (var i = 0; i < PreferredButtons.Length; i++)
            if (name.Contains(PreferredButtons[i], StringComparison.OrdinalIgnoreCase)) return i;
        return PreferredButtons.Length;
    }
}
