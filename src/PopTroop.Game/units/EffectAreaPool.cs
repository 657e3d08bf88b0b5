using PopTroop.Engine;

namespace PopTroop.Game;

/// <summary>
/// Effect areas left again and again. A periodic or slowing area whose work is over goes back, inactive and out of
/// its parent, into its template's pool at the very moment and place among the frame's destroys that a throw-away
/// one would have been destroyed; the next area of that template comes out standing as a fresh clone would. Areas
/// destroyed meanwhile (with their parent, at the end of a level) are dropped.
/// </summary>
public static class EffectAreaPool
{
    private static readonly ClonePool<EffectArea> Free = new(a => a.GameObject);

    /// <summary>An area of the template under <paramref name="parent"/>, as a fresh clone of it stands.</summary>
    public static EffectArea Take(EffectArea template, Transform? parent)
    {
        if (Free.TryTake(template.GameObject, out var reused))
        {
            reused.Reuse(template);
            reused.Transform.SetParent(parent, worldPositionStays: false);
            ClonePool.Restart(reused.GameObject);
            reused.GameObject.SetActive(true);
            return reused;
        }
        var area = EngineObject.Instantiate(template, parent);
        area.PoolTemplate = template.GameObject;
        return area;
    }

    /// <summary>Takes a finished area out of play and keeps it for the next area of its template.</summary>
    internal static void Put(EffectArea area)
    {
        if (area.IsDestroyed || area.PoolTemplate is not { } template) return;
        Free.PutAway(template, area);
    }
}
