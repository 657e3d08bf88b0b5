using System.Numerics;
using PopTroop.Engine;

namespace PopTroop.Game.Content;

/// <summary>
/// The look and timing of one kind of reward fly-out: icons pop in around a point, scatter, then fly one after
/// the other into a target, punching it and counting it on at each arrival. Ranges are [low, high].
/// </summary>
public sealed class DooberSO
{
    /// <summary>Sprite name of every flying icon.</summary>
    public string Icon { get; set; } = "icon_gem";

    /// <summary>Sound id played at each arrival; empty plays nothing.</summary>
    public string Clip { get; set; } = "";

    /// <summary>Most icons one fly-out shows, however large the amount (the last icon carries the rest).</summary>
    public int MaxCoinsSpawned { get; set; } = 10;

    /// <summary>Seconds of the scatter move away from the spawn point.</summary>
    public float SpawnMoveDuration { get; set; } = 0.4f;

    /// <summary>Range of the scatter distance, canvas units.</summary>
    public Vector2 SpawnSpreadBounds { get; set; } = new(80f, 200f);

    /// <summary>Ease of the scatter move.</summary>
    public Ease SpawnEasingType { get; set; } = Ease.OutCubic;

    /// <summary>Range of the per-icon stagger, seconds: icon k starts its burst after k times a value drawn from it.</summary>
    public Vector2 SpawnDelay { get; set; } = new(0.02f, 0.04f);

    /// <summary>Range of the turn added during the burst, degrees about z.</summary>
    public Vector2 SpawnRotationBounds { get; set; } = new(-90f, 90f);

    /// <summary>Seconds of the burst's turn.</summary>
    public float SpawnRotationDuration { get; set; } = 0.4f;

    /// <summary>How the burst's turn is interpolated.</summary>
    public RotateMode SpawnRotationMode { get; set; } = RotateMode.FastBeyond360;

    /// <summary>Uniform scale an icon pops in to.</summary>
    public float SpawnScaleAmount { get; set; } = 1f;

    /// <summary>Seconds of the pop-in.</summary>
    public float SpawnScaleDuration { get; set; } = 0.25f;

    /// <summary>Ease of the pop-in.</summary>
    public Ease SpawnScaleEasingType { get; set; } = Ease.OutBack;

    /// <summary>Ease of the flight into the target.</summary>
    public Ease TravelEase { get; set; } = Ease.InCubic;

    /// <summary>Range of the per-icon flight stagger, seconds: icon k waits k times a value drawn from it.</summary>
    public Vector2 TravelDelay { get; set; } = new(0.04f, 0.07f);

    /// <summary>Seconds every icon waits after its scatter before it flies, on top of its stagger.</summary>
    public float FixedTravelDelay { get; set; } = 0.1f;

    /// <summary>Seconds of the flight.</summary>
    public float TravelTime { get; set; } = 0.5f;

    /// <summary>Seconds an icon takes to shrink to nothing once its flight starts.</summary>
    public float TravelScaleToZeroTime { get; set; } = 0.5f;

    /// <summary>Ease of the shrink during the flight.</summary>
    public Ease TravelScaleEase { get; set; } = Ease.InQuad;

    /// <summary>Seconds of the target's punch at each arrival.</summary>
    public float EndPunchScaleDuration { get; set; } = 0.2f;

    /// <summary>Strength of the punch, as a share of the target's rest scale.</summary>
    public float EndPunchScaleMultiplier { get; set; } = 0.2f;

    /// <summary>Half-swings of the punch over its duration.</summary>
    public int EndPunchScaleVibration { get; set; } = 6;

    /// <summary>How far the punch swings back past the rest scale, 0 to 1.</summary>
    public float EndPunchScaleElasticy { get; set; } = 0.5f;
}
