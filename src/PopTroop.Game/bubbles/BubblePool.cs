using PopTroop.Engine;

namespace PopTroop.Game;

/// <summary>
/// The field's bubbles, made again and again. A popped or vanished bubble goes back, inactive and out of the
/// bubbles' holder, into its template's pool at the very moment and place among the frame's destroys that a
/// throw-away one would have been destroyed; the next bubble of that template comes out of the pool standing as a
/// fresh clone of it would. Bubbles destroyed meanwhile (with the holder, at the end of a level) are dropped.
/// </summary>
public static class BubblePool
{
    private static readonly ClonePool<Bubble> Free = new(b => b.GameObject);

    /// <summary>A bubble of the template, a scene root as a fresh clone of it is.</summary>
    public static Bubble Take(Bubble template)
    {
        if (Free.TryTake(template.GameObject, out var reused))
        {
            reused.Reuse(template);
            ClonePool.Restart(reused.GameObject);
            reused.GameObject.SetActive(true);
            return reused;
        }
        var bubble = EngineObject.Instantiate(template);
        bubble.PoolTemplate = template.GameObject;
        return bubble;
    }

    /// <summary>
    /// Tops the bubbles of the template waiting up towards <paramref name="count"/>, making at most <paramref name="most"/>,
    /// with room for them and the <paramref name="inPlay"/> bubbles of the template in the field to wait at once, each
    /// with room for up to <paramref name="seated"/> troops in its seats; returns how many it made.
    /// </summary>
    public static int Fill(Bubble template, int count, int inPlay, int seated, int most = int.MaxValue) => Free.Fill(template.GameObject, count, go =>
    {
        var bubble = go.GetComponent<Bubble>()!;
        bubble.PoolTemplate = template.GameObject;
        bubble.MakeOwnMaterialAhead();
        bubble.KeepSeatRoom(seated);
        return bubble;
    }, most, room: count + inPlay);

    /// <summary>Takes a bubble that left the field out of play and keeps it for the next bubble of its template.</summary>
    internal static void Put(Bubble bubble)
    {
        if (bubble.IsDestroyed || bubble.PoolTemplate is not { } template) return;
        Free.PutAway(template, bubble);
    }
}
