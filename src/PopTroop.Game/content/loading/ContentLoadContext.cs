namespace PopTroop.Game.Content;

/// <summary>
/// State shared by one load: the problems found so far, the file being read and the references waiting
/// for every asset to be known. References are resolved after all files are read, so assets may refer to
/// assets of files read later.
/// </summary>
internal sealed class ContentLoadContext
{
    private readonly List<Action> _links = [];

    public List<ContentProblem> Problems { get; } = [];

    /// <summary>The file being read, relative to the content folder with forward slashes.</summary>
    public string File { get; set; } = "";

    /// <summary>The sprites the art paints, known before the deferred checks run; null when the art cannot be read.</summary>
    public IReadOnlySet<string>? SpriteNames { get; set; }

    public void Report(string path, string reason) => Problems.Add(new ContentProblem(File, path, reason));

    /// <summary>Queues work that needs every asset registered; the current file is restored when it runs.</summary>
    public void Defer(Action link)
    {
        string file = File;
        _links.Add(() =>
        {
            File = file;
            link();
        });
    }

    public void RunDeferred()
    {
        foreach (Action link in _links) link();
        _links.Clear();
    }
}
