using System.Numerics;
using System.Text.Json;

namespace PopTroop.Engine.Art;

/// <summary>
/// Colours of a recipe file: "#RRGGBB", "#RRGGBBAA" or "$name" from the file's palette. The palette's "ink" is
/// the outline colour when a layer names none.
/// </summary>
internal sealed class ColorReader(JsonReader reader, IReadOnlyDictionary<string, Engine.Color> palette)
{
    public static readonly Engine.Color DefaultInk = new(0.14f, 0.1f, 0.2f);

    public Engine.Color Ink => palette.GetValueOrDefault("ink", DefaultInk);

    public static Dictionary<string, Engine.Color> ReadPalette(JsonReader r, JsonElement root)
    {
        var palette = new Dictionary<string, Engine.Color>(StringComparer.Ordinal);
        if (!root.TryGetProperty("palette", out var p) || !r.IsObject(p, "$.palette")) return palette;
        foreach (var entry in p.EnumerateObject())
        {
            if (entry.Value.ValueKind == JsonValueKind.String && Engine.Color.TryParseHex(entry.Value.GetString()!, out var c)) palette[entry.Name] = c;
            else r.Problem($"$.palette.{entry.Name}", $"expected a colour \"#RRGGBB\" or \"#RRGGBBAA\", found {JsonReader.Describe(entry.Value)}");
        }
        return palette;
    }

    public Engine.Color Color(JsonElement e, string path)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            var s = e.GetString()!;
            if (s.StartsWith('$'))
            {
                if (palette.TryGetValue(s[1..], out var named)) return named;
                reader.Problem(path, $"no palette colour named '{s[1..]}'");
                return Engine.Color.White;
            }
            if (Engine.Color.TryParseHex(s, out var c)) return c;
        }
        reader.Problem(path, $"expected a colour \"#RRGGBB\", \"#RRGGBBAA\" or \"$name\", found {JsonReader.Describe(e)}");
        return Engine.Color.White;
    }

    /// <summary>A colour, or {"linear": [top, bottom], "angle"} or {"radial": [centre, edge], "centre": [x, y]}.</summary>
    public ArtFill Fill(JsonElement e, string path)
    {
        if (e.ValueKind == JsonValueKind.String) return ArtFill.Solid(Color(e, path));
        if (!reader.IsObject(e, path)) return ArtFill.None;
        reader.CheckKeys(e, path, "linear", "radial", "angle", "centre");
        var linear = e.TryGetProperty("linear", out var lin);
        var radial = e.TryGetProperty("radial", out var rad);
        if (linear == radial)
        {
            reader.Problem(path, "a gradient needs exactly one of \"linear\" or \"radial\"");
            return ArtFill.None;
        }
        var stops = linear ? lin : rad;
        var key = linear ? "linear" : "radial";
        if (stops.ValueKind != JsonValueKind.Array || stops.GetArrayLength() != 2)
        {
            reader.Problem($"{path}.{key}", "expected two colours");
            return ArtFill.None;
        }
        var from = Color(stops[0], $"{path}.{key}[0]");
        var to = Color(stops[1], $"{path}.{key}[1]");
        return new ArtFill(linear ? FillKind.Linear : FillKind.Radial, from, to,
            reader.Number(e, "angle", path, 0f), reader.Vec(e, "centre", path, radial ? new Vector2(-0.3f, 0.35f) : Vector2.Zero));
    }
}
