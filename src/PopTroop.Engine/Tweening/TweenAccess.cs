namespace PopTroop.Engine;

/// <summary>
/// How a tween reads and writes its value: through a getter and a setter of their own, or through static accessors
/// handed the object that owns the value. The second form makes no closure and no delegate per tween (the compiler
/// keeps one delegate per static lambda), which matters for the tweens started at every hit and step.
/// </summary>
internal readonly struct TweenAccess<T>
{
    private readonly Func<T>? _get;
    private readonly Action<T>? _set;
    private readonly object? _owner;
    private readonly Func<object, T>? _ownerGet;
    private readonly Action<object, T>? _ownerSet;

    public TweenAccess(Func<T> get, Action<T> set)
    {
        _get = get;
        _set = set;
    }

    public TweenAccess(object owner, Func<object, T> get, Action<object, T> set)
    {
        _owner = owner;
        _ownerGet = get;
        _ownerSet = set;
    }

    public T Get() => _get is not null ? _get() : _ownerGet!(_owner!);

    public void Set(T value)
    {
        if (_set is not null) _set(value);
        else _ownerSet!(_owner!, value);
    }
}
