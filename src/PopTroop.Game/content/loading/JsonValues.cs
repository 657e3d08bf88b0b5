/*
 * Converts single JSON values into numbers, texts, colours, enumeration values, vectors and
 * curves, and writes the wording of the problems found. ObjectReader calls these readers after
 * looking up a member, and puts its own fallback in place when one returns false. Compound values
 * are built from the simple ones: Floats reads fixed-length lists through Float, and Range, Point,
 * Vector3 and the array form of a curve key go through Floats. Problems go to the
 * ContentLoadContext instead of being thrown, so one pass over a file can collect several of them.
 * True means the value is usable, which is not the same as free of reported problems.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using PopTroop.Engine;
using PopTroop.Engine.Art;

namespace PopTroop.Game.Content;

/// <summary>Typed readers of single JSON values; each reports a wrong type at its path and returns false.</summary>
internal static class JsonValues
{
    /// <summary>
    /// Phrased to follow "found " in a message. Numbers keep the spelling of the file because the
    /// raw text is used, and the last case covers an element that holds no JSON value at all.
    /// </summary>
    public static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => $"the text \"{e.GetString()}\"",
        JsonValueKind.Number => $"the number {e.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => $"the value {e.GetRawText()}",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    /// <summary>
    /// The invariant culture keeps the decimal point the same on every machine. At most three
    /// decimals are shown, so 1.5 gives "1.5" but 0.0004 gives "0", and two close values can look
    /// equal in a message.
    /// </summary>
    public static string Format(float value) => value.ToString("0.###", CultureInfo.InvariantCulture);

    public static bool Int(ContentLoadContext ctx, JsonElement e, string path, out int value)
    {
        value = 0;
        // The kind is tested first because TryGetInt32 throws on anything but a number. A fraction
        // such as 2.5, or 3000000000, which does not fit an int, falls through to the report.
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out value)) return true;
        ctx.Report(path, $"expected a whole number, found {Describe(e)}");
        return false;
    }

    public static bool Float(ContentLoadContext ctx, JsonElement e, string path, out float value)
    {
        value = 0f;
        // The size test comes before the cast because a finite double can still be too large for a
        // float: 1e39 would turn into infinity, so it is reported instead.
        if (e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out double d) && double.IsFinite(d) && Math.Abs(d) <= float.MaxValue)
        {
            value = (float)d;
            return true;
        }
        ctx.Report(path, $"expected a number, found {Describe(e)}");
        return false;
    }

    public static bool Bool(ContentLoadContext ctx, JsonElement e, string path, out bool value)
    {
        value = e.ValueKind == JsonValueKind.True;
        if (e.ValueKind is JsonValueKind.True or JsonValueKind.False) return true;
        ctx.Report(path, $"expected true or false, found {Describe(e)}");
        return false;
    }

    public static bool String(ContentLoadContext ctx, JsonElement e, string path, out string value)
    {
        value = "";
        if (e.ValueKind == JsonValueKind.String)
        {
            value = e.GetString()!;
            return true;
        }
        ctx.Report(path, $"expected a text, found {Describe(e)}");
        return false;
    }

    /// <summary>A colour "#RRGGBB" or "#RRGGBBAA", read and reported the way the art recipes read theirs.</summary>
    public static bool Color(ContentLoadContext ctx, JsonElement e, string path, out Color value)
    {
        if (ColorReader.TryRead(e, out value)) return true;
        ctx.Report(path, ColorReader.Problem(e));
        return false;
    }

    /// <summary>An enumeration value by its name in capitals or by its stored whole number.</summary>
    public static bool Enum<TEnum>(ContentLoadContext ctx, JsonElement e, string path, out TEnum value) where TEnum : struct, System.Enum
    {
        value = default;
        // Checking the exact names first keeps out what Enum.Parse would also accept, such as
        // digits in quotes or a comma-separated list. Case matters.
        if (e.ValueKind == JsonValueKind.String && System.Enum.GetNames<TEnum>().Contains(e.GetString()))
        {
            value = System.Enum.Parse<TEnum>(e.GetString()!);
            return true;
        }
        // This path needs an enumeration stored as int, since IsDefined throws when the number's
        // type differs from the underlying type. An undefined number is reported.
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int n) && System.Enum.IsDefined(typeof(TEnum), n))
        {
            value = (TEnum)(object)n;
            return true;
        }
        ctx.Report(path, $"expected one of {string.Join(", ", System.Enum.GetNames<TEnum>())}, found {Describe(e)}");
        return false;
    }

    /// <summary>A range [low, high]; a low end above the high end is reported.</summary>
    public static bool Range(ContentLoadContext ctx, JsonElement e, string path, out Vector2 value)
    {
        value = default;
        if (!Floats(ctx, e, path, 2, "a range [low, high]", out float[] f)) return false;
        value = new Vector2(f[0], f[1]);
        // A reversed range is reported yet still returned as read, so callers must not rely on X
        // <= Y. Equal ends pass.
        if (f[0] > f[1]) ctx.Report(path, $"range low end {Format(f[0])} exceeds its high end {Format(f[1])}");
        return true;
    }

    public static bool Point(ContentLoadContext ctx, JsonElement e, string path, out Vector2 value)
    {
        value = default;
        if (!Floats(ctx, e, path, 2, "a point [x, y]", out float[] f)) return false;
        value = new Vector2(f[0], f[1]);
        return true;
    }

    public static bool Vector3(ContentLoadContext ctx, JsonElement e, string path, out Vector3 value)
    {
        value = default;
        if (!Floats(ctx, e, path, 3, "three numbers [x, y, z]", out float[] f)) return false;
        value = new Vector3(f[0], f[1], f[2]);
        return true;
    }

    /// <summary>
    /// Succeeds only with exactly count numbers. The length is checked first, which keeps the index
    /// below within the array.
    /// </summary>
    private static bool Floats(ContentLoadContext ctx, JsonElement e, string path, int count, string what, out float[] values)
    {
        values = new float[count];
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != count)
        {
            ctx.Report(path, $"expected {what}, found {Describe(e)}");
            return false;
        }
        bool ok = true;
        int i = 0;
        foreach (JsonElement item in e.EnumerateArray())
        {
            // The &= operator does not short-circuit, so every entry is read and each bad one gets
            // its own report: [1, "a"] at path p is reported at p[1].
            ok &= Float(ctx, item, $"{path}[{i}]", out values[i]);
            i++;
        }
        return ok;
    }

    /// <summary>
    /// A curve: a list of keys, each either [time, value, inTangent, outTangent] or an object with those
    /// four names (tangents default to 0). Times must rise from key to key.
    /// </summary>
    public static bool Curve(ContentLoadContext ctx, JsonElement e, string path, out Curve value)
    {
        value = new Curve();
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() == 0)
        {
            ctx.Report(path, $"expected a curve (a list of keys [time, value, inTangent, outTangent]), found {Describe(e)}");
            return false;
        }
        var keys = new List<Keyframe>();
        bool ok = true;
        int i = 0;
        foreach (JsonElement item in e.EnumerateArray())
        {
            string keyPath = $"{path}[{i}]";
            if (Key(ctx, item, keyPath, out Keyframe key))
            {
                // Equal times are reported too. The key is added even then, so the next one is
                // compared with it: times 0, 2, 1, 1.5 give one report, for the 1.
                if (keys.Count > 0 && key.Time <= keys[^1].Time)
                {
                    ctx.Report(keyPath, $"key time {Format(key.Time)} does not come after the previous key's time {Format(keys[^1].Time)}");
                    ok = false;
                }
                keys.Add(key);
            }
            else
            {
                ok = false;
            }
            // Advances for unreadable keys as well, so the index in a path matches the position in
            // the file.
            i++;
        }
        value = new Curve([.. keys]);
        return ok;
    }

    private static bool Key(ContentLoadContext ctx, JsonElement e, string path, out Keyframe key)
    {
        key = default;
        if (e.ValueKind == JsonValueKind.Array)
        {
            if (!Floats(ctx, e, path, 4, "a key [time, value, inTangent, outTangent]", out float[] f)) return false;
            key = new Keyframe(f[0], f[1], f[2], f[3]);
            return true;
        }
        // Anything but a list is treated as an object, and ObjectReader reports it if it is not
        // one. A missing or mistyped time is reported but becomes 0 and the key still counts as
        // read, so it may also be reported as out of order.
        var r = new ObjectReader(ctx, e, path);
        if (!r.IsObject) return false;
        key = new Keyframe(
            r.Float("time", 0f, required: true),
            r.Float("value", 0f, required: true),
            r.Float("inTangent", 0f),
            r.Float("outTangent", 0f));
        r.Finish();
        return true;
    }
}
