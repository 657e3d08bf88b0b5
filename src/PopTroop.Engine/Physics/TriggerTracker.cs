using System.Runtime.InteropServices;
using ATransform = nkast.Aether.Physics2D.Common.Transform;

namespace PopTroop.Engine;

/// <summary>
/// Finds the trigger pairs that overlap after each step and queues enter and exit for the pairs that began or
/// ended. A pair counts when one side is a trigger, at least one side belongs to a rigid body (kinematic too),
/// the two are on different bodies and their layers collide. Events of one step are queued exits first, then
/// enters, each in the order of the colliders' creation; a pair whose collider is disabled or destroyed is
/// forgotten without an event. A pair of colliders that both stand exactly as they stood at the last step keeps
/// the answer of that step without a new test, so a crowd at rest costs little more than its sweep.
/// </summary>
internal sealed class TriggerTracker
{
    /// <summary>Boxes are widened by this much, so that shapes the exact test finds touching are never left out.</summary>
    private const float BoxMargin = 1e-3f;

    private readonly List<Component> _receivers = [];
    private readonly List<int> _activeTriggers = [];
    private readonly List<int> _activeSolids = [];
    private Box[] _boxes = new Box[64];
    private int _boxCount;
    // this step's boxes of colliders swept in the last step, at the place each had in its order, and the others
    private Box[] _placed = new Box[64];
    private readonly List<Box> _arrivals = [];
    // how many boxes the last step's order held
    private int _lastCount;
    // how many colliders of the world stand on each layer, all and triggers alone; a layer's bit is set while it has any
    private readonly int[] _onLayer = new int[Physics.LayerCount];
    private readonly int[] _triggersOnLayer = new int[Physics.LayerCount];
    private uint _layersInUse;
    private uint _triggerLayersInUse;
    private List<TriggerEvent> _queue = [];
    private List<TriggerEvent> _delivering = [];
    // the pairs overlapping after the last step and after this one, each in key order
    private List<Pair> _current = [];
    private List<Pair> _next = [];
    // the pairs of this step found by an exact test, in the order the sweep met them
    private readonly List<Pair> _tested = [];
    private long _step;

    /// <summary>
    /// Finds this step's overlapping pairs among <paramref name="colliders"/> (in creation order) with one sweep
    /// along x over the boxes of all of them, and queues the enters and exits against the last step's pairs.
    /// Solid colliders are only tested against triggers, so a heap of resting bodies costs nothing here.
    /// </summary>
    public void Detect(List<Collider> colliders)
    {
        _step++;
        CollectBoxes(colliders);
        _next.Clear();
        _tested.Clear();
        // pairs of colliders at rest since the last step overlap still; they stay in key order
        foreach (var pair in _current)
            if (IsStill(pair.A) && IsStill(pair.B)) _next.Add(pair);
        _activeTriggers.Clear();
        _activeSolids.Clear();
        for (var i = 0; i < _boxCount; i++)
        {
            ref readonly var box = ref _boxes[i];
            PairWithActive(i, _activeTriggers);
            if (box.IsTrigger) PairWithActive(i, _activeSolids);
            (box.IsTrigger ? _activeTriggers : _activeSolids).Add(i);
        }
        CollectionsMarshal.AsSpan(_tested).Sort(PairOrder);
        MergeTested();
        QueueChanges();
        (_current, _next) = (_next, _current);
        // nothing of this step may keep a collider destroyed later alive
        _next.Clear();
        Array.Clear(_boxes, 0, _boxCount);
        _arrivals.Clear();
    }

    /// <summary>
    /// Sizes the buffers of a step for <paramref name="colliders"/> colliders with about a pair each, ahead of play,
    /// so that the busiest step of a level does not grow them.
    /// </summary>
    public void Reserve(int colliders)
    {
        if (_boxes.Length < colliders) _boxes = new Box[colliders];
        if (_placed.Length < colliders) _placed = new Box[colliders];
        _arrivals.EnsureCapacity(colliders);
        _activeTriggers.EnsureCapacity(colliders);
        _activeSolids.EnsureCapacity(colliders);
        _current.EnsureCapacity(colliders);
        _next.EnsureCapacity(colliders);
        _tested.EnsureCapacity(colliders);
        _queue.EnsureCapacity(colliders);
        _delivering.EnsureCapacity(colliders);
    }

    /// <summary>Counts a collider that joined the world on its layer.</summary>
    public void Count(Collider c)
    {
        if (c.CountedLayer >= 0) return;
        c.CountedLayer = c.BuiltLayer;
        c.CountedAsTrigger = c.IsTrigger;
        Tally(c.CountedLayer, c.CountedAsTrigger, 1);
    }

    /// <summary>Takes a collider that left the world off its layer's count.</summary>
    public void Uncount(Collider c)
    {
        if (c.CountedLayer < 0) return;
        Tally(c.CountedLayer, c.CountedAsTrigger, -1);
        c.CountedLayer = -1;
    }

    /// <summary>Moves a collider of the world that was built again to the count of its layer and kind now.</summary>
    public void Recount(Collider c)
    {
        if (c.CountedLayer < 0 || (c.CountedLayer == c.BuiltLayer && c.CountedAsTrigger == c.IsTrigger)) return;
        Uncount(c);
        Count(c);
    }

    private void Tally(int layer, bool trigger, int change)
    {
        var bit = 1u << layer;
        _onLayer[layer] += change;
        _layersInUse = _onLayer[layer] > 0 ? _layersInUse | bit : _layersInUse & ~bit;
        if (!trigger) return;
        _triggersOnLayer[layer] += change;
        _triggerLayersInUse = _triggersOnLayer[layer] > 0 ? _triggerLayersInUse | bit : _triggerLayersInUse & ~bit;
    }

    /// <summary>
    /// True when the collider has no possible partner in the world: a trigger meets no layer that has a collider, a
    /// solid no layer that has a trigger. Such a collider is left out of the sweep, so a crowd of units with nothing
    /// to touch costs nothing here; its pairs of the last step end as any pair does whose partner left or moved away.
    /// </summary>
    private bool HasNoPartner(Collider c) =>
        (Physics.LayersMetBy(c.BuiltLayer) & (c.IsTrigger ? _layersInUse : _triggerLayersInUse)) == 0;

    /// <summary>Gives the copy of a receiving object's components room for an object of <paramref name="components"/> components.</summary>
    internal void KeepRoomForReceivers(int components) => _receivers.EnsureCapacity(components);

    /// <summary>
    /// The boxes of the colliders that have a shape in the world, sorted by their left edge. Boxes move little from
    /// one step to the next, so they are laid out in the last step's order first, which an insertion sort puts right
    /// in about one pass; colliders new to the sweep are sorted apart and merged in. The order is a total one (left
    /// edge, then creation), so this gives exactly what sorting from scratch gives.
    /// </summary>
    private void CollectBoxes(List<Collider> colliders)
    {
        if (_boxes.Length < colliders.Count) _boxes = new Box[Math.Max(colliders.Count, _boxes.Length * 2)];
        if (_placed.Length < _boxes.Length) _placed = new Box[_boxes.Length];
        _arrivals.Clear();
        foreach (var c in colliders)
        {
            if (c.Fixtures.Count == 0 || HasNoPartner(c)) continue;
            c.Host!.Body.GetTransform(out ATransform xf);
            ref var last = ref c.Snapshot;
            var rank = last.Step == _step - 1 ? last.Rank : -1;
            var still = rank >= 0 && last.ShapeBuild == c.ShapeBuild
                && last.X == xf.p.X && last.Y == xf.p.Y && last.Cos == xf.q.R && last.Sin == xf.q.i;
            Box box;
            if (still)
            {
                last.Step = _step;
                last.Still = true;
                box = new Box(c, last.MinX, last.MinY, last.MaxX, last.MaxY, c.IsTrigger, Still: true, (byte)c.BuiltLayer);
            }
            else
            {
                // computed here: Aether leaves a fixture's own box behind when its body is placed by hand
                float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
                foreach (var f in c.Fixtures)
                    for (var i = 0; i < f.Shape.ChildCount; i++)
                    {
                        f.Shape.ComputeAABB(out var aabb, ref xf, i);
                        minX = MathF.Min(minX, aabb.LowerBound.X);
                        minY = MathF.Min(minY, aabb.LowerBound.Y);
                        maxX = MathF.Max(maxX, aabb.UpperBound.X);
                        maxY = MathF.Max(maxY, aabb.UpperBound.Y);
                    }
                box = new Box(c, minX - BoxMargin, minY - BoxMargin, maxX + BoxMargin, maxY + BoxMargin, c.IsTrigger, Still: false, (byte)c.BuiltLayer);
                last = new TriggerSnapshot(_step, c.ShapeBuild, xf.p.X, xf.p.Y, xf.q.R, xf.q.i, box.MinX, box.MinY, box.MaxX, box.MaxY, Still: false, Rank: -1);
            }
            if (rank >= 0 && rank < _lastCount && _placed[rank].Collider is null) _placed[rank] = box;
            else _arrivals.Add(box);
        }
        var kept = 0;
        for (var r = 0; r < _lastCount; r++)
        {
            if (_placed[r].Collider is null) continue;
            _boxes[kept++] = _placed[r];
            _placed[r] = default;
        }
        SortNearlySorted(_boxes.AsSpan(0, kept));
        _boxCount = kept + _arrivals.Count;
        if (_arrivals.Count > 0)
        {
            var arrivals = CollectionsMarshal.AsSpan(_arrivals);
            arrivals.Sort(LeftEdgeOrder);
            MergeInto(_boxes.AsSpan(0, kept), arrivals, _placed.AsSpan(0, _boxCount));
            (_boxes, _placed) = (_placed, _boxes);
            Array.Clear(_placed, 0, kept);
        }
        for (var i = 0; i < _boxCount; i++) _boxes[i].Collider.Snapshot.Rank = i;
        _lastCount = _boxCount;
    }

    /// <summary>
    /// Sorts boxes that are nearly in order by insertion; should they be far from it (many objects placed anew at
    /// once), the rest is left to a full sort after a pass's worth of moves.
    /// </summary>
    private static void SortNearlySorted(Span<Box> boxes)
    {
        var budget = 4L * boxes.Length + 64;
        for (var i = 1; i < boxes.Length; i++)
        {
            if (LeftEdgeOrder(boxes[i - 1], boxes[i]) <= 0) continue;
            var box = boxes[i];
            var j = i;
            while (j > 0 && LeftEdgeOrder(boxes[j - 1], box) > 0)
            {
                boxes[j] = boxes[j - 1];
                j--;
            }
            boxes[j] = box;
            budget -= i - j;
            if (budget >= 0) continue;
            boxes.Sort(LeftEdgeOrder);
            return;
        }
    }

    /// <summary>Merges two runs sorted by left edge into <paramref name="into"/>.</summary>
    private static void MergeInto(ReadOnlySpan<Box> a, ReadOnlySpan<Box> b, Span<Box> into)
    {
        int i = 0, j = 0, w = 0;
        while (i < a.Length && j < b.Length) into[w++] = LeftEdgeOrder(a[i], b[j]) <= 0 ? a[i++] : b[j++];
        while (i < a.Length) into[w++] = a[i++];
        while (j < b.Length) into[w++] = b[j++];
    }

    /// <summary>
    /// Tests box <paramref name="index"/> against the earlier boxes still open at its left edge, dropping those
    /// that closed before it; order in the list does not matter, as the pairs are sorted afterwards.
    /// </summary>
    private void PairWithActive(int index, List<int> active)
    {
        ref readonly var box = ref _boxes[index];
        var meets = Physics.LayersMetBy(box.Layer);
        var i = 0;
        while (i < active.Count)
        {
            ref readonly var other = ref _boxes[active[i]];
            if (other.MaxX < box.MinX)
            {
                active[i] = active[^1];
                active.RemoveAt(active.Count - 1);
                continue;
            }
            i++;
            // layers that do not meet are turned away first, before anything of the colliders is read
            if ((meets & (1u << other.Layer)) == 0) continue;
            // two boxes at rest give the answer of the last step, which the carried pairs hold already
            if (box.Still && other.Still) continue;
            if (other.MinY > box.MaxY || box.MinY > other.MaxY) continue;
            var a = box.Collider;
            var b = other.Collider;
            if (a.Host == b.Host) continue;
            if (a.Host!.Rigidbody is null && b.Host!.Rigidbody is null) continue;
            if (!Overlap(a, b)) continue;
            _tested.Add(a.Id < b.Id ? new Pair(Key(a, b), a, b) : new Pair(Key(a, b), b, a));
        }
    }

    /// <summary>True when the collider was swept in this step and in the last one, in the same place and shape.</summary>
    private bool IsStill(Collider c) => c.Snapshot.Step == _step && c.Snapshot.Still;

    /// <summary>Merges the tested pairs into the carried ones, both in key order; no pair is in both.</summary>
    private void MergeTested()
    {
        if (_tested.Count == 0) return;
        var carried = _next.Count;
        _next.AddRange(_tested);
        if (carried == 0) return;
        // merge from the back, in place: the carried pairs fill the front of the list
        var r = carried - 1;
        var t = _tested.Count - 1;
        for (var w = _next.Count - 1; t >= 0; w--)
            _next[w] = r >= 0 && _next[r].Key > _tested[t].Key ? _next[r--] : _tested[t--];
    }

    /// <summary>Queues the exits (pairs gone since the last step), then the enters (new pairs), each in key order.</summary>
    private void QueueChanges()
    {
        QueueMissing(_current, _next, enter: false);
        QueueMissing(_next, _current, enter: true);
    }

    /// <summary>Queues the pairs of <paramref name="from"/> that <paramref name="without"/> lacks; both are in key order.</summary>
    private void QueueMissing(List<Pair> from, List<Pair> without, bool enter)
    {
        var j = 0;
        foreach (var pair in from)
        {
            while (j < without.Count && without[j].Key < pair.Key) j++;
            if (j < without.Count && without[j].Key == pair.Key) continue;
            _queue.Add(new TriggerEvent(enter, pair.A, pair.B));
        }
    }

    /// <summary>Drops every pair of a collider leaving the world; no exit is reported for it.</summary>
    public void Forget(Collider c)
    {
        var w = 0;
        for (var r = 0; r < _current.Count; r++)
        {
            var pair = _current[r];
            if (pair.A == c || pair.B == c) continue;
            _current[w++] = pair;
        }
        _current.RemoveRange(w, _current.Count - w);
    }

    /// <summary>Calls the trigger hooks of both sides for every queued event whose colliders are still in the world.</summary>
    public void Deliver()
    {
        if (_queue.Count == 0) return;
        // hooks run while the events are walked, so the queue is handed over rather than walked in place
        (_queue, _delivering) = (_delivering, _queue);
        foreach (var e in _delivering)
        {
            if (!InWorld(e.A, e.B)) continue;
            Send(e.A, e.B, e.Enter);
            if (!InWorld(e.A, e.B)) continue;
            Send(e.B, e.A, e.Enter);
        }
        _delivering.Clear();
    }

    private static bool InWorld(Collider a, Collider b) => a.Host is not null && b.Host is not null;

    /// <summary>The hooks go to the components of the collider's object and, when different, of its rigid body's object.</summary>
    private void Send(Collider self, Collider other, bool enter)
    {
        Call(self.GameObject, other, enter);
        var rbObject = self.Host?.Rigidbody?.GameObject;
        if (rbObject is not null && rbObject != self.GameObject) Call(rbObject, other, enter);
    }

    /// <summary>Runs the hook on the components the object has now; those a hook adds wait for the next event.</summary>
    private void Call(GameObject target, Collider other, bool enter)
    {
        _receivers.AddRange(target.ComponentList);
        try
        {
            foreach (var comp in _receivers)
            {
                if (!comp.IsActiveAndEnabled) continue;
                try
                {
                    if (enter) comp.OnTriggerEnter(other);
                    else comp.OnTriggerExit(other);
                }
                catch (Exception e)
                {
                    Lifecycle.ReportFailure(comp, enter ? nameof(Component.OnTriggerEnter) : nameof(Component.OnTriggerExit), e);
                }
            }
        }
        finally
        {
            _receivers.Clear();
        }
    }

    private static bool Overlap(Collider a, Collider b)
    {
        a.Host!.Body.GetTransform(out ATransform xa);
        b.Host!.Body.GetTransform(out ATransform xb);
        foreach (var pa in a.Proxies)
            foreach (var pb in b.Proxies)
                if (ShapeOverlap.Test(pa, xa, pb, xb)) return true;
        return false;
    }

    private static long Key(Collider a, Collider b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    private readonly record struct TriggerEvent(bool Enter, Collider A, Collider B);

    /// <summary>An overlapping pair, the earlier-created collider first.</summary>
    private readonly record struct Pair(long Key, Collider A, Collider B);

    /// <summary>
    /// A collider's world box for the sweep; still when the collider stands as it stood at the last step. Its layer
    /// rides along, so that pairs of layers that do not meet cost no look at the colliders.
    /// </summary>
    private readonly record struct Box(Collider Collider, float MinX, float MinY, float MaxX, float MaxY, bool IsTrigger, bool Still, byte Layer);

    // cached delegates: a span sort given a comparer object wraps it in a new delegate on every call
    private static readonly Comparison<Pair> PairOrder = (x, y) => x.Key.CompareTo(y.Key);

    /// <summary>Left edge first, then creation order, so that equal edges sort the same way every run.</summary>
    private static readonly Comparison<Box> LeftEdgeOrder = (x, y) =>
        x.MinX != y.MinX ? x.MinX.CompareTo(y.MinX) : x.Collider.Id.CompareTo(y.Collider.Id);
}

/// <summary>
/// A collider as the trigger sweep last saw it: the step, the build of its fixtures, its body's position and turn
/// (cosine and sine), its box, whether it stood still then, and its place in that step's order of boxes.
/// </summary>
internal record struct TriggerSnapshot(
    long Step, long ShapeBuild, float X, float Y, float Cos, float Sin, float MinX, float MinY, float MaxX, float MaxY, bool Still, int Rank);
