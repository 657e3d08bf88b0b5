using PopTroop.Engine;
using PopTroop.Engine.UI;

namespace PopTroop.Game;

/// <summary>
/// The main menu's tab bar: tab i shows page i and hides the others. The selected tab's background rises and
/// its icon punches and rises; the one left drops back; the rest stand down at once.
/// </summary>
public sealed class TabGroup : Component
{
    /// <summary>Seconds the caption takes to grow in or shrink away as its tab's background moves.</summary>
    public const float LABEL_SCALE_DURATION = 0.1f;

    internal TabBtn? _selectedTab;
    internal TabBtn? _defaultTab;
    internal List<TabBtn> _tabButtons = [];
    internal List<ViewModel> _pages = [];
    internal float _backMoveDuration = 0.25f;
    internal Ease _backMoveEase = Ease.OutBack;
    internal Sprite? _backgroundActive;
    internal Sprite? _backgroundInactive;
    internal Color _iconIdleColor = Color.White;
    internal Color _iconActiveColor = Color.White;
    internal float _iconPunchScale = 0.2f;
    internal float _iconPunchDuration = 0.3f;
    internal float _iconMoveDuration = 0.25f;
    internal Ease _iconMoveEase = Ease.OutBack;

    public TabBtn? SelectedTab => _selectedTab;

    public IReadOnlyList<TabBtn> TabButtons => _tabButtons;

    protected override void Start()
    {
        foreach (var tab in _tabButtons)
            if (tab is not null) tab.OnSelected += OnTabSelected;
        if (_defaultTab is null) return;
        LayoutRebuilder.ForceRebuildLayoutImmediate((RectTransform)Transform);
        OnTabSelected(_defaultTab);
    }

    /// <summary>Q and E, or the gamepad's shoulder buttons, step to the tab on the left or right, while nothing covers the bar.</summary>
    protected override void Update()
    {
        var step = Input.GetKeyDown(Key.Q) || Input.GetButtonDown(GamepadButton.LeftShoulder) ? -1
            : Input.GetKeyDown(Key.E) || Input.GetButtonDown(GamepadButton.RightShoulder) ? 1 : 0;
        if (step == 0 || _selectedTab is null) return;
        var index = _tabButtons.IndexOf(_selectedTab) + step;
        if (index < 0 || index >= _tabButtons.Count || _tabButtons[index] is not { } next) return;
        if (EventSystem.Current.IsReachable(next)) OnTabSelected(next);
    }

    /// <summary>Selects a tab; the tab already selected is left as it is, without a sound.</summary>
    public void OnTabSelected(TabBtn button)
    {
        if (button == _selectedTab) return;
        var previous = _selectedTab;
        _selectedTab = button;
        UpdateTabs(previous);
        UpdatePages();
        AudioController.Instance?.PlaySFX("ChangeTab");
        VibrationController.Instance?.CustomVibration(HapticType.LightImpact);
    }

    public void UpdateTabs(TabBtn? previouslySelected)
    {
        foreach (var tab in _tabButtons)
        {
            if (tab is null) continue;
            if (tab == previouslySelected) Animate(tab, selected: false);
            else if (tab == _selectedTab) Animate(tab, selected: true);
            else StandDown(tab);
        }
    }

    public void UpdatePages()
    {
        var selected = _selectedTab is null ? -1 : _tabButtons.IndexOf(_selectedTab);
        for (var i = 0; i < _pages.Count; i++)
        {
            if (i == selected) _pages[i].Show();
            else _pages[i].Hide();
        }
    }

    private void Animate(TabBtn tab, bool selected)
    {
        var icon = tab._icon!;
        icon.Color = selected ? _iconActiveColor : _iconIdleColor;
        Tweens.Complete(icon.Transform);
        if (selected) icon.Transform.PunchScale(icon.Transform.LocalScale * Accessibility.Punch(_iconPunchScale), _iconPunchDuration, 1, 1f);
        var iconMarker = selected ? tab._iconUpPosition! : tab._iconDownPosition!;
        icon.Transform.MoveTo(iconMarker.Position, _iconMoveDuration).SetEase(_iconMoveEase);

        if (tab._background is { } background) background.Sprite = selected ? _backgroundActive : _backgroundInactive;
        var root = tab._backgroundRoot!;
        var label = tab._label;
        Tweens.Complete(root);
        if (label is not null) Tweens.Complete(label);
        var backMarker = selected ? tab._backgroundUpPosition! : tab._backgroundDownPosition!;
        root.MoveTo(backMarker.Position, _backMoveDuration).SetEase(_backMoveEase)
            .OnStart(() => label?.ScaleTo(selected ? 1f : 0f, LABEL_SCALE_DURATION).SetEase(_backMoveEase));
    }

    private void StandDown(TabBtn tab)
    {
        tab._icon!.Color = _iconIdleColor;
        tab._icon.Transform.Position = tab._iconDownPosition!.Position;
        tab._backgroundRoot!.Position = tab._backgroundDownPosition!.Position;
        if (tab._label is { } label) label.LocalScale = System.Numerics.Vector3.Zero;
    }
}
