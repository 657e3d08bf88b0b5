namespace PopTroop.Engine;

/// <summary>
/// The persistent data folder and whole-file text access inside it. Writes are atomic: the text goes to a
/// temporary file that then replaces the target, so a crash never leaves half a file.
/// </summary>
public static class DataFolder
{
    private static string? _path;

    /// <summary>The folder for save files, the log and the analytics file; created on first use.</summary>
    public static string PersistentDataPath
    {
        get
        {
            _path ??= DefaultPath();
            Directory.CreateDirectory(_path);
            return _path;
        }
        set => _path = Path.GetFullPath(value);
    }

    /// <summary>The platform's per-user data home with a PopTroop folder inside it.</summary>
    public static string DefaultPath()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "PopTroop");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Application Support", "PopTroop");
        // a relative XDG_DATA_HOME is invalid by the XDG rules and ignored, or saves would follow the working folder
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var dataHome = string.IsNullOrEmpty(xdg) || !Path.IsPathRooted(xdg) ? Path.Combine(home, ".local", "share") : xdg;
        return Path.Combine(dataHome, "PopTroop");
    }

    /// <summary>Full path of a file in the data folder.</summary>
    public static string PathOf(string fileName) => Path.Combine(PersistentDataPath, fileName);

    /// <summary>The data folder's folder of things the game can make again (generated art and sound), free to delete.</summary>
    public const string CacheFolder = "cache";

    /// <summary>Full path of a file in the <see cref="CacheFolder"/>; creates nothing, so it may be asked before the data folder is known to work.</summary>
    public static string CacheFileOf(string fileName) => Path.Combine(_path ?? DefaultPath(), CacheFolder, fileName);

    public static bool Exists(string path) => File.Exists(path);

    public static string ReadAllText(string path) => File.ReadAllText(path);

    /// <summary>Writes the whole text through a temporary file in the same folder, then renames it over the target.</summary>
    public static void WriteAllTextAtomic(string path, string contents) => WriteAtomic(path, stream =>
    {
        using var writer = new StreamWriter(stream, leaveOpen: true);
        writer.Write(contents);
    });

    /// <summary>Writes whatever <paramref name="write"/> puts in the stream through a temporary file, then renames it over the target.</summary>
    public static void WriteAtomic(string path, Action<Stream> write)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        var temp = Path.Combine(dir, "." + Path.GetFileName(full) + ".tmp");
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            write(stream);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, full, overwrite: true);
    }

    internal static void Reset() => _path = null;
}
