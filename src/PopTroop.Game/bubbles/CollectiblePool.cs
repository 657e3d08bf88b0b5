using System.Numerics;
using PopTroop.Engine;

namespace PopTroop.Game;

/// <summary>
/// The pickups bubbles spill, spilled again and again. A collected pickup (already inactive, so out of the physics
/// world at the moment a throw-away one would leave it) goes back, out of the level's moving parent, into its
/// template's pool at the end of the frame in which a throw-away one would have been destroyed; the next spill of
/// that template shows it again as a fresh clone would stand. Pickups destroyed meanwhile (with the moving parent,
/// at the end of a level) are dropped.
/// </summary>
public static class CollectiblePool
{
    private static readonly ClonePool<Collectible> Free = new(c => c.GameObject);

    /// <summary>A pickup of the template at <paramref name="position"/>, a scene root as a fresh clone of it is.</summary>
    public static Collectible Take(Collectible template, Vector3 position)
    {
        Collectible pickup;
        if (Free.TryTake(template.GameObject, out var reused))
        {
            ClonePool.CopyLocalPose(template.Transform, reused.Transform);
            reused.Reuse(template);
            ClonePool.Restart(reused.GameObject);
            reused.GameObject.SetActive(true);
            pickup = reused;
        }
        else
        {
            pickup = EngineObject.Instantiate(template);
            pickup.PoolTemplate = template.GameObject;
        }
        pickup.Transform.Position = position;
        return pickup;
    }

    /// <summary>Tops the pickups of the template waiting up towards <paramref name="count"/>, making at most <paramref name="most"/>; returns how many it made.</summary>
    public static int Fill(Collectible template, int count, int most = int.MaxValue) => Free.Fill(template.GameObject, count, go =>
    {
        var pickup = go.GetComponent<Collectible>()!;
        pickup.PoolTemplate = template.GameObject;
        return pickup;
    }, most);

    /// <summary>Takes a collected pickup out of the level and keeps it for the next spill of its template.</summary>
    internal static void Put(Collectible pickup)
    {
        if (pickup.IsDestroyed || pickup.PoolTemplate is not { } template) return;
        Tweens.Kill(pickup.Transform);
        Free.PutAway(template, pickup);
    }
}
