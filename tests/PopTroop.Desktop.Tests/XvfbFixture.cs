using System.Diagnostics;

namespace PopTroop.Desktop.Tests;

/// <summary>
/// A display for the window tests: the one in DISPLAY if set, else an Xvfb started for the tests and stopped
/// afterwards. <see cref="SkipReason"/> says why there is none.
/// </summary>
public sealed class XvfbFixture : IDisposable
{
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
        var number = Enumerable.Range(90, 60).First(n => !File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock"));
        _xvfb = Process.Start(new ProcessStartInfo(xvfb, $":{number} -screen 0 1280x1024x24 -nolisten tcp")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        });
        for (var i = 0; i < 100 && !File.Exists($"/tmp/.X11-unix/X{number}"); i++) Thread.Sleep(50);
        if (!File.Exists($"/tmp/.X11-unix/X{number}"))
        {
            SkipReason = $"Xvfb :{number} did not start";
            return;
        }
        Display = $":{number}";
    }

    public string? Display { get; }

    public string? SkipReason { get; }

    public void Dispose()
    {
        if (_xvfb is null || _xvfb.HasExited) return;
        _xvfb.Kill();
        _xvfb.WaitForExit(5000);
        _xvfb.Dispose();
    }
}
