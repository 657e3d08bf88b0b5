namespace PopTroop.Game.Content;

/// <summary>A cannon card: its cadence curve and either bullets or a laser.</summary>
public sealed class CannonSO : ActionableSO
{
    /// <summary>Seconds between two shots, read at the level percentage.</summary>
    public Curve ShootIntervalCurve { get; set; } = new();

    /// <summary>Fires a laser instead of bullets.</summary>
    public bool Laser { get; set; }

    /// <summary>Damage of one laser pulse to each bubble on the beam.</summary>
    public int LaserDamage { get; set; }

    /// <summary>Name of the bullet template; unused by a laser.</summary>
    public string BulletTemplate { get; set; } = "";

    /// <summary>Bullets per volley; unused by a laser.</summary>
    public int Bullets { get; set; } = 1;

    /// <summary>Name of the cannon template.</summary>
    public string CannonTemplate { get; set; } = "";

    public override string KindName => "cannon";

    /// <summary>Seconds between two shots at the given level fraction.</summary>
    public float ShootInterval(float levelPercentage) => ShootIntervalCurve.Evaluate(levelPercentage);
}
