using PopTroop.Engine;
using PopTroop.Engine.UI;

namespace PopTroop.Game;

/// <summary>
/// The player's accessibility switches as the looks read them: reduced motion (no shake, softer flashes and
/// punches, fewer particles), larger text on the screens and the colour-safe palette. The switches live in the
/// installation's settings, the designer's factors in the content; <see cref="Apply"/> puts a change into force
/// at once, on what is already on screen too.
/// </summary>
public static class Accessibility
{
    private static Canvas? _screens;

    static Accessibility() => Runtime.OnReset(() => _screens = null);

    public static AccessibilityData Data => GameBoot.Content?.Accessibility ?? AccessibilityData.Defaults;

    public static bool ReducedMotion => GameBoot.Installation.ReducedMotion;

    public static bool LargeText => GameBoot.Installation.LargeText;

    public static bool ColorSafe => GameBoot.Installation.ColorSafe;

    /// <summary>A punch of a scale as strong as the player wants it: the content's share of it with reduced motion.</summary>
    public static float Punch(float amount) => ReducedMotion ? amount * Data.PunchShare : amount;

    /// <summary>The colour a hit flash goes to from <paramref name="rest"/>: only part of the way with reduced motion.</summary>
    public static Color Flash(Color rest, Color flash) => ReducedMotion ? Color.Lerp(rest, flash, Data.FlashShare) : flash;

    /// <summary>The canvas of the screens, whose texts grow with the larger text switch; set whenever the screens are built.</summary>
    internal static void MountScreens(Canvas screens)
    {
        _screens = screens;
        Apply();
    }

    /// <summary>Puts the switches into force: the particles' share, the screens' text scale, and the palette of every bubble and bar in play.</summary>
    public static void Apply()
    {
        ParticleEffect.EmissionShare = ReducedMotion ? Data.ParticleShare : 1f;
        if (_screens is not null) _screens.TextScale = LargeText ? Data.TextScale : 1f;
        foreach (var bubble in Bubble.InPlay) bubble.ApplyPalette();
        if (HealthBarsHandler.Current is { } bars)
            foreach (var bar in bars.HealthBars) bar.ApplyPalette();
    }
}
