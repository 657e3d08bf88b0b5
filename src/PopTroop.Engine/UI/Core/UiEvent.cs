namespace PopTroop.Engine.UI;

/// <summary>A list of listeners a widget calls, such as a button's click; listeners may be added while it runs.</summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = [];
    // the listeners as they stood at the last change, walked by every call until the next change: a call made
    // while another runs, or a listener that adds or removes one, never disturbs a walk under way
    private Action[]? _calling;

    public void AddListener(Action listener)
    {
        _listeners.Add(listener);
        _calling = null;
    }

    public void RemoveListener(Action listener)
    {
        if (_listeners.Remove(listener)) _calling = null;
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _calling = null;
    }

    public int ListenerCount => _listeners.Count;

    /// <summary>An event with the same listeners; a cloned widget takes one so that it does not share its template's list.</summary>
    internal UiEvent Copy()
    {
        var copy = new UiEvent();
        copy._listeners.AddRange(_listeners);
        return copy;
    }

    public void Invoke()
    {
        foreach (var l in _calling ??= [.. _listeners]) l();
    }
}

/// <summary>A list of listeners called with a value, such as a slider's new value.</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> _listeners = [];
    // as in UiEvent: the listeners at the last change, shared by every call until the next one
    private Action<T>[]? _calling;

    public void AddListener(Action<T> listener)
    {
        _listeners.Add(listener);
        _calling = null;
    }

    public void RemoveListener(Action<T> listener)
    {
        if (_listeners.Remove(listener)) _calling = null;
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _calling = null;
    }

    public int ListenerCount => _listeners.Count;

    /// <summary>An event with the same listeners; a cloned widget takes one so that it does not share its template's list.</summary>
    internal UiEvent<T> Copy()
    {
        var copy = new UiEvent<T>();
        copy._listeners.AddRange(_listeners);
        return copy;
    }

    public void Invoke(T value)
    {
        foreach (var l in _calling ??= [.. _listeners]) l(value);
    }
}
