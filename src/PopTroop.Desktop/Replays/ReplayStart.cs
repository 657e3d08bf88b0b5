using System.Globalization;
using PopTroop.Engine;
using PopTroop.Game;

namespace PopTroop.Desktop.Replays;

/// <summary>
/// Opens a replay for a host: checks that this build and content are the ones it was recorded with, puts its
/// start-up files into an empty data folder, and gives the launch options of the recorded run.
/// </summary>
internal static class ReplayStart
{
    /// <summary>
    /// For a run with --replay: opens the file and turns <paramref name="options"/> into those of the recorded run;
    /// false after saying on standard error why it cannot run. True with no reader for a run that replays nothing.
    /// </summary>
    public static bool TryOpen(ref LaunchOptions options, out ReplayReader? reader)
    {
        reader = null;
        if (options.Replay is null) return true;
        (reader, var replayOptions, var error) = Open(options);
        if (reader is null)
        {
            Console.Error.WriteLine("PopTroop: " + error);
            return false;
        }
        options = replayOptions!;
        return true;
    }

    private static (ReplayReader? Reader, LaunchOptions? Options, string? Error) Open(LaunchOptions options)
    {
        ReplayReader reader;
        try
        {
            reader = new ReplayReader(options.Replay!);
        }
        catch (ReplayFileException e)
        {
            return (null, null, e.Message);
        }
        var error = Mismatch(reader.Header, options) ?? PrepareDataFolder(reader.Header, options, out options);
        if (error is null) return (reader, options, null);
        reader.Dispose();
        return (null, null, error);
    }

    private static string? Mismatch(ReplayHeader header, LaunchOptions options)
    {
        if (header.Version != Application.Version)
            return $"the replay was recorded by version {header.Version}; this is version {Application.Version}";
        if (header.Build != RunIdentity.BuildHash()) return $"the replay was recorded by another build of version {header.Version}";
        var content = ContentFolder.Resolve(options.ContentDir);
        if (header.Content != RunIdentity.ContentHash(content))
            return $"the replay was recorded with other content than {content}";
        if (header.Launch.GetValueOrDefault(RunIdentity.EnvironmentKey) != RunIdentity.EnvironmentHash())
            return "the replay was recorded with other POPTROOP_ environment settings";
        return null;
    }

    /// <summary>
    /// The recorded start-up files go into the data folder, which must be new or hold nothing but the recorded
    /// run's settings file: a replay never overwrites a player's saves, and a log or analytics file already there
    /// would mix two runs.
    /// </summary>
    private static string? PrepareDataFolder(ReplayHeader header, LaunchOptions options, out LaunchOptions replayOptions)
    {
        replayOptions = options;
        var folder = Path.GetFullPath(options.DataDir ?? DataFolder.DefaultPath());
        if (Directory.Exists(folder) && Directory.EnumerateFileSystemEntries(folder).Any(e => Path.GetFileName(e) != GameSettings.FileName))
            return $"the data folder {folder} is not empty; replay into a new or empty folder with --data-dir";
        if (header.Launch.GetValueOrDefault(RunIdentity.SettingsKey) != RunIdentity.SettingsHash(folder))
            return $"the replay was recorded with another {GameSettings.FileName}; put the same file alone into the data folder";
        try
        {
            Directory.CreateDirectory(folder);
            foreach (var (name, content) in header.Files)
            {
                if (content is null) continue;
                if (!RunIdentity.StartupFiles.Contains(name)) return $"the replay holds an unexpected start-up file '{name}'";
                File.WriteAllBytes(Path.Combine(folder, name), Convert.FromBase64String(content));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"cannot prepare the data folder {folder}: {e.Message}";
        }
        catch (FormatException)
        {
            return "the replay's start-up files are damaged";
        }
        var launch = header.Launch;
        if (!ValidLaunch(launch)) return "the replay's launch settings are damaged";
        replayOptions = options with
        {
            DataDir = folder,
            Seed = launch.TryGetValue(RunIdentity.SeedKey, out var seed) ? int.Parse(seed, CultureInfo.InvariantCulture) : null,
            LevelId = launch.TryGetValue(RunIdentity.LevelKey, out var level) ? int.Parse(level, CultureInfo.InvariantCulture) : null,
            Autoplay = launch.GetValueOrDefault(RunIdentity.AutoplayKey) == "true",
            WindowSize = launch.TryGetValue(RunIdentity.WindowKey, out var window) && ParseSize(window) is { } size ? size : null,
        };
        return null;
    }

    private static bool ValidLaunch(Dictionary<string, string> launch) =>
        (!launch.TryGetValue(RunIdentity.SeedKey, out var seed) || int.TryParse(seed, CultureInfo.InvariantCulture, out _))
        && (!launch.TryGetValue(RunIdentity.LevelKey, out var level) || int.TryParse(level, CultureInfo.InvariantCulture, out _));

    private static (int, int)? ParseSize(string text)
    {
        var parts = text.Split('x');
        return parts.Length == 2 && int.TryParse(parts[0], CultureInfo.InvariantCulture, out var w) && int.TryParse(parts[1], CultureInfo.InvariantCulture, out var h)
            ? (w, h) : null;
    }

    /// <summary>Starts the recording of a run whose data folder is known; the header is written at once.</summary>
    public static ReplayWriter? BeginRecording(LaunchOptions options, string host, (int Width, int Height)? window)
    {
        if (options.Record is null) return null;
        var folder = Path.GetFullPath(options.DataDir ?? DataFolder.DefaultPath());
        return new ReplayWriter(options.Record, RunIdentity.Header(options, host, window, folder));
    }
}
