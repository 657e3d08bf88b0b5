namespace PopTroop.Engine;

/// <summary>
/// The running tweens of each target, in the order they were made, so that killing, completing or asking about
/// one target's tweens looks at those alone and not at every tween running. Lists of targets that have no
/// tween left are kept for the next target, so a busy fight makes no garbage here.
/// </summary>
internal sealed class TweenTargetIndex
{
    private readonly Dictionary<object, List<Tween>> _byTarget = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<List<Tween>> _spareLists = [];

    /// <summary>The tweens of a target, oldest first; null when it has none.</summary>
    public List<Tween>? Of(object target) => _byTarget.GetValueOrDefault(target);

    public void Add(Tween tween)
    {
        if (tween.TargetObject is not { } target) return;
        if (!_byTarget.TryGetValue(target, out var list))
        {
            list = _spareLists.Count > 0 ? _spareLists.Pop() : [];
            _byTarget.Add(target, list);
        }
        // almost always the newest; a tween given its target late still goes to its place by age
        var at = list.Count;
        while (at > 0 && list[at - 1].Serial > tween.Serial) at--;
        list.Insert(at, tween);
    }

    public void Remove(Tween tween)
    {
        if (tween.TargetObject is not { } target || !_byTarget.TryGetValue(target, out var list)) return;
        list.Remove(tween);
        if (list.Count > 0) return;
        _byTarget.Remove(target);
        _spareLists.Push(list);
    }

    public void Clear()
    {
        foreach (var list in _byTarget.Values)
        {
            list.Clear();
            _spareLists.Push(list);
        }
        _byTarget.Clear();
    }
}
