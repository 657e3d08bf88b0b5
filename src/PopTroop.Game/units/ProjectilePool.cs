using System.Numerics;
using PopTroop.Engine;

namespace PopTroop.Game;

/// <summary>
/// Projectiles thrown again and again. One that has landed goes back, inactive, into its template's pool when a
/// throw-away projectile would have been destroyed, and the next throw of that template flies it again, so a
/// crowded fight does not clone a projectile per shot. Projectiles destroyed meanwhile (with their parent, at the
/// end of a level) are dropped.
/// </summary>
public static class ProjectilePool
{
    private static readonly ClonePool<Projectile> Free = new(p => p.GameObject);

    /// <summary>A projectile of the template at <paramref name="position"/> under <paramref name="parent"/>, as a fresh clone would stand.</summary>
    public static Projectile Take(GameObject template, Vector3 position, Transform? parent)
    {
        if (Free.TryTake(template, out var reused))
        {
            var t = reused.Transform;
            t.SetParent(parent, worldPositionStays: false);
            t.LocalRotation = template.Transform.LocalRotation;
            t.LocalScale = template.Transform.LocalScale;
            t.Position = position;
            reused.GameObject.SetActive(true);
            reused.Reuse();
            return reused;
        }
        var projectile = EngineObject.Instantiate(template, position, parent).GetComponent<Projectile>()!;
        projectile.PoolTemplate = template;
        return projectile;
    }

    /// <summary>Takes a landed projectile out of play and keeps it for the next throw of its template.</summary>
    public static void Put(Projectile projectile)
    {
        if (projectile.IsDestroyed || projectile.PoolTemplate is not { } template) return;
        projectile.GameObject.SetActive(false);
        Free.Put(template, projectile);
    }
}
