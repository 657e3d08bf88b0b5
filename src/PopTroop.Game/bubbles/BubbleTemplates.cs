/*
 * Turns plain editor values into template objects that the game clones, one for each bubble or
 * collectible name. Install stores the values, and the Get methods look in a cache first, then
 * build what is missing and remember it. Building a bubble also gets the collectibles it names
 * through the same cache, so bubbles that name the same one share its template. Supply hands the
 * factory its six bubble templates, so Install has to run before it for its values to count.
 */
using System.Numerics;
using PopTroop.Engine;
using PopTroop.Engine.Art;

namespace PopTroop.Game;

/// <summary>
/// Builds the template objects of bubbles and collectibles from their editor values: a bubble is a dynamic
/// round body with its sprite, health label, power-up icon and troop seats; a collectible is a kinematic
/// trigger with its sprite, floating text and burst. Templates are built on first use and kept for the run.
/// </summary>
public static class BubbleTemplates
{
    /// <summary>The six kinds the factory clones from, by the name content gives them.</summary>
    public static readonly string[] BubbleKinds = ["units", "coins", "gems", "powerups", "luck", "obstacles"];

    /// <summary>
    /// Install replaces both value tables whole; the reset below leaves them in place, so templates
    /// can be rebuilt from the same values.
    /// </summary>
    private static Dictionary<string, BubbleTemplateData> _bubbles = [];
    private static Dictionary<string, CollectibleTemplateData> _collectibles = [];
    /// <summary>
    /// An entry here can outlive its object, which is why the Get methods check that it is alive
    /// before returning it.
    /// </summary>
    private static readonly Dictionary<string, Bubble> BuiltBubbles = [];
    private static readonly Dictionary<string, Collectible> BuiltCollectibles = [];

    static BubbleTemplates() => Runtime.OnReset(() =>
    {
        BuiltBubbles.Clear();
        BuiltCollectibles.Clear();
    });

    /// <summary>The field's physical values.</summary>
    public static BubbleFieldData Field { get; private set; } = new();

    /// <summary>Makes these values the ones templates are built from.</summary>
    public static void Install(IReadOnlyDictionary<string, BubbleTemplateData> bubbles, IReadOnlyDictionary<string, CollectibleTemplateData> collectibles, BubbleFieldData field)
    {
        _bubbles = new Dictionary<string, BubbleTemplateData>(bubbles);
        _collectibles = new Dictionary<string, CollectibleTemplateData>(collectibles);
        Field = field;
        // Forgetting the built templates makes the next Get use the new values. The old objects
        // are not destroyed here, and whoever already holds one keeps it until Supply or Get is
        // called again.
        BuiltBubbles.Clear();
        BuiltCollectibles.Clear();
    }

    /// <summary>Gives the factory its six templates.</summary>
    public static void Supply(BubblesFactoryController factory) =>
        factory.SetTemplates(GetBubble("units"), GetBubble("coins"), GetBubble("gems"), GetBubble("powerups"), GetBubble("luck"), GetBubble("obstacles"));

    public static Bubble GetBubble(string name)
    {
        // A cached template whose object has been destroyed counts as missing: it is built again
        // and its entry overwritten.
        if (BuiltBubbles.TryGetValue(name, out var built) && built.GameObject.IsAlive()) return built;
        // content without bubble templates plays with the templates' default values
        var data = _bubbles.GetValueOrDefault(name) ?? new BubbleTemplateData { Type = DefaultType(name) };
        built = BuildBubble(name, data);
        BuiltBubbles[name] = built;
        return built;
    }

    public static Collectible GetCollectible(string name)
    {
        if (BuiltCollectibles.TryGetValue(name, out var built) && built.GameObject.IsAlive()) return built;
        // An unknown name does not fail; it gives a collectible with the default values, a coin.
        var data = _collectibles.GetValueOrDefault(name) ?? new CollectibleTemplateData();
        built = BuildCollectible(name, data);
        BuiltCollectibles[name] = built;
        return built;
    }

    /// <summary>
    /// Only the type follows the name here. A "coins" bubble built this way still has an empty
    /// Collectible name, so it gets no collectible template.
    /// </summary>
    private static Bubble.TYPE DefaultType(string kind) => kind switch
    {
        "units" => Bubble.TYPE.UNITS,
        "coins" or "gems" => Bubble.TYPE.COLLECTIBLES,
        "powerups" => Bubble.TYPE.POWERUPS,
        "luck" => Bubble.TYPE.LUCK,
        _ => Bubble.TYPE.OBSTACLE,
    };

    /// <summary>
    /// Makes a new template at each call and leaves the caching to GetBubble. The name labels the
    /// objects and also picks the colour-safe sprite.
    /// </summary>
    public static Bubble BuildBubble(string name, BubbleTemplateData d)
    {
        var root = GameObject.CreateTemplate("Bubble " + name);
        root.Layer = GameLayers.Bubbles;
        var body = root.AddComponent<Rigidbody>();
        // Drag and gravity are read from Field once, at build time, so a later change of Field
        // does not reach templates already built.
        body.Drag = Field.BubbleDrag;
        body.GravityScale = Field.BubbleGravityScale;
        // Without this, collisions could roll the body and turn the health number and icon with
        // it.
        body.FreezeRotation = true;
        var collider = root.AddComponent<SphereCollider>();
        collider.Radius = d.ColliderRadius;
        var bubble = root.AddComponent<Bubble>();
        bubble._type = d.Type;
        bubble._collider = collider;
        bubble._color = d.Color;
        bubble._colorIntensity = d.ColorIntensity;

        var look = Child(root, "Body", Vector2.Zero).AddComponent<SpriteRenderer>();
        look.Sprite = SpriteOrNull(d.Sprite);
        look.SortingLayerName = "Bubbles";
        bubble._bubbleRenderer = look;
        // Kept apart from the renderer because ApplyPalette swaps the renderer's sprite and needs
        // this one to switch back.
        bubble._bodySprite = look.Sprite;
        // Looked up by template name, not by sprite name. With no entry or no such sprite it stays
        // null, and ApplyPalette keeps the body sprite.
        bubble._colorSafeSprite = Accessibility.Data.BubbleSprites.TryGetValue(name, out var safe) ? SpriteOrNull(safe) : null;

        var label = Child(root, "Health", d.HealthTextOffset).AddComponent<TextLabel>();
        label.Size = d.HealthTextSize;
        label.Color = d.HealthTextColor;
        label.OutlineWidth = d.HealthTextOutlineWidth;
        label.SortingLayerName = "Bubbles";
        label.SortingOrder = 3;
        bubble._healthText = label;

        if (d.ShowsPowerup)
        {
            var icon = Child(root, "Powerup", d.PowerupIconOffset).AddComponent<SpriteRenderer>();
            icon.SortingLayerName = "Bubbles";
            icon.SortingOrder = 2;
            bubble._powerupRenderer = icon;
        }

        bubble._unitsSizes = [.. d.UnitsSizes];
        bubble._unitsAnchors = [];
        // The groups are added in order, so the index is the troop count minus one: the entry at k
        // = 2 becomes "Units3", with the seats for three troops.
        for (var k = 0; k < d.UnitsAnchors.Count; k++)
        {
            var group = Child(root, "Units" + (k + 1), Vector2.Zero);
            foreach (var seat in d.UnitsAnchors[k]) Child(group, "Seat", seat);
            bubble._unitsAnchors.Add(group);
        }
        bubble._jumpDuration = d.JumpDuration;
        bubble._jumpHeight = d.JumpHeight;
        bubble._jumpEase = d.JumpEase;
        if (d.Collectible.Length > 0) bubble._collectibleTemplate = GetCollectible(d.Collectible);
        if (d.LuckCollectible.Length > 0) bubble._luckCollectibleTemplate = GetCollectible(d.LuckCollectible);
        bubble._collectibleJumpDuration = d.CollectibleJumpDuration;
        bubble._collectibleJumpHeight = d.CollectibleJumpHeight;
        bubble._collectibleJumpEase = d.CollectibleJumpEase;
        bubble._scaleDuration = d.ScaleDuration;
        bubble._scaleEase = d.ScaleEase;
        bubble._scaleEaseBack = d.ScaleEaseBack;
        bubble._flashColor = d.FlashColor;
        bubble._flashDuration = d.FlashDuration;
        bubble._textFlashColor = d.TextFlashColor;
        bubble._textFlashDuration = d.TextFlashDuration;
        // Null when the particle count is 0 or less; SpawnDeathParticles then returns at once.
        bubble._deathParticlesTemplate = Burst("Pop " + name, d.DeathBurst());
        bubble._deathParticlesScale = d.DeathParticlesScale;
        bubble._deathVibration = d.DeathVibration;
        bubble._deathCameraShakeStyle = d.DeathCameraShakeStyle;
        bubble._deathCustomCameraShakeIntensity = d.DeathCustomCameraShakeIntensity;
        return bubble;
    }

    public static Collectible BuildCollectible(string name, CollectibleTemplateData d)
    {
        var root = GameObject.CreateTemplate("Collectible " + name);
        root.Layer = GameLayers.Collectibles;
        var body = root.AddComponent<Rigidbody>();
        // Physics forces do not move a kinematic body, and as a trigger its collider reports
        // overlaps without pushing anything.
        body.IsKinematic = true;
        var collider = root.AddComponent<SphereCollider>();
        collider.Radius = d.ColliderRadius;
        collider.IsTrigger = true;
        var collectible = root.AddComponent<Collectible>();
        collectible._type = d.Type;
        collectible._collectColor = d.CollectColor;
        var look = Child(root, "Look", Vector2.Zero).AddComponent<SpriteRenderer>();
        var sprite = SpriteOrNull(d.Sprite);
        look.Sprite = sprite;
        look.SortingLayerName = "Projectiles";
        // Width over pixels per unit is the sprite's width in world units: 90 pixels at 100 per
        // unit is 0.9, so a Size of 0.45 gives scale 0.5. Scaling the child alone leaves the
        // collider radius on the root untouched.
        if (sprite is not null) look.Transform.LocalScale = new Vector3(d.Size / (sprite.Width / sprite.PixelsPerUnit));

        // The text is a separate template, not a child of the collectible. It starts at the small
        // scale, while label size and outline are given for full scale.
        var textRoot = GameObject.CreateTemplate("LootText " + name);
        textRoot.Transform.LocalScale = new Vector3(d.LootTextStartScale);
        var text = textRoot.AddComponent<CollectibleLootText>();
        var label = textRoot.AddComponent<TextLabel>();
        label.Size = d.LootTextSize;
        label.OutlineWidth = d.LootTextOutlineWidth;
        label.SortingLayerName = "Foreground";
        text._messageText = label;
        text._moveOffset = d.LootTextMoveOffset;
        text._moveEase = d.LootTextMoveEase;
        text._stack = d.LootTextStack;
        collectible._lootTextTemplate = text;
        collectible._collectParticlesTemplate = Burst("Pickup " + name, d.CollectBurst());
        return collectible;
    }

    /// <summary>
    /// A null look skips the whole chain and yields null, so no burst object is made.
    /// </summary>
    private static ParticleEffect? Burst(string name, ParticleBurstData? look) =>
        look?.BuildTemplate(name).GetComponent<ParticleEffect>();

    /// <summary>
    /// A name the library does not know gives null, so the template is still built, only without
    /// that sprite.
    /// </summary>
    private static Sprite? SpriteOrNull(string name) => SpriteLibrary.TryGet(name, out var sprite) ? sprite : null;

    private static GameObject Child(GameObject parent, string name, Vector2 position) =>
        GameObject.CreateTemplateChild(name, parent, new Vector3(position, 0f));
}
