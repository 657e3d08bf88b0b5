/*
 * Walks up from the base directory to the first folder holding both PopTroop.sln and content/art,
 * and throws once the root is passed.
 */
namespace PopTroop.Engine.Tests;

/// <summary>Finds the repository's content folder from the test's output folder.</summary>
internal static class RepoPaths
{
    public static string Content
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                // Needing the solution file too rules out a content folder merely copied to the
                // output.
                if (Directory.Exists(Path.Combine(candidate, "art")) && File.Exists(Path.Combine(dir.FullName, "PopTroop.sln"))) return candidate;
            }
            throw new DirectoryNotFoundException("the repository's content folder was not found above " + AppContext.BaseDirectory);
        }
    }
}
