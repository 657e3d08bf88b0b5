namespace PopTroop.Game;

/// <summary>How combat turns fractional values into whole numbers.</summary>
public static class CombatMath
{
    /// <summary>Nearest whole number, halves to the even neighbour (2.5 gives 2, 3.5 gives 4).</summary>
    public static int Round(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);
}
