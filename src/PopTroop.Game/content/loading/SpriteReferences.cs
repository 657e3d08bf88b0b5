using System.Text.Json;
using PopTroop.Engine.Art;

namespace PopTroop.Game.Content;

/// <summary>
/// The content check of the art folder: its recipes are read as the game reads them at start-up, and every
/// sprite that the other content files name must have a recipe. Sprite names sit in members called "sprite",
/// "icon" or ending in "Sprite" or "Icon" (a unit's sprite, a card's icon, a level's menu picture, particles...);
/// an empty name draws no picture on purpose.
/// </summary>
public static class SpriteReferences
{
    public const string Folder = "art";

    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Adds a problem for every bad recipe and for every sprite name of <paramref name="contentDir"/> that no recipe makes.</summary>
    public static void Check(string contentDir, List<ContentProblem> problems)
    {
        var names = RecipeNames(Path.Combine(contentDir, Folder), problems);
        if (names is null) return;
        List<string> files;
        try
        {
            files = ContentFiles.Under(contentDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return; // a folder that cannot be listed is the content reader's to report
        }
        foreach (var file in files)
        {
            var relative = Path.GetRelativePath(contentDir, file).Replace('\\', '/');
            // the recipes' own files name recipes by "extends", checked by their reader; sounds have no sprites; the
            // screens' reader knows which of a view's fields name sprites and which name other nodes, and checks them
            if (relative.StartsWith(Folder + "/", StringComparison.Ordinal) || relative.StartsWith(SoundTable.Folder + "/", StringComparison.Ordinal)
                || relative.StartsWith(Ui.Layout.UiLayoutReader.Folder + "/", StringComparison.Ordinal)) continue;
            JsonDocument document;
            try
            {
                document = JsonDocument.Parse(File.ReadAllText(file), Options);
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
            {
                continue; // the content reader reports this file already
            }
            using (document) Visit(document.RootElement, "$", relative, names, problems);
        }
    }

    private static HashSet<string>? RecipeNames(string artFolder, List<ContentProblem> problems)
    {
        if (!Directory.Exists(artFolder))
        {
            problems.Add(new ContentProblem(Folder, "$", "the art folder does not exist"));
            return null;
        }
        try
        {
            return SpriteRecipeLoader.LoadFolder(artFolder).Select(r => r.Name).ToHashSet(StringComparer.Ordinal);
        }
        catch (ArtContentException e)
        {
            // the recipe reader writes "file: path: reason"
            foreach (var problem in e.Problems)
            {
                var parts = problem.Split(": ", 3);
                problems.Add(parts.Length == 3 && parts[0].EndsWith(".json", StringComparison.Ordinal)
                    ? new ContentProblem($"{Folder}/{parts[0]}", parts[1], parts[2])
                    : new ContentProblem(Folder, "$", problem));
            }
            return null;
        }
    }

    private static bool NamesASprite(string member) =>
        member is "sprite" or "icon" || member.EndsWith("Sprite", StringComparison.Ordinal) || member.EndsWith("Icon", StringComparison.Ordinal);

    private static void Visit(JsonElement e, string path, string file, HashSet<string> names, List<ContentProblem> problems)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var member in e.EnumerateObject())
                {
                    var at = $"{path}.{member.Name}";
                    if (NamesASprite(member.Name) && member.Value.ValueKind == JsonValueKind.String)
                    {
                        var name = member.Value.GetString()!;
                        if (name.Length > 0 && !names.Contains(name))
                            problems.Add(new ContentProblem(file, at, $"no sprite recipe in {Folder}/ is named \"{name}\""));
                    }
                    else Visit(member.Value, at, file, names, problems);
                }
                break;
            case JsonValueKind.Array:
                var i = 0;
                foreach (var item in e.EnumerateArray()) Visit(item, $"{path}[{i++}]", file, names, problems);
                break;
        }
    }
}
