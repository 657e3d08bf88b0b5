using PopTroop.Engine;

namespace PopTroop.Game;

/// <summary>The live level cloned from a level template: the round it has reached.</summary>
public sealed class Level : Component
{
    /// <summary>The round being played, counted from 1; 0 before the first.</summary>
    public int CurrentRound { get; private set; }

    /// <summary>Opens the next round.</summary>
    public void NextRound() => CurrentRound++;
}
