namespace PopTroop.Engine;

/// <summary>
/// Tweens a value read and written through a getter and a setter: from the value at start to the end value
/// (or, after <c>SetRelative</c>, to the start value plus the end value).
/// </summary>
internal sealed class ValueTween<T, TMath> : Tween, IReversibleTween where TMath : ITweenMath<T>
{
    // ended recyclable tweens of this kind, for the next ones
    private static readonly Stack<ValueTween<T, TMath>> Free = new();

    private TweenAccess<T> _value;
    private T _endValue = default!;
    private Func<T, T, T>? _endFromStart;
    private T _start = default!;
    private T _change = default!;
    private T _end = default!;
    private bool _captured;
    // turned round by From(): its start and end were set when it was made, not read when it starts
    private bool _reversed;

    /// <param name="endFromStart">when set, gives the end value from the start value read when the tween starts</param>
    private ValueTween(float duration)
        : base(duration)
    {
    }

    /// <param name="endFromStart">
    /// when set, gives the end value from the start value read when the tween starts and <paramref name="endValue"/>;
    /// a static function, so that making the tween allocates nothing
    /// </param>
    public static ValueTween<T, TMath> Make(TweenAccess<T> value, T endValue, float duration, Func<T, T, T>? endFromStart = null)
    {
        if (Free.TryPop(out var tween)) tween.ResetForReuse(duration);
        else tween = new ValueTween<T, TMath>(duration);
        tween._value = value;
        tween._endValue = endValue;
        tween._endFromStart = endFromStart;
        tween._start = tween._change = tween._end = default!;
        tween._captured = false;
        tween._reversed = false;
        return tween;
    }

    /// <summary>Tops the ended tweens of this kind kept for reuse up to <paramref name="count"/>.</summary>
    internal static void KeepReady(int count)
    {
        Free.EnsureCapacity(count);
        while (Free.Count < count) Free.Push(new ValueTween<T, TMath>(0f));
    }

    internal override object? Subject => _value.Owner;

    internal override bool CanRecycle => true;

    internal override bool CanReplay => !_reversed;

    private protected override void Rewound() => _captured = false;

    private protected override void Store()
    {
        // nothing the last tween touched is held while the object waits
        _value = default;
        _endFromStart = null;
        _endValue = _start = _change = _end = default!;
        Free.Push(this);
    }

    /// <summary>Turns the tween round: the value jumps to the end value now and plays back to where it was.</summary>
    public void MakeFrom()
    {
        if (HasStarted || _captured) throw new InvalidOperationException("From() must be set before the tween starts.");
        var current = _value.Get();
        _start = IsRelative ? TMath.Add(current, _endValue) : _endValue;
        _end = current;
        _change = TMath.Subtract(current, _start);
        _captured = true;
        _reversed = true;
        _value.Set(_start);
    }

    private protected override void Startup()
    {
        if (_captured) return;
        _captured = true;
        _start = _value.Get();
        _end = _endFromStart is not null ? _endFromStart(_start, _endValue) : IsRelative ? TMath.Add(_start, _endValue) : _endValue;
        _change = TMath.Subtract(_end, _start);
    }

    private protected override void Apply(float eased, float linear, int loopIndex)
    {
        // hit both ends exactly: start + (end - start) need not round back to end
        if (loopIndex == 0 && eased == 1f) _value.Set(_end);
        else if (loopIndex == 0 && eased == 0f) _value.Set(_start);
        else _value.Set(TMath.Add(_start, TMath.Scale(_change, eased + loopIndex)));
    }
}

/// <summary>A tween that can be turned round to play from a given value back to the current one.</summary>
internal interface IReversibleTween
{
    void MakeFrom();
}
