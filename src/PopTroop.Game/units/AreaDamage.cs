using System.Numerics;
using PopTroop.Engine;
using PopTroop.Game.Content;

namespace PopTroop.Game;

/// <summary>Who an area attack reaches: the damageables of the other side whose shapes overlap the attack's sphere or box.</summary>
public static class AreaDamage
{
    /// <summary>
    /// Every damageable of the side opposite to <paramref name="realPlayer"/> under the attack's shape at
    /// <paramref name="center"/>, into a list of the caller's, cleared first; a box is turned by
    /// <paramref name="rotation"/> degrees. Dead units are kept: taking damage ignores them.
    /// </summary>
    public static void Targets(DamagerSO data, Vector3 center, float rotation, int mask, bool realPlayer, List<Damageable> targets)
    {
        targets.Clear();
        if (data.DamageAreaShape == DamagerSO.DAMAGE_AREA_SHAPE.SPHERE)
            Physics.OverlapSphere(center, data.DamageRadius, Colliders, mask);
        else
            Physics.OverlapBox(center, data.DamageBoxSize / 2f, Colliders, rotation, mask);
        var search = ++_searches;
        foreach (var collider in Colliders)
        {
            // the search upwards starts at the collider's own object
            var target = Damageable.OnObjectOf(collider) ?? collider.GetComponentInParent<Damageable>();
            if (target is null || target.RealPlayer == realPlayer || target.SearchStamp == search) continue;
            // met again through another of its colliders: counted once, at its first
            target.SearchStamp = search;
            targets.Add(target);
        }
        Colliders.Clear();
    }

    /// <summary>
    /// Before <paramref name="targets"/>[<paramref name="index"/>] is struck, in a walk striking them in order: asks
    /// the processor for what the next few strikes will touch, the nearest one furthest down its chain, so that each
    /// strike finds its target's health listeners, bar and looks loaded instead of stalling on each in turn.
    /// </summary>
    public static void FetchAhead(List<Damageable> targets, int index)
    {
        const int depth = Damageable.FetchStages;
        var count = targets.Count;
        // before the first strike, the next ones start as far down as a walk under way would have brought them
        if (index == 0)
            for (var next = 1; next < Math.Min(depth, count); next++)
                for (var stage = 0; stage < depth - next; stage++) targets[next].FetchStrike(stage);
        for (var stage = 0; stage < depth; stage++)
        {
            var next = index + depth - stage;
            if (next < count) targets[next].FetchStrike(stage);
        }
    }

    // only read inside Targets, which calls no game code while it walks it
    private static readonly List<Collider> Colliders = [];
    private static int _searches;
}
