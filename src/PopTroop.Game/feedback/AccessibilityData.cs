using PopTroop.Engine;
using PopTroop.Game.Content;

namespace PopTroop.Game;

/// <summary>
/// The designer's side of the player's accessibility switches: how much calmer the screen gets with reduced
/// motion, how much larger the texts may grow, and the colour-safe looks of the bubbles and the health bars.
/// A content folder without the file keeps these defaults.
/// </summary>
public sealed record AccessibilityData
{
    public const string File = "templates/accessibility.json";

    public static readonly AccessibilityData Defaults = new();

    /// <summary>Share (0 to 1) of the particles every effect still emits with reduced motion.</summary>
    public float ParticleShare { get; init; } = 0.35f;

    /// <summary>Share (0 to 1) of every punch and swell of a scale that stays with reduced motion.</summary>
    public float PunchShare { get; init; } = 0.4f;

    /// <summary>How far (0 to 1) a hit flash goes towards its flash colour with reduced motion.</summary>
    public float FlashShare { get; init; } = 0.25f;

    /// <summary>The ease a hit bubble swells with under reduced motion, in place of its own springy one.</summary>
    public Ease SwellEase { get; init; } = Ease.OutQuad;

    /// <summary>Scale (0 to 1) a popup opens from with reduced motion, and the ease it opens with.</summary>
    public float PopupStartScale { get; init; } = 0.95f;

    public Ease PopupEase { get; init; } = Ease.OutCubic;

    /// <summary>How much larger (1 to 2) texts of the screens may grow with the larger text switch, as far as each fits its frame.</summary>
    public float TextScale { get; init; } = 1.25f;

    /// <summary>The sprite each bubble kind wears with the colour-safe palette, by the kind's name.</summary>
    public IReadOnlyDictionary<string, string> BubbleSprites { get; init; } = new Dictionary<string, string>();

    /// <summary>The colour-safe health bars' colours and the pattern laid over each side's fill (empty: none).</summary>
    public Color RealPlayerHealthColor { get; init; } = new(0.23f, 0.55f, 0.95f);

    public Color RealPlayerLevelColor { get; init; } = new(0.12f, 0.33f, 0.7f);

    public Color AiPlayerHealthColor { get; init; } = new(1f, 0.6f, 0.1f);

    public Color AiPlayerLevelColor { get; init; } = new(0.72f, 0.36f, 0.05f);

    public string RealPlayerPatternSprite { get; init; } = "";

    public string AiPlayerPatternSprite { get; init; } = "";

    internal static void ReadFile(ObjectReader root, ContentRegistry registry)
    {
        var d = Defaults;
        if (Section(root, "reducedMotion") is { } motion)
        {
            d = d with
            {
                ParticleShare = motion.Float("particleShare", d.ParticleShare, min: 0f, max: 1f),
                PunchShare = motion.Float("punchShare", d.PunchShare, min: 0f, max: 1f),
                FlashShare = motion.Float("flashShare", d.FlashShare, min: 0f, max: 1f),
                SwellEase = motion.Enum("swellEase", d.SwellEase),
                PopupStartScale = motion.Float("popupStartScale", d.PopupStartScale, min: 0f, max: 1f),
                PopupEase = motion.Enum("popupEase", d.PopupEase),
            };
            motion.Finish();
        }
        if (Section(root, "largeText") is { } text)
        {
            d = d with { TextScale = text.Float("textScale", d.TextScale, min: 1f, max: 2f) };
            text.Finish();
        }
        if (Section(root, "colorSafe") is { } palette)
        {
            var sprites = new Dictionary<string, string>();
            foreach (var (kind, element, path) in palette.Map("bubbles"))
            {
                if (!BubbleTemplates.BubbleKinds.Contains(kind))
                {
                    palette.Context.Report(path, $"not a bubble kind (known: {string.Join(", ", BubbleTemplates.BubbleKinds)})");
                    continue;
                }
                var bubble = new ObjectReader(palette.Context, element, path);
                sprites[kind] = bubble.String("sprite", "", required: true);
                bubble.Finish();
            }
            foreach (var kind in BubbleTemplates.BubbleKinds.Where(k => palette.IsObject && !sprites.ContainsKey(k)))
                palette.Context.Report(palette.Member("bubbles"), $"the bubble kind \"{kind}\" has no colour-safe sprite");
            d = d with
            {
                BubbleSprites = sprites,
                RealPlayerHealthColor = palette.Color("realPlayerHealthColor", d.RealPlayerHealthColor),
                RealPlayerLevelColor = palette.Color("realPlayerLevelColor", d.RealPlayerLevelColor),
                AiPlayerHealthColor = palette.Color("aiPlayerHealthColor", d.AiPlayerHealthColor),
                AiPlayerLevelColor = palette.Color("aiPlayerLevelColor", d.AiPlayerLevelColor),
                RealPlayerPatternSprite = palette.String("realPlayerPatternSprite", d.RealPlayerPatternSprite),
                AiPlayerPatternSprite = palette.String("aiPlayerPatternSprite", d.AiPlayerPatternSprite),
            };
            palette.Finish();
        }
        root.Finish();
        registry.Accessibility = d;
    }

    private static ObjectReader? Section(ObjectReader root, string key)
    {
        if (!root.TryGet(key, out var element)) return null;
        var r = new ObjectReader(root.Context, element, root.Member(key));
        return r.IsObject ? r : null;
    }
}
