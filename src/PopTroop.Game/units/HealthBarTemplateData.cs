using System.Numerics;
using PopTroop.Engine;
using PopTroop.Engine.Art;
using PopTroop.Engine.UI;
using PopTroop.Game.Content;

namespace PopTroop.Game;

/// <summary>
/// The content form of the health bar every unit with health gets: colours of each side, the bar's frame, the
/// badge and boss mark beside it, and the turn of every bar. Lengths are world units (the bars' canvas lies
/// in the world); the bar's own size comes from each unit.
/// </summary>
public sealed class HealthBarTemplateData
{
    /// <summary>
    /// The smallest bar text, world units: 14 pixels at the default 540 x 960 window (60 pixels a unit), the
    /// least that stays readable there.
    /// </summary>
    public const float MinReadableTextSize = 0.24f;

    public const string File = "templates/healthbars.json";

    public Color RealPlayerHealthColor { get; set; } = new(0.36f, 0.85f, 0.3f);

    public Color RealPlayerLevelColor { get; set; } = new(0.2f, 0.55f, 0.95f);

    public Color AiPlayerHealthColor { get; set; } = new(0.93f, 0.27f, 0.24f);

    public Color AiPlayerLevelColor { get; set; } = new(0.62f, 0.2f, 0.2f);

    /// <summary>Colour of the bar behind the fill.</summary>
    public Color BackColor { get; set; } = new(0.12f, 0.08f, 0.16f, 0.85f);

    /// <summary>Colour and width of the frame's outline.</summary>
    public Color OutlineColor { get; set; } = new(0.12f, 0.08f, 0.16f);

    public float OutlineWidth { get; set; } = 0.02f;

    /// <summary>Gap between the frame and the fill.</summary>
    public float FillInset { get; set; } = 0.02f;

    /// <summary>Corner radius of the frame and of the fill.</summary>
    public float BackCornerRadius { get; set; } = 0.04f;

    public float FillCornerRadius { get; set; } = 0.03f;

    /// <summary>Offset of the shadow under the health number, in the outline's colour.</summary>
    public Vector2 HealthTextShadowOffset { get; set; } = new(0.015f, -0.015f);

    /// <summary>Height of the health number, placed just above the bar.</summary>
    public float HealthTextSize { get; set; } = 0.34f;

    /// <summary>Side of the square level badge at the bar's left end, and the height of its number.</summary>
    public float LevelBadgeSize { get; set; } = 0.3f;

    public float LevelTextSize { get; set; } = 0.24f;

    /// <summary>How far the badge reaches over the bar's left end.</summary>
    public float LevelBadgeOverlap { get; set; } = 0.02f;

    /// <summary>The badge's corner radius as a share of its side (0.5 makes it round).</summary>
    public float LevelBadgeRounding { get; set; } = 0.25f;

    /// <summary>Sprite and side of the boss mark at the bar's right end.</summary>
    public string BossSprite { get; set; } = "icon_star";

    public float BossMarkSize { get; set; } = 0.3f;

    /// <summary>Gap between the bar's right end and the boss mark.</summary>
    public float BossMarkGap { get; set; } = 0.01f;

    /// <summary>Turn of every bar about the view axis, in degrees.</summary>
    public float BarsRotation { get; set; }

    internal static void ReadFile(ObjectReader root, ContentRegistry registry)
    {
        if (!root.TryGet("healthBar", out var element, required: true))
        {
            root.Finish();
            return;
        }
        var r = new ObjectReader(root.Context, element, root.Member("healthBar"));
        root.Finish();
        if (!r.IsObject)
        {
            r.Context.Report(r.Path, "expected an object describing the health bar");
            return;
        }
        var d = new HealthBarTemplateData();
        d.RealPlayerHealthColor = r.Color("realPlayerHealthColor", d.RealPlayerHealthColor);
        d.RealPlayerLevelColor = r.Color("realPlayerLevelColor", d.RealPlayerLevelColor);
        d.AiPlayerHealthColor = r.Color("aiPlayerHealthColor", d.AiPlayerHealthColor);
        d.AiPlayerLevelColor = r.Color("aiPlayerLevelColor", d.AiPlayerLevelColor);
        d.BackColor = r.Color("backColor", d.BackColor);
        d.OutlineColor = r.Color("outlineColor", d.OutlineColor);
        d.OutlineWidth = r.Float("outlineWidth", d.OutlineWidth, min: 0f);
        d.FillInset = r.Float("fillInset", d.FillInset, min: 0f);
        d.BackCornerRadius = r.Float("backCornerRadius", d.BackCornerRadius, min: 0f);
        d.FillCornerRadius = r.Float("fillCornerRadius", d.FillCornerRadius, min: 0f);
        d.HealthTextShadowOffset = r.Point("healthTextShadowOffset", d.HealthTextShadowOffset);
        d.HealthTextSize = r.Float("healthTextSize", d.HealthTextSize, min: MinReadableTextSize);
        d.LevelBadgeSize = r.Float("levelBadgeSize", d.LevelBadgeSize, min: 0.01f);
        d.LevelTextSize = r.Float("levelTextSize", d.LevelTextSize, min: MinReadableTextSize);
        d.LevelBadgeOverlap = r.Float("levelBadgeOverlap", d.LevelBadgeOverlap);
        d.LevelBadgeRounding = r.Float("levelBadgeRounding", d.LevelBadgeRounding, min: 0f, max: 0.5f);
        d.BossSprite = r.String("bossSprite", d.BossSprite);
        d.BossMarkSize = r.Float("bossMarkSize", d.BossMarkSize, min: 0.01f);
        d.BossMarkGap = r.Float("bossMarkGap", d.BossMarkGap);
        d.BarsRotation = r.Float("barsRotation", d.BarsRotation);
        r.Finish();
        registry.HealthBarTemplate = d;
    }

    /// <summary>
    /// An inactive bar object under <paramref name="holder"/> with its frame, fill, number, badge and boss mark,
    /// ready to be cloned.
    /// </summary>
    public HealthBar BuildTemplate(Transform holder)
    {
        var root = GameObject.CreateWith<RectTransform>("HealthBar", holder);
        root.SetActive(false);
        var frame = (RectTransform)root.Transform;
        frame.SizeDelta = new Vector2(0.8f, 0.12f);
        var back = root.AddComponent<Image>();
        back.Color = BackColor;
        back.OutlineColor = OutlineColor;
        back.OutlineWidth = OutlineWidth;
        back.CornerRadius = BackCornerRadius;
        back.RaycastTarget = false;

        var fill = Child<Image>(frame, "Fill");
        var fillRect = fill.RectTransform;
        fillRect.StretchToParent();
        fillRect.OffsetMin = new Vector2(FillInset, FillInset);
        fillRect.OffsetMax = new Vector2(-FillInset, -FillInset);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = (int)OriginHorizontal.Left;
        fill.CornerRadius = FillCornerRadius;
        fill.RaycastTarget = false;

        // the colour-safe palette's pattern, filled as far as the fill
        var pattern = Child<Image>(fillRect, "Pattern");
        pattern.RectTransform.StretchToParent();
        pattern.Type = ImageType.Filled;
        pattern.FillMethod = FillMethod.Horizontal;
        pattern.FillOrigin = (int)OriginHorizontal.Left;
        pattern.CornerRadius = FillCornerRadius;
        pattern.RaycastTarget = false;
        pattern.GameObject.SetActive(false);

        var text = Child<Text>(frame, "HealthText");
        var textRect = text.RectTransform;
        textRect.AnchorMin = new Vector2(0f, 1f);
        textRect.AnchorMax = new Vector2(1f, 1f);
        textRect.Pivot = new Vector2(0.5f, 0f);
        textRect.SizeDelta = new Vector2(0.6f, HealthTextSize * 1.3f);
        text.FontSize = HealthTextSize;
        text.Color = Color.White;
        text.ShadowColor = OutlineColor;
        text.ShadowOffset = HealthTextShadowOffset;
        text.RaycastTarget = false;

        var badge = Child<Image>(frame, "LevelBadge");
        var badgeRect = badge.RectTransform;
        badgeRect.AnchorMin = badgeRect.AnchorMax = new Vector2(0f, 0.5f);
        badgeRect.Pivot = new Vector2(1f, 0.5f);
        badgeRect.AnchoredPosition = new Vector2(LevelBadgeOverlap, 0f);
        badgeRect.SizeDelta = new Vector2(LevelBadgeSize, LevelBadgeSize);
        badge.CornerRadius = LevelBadgeSize * LevelBadgeRounding;
        badge.OutlineColor = OutlineColor;
        badge.OutlineWidth = OutlineWidth;
        badge.RaycastTarget = false;

        var level = Child<Text>(badgeRect, "LevelText");
        level.RectTransform.StretchToParent();
        level.FontSize = LevelTextSize;
        level.Color = Color.White;
        level.RaycastTarget = false;

        var boss = Child<Image>(frame, "BossMark");
        var bossRect = boss.RectTransform;
        bossRect.AnchorMin = bossRect.AnchorMax = new Vector2(1f, 0.5f);
        bossRect.Pivot = new Vector2(0f, 0.5f);
        bossRect.AnchoredPosition = new Vector2(BossMarkGap, 0f);
        bossRect.SizeDelta = new Vector2(BossMarkSize, BossMarkSize);
        boss.PreserveAspect = true;
        boss.RaycastTarget = false;
        if (SpriteLibrary.TryGet(BossSprite, out var star)) boss.Sprite = star;
        else boss.Color = new Color(1f, 0.8f, 0.2f);

        var bar = root.AddComponent<HealthBar>();
        bar._root = frame;
        bar._fillImage = fill;
        bar._patternImage = pattern;
        bar._healthText = text;
        bar._bossImage = boss;
        bar._levelImage = badge;
        bar._levelText = level;
        bar._realPlayerHealthColor = RealPlayerHealthColor;
        bar._realPlayerLevelColor = RealPlayerLevelColor;
        bar._aiPlayerHealthColor = AiPlayerHealthColor;
        bar._aiPlayerLevelColor = AiPlayerLevelColor;
        return bar;
    }

    private static T Child<T>(RectTransform parent, string name) where T : Component, new()
    {
        var go = GameObject.CreateWith<RectTransform>(name, parent);
        return go.AddComponent<T>();
    }
}
