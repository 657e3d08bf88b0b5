namespace PopTroop.Game.Content;

/// <summary>
/// The JSON files under a content folder, sub-folders too, in name order. Linked folders are followed, but a
/// folder reached a second time (a link back up the tree) is not read again, so a loop of links cannot repeat
/// the content over and over; a folder that cannot be listed throws, for the caller to report.
/// </summary>
internal static class ContentFiles
{
    public static List<string> Under(string dir)
    {
        var files = new List<string>();
        Walk(dir, files, new HashSet<string>(StringComparer.Ordinal));
        files.Sort(StringComparer.Ordinal);
        return files;
    }

    private static void Walk(string dir, List<string> files, HashSet<string> seen)
    {
        var real = new DirectoryInfo(dir).ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? Path.GetFullPath(dir);
        if (!seen.Add(real)) return;
        files.AddRange(Directory.GetFiles(dir, "*.json"));
        foreach (var sub in Directory.GetDirectories(dir)) Walk(sub, files, seen);
    }
}
