using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using PopTroop.Engine;
using PopTroop.Game;

namespace PopTroop.Desktop.Replays;

/// <summary>
/// What makes a run repeatable besides its input: the build, the content, the launch choices and the start-up
/// files of the data folder. A recording stores them in its header; a replay checks them against its own.
/// </summary>
internal static class RunIdentity
{
    /// <summary>The save records of the data folder that the run starts from.</summary>
    public static readonly string[] StartupFiles = [SaveDataController.GLOBAL_DATA_FILE_NAME, SaveDataController.CARDS_DATA_FILE_NAME];

    /// <summary>Environment overrides that change what the run writes (the save cipher) or what it runs.</summary>
    private static readonly string[] EnvironmentSettings = [GameSettings.KeyVariable, GameSettings.IvVariable, GameSettings.AnalyticsVariable];

    public const string HostKey = "host";
    public const string SeedKey = "seed";
    public const string LevelKey = "level";
    public const string AutoplayKey = "autoplay";
    public const string WindowKey = "window";
    public const string EnvironmentKey = "environment";
    public const string SettingsKey = "settings";

    public static ReplayHeader Header(LaunchOptions options, string host, (int Width, int Height)? window, string dataFolder) => new()
    {
        Version = Application.Version,
        Build = BuildHash(),
        Content = ContentHash(ContentFolder.Resolve(options.ContentDir)),
        Launch = new(LaunchOf(options, host, window)) { [SettingsKey] = SettingsHash(dataFolder) },
        Files = StartupFiles.ToDictionary(f => f, f => ReadStartupFile(Path.Combine(dataFolder, f))),
    };

    private static Dictionary<string, string> LaunchOf(LaunchOptions options, string host, (int Width, int Height)? window)
    {
        var launch = new Dictionary<string, string>
        {
            [HostKey] = host,
            [AutoplayKey] = options.Autoplay ? "true" : "false",
            [EnvironmentKey] = EnvironmentHash(),
        };
        if (options.Seed is { } seed) launch[SeedKey] = seed.ToString(CultureInfo.InvariantCulture);
        if (options.LevelId is { } level) launch[LevelKey] = level.ToString(CultureInfo.InvariantCulture);
        if (window is { } w) launch[WindowKey] = $"{w.Width}x{w.Height}";
        return launch;
    }

    private static string? ReadStartupFile(string path) => File.Exists(path) ? Convert.ToBase64String(File.ReadAllBytes(path)) : null;

    /// <summary>Hash of every file the game loads from the content folder (its documentation aside), by relative path.</summary>
    public static string ContentHash(string contentDir)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        if (Directory.Exists(contentDir))
        {
            var files = Directory.EnumerateFiles(contentDir, "*", SearchOption.AllDirectories)
                .Where(f => !f.EndsWith(".md", StringComparison.OrdinalIgnoreCase))
                .Select(f => (Relative: Path.GetRelativePath(contentDir, f).Replace('\\', '/'), Full: f))
                .OrderBy(f => f.Relative, StringComparer.Ordinal);
            foreach (var (relative, full) in files)
            {
                sha.AppendData(Encoding.UTF8.GetBytes(relative + "\n"));
                var bytes = File.ReadAllBytes(full);
                sha.AppendData(BitConverter.GetBytes((long)bytes.Length));
                sha.AppendData(bytes);
            }
        }
        return Convert.ToHexStringLower(sha.GetHashAndReset());
    }

    /// <summary>The module ids of the game's own assemblies: a deterministic build of the same code keeps them.</summary>
    public static string BuildHash()
    {
        var ids = string.Join(",", new[] { typeof(Runtime), typeof(GameBoot), typeof(RunIdentity) }.Select(t => t.Module.ModuleVersionId.ToString("N")));
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(ids)))[..16];
    }

    /// <summary>
    /// A digest of the data folder's settings file, never the file: it holds the save key, which must not travel
    /// in a replay file. A replay of such a run needs the same file in its own data folder.
    /// </summary>
    public static string SettingsHash(string dataFolder)
    {
        var path = Path.Combine(dataFolder, GameSettings.FileName);
        return File.Exists(path) ? Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(path)))[..16] : "none";
    }

    /// <summary>
    /// A digest of the environment overrides, never their values: the save key must not sit in a replay file in
    /// the clear, yet a replay under another key would write other save bytes.
    /// </summary>
    public static string EnvironmentHash()
    {
        var text = string.Join("\0", EnvironmentSettings.Select(v => v + "=" + (Environment.GetEnvironmentVariable(v) ?? "")));
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)))[..16];
    }
}
