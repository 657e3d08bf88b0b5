using PopTroop.Engine;

namespace PopTroop.Game;

/// <summary>
/// Templates built on first use and kept until the content changes or the engine resets. A reset destroys
/// every object, templates included, so the cache forgets them then; one found destroyed is rebuilt.
/// </summary>
internal sealed class TemplateCache<TKey, TTemplate>
    where TKey : notnull
    where TTemplate : EngineObject
{
    private readonly Dictionary<TKey, TTemplate> _built;

    public TemplateCache(IEqualityComparer<TKey>? comparer = null)
    {
        _built = new Dictionary<TKey, TTemplate>(comparer);
        Runtime.OnReset(_built.Clear);
    }

    /// <summary>The template built for <paramref name="key"/>, while it is alive.</summary>
    public bool TryGet(TKey key, out TTemplate template) =>
        _built.TryGetValue(key, out template!) && template.IsAlive();

    public void Add(TKey key, TTemplate template) => _built[key] = template;

    public void Clear() => _built.Clear();
}
