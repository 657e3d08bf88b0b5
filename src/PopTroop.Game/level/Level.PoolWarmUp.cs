using PopTroop.Engine;
using PopTroop.Game.Content;

namespace PopTroop.Game;

/// <summary>
/// Pools filled while the first round is on its way, from what the level brings: the first field's bubbles, the
/// troops seated in them and the pickups they hold, and the biggest wave of each enemy kind. Each pool then holds as
/// many clones waiting as the first field and the waves have in play, so the field's refills and the fights take
/// them instead of cloning while the level runs. The one-shot effects (pops, pick-up sparks and texts, hit sparks)
/// get what overlapping pops and hits show at once; the physics world gets room for the shapes of every clone, the
/// units registry for every troop, and the tween system the tweens they all play. The clones are made a few each
/// frame, so the level's start does not stall on them; made asleep, they change nothing in play.
/// </summary>
public sealed partial class Level
{
    /// <summary>Pops of one kind of bubble whose bursts may overlap, at least; more for a kind the field holds many of.</summary>
    private const int OverlappingPops = 2;

    /// <summary>Bubbles of one kind in the field for each pop burst kept waiting beyond <see cref="OverlappingPops"/>.</summary>
    private const int BubblesPerPopBurst = 10;

    /// <summary>Hits of one kind of troop whose sparks may overlap.</summary>
    private const int OverlappingHits = 4;

    /// <summary>Colour tweens one hit may start: a bubble's body and label, or a troop's health bar.</summary>
    private const int ColoursFlashedPerHit = 3;

    /// <summary>Clones made ahead in one frame: a unit costs about a sixth of a millisecond.</summary>
    private const int ClonesAheadPerFrame = 12;

    private void FillPools()
    {
        var bubbles = new Dictionary<Bubble, int>(ReferenceEqualityComparer.Instance);
        var units = new Dictionary<UnitSO, int>(ReferenceEqualityComparer.Instance);
        var pickups = new Dictionary<Collectible, int>(ReferenceEqualityComparer.Instance);
        var spills = new Dictionary<Collectible, int>(ReferenceEqualityComparer.Instance);
        var mostSeated = 0;
        foreach (var bubble in _bubbles)
        {
            mostSeated = Math.Max(mostSeated, bubble.Units.Count);
            if (bubble.PoolTemplate?.GetComponent<Bubble>() is { } template) Count(bubbles, template, 1);
            foreach (var unit in bubble.Units)
                if (unit.Data is { } card) Count(units, card, 1);
            // a luck bonus may add one pickup to a spill
            if (bubble._collectibleTemplate is { } pickup)
            {
                Count(pickups, pickup, bubble.CollectibleAmountValue + 1);
                spills[pickup] = Math.Max(spills.GetValueOrDefault(pickup), bubble.CollectibleAmountValue + 1);
            }
            if (bubble._luckCollectibleTemplate is { } token)
            {
                Count(pickups, token, 1);
                spills.TryAdd(token, 1);
            }
        }
        var enemies = new Dictionary<UnitSO, int>(ReferenceEqualityComparer.Instance);
        foreach (var wave in _data!.WavesList)
        {
            enemies.Clear();
            foreach (var subWave in wave.SubWaves)
                if (subWave.Units is { } card) Count(enemies, card, subWave.Count * wave.SubWaveLoops);
            foreach (var (card, count) in enemies) units[card] = Math.Max(units.GetValueOrDefault(card), count);
        }

        // each job makes at most the clones it is given and says how many it made
        var jobs = new List<Func<int, int>>();
        // the shapes of every clone made ahead, should all of them be in play at once
        var shapes = 0;
        foreach (var (template, count) in bubbles)
        {
            shapes += count * ShapesOf(template.GameObject);
            jobs.Add(most => BubblePool.Fill(template, count, most));
            if (template._deathParticlesTemplate is { } pop)
                jobs.Add(most => BurstPool.Fill(pop.GameObject, Math.Max(OverlappingPops, count / BubblesPerPopBurst), most));
        }
        foreach (var (template, count) in pickups)
        {
            shapes += count * ShapesOf(template.GameObject);
            jobs.Add(most => CollectiblePool.Fill(template, count, most));
        }
        var texts = 0;
        foreach (var (template, count) in spills)
        {
            if (template._lootTextTemplate is { } text)
            {
                texts += OverlappingPops * count;
                CollectibleLootText.KeepRoom(text, texts);
                jobs.Add(most => CollectibleLootText.Fill(text, OverlappingPops * count, most));
            }
            if (template._collectParticlesTemplate is { } sparks) jobs.Add(most => BurstPool.Fill(sparks.GameObject, OverlappingPops * count, most));
        }
        var withHealth = 0;
        var fighters = 0;
        var shots = 0;
        foreach (var (card, count) in units)
        {
            if (UnitTemplates.IsBase(card)) continue;
            var unitTemplate = UnitTemplates.Get(card);
            shapes += count * ShapesOf(unitTemplate);
            jobs.Add(most => UnitPool.Fill(unitTemplate, count, most));
            fighters += count;
            if (card.Damager is { DamageType: UnitSO.TYPE.AIR } shooter) shots += count * Math.Max(1, shooter.AttackCount);
            if (unitTemplate.GetComponent<Damager>()?.HitParticles is { } sparks)
                jobs.Add(most => BurstPool.Fill(sparks.GameObject, Math.Min(count, OverlappingHits), most));
            if (card.Damageable is not null) withHealth += count;
        }
        if (HealthBarsHandler.Current is { } bars) jobs.Add(most => bars.FillBars(withHealth, most));
        // the popups a level opens wake in play, the luck offer's first
        if (UIController.Instance is { } ui) ClonePool.ReserveWake(ui.Transform.Root.GameObject);
        Physics.ReserveShapes(shapes);
        UnitsController.Instance?.ReserveUnits(fighters);
        Collectible.KeepRoom(pickups.Values.Sum());
        Damager.KeepAttacksReady(fighters);
        OfferRules.KeepReady(_data.BubblesConfigs.Max(c => c.LuckItems.Count));
        ReserveTweens(fighters, pickups.Values.Sum(), mostSeated + spills.Values.DefaultIfEmpty().Max(), shots);
        StartCoroutine(RunFillJobs(jobs));
    }

    /// <summary>
    /// Keeps ready the tweens of what the level brings, so that its busiest moments reuse them: every bubble, troop
    /// and pickup may move or scale at once, troops and pickups turn as well, troops are punched when hit and the
    /// coin counter at every pickup; jumps come with the pops that overlap (troops flying to the base, pickups
    /// spilling out) and with the shots in flight; colours flash with the hits that overlap, on a bubble's body and
    /// label and a troop's health bar.
    /// </summary>
    private void ReserveTweens(int fighters, int pickups, int mostPerPop, int shots)
    {
        var movers = _bubbles.Count + fighters + pickups;
        Tweens.Reserve(new TweenRoom(
            Floats: fighters + pickups,
            Vector2s: LuckPopupMoves(),
            Vector3s: movers,
            Colors: OverlappingHits * ColoursFlashedPerHit,
            Jumps: OverlappingPops * mostPerPop + shots,
            Punches: fighters + pickups,
            Targets: movers,
            TargetsWithSeveral: fighters + pickups));
    }

    /// <summary>The UI moves of a luck offer: every panel slides in, and the chosen one's sparkles fly out.</summary>
    private static int LuckPopupMoves()
    {
        if (UIController.Instance?.LuckItemsPopup is not { } popup) return 0;
        var sparkles = 0;
        foreach (var panel in popup.Panels)
            sparkles = Math.Max(sparkles, panel._selectParticles?.Transform.Children.Count ?? 0);
        return popup.Panels.Count + sparkles;
    }

    private static IEnumerator<object?> RunFillJobs(List<Func<int, int>> jobs)
    {
        var job = 0;
        while (job < jobs.Count)
        {
            var budget = ClonesAheadPerFrame;
            while (job < jobs.Count && budget > 0)
            {
                var made = jobs[job](budget);
                budget -= made;
                // a job that made fewer than it was allowed is done
                if (budget > 0) job++;
            }
            yield return null;
        }
    }

    private static int ShapesOf(GameObject template) => template.GetComponentsInChildren<Collider>(includeInactive: true).Count;

    private static void Count<TKey>(Dictionary<TKey, int> counts, TKey key, int amount) where TKey : notnull =>
        counts[key] = counts.GetValueOrDefault(key) + amount;
}
