using System.Diagnostics;

namespace PopTroop.Desktop.Tests;

/// <summary>
/// Runs the built PopTroop executable with arguments and an environment, and collects what it printed. With
/// POPTROOP_TEST_EXECUTABLE set the tests run that program instead, such as the native build.
/// </summary>
internal static class GameProcess
{
    public sealed record Result(int ExitCode, string Output, string Errors);

    /// <summary>The game's command line with these arguments, its output redirected.</summary>
    public static ProcessStartInfo StartInfo(IEnumerable<string> args)
    {
        var executable = Environment.GetEnvironmentVariable("POPTROOP_TEST_EXECUTABLE");
        var start = new ProcessStartInfo(string.IsNullOrEmpty(executable) ? "dotnet" : executable)
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        if (string.IsNullOrEmpty(executable)) start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "PopTroop.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        return start;
    }

    public static Result Run(IDictionary<string, string?> environment, params string[] args)
    {
        var start = StartInfo(args);
        foreach (var (k, v) in environment)
        {
            if (v is null) start.Environment.Remove(k);
            else start.Environment[k] = v;
        }
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(180_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"PopTroop {string.Join(' ', args)} did not finish in 3 minutes");
        }
        return new Result(p.ExitCode, output.GetAwaiter().GetResult(), errors.GetAwaiter().GetResult());
    }
}
