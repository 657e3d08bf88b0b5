using System.Numerics;
using PopTroop.Engine;
using PopTroop.Engine.Art;
using PopTroop.Engine.UI;
using PopTroop.Game.Content;

namespace PopTroop.Game;

/// <summary>
/// One card of the level map: the level's picture and name and the two armies that meet there, breathing as
/// the units do in play. Levels not reached yet are dimmed, their units black silhouettes.
/// </summary>
public sealed class LevelView : Component
{
    internal string _groupName = "";
    internal bool _playable;
    internal bool _isCompleted;
    internal Image? _levelImage;
    internal Image? _playerUnit;
    internal Image? _enemyUnit;
    internal Image? _completedImage;
    internal Text? _levelName;
    internal Color _playableColor = Color.White;
    internal Color _unplayableColor = new(0.45f, 0.45f, 0.5f, 1f);

    public string GroupName => _groupName;

    public bool Playable => _playable;

    public bool Completed => _isCompleted;

    public string LevelName => _levelName?.Value ?? "";

    public void Initialize(string groupName, Sprite? levelImage, string levelName, UnitSO? playerUnit, UnitSO? enemyUnit)
    {
        _groupName = groupName;
        if (levelImage is not null) _levelImage!.Sprite = levelImage;
        _levelName!.Value = levelName;
        ShowUnit(_playerUnit!, playerUnit);
        ShowUnit(_enemyUnit!, enemyUnit);
    }

    public void SetCompleted(bool isCompleted, bool playable)
    {
        _isCompleted = isCompleted;
        _playable = playable;
        _completedImage!.GameObject.SetActive(isCompleted);
        var lit = playable || isCompleted;
        _levelImage!.Color = lit ? _playableColor : _unplayableColor;
        _playerUnit!.Color = lit ? _playableColor : Color.Black;
        _enemyUnit!.Color = lit ? _playableColor : Color.Black;
    }

    /// <summary>The unit's icon at its icon scale, breathing with the idle beat of the unit's own look.</summary>
    private static void ShowUnit(Image image, UnitSO? unit)
    {
        if (unit is null) return;
        if (SpriteLibrary.TryGet(unit.Icon, out var icon)) image.Sprite = icon;
        image.Transform.LocalScale = new Vector3(unit.IconScale);
        if (image.GetComponent<Scalor>() is not { } scalor) return;
        var visual = UnitTemplates.Get(unit).GetComponentInChildren<TweenedVisual>(includeInactive: true);
        if (visual is null) return;
        scalor.ScaleDuration = visual.IdleDuration;
        scalor.ScaleFactor = image.Transform.LocalScale * visual.IdleScale;
        scalor.StartScaling();
    }
}
