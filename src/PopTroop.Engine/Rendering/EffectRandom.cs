namespace PopTroop.Engine;

/// <summary>
/// A small private random stream for visual effects. Each effect seeds its own from a per-run counter, so
/// effects are repeatable run to run without taking draws from <see cref="GameRandom"/>, whose sequence drives
/// the gameplay.
/// </summary>
internal struct EffectRandom
{
    private static uint _nextSeed;
    private uint _state;

    static EffectRandom() => Runtime.OnReset(() => _nextSeed = 0);

    public static EffectRandom Next() => new() { _state = Hash(++_nextSeed) };

    /// <summary>A float in [0, 1].</summary>
    public float Value()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return (_state & 0xFFFFFF) / 16777215f;
    }

    public float Range(float min, float max) => min + (max - min) * Value();

    private static uint Hash(uint x)
    {
        x = (x ^ 61u) ^ (x >> 16);
        x *= 9u;
        x ^= x >> 4;
        x *= 0x27d4eb2du;
        x ^= x >> 15;
        return x == 0 ? 1u : x;
    }
}
