using System.Numerics;
using PopTroop.Engine;

namespace PopTroop.Game;

/// <summary>Editor values of one unit template: its sprite, physics shape and body, attack point and looks.</summary>
public sealed record UnitTemplateData
{
    public string Sprite { get; init; } = "";
    public Color Tint { get; init; } = Color.White;
    /// <summary>Drawn size of the sprite as a multiple of its natural size.</summary>
    public float Scale { get; init; } = 1f;
    /// <summary>Where the body sprite's pivot sits relative to the unit's position (world units); recipes of walkers put the feet on the pivot.</summary>
    public Vector2 BodyOffset { get; init; } = Vector2.Zero;
    /// <summary>The sprite is drawn looking left; each side's units are turned to face the other side.</summary>
    public bool FacesLeft { get; init; }
    /// <summary>Width and height of the soft shadow on the ground under the unit (world units); 0 width means none.</summary>
    public Vector2 ShadowSize { get; init; } = new(0.6f, 0.16f);
    public float ColliderRadius { get; init; } = 0.25f;
    public Vector2 ColliderCenter { get; init; } = new(0f, 0.3f);
    public float Mass { get; init; } = 1f;
    public float Drag { get; init; } = 4f;
    public float Force { get; init; } = 900f;
    /// <summary>Where hits and projectiles start, towards the enemy's side.</summary>
    public Vector2 AttackPoint { get; init; } = new(0.3f, 0.3f);
    public float AttackRangeRatio { get; init; } = 0.95f;
    public float InBubbleScale { get; init; } = 0.6f;
    public float DestroyAfterDeathDelay { get; init; } = 3f;
    public CameraShakeStyle DeathShake { get; init; } = CameraShakeStyle.None;
    public HapticType DeathHaptic { get; init; } = HapticType.None;
    public string DeathSound { get; init; } = "";
    public Vector2 HealthBarOffset { get; init; } = new(0f, 1f);
    public Vector2 HealthBarSize { get; init; } = new(0.8f, 0.12f);
    public bool AlwaysShowHealthBar { get; init; }
    public bool ShowHealthText { get; init; }
    public bool IsBoss { get; init; }

    public float AppearDuration { get; init; } = 0.3f;
    public Ease AppearEase { get; init; } = Ease.OutBack;
    public float AttackDuration { get; init; } = 0.12f;
    public Ease AttackEase { get; init; } = Ease.OutQuad;
    public Vector2 AttackMove { get; init; } = new(0.18f, 0.02f);
    public float AttackRotation { get; init; } = -14f;
    public Vector2 AttackScale { get; init; } = new(1.12f, 0.9f);
    public float HitDuration { get; init; } = 0.08f;
    public Ease HitEase { get; init; } = Ease.OutQuad;
    public Color HitColor { get; init; } = Color.White;
    public float HitPunchScale { get; init; } = 0.2f;
    public float MoveDuration { get; init; } = 0.18f;
    public Ease MoveEase { get; init; } = Ease.InOutSine;
    public Vector2 MoveOffset { get; init; } = new(0f, 0.07f);
    public float MoveRotation { get; init; } = 7f;
    public float IdleDuration { get; init; } = 0.7f;
    public Ease IdleEase { get; init; } = Ease.InOutSine;
    public Vector2 IdleScale { get; init; } = new(1.04f, 0.95f);

    /// <summary>Additive colour the frozen material lays over a slowed body, and its strength (0 to 1).</summary>
    public Color FrozenColor { get; init; } = new(0.35f, 0.75f, 1f);
    public float FrozenFade { get; init; } = 0.45f;

    /// <summary>The spray played where the unit dies, kept on the unit above its feet.</summary>
    public ParticleBurstData DeathParticles { get; init; } = Spray(18, 0.5f, Color.White);

    /// <summary>The puff played where the unit leaves the lane without dying.</summary>
    public ParticleBurstData DisappearParticles { get; init; } = Spray(10, 0.4f, new Color(0.95f, 0.92f, 0.85f));

    /// <summary>The small spray of sparks cloned at the attack point of each hit.</summary>
    public ParticleBurstData HitParticles { get; init; } = Spray(6, 0.25f, new Color(1f, 0.95f, 0.7f));

    private static ParticleBurstData Spray(int count, float life, Color color) => new ParticleBurstData
    {
        Sprite = "",
        Offset = new Vector2(0f, 0.35f),
        Duration = life,
        Burst = count,
        Lifetime = new Vector2(life * 0.6f, life),
        Speed = new Vector2(1.2f, 3f),
        Size = new Vector2(0.1f, 0.22f),
        Gravity = 4f,
    }.Colored(color);
}
