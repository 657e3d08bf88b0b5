using System.Numerics;
using PopTroop.Engine;

namespace PopTroop.Game;

/// <summary>
/// The bubble field: rows of bubbles laid between the two walls, starting above the screen so that they fall
/// into view and settle on one another over a floor; every popped bubble is replaced at the top while the
/// level's bubble budget allows, and between rounds the bubbles still out of sight go and the field is topped up.
/// </summary>
public sealed partial class Level
{
    /// <summary>Rows of a top-up are laid up to this multiple of the screen's top.</summary>
    private const float MaxYFactor = 1.4f;

    /// <summary>Later rounds' rows start at this multiple of the screen's top, just above it.</summary>
    private const float AboveScreenFactor = 1.1f;

    /// <summary>No row is laid higher than this multiple of the top-up height.</summary>
    private const float RowCapFactor = 1.2f;

    /// <summary>The first round's bubbles start this multiple of the screen's top higher than laid.</summary>
    private const float FirstBubblesLift = 0.8f;

    /// <summary>A bubble counts as visible while its lowest point is at most this multiple of the visible top.</summary>
    private const float VisibleFactor = 1.1f;

    /// <summary>Random shift in x of the start of each new row.</summary>
    private const float RowStartJitter = 0.1f;

    private readonly HashSet<Bubble> _bubbles = [];
    private int _bubbleIndex;
    private float _maxYBubble;
    private float _maxVisibleYBubble;
    private float _xBubble;
    private float _yBubble;
    private BoxCollider? _bubblesFloor;

    // the field's listener to its bubbles' pops, made once rather than at every bubble that joins
    private Action<Bubble>? _bubblePopped;

    /// <summary>The live bubbles of the field.</summary>
    public IReadOnlyCollection<Bubble> Bubbles => _bubbles;

    /// <summary>Bubbles spawned since the level began.</summary>
    public int BubbleIndex => _bubbleIndex;

    /// <summary>Lays a new batch of rows from the current round's table; the first field starts at the holder's height.</summary>
    public void SpawnBubbles(bool firstRoundLike)
    {
        EnsureBubblesFloor();
        _maxVisibleYBubble = _yMax;
        _maxYBubble = MaxYFactor * _yMax;
        _xBubble = _bubblesHolder!.Transform.Position.X;
        _yBubble = firstRoundLike ? _bubblesHolder.Transform.Position.Y : AboveScreenFactor * _yMax;
        while (IsNextBubble(_round) && _yBubble < _maxYBubble) SpawnNextBubble(_round, firstRoundLike);
    }

    /// <summary>Whether the level's bubble budget, as the round's table sets it, allows one more bubble.</summary>
    public bool IsNextBubble(int round)
    {
        var count = _data!.BubblesConfig(round).BubblesCount;
        return count < 0 || _bubbleIndex < count;
    }

    /// <summary>Adds one bubble at the next place of the layout, when the budget allows.</summary>
    public void SpawnNextBubble(int round, bool firstBubbles)
    {
        if (!IsNextBubble(round)) return;
        var bubble = BubblesFactoryController.Instance!.CreateBubble();
        NextBubblePosition(bubble.GetRadius());
        bubble.Transform.Position = new Vector3(_xBubble, _yBubble, 0f);
        bubble.Transform.SetParent(_bubblesHolder!.Transform);
        if (firstBubbles) bubble.Transform.Position += new Vector3(0f, FirstBubblesLift * _maxVisibleYBubble, 0f);
        bubble.OnBubblePopped += _bubblePopped ??= OnBubblePopped;
        _bubbles.Add(bubble);
        _bubbleIndex++;
    }

    /// <summary>
    /// Moves the layout on by one diameter of the new bubble: to the right along the row, or, when the row is
    /// full, back to the holder's x one diameter higher (never above the row cap).
    /// </summary>
    public void NextBubblePosition(float radius)
    {
        var d = 2f * radius;
        var holderX = _bubblesHolder!.Transform.Position.X;
        if (_xBubble + d > -holderX)
        {
            _xBubble = holderX + GameRandom.Range(-RowStartJitter, RowStartJitter);
            _yBubble = MathF.Min(_yBubble + d, RowCapFactor * _maxYBubble);
        }
        else
        {
            _xBubble += d;
        }
    }

    /// <summary>Whether the bubble's lowest point has come down far enough to count as on screen.</summary>
    public bool IsBubbleVisible(Bubble bubble) =>
        bubble.Transform.Position.Y - bubble.GetRadius() <= VisibleFactor * _maxVisibleYBubble;

    /// <summary>A new list of the visible bubbles, in the field's order.</summary>
    public List<Bubble> GetVisibleBubbles() => [.. _bubbles.Where(IsBubbleVisible)];

    /// <summary>Every bubble still out of sight disappears; the factory hears how many went.</summary>
    public void RemoveCurrentInvisibleBubbles()
    {
        var hidden = _bubbles.Where(b => !IsBubbleVisible(b)).ToList();
        foreach (var bubble in hidden)
        {
            bubble.Disappear();
            _bubbles.Remove(bubble);
        }
        BubblesFactoryController.Instance!.OnBubblesRemoved(hidden.Count);
    }

    /// <summary>Every bubble disappears; the factory hears how many went.</summary>
    public void RemoveAllBubbles()
    {
        var count = _bubbles.Count;
        foreach (var bubble in _bubbles) bubble.Disappear();
        _bubbles.Clear();
        BubblesFactoryController.Instance!.OnBubblesRemoved(count);
    }

    private void OnBubblePopped(Bubble bubble)
    {
        _bubbles.Remove(bubble);
        SpawnNextBubble(_round - 1, false);
    }

    /// <summary>
    /// The field's floor: a static box between the walls just under the holder, on which the lowest row
    /// settles. Its height below the holder and thickness come from the bubble templates' content.
    /// </summary>
    private void EnsureBubblesFloor()
    {
        if (_bubblesFloor is not null || _bubblesHolder is null) return;
        var field = BubbleTemplates.Field;
        var floor = new GameObject("BubblesFloor");
        floor.Transform.SetParent(Transform, worldPositionStays: false);
        var top = _bubblesHolder.Transform.Position.Y - field.FloorBelowHolder;
        floor.Transform.Position = new Vector3(0f, top - field.FloorThickness / 2f, 0f);
        _bubblesFloor = floor.AddComponent<BoxCollider>();
        _bubblesFloor.Size = new Vector3(2f * _xMax + 2f, field.FloorThickness, 1f);
    }
}
