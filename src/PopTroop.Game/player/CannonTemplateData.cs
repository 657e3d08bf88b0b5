using System.Numerics;
using PopTroop.Engine;

namespace PopTroop.Game;

/// <summary>
/// The editor values of one cannon template. Positions are in the cannon's local space, world units, with the
/// origin on the cannon's road; y points up, the way it fires.
/// </summary>
public sealed class CannonTemplateData
{
    public string Name { get; set; } = "";

    /// <summary>Sprite of the body: carriage and barrels in one picture, which recoils on each shot.</summary>
    public string BodySprite { get; set; } = "";

    /// <summary>Uniform scale of the body's picture.</summary>
    public float BodyScale { get; set; } = 1f;

    /// <summary>Where the body's picture sits.</summary>
    public Vector2 BodyPosition { get; set; }

    public string WheelSprite { get; set; } = "";

    /// <summary>Uniform scale of each wheel's picture.</summary>
    public float WheelScale { get; set; } = 1f;

    /// <summary>Where the wheels sit; the first two spin when the cannon drives in or off.</summary>
    public List<Vector2> Wheels { get; set; } = [];

    /// <summary>The muzzle points, in the order bullets are handed out to them.</summary>
    public List<Vector2> ShootPoints { get; set; } = [];

    /// <summary>Bullets are laid out in rows of one per muzzle.</summary>
    public bool Blast { get; set; }

    /// <summary>Vertical spacing of the rows.</summary>
    public float YBlastOffset { get; set; }

    /// <summary>Radius of the random offset of each bullet's start point.</summary>
    public float SpreadRadius { get; set; }

    /// <summary>Range (low, high) of the random turn of each bullet, in degrees.</summary>
    public Vector2 SpreadAngles { get; set; }

    /// <summary>Recoil displacement of the body, out and back.</summary>
    public Vector2 BarrelMoveOffset { get; set; } = new(0f, -0.12f);

    public Ease BarrelMoveEase { get; set; } = Ease.OutQuad;

    /// <summary>Degrees of wheel turn per world unit driven.</summary>
    public float WheelsRotationSpeed { get; set; } = 100f;

    /// <summary>Size of the box that picks pickups up.</summary>
    public Vector2 ColliderSize { get; set; } = new(1.2f, 1f);

    /// <summary>Centre of that box; the box should cover the whole road where pickups land.</summary>
    public Vector2 ColliderCenter { get; set; }

    /// <summary>Colour of the muzzle flash sparks.</summary>
    public Color FlashColor { get; set; } = new(1f, 0.85f, 0.4f);

    /// <summary>The rest of the flash kept on each muzzle of a bullet cannon, shared by the cannons of one file.</summary>
    public ParticleBurstData ShootParticles { get; set; } = new()
    {
        Sprite = "fx_glow",
        Duration = 0.12f,
        Burst = 6,
        Lifetime = new Vector2(0.08f, 0.16f),
        Speed = new Vector2(1f, 3f),
        Spread = 70f,
        Size = new Vector2(0.12f, 0.22f),
        Additive = true,
    };

    /// <summary>The sparkle looping around the cannon while the fever lasts, shared by the cannons of one file.</summary>
    public ParticleBurstData FeverParticles { get; set; } = new()
    {
        Sprite = "fx_spark",
        Offset = new Vector2(0f, 0.2f),
        Loop = true,
        Duration = 1f,
        Burst = 0,
        Rate = 24f,
        ShapeRadius = 0.45f,
        Lifetime = new Vector2(0.4f, 0.7f),
        Speed = new Vector2(0.5f, 1.5f),
        Spread = 50f,
        Size = new Vector2(0.1f, 0.2f),
        StartColor = new Color(1f, 0.35f, 0.2f),
        EndColor = new Color(1f, 0.85f, 0.2f, 0f),
        Additive = true,
    };

    /// <summary>The complete muzzle flash.</summary>
    public ParticleBurstData FlashBurst() => ShootParticles.Colored(FlashColor);

    /// <summary>The beam of a laser cannon; null for cannons that fire bullets.</summary>
    public LaserLook? Laser { get; set; }

    /// <summary>How a laser cannon's beam looks.</summary>
    public sealed class LaserLook
    {
        public float Width { get; set; } = 0.25f;
        public Color CoreColor { get; set; } = new(1f, 1f, 0.95f);
        public Color GlowColor { get; set; } = new(1f, 0.2f, 0.45f, 0.8f);

        /// <summary>Pulses per second of the beam's width.</summary>
        public float PulseRate { get; set; } = 9f;
    }
}

/// <summary>The editor values of one bullet template.</summary>
public sealed class BulletTemplateData
{
    public string Name { get; set; } = "";

    public string Sprite { get; set; } = "";

    public float SpriteScale { get; set; } = 1f;

    public Color Color { get; set; } = Color.White;

    /// <summary>Seconds until the bullet is destroyed.</summary>
    public float Lifetime { get; set; } = 2f;

    /// <summary>World units per second.</summary>
    public float Speed { get; set; } = 12f;

    /// <summary>Health taken off a bubble per contact.</summary>
    public int Damage { get; set; } = 1;

    /// <summary>Bubble contacts before the bullet is used up.</summary>
    public int StartHealth { get; set; } = 1;

    /// <summary>Range (low, high) of the world height at which a splitting bullet splits.</summary>
    public Vector2 SplittingYRange { get; set; } = new(-2f, 2f);

    /// <summary>Degrees between a splitting bullet's course and each copy.</summary>
    public float SplittingAngle { get; set; } = 15f;

    /// <summary>Radius of the bullet's hit circle.</summary>
    public float ColliderRadius { get; set; } = 0.12f;

    /// <summary>Width of the trail a penetrating bullet leaves, and the seconds a point of it lasts.</summary>
    public float TrailWidth { get; set; } = 0.16f;
    public float TrailTime { get; set; } = 0.25f;

    public Color TrailColor { get; set; } = new(1f, 0.6f, 0.2f);

    /// <summary>Colour of the sparks at each bubble contact.</summary>
    public Color HitColor { get; set; } = new(1f, 0.9f, 0.5f);

    /// <summary>The rest of the sparks' look, shared by the bullets of one file.</summary>
    public ParticleBurstData HitParticles { get; set; } = new()
    {
        Sprite = "fx_spark",
        Duration = 0.3f,
        Burst = 8,
        Lifetime = new Vector2(0.15f, 0.3f),
        Speed = new Vector2(1.5f, 3.5f),
        Size = new Vector2(0.08f, 0.16f),
        Additive = true,
    };

    /// <summary>The complete spray at a bubble contact.</summary>
    public ParticleBurstData HitBurst() => HitParticles.Colored(HitColor);
}
