using PopTroop.Engine;

namespace PopTroop.Game;

/// <summary>The progress bar of the start-up scene: a value from 0 to 1 that the host draws.</summary>
public sealed class StartupProgressBar : Component
{
    public float Value { get; set; }
}
