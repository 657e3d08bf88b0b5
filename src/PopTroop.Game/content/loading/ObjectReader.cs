using System.Numerics;
using System.Text.Json;

namespace PopTroop.Game.Content;

/// <summary>
/// Reads the members of one JSON object by name, reporting wrong types, missing required members,
/// repeated names and, at <see cref="Finish"/>, every member that was never asked for.
/// </summary>
internal sealed class ObjectReader
{
    private readonly ContentLoadContext _ctx;
    private readonly Dictionary<string, JsonElement> _members = [];
    private readonly HashSet<string> _read = [];

    public ObjectReader(ContentLoadContext ctx, JsonElement element, string path)
    {
        _ctx = ctx;
        Path = path;
        if (element.ValueKind != JsonValueKind.Object)
        {
            ctx.Report(path, $"expected an object, found {JsonValues.Describe(element)}");
            return;
        }
        IsObject = true;
        foreach (JsonProperty p in element.EnumerateObject())
        {
            if (!_members.TryAdd(p.Name, p.Value)) ctx.Report(Member(p.Name), $"key \"{p.Name}\" appears more than once");
        }
    }

    public string Path { get; }

    /// <summary>The element was an object; when false every read returns its fallback.</summary>
    public bool IsObject { get; }

    public ContentLoadContext Context => _ctx;

    public string Member(string key) => $"{Path}.{key}";

    public bool Has(string key) => _members.ContainsKey(key);

    /// <summary>The members' names in the order written.</summary>
    public IEnumerable<string> Keys => _members.Keys;

    /// <summary>The member's value and path; reports a missing required member.</summary>
    public bool TryGet(string key, out JsonElement value, bool required = false)
    {
        _read.Add(key);
        if (_members.TryGetValue(key, out value)) return true;
        if (required && IsObject) _ctx.Report(Path, $"missing key \"{key}\"");
        return false;
    }

    public int Int(string key, int fallback, bool required = false, int? min = null, int? max = null)
    {
        if (!TryGet(key, out JsonElement e, required) || !JsonValues.Int(_ctx, e, Member(key), out int v)) return fallback;
        if (min is int m && v < m) _ctx.Report(Member(key), $"{v} is below the minimum {m}");
        if (max is int x && v > x) _ctx.Report(Member(key), $"{v} is above the maximum {x}");
        return v;
    }

    public float Float(string key, float fallback, bool required = false, float? min = null, float? max = null)
    {
        if (!TryGet(key, out JsonElement e, required) || !JsonValues.Float(_ctx, e, Member(key), out float v)) return fallback;
        if (min is float m && v < m) _ctx.Report(Member(key), $"{JsonValues.Format(v)} is below the minimum {JsonValues.Format(m)}");
        if (max is float x && v > x) _ctx.Report(Member(key), $"{JsonValues.Format(v)} is above the maximum {JsonValues.Format(x)}");
        return v;
    }

    public bool Bool(string key, bool fallback)
    {
        return TryGet(key, out JsonElement e) && JsonValues.Bool(_ctx, e, Member(key), out bool v) ? v : fallback;
    }

    /// <summary>A text; with <paramref name="required"/> an absent or empty text is reported.</summary>
    public string String(string key, string fallback, bool required = false)
    {
        if (!TryGet(key, out JsonElement e, required) || !JsonValues.String(_ctx, e, Member(key), out string v)) return fallback;
        if (required && v.Length == 0) _ctx.Report(Member(key), "must not be empty");
        return v;
    }

    public TEnum Enum<TEnum>(string key, TEnum fallback) where TEnum : struct, System.Enum
    {
        return TryGet(key, out JsonElement e) && JsonValues.Enum(_ctx, e, Member(key), out TEnum v) ? v : fallback;
    }

    /// <summary>A range [low, high]; with <paramref name="max"/> a high end above it is reported.</summary>
    public Vector2 Range(string key, Vector2 fallback, float? max = null)
    {
        if (!TryGet(key, out JsonElement e) || !JsonValues.Range(_ctx, e, Member(key), out Vector2 v)) return fallback;
        CheckHighEnd(v, Member(key), max);
        return v;
    }

    private void CheckHighEnd(Vector2 range, string path, float? max)
    {
        if (max is float x && range.Y > x) _ctx.Report(path, $"high end {JsonValues.Format(range.Y)} is above the maximum {JsonValues.Format(x)}");
    }

    /// <summary>A pair of numbers [x, y] in any order, unlike a range.</summary>
    public Vector2 Point(string key, Vector2 fallback)
    {
        return TryGet(key, out JsonElement e) && JsonValues.Point(_ctx, e, Member(key), out Vector2 v) ? v : fallback;
    }

    public Engine.Color Color(string key, Engine.Color fallback)
    {
        return TryGet(key, out JsonElement e) && JsonValues.Color(_ctx, e, Member(key), out Engine.Color v) ? v : fallback;
    }

    public Vector3 Vector3(string key, Vector3 fallback)
    {
        return TryGet(key, out JsonElement e) && JsonValues.Vector3(_ctx, e, Member(key), out Vector3 v) ? v : fallback;
    }

    public Curve Curve(string key, bool required = true)
    {
        return TryGet(key, out JsonElement e, required) && JsonValues.Curve(_ctx, e, Member(key), out Curve v) ? v : new Curve();
    }

    /// <summary>The entries of a list member with their paths; a non-list is reported and gives no entries.</summary>
    public List<(JsonElement Element, string Path)> List(string key, bool required = false)
    {
        var items = new List<(JsonElement, string)>();
        if (!TryGet(key, out JsonElement e, required)) return items;
        if (e.ValueKind != JsonValueKind.Array)
        {
            _ctx.Report(Member(key), $"expected a list, found {JsonValues.Describe(e)}");
            return items;
        }
        int i = 0;
        foreach (JsonElement item in e.EnumerateArray()) items.Add((item, $"{Member(key)}[{i++}]"));
        return items;
    }

    /// <summary>The members of an object member, keyed by name, with their paths.</summary>
    public List<(string Name, JsonElement Element, string Path)> Map(string key)
    {
        var items = new List<(string, JsonElement, string)>();
        if (!TryGet(key, out JsonElement e)) return items;
        if (e.ValueKind != JsonValueKind.Object)
        {
            _ctx.Report(Member(key), $"expected an object of named entries, found {JsonValues.Describe(e)}");
            return items;
        }
        var seen = new HashSet<string>();
        foreach (JsonProperty p in e.EnumerateObject())
        {
            string path = $"{Member(key)}.{p.Name}";
            if (!seen.Add(p.Name)) _ctx.Report(path, $"key \"{p.Name}\" appears more than once");
            else items.Add((p.Name, p.Value, path));
        }
        return items;
    }

    public List<float> Floats(string key, List<float> fallback) => Values(key, fallback, JsonValues.Float);

    /// <summary>A list of ranges; with <paramref name="max"/> each high end above it is reported.</summary>
    public List<Vector2> Ranges(string key, List<Vector2> fallback, float? max = null)
    {
        var ranges = Values(key, fallback, JsonValues.Range);
        if (max is not null && Has(key))
            for (var i = 0; i < ranges.Count; i++) CheckHighEnd(ranges[i], $"{Member(key)}[{i}]", max);
        return ranges;
    }

    public int[] IntArray(string key) => [.. Values<int>(key, [], JsonValues.Int)];

    public float[] FloatArray(string key) => [.. Values<float>(key, [], JsonValues.Float)];

    public string[] StringArray(string key) => [.. Values<string>(key, [], JsonValues.String)];

    private delegate bool ValueReader<T>(ContentLoadContext ctx, JsonElement e, string path, out T value);

    private List<T> Values<T>(string key, List<T> fallback, ValueReader<T> read)
    {
        if (!Has(key))
        {
            _read.Add(key);
            return fallback;
        }
        var values = new List<T>();
        foreach ((JsonElement e, string path) in List(key))
        {
            // A bad entry keeps its place so that list lengths still line up with their partner lists.
            values.Add(read(_ctx, e, path, out T v) ? v : default!);
        }
        return values;
    }

    /// <summary>Reports every member that no read asked for.</summary>
    public void Finish()
    {
        foreach (string key in _members.Keys)
        {
            if (!_read.Contains(key)) _ctx.Report(Member(key), $"unknown key \"{key}\"");
        }
    }
}
