using System.Numerics;
using PopTroop.Engine;

namespace PopTroop.Game.Content;

/// <summary>
/// Reads the fly-out kinds: <c>doobers</c>, an object with one entry per <see cref="DooberType"/>, keyed by the
/// kind's name. The folder is optional (every kind keeps the code's defaults); once it holds a file, every kind is
/// required. Each kind names a sprite of the art and, optionally, a sound of the audio.
/// </summary>
internal static class DoobersReader
{
    public const string Folder = "doobers";

    /// <summary>Where a missing kind is reported.</summary>
    public const string File = "doobers/doobers.json";

    /// <summary>More icons than this would hide the counter under a cloud and cost frames for nothing.</summary>
    public const int MaxIconsPerFlyOut = 100;

    public static void Read(ObjectReader root, ContentRegistry registry)
    {
        var ctx = root.Context;
        registry.DoobersRead = true;
        if (!root.Has("doobers")) ctx.Report("$", "missing key \"doobers\"");
        foreach ((string name, var element, string path) in root.Map("doobers"))
        {
            if (!Enum.GetNames<DooberType>().Contains(name))
            {
                ctx.Report(path, $"no fly-out kind is named \"{name}\"; the kinds are {string.Join(", ", Enum.GetNames<DooberType>())}");
                continue;
            }
            var r = new ObjectReader(ctx, element, path);
            if (!r.IsObject) continue;
            var defaults = new DooberSO();
            var doober = new DooberSO
            {
                Icon = r.String("icon", defaults.Icon, required: true),
                Clip = r.String("clip", defaults.Clip),
                MaxCoinsSpawned = r.Int("maxCoinsSpawned", defaults.MaxCoinsSpawned, min: 1),
                SpawnMoveDuration = r.Float("spawnMoveDuration", defaults.SpawnMoveDuration, min: 0f),
                SpawnSpreadBounds = NonNegativeRange(r, "spawnSpreadBounds", defaults.SpawnSpreadBounds),
                SpawnEasingType = r.Enum("spawnEasingType", defaults.SpawnEasingType),
                SpawnDelay = NonNegativeRange(r, "spawnDelay", defaults.SpawnDelay),
                SpawnRotationBounds = r.Range("spawnRotationBounds", defaults.SpawnRotationBounds),
                SpawnRotationDuration = r.Float("spawnRotationDuration", defaults.SpawnRotationDuration, min: 0f),
                SpawnRotationMode = r.Enum("spawnRotationMode", defaults.SpawnRotationMode),
                SpawnScaleAmount = r.Float("spawnScaleAmount", defaults.SpawnScaleAmount, min: 0f),
                SpawnScaleDuration = r.Float("spawnScaleDuration", defaults.SpawnScaleDuration, min: 0f),
                SpawnScaleEasingType = r.Enum("spawnScaleEasingType", defaults.SpawnScaleEasingType),
                TravelEase = r.Enum("travelEase", defaults.TravelEase),
                TravelDelay = NonNegativeRange(r, "travelDelay", defaults.TravelDelay),
                FixedTravelDelay = r.Float("fixedTravelDelay", defaults.FixedTravelDelay, min: 0f),
                TravelTime = r.Float("travelTime", defaults.TravelTime, min: 0f),
                TravelScaleToZeroTime = r.Float("travelScaleToZeroTime", defaults.TravelScaleToZeroTime, min: 0f),
                TravelScaleEase = r.Enum("travelScaleEase", defaults.TravelScaleEase),
                EndPunchScaleDuration = r.Float("endPunchScaleDuration", defaults.EndPunchScaleDuration, min: 0f),
                EndPunchScaleMultiplier = r.Float("endPunchScaleMultiplier", defaults.EndPunchScaleMultiplier),
                EndPunchScaleVibration = r.Int("endPunchScaleVibration", defaults.EndPunchScaleVibration, min: 1),
                EndPunchScaleElasticy = r.Float("endPunchScaleElasticy", defaults.EndPunchScaleElasticy, min: 0f, max: 1f),
            };
            if (doober.MaxCoinsSpawned > MaxIconsPerFlyOut)
                ctx.Report(r.Member("maxCoinsSpawned"), $"{doober.MaxCoinsSpawned} is above the maximum {MaxIconsPerFlyOut}");
            r.Finish();
            registry.AddDoober(Enum.Parse<DooberType>(name), doober, path);
        }
        root.Finish();
    }

    /// <summary>A range of delays or distances, whose low end must not be negative.</summary>
    private static Vector2 NonNegativeRange(ObjectReader r, string key, Vector2 fallback)
    {
        var range = r.Range(key, fallback);
        if (range.X < 0f) r.Context.Report(r.Member(key), $"range low end {JsonValues.Format(range.X)} is below the minimum 0");
        return range;
    }

    /// <summary>
    /// Reports every kind missing from the fly-out files, every icon the art does not paint (unless the art could not be read,
    /// which it reports itself) and every sound no recipe makes.
    /// </summary>
    public static void CheckReferences(ContentLoadContext ctx, ContentRegistry registry, IReadOnlySet<string>? spriteNames, SoundTable sounds)
    {
        foreach (var type in Enum.GetValues<DooberType>())
        {
            if (registry.DoobersRead && !registry.Doobers.ContainsKey(type))
                ctx.Problems.Add(new ContentProblem(File, "$.doobers", $"missing the fly-out kind \"{type}\""));
        }
        foreach (var (doober, file, path) in registry.Doobers.Values)
        {
            if (spriteNames is not null && doober.Icon.Length > 0 && !spriteNames.Contains(doober.Icon))
                ctx.Problems.Add(new ContentProblem(file, $"{path}.icon", $"no sprite recipe is named \"{doober.Icon}\""));
            if (doober.Clip.Length > 0 && !sounds.Ids.Contains(doober.Clip))
                ctx.Problems.Add(new ContentProblem(file, $"{path}.clip", $"no sound recipe is named \"{doober.Clip}\", which the fly-out plays at each arrival"));
        }
    }

    /// <summary>The kinds in enumeration order, so the list is indexed by the kind; a kind not read gets the code's defaults.</summary>
    public static IReadOnlyList<DooberSO> InTypeOrder(ContentRegistry registry) =>
        [.. Enum.GetValues<DooberType>().Select(t => registry.Doobers.TryGetValue(t, out var entry) ? entry.Asset : new DooberSO())];
}
