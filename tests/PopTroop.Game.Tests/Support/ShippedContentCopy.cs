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
}
