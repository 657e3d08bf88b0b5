using PopTroop.Engine;

namespace PopTroop.Game;

/// <summary>
/// The cannon's bullets, fired again and again. A bullet used up or out of time goes back, inactive and out of the
/// bullets' holder, into its template's pool at the end of the frame in which a throw-away bullet would have been
/// destroyed, and the next shot of that template flies it again as a fresh clone would: its settings put back to the
/// template's and its Start run again in the next frame. Bullets destroyed meanwhile are dropped.
/// </summary>
public static class BulletPool
{
    private static readonly ClonePool<Bullet> Free = new(b => b.GameObject);

    /// <summary>A bullet of the template under <paramref name="parent"/>, standing as a fresh clone of it would.</summary>
    public static Bullet Take(GameObject template, Transform? parent)
    {
        if (Free.TryTake(template, out var reused))
        {
            var t = reused.Transform;
            t.SetParent(parent, worldPositionStays: false);
            t.LocalPosition = template.Transform.LocalPosition;
            t.LocalRotation = template.Transform.LocalRotation;
            t.LocalScale = template.Transform.LocalScale;
            reused.Reuse(template.GetComponent<Bullet>()!);
            ClonePool.Restart(reused.GameObject);
            reused.GameObject.SetActive(true);
            return reused;
        }
        var bullet = EngineObject.Instantiate(template, parent).GetComponent<Bullet>()!;
        bullet.PoolTemplate = template;
        return bullet;
    }

    /// <summary>Takes a bullet that left play (already inactive) out of its holder and keeps it for the next shot.</summary>
    internal static void Put(Bullet bullet)
    {
        if (bullet.IsDestroyed || bullet.PoolTemplate is not { } template) return;
        Free.PutAway(template, bullet);
    }
}
