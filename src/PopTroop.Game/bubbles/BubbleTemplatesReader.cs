/*
 * Turns the JSON template files of bubbles and collectibles into one shared BubbleTemplateSet,
 * reporting bad content to the load context. Read picks a branch by file name; each branch reads
 * the shared particle looks first, then the named templates through ReadMap, and gives those looks
 * to the templates that file added. Deserialize turns a JsonException into a report with its path,
 * so one bad template does not stop the others. Checks that need both kinds of file wait in a
 * deferred callback, because a bubble may name a collectible from another file.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using PopTroop.Engine;
using PopTroop.Engine.Art;

namespace PopTroop.Game.Content;

/// <summary>Every bubble, collectible and field value read from the templates folder.</summary>
public sealed class BubbleTemplateSet
{
    /// <summary>
    /// Keyed by the template's name in the JSON, case-sensitive; entries from several files gather
    /// here.
    /// </summary>
    public Dictionary<string, BubbleTemplateData> Bubbles { get; } = [];
    public Dictionary<string, CollectibleTemplateData> Collectibles { get; } = [];
    /// <summary>
    /// Stays at its defaults until a bubbles file supplies a "field" object.
    /// </summary>
    public BubbleFieldData Field { get; set; } = new();
}

/// <summary>
/// Reads "templates/bubbles*.json" (the field and the bubble kinds) and "templates/collectibles*.json". Keys are
/// the camel-case names of the template values; colours are "#RRGGBB" or "#RRGGBBAA", points are [x, y] or
/// [x, y, z], eases and enumerations their names. Unknown keys, wrong types, missing kinds and dangling
/// collectible names are reported with the file and the path.
/// </summary>
internal static class BubbleTemplatesReader
{
    /// <summary>
    /// Shared by every read; the options become read-only once first used, so all converters must
    /// be added in CreateOptions.
    /// </summary>
    private static readonly JsonSerializerOptions Options = CreateOptions();

    private static JsonSerializerOptions CreateOptions()
    {
        // Camel case maps ColliderRadius to "colliderRadius". Disallowing unmapped members makes a
        // misspelt key raise a JsonException, which Deserialize then reports.
        var options = new JsonSerializerOptions
        {
            PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
            TypeInfoResolver = BubbleTemplatesJson.Default,
            Converters = { new ColorConverter(), new Vector2Converter(), new Vector3Converter() },
        };
        foreach (var converter in BubbleTemplatesJson.EnumConverters()) options.Converters.Add(converter);
        return options;
    }

    /// <summary>Whether <paramref name="relative"/> (a path in the content folder) is a file this reader reads.</summary>
    public static bool Handles(string relative)
    {
        var name = Path.GetFileName(relative);
        // The folder test is on the whole path and the name test on its last part, both
        // case-sensitive: "templates/extra/bubbles2.json" passes, "Templates/bubbles.json" does
        // not.
        return relative.StartsWith("templates/", StringComparison.Ordinal)
            && (name.StartsWith("bubbles", StringComparison.Ordinal) || name.StartsWith("collectibles", StringComparison.Ordinal));
    }

    /// <summary>
    /// Adds to the set rather than replacing it, so it can be called once per file with the same
    /// set. A name with neither prefix leaves everything untouched.
    /// </summary>
    public static void Read(string relative, ObjectReader root, BubbleTemplateSet set)
    {
        var name = Path.GetFileName(relative);
        if (name.StartsWith("bubbles", StringComparison.Ordinal))
        {
            // A later file's "field" replaces the whole object, not single values; a null or
            // failed one keeps the current field.
            if (root.TryGet("field", out var field)) set.Field = Deserialize<BubbleFieldData>(root, field, root.Member("field")) ?? set.Field;
            var pop = ParticleBurstData.ReadMember(root, "deathParticles", BubbleTemplateData.Spray, setElsewhere: PopKeys);
            // ReadMap returns only this file's additions, so bubbles from an earlier file keep the
            // particle look of their own file.
            foreach (var (kind, bubble) in ReadMap(root, "bubbles", set.Bubbles))
            {
                bubble.DeathParticles = pop;
                // Range errors are only reported; the template stays in the set. Zero passes.
                if (bubble.DeathParticlesCount < 0) root.Context.Report($"{root.Member("bubbles")}.{kind}.deathParticlesCount", "must be 0 or more");
                if (bubble.HealthTextOutlineWidth < 0f) root.Context.Report($"{root.Member("bubbles")}.{kind}.healthTextOutlineWidth", "must be 0 or more");
            }
            root.Finish();
            var ctx = root.Context;
            // Collectibles may be read after this file, so checking their names here would report
            // ones that are merely not loaded yet.
            ctx.Defer(() => Check(ctx, set, root.Path));
        }
        else if (name.StartsWith("collectibles", StringComparison.Ordinal))
        {
            var sparks = ParticleBurstData.ReadMember(root, "particles", BubbleTemplateData.Spray, setElsewhere: PickupKeys);
            var stack = LootTextStackData.ReadMember(root, "lootTextStack");
            foreach (var (kind, collectible) in ReadMap(root, "collectibles", set.Collectibles))
            {
                collectible.Particles = sparks;
                collectible.LootTextStack = stack;
                var path = $"{root.Member("collectibles")}.{kind}";
                if (collectible.ParticlesCount < 0) root.Context.Report($"{path}.particlesCount", "must be 0 or more");
                if (collectible.LootTextOutlineWidth < 0f) root.Context.Report($"{path}.lootTextOutlineWidth", "must be 0 or more");
                // Zero is refused here, unlike the count and the outline width.
                if (collectible.LootTextStartScale <= 0f) root.Context.Report($"{path}.lootTextStartScale", "must be above 0");
            }
            root.Finish();
        }
    }

    // the shared particle looks leave these to each template's own keys
    private static readonly Dictionary<string, string> PopKeys = new()
    {
        ["sprite"] = "deathParticlesSprite", ["startColor"] = "deathParticlesColor", ["endColor"] = "deathParticlesColor", ["burst"] = "deathParticlesCount",
    };

    /// <summary>
    /// Both colour keys point to the one particlesColor, so a template has a single colour for
    /// start and end.
    /// </summary>
    private static readonly Dictionary<string, string> PickupKeys = new()
    {
        ["sprite"] = "particlesSprite", ["startColor"] = "particlesColor", ["endColor"] = "particlesColor", ["burst"] = "particlesCount",
    };

    /// <summary>Reads the named templates under <paramref name="key"/> into the map and returns those this file added.</summary>
    private static List<KeyValuePair<string, T>> ReadMap<T>(ObjectReader root, string key, Dictionary<string, T> into) where T : class
    {
        var added = new List<KeyValuePair<string, T>>();
        if (!root.TryGet(key, out var map, required: true)) return added;
        if (map.ValueKind != JsonValueKind.Object)
        {
            root.Context.Report(root.Member(key), "expected an object of named templates");
            return added;
        }
        foreach (var entry in map.EnumerateObject())
        {
            var path = root.Member(key) + "." + entry.Name;
            // The first definition wins and the second is never deserialized. The map outlives one
            // file, so this catches repeats within a file and across files.
            if (into.ContainsKey(entry.Name)) root.Context.Report(path, $"template \"{entry.Name}\" is defined twice");
            else if (Deserialize<T>(root, entry.Value, path) is { } value)
            {
                into[entry.Name] = value;
                added.Add(new(entry.Name, value));
            }
        }
        return added;
    }

    /// <summary>
    /// Null means either a JSON null or a reported failure; callers skip both alike.
    /// </summary>
    private static T? Deserialize<T>(ObjectReader root, JsonElement element, string path) where T : class
    {
        try
        {
            // The type info is asked of Options, not of the generated context's own default, so
            // that the naming, strictness and converters above apply.
            return element.Deserialize((JsonTypeInfo<T>)Options.GetTypeInfo(typeof(T)));
        }
        catch (JsonException e)
        {
            // The exception's path starts at "$", the template itself. With path "x.bubbles.coin"
            // and "$.colliderRadius", dropping the "$" gives "x.bubbles.coin.colliderRadius"; a
            // bare "$" adds nothing.
            var inner = e.Path is { Length: > 1 } p ? path + p[1..] : path;
            root.Context.Report(inner, FirstSentence(e.InnerException?.Message ?? e.Message));
            return null;
        }
    }

    private static void Check(ContentLoadContext ctx, BubbleTemplateSet set, string path)
    {
        foreach (var kind in BubbleTemplates.BubbleKinds)
            if (!set.Bubbles.ContainsKey(kind)) ctx.Report(path + ".bubbles", $"missing the \"{kind}\" bubble template");
        foreach (var (name, bubble) in set.Bubbles)
        {
            // An empty name means no collectible and is passed over.
            foreach (var reference in new[] { bubble.Collectible, bubble.LuckCollectible })
                if (reference.Length > 0 && !set.Collectibles.ContainsKey(reference))
                    ctx.Report($"{path}.bubbles.{name}", $"no collectible template is named \"{reference}\"");
            if (bubble.ColliderRadius <= 0f) ctx.Report($"{path}.bubbles.{name}.colliderRadius", "must be above 0");
            if (bubble.UnitsSizes.Count == 0) ctx.Report($"{path}.bubbles.{name}.unitsSizes", "needs at least one entry");
            // An outer list with entries is not enough: [[], [seat]] is reported because its first
            // group is empty.
            if (bubble.UnitsAnchors.Count == 0 || bubble.UnitsAnchors.Any(g => g.Count == 0))
                ctx.Report($"{path}.bubbles.{name}.unitsAnchors", "needs at least one group, each with at least one seat");
        }
    }

    private static string FirstSentence(string message)
    {
        // Cuts the position details the serializer appends: "Bad value. Path: $.a" becomes "Bad
        // value." A dot inside a type name has no space after it and does not end the sentence.
        var end = message.IndexOf(". ", StringComparison.Ordinal);
        return end < 0 ? message : message[..(end + 1)];
    }

    private sealed class ColorConverter : JsonConverter<Color>
    {
        public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            // Consumes the entire value whatever its type, so a wrong one can still be described
            // by ColorReader.Problem.
            var value = JsonElement.ParseValue(ref reader);
            return ColorReader.TryRead(value, out var color) ? color : throw new JsonException(ColorReader.Problem(value));
        }

        public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options) => throw new NotSupportedException();
    }

    private sealed class Vector2Converter : JsonConverter<Vector2>
    {
        public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            // Numbers throws unless it finds exactly two, so both indexes exist.
            var v = Numbers(ref reader, 2);
            return new Vector2(v[0], v[1]);
        }

        public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options) => throw new NotSupportedException();
    }

    private sealed class Vector3Converter : JsonConverter<Vector3>
    {
        public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var v = Numbers(ref reader, 3);
            return new Vector3(v[0], v[1], v[2]);
        }

        public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options) => throw new NotSupportedException();
    }

    private static float[] Numbers(ref Utf8JsonReader reader, int count)
    {
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException($"expected an array of {count} numbers");
        var values = new List<float>();
        // Ends with the reader on the closing bracket, where a converter must leave it. A nested
        // array fails the number test instead of being flattened.
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (reader.TokenType != JsonTokenType.Number) throw new JsonException($"expected an array of {count} numbers");
            values.Add(reader.GetSingle());
        }
        // Too few and too many both fail: [1, 2, 3] for a Vector2 reports "found 3".
        if (values.Count != count) throw new JsonException($"expected an array of {count} numbers, found {values.Count}");
        return [.. values];
    }
}
