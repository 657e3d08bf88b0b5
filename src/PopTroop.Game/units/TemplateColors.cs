using PopTroop.Engine;
using PopTroop.Game.Content;

namespace PopTroop.Game;

/// <summary>Reads the colours of the combat templates: particle bursts, projectiles and health bars.</summary>
internal static class TemplateColors
{
    /// <summary>A colour written "#RRGGBB" or "#RRGGBBAA"; other values are reported and give the fallback.</summary>
    internal static Color Read(ObjectReader r, string key, Color fallback)
    {
        var text = r.String(key, "");
        if (!r.Has(key)) return fallback;
        if (Color.TryParseHex(text, out var c)) return c;
        r.Context.Report(r.Member(key), $"expected a colour \"#RRGGBB\" or \"#RRGGBBAA\", found \"{text}\"");
        return fallback;
    }
}
