using System.Globalization;

namespace PopTroop.Engine.UI;

/// <summary>
/// Whole numbers as invariant-culture strings, remembered in a small table so a number shown again (a health bar
/// after each hit, a counter) makes no new string. The table is direct-mapped: a value takes the slot of its low
/// bits and pushes out whatever was there. For the game thread, as the texts it feeds.
/// </summary>
public static class NumberStrings
{
    private const int Slots = 4096;

    private static readonly Entry[] Table = new Entry[Slots];

    /// <summary>The text of <paramref name="value"/>, as <c>value.ToString(CultureInfo.InvariantCulture)</c> writes it.</summary>
    public static string Of(int value)
    {
        ref var entry = ref Table[value & (Slots - 1)];
        if (entry.Text is not null && entry.Value == value) return entry.Text;
        entry.Value = value;
        entry.Text = value.ToString(CultureInfo.InvariantCulture);
        return entry.Text;
    }

    /// <summary>Makes the texts of <paramref name="first"/> to <paramref name="last"/> now, for numbers a counter will show in play.</summary>
    public static void MakeAhead(int first, int last)
    {
        for (var value = first; value <= last; value++) Of(value);
    }

    private struct Entry
    {
        public int Value;
        public string? Text;
    }
}
