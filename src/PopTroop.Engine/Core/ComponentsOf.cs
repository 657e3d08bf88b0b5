using System.Collections;

namespace PopTroop.Engine;

/// <summary>
/// The live components of one type on an object, in the order they were added. Walking it with <c>foreach</c>
/// allocates nothing, which matters for the UI passes that ask every object for its graphics each frame.
/// </summary>
public readonly struct ComponentsOf<T> : IEnumerable<T> where T : class
{
    private readonly List<Component> _components;

    internal ComponentsOf(List<Component> components) => _components = components;

    public Enumerator GetEnumerator() => new(_components);

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<T>
    {
        private List<Component>.Enumerator _inner;

        internal Enumerator(List<Component> components)
        {
            _inner = components.GetEnumerator();
            Current = null!;
        }

        public T Current { get; private set; }

        object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            while (_inner.MoveNext())
            {
                var c = _inner.Current;
                if (c is T typed && !c.IsDestroyed)
                {
                    Current = typed;
                    return true;
                }
            }
            return false;
        }

        void IEnumerator.Reset() => throw new NotSupportedException();

        public void Dispose() => _inner.Dispose();
    }
}
