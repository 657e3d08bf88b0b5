namespace PopTroop.Engine;

/// <summary>
/// What a run was made of before its first frame: the build and content it ran, the host's launch choices and the
/// files it started from. A replay refuses to run when the build or the content differ.
/// </summary>
public sealed record ReplayHeader
{
    /// <summary>The version string of the build that recorded.</summary>
    public string Version { get; init; } = "";

    /// <summary>Identifies the compiled code of that build, so two builds of one version are told apart.</summary>
    public string Build { get; init; } = "";

    /// <summary>Hash of the content folder the run played.</summary>
    public string Content { get; init; } = "";

    /// <summary>The host's launch choices that shape the run (seed, level, autoplay, view size...), by name.</summary>
    public Dictionary<string, string> Launch { get; init; } = [];

    /// <summary>Files of the data folder as they were at start-up, by name: Base64 bytes, or null for a file that did not exist.</summary>
    public Dictionary<string, string?> Files { get; init; } = [];
}
