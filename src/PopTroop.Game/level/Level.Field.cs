using System.Numerics;
using PopTroop.Engine;
using PopTroop.Game.Content;

namespace PopTroop.Game;

/// <summary>The field's layout and the geometric questions about the fight area between the two bases.</summary>
public sealed partial class Level
{
    private GameObject? _bubblesHolder;
    private BoxCollider? _leftBubblesCollider;
    private BoxCollider? _rightBubblesCollider;
    private float _xMax;
    private GameObject? _cannonSpawnPoint;
    private Vector2 _cannonAreaYLimits;
    private GameObject? _bulletsHolder;
    private float _yMax;

    /// <summary>World x of the screen's right edge.</summary>
    public float XMax => _xMax;

    /// <summary>World y of the screen's top edge.</summary>
    public float YMax => _yMax;

    public GameObject? CannonSpawnPoint => _cannonSpawnPoint;
    public GameObject? BulletsHolder => _bulletsHolder;
    public GameObject? BubblesHolder => _bubblesHolder;

    /// <summary>Moves the two bubble walls so that their inner faces lie on the screen's edges.</summary>
    private void PositionBubblesColliders()
    {
        var left = ViewportToWorld(0f, 0f).X;
        var right = ViewportToWorld(1f, 0f).X;
        PlaceWall(_leftBubblesCollider!, left - _leftBubblesCollider!.Size.X / 2f);
        PlaceWall(_rightBubblesCollider!, right + _rightBubblesCollider!.Size.X / 2f);
        _xMax = right;
    }

    private static void PlaceWall(BoxCollider wall, float x)
    {
        var p = wall.Transform.Position;
        wall.Transform.Position = new Vector3(x, p.Y, p.Z);
    }

    /// <summary>The luck items the choice may offer in the current round; before round 1 opens, those of round 1.</summary>
    public List<LuckItemSO> GetAvailableLuckItems() => _data!.BubblesConfig(Math.Max(_round - 1, 0)).LuckItems;

    /// <summary>Where a unit released from a bubble lands: at the player base's spawn x, at a random height of the fight area.</summary>
    public Vector3 GetPlayerUnitRandomSpawnPosition()
    {
        if (_playerBase is null) return _playerBasePoint!.Transform.Position;
        var y = GameRandom.Range(_fightAreaYLimits.X, _fightAreaYLimits.Y);
        return new Vector3(_playerBase.SpawnPoint.Transform.Position.X, y, y / 100f);
    }

    /// <summary>
    /// Keeps a unit inside the fight area: never left of the player base's anchor, never right of the point where
    /// the player's units disappear (a little beyond it for the real player's units), and within the area's height.
    /// </summary>
    public Vector3 ClampPositionToFightArea(Vector3 position, bool realPlayer)
    {
        var minX = _playerBasePoint!.Transform.Position.X;
        var maxX = realPlayer ? 1.1f * _playerUnitsDisappearPoint.X : _playerUnitsDisappearPoint.X;
        var x = position.X < minX ? minX : MathF.Min(position.X, maxX);
        var y = Math.Clamp(position.Y, _fightAreaYLimits.X, _fightAreaYLimits.Y);
        return new Vector3(x, y, position.Z);
    }

    /// <summary>Keeps a point between the bases, within three quarters of their anchors' x.</summary>
    public Vector3 ClampPositionBetweenBases(Vector3 position)
    {
        var low = 0.75f * _playerBasePoint!.Transform.Position.X;
        var high = 0.75f * _enemyBasePoint!.Transform.Position.X;
        return position with { X = Math.Clamp(position.X, low, high) };
    }

    /// <summary>A point beyond where the player's units leave the field.</summary>
    public bool IsUnitCompletelyOutside(Vector3 position) => position.X > _playerUnitsDisappearPoint.X;

    /// <summary>A point beyond the enemy base's anchor.</summary>
    public bool IsUnitPartiallyOutside(Vector3 position) => position.X > _enemyBasePoint!.Transform.Position.X;

    /// <summary>Where a collectible from a bubble lands: between the bases, on the cannon's strip.</summary>
    public Vector3 GetRandomCollectiblePosition()
    {
        var x = 0.9f * GameRandom.Range(_playerBasePoint!.Transform.Position.X, _enemyBasePoint!.Transform.Position.X);
        var y = GameRandom.Range(_cannonAreaYLimits.X, _cannonAreaYLimits.Y);
        return new Vector3(x, y, y / 100f);
    }

    /// <summary>Where a power-up strikes when it has no target: between the bases, in the fight area.</summary>
    public Vector3 GetRandomPowerupPosition()
    {
        var x = 0.8f * GameRandom.Range(_playerBasePoint!.Transform.Position.X, _enemyBasePoint!.Transform.Position.X);
        var y = GameRandom.Range(_fightAreaYLimits.X, _fightAreaYLimits.Y);
        return new Vector3(x, y, y / 100f);
    }

    public Vector2 GetFightAreaYLimits() => _fightAreaYLimits;

    private static Vector3 ViewportToWorld(float x, float y) => CameraController.PlayViewportToWorldPoint(new Vector3(x, y, 0f));

    private static float ScreenRightX() => ViewportToWorld(1f, 0f).X;
}
