/*
 * Turns the installed cannon and bullet values into template game objects for callers to clone, as
 * PlayerController does with its cannon. Install has to run first: it fills the two value tables
 * and forgets whatever was built from earlier values. GetCannon and GetBullet then go through Get,
 * which builds a template on first request and returns the same object while it stays alive. The
 * build methods assemble a root with its collider and child objects and write the values straight
 * into the fields of Cannon, CannonVisual and Bullet. A runtime reset drops the built objects but
 * keeps the values, so the next request builds again.
 */
using System.Numerics;
using PopTroop.Engine;
using PopTroop.Engine.Art;

namespace PopTroop.Game;

/// <summary>
/// Builds the template objects of cannons and bullets from their editor values, once per name, and keeps them
/// until the content is installed again. Content loading guarantees that every card's template names exist.
/// </summary>
public static class CannonTemplates
{
    private const string SortingLayer = "Units";
    private const string EffectsLayer = "Effects";

    private static readonly Dictionary<string, CannonTemplateData> CannonData = [];
    private static readonly Dictionary<string, BulletTemplateData> BulletData = [];
    /// <summary>
    /// Cannons and bullets share this table, so the keys carry a prefix: a cannon and a bullet both
    /// named "basic" are kept apart as "cannon/basic" and "bullet/basic".
    /// </summary>
    private static readonly Dictionary<string, GameObject> Built = [];

    static CannonTemplates() => Runtime.OnReset(Built.Clear);

    /// <summary>Makes these templates the ones cannons and bullets are cloned from.</summary>
    public static void Install(CannonTemplateSet set)
    {
        CannonData.Clear();
        BulletData.Clear();
        // Without this, a name that occurs in both the old and the new set would still return the
        // object built from the old values.
        Built.Clear();
        foreach (var (name, data) in set.Cannons) CannonData[name] = data;
        foreach (var (name, data) in set.Bullets) BulletData[name] = data;
    }

    /// <summary>
    /// The name is looked up inside the build callback, so only when the template has to be built;
    /// an unknown name throws before anything is stored in the table.
    /// </summary>
    public static GameObject GetCannon(string name) =>
        Get("cannon/" + name, () => BuildCannon(CannonData.TryGetValue(name, out var d) ? d : throw Missing("cannon", name)));

    public static GameObject GetBullet(string name) =>
        Get("bullet/" + name, () => BuildBullet(BulletData.TryGetValue(name, out var d) ? d : throw Missing("bullet", name)));

    private static GameObject Get(string key, Func<GameObject> build)
    {
        // A stored template that has since been destroyed counts as missing and is replaced under
        // the same key.
        if (Built.TryGetValue(key, out var template) && template.IsAlive()) return template;
        template = build();
        Built[key] = template;
        return template;
    }

    private static KeyNotFoundException Missing(string kind, string name) => new($"no {kind} template is named \"{name}\"");

    /// <summary>A cannon: body, wheels, muzzles with their flashes, a pickup box, and a beam for a laser.</summary>
    public static GameObject BuildCannon(CannonTemplateData data)
    {
        var root = GameObject.CreateTemplate("Cannon " + data.Name);
        root.Layer = GameLayers.Cannon;
        // The cannon rides on its holder, whose position PlayerController sets directly, so
        // physics must not drive it.
        root.AddComponent<Rigidbody>().IsKinematic = true;
        var box = root.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(data.ColliderSize, 1f);
        box.Center = new Vector3(data.ColliderCenter, 0f);
        var cannon = root.AddComponent<Cannon>();
        var visual = root.AddComponent<CannonVisual>();

        var body = Renderer(Child(root, "Body", data.BodyPosition), data.BodySprite, data.BodyScale, 10);
        var wheels = new List<SpriteRenderer>();
        for (var i = 0; i < data.Wheels.Count; i++)
            wheels.Add(Renderer(Child(root, "Wheel " + i, data.Wheels[i]), data.WheelSprite, data.WheelScale, 11));

        var muzzles = new List<GameObject>();
        var flashes = new List<ParticleEffect>();
        for (var i = 0; i < data.ShootPoints.Count; i++)
        {
            var muzzle = Child(root, "Muzzle " + i, data.ShootPoints[i]);
            muzzles.Add(muzzle);
            // For bullet cannons flash i belongs to muzzle i; a laser cannon gets none, which
            // leaves _shootParticles empty.
            if (data.Laser is null) flashes.Add(data.FlashBurst().AddTo(muzzle, "Flash"));
        }

        cannon._shootPoints = [.. muzzles];
        cannon._visual = visual;
        cannon._hitLayerMask = GameLayers.Mask(GameLayers.Bubbles);
        cannon._blast = data.Blast;
        cannon.yBlastOffset = data.YBlastOffset;
        cannon._spreadRadius = data.SpreadRadius;
        cannon._spreadAngles = data.SpreadAngles;

        // Recoil moves only this child. The wheels and muzzles are its siblings under the root, so
        // they stay in place while the body kicks back.
        visual._barrels = [body];
        visual._wheels = [.. wheels];
        visual._wheelsRotationSpeed = data.WheelsRotationSpeed;
        visual._barrelMoveOffset = new Vector3(data.BarrelMoveOffset, 0f);
        visual._barrelMoveEase = data.BarrelMoveEase;
        visual._shootParticles = [.. flashes];
        visual._feverParticles = data.FeverParticles.AddTo(root, "Fever");
        if (data.Laser is { } look)
        {
            visual._laser = true;
            // The beam hangs on the first muzzle, so a laser template needs at least one shoot
            // point; ReadCannon reports a template without any. Further muzzles get no beam.
            var beamObject = Child(muzzles[0], "Beam", Vector2.Zero);
            var beam = beamObject.AddComponent<LaserBeam>();
            beam.Width = look.Width;
            beam.CoreColor = look.CoreColor;
            beam.GlowColor = look.GlowColor;
            beam.PulseRate = look.PulseRate;
            beam.SortingLayerName = EffectsLayer;
            // The beam starts hidden because CannonVisual.Shoot shows it by activating this
            // object, and BeamOn reads the same active flag.
            beamObject.SetActive(false);
            visual._laserBeam = beam;
        }
        return root;
    }

    /// <summary>A bullet: its picture, a hit circle, a trail for piercing shots and sparks for each contact.</summary>
    public static GameObject BuildBullet(BulletTemplateData data)
    {
        var root = GameObject.CreateTemplate("Bullet " + data.Name);
        root.Layer = GameLayers.Bullets;
        root.AddComponent<Rigidbody>().IsKinematic = true;
        var circle = root.AddComponent<SphereCollider>();
        circle.IsTrigger = true;
        circle.Radius = data.ColliderRadius;
        var bullet = root.AddComponent<Bullet>();
        bullet._lifetime = data.Lifetime;
        bullet._speed = data.Speed;
        bullet._damage = data.Damage;
        bullet._startHealth = data.StartHealth;
        bullet._splittingYRange = data.SplittingYRange;
        bullet._splittingAngle = data.SplittingAngle;
        bullet._spriteRenderer = Renderer(Child(root, "Sprite", Vector2.Zero), data.Sprite, data.SpriteScale, 20);
        bullet._spriteRenderer.Color = data.Color;
        // Replaces the "Units" layer that Renderer has just set, so the bullet's picture shares a
        // layer with its trail.
        bullet._spriteRenderer.SortingLayerName = "Projectiles";

        var trailObject = Child(root, "Trail", Vector2.Zero);
        var trail = trailObject.AddComponent<TrailRenderer>();
        trail.StartWidth = data.TrailWidth;
        trail.EndWidth = 0f;
        trail.Time = data.TrailTime;
        trail.StartColor = data.TrailColor;
        trail.EndColor = data.TrailColor.WithAlpha(0f);
        trail.Additive = true;
        trail.SortingLayerName = "Projectiles";
        // The trail is prepared on every bullet but left inactive, so a clone shows none until
        // this object is activated.
        trailObject.SetActive(false);
        bullet._penetratingTrail = trail;

        // Unlike the muzzle flash, the sparks are not attached to this root: they are built as a
        // template of their own, and the bullet keeps its effect component.
        bullet._hitParticles = data.HitBurst().BuildTemplate("Hit " + data.Name).GetComponent<ParticleEffect>();
        return root;
    }

    private static SpriteRenderer Renderer(GameObject go, string sprite, float scale, int order)
    {
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.Sprite = SpriteOrNone(sprite);
        renderer.SortingLayerName = SortingLayer;
        renderer.SortingOrder = order;
        // This scales the whole object, so anything parented to it would be scaled too. The
        // collider and the muzzles sit on or under the unscaled root instead and keep their world
        // units.
        go.Transform.LocalScale = new Vector3(scale);
        return renderer;
    }

    /// <summary>Headless runs generate no pictures: the renderer then simply has nothing to draw.</summary>
    private static Sprite? SpriteOrNone(string name) => SpriteLibrary.TryGet(name, out var sprite) ? sprite : null;

    private static GameObject Child(GameObject parent, string name, Vector2 position) =>
        GameObject.CreateTemplateChild(name, parent, new Vector3(position, 0f));
}
