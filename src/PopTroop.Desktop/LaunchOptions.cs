/*
 * Turns the program's arguments into an immutable record for the rest of the program to read, or
 * into one error text, never both. Parse walks the arguments once and replaces the record with a
 * changed copy at each option, so a repeated option's later value wins; the first bad argument
 * ends the walk. Checks between options come after the loop, which makes them independent of the
 * order typed, and a replay run goes through CheckReplay last. Folders and files are only stored
 * as text here, not looked up on disk.
 */
using System.Globalization;

namespace PopTroop.Desktop;

/// <summary>The command line of the PopTroop executable.</summary>
public sealed record LaunchOptions
{
    /// <summary>
    /// Null leaves DataFolder's path as it is; Parse refuses an empty name, so a parsed value has
    /// text in it.
    /// </summary>
    public string? DataDir { get; init; }
    public bool Headless { get; init; }
    /// <summary>
    /// Null means no limit, which HeadlessRunner turns into int.MaxValue; 0 is accepted and makes
    /// that runner step no frame.
    /// </summary>
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    public bool Autoplay { get; init; }
    /// <summary>
    /// Nullable so that 0 stays a usable seed: GameSession seeds GameRandom only when a value was
    /// given.
    /// </summary>
    public int? Seed { get; init; }
    public int? LevelId { get; init; }
    public bool ValidateContent { get; init; }
    /// <summary>
    /// Set by --content and by the optional folder after --validate-content; the last one to name a
    /// folder wins.
    /// </summary>
    public string? ContentDir { get; init; }
    public bool Gallery { get; init; }
    public bool UiGallery { get; init; }
    public bool Help { get; init; }
    public (int Width, int Height)? WindowSize { get; init; }
    public string? Record { get; init; }
    public string? Replay { get; init; }
    public bool StartupTrace { get; init; }

    /// <summary>The largest window side accepted: an 8K screen's width; larger windows fail in the graphics driver.</summary>
    public const int MaxWindowSide = 7680;

    /// <summary>
    /// Program prints this for --help and after a parse error. It is separate from the switch in
    /// Parse, so a new option needs an entry in both, and its upper window size repeats
    /// MaxWindowSide by hand.
    /// </summary>
    public const string Usage = """
        usage: PopTroop [options]
          --data-dir DIR            folder for save files, the log and the analytics file
          --headless                no window and no audio; fixed 1/60 s frames as fast as possible
          --frames N                quit after N frames
          --screenshot FILE         with a window: write a PNG of the last frame before quitting
          --autoplay                a built-in player plays the levels
          --seed N                  seed the random source at start-up
          --level ID                play the level with that id (counted from 0) once
          --validate-content [DIR]  check the content folder, print every problem, exit 1 if there is one
          --content DIR             play with the content of another folder
          --gallery                 show every generated sprite, text size and effect
          --ui-gallery              show every UI widget in its states
          --window-size WxH         open the window at that size (default 540x960, at most 7680x7680)
          --record FILE             write a replay of this run to FILE as it goes
          --replay FILE             run the recorded run of FILE again, in a window or with --headless
          --startup-trace           print how long each stage of the start took, on standard error
          --help, -h                print this text
        """;

    /// <summary>Parses the arguments; a bad argument yields an error text instead of options.</summary>
    public static (LaunchOptions? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            // Takes the following argument and moves i past it, or returns null and leaves i alone
            // when there is none or it starts with two dashes. So "--data-dir --headless" counts
            // as a missing folder, while "--seed -5" works because a single dash is let through.
            string? Next() => i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : null;
            bool TryInt(out int v, string name, out string? err)
            {
                var s = Next();
                err = null;
                // The invariant culture keeps parsing independent of the machine's language
                // settings. A number outside int's range fails just as text does.
                if (s is not null && int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out v)) return true;
                v = 0;
                err = $"{name} needs a whole number";
                return false;
            }
            string? error;
            switch (a)
            {
                case "--data-dir":
                    // A missing value becomes an empty string, so the one test below catches both
                    // that and an empty argument.
                    o = o with { DataDir = Next() ?? "" };
                    if (o.DataDir == "") return (null, "--data-dir needs a folder");
                    break;
                case "--headless": o = o with { Headless = true }; break;
                case "--frames":
                    // A negative count parses and leaves error null, so "--frames -1" gets the
                    // text given here while "--frames abc" gets the one from TryInt.
                    if (!TryInt(out var frames, a, out error) || frames < 0) return (null, error ?? "--frames needs a number of frames, 0 or more");
                    o = o with { Frames = frames };
                    break;
                case "--screenshot":
                    o = o with { Screenshot = Next() ?? "" };
                    if (o.Screenshot == "") return (null, "--screenshot needs a file name");
                    break;
                case "--autoplay": o = o with { Autoplay = true }; break;
                case "--seed":
                    if (!TryInt(out var seed, a, out error)) return (null, error);
                    o = o with { Seed = seed };
                    break;
                case "--level":
                    if (!TryInt(out var level, a, out error)) return (null, error);
                    o = o with { LevelId = level };
                    break;
                case "--validate-content":
                    // Without a folder of its own this keeps the one from an earlier --content, or
                    // null if there was none.
                    o = o with { ValidateContent = true, ContentDir = Next() ?? o.ContentDir };
                    break;
                case "--content":
                    o = o with { ContentDir = Next() ?? "" };
                    if (o.ContentDir == "") return (null, "--content needs a folder");
                    break;
                case "--gallery": o = o with { Gallery = true }; break;
                case "--ui-gallery": o = o with { UiGallery = true }; break;
                case "--window-size":
                    // "540x960" splits into two parts; a missing value gives one empty part and
                    // fails the length test, as does a capital X.
                    var size = (Next() ?? "").Split('x');
                    if (size.Length != 2 || !int.TryParse(size[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var ww)
                        || !int.TryParse(size[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var wh) || ww < 90 || wh < 160
                        || ww > MaxWindowSide || wh > MaxWindowSide)
                        return (null, $"--window-size needs WIDTHxHEIGHT, at least 90x160 and at most {MaxWindowSide}x{MaxWindowSide}");
                    o = o with { WindowSize = (ww, wh) };
                    break;
                case "--record":
                    o = o with { Record = Next() ?? "" };
                    if (o.Record == "") return (null, "--record needs a file name");
                    break;
                case "--replay":
                    o = o with { Replay = Next() ?? "" };
                    if (o.Replay == "") return (null, "--replay needs a replay file");
                    break;
                case "--startup-trace": o = o with { StartupTrace = true }; break;
                case "--help" or "-h": o = o with { Help = true }; break;
                // Stray values end up here too: in "--seed 1 2" the seed takes the 1 and the 2 is
                // read as an option.
                default: return (null, $"unknown option '{a}'");
            }
        }
        // these only act in a window: with --headless they would be dropped without a word
        if (o.Headless && o.Screenshot is not null) return (null, "--screenshot needs a window; it cannot be used with --headless");
        if (o.Headless && (o.Gallery || o.UiGallery)) return (null, "--gallery and --ui-gallery need a window; they cannot be used with --headless");
        return o.Replay is null ? (o, null) : CheckReplay(o);
    }

    /// <summary>A replay takes its seed, level and player from its file, so the command line may not set them too.</summary>
    private static (LaunchOptions? Options, string? Error) CheckReplay(LaunchOptions o)
    {
        // Clashes are gathered before answering so that one message names them together:
        // "--autoplay --seed 1" ends in "drop --seed, --autoplay", in the order of the tests
        // below. --frames, --headless, --screenshot and the folder options are not tested and may
        // accompany a replay.
        var clashes = new List<string>();
        if (o.Record is not null) clashes.Add("--record");
        if (o.Seed is not null) clashes.Add("--seed");
        if (o.LevelId is not null) clashes.Add("--level");
        if (o.Autoplay) clashes.Add("--autoplay");
        if (o.Gallery) clashes.Add("--gallery");
        if (o.UiGallery) clashes.Add("--ui-gallery");
        if (o.WindowSize is not null) clashes.Add("--window-size");
        return clashes.Count == 0
            ? (o, null)
            : (null, $"--replay takes the run's settings from the file; drop {string.Join(", ", clashes)}");
    }
}
