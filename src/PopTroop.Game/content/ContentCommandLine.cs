namespace PopTroop.Game.Content;

/// <summary>The content check of the command line and of the game's start-up.</summary>
public static class ContentCommandLine
{
    /// <summary>
    /// Loads the content of <paramref name="dir"/> (the default folder when null) and its sprite recipes, as the
    /// game does at start-up, writes one line per problem and the summary line, and returns the exit code: 0 when
    /// sound, 1 when any problem was found.
    /// </summary>
    public static int Validate(string? dir, TextWriter output)
    {
        var folder = dir ?? ContentDatabase.DefaultDirectory();
        var (database, loaded) = ContentDatabase.Load(folder);
        var problems = loaded.ToList();
        if (Directory.Exists(folder)) SpriteReferences.Check(folder, problems);
        WriteReport(database, problems, output);
        return problems.Count > 0 ? 1 : 0;
    }

    /// <summary>Every problem on its own line, then "content: G level groups, L levels, C cards, I luck items, P problems".</summary>
    public static void WriteReport(ContentDatabase database, IReadOnlyList<ContentProblem> problems, TextWriter output)
    {
        foreach (ContentProblem problem in problems) output.WriteLine(problem.ToString());
        output.WriteLine(Summary(database, problems.Count));
    }

    public static string Summary(ContentDatabase database, int problems) =>
        $"content: {database.LevelsGroups.Count} level groups, {database.Campaign.AllLevels.Count()} levels, "
        + $"{database.Cards.Cards.Count} cards, {database.LuckItems.Count} luck items, {problems} problems";
}
