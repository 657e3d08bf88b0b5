using System.Numerics;
using System.Text.Json;

namespace PopTroop.Engine.Art;

/// <summary>
/// Colours of a recipe file: "#RRGGBB", "#RRGGBBAA" or "$name" from the file's palette. The palette's "ink" is
/// the outline colour when a layer names none. <see cref="TryRead"/> and <see cref="Problem"/> are the one reading
/// of a colour and the one wording of a bad one for every JSON reader of the game.
/// </summary>
public sealed class ColorReader
{
    public static readonly Engine.Color DefaultInk = new(0.14f, 0.1f, 0.2f);

    private readonly JsonReader _reader;
    private readonly IReadOnlyDictionary<string, Engine.Color> _palette;

    internal ColorReader(JsonReader reader, IReadOnlyDictionary<string, Engine.Color> palette)
    {
        _reader = reader;
        _palette = palette;
    }

    internal Engine.Color Ink => _palette.GetValueOrDefault("ink", DefaultInk);

    /// <summary>A colour written as the text "#RRGGBB" or "#RRGGBBAA".</summary>
    public static bool TryRead(JsonElement e, out Engine.Color color)
    {
        color = default;
        return e.ValueKind == JsonValueKind.String && Engine.Color.TryParseHex(e.GetString()!, out color);
    }

    /// <summary>The reason reported for a value that is not a colour.</summary>
    public static string Problem(JsonElement found) => $"expected a colour \"#RRGGBB\" or \"#RRGGBBAA\", found {JsonReader.Describe(found)}";

    internal static Dictionary<string, Engine.Color> ReadPalette(JsonReader r, JsonElement root)
    {
        var palette = new Dictionary<string, Engine.Color>(StringComparer.Ordinal);
        if (!root.TryGetProperty("palette", out var p) || !r.IsObject(p, "$.palette")) return palette;
        foreach (var entry in p.EnumerateObject())
        {
            if (TryRead(entry.Value, out var c)) palette[entry.Name] = c;
            else r.Problem($"$.palette.{entry.Name}", Problem(entry.Value));
        }
        return palette;
    }

    internal Engine.Color Color(JsonElement e, string path)
    {
        if (e.ValueKind == JsonValueKind.String && e.GetString()!.StartsWith('$'))
        {
            var name = e.GetString()![1..];
            if (_palette.TryGetValue(name, out var named)) return named;
            _reader.Problem(path, $"no palette colour named '{name}'");
            return Engine.Color.White;
        }
        if (TryRead(e, out var c)) return c;
        _reader.Problem(path, Problem(e));
        return Engine.Color.White;
    }

    /// <summary>A colour, or {"linear": [top, bottom], "angle"} or {"radial": [centre, edge], "centre": [x, y]}.</summary>
    internal ArtFill Fill(JsonElement e, string path)
    {
        if (e.ValueKind == JsonValueKind.String) return ArtFill.Solid(Color(e, path));
        if (!_reader.IsObject(e, path)) return ArtFill.None;
        _reader.CheckKeys(e, path, "linear", "radial", "angle", "centre");
        var linear = e.TryGetProperty("linear", out var lin);
        var radial = e.TryGetProperty("radial", out var rad);
        if (linear == radial)
        {
            _reader.Problem(path, "a gradient needs exactly one of \"linear\" or \"radial\"");
            return ArtFill.None;
        }
        var stops = linear ? lin : rad;
        var key = linear ? "linear" : "radial";
        if (stops.ValueKind != JsonValueKind.Array || stops.GetArrayLength() != 2)
        {
            _reader.Problem($"{path}.{key}", "expected two colours");
            return ArtFill.None;
        }
        var from = Color(stops[0], $"{path}.{key}[0]");
        var to = Color(stops[1], $"{path}.{key}[1]");
        return new ArtFill(linear ? FillKind.Linear : FillKind.Radial, from, to,
            _reader.Number(e, "angle", path, 0f), _reader.Vec(e, "centre", path, radial ? new Vector2(-0.3f, 0.35f) : Vector2.Zero));
    }
}
