using System.Numerics;

namespace PopTroop.Game.Content;

/// <summary>An item card: a power-up fired from its bubble when that bubble pops.</summary>
public sealed class PowerupSO : ActionableSO
{
    /// <summary>What the power-up does when it fires.</summary>
    public DamagerSO? Damager { get; set; }

    /// <summary>Stored with the asset; no behaviour reads it.</summary>
    public bool DamageBubbles { get; set; }

    /// <summary>Scale of the power-up's picture inside its bubble.</summary>
    public float InBubbleSize { get; set; } = 1f;

    /// <summary>Share (low, high), each 0..1, of the round's power-up bubble health range this power-up uses.</summary>
    public Vector2 HealthPercentages { get; set; } = new(0f, 1f);

    /// <summary>Share (low, high), each 0..1, of the round's power-up bubble size range this power-up uses.</summary>
    public Vector2 SizePercentages { get; set; } = new(0f, 1f);

    public override string KindName => "power-up";
}
