using System.Runtime.InteropServices;

namespace PopTroop.Engine;

/// <summary>
/// The active tweens of each target, in the order they were made, so that killing, completing or asking about
/// one target's tweens looks at those alone and not at every tween running. A tween leaves as soon as it ends.
/// A target with one tween, the usual case at every hit, keeps it in the table itself; only a target with several
/// gets a list, and lists of targets back to one tween are kept for the next, so a busy fight makes no garbage here.
/// </summary>
internal sealed class TweenTargetIndex
{
    // room in a list of several for the few tweens a target usually runs at once
    private const int SeveralCapacity = 4;

    private readonly Dictionary<object, Entry> _byTarget = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<List<Tween>> _spareLists = [];

    /// <summary>
    /// The only tween of a target; null when it has none or several, and then <paramref name="several"/> holds
    /// them, oldest first (null when it has none).
    /// </summary>
    public Tween? Of(object target, out List<Tween>? several)
    {
        _byTarget.TryGetValue(target, out var entry);
        several = entry.Several;
        return entry.Only;
    }

    /// <summary>
    /// Makes room for <paramref name="targets"/> more targets, and keeps lists ready for <paramref name="withSeveral"/>
    /// targets running several tweens at once.
    /// </summary>
    public void Reserve(int targets, int withSeveral)
    {
        _byTarget.EnsureCapacity(_byTarget.Count + targets);
        _spareLists.EnsureCapacity(withSeveral);
        while (_spareLists.Count < withSeveral) _spareLists.Push(new List<Tween>(SeveralCapacity));
    }

    public void Add(Tween tween)
    {
        if (tween.TargetObject is not { } target) return;
        tween.IsIndexed = true;
        ref var entry = ref CollectionsMarshal.GetValueRefOrAddDefault(_byTarget, target, out var exists);
        if (!exists)
        {
            entry.Only = tween;
            tween.IsAloneOnTarget = true;
            return;
        }
        if (entry.Only is { } only)
        {
            entry.Several = _spareLists.Count > 0 ? _spareLists.Pop() : new List<Tween>(SeveralCapacity);
            entry.Several.Add(only);
            entry.Only = null;
            only.IsAloneOnTarget = false;
        }
        // almost always the newest; a tween given its target late still goes to its place by age
        var list = entry.Several!;
        var at = list.Count;
        while (at > 0 && list[at - 1].Serial > tween.Serial) at--;
        list.Insert(at, tween);
    }

    public void Remove(Tween tween)
    {
        if (!tween.IsIndexed) return;
        tween.IsIndexed = false;
        tween.IsAloneOnTarget = false;
        if (tween.TargetObject is not { } target) return;
        ref var entry = ref CollectionsMarshal.GetValueRefOrNullRef(_byTarget, target);
        if (System.Runtime.CompilerServices.Unsafe.IsNullRef(ref entry)) return;
        if (ReferenceEquals(entry.Only, tween))
        {
            _byTarget.Remove(target);
            return;
        }
        if (entry.Several is not { } list || !list.Remove(tween) || list.Count > 1) return;
        entry.Only = list[0];
        entry.Only.IsAloneOnTarget = true;
        entry.Several = null;
        list.Clear();
        _spareLists.Push(list);
    }

    public void Clear()
    {
        foreach (var entry in _byTarget.Values)
        {
            if (entry.Only is { } only) only.IsIndexed = only.IsAloneOnTarget = false;
            if (entry.Several is not { } list) continue;
            foreach (var t in list) t.IsIndexed = false;
            list.Clear();
            _spareLists.Push(list);
        }
        _byTarget.Clear();
    }

    /// <summary>A target's tweens: the one alone, or the list of several.</summary>
    private struct Entry
    {
        public Tween? Only;
        public List<Tween>? Several;
    }
}
