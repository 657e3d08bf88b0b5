using PopTroop.Game.Content;

namespace PopTroop.Game.Tests.Support;

/// <summary>A throw-away copy of the shipped content folder, for tests that break one file of it.</summary>
internal static class ShippedContentCopy
{
    /// <summary>Copies every JSON file of the shipped content into a new temporary folder and returns its path.</summary>
    public static string Create(string prefix)
    {
        var source = ContentDatabase.DefaultDirectory();
        var dir = Directory.CreateTempSubdirectory(prefix).FullName;
        foreach (var file in Directory.GetFiles(source, "*.json", SearchOption.AllDirectories))
        {
            var target = Path.Combine(dir, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return dir;
    }

    /// <summary>The problems of the shipped content with <paramref name="find"/> replaced in one of its files.</summary>
    public static List<string> ProblemsWithEdit(string file, string find, string replace) =>
        ProblemsOfCopy(dir => Edit(dir, file, find, replace));

    /// <summary>The problems of the shipped content with one file written (added or replaced) as <paramref name="json"/>.</summary>
    public static List<string> ProblemsWithFile(string file, string json) =>
        ProblemsOfCopy(dir => File.WriteAllText(Path.Combine(dir, file), json));

    /// <summary>Replaces <paramref name="find"/> in one file of a copy made by <see cref="Create"/>.</summary>
    public static void Edit(string dir, string file, string find, string replace)
    {
        var path = Path.Combine(dir, file);
        var text = File.ReadAllText(path);
        Assert.Contains(find, text);
        File.WriteAllText(path, text.Replace(find, replace));
    }

    /// <summary>What the command line's content check prints and returns for a copy changed by <paramref name="change"/>.</summary>
    public static (int ExitCode, List<string> Lines) ValidationOfCopy(Action<string> change)
    {
        var dir = Create("poptroop-content-");
        try
        {
            change(dir);
            var output = new StringWriter();
            var exit = ContentCommandLine.Validate(dir, output);
            return (exit, [.. output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries)]);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static List<string> ProblemsOfCopy(Action<string> change)
    {
        var dir = Create("poptroop-content-");
        try
        {
            change(dir);
            var (_, problems) = ContentDatabase.Load(dir);
            return [.. problems.Select(p => p.ToString())];
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
