using System.Numerics;

namespace PopTroop.Engine;

/// <summary>
/// Creates tweens and runs them once per frame after Update and the step routines. Tweens run on game time
/// (frozen at time scale 0) unless set to unscaled time. A tween made during a frame's Update gets its first step
/// in that same frame; one made from inside a tween callback, in the next.
/// </summary>
public static class Tweens
{
    // in order of making; an ended tween leaves a hole (null) at once, and the holes are closed only once they are
    // many, so a frame's tick touches the running tweens once and not a second time to drop the ended few
    private static readonly List<Tween?> Running = [];
    private static int _holes;
    // ended or taken over by a sequence since the last tick's end, in that order: dropped from the index and recycled there
    private static readonly List<Tween> Dropped = [];
    // copies of the lists of targets whose tweens are being killed, one for each kill started from the callbacks of
    // another; kept, unlike rented arrays, which the shared pool may drop after a while and make again
    private static readonly List<Tween[]> KillCopies = [];
    private static int _killDepth;
    private static readonly TweenTargetIndex ByTarget = new();
    private static long _nextSerial;
    // while a tick runs, the tweens below this slot get a step in it; a tween made meanwhile has its first step in the next
    private static int _steppedThisTick;
    private static readonly TweenSystem Ticker = new();
    // how many tweens ahead of the one stepping the walk asks for, and how much of each: what a step of the largest
    // kinds reads, from the start of the object
    private const int PrefetchAhead = 8;
    private const int TweenBytes = 192;
    // a transform, and a delegate up to its method
    private const int SubjectBytes = 128;
    private const int DelegateBytes = 32;
    private static bool _registered;

    /// <summary>The ease of new tweens that set none. Back to <see cref="Ease.OutQuad"/> on every engine reset.</summary>
    public static Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Top-level tweens and sequences still active.</summary>
    public static int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var t in Running)
                if (t is { IsActive: true, Owner: null }) n++;
            return n;
        }
    }

    public static Tween To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Add(ValueTween<float, FloatMath>.Make(new(getter, setter), endValue, duration));

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Add(ValueTween<Vector2, Vector2Math>.Make(new(getter, setter), endValue, duration));

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Add(ValueTween<Vector3, Vector3Math>.Make(new(getter, setter), endValue, duration));

    public static Tween To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Add(ValueTween<Color, ColorMath>.Make(new(getter, setter), endValue, duration));

    /// <summary>
    /// Tweens a value of <paramref name="owner"/> read and written by accessors handed the owner, such as
    /// <c>static o => ((Image)o).Color</c>: with static lambdas no closure and no delegate is made per tween, so a
    /// tween started at every hit leaves nothing behind but itself. The owner does not become the target.
    /// </summary>
    public static Tween To(object owner, Func<object, float> getter, Action<object, float> setter, float endValue, float duration) =>
        Add(ValueTween<float, FloatMath>.Make(new(owner, getter, setter), endValue, duration));

    /// <inheritdoc cref="To(object, Func{object, float}, Action{object, float}, float, float)"/>
    public static Tween To(object owner, Func<object, Vector2> getter, Action<object, Vector2> setter, Vector2 endValue, float duration) =>
        Add(ValueTween<Vector2, Vector2Math>.Make(new(owner, getter, setter), endValue, duration));

    /// <inheritdoc cref="To(object, Func{object, float}, Action{object, float}, float, float)"/>
    public static Tween To(object owner, Func<object, Vector3> getter, Action<object, Vector3> setter, Vector3 endValue, float duration) =>
        Add(ValueTween<Vector3, Vector3Math>.Make(new(owner, getter, setter), endValue, duration));

    /// <inheritdoc cref="To(object, Func{object, float}, Action{object, float}, float, float)"/>
    public static Tween To(object owner, Func<object, Color> getter, Action<object, Color> setter, Color endValue, float duration) =>
        Add(ValueTween<Color, ColorMath>.Make(new(owner, getter, setter), endValue, duration));

    /// <summary>
    /// Readies the tween system ahead of a busy scene: ended tweens of each kind, as many as <paramref name="room"/>
    /// counts, are kept for reuse, and its books make room for them and their targets, so that the scene's busiest
    /// moment reuses objects instead of making them. Tweens already waiting count; what plays does not change.
    /// </summary>
    public static void Reserve(in TweenRoom room)
    {
        ValueTween<float, FloatMath>.KeepReady(room.Floats);
        ValueTween<Vector2, Vector2Math>.KeepReady(room.Vector2s);
        ValueTween<Vector3, Vector3Math>.KeepReady(room.Vector3s);
        ValueTween<Color, ColorMath>.KeepReady(room.Colors);
        JumpTween.KeepReady(room.Jumps);
        PunchTween.KeepReady(room.Punches);
        var tweens = room.Floats + room.Vector2s + room.Vector3s + room.Colors + room.Jumps + room.Punches;
        Running.EnsureCapacity(Running.Count + tweens);
        Dropped.EnsureCapacity(tweens);
        ByTarget.Reserve(room.Targets, room.TargetsWithSeveral);
        while (KillCopies.Count < room.NestedKills) KillCopies.Add([]);
        for (var depth = 0; depth < room.NestedKills; depth++)
            if (KillCopies[depth].Length < room.OnOneTarget) KillCopies[depth] = new Tween[room.OnOneTarget];
    }

    /// <summary>Tweens only the alpha of a colour, leaving red, green and blue as they are at each step.</summary>
    public static Tween ToAlpha(Func<Color> getter, Action<Color> setter, float endAlpha, float duration) =>
        To(() => getter().A, a => setter(getter() with { A = a }), endAlpha, duration);

    /// <summary>Calls <paramref name="callback"/> once after <paramref name="delay"/> seconds; kill or complete it like any tween.</summary>
    public static Tween DelayedCall(float delay, Action callback)
    {
        var t = Add(new IntervalTween(delay));
        t.CompleteCallback = callback;
        return t;
    }

    /// <summary>
    /// Kills every active top-level tween whose target is <paramref name="target"/>; returns how many. With
    /// <paramref name="complete"/> they jump to their end first, with their completion callbacks unless told not to.
    /// </summary>
    public static int Kill(object target, bool complete = false, bool withCallbacks = true)
    {
        // the common case at every hit: one tween on the target, held here while its callbacks run
        if (ByTarget.Of(target, out var listed) is { } only) return KillOne(only, target, complete, withCallbacks);
        if (listed is null) return 0;
        // callbacks of the tweens ended here may start or end others, so the target's list is walked as it was
        var count = listed.Count;
        if (KillCopies.Count == _killDepth) KillCopies.Add([]);
        var tweens = KillCopies[_killDepth];
        if (tweens.Length < count) KillCopies[_killDepth] = tweens = new Tween[Math.Max(count, 2 * tweens.Length)];
        listed.CopyTo(tweens);
        _killDepth++;
        var n = 0;
        try
        {
            for (var i = 0; i < count; i++) n += KillOne(tweens[i], target, complete, withCallbacks);
        }
        finally
        {
            _killDepth--;
            // the copy holds no tween once the kill is over
            Array.Clear(tweens, 0, count);
        }
        return n;
    }

    /// <summary>Kills <paramref name="t"/> if it is still an active top-level tween of <paramref name="target"/>; 1 when it did.</summary>
    private static int KillOne(Tween t, object target, bool complete, bool withCallbacks)
    {
        if (!t.IsActive || t.Owner is not null || !ReferenceEquals(t.TargetObject, target)) return 0;
        t.Kill(complete, withCallbacks);
        return 1;
    }

    /// <summary>Completes every active top-level tween whose target is <paramref name="target"/>; returns how many.</summary>
    public static int Complete(object target) => Kill(target, complete: true);

    /// <summary>True while an active top-level tween has <paramref name="target"/>; tweens inside a sequence do not count.</summary>
    public static bool IsTweening(object target)
    {
        if (ByTarget.Of(target, out var listed) is { } only) return only.IsActive && only.Owner is null;
        if (listed is null) return false;
        foreach (var t in listed)
            if (t.IsActive && t.Owner is null) return true;
        return false;
    }

    /// <summary>
    /// True while <paramref name="tween"/> is still the tween numbered <paramref name="id"/>, the only active top-level
    /// tween of <paramref name="target"/>, without delay, unpaused and not yet stepped, and its first step falls in
    /// the same frame as that of a tween made now. For a tween that ends where it starts (a punch, a yoyo there and
    /// back), completing such a tween shows its start values again, so completing it and making the same tween anew
    /// leaves everything as keeping it would: a caller that restarts such an effect at every hit may keep it for a
    /// second hit in the same frame. A tween that ends elsewhere would jump to its end when completed.
    /// </summary>
    public static bool IsOnlyAndUnplayed(object target, Tween tween, long id)
    {
        if (tween.Serial != id || !tween.IsActive || tween.HasStarted || tween.IsPaused || tween.Owner is not null) return false;
        if (tween.DelaySeconds > 0f || tween.IsUnscaled || !ReferenceEquals(tween.TargetObject, target)) return false;
        return tween.Slot >= _steppedThisTick && tween.IsAloneOnTarget;
    }

    /// <summary>
    /// Plays <paramref name="tween"/> again from its start, as completing it and making the same tween anew would, for
    /// an effect restarted at every hit: when it is still the tween numbered <paramref name="id"/>, the only active
    /// top-level tween of <paramref name="target"/>, of a kind that can start over and without callbacks. It shows its
    /// end at once, as completing does, and is then in every way a tween made now: it gets a new number and goes last
    /// in the running order, so its first step falls where a new one's would, with its start values read then. The
    /// caller keeps it only if it would make it with the same settings. False, changing nothing, otherwise.
    /// </summary>
    public static bool Replay(object target, Tween tween, long id)
    {
        if (tween.Serial != id || !tween.IsActive || tween.Owner is not null || tween.Slot < 0) return false;
        if (!tween.CanReplay || tween.HasCallbacks || !ReferenceEquals(tween.TargetObject, target)) return false;
        if (!tween.IsAloneOnTarget) return false;
        tween.Replay();
        // leaves its place as an ended tween would, keeping the index's entry, which a new tween would take again
        Running[tween.Slot] = null;
        _holes++;
        tween.Serial = _nextSerial++;
        tween.Slot = Running.Count;
        Running.Add(tween);
        return true;
    }

    /// <summary>Kills every tween, or completes them with <paramref name="complete"/>.</summary>
    public static void KillAll(bool complete = false)
    {
        var count = Running.Count;
        for (var i = 0; i < count; i++)
            if (Running[i] is { IsActive: true, Owner: null } t) t.Kill(complete);
    }

    internal static T Add<T>(T tween) where T : Tween
    {
        if (!_registered) Register();
        tween.Serial = _nextSerial++;
        tween.IsListed = true;
        tween.Slot = Running.Count;
        Running.Add(tween);
        ByTarget.Add(tween);
        return tween;
    }

    /// <summary>Sets a tween's target, moving it in the index by target while it runs.</summary>
    internal static void Retarget(Tween tween, object? target)
    {
        if (ReferenceEquals(tween.TargetObject, target)) return;
        ByTarget.Remove(tween);
        tween.TargetObject = target;
        tween.IsTargetGone = target is EngineObject { IsDestroyed: true };
        if (tween.IsListed && tween.IsActive) ByTarget.Add(tween);
    }

    /// <summary>
    /// Called as <paramref name="target"/> is destroyed: its tweens end at their next step, as they would on reading
    /// the target, without a step having to read it.
    /// </summary>
    internal static void TargetDestroyed(EngineObject target)
    {
        if (ByTarget.Of(target, out var several) is { } only) only.IsTargetGone = true;
        else if (several is not null)
            foreach (var t in several) t.IsTargetGone = true;
    }

    /// <summary>Takes an ended tween out of the index by target at once, so the next kill of its target finds it no more.</summary>
    internal static void Unindex(Tween tween) => ByTarget.Remove(tween);

    /// <summary>
    /// Takes a tween that ended or joined a sequence out of the running list; the tick's end drops it from the
    /// index by target and recycles it.
    /// </summary>
    internal static void Unlist(Tween tween)
    {
        if (tween.Slot < 0) return;
        Running[tween.Slot] = null;
        tween.Slot = -1;
        _holes++;
        Dropped.Add(tween);
    }

    private static void Register()
    {
        _registered = true;
        Runtime.AddSystem(Ticker);
        Runtime.OnReset(OnEngineReset);
    }

    // the engine forgets its systems on reset; tweens of the old run are dropped without callbacks
    private static void OnEngineReset()
    {
        foreach (var t in Running)
            if (t is not null)
            {
                t.IsListed = false;
                t.Slot = -1;
            }
        foreach (var t in Dropped) t.IsListed = false;
        Running.Clear();
        Dropped.Clear();
        _holes = 0;
        ByTarget.Clear();
        _nextSerial = 0;
        _steppedThisTick = 0;
        DefaultEase = Ease.OutQuad;
        Runtime.AddSystem(Ticker);
    }

    private static void Tick()
    {
        var count = Running.Count;
        _steppedThisTick = count;
        // once the holes are many, the walk closes them as it goes: it touches every running tween anyway, where a
        // pass of its own would load each one again only to tell it its new slot
        var closing = _holes * 2 > count;
        var kept = 0;
        // a crowd's tweens lie scattered in memory: the tweens some places ahead are fetched while this one steps,
        // and nearer ones, by then in the cache, have what their step writes and calls fetched as well. The places
        // are counted in running tweens, not slots: the holes of ended tweens fill up to half the list
        var far = 0;
        var near = 0;
        for (var k = 0; k < PrefetchAhead; k++) far = FetchNextTween(far, count);
        for (var k = 0; k < PrefetchAhead / 2; k++) near = FetchNextSubject(near, count);
        for (var i = 0; i < count; i++)
        {
            var t = Running[i];
            if (t is null) continue;
            far = FetchNextTween(far, count);
            near = FetchNextSubject(near, count);
            if (closing) MoveDown(t, i, ref kept);
            if (!t.IsActive || t.Owner is not null) continue;
            try
            {
                t.Advance(t.IsUnscaled ? Time.UnscaledDeltaTime : Time.DeltaTime);
            }
            catch (Exception e)
            {
                Log.Error($"A tween on {t.TargetObject?.ToString() ?? "no target"} failed and was stopped: {e}");
                Runtime.ReportHookFailure(e);
                t.Abort();
            }
        }
        if (closing) FinishClosingHoles(count, kept);
        // drop finished tweens and those now played by a sequence
        foreach (var t in Dropped)
        {
            t.IsListed = false;
            // one that ended left the index then; one now played by a sequence leaves it here
            ByTarget.Remove(t);
            // one played by a sequence stays the sequence's
            if (t.Recyclable && t.Owner is null && t.CanRecycle) t.Recycle();
        }
        Dropped.Clear();
        _steppedThisTick = 0;
    }

    /// <summary>Asks for the first running tween from slot <paramref name="from"/> on; returns the slot after it.</summary>
    private static int FetchNextTween(int from, int count)
    {
        while (from < count)
            if (Running[from++] is { } t)
            {
                CacheHint.Prefetch(t, TweenBytes);
                break;
            }
        return from;
    }

    /// <summary>
    /// Asks for what the first running tween from slot <paramref name="from"/> on writes and calls at its step;
    /// returns the slot after it.
    /// </summary>
    private static int FetchNextSubject(int from, int count)
    {
        while (from < count)
            if (Running[from++] is { } t)
            {
                CacheHint.Prefetch(t.Subject, SubjectBytes);
                CacheHint.Prefetch(t.UpdateCallback, DelegateBytes);
                break;
            }
        return from;
    }

    /// <summary>Moves the running tween at slot <paramref name="from"/> down to the first slot not yet kept.</summary>
    private static void MoveDown(Tween t, int from, ref int kept)
    {
        if (kept != from)
        {
            t.Slot = kept;
            Running[kept] = t;
            Running[from] = null;
        }
        kept++;
    }

    /// <summary>
    /// Ends the closing of holes begun by a tick's walk over <paramref name="count"/> slots, which kept the first
    /// <paramref name="kept"/>: the tweens made meanwhile move down after them, keeping their order, and the holes left
    /// among the kept ones by tweens that ended after the walk passed them are counted.
    /// </summary>
    private static void FinishClosingHoles(int count, int kept)
    {
        for (var r = count; r < Running.Count; r++)
            if (Running[r] is { } t) MoveDown(t, r, ref kept);
        Running.RemoveRange(kept, Running.Count - kept);
        _holes = 0;
        foreach (var t in Running)
            if (t is null) _holes++;
    }

    private sealed class TweenSystem : IFrameSystem
    {
        public FramePhase Phase => FramePhase.AfterUpdate;

        public void Tick() => Tweens.Tick();
    }
}
