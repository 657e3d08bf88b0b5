/*
 * Wraps System.Text.Json so that a loader can read a whole recipe and collect its problems in one
 * pass. The readers by key extend the given path with the key, report a bad value through the
 * callback and return a fallback, so reading goes on; an absent key is silent except in
 * RequiredNumber. Callers must learn of failure from the reported problems, since a returned
 * fallback looks like a real value. Call IsObject before CheckKeys or a reader by key, because
 * looking up properties on another kind of element throws.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace PopTroop.Engine.Art;

/// <summary>
/// Reads recipe JSON with a path for every value, handing every problem on (by default as "file: $.path: reason")
/// instead of stopping at the first. Unknown keys are problems too, so a typo never goes unnoticed.
/// </summary>
internal sealed class JsonReader(string file, Action<string, string> report)
{
    /// <summary>
    /// Adds the file name to each message; a callback given to the primary constructor receives
    /// path and reason without it.
    /// </summary>
    public JsonReader(string file, List<string> problems) : this(file, (path, reason) => problems.Add($"{file}: {path}: {reason}"))
    {
    }

    private static readonly JsonDocumentOptions RecipeOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public string File { get; } = file;

    /// <summary>The text of a recipe file, or null with a problem at "$" when it cannot be read (no permission, a link loop).</summary>
    public string? ReadFile(string path)
    {
        // A missing file is an IOException too, so it is reported here; other kinds of exception
        // reach the caller.
        try
        {
            return System.IO.File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Problem("$", "cannot be read: " + e.Message);
            return null;
        }
    }

    /// <summary>Parses a whole recipe file, comments and trailing commas allowed; text that is not JSON is a problem at "$" and gives null.</summary>
    public JsonDocument? Parse(string json)
    {
        // The caller owns the document and must dispose it after the last read, since its elements
        // depend on it.
        try
        {
            return JsonDocument.Parse(json, RecipeOptions);
        }
        catch (JsonException e)
        {
            Problem("$", "not valid JSON: " + e.Message);
            return null;
        }
    }

    public void Problem(string path, string reason) => report(path, reason);

    /// <summary>
    /// Names are compared exactly, so "Size" is reported even where "size" is allowed.
    /// </summary>
    public void CheckKeys(JsonElement obj, string path, params string[] allowed)
    {
        foreach (var p in obj.EnumerateObject())
            if (Array.IndexOf(allowed, p.Name) < 0) Problem($"{path}.{p.Name}", $"unknown key (allowed: {string.Join(", ", allowed)})");
    }

    public bool IsObject(JsonElement e, string path)
    {
        if (e.ValueKind == JsonValueKind.Object) return true;
        Problem(path, $"expected an object, found {Describe(e)}");
        return false;
    }

    /// <summary>
    /// The fallback is returned as given, without a check against min and max.
    /// </summary>
    public float Number(JsonElement obj, string key, string path, float fallback, float min = float.MinValue, float max = float.MaxValue)
    {
        if (!obj.TryGetProperty(key, out var e)) return fallback;
        return NumberOf(e, $"{path}.{key}", fallback, min, max);
    }

    /// <summary>
    /// A value out of range is not clamped: a spacing of -3 with a minimum of 0 is reported and
    /// gives the fallback, not 0.
    /// </summary>
    public float NumberOf(JsonElement e, string path, float fallback, float min = float.MinValue, float max = float.MaxValue)
    {
        if (e.ValueKind != JsonValueKind.Number)
        {
            Problem(path, $"expected a number, found {Describe(e)}");
            return fallback;
        }
        var v = e.GetSingle();
        // A number such as 1e40 reads as infinity, which exceeds even the default maximum; the
        // finite check still catches it if a caller passes an infinite limit.
        if (v < min || v > max || !float.IsFinite(v))
        {
            // The invariant culture keeps the decimal point the same whatever the machine's
            // language.
            Problem(path, string.Create(CultureInfo.InvariantCulture, $"{v} is outside {min}..{max}"));
            return fallback;
        }
        return v;
    }

    public float RequiredNumber(JsonElement obj, string key, string path, float min = float.MinValue, float max = float.MaxValue)
    {
        // Looking the key up first tells a missing value from a bad one. Both end as 0, which may
        // lie below min, so callers must cope with 0.
        if (obj.TryGetProperty(key, out _)) return Number(obj, key, path, 0f, min, max);
        Problem($"{path}.{key}", "is required");
        return 0f;
    }

    public bool Bool(JsonElement obj, string key, string path, bool fallback)
    {
        if (!obj.TryGetProperty(key, out var e)) return fallback;
        if (e.ValueKind is JsonValueKind.True or JsonValueKind.False) return e.GetBoolean();
        Problem($"{path}.{key}", $"expected true or false, found {Describe(e)}");
        return fallback;
    }

    /// <summary>
    /// Null stands for both an absent key and a wrong type, and only the second is reported; a JSON
    /// null counts as a wrong type.
    /// </summary>
    public string? String(JsonElement obj, string key, string path)
    {
        if (!obj.TryGetProperty(key, out var e)) return null;
        if (e.ValueKind == JsonValueKind.String) return e.GetString();
        Problem($"{path}.{key}", $"expected a string, found {Describe(e)}");
        return null;
    }

    public Vector2 Vec(JsonElement obj, string key, string path, Vector2 fallback)
    {
        if (!obj.TryGetProperty(key, out var e)) return fallback;
        return VecOf(e, $"{path}.{key}", fallback);
    }

    public Vector2 VecOf(JsonElement e, string path, Vector2 fallback)
    {
        // The kind is tested first because asking a non-array for its length throws.
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 2 || e.EnumerateArray().Any(x => x.ValueKind != JsonValueKind.Number))
        {
            Problem(path, $"expected [x, y], found {Describe(e)}");
            return fallback;
        }
        // The pair stands or falls as a whole: one bad component discards the other too.
        var v = new Vector2(e[0].GetSingle(), e[1].GetSingle());
        if (float.IsFinite(v.X) && float.IsFinite(v.Y)) return v;
        // a number too large for a float reads as infinity
        Problem(path, $"expected [x, y] of finite numbers, found {e.GetRawText()}");
        return fallback;
    }

    /// <summary>
    /// Numbers appear as written in the file, and true, false and null as their lower-case names.
    /// </summary>
    public static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => $"an array of {e.GetArrayLength()}",
        JsonValueKind.String => $"\"{e.GetString()}\"",
        JsonValueKind.Number => e.GetRawText(),
        _ => e.ValueKind.ToString().ToLowerInvariant(),
    };
}
