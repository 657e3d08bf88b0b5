namespace PopTroop.Game.Content;

/// <summary>One fault of the content: the file (relative to the content folder), the JSON path and the reason.</summary>
public sealed record ContentProblem(string File, string Path, string Reason)
{
    public override string ToString() => $"{File}: {Path}: {Reason}";
}
