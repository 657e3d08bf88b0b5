using System.Text.RegularExpressions;

namespace PopTroop.Desktop.Window;

/// <summary>
/// Decides before any native call whether a window can open: on Linux the native library ends the process
/// when no X display answers, so a missing or dead local display is caught here with a clear message.
/// </summary>
internal static partial class DisplayCheck
{
    public const string Advice = "Run with --headless to play without a window, or start an X server (for example Xvfb) and set DISPLAY.";

    /// <summary>Null when a window can open; otherwise the reason it cannot.</summary>
    public static string? Problem(Func<string, string?> environment, Func<string, bool> socketExists)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = environment("DISPLAY");
        if (string.IsNullOrWhiteSpace(display)) return "no display found: DISPLAY is not set.";
        var local = LocalDisplay().Match(display);
        if (local.Success && !socketExists($"/tmp/.X11-unix/X{local.Groups[1].Value}"))
            return $"no X server answers on DISPLAY={display}.";
        return null;
    }

    public static string? Problem() => Problem(Environment.GetEnvironmentVariable, File.Exists);

    // ":N" or ":N.S" with no host name is a local server with a socket in /tmp/.X11-unix
    [GeneratedRegex(@"^(?:unix)?:(\d+)(?:\.\d+)?$")]
    private static partial Regex LocalDisplay();
}
