namespace PopTroop.Engine;

/// <summary>
/// The only door to the calendar: for time stamps in file names and logs, never for play.
/// </summary>
public static class WallClock
{
#pragma warning disable RS0030 // the one sanctioned reading of the wall clock
    public static DateTime UtcNow => DateTime.UtcNow;
#pragma warning restore RS0030
}
