using System.Numerics;
using PopTroop.Engine;
using PopTroop.Engine.Art;
using PopTroop.Game.Content;

namespace PopTroop.Game;

/// <summary>
/// Builds the visible parts of unit and projectile templates from sprite recipes: the visual root, the body
/// pivot with its sprite, the frozen material, and the particle effects of hits, deaths and disappearances.
/// </summary>
public static class UnitLooks
{
    /// <summary>The recipe of the soft shadow laid on the ground under every unit.</summary>
    public const string ShadowSprite = "unit_shadow";

    /// <summary>
    /// Adds the tweened looks of a unit under <paramref name="root"/> and returns them. A flying unit's shadow
    /// stays on the ground, its flying height below the body.
    /// </summary>
    public static TweenedVisual Add(GameObject root, UnitTemplateData data, bool flying)
    {
        var visualRoot = GameObject.CreateTemplateChild("Visual", root, Vector3.Zero);
        var pivot = GameObject.CreateTemplateChild("BodyPivot", visualRoot, Vector3.Zero);
        var bodyObject = GameObject.CreateTemplateChild("Body", pivot, Vector3.Zero);
        var sprite = bodyObject.AddComponent<SpriteRenderer>();
        if (SpriteLibrary.TryGet(data.Sprite, out var picture)) sprite.Sprite = picture;
        sprite.Color = data.Tint;
        sprite.SortingLayerName = "Units";
        bodyObject.Transform.LocalScale = new Vector3(data.Scale, data.Scale, 1f);
        // the sprite's pivot (a walker's feet, a flyer's middle) sits on the unit's position, so the body stands on its shadow
        bodyObject.Transform.LocalPosition = new Vector3(data.BodyOffset, 0f);

        var shadow = AddShadow(visualRoot, data.ShadowSize, flying ? -UnitSO.FLYING_HEIGHT : 0f);

        var frozen = new Material();
        frozen.SetColor(Material.AddColorColor, data.FrozenColor);
        frozen.SetFloat(Material.AddColorFade, data.FrozenFade);

        var visual = root.AddComponent<TweenedVisual>();
        visual.VisualRoot = visualRoot;
        visual.BodyPivot = pivot;
        visual.Body = sprite;
        visual.FrozenMaterial = frozen;
        visual.Shadow = shadow;
        visual.FacesLeft = data.FacesLeft;
        visual.InBubbleScale = data.InBubbleScale;
        visual.DestroyAfterDeathDelay = data.DestroyAfterDeathDelay;
        visual.CameraShakeOnDeath = data.DeathShake;
        visual.HapticOnDeath = data.DeathHaptic;
        visual.DeathSound = data.DeathSound;
        visual.DeathParticles = data.DeathParticles.AddTo(root, "DeathParticles");
        visual.DisappearParticles = data.DisappearParticles.AddTo(root, "DisappearParticles");

        visual.AppearDuration = data.AppearDuration;
        visual.AppearEase = data.AppearEase;
        visual.AttackDuration = data.AttackDuration;
        visual.AttackEase = data.AttackEase;
        visual.AttackMove = new Vector3(data.AttackMove, 0f);
        visual.AttackRotation = new Vector3(0f, 0f, data.AttackRotation);
        visual.AttackScale = new Vector3(data.AttackScale, 1f);
        visual.HitDuration = data.HitDuration;
        visual.HitEase = data.HitEase;
        visual.HitColor = data.HitColor;
        visual.HitPunchScale = data.HitPunchScale;
        visual.MoveDuration = data.MoveDuration;
        visual.MoveEase = data.MoveEase;
        visual.MoveOffset = new Vector3(data.MoveOffset, 0f);
        visual.MoveRotation = new Vector3(0f, 0f, data.MoveRotation);
        visual.IdleDuration = data.IdleDuration;
        visual.IdleEase = data.IdleEase;
        visual.IdleScale = new Vector3(data.IdleScale, 1f);
        return visual;
    }

    // the shadow lies on the ground layer, so it never covers another unit's body
    private static SpriteRenderer? AddShadow(GameObject visualRoot, Vector2 size, float groundY)
    {
        if (size.X <= 0f || size.Y <= 0f || !SpriteLibrary.TryGet(ShadowSprite, out var picture)) return null;
        var shadowObject = GameObject.CreateTemplateChild("Shadow", visualRoot, new Vector3(0f, groundY, 0f));
        shadowObject.Transform.LocalScale = new Vector3(size.X / picture.WorldSize.X, size.Y / picture.WorldSize.Y, 1f);
        var shadow = shadowObject.AddComponent<SpriteRenderer>();
        shadow.Sprite = picture;
        shadow.SortingLayerName = "Ground";
        shadow.SortingOrder = 100;
        return shadow;
    }

    /// <summary>
    /// The spray of sparks cloned at each hit of a unit made from <paramref name="root"/>: a template of its own,
    /// outside the unit, so that every unit of the template plays its sparks from one pool of clones instead of
    /// each new unit cloning them afresh at its first hit.
    /// </summary>
    public static ParticleEffect HitParticles(GameObject root, UnitTemplateData data)
    {
        var effect = data.HitParticles.BuildTemplate(root.Name + " HitParticles").GetComponent<ParticleEffect>()!;
        effect.GameObject.SetActive(false);
        return effect;
    }
}
