namespace PopTroop.Engine;

/// <summary>
/// The frame loop shared by every host. One <see cref="Tick"/> is one frame:
/// time, input systems, Start hooks, physics systems, Update, step routines and delayed calls,
/// after-update systems (tweens), LateUpdate, late systems, then end-of-frame work
/// (destroys, finished scene operations).
/// </summary>
public static class Runtime
{
    private static readonly UpdateList Updaters = new(static (c, slot) => c.UpdateSlot = slot);
    private static readonly UpdateList LateUpdaters = new(static (c, slot) => c.LateUpdateSlot = slot);
    // queues that hooks add to while they are being worked off; each has a second list to swap with, so the
    // batch in hand is walked as it stood without a copy per frame
    private static List<Component> StartQueue = [];
    private static List<Component> _startBatch = [];
    // a delayed destroy, or in its place the put-away of a pooled object (its keeper called with its token)
    private static readonly List<(EngineObject Obj, double At, Action<int>? PutAway, int Token)> DelayedDestroys = [];
    private static List<FrameDestroy> FrameDestroys = [];
    private static List<FrameDestroy> _destroyBatch = [];
    private static readonly List<IFrameSystem> Systems = [];
    private static IFrameSystem[]? _systemsSnapshot;
    private static readonly List<Action> ResetActions = [];
    private static List<Action> EndOfFrame = [];
    private static List<Action> _endOfFrameBatch = [];

    internal static readonly RoutineScheduler Routines = new();
    internal static readonly InvokeScheduler Invokes = new();

    /// <summary>When set, an exception inside a hook is rethrown at the end of the frame (tests use this).</summary>
    public static bool RethrowHookFailures { get; set; }

    private static Exception? _firstFailure;

    /// <summary>Adds a per-frame engine system; it stays until <see cref="Reset"/>.</summary>
    public static void AddSystem(IFrameSystem system)
    {
        Systems.Add(system);
        // stable: phase, then order, then registration
        var ordered = Systems.Select((s, i) => (s, i)).OrderBy(p => p.s.Phase).ThenBy(p => p.s.Order).ThenBy(p => p.i).Select(p => p.s).ToList();
        Systems.Clear();
        Systems.AddRange(ordered);
        _systemsSnapshot = null;
    }

    public static void RemoveSystem(IFrameSystem system)
    {
        Systems.Remove(system);
        _systemsSnapshot = null;
    }

    public static T? GetSystem<T>() where T : class, IFrameSystem
    {
        // asked several times a frame (the UI's event system): a plain walk, no iterator
        foreach (var system in Systems)
            if (system is T found) return found;
        return null;
    }

    /// <summary>Registers a clean-up that runs on every <see cref="Reset"/>, for static engine services.</summary>
    public static void OnReset(Action action)
    {
        // static constructors call this, and content may be read on a worker thread while the window opens
        lock (ResetActions)
            if (!ResetActions.Contains(action)) ResetActions.Add(action);
    }

    /// <summary>Runs an action once at the end of the current frame.</summary>
    public static void AtEndOfFrame(Action action) => EndOfFrame.Add(action);

    /// <summary>Runs one frame of <paramref name="step"/> unscaled seconds.</summary>
    public static void Tick(float step)
    {
        Time.BeginFrame(step);
        RunSystems(FramePhase.Input);
        RunStarts();
        RunSystems(FramePhase.Physics);
        Updaters.Run(static c => c.Update(), "Update");
        Routines.Run();
        Invokes.Run();
        RunSystems(FramePhase.AfterUpdate);
        LateUpdaters.Run(static c => c.LateUpdate(), "LateUpdate");
        RunSystems(FramePhase.Late);
        FinishFrame();
    }

    /// <summary>Runs the quit hooks of every live component, as the application closes.</summary>
    public static void Quit()
    {
        Application.IsQuitting = true;
        foreach (var scene in SceneManager.LoadedScenes.ToArray())
            foreach (var root in scene.Roots.ToArray())
                foreach (var c in root.GetComponentsInChildren<Component>(includeInactive: true))
                    if (c.AwakeCalled && !c.IsDestroyed) Lifecycle.Guard(c, "OnApplicationQuit", static c => c.OnApplicationQuit());
        FinishFrame();
    }

    /// <summary>Forgets every object, scene, system and timer: a fresh engine for the next run or test.</summary>
    public static void Reset()
    {
        Updaters.Clear();
        LateUpdaters.Clear();
        StartQueue.Clear();
        _startBatch.Clear();
        DelayedDestroys.Clear();
        FrameDestroys.Clear();
        _destroyBatch.Clear();
        EndOfFrame.Clear();
        _endOfFrameBatch.Clear();
        Systems.Clear();
        _systemsSnapshot = null;
        Routines.Clear();
        Invokes.Clear();
        Lifecycle.ResetState();
        _firstFailure = null;
        SceneManager.Reset();
        Time.Reset();
        Application.Reset();
        Input.Reset();
        Screen.Reset();
        DataFolder.Reset();
        TextMetrics.Reset();
        Audio.Reset();
        Rumble.Reset();
        foreach (var action in ResetActions.ToArray()) action();
    }

    internal static void ReportHookFailure(Exception e) => _firstFailure ??= e;

    internal static void Register(Component c)
    {
        var type = c.ComponentType;
        if (type.RunsUpdate) Updaters.Add(c, ref c.UpdateSlot);
        if (type.RunsLateUpdate) LateUpdaters.Add(c, ref c.LateUpdateSlot);
    }

    internal static void Unregister(Component c)
    {
        Updaters.Remove(ref c.UpdateSlot);
        LateUpdaters.Remove(ref c.LateUpdateSlot);
    }

    /// <summary>
    /// Leaves a registered component out of the Update walk while it rests, or puts it back, at the place it had:
    /// the order in which the others update does not change. An enable after a disable registers it awake.
    /// </summary>
    internal static void SetUpdateResting(Component c, bool resting) => Updaters.SetResting(c, c.UpdateSlot, resting);

    internal static void QueueStart(Component c) => StartQueue.Add(c);

    internal static void RequestDestroy(EngineObject obj, float delay)
    {
        if (delay > 0f)
        {
            DelayedDestroys.Add((obj, Time.GameTimeAsDouble + delay, null, 0));
            return;
        }
        if (obj.IsDestroyRequested) return;
        obj.IsDestroyRequested = true;
        FrameDestroys.Add(new FrameDestroy(obj, null, 0));
    }

    /// <summary>
    /// For an object its pool takes back instead of destroying: after <paramref name="delay"/> seconds of game time,
    /// calls <paramref name="putAway"/> with <paramref name="token"/> at the very moment, and in the very order among
    /// the frame's destroys, that <c>Destroy(obj, delay)</c> would have destroyed it, so bodies leave the physics
    /// world in the same order either way. The keeper ignores a token of an earlier life.
    /// </summary>
    public static void PutAwayAfter(EngineObject obj, float delay, Action<int> putAway, int token) =>
        DelayedDestroys.Add((obj, Time.GameTimeAsDouble + delay, putAway, token));

    /// <summary>
    /// For an object its pool takes back instead of destroying: at the end of this frame, calls <paramref name="putAway"/>
    /// with <paramref name="token"/> at the place among the frame's destroys that <c>Destroy(obj)</c> called now would
    /// take, so bodies leave the physics world in the same order either way.
    /// </summary>
    public static void PutAwayAtEndOfFrame(EngineObject obj, Action<int> putAway, int token) =>
        FrameDestroys.Add(new FrameDestroy(obj, putAway, token));

    /// <summary>
    /// Makes room ahead for <paramref name="count"/> more objects waiting for a delayed destroy or put-away, and for
    /// as many destroyed or put away at one frame's end, so that the busiest moments of play grow none of the lists.
    /// </summary>
    public static void ReserveDestroys(int count)
    {
        DelayedDestroys.EnsureCapacity(DelayedDestroys.Count + count);
        FrameDestroys.EnsureCapacity(count);
        _destroyBatch.EnsureCapacity(count);
    }

    private static void RunSystems(FramePhase phase)
    {
        // a system may add another while it ticks; walk the list as it stood when the phase began
        var systems = _systemsSnapshot ??= [.. Systems];
        foreach (var system in systems)
            if (system.Phase == phase) system.Tick();
    }

    private static void RunStarts()
    {
        // a Start may create components whose Start then runs in the next frame
        if (StartQueue.Count == 0) return;
        var batch = StartQueue;
        (StartQueue, _startBatch) = (_startBatch, StartQueue);
        try
        {
            for (var i = 0; i < batch.Count; i++)
            {
                var c = batch[i];
                c.StartQueued = false;
                if (c.StartCalled || c.IsDestroyed || !c.EnableCalled) continue;
                c.StartCalled = true;
                Lifecycle.Guard(c, "Start", static c => c.Start());
            }
        }
        finally
        {
            batch.Clear();
        }
    }

    internal static void FinishFrame()
    {
        for (var i = DelayedDestroys.Count - 1; i >= 0; i--)
        {
            var (obj, at, putAway, token) = DelayedDestroys[i];
            if (Time.GameTimeAsDouble + 1e-6 < at) continue;
            DelayedDestroys.RemoveAt(i);
            if (putAway is null) RequestDestroy(obj, 0f);
            else if (!obj.IsDestroyRequested) FrameDestroys.Add(new FrameDestroy(obj, putAway, token));
        }
        while (FrameDestroys.Count > 0)
        {
            var batch = FrameDestroys;
            (FrameDestroys, _destroyBatch) = (_destroyBatch, FrameDestroys);
            try
            {
                for (var i = 0; i < batch.Count; i++)
                {
                    var (obj, putAway, token) = batch[i];
                    if (putAway is null) Destroyer.DestroyNow(obj);
                    else if (!obj.IsDestroyed) putAway(token);
                }
            }
            finally
            {
                batch.Clear();
            }
        }
        if (EndOfFrame.Count > 0)
        {
            var actions = EndOfFrame;
            (EndOfFrame, _endOfFrameBatch) = (_endOfFrameBatch, EndOfFrame);
            // a failing action drops the rest of its batch, never leaves them to run again later
            try
            {
                for (var i = 0; i < actions.Count; i++) actions[i]();
            }
            finally
            {
                actions.Clear();
            }
        }
        SceneManager.CompletePendingOperations();
        Updaters.Compact();
        LateUpdaters.Compact();
        if (RethrowHookFailures && _firstFailure is not null)
        {
            var e = _firstFailure;
            _firstFailure = null;
            throw new InvalidOperationException("A component hook failed: " + e.Message, e);
        }
    }

    /// <summary>An object to destroy at the end of the frame, or to hand to its pool's keeper instead.</summary>
    private readonly record struct FrameDestroy(EngineObject Obj, Action<int>? PutAway, int Token);

    /// <summary>
    /// A list that tolerates removal and addition while it is being walked. Each component keeps its own index
    /// in it; <paramref name="setSlot"/> writes that index when compaction moves the component.
    /// </summary>
    private sealed class UpdateList(Action<Component, int> setSlot)
    {
        // the components wrapped in a struct: a store into an array of a class that has subclasses checks the
        // stored object's type, through the runtime's cast cache, which grew by a hundred kilobytes at times in play
        private readonly List<Entry> _items = [];
        private int _holes;
        // how many entries ahead of the one running the walk asks for, and how much of each component
        private const int FetchAhead = 8;
        private const int ComponentBytes = 128;

        // a resting entry is passed over by its flag alone: the walk does not touch the component's memory
        private readonly record struct Entry(Component? Component, bool Resting = false);

        public void Add(Component c, ref int slot)
        {
            if (slot >= 0) return;
            slot = _items.Count;
            _items.Add(new Entry(c));
        }

        public void SetResting(Component c, int slot, bool resting)
        {
            if (slot < 0) return;
            _items[slot] = new Entry(c, resting);
        }

        public void Remove(ref int slot)
        {
            if (slot < 0) return;
            _items[slot] = default;
            slot = -1;
            _holes++;
        }

        public void Run(Action<Component> hook, string name)
        {
            var count = _items.Count;
            for (var i = 0; i < count; i++)
            {
                // a crowd's components lie scattered in memory: the next ones are fetched while this one runs
                if (i + FetchAhead < count && _items[i + FetchAhead] is { Resting: false } next) CacheHint.Prefetch(next.Component, ComponentBytes);
                var entry = _items[i];
                if (entry.Resting) continue;
                var c = entry.Component;
                if (c is null || !c.StartCalled || c.IsDestroyRequested) continue;
                try
                {
                    hook(c);
                }
                catch (Exception e)
                {
                    Lifecycle.ReportFailure(c, name, e);
                }
            }
        }

        public void Compact()
        {
            if (_holes == 0) return;
            var w = 0;
            for (var r = 0; r < _items.Count; r++)
            {
                var entry = _items[r];
                if (entry.Component is not { } c) continue;
                _items[w] = entry;
                setSlot(c, w);
                w++;
            }
            _items.RemoveRange(w, _items.Count - w);
            _holes = 0;
        }

        public void Clear()
        {
            // a component that outlives the reset must not keep a slot that now belongs to nobody, or to another
            foreach (var entry in _items)
                if (entry.Component is { } c) setSlot(c, -1);
            _items.Clear();
            _holes = 0;
        }
    }
}
