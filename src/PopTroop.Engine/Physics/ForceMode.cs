namespace PopTroop.Engine;

/// <summary>How <see cref="Rigidbody.AddForce"/> treats its vector.</summary>
public enum ForceMode
{
    /// <summary>A continuous force in newtons, acting over the next physics step.</summary>
    Force,

    /// <summary>An instant change of momentum, applied at once.</summary>
    Impulse,
}
