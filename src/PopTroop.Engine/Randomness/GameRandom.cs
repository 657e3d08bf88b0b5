using System.Numerics;

namespace PopTroop.Engine;

/// <summary>
/// The one process-wide pseudo-random source. Every draw of the game comes from here, so a seed and the
/// order of draws fix the whole sequence. Float ranges include both ends; integer ranges exclude the upper end.
/// </summary>
public static class GameRandom
{
    private static uint _x, _y, _z, _w;

    static GameRandom() => InitState(0);

    /// <summary>Restarts the sequence from a seed.</summary>
    public static void InitState(int seed)
    {
        // splitmix64 spreads any seed, 0 included, over the four state words
        ulong s = unchecked((ulong)(uint)seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL);
        _x = NextSplit(ref s);
        _y = NextSplit(ref s);
        _z = NextSplit(ref s);
        _w = NextSplit(ref s);
        if ((_x | _y | _z | _w) == 0) _w = 1;
    }

    /// <summary>The raw generator state, for saving and restoring a sequence.</summary>
    public static (uint, uint, uint, uint) State
    {
        get => (_x, _y, _z, _w);
        set => (_x, _y, _z, _w) = value;
    }

    /// <summary>A float in [0, 1], both ends possible.</summary>
    public static float Value => (NextUInt() & 0xFFFFFF) / 16777215f;

    /// <summary>A float in [min, max], both ends possible.</summary>
    public static float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>A whole number in [min, max): the upper end is excluded; min when max is not above min.</summary>
    public static int Range(int min, int max)
    {
        if (max <= min) return min;
        var span = (uint)((long)max - min);
        return (int)(min + NextUInt() % span);
    }

    /// <summary>A point inside the unit circle, uniformly distributed.</summary>
    public static Vector2 InsideUnitCircle
    {
        get
        {
            var angle = Value * MathF.Tau;
            var radius = MathF.Sqrt(Value);
            return new Vector2(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius);
        }
    }

    /// <summary>A point on the unit circle.</summary>
    public static Vector2 OnUnitCircle
    {
        get
        {
            var angle = Value * MathF.Tau;
            return new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        }
    }

    /// <summary>xorshift128: fast, small state, and the same on every machine.</summary>
    public static uint NextUInt()
    {
        var t = _x ^ (_x << 11);
        _x = _y;
        _y = _z;
        _z = _w;
        _w = _w ^ (_w >> 19) ^ t ^ (t >> 8);
        return _w;
    }

    private static uint NextSplit(ref ulong s)
    {
        s += 0x9E3779B97F4A7C15UL;
        var z = s;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return (uint)((z ^ (z >> 31)) >> 16);
    }
}
