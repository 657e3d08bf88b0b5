using System.Globalization;

namespace PopTroop.Engine.UI;

/// <summary>
/// Whole numbers as invariant-culture strings, remembered in a small table so a number shown again (a health bar
/// after each hit, a counter) makes no new string. The table is direct-mapped: a value takes the slot of its low
/// bits and pushes out whatever was there.
/// </summary>
public static class NumberStrings
{
    private const int Slots = 4096;

    // one reference per slot, so a reader never pairs a value with another value's text
    private static readonly Entry?[] Table = new Entry?[Slots];

    /// <summary>The text of <paramref name="value"/>, as <c>value.ToString(CultureInfo.InvariantCulture)</c> writes it.</summary>
    public static string Of(int value)
    {
        var slot = value & (Slots - 1);
        if (Table[slot] is { } entry && entry.Value == value) return entry.Text;
        var text = value.ToString(CultureInfo.InvariantCulture);
        Table[slot] = new Entry(value, text);
        return text;
    }

    private sealed record Entry(int Value, string Text);
}
