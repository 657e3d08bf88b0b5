namespace PopTroop.Game.Content;

/// <summary>The kinds of reward fly-out, each with its own look and timing in a <see cref="DooberSO"/>.</summary>
public enum DooberType
{
    Coin = 0,
    Trophy = 1,
    NegativeCoin = 2,
}
