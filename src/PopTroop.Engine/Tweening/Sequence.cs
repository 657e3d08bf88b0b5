namespace PopTroop.Engine;

/// <summary>
/// A timeline of tweens and callbacks played as one tween. Build it before its first frame: tweens placed in it
/// stop running on their own and are driven by the sequence (their own delay and loops count as part of their
/// slot; their clock setting is the sequence's). Callbacks fire when the playhead passes them, in either direction
/// of a yoyo. Killing the sequence kills what it holds.
/// </summary>
public sealed class Sequence : Tween
{
    // the playhead before the first frame and after a restart, so that whatever sits at 0 runs again
    private const double BeforeStart = -1;

    private readonly List<Entry> _entries = [];
    private double _length;
    private double _lastStart;
    private double _head = BeforeStart;

    /// <summary>Creates an empty sequence with a linear timeline; it starts running on the next tween step.</summary>
    public Sequence()
        : base(0)
    {
        EaseType = Ease.Linear;
        Tweens.Add(this);
    }

    /// <summary>Places a tween at the current end of the sequence.</summary>
    public Sequence Append(Tween tween) => Place(_length, tween);

    /// <summary>Places a tween at the same time as the one placed last.</summary>
    public Sequence Join(Tween tween) => Place(_lastStart, tween);

    /// <summary>Places a tween at <paramref name="time"/> seconds into the sequence.</summary>
    public Sequence Insert(float time, Tween tween) => Place(Math.Max(0, time), tween);

    /// <summary>Adds empty time at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        RequireEditable();
        SetLength(_length + Math.Max(0, seconds));
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when the playhead reaches the current end of the sequence.</summary>
    public Sequence AppendCallback(Action callback) => PlaceCallback(_length, callback);

    /// <summary>Calls <paramref name="callback"/> when the playhead reaches <paramref name="time"/> seconds.</summary>
    public Sequence InsertCallback(float time, Action callback) => PlaceCallback(Math.Max(0, time), callback);

    private protected override void Startup()
    {
        // a tween's delay or loops may have been set after it was placed
        foreach (var e in _entries)
            if (e.Tween is not null && e.Start + e.Tween.Span > _length) SetLength(e.Start + e.Tween.Span);
        _head = BeforeStart;
    }

    private protected override void Apply(float eased, float linear, int loopIndex) =>
        MoveHead(Math.Clamp(eased, 0f, 1f) * _length, fireCallbacks: true);

    private protected override void LoopEnded(int loopIndex)
    {
        var endLinear = LoopMode == LoopType.Yoyo && (loopIndex & 1) == 1 ? 0f : 1f;
        MoveHead(Math.Clamp(EaseFunctions.Evaluate(EaseType, endLinear, EaseOvershoot), 0f, 1f) * _length, fireCallbacks: true);
        // a restart jumps back to the beginning without replaying the callbacks on the way
        if (LoopMode != LoopType.Yoyo && IsActive) MoveHead(BeforeStart, fireCallbacks: false);
    }

    private protected override void Finished()
    {
        foreach (var e in _entries) e.Tween?.Finish();
    }

    private void MoveHead(double to, bool fireCallbacks)
    {
        var from = _head;
        if (to == from) return;
        _head = to;
        if (to > from)
        {
            for (var i = 0; i < _entries.Count && IsActive; i++) Visit(_entries[i], from, to, fireCallbacks);
        }
        else
        {
            for (var i = _entries.Count - 1; i >= 0 && IsActive; i--) Visit(_entries[i], from, to, fireCallbacks);
        }
    }

    private static void Visit(Entry e, double from, double to, bool fireCallbacks)
    {
        if (e.Callback is not null)
        {
            var passed = to > from ? e.Start > from && e.Start <= to : e.Start < from && e.Start >= to;
            if (fireCallbacks && passed) Fire(e.Callback);
            return;
        }
        var tween = e.Tween!;
        // a tween whose slot has not come yet keeps its hands off the values it will animate
        if (to < e.Start && !tween.HasStarted) return;
        var local = Math.Clamp(to - e.Start, 0, tween.Span);
        if (local == e.Shown) return;
        e.Shown = local;
        tween.Goto(local);
    }

    private Sequence Place(double start, Tween tween)
    {
        RequireEditable();
        if (ReferenceEquals(tween, this)) throw new ArgumentException("A sequence cannot hold itself.", nameof(tween));
        for (var s = Owner; s is not null; s = s.Owner)
            if (ReferenceEquals(s, tween)) throw new ArgumentException("A sequence cannot hold one of the sequences that hold it.", nameof(tween));
        if (tween.Owner is not null) throw new ArgumentException("The tween already belongs to a sequence.", nameof(tween));
        if (!tween.IsActive || tween.HasStarted) throw new ArgumentException("Only a tween that has not started yet can join a sequence.", nameof(tween));
        if (tween.LoopCount < 0) throw new ArgumentException("A tween with endless loops cannot join a sequence.", nameof(tween));
        tween.Owner = this;
        Tweens.Unlist(tween);
        Add(new Entry { Start = start, Tween = tween });
        _lastStart = start;
        if (start + tween.Span > _length) SetLength(start + tween.Span);
        return this;
    }

    private Sequence PlaceCallback(double time, Action callback)
    {
        RequireEditable();
        ArgumentNullException.ThrowIfNull(callback);
        Add(new Entry { Start = time, Callback = callback });
        if (time > _length) SetLength(time);
        return this;
    }

    // keeps the entries ordered by start time, in placing order among equal times
    private void Add(Entry entry)
    {
        var i = _entries.Count;
        while (i > 0 && _entries[i - 1].Start > entry.Start) i--;
        _entries.Insert(i, entry);
    }

    private void SetLength(double length)
    {
        _length = length;
        DurationSeconds = length;
    }

    private void RequireEditable()
    {
        if (HasStarted || !IsActive) throw new InvalidOperationException("A sequence cannot change once it has started.");
    }

    private sealed class Entry
    {
        public double Start;
        public Tween? Tween;
        public Action? Callback;
        public double Shown = -1;
    }
}
