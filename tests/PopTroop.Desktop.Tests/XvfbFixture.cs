using System.Diagnostics;
using System.Globalization;

namespace PopTroop.Desktop.Tests;

/// <summary>
/// A display for the window tests: the one in DISPLAY if set, else an Xvfb started for the tests and stopped
/// afterwards. <see cref="SkipReason"/> says why there is none.
/// </summary>
/// <remarks>
/// Xvfb chooses a free display itself (<c>-displayfd</c>) so stale sockets left in /tmp/.X11-unix by servers
/// that were killed elsewhere never make the tests fail, and it is stopped with SIGTERM so that it removes its
/// own socket and lock file and leaves nothing stale behind.
/// </remarks>
public sealed class XvfbFixture : IDisposable
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(10);

    private readonly Process? _xvfb;

    public XvfbFixture()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing))
        {
            Display = existing;
            return;
        }
        var xvfb = new[] { "/usr/bin/Xvfb", "/usr/local/bin/Xvfb" }.FirstOrDefault(File.Exists);
        if (xvfb is null)
        {
            SkipReason = "no DISPLAY and no Xvfb installed (apt-get install xvfb)";
            return;
        }
        _xvfb = Process.Start(new ProcessStartInfo(xvfb, "-displayfd 1 -screen 0 1280x1024x24 -nolisten tcp")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        })!;
        _xvfb.ErrorDataReceived += (_, _) => { };
        _xvfb.BeginErrorReadLine();
        var numberLine = _xvfb.StandardOutput.ReadLineAsync();
        if (!numberLine.Wait(StartTimeout) || !int.TryParse(numberLine.Result, out var number))
        {
            SkipReason = "Xvfb did not report a display within " + StartTimeout.TotalSeconds + " s";
            Dispose();
            return;
        }
        Display = $":{number}";
    }

    public string? Display { get; }

    public string? SkipReason { get; }

    public void Dispose()
    {
        if (_xvfb is null || _xvfb.HasExited) return;
        using (var terminate = Process.Start("kill", ["-TERM", _xvfb.Id.ToString(CultureInfo.InvariantCulture)]))
            terminate.WaitForExit(5000);
        if (!_xvfb.WaitForExit(5000)) _xvfb.Kill();
        _xvfb.Dispose();
    }
}
