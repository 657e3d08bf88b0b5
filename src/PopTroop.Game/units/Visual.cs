using PopTroop.Engine;

namespace PopTroop.Game;

/// <summary>
/// The looks of a unit. This base shows or hides the visual root and ends the unit's object after a delay
/// when it dies or disappears; animated looks build on it.
/// </summary>
public class Visual : UnitComponent
{
    private GameObject? _visualRoot;
    private float _destroyAfterDeathDelay = 3f;

    /// <summary>The child object holding the unit's body; hidden at death and when the unit disappears.</summary>
    public GameObject? VisualRoot
    {
        get => _visualRoot;
        set => _visualRoot = value;
    }

    /// <summary>Seconds between a death or disappearance and the destruction of the unit's object.</summary>
    public float DestroyAfterDeathDelay
    {
        get => _destroyAfterDeathDelay;
        set => _destroyAfterDeathDelay = value;
    }

    /// <summary>Shows the visual root.</summary>
    public virtual void Appear() => _visualRoot?.SetActive(true);

    /// <summary>Hides the body and destroys the unit's object after the delay.</summary>
    public virtual void Disappear()
    {
        _visualRoot?.SetActive(false);
        Destroy(GameObject, _destroyAfterDeathDelay);
    }

    /// <summary>Hides the body and destroys the unit's object after the delay; bound to the health's death.</summary>
    public virtual void Die()
    {
        _visualRoot?.SetActive(false);
        Destroy(GameObject, _destroyAfterDeathDelay);
    }
}
