namespace PopTroop.Engine.Art;

/// <summary>Bad art or sound content: every problem names its file, its JSON path and what is wrong.</summary>
public sealed class ArtContentException(IReadOnlyList<string> problems)
    : Exception("Invalid content:" + Environment.NewLine + string.Join(Environment.NewLine, problems))
{
    public IReadOnlyList<string> Problems { get; } = problems;
}
