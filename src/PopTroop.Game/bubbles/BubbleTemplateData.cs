using System.Numerics;
using PopTroop.Engine;

namespace PopTroop.Game;

/// <summary>The editor values of one bubble template. Sizes in world units at scale 1, times in seconds.</summary>
public sealed class BubbleTemplateData
{
    public Bubble.TYPE Type { get; set; } = Bubble.TYPE.OBSTACLE;

    /// <summary>Sprite of the body.</summary>
    public string Sprite { get; set; } = "bubble";

    /// <summary>Additive tint of the body material and its strength.</summary>
    public Color Color { get; set; } = Color.White;
    public float ColorIntensity { get; set; }

    /// <summary>Radius of the hit volume and of the physical body at scale 1.</summary>
    public float ColliderRadius { get; set; } = 0.45f;

    /// <summary>Line height of the health number.</summary>
    public float HealthTextSize { get; set; } = 0.42f;
    public Color HealthTextColor { get; set; } = Color.White;
    public float HealthTextOutlineWidth { get; set; } = 0.035f;

    /// <summary>Where the health number sits in bubble space; bubbles with troops or an icon keep it low.</summary>
    public Vector2 HealthTextOffset { get; set; } = Vector2.Zero;

    /// <summary>Where the power-up's icon sits in bubble space, before its jitter.</summary>
    public Vector2 PowerupIconOffset { get; set; } = new(0f, 0.08f);

    /// <summary>Units content: scale factor of the troops by amount (entry k − 1 for k troops) and their seats by amount.</summary>
    public List<float> UnitsSizes { get; set; } = [1f];
    public List<List<Vector2>> UnitsAnchors { get; set; } = [[Vector2.Zero]];
    public float JumpDuration { get; set; } = 0.6f;
    public float JumpHeight { get; set; } = 2f;
    public Ease JumpEase { get; set; } = Ease.OutQuad;

    /// <summary>Name of the collectible template spilled by coin, gem and luck bubbles; empty for none.</summary>
    public string Collectible { get; set; } = "";

    /// <summary>Name of the collectible template a luck bubble releases on its pop; empty for none.</summary>
    public string LuckCollectible { get; set; } = "";
    public float CollectibleJumpDuration { get; set; } = 0.7f;
    public float CollectibleJumpHeight { get; set; } = 2f;
    public Ease CollectibleJumpEase { get; set; } = Ease.OutQuad;

    /// <summary>Whether the bubble shows a power-up's icon inside.</summary>
    public bool ShowsPowerup { get; set; }

    public float ScaleDuration { get; set; } = 0.2f;
    public Ease ScaleEase { get; set; } = Ease.OutBack;
    public float ScaleEaseBack { get; set; } = 1.70158f;
    public Color FlashColor { get; set; } = Color.White;
    public float FlashDuration { get; set; } = 0.06f;
    public Color TextFlashColor { get; set; } = Color.White;
    public float TextFlashDuration { get; set; } = 0.06f;

    /// <summary>Particles at the pop: sprite, start colour (fading out), count; scale multiplies the bubble's size.</summary>
    public string DeathParticlesSprite { get; set; } = "fx_puff";
    public Color DeathParticlesColor { get; set; } = Color.White;
    public int DeathParticlesCount { get; set; } = 14;
    public float DeathParticlesScale { get; set; } = 1f;

    /// <summary>The rest of the pop's look, shared by the bubbles of one file ("deathParticles" beside "bubbles").</summary>
    internal ParticleBurstData DeathParticles { get; set; } = Spray;

    /// <summary>The spray bubbles pop in and pick-ups burst in unless their file shapes its own.</summary>
    internal static readonly ParticleBurstData Spray = new()
    {
        Duration = 0.4f,
        Lifetime = new Vector2(0.3f, 0.6f),
        Speed = new Vector2(2f, 5f),
        Size = new Vector2(0.15f, 0.35f),
        Gravity = 4f,
        Drag = 2f,
    };

    /// <summary>The complete pop burst; none when the count is 0.</summary>
    internal ParticleBurstData? DeathBurst() => DeathParticlesCount <= 0 ? null
        : DeathParticles.Colored(DeathParticlesColor) with { Sprite = DeathParticlesSprite, Burst = DeathParticlesCount };
    public HapticType DeathVibration { get; set; } = HapticType.LightImpact;
    public CameraShakeStyle DeathCameraShakeStyle { get; set; } = CameraShakeStyle.Light;
    public float DeathCustomCameraShakeIntensity { get; set; }
}

/// <summary>The editor values of one collectible template and its floating text.</summary>
public sealed class CollectibleTemplateData
{
    public Collectible.TYPE Type { get; set; } = Collectible.TYPE.COIN;
    public string Sprite { get; set; } = "coin";

    /// <summary>Drawn size and pick-up radius in world units.</summary>
    public float Size { get; set; } = 0.45f;
    public float ColliderRadius { get; set; } = 0.3f;
    public Color CollectColor { get; set; } = new(1f, 0.92156863f, 0.015686275f, 1f);
    public Color ParticlesColor { get; set; } = Color.White;

    /// <summary>Sprite and number of the sparks burst out when the cannon picks the collectible up.</summary>
    public string ParticlesSprite { get; set; } = "fx_spark";
    public int ParticlesCount { get; set; } = 10;

    /// <summary>The rest of the sparks' look, shared by the collectibles of one file ("particles" beside "collectibles").</summary>
    internal ParticleBurstData Particles { get; set; } = BubbleTemplateData.Spray;

    /// <summary>The complete pick-up burst; none when the count is 0.</summary>
    internal ParticleBurstData? CollectBurst() => ParticlesCount <= 0 ? null
        : Particles.Colored(ParticlesColor) with { Sprite = ParticlesSprite, Burst = ParticlesCount };

    /// <summary>How the floating texts stack, shared by the collectibles of one file ("lootTextStack" beside "collectibles").</summary>
    internal LootTextStackData LootTextStack { get; set; } = LootTextStackData.Defaults;

    public float LootTextSize { get; set; } = 0.6f;

    /// <summary>Outline of the floating text, in world units at the text's full scale.</summary>
    public float LootTextOutlineWidth { get; set; } = 0.04f;

    /// <summary>Scale the floating text grows from to 1.</summary>
    public float LootTextStartScale { get; set; } = 0.3f;
    public Vector3 LootTextMoveOffset { get; set; } = new(0f, 1.2f, 0f);
    public Ease LootTextMoveEase { get; set; } = Ease.OutQuad;
}

/// <summary>The field's own physical values: its floor under the holder and the bubbles' bodies.</summary>
public sealed class BubbleFieldData
{
    /// <summary>How far the floor's top lies below the holder's height.</summary>
    public float FloorBelowHolder { get; set; } = 0.55f;
    public float FloorThickness { get; set; } = 1f;

    /// <summary>Linear drag of a bubble's body; it keeps falls calm.</summary>
    public float BubbleDrag { get; set; } = 0.6f;
    public float BubbleGravityScale { get; set; } = 1f;
}
