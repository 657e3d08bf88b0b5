using PopTroop.Game.Content;

namespace PopTroop.Desktop;

/// <summary>
/// Where the content folder is: the one given on the command line, else the game's default, so that the art and
/// sounds always come from the same folder as the levels and cards.
/// </summary>
internal static class ContentFolder
{
    public static string Resolve(string? fromCommandLine) =>
        Path.GetFullPath(fromCommandLine ?? ContentDatabase.DefaultDirectory());
}
