namespace PopTroop.Desktop;

/// <summary>Runs the game in a raylib window.</summary>
public static class WindowRunner
{
    public static int Run(LaunchOptions options)
    {
        _ = options;
        Console.Error.WriteLine("PopTroop: the window is not available in this build yet; run with --headless.");
        return 1;
    }
}
