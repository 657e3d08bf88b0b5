using nkast.Aether.Physics2D.Collision;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using nkast.Aether.Physics2D.Dynamics;

namespace PopTroop.Engine;

/// <summary>
/// Finds the trigger pairs that overlap after each step and queues enter and exit for the pairs that began or
/// ended. A pair counts when one side is a trigger, at least one side belongs to a rigid body (kinematic too),
/// the two are on different bodies and their layers collide. Events of one step are queued exits first, then
/// enters, each in the order of the colliders' creation; a pair whose collider is disabled or destroyed is
/// forgotten without an event.
/// </summary>
internal sealed class TriggerTracker
{
    private readonly World _world;
    private readonly QueryReportFixtureDelegate _collect;
    private readonly List<Collider> _candidates = [];
    private readonly List<long> _keys = [];
    private readonly List<Component> _receivers = [];
    private List<TriggerEvent> _queue = [];
    private List<TriggerEvent> _delivering = [];
    private Dictionary<long, (Collider A, Collider B)> _current = [];
    private Dictionary<long, (Collider A, Collider B)> _next = [];
    private Collider? _probe;
    private int _stamp;

    public TriggerTracker(World world)
    {
        _world = world;
        _collect = fixture =>
        {
            var c = (Collider)fixture.Tag;
            if (c.QueryStamp != _stamp && c != _probe)
            {
                c.QueryStamp = _stamp;
                _candidates.Add(c);
            }
            return true;
        };
    }

    public void Detect(List<Collider> triggers)
    {
        _next.Clear();
        foreach (var trigger in triggers)
        {
            if (trigger.Fixtures.Count == 0) continue;
            var host = trigger.Host!;
            _probe = trigger;
            _stamp = Physics.NextQueryStamp();
            _candidates.Clear();
            host.Body.GetTransform(out ATransform xf);
            foreach (var f in trigger.Fixtures)
                for (var i = 0; i < f.Shape.ChildCount; i++)
                {
                    // computed here: Aether leaves a fixture's own box behind when its body is placed by hand
                    f.Shape.ComputeAABB(out var box, ref xf, i);
                    _world.QueryAABB(_collect, ref box);
                }
            foreach (var other in _candidates)
            {
                if (other.Host == host) continue;
                if (host.Rigidbody is null && other.Host!.Rigidbody is null) continue;
                if (!Physics.LayersCollide(trigger.BuiltLayer, other.BuiltLayer)) continue;
                var key = Key(trigger, other);
                if (_next.ContainsKey(key) || !Overlap(trigger, other)) continue;
                _next[key] = trigger.Id < other.Id ? (trigger, other) : (other, trigger);
            }
        }
        _probe = null;
        Queue(_current, _next, enter: false);
        Queue(_next, _current, enter: true);
        (_current, _next) = (_next, _current);
    }

    /// <summary>Drops every pair of a collider leaving the world; no exit is reported for it.</summary>
    public void Forget(Collider c)
    {
        _keys.Clear();
        foreach (var (key, pair) in _current)
            if (pair.A == c || pair.B == c) _keys.Add(key);
        foreach (var key in _keys) _current.Remove(key);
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

    private void Queue(Dictionary<long, (Collider A, Collider B)> from, Dictionary<long, (Collider A, Collider B)> without, bool enter)
    {
        _keys.Clear();
        foreach (var key in from.Keys)
            if (!without.ContainsKey(key)) _keys.Add(key);
        _keys.Sort();
        foreach (var key in _keys)
        {
            var (a, b) = from[key];
            _queue.Add(new TriggerEvent(enter, a, b));
        }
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
}
