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

    /// <summary>Troops of the other side that may take one troop as their target at once, each listening for its death.</summary>
    private const int AttackersOfOneTroop = 8;

    /// <summary>Tweens one thing may run at once: a troop flying to its base while it is hit jumps, turns, scales and is punched.</summary>
    private const int TweensOnOneThing = 4;

    /// <summary>Kills of a thing's tweens, one started from the callbacks of another, the outermost included.</summary>
    private const int NestedTweenKills = 2;

    /// <summary>How many times the coins of the first field a level may pay in all, its refills included.</summary>
    private const int FieldsOfCoinsPerLevel = 8;

    /// <summary>Hits of one kind of troop whose sparks may overlap.</summary>
    private const int OverlappingHits = 4;

    /// <summary>Colour tweens one hit may start: a bubble's body and label, or a troop's health bar.</summary>
    private const int ColoursFlashedPerHit = 3;

    /// <summary>Clones made ahead in one frame: a unit costs about a sixth of a millisecond.</summary>
    private const int ClonesAheadPerFrame = 12;

    /// <summary>How many times faster than now the cannon may come to fire in the level, through luck bonuses.</summary>
    private const float CannonCadenceHeadroom = 2f;

    /// <summary>Bullets one bullet may become in flight: a splitting bullet leaves two copies in its place.</summary>
    private const int BulletsPerSplit = 2;

    /// <summary>Deaths raised from within a death's listeners, one inside another, that find a copy of their listeners ready.</summary>
    private const int NestedDeaths = 4;

    // the troops of the level, of both sides, that may be fighting at once; known once the pools are filled
    private int _fightersAhead;

    private void FillPools()
    {
        var bubbles = new Dictionary<Bubble, int>(ReferenceEqualityComparer.Instance);
        var units = new Dictionary<UnitSO, int>(ReferenceEqualityComparer.Instance);
        var pickups = new Dictionary<Collectible, int>(ReferenceEqualityComparer.Instance);
        var spills = new Dictionary<Collectible, int>(ReferenceEqualityComparer.Instance);
        var mostSeated = 0;
        var fieldCoins = 0;
        var mostCoinValue = _data!.BubblesConfigs.SelectMany(c => c.CollectiblesValues).Select(v => (int)v.Y).DefaultIfEmpty().Max();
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
                if (pickup.Type == Collectible.TYPE.COIN) fieldCoins += (bubble.CollectibleAmountValue + 1) * mostCoinValue;
                spills[pickup] = Math.Max(spills.GetValueOrDefault(pickup), bubble.CollectibleAmountValue + 1);
            }
            if (bubble._luckCollectibleTemplate is { } token)
            {
                Count(pickups, token, 1);
                spills.TryAdd(token, 1);
            }
        }
        // the first field's bubbles were cloned before the pools had any
        foreach (var bubble in _bubbles) bubble.KeepSeatRoom(mostSeated);
        var enemies = new Dictionary<UnitSO, int>(ReferenceEqualityComparer.Instance);
        foreach (var wave in _data!.WavesList)
        {
            enemies.Clear();
            foreach (var subWave in wave.SubWaves)
                if (subWave.Units is { } card) Count(enemies, card, subWave.Count * wave.SubWaveLoops);
            foreach (var (card, count) in enemies)
            {
                units[card] = Math.Max(units.GetValueOrDefault(card), count);
                NameAhead(card, EnemyLevel);
            }
            if (wave.EnemyBaseUnitSO is { } enemyBase) NameAhead(enemyBase, EnemyLevel);
        }

        // each job makes at most the clones it is given and says how many it made
        var jobs = new List<Func<int, int>>();
        // the shapes of every clone made ahead, should all of them be in play at once
        var shapes = 0;
        foreach (var (template, count) in bubbles)
        {
            shapes += count * ShapesOf(template.GameObject);
            // as many waiting as the first field, which is in play now
            jobs.Add(most => BubblePool.Fill(template, count, count, mostSeated, most));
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
        var unitShapes = 0;
        var shots = 0;
        foreach (var (card, count) in units)
        {
            if (UnitTemplates.IsBase(card)) continue;
            var unitTemplate = UnitTemplates.Get(card);
            unitShapes += count * ShapesOf(unitTemplate);
            // as many waiting as may be in play, all of which may come back while the field's refills bring more
            jobs.Add(most => UnitPool.Fill(unitTemplate, count, count, AttackersOfOneTroop, most));
            fighters += count;
            if (card.Damager is { DamageType: UnitSO.TYPE.AIR } shooter) shots += count * Math.Max(1, shooter.AttackCount);
            if (unitTemplate.GetComponent<Damager>()?.HitParticles is { } sparks)
                jobs.Add(most => BurstPool.Fill(sparks.GameObject, Math.Min(count, OverlappingHits), most));
            if (card.Damageable is not null) withHealth += count;
        }
        if (HealthBarsHandler.Current is { } bars) jobs.Add(most => bars.FillBars(withHealth, most));
        shapes += unitShapes;
        // a search may meet every troop and both bases
        Damager.KeepSearchRoom(unitShapes + ShapesOf(_playerBase?.GameObject) + ShapesOf(_enemyBase?.GameObject));
        var bullets = ReadyCannonShots(jobs);
        _bulletsHolder?.Transform.KeepRoomForMoreChildren(bullets);
        // pickups spilling, projectiles and troops leaving the lane move with the field
        _movingRoot?.Transform.KeepRoomForMoreChildren(pickups.Values.Sum() + shots + fighters);
        // the popups a level opens wake in play, the luck offer's first
        if (UIController.Instance is { } ui)
        {
            var services = ui.Transform.Root;
            ClonePool.ReserveWake(services.GameObject);
            // the popups' canvas is a tree of its own
            if (ui.LuckItemsPopup?.Transform.Root is { } canvas && canvas != services) ClonePool.ReserveWake(canvas.GameObject);
        }
        Physics.ReserveShapes(shapes);
        UnitsController.Instance?.ReserveUnits(fighters);
        Collectible.KeepRoom(pickups.Values.Sum());
        Damager.KeepAttacksReady(fighters);
        _fightersAhead = fighters;
        ReadyForAttackers(_playerBase);
        ReadyForAttackers(_enemyBase);
        Damageable.KeepSpareCopies(NestedDeaths);
        DamageLedger.KeepRoom(units.Count);
        // every unit, shot and bullet may wait for its put-away at once
        Runtime.ReserveDestroys(fighters + shots + bullets + pickups.Values.Sum());
        MakePlusTexts();
        // the coin counter's numbers, from the level's start at none
        Engine.UI.NumberStrings.MakeAhead(0, fieldCoins * FieldsOfCoinsPerLevel);
        ReadyInvoke(nameof(ShowLuckItems));
        ReadyInvoke(nameof(NextRound));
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
            TargetsWithSeveral: fighters + pickups,
            OnOneTarget: TweensOnOneThing,
            NestedKills: NestedTweenKills));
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

    /// <summary>
    /// Readies the sparks of the cannon's bullet hits that overlap, at the fastest cadence the level may bring,
    /// and returns how many of its bullets may be in flight at once; none for a laser.
    /// </summary>
    private static int ReadyCannonShots(List<Func<int, int>> jobs)
    {
        if (PlayerController.Instance?.Cannon is not { Data: { Laser: false } card } cannon || cannon.ShootInterval <= 0f) return 0;
        if (CannonTemplates.GetBullet(card.BulletTemplate).GetComponent<Bullet>() is not { } bullet) return 0;
        var volleysPerSecond = CannonCadenceHeadroom / cannon.ShootInterval;
        var perVolley = Math.Max(1, card.Bullets);
        if (bullet._hitParticles is { } sparks)
        {
            var hits = VolleysWithin(BurstPool.PlayTime(sparks.GameObject), volleysPerSecond) * perVolley;
            jobs.Add(most => BurstPool.Fill(sparks.GameObject, hits, most));
        }
        return VolleysWithin(bullet.Lifetime, volleysPerSecond) * perVolley * BulletsPerSplit;
    }

    /// <summary>Volleys fired within <paramref name="seconds"/> at that cadence, the first and last included.</summary>
    private static int VolleysWithin(float seconds, float volleysPerSecond) => (int)MathF.Ceiling(seconds * volleysPerSecond) + 1;

    /// <summary>The "+N" texts of every value the level's pickups may carry, made now rather than at a value's first pick-up.</summary>
    private void MakePlusTexts()
    {
        // luck tokens carry 1
        Collectible.PlusText(1);
        foreach (var config in _data!.BubblesConfigs)
            foreach (var values in config.CollectiblesValues)
                for (var value = (int)values.X; value <= (int)values.Y; value++) Collectible.PlusText(value);
    }

    /// <summary>Gives a base room for the death listeners of every troop that may take it as its target.</summary>
    private void ReadyForAttackers(Base? target)
    {
        if (_fightersAhead > 0) target?.GetComponent<Damageable>()?.KeepRoomForAttackers(_fightersAhead);
    }

    /// <summary>Makes the names a unit of the card at that level and its health bar take, rather than at its first spawn in play.</summary>
    private static void NameAhead(UnitSO card, int level) => HealthBarsHandler.BarName(Unit.NameOf(card, level));

    private static int ShapesOf(GameObject? template) => template?.GetComponentsInChildren<Collider>(includeInactive: true).Count ?? 0;

    private static void Count<TKey>(Dictionary<TKey, int> counts, TKey key, int amount) where TKey : notnull =>
        counts[key] = counts.GetValueOrDefault(key) + amount;
}
