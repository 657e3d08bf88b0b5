namespace PopTroop.Engine;

/// <summary>The base of every collider shape; the physics facade completes it.</summary>
public abstract class Collider : Component
{
    /// <summary>Triggers report contacts and do not push.</summary>
    public bool IsTrigger { get; set; }
}
