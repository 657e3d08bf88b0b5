using PopTroop.Engine;

namespace PopTroop.Game;

/// <summary>
/// What the cannon's bullets and laser can hurt: a target with a health number that takes hits. Bubbles are the
/// shootable things of the game; the cannon knows them only through this.
/// </summary>
public interface IShootable
{
    /// <summary>Health left; a target at 0 is already done for and ignores further hits.</summary>
    int CurrentHealth { get; }

    /// <summary>The target's object; its position is the centre a bouncing bullet reflects from.</summary>
    Transform Transform { get; }

    /// <summary>Takes <paramref name="damage"/> off the health, with the target's hit animation.</summary>
    void Hit(int damage);
}
