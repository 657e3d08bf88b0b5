using PopTroop.Game.Content;

namespace PopTroop.Game;

/// <summary>
/// How each haptic type feels on a gamepad: the strengths of its heavy (low) and light (high) motors, 0 to 1, and
/// how long they run. None has no entry: it plays nothing.
/// </summary>
public sealed record HapticsData
{
    /// <summary>One haptic: motor strengths 0 to 1 and its length in seconds.</summary>
    public readonly record struct Feel(float Low, float High, float Seconds);

    public const string File = "templates/haptics.json";

    /// <summary>The feel of a content folder without a haptics file.</summary>
    public static readonly HapticsData Defaults = new(new Dictionary<HapticType, Feel>
    {
        [HapticType.Selection] = new(0f, 0.25f, 0.04f),
        [HapticType.Success] = new(0.3f, 0.6f, 0.18f),
        [HapticType.Warning] = new(0.5f, 0.4f, 0.2f),
        [HapticType.Failure] = new(0.8f, 0.3f, 0.3f),
        [HapticType.LightImpact] = new(0.15f, 0.35f, 0.06f),
        [HapticType.MediumImpact] = new(0.4f, 0.5f, 0.1f),
        [HapticType.HeavyImpact] = new(0.85f, 0.6f, 0.16f),
    });

    private readonly IReadOnlyDictionary<HapticType, Feel> _feels;

    private HapticsData(IReadOnlyDictionary<HapticType, Feel> feels) => _feels = feels;

    /// <summary>The feel of a type; false for None.</summary>
    public bool TryGet(HapticType type, out Feel feel) => _feels.TryGetValue(type, out feel);

    internal static void ReadFile(ObjectReader root, ContentRegistry registry)
    {
        var feels = new Dictionary<HapticType, Feel>();
        foreach (var type in Enum.GetValues<HapticType>())
        {
            if (type == HapticType.None) continue;
            var key = type.ToString();
            var fallback = Defaults._feels[type];
            if (!root.TryGet(key, out var element, required: true))
            {
                feels[type] = fallback;
                continue;
            }
            var r = new ObjectReader(root.Context, element, root.Member(key));
            feels[type] = new Feel(
                r.Float("low", fallback.Low, required: true, min: 0f, max: 1f),
                r.Float("high", fallback.High, required: true, min: 0f, max: 1f),
                r.Float("seconds", fallback.Seconds, required: true, min: 0f, max: 2f));
            r.Finish();
        }
        root.Finish();
        registry.Haptics = new HapticsData(feels);
    }
}
