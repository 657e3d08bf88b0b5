namespace PopTroop.Engine;

/// <summary>What every pool of clones does to a clone it gives out again.</summary>
public static class ClonePool
{
    // the inactive parent that clones made ahead of play are cloned under, so that they do not wake
    private static GameObject? _asleep;

    static ClonePool() => Runtime.OnReset(() => _asleep = null);

    /// <summary>
    /// A clone of <paramref name="template"/> that has not woken: made under a holder that stays inactive, so no hook
    /// runs and nothing enters the physics world; its bodies and shapes are made outside it, to join it as they are.
    /// Put away, it wakes (Awake, then OnEnable) the first time it is activated, as a fresh clone does at once.
    /// </summary>
    internal static GameObject CloneAsleep(GameObject template)
    {
        if (_asleep is not { IsDestroyed: false })
        {
            _asleep = new GameObject("Clones made ahead");
            _asleep.SetActive(false);
        }
        var clone = EngineObject.Instantiate(template, _asleep.Transform);
        Physics.MakeAhead(clone);
        return clone;
    }

    /// <summary>
    /// Readies the engine's tree walks for <paramref name="root"/>'s parts: a tree made ahead and first woken in
    /// play, such as a popup, then wakes without growing the walk's scratch list or meeting a component class
    /// for the first time.
    /// </summary>
    public static void ReserveWake(GameObject root) => Lifecycle.ReserveWalk(root);

    /// <summary>
    /// Readies a put-away, inactive clone to come back as a fresh clone would: its components run Start again, in
    /// the frame after it is activated and before their first Update there, and its colliders are numbered anew,
    /// so contacts and queries order it after every older object as they order a new clone. Awake does not run
    /// again: what a component sets up there must be put back by its own pool.
    /// </summary>
    public static void Restart(GameObject clone)
    {
        if (clone.ActiveSelf) throw new InvalidOperationException($"{clone.Name} is still active: restart a put-away clone");
        Restart(clone.Transform);
    }

    /// <summary>Gives <paramref name="clone"/> the local position, rotation and scale of <paramref name="template"/>.</summary>
    public static void CopyLocalPose(Transform template, Transform clone)
    {
        clone.LocalPosition = template.LocalPosition;
        clone.LocalRotation = template.LocalRotation;
        clone.LocalScale = template.LocalScale;
    }

    /// <summary>
    /// Gives every object under <paramref name="clone"/> (not the clone itself) the local pose and active flag of its
    /// counterpart under <paramref name="template"/>, and every renderer there the sorting and visibility of its
    /// counterpart, for pools whose clones have their parts moved, hidden or sorted anew in play. Both trees must
    /// have the same shape, as a clone's has until code adds to it.
    /// </summary>
    public static void CopyPartsOf(Transform template, Transform clone)
    {
        if (template.ChildCount != clone.ChildCount)
            throw new InvalidOperationException($"{clone.Name} has {clone.ChildCount} children, its template {template.Name} {template.ChildCount}");
        for (var i = 0; i < template.ChildCount; i++)
        {
            var from = template.GetChild(i);
            var to = clone.GetChild(i);
            CopyLocalPose(from, to);
            to.GameObject.SetActive(from.GameObject.ActiveSelf);
            CopyRenderers(from.GameObject, to.GameObject);
            CopyPartsOf(from, to);
        }
    }

    private static void CopyRenderers(GameObject template, GameObject clone)
    {
        var components = template.ComponentList;
        var copies = clone.ComponentList;
        for (var i = 0; i < components.Count && i < copies.Count; i++)
        {
            if (components[i] is not Renderer from || copies[i] is not Renderer to) continue;
            to.SortingLayerId = from.SortingLayerId;
            to.SortingOrder = from.SortingOrder;
            to.Visible = from.Visible;
        }
    }

    private static void Restart(Transform t)
    {
        foreach (var c in t.GameObject.ComponentList)
        {
            c.StartCalled = false;
            if (c is Collider collider) collider.Id = Physics.NextColliderId();
        }
        foreach (var child in t.Children) Restart(child);
    }
}

/// <summary>
/// Put-away clones of templates, kept for reuse, each reached through its object. Clones destroyed while they
/// wait (with their parent at the end of a level) are dropped as they come up. Whenever a template has no clone
/// to give, every pool is swept: destroyed clones are dropped, and the clones of templates that have been
/// destroyed (content rebuilt for a new level) are destroyed too, since nothing will ask for them again, and their
/// templates forgotten.
/// Emptied on engine reset.
/// </summary>
public sealed class ClonePool<T> where T : class
{
    private readonly Dictionary<GameObject, Stack<T>> _free = new(ReferenceEqualityComparer.Instance);
    private readonly Func<T, GameObject> _objectOf;
    private readonly List<GameObject> _emptied = [];
    private readonly List<T> _kept = [];

    public ClonePool(Func<T, GameObject> objectOf)
    {
        _objectOf = objectOf;
        Runtime.OnReset(_free.Clear);
    }

    /// <summary>A live put-away clone of <paramref name="template"/>; false when there is none.</summary>
    public bool TryTake(GameObject template, out T clone)
    {
        if (_free.TryGetValue(template, out var free))
            while (free.TryPop(out clone!))
                if (!_objectOf(clone).IsDestroyed) return true;
        Sweep();
        clone = null!;
        return false;
    }

    public void Put(GameObject template, T clone)
    {
        if (!_free.TryGetValue(template, out var free)) _free.Add(template, free = new Stack<T>());
        free.Push(clone);
    }

    /// <summary>
    /// Tops the clones waiting for <paramref name="template"/> up towards <paramref name="count"/>, making at most
    /// <paramref name="most"/>, and returns how many it made, so that play takes them instead of cloning. The new
    /// ones have not woken (see <see cref="ClonePool.CloneAsleep"/>): filling a pool runs no hook, draws no random
    /// number and changes nothing in the physics world, so it may be spread over frames. <paramref name="adopt"/> gives the pool's
    /// handle of a new clone and marks it as the pool's. The pool keeps room for <paramref name="room"/> clones waiting at
    /// once, at least <paramref name="count"/>: for clones in play now as well, that may all come back.
    /// </summary>
    public int Fill(GameObject template, int count, Func<GameObject, T> adopt, int most = int.MaxValue, int room = 0)
    {
        var waiting = 0;
        if (_free.TryGetValue(template, out var free))
            foreach (var clone in free)
                if (!_objectOf(clone).IsDestroyed) waiting++;
        var made = 0;
        for (; waiting < count && made < most; waiting++, made++) PutAway(template, adopt(ClonePool.CloneAsleep(template)));
        if (_free.TryGetValue(template, out free)) free.EnsureCapacity(Math.Max(count, room));
        return made;
    }

    /// <summary>Deactivates a clone leaving play, takes it out of its parent to the scene's roots and keeps it.</summary>
    public void PutAway(GameObject template, T clone)
    {
        var go = _objectOf(clone);
        go.SetActive(false);
        go.Transform.SetParent(null, worldPositionStays: false);
        Put(template, clone);
    }

    private void Sweep()
    {
        foreach (var (template, free) in _free)
        {
            foreach (var clone in free)
            {
                var go = _objectOf(clone);
                if (go.IsDestroyed) continue;
                if (template.IsDestroyed) EngineObject.Destroy(go);
                else _kept.Add(clone);
            }
            free.Clear();
            // pushed back oldest first, so the stack gives them out in the same order as before
            for (var i = _kept.Count - 1; i >= 0; i--) free.Push(_kept[i]);
            _kept.Clear();
            // a template still in use keeps its emptied stack, with the room made for its clones coming back
            if (free.Count == 0 && template.IsDestroyed) _emptied.Add(template);
        }
        foreach (var template in _emptied) _free.Remove(template);
        _emptied.Clear();
    }
}
