using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using PopTroop.Engine;
using PopTroop.Game.Content;

namespace PopTroop.Game;

/// <summary>
/// The health each troop kind took off the other side during the level, by the card that dealt it, for the
/// level's end report. Only health actually lost counts (an overkill is cut at what was left). Adding to a kind
/// already seen allocates nothing, so the damage path can feed it at every hit.
/// </summary>
public static class DamageLedger
{
    private static readonly Dictionary<UnitSO, long> PlayerSide = [];
    private static readonly Dictionary<UnitSO, long> EnemySide = [];

    static DamageLedger() => Runtime.OnReset(Clear);

    /// <summary>Forgets the damage counted so far; at every level's start.</summary>
    public static void Clear()
    {
        PlayerSide.Clear();
        EnemySide.Clear();
    }

    /// <summary>Makes room for <paramref name="kinds"/> troop kinds on each side, so that a kind's first hit adds it without growing.</summary>
    public static void KeepRoom(int kinds)
    {
        PlayerSide.EnsureCapacity(kinds);
        EnemySide.EnsureCapacity(kinds);
    }

    /// <summary>Counts <paramref name="dealt"/> health taken by a unit of <paramref name="source"/>'s card; nothing without a card.</summary>
    public static void Add(UnitSO? source, bool realPlayer, int dealt)
    {
        if (source is null || dealt <= 0) return;
        ref var total = ref CollectionsMarshal.GetValueRefOrAddDefault(realPlayer ? PlayerSide : EnemySide, source, out _);
        total += dealt;
    }

    /// <summary>The damage of each of one side's kinds, most first (ties by name).</summary>
    public static IReadOnlyList<(string Kind, long Damage)> BySide(bool realPlayer) =>
        [.. (realPlayer ? PlayerSide : EnemySide).OrderByDescending(p => p.Value).ThenBy(p => p.Key.Name, StringComparer.Ordinal)
            .Select(p => (p.Key.Name, p.Value))];

    /// <summary>"Farmer 120, Archer 80" for each of one side's kinds, most first; "none" when that side hurt nobody.</summary>
    public static string Describe(bool realPlayer)
    {
        var kinds = BySide(realPlayer);
        if (kinds.Count == 0) return "none";
        var text = new StringBuilder();
        foreach (var (kind, damage) in kinds)
        {
            if (text.Length > 0) text.Append(", ");
            text.Append(kind).Append(' ').Append(damage.ToString(CultureInfo.InvariantCulture));
        }
        return text.ToString();
    }
}
