using System.Numerics;
using PopTroop.Engine;
using PopTroop.Game.Content;

namespace PopTroop.Game.Tests.Player;

/// <summary>
/// A bare headless engine with the game's physics layers, a portrait camera (x from -4.5 to 4.5, y from -8 to 8),
/// the luck service and a holder for bullets: enough to build cannons and bullets from template values and to
/// shoot at stand-in bubbles. Dispose at the end of each test.
/// </summary>
internal sealed class CannonRig : IDisposable
{
    public CannonRig()
    {
        Host = new HeadlessHost();
        GameLayers.Install();
        new GameObject("Main Camera").AddComponent<Camera>().OrthographicSize = 8f;
        Luck = new GameObject("Luck").AddComponent<LuckItemsController>();
        BulletsHolder = new GameObject("Bullets");
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public LuckItemsController Luck { get; }

    public GameObject BulletsHolder { get; }

    public List<Bullet> Bullets => [.. BulletsHolder.GetComponentsInChildren<Bullet>().Where(b => b.GameObject.ActiveSelf && !b.IsDestroyRequested)];

    public static CannonSO Card(float interval, int bullets = 1, bool laser = false, int laserDamage = 0) => new()
    {
        Id = 3000,
        Name = "Test Cannon",
        ShootIntervalCurve = Curve.Constant(interval),
        Bullets = bullets,
        Laser = laser,
        LaserDamage = laserDamage,
        BulletTemplate = "test_bullet",
        CannonTemplate = "test_cannon",
    };

    public static CannonTemplateData CannonLook(params Vector2[] muzzles) => new()
    {
        Name = "test_cannon",
        ShootPoints = [.. muzzles],
        Wheels = [new Vector2(-0.4f, -0.2f), new Vector2(0.4f, -0.2f)],
    };

    public static BulletTemplateData BulletLook(int damage = 1, float speed = 6f, float lifetime = 3f) => new()
    {
        Name = "test_bullet",
        Damage = damage,
        Speed = speed,
        Lifetime = lifetime,
        ColliderRadius = 0.1f,
    };

    /// <summary>A live cannon at the origin, built from the given template values and initialised with the card.</summary>
    public Cannon Cannon(CannonSO card, CannonTemplateData look, BulletTemplateData? bullet = null)
    {
        var set = new CannonTemplateSet();
        set.Cannons[look.Name] = look;
        set.Bullets[(bullet ?? BulletLook()).Name] = bullet ?? BulletLook();
        CannonTemplates.Install(set);
        var cannon = EngineObject.Instantiate(CannonTemplates.GetCannon(look.Name)).GetComponent<Cannon>()!;
        cannon.Init(BulletsHolder, card, 1);
        return cannon;
    }

    /// <summary>A live bullet at a point, flying along <paramref name="turn"/> degrees from straight up, inside level edges at ±4.5.</summary>
    public Bullet Bullet(Vector2 at, float turn = 0f, BulletTemplateData? look = null)
    {
        var template = CannonTemplates.BuildBullet(look ?? BulletLook());
        var go = EngineObject.Instantiate(template, BulletsHolder.Transform);
        go.Transform.Position = new Vector3(at, 0f);
        go.Transform.Rotation = turn;
        var bullet = go.GetComponent<Bullet>()!;
        bullet.SetBounds(new Bounds(Vector3.Zero, new Vector3(4.5f, 8f, 0f)));
        return bullet;
    }

    public static TargetBubble Target(Vector2 at, int health, float radius = 0.4f)
    {
        var go = new GameObject("Target") { Layer = GameLayers.Bubbles };
        go.Transform.Position = new Vector3(at, 0f);
        go.AddComponent<SphereCollider>().Radius = radius;
        var target = go.AddComponent<TargetBubble>();
        target.Health = health;
        return target;
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>A stand-in bubble: a health number on the bubbles' layer that records every hit.</summary>
internal sealed class TargetBubble : Component, IShootable
{
    public int Health;

    public List<int> Hits { get; } = [];

    public int CurrentHealth => Health;

    public void Hit(int damage)
    {
        Hits.Add(damage);
        Health = Math.Max(0, Health - damage);
    }
}
