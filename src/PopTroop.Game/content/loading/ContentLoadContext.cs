namespace PopTroop.Game.Content;

/// <summary>
/// State shared by one load: the problems found so far, the file being read and the references waiting
/// for every asset to be known. References are resolved after all files are read, so assets may refer to
/// assets of files read later.
/// </summary>
internal sealed class ContentLoadContext
{
    private readonly List<Action> _links = [];
    private readonly List<(int Problem, int Link, Func<ContentLoadContext> Read)> _adopted = [];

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

    /// <summary>
    /// Keeps the place of <paramref name="file"/>, read on a context of its own by another thread, as if it were
    /// read here now: <see cref="JoinAdopted"/> puts its problems at this place in the list and its deferred work
    /// at this place in the queue, where a load in line would have put them.
    /// </summary>
    public void AdoptLater(string file, Func<ContentLoadContext> read)
    {
        _adopted.Add((Problems.Count, _links.Count, read));
        File = file;
    }

    /// <summary>Waits for the files kept by <see cref="AdoptLater"/> and takes them over; their deferred work sees the sprites this load knows.</summary>
    public void JoinAdopted()
    {
        // last first, so the places of the earlier ones still hold
        for (int i = _adopted.Count - 1; i >= 0; i--)
        {
            var (problem, link, read) = _adopted[i];
            var file = read();
            Problems.InsertRange(problem, file.Problems);
            file.Problems.Clear();
            _links.Insert(link, () =>
            {
                file.SpriteNames = SpriteNames;
                file.RunDeferred();
                Problems.AddRange(file.Problems);
                file.Problems.Clear();
                File = file.File;
            });
        }
        _adopted.Clear();
    }

    public void RunDeferred()
    {
        foreach (Action link in _links) link();
        _links.Clear();
    }
}
