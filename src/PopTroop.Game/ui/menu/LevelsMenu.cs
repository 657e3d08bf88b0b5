using System.Numerics;
using PopTroop.Engine;
using PopTroop.Engine.Art;
using PopTroop.Engine.UI;
using PopTroop.Game.Content;

namespace PopTroop.Game;

/// <summary>
/// The level map: a strip with one card per level of the catalogue, one screen width apart, that the player
/// drags or steps through with the arrows. Once a drag has been let go and the strip has slowed below
/// <see cref="SNAP_SPEED"/>, it snaps to the nearest card, once; every change of the player record snaps it
/// back to the level to be played next.
/// </summary>
public sealed class LevelsMenu : Component
{
    /// <summary>Canvas units per second under which a released strip snaps to the nearest card.</summary>
    public const float SNAP_SPEED = 700f;

    internal int _currentLevelIndex;
    internal bool _dragging;
    internal bool _canSnap = true;
    internal bool _snapping;
    internal List<LevelView> _levelViews = [];
    internal LevelView? _levelViewTemplate;
    internal float _snapDuration = 0.3f;
    internal Ease _snapEase = Ease.OutQuad;
    /// <summary>The canvas above the map when the layout names none.</summary>
    internal Canvas? _parentCanvas;
    internal ScrollRect? _scrollRect;
    internal RectTransform? _levelsContainer;
    internal Button? _leftArrow;
    internal Button? _rightArrow;

    /// <summary>Raised whenever the map snaps to a card, arrows and record changes included.</summary>
    public event Action<LevelView>? OnLevelSelected;

    public int CurrentLevelIndex => _currentLevelIndex;

    public IReadOnlyList<LevelView> LevelViews => _levelViews;

    public bool Snapping => _snapping;

    protected override void Awake() => _scrollRect?.OnValueChanged.AddListener(OnScrollValueChanged);

    public void Initialize(List<LevelsGroupSO> levelsGroups, int levelsCount, int levelsCompleted)
    {
        _parentCanvas ??= GetComponentInParent<Canvas>();
        var page = Screen.Width / _parentCanvas!.ScaleFactor;
        var strip = page * levelsCount;
        _levelsContainer!.SetSizeWithCurrentAnchors(0, strip);
        var x = page * 0.5f - strip * 0.5f;
        for (var g = 0; g < levelsGroups.Count; g++)
        {
            var group = levelsGroups[g];
            var groupLabel = (g + 1) + "." + " " + group.GroupName;
            for (var m = 0; m < group.Levels.Count; m++)
            {
                var level = group.Levels[m];
                var view = Instantiate(_levelViewTemplate!, _levelsContainer);
                view.GameObject.SetActive(true);
                view.Transform.LocalPosition = new Vector3(x, 0f, 0f);
                var name = (g + 1) + "." + (m + 1) + " - " + level.LevelName;
                view.GameObject.Name = name;
                SpriteLibrary.TryGet(level.MenuSprite, out var picture);
                view.Initialize(groupLabel, picture, name, level.MenuPlayerUnit, level.MenuEnemyUnit);
                _levelViews.Add(view);
                x += page;
            }
        }
        SetLevelsCompleted(levelsCompleted);
    }

    /// <summary>Restyles every card for the progress and snaps to the level to be played next.</summary>
    public void SetLevelsCompleted(int levelsCompleted)
    {
        var n = _levelViews.Count;
        if (n == 0) return;
        var current = levelsCompleted >= n ? LevelController.Instance!.GetLoopLevelIndex(n) : levelsCompleted;
        for (var i = 0; i < n; i++) _levelViews[i].SetCompleted(i != current && i < levelsCompleted, i == current);
        SnapTo(current);
    }

    public void OnStartDrag()
    {
        Tweens.Kill(_levelsContainer!);
        _snapping = false;
        _dragging = true;
        _canSnap = true;
    }

    public void OnEndDrag()
    {
        _dragging = false;
        OnScrollValueChanged(Vector2.Zero);
    }

    /// <summary>Heard on every move of the strip; the value itself is not needed.</summary>
    public void OnScrollValueChanged(Vector2 value)
    {
        if (!_canSnap || _snapping || _dragging) return;
        if (_scrollRect!.Velocity.Length() < SNAP_SPEED) SnapTo(NearestLevelIndex());
    }

    public void OnNavigate(int direction) => SnapTo(_currentLevelIndex + direction);

    /// <summary>Bound to the left arrow.</summary>
    public void OnNavigateLeft() => OnNavigate(-1);

    /// <summary>Bound to the right arrow.</summary>
    public void OnNavigateRight() => OnNavigate(1);

    /// <summary>The card nearest the middle of the view; of two as near, the earlier.</summary>
    internal int NearestLevelIndex()
    {
        var strip = _levelsContainer!.AnchoredPosition.X;
        var best = 0;
        var bestDistance = float.PositiveInfinity;
        for (var i = 0; i < _levelViews.Count; i++)
        {
            var distance = MathF.Abs(strip + _levelViews[i].Transform.LocalPosition.X);
            if (distance >= bestDistance) continue;
            best = i;
            bestDistance = distance;
        }
        return best;
    }

    private void SnapTo(int levelIndex)
    {
        _currentLevelIndex = levelIndex;
        var view = _levelViews[levelIndex];
        var x = view.Transform.LocalPosition.X;
        Tweens.Kill(_levelsContainer!);
        _scrollRect!.Velocity = Vector2.Zero;
        _levelsContainer!.AnchoredMoveTo(new Vector2(-x, 0f), _snapDuration).SetEase(_snapEase).OnComplete(() =>
        {
            _canSnap = false;
            _snapping = false;
        });
        _snapping = true;
        _leftArrow!.Interactable = levelIndex > 0;
        _rightArrow!.Interactable = levelIndex < _levelViews.Count - 1;
        OnLevelSelected?.Invoke(view);
    }
}
