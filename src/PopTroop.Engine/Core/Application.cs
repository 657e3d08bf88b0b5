using System.Reflection;

namespace PopTroop.Engine;

/// <summary>Process-wide application settings and the quit request.</summary>
public static class Application
{
    /// <summary>Frames per second the host aims for.</summary>
    public static int TargetFrameRate { get; set; } = 60;

    /// <summary>The version string of the running build.</summary>
    public static string Version { get; set; } =
        Assembly.GetEntryAssembly()?.GetName().Version?.ToString(3) ?? "0.0.0";

    /// <summary>True once something asked the application to quit; the host ends the loop after the frame.</summary>
    public static bool QuitRequested { get; private set; }

    /// <summary>True while the quit hooks run.</summary>
    public static bool IsQuitting { get; internal set; }

    /// <summary>True when no window and no audio device exist.</summary>
    public static bool IsHeadless { get; set; } = true;

    public static void Quit() => QuitRequested = true;

    internal static void Reset()
    {
        TargetFrameRate = 60;
        QuitRequested = false;
        IsQuitting = false;
    }
}
