namespace PopTroop.Engine.UI;

/// <summary>
/// The engine's neutral look for widgets it builds itself (a dropdown's list, a text field's caret) and for
/// check screens. The game styles its own screens; these are sensible defaults, not the game's art.
/// </summary>
public static class UiTheme
{
    public static readonly Color Backdrop = Hex("#1B2140");
    public static readonly Color Surface = Hex("#2A3263");
    public static readonly Color SurfaceRaised = Hex("#39438A");
    public static readonly Color Field = Hex("#F4F6FF");
    public static readonly Color Primary = Hex("#3D8BFF");
    public static readonly Color Accent = Hex("#FFB830");
    public static readonly Color Success = Hex("#3CCB6C");
    public static readonly Color Danger = Hex("#FF5468");
    public static readonly Color TextLight = Hex("#FFFFFF");
    public static readonly Color TextDark = Hex("#232A4D");
    public static readonly Color TextMuted = Hex("#9AA3D6");
    public static readonly Color Shadow = Hex("#0A0E2280");
    public static readonly Color Highlight = Hex("#3D8BFF40");

    public const float RadiusSmall = 14f;
    public const float RadiusMedium = 26f;
    public const float RadiusLarge = 44f;

    public const float FontSmall = 32f;
    public const float FontBody = 40f;
    public const float FontTitle = 64f;

    private static Color Hex(string hex) =>
        Color.TryParseHex(hex, out var c) ? c : throw new ArgumentException($"Bad theme colour '{hex}'.");
}
