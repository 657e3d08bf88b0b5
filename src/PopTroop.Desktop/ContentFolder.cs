namespace PopTroop.Desktop;

/// <summary>Where the content folder is: the one given on the command line, else the one shipped beside the executable.</summary>
internal static class ContentFolder
{
    public static string Resolve(string? fromCommandLine) =>
        Path.GetFullPath(fromCommandLine ?? Path.Combine(AppContext.BaseDirectory, "content"));
}
