/*
 * Parses the command line, handles help and content checking without starting a host, and
 * otherwise runs the game headless or in a window, returning the host's exit code.
 */
using PopTroop.Engine;
using PopTroop.Game.Content;

namespace PopTroop.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var (options, error) = LaunchOptions.Parse(args);
        if (options?.StartupTrace == true)
        {
            StartupTrace.Enable();
            StartupTrace.Mark("main");
        }
        if (options is null)
        {
            Console.Error.WriteLine("PopTroop: " + error);
            Console.Error.WriteLine(LaunchOptions.Usage);
            // 2 marks a bad command line, apart from the 1 of a failed run.
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(LaunchOptions.Usage);
            return 0;
        }
        if (options.ValidateContent) return ContentCommandLine.Validate(options.ContentDir, Console.Out);
        // Held until the host returns, so the signal handlers cover the whole run.
        using var signals = new QuitSignals();
        try
        {
            return options.Headless ? HeadlessRunner.Run(options) : WindowRunner.Run(options);
        }
        catch (Exception e)
        {
            Log.Error("Unhandled error: " + e);
            return 1;
        }
    }
}
