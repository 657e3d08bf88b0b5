namespace PopTroop.Game;

/// <summary>Marks the game assembly, for reflection over its types.</summary>
public static class GameAssembly
{
    public static System.Reflection.Assembly Reference => typeof(GameAssembly).Assembly;
}
