using System.Runtime.CompilerServices;

namespace PopTroop.Engine;

/// <summary>
/// How a tween reads and writes its value: through a getter and a setter of their own, or through static accessors
/// handed the object that owns the value. The second form makes no closure and no delegate per tween (the compiler
/// keeps one delegate per static lambda), which matters for the tweens started at every hit and step.
/// </summary>
/// <remarks>
/// Both forms share two delegate fields, told apart by the owner (none for the first form), so that a tween, of which
/// a crowd steps thousands a frame, carries three references here instead of five.
/// </remarks>
internal readonly struct TweenAccess<T>
{
    private readonly object? _owner;
    // a Func<T> and an Action<T> without an owner, a Func<object, T> and an Action<object, T> with one
    private readonly Delegate? _get;
    private readonly Delegate? _set;

    public TweenAccess(Func<T> get, Action<T> set)
    {
        _get = get;
        _set = set;
    }

    public TweenAccess(object owner, Func<object, T> get, Action<object, T> set)
    {
        // the owner tells the forms apart: without one, the accessors would be called as the wrong kind of delegate
        ArgumentNullException.ThrowIfNull(owner);
        _owner = owner;
        _get = get;
        _set = set;
    }

    /// <summary>The object handed to the accessors; null for a getter and setter of their own.</summary>
    public object? Owner => _owner;

    public T Get() => _owner is null ? Unsafe.As<Func<T>>(_get)!() : Unsafe.As<Func<object, T>>(_get)!(_owner);

    public void Set(T value)
    {
        if (_owner is null) Unsafe.As<Action<T>>(_set)!(value);
        else Unsafe.As<Action<object, T>>(_set)!(_owner, value);
    }
}
