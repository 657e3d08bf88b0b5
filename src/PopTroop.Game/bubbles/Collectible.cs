using PopTroop.Engine;

namespace PopTroop.Game;

/// <summary>A pickup spilled by a bubble: a coin, a gem or a luck token, worth its value when the cannon touches it.</summary>
public sealed class Collectible : Component
{
    public enum TYPE
    {
        COIN = 0,
        GEM = 1,
        LUCK = 2,
    }

    private TYPE _type;
    private int _value = 1;

    public TYPE Type
    {
        get => _type;
        set => _type = value;
    }

    /// <summary>What the pickup is worth; the spilling bubble sets it.</summary>
    public int Value
    {
        get => _value;
        set => _value = value;
    }
}
