using PopTroop.Engine;
using PopTroop.Game.Content;

namespace PopTroop.Game;

/// <summary>
/// Pools filled before the first round plays, from what the level brings: the first field's bubbles, the troops
/// seated in them and the pickups they hold, and the biggest wave of each enemy kind. Each pool then holds as many
/// clones waiting as the first field and the waves have in play, so the field's refills and the fights take them
/// instead of cloning while the level runs.
/// </summary>
public sealed partial class Level
{
    private void FillPools()
    {
        var bubbles = new Dictionary<Bubble, int>(ReferenceEqualityComparer.Instance);
        var units = new Dictionary<UnitSO, int>(ReferenceEqualityComparer.Instance);
        var pickups = new Dictionary<Collectible, int>(ReferenceEqualityComparer.Instance);
        foreach (var bubble in _bubbles)
        {
            if (bubble.PoolTemplate?.GetComponent<Bubble>() is { } template) Count(bubbles, template, 1);
            foreach (var unit in bubble.Units)
                if (unit.Data is { } card) Count(units, card, 1);
            // a luck bonus may add one pickup to a spill
            if (bubble._collectibleTemplate is { } pickup) Count(pickups, pickup, bubble.CollectibleAmountValue + 1);
            if (bubble._luckCollectibleTemplate is { } token) Count(pickups, token, 1);
        }
        var enemies = new Dictionary<UnitSO, int>(ReferenceEqualityComparer.Instance);
        foreach (var wave in _data!.WavesList)
        {
            enemies.Clear();
            foreach (var subWave in wave.SubWaves)
                if (subWave.Units is { } card) Count(enemies, card, subWave.Count * wave.SubWaveLoops);
            foreach (var (card, count) in enemies) units[card] = Math.Max(units.GetValueOrDefault(card), count);
        }

        foreach (var (template, count) in bubbles) BubblePool.Fill(template, count);
        foreach (var (template, count) in pickups) CollectiblePool.Fill(template, count);
        var withHealth = 0;
        foreach (var (card, count) in units)
        {
            if (UnitTemplates.IsBase(card)) continue;
            UnitPool.Fill(UnitTemplates.Get(card), count);
            if (card.Damageable is not null) withHealth += count;
        }
        HealthBarsHandler.Current?.FillBars(withHealth);
    }

    private static void Count<TKey>(Dictionary<TKey, int> counts, TKey key, int amount) where TKey : notnull =>
        counts[key] = counts.GetValueOrDefault(key) + amount;
}
