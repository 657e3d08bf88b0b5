using PopTroop.Engine;

namespace PopTroop.Game;

/// <summary>
/// Troops and enemies, spawned again and again. A unit that died or disappeared goes back, inactive and out of the
/// fight, into its template's pool at the very moment and place among the frame's destroys that a throw-away one
/// would have been destroyed; the next unit of that template comes out of the pool standing as a fresh clone of it
/// would. Bases are cloned and destroyed as before: a level keeps one per round and checks whether it lives.
/// Units destroyed meanwhile (with their parent, at the end of a level) are dropped.
/// </summary>
public static class UnitPool
{
    private static readonly ClonePool<Unit> Free = new(u => u.GameObject);

    /// <summary>A unit of the template, a scene root as a fresh clone of it is; not yet initialised.</summary>
    public static Unit Take(GameObject template)
    {
        if (Free.TryTake(template, out var reused))
        {
            reused.Reuse(template.GetComponent<Unit>()!);
            ClonePool.Restart(reused.GameObject);
            reused.GameObject.SetActive(true);
            return reused;
        }
        var unit = EngineObject.Instantiate(template).GetComponent<Unit>()!;
        unit.PoolTemplate = template;
        return unit;
    }

    /// <summary>
    /// Tops the units of the template waiting up towards <paramref name="count"/>, making at most <paramref name="most"/>,
    /// with room for them and the <paramref name="inPlay"/> units of the template that may be in play to wait at once,
    /// each with room for the death listeners of <paramref name="attackers"/> units taking it as their target; returns
    /// how many it made.
    /// </summary>
    public static int Fill(GameObject template, int count, int inPlay, int attackers, int most = int.MaxValue) => Free.Fill(template, count, go =>
    {
        var unit = go.GetComponent<Unit>()!;
        unit.PoolTemplate = template;
        UnitsController.Instance?.ReadyDeathListener(unit);
        unit.GetComponent<Damageable>()?.KeepRoomForAttackers(attackers);
        unit.GetComponent<Visual>()?.MakeOwnMaterialAhead();
        return unit;
    }, most, room: count + inPlay);

    /// <summary>Takes a unit that left play out of it and keeps it for the next unit of its template.</summary>
    internal static void Put(Unit unit)
    {
        if (unit.IsDestroyed || unit.PoolTemplate is not { } template) return;
        Free.PutAway(template, unit);
    }

    /// <summary>Takes a unit out of play as <see cref="Put"/> does, but keeps it out of the pool until <see cref="Keep"/>.</summary>
    internal static void SetAside(Unit unit)
    {
        unit.GameObject.SetActive(false);
        unit.Transform.SetParent(null, worldPositionStays: false);
    }

    /// <summary>Keeps a unit set aside for the next unit of its template.</summary>
    internal static void Keep(Unit unit)
    {
        if (unit.IsDestroyed || unit.PoolTemplate is not { } template) return;
        Free.Put(template, unit);
    }
}
