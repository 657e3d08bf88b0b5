using System.Numerics;
using PopTroop.Engine;
using PopTroop.Game.Content;

namespace PopTroop.Game;

/// <summary>
/// The screens' editor values: the UI controller's level-end delays, the level-complete popup's scale-in and
/// the continue button's timing and pulse on the win and lose panels. Times are seconds.
/// </summary>
public sealed record UiLayoutData
{
    public const string File = "templates/ui.json";

    /// <summary>The values of a content folder without a UI file.</summary>
    public static readonly UiLayoutData Defaults = new();

    /// <summary>Game seconds between a won level's end and the level-complete popup.</summary>
    public float OnWinDelay { get; init; } = 1f;

    /// <summary>The same for a lost level.</summary>
    public float OnLooseDelay { get; init; } = 1f;

    public PopupAnimation LevelCompletePopup { get; init; } = new();

    public LevelEndPanelTiming WinPanel { get; init; } = new();

    public LevelEndPanelTiming LosePanel { get; init; } = new();

    /// <summary>A popup's scale-in from <see cref="StartScale"/> to 1.</summary>
    public sealed record PopupAnimation
    {
        public float Duration { get; init; } = 0.35f;

        public float StartScale { get; init; } = 0.6f;

        public Ease Easing { get; init; } = Ease.OutBack;

        /// <summary>A tap on the dimmed background or the Escape key closes the popup.</summary>
        public bool ClosableFromOutside { get; init; }
    }

    /// <summary>The continue button of a win or lose panel and the wait before the return to the menu.</summary>
    public sealed record LevelEndPanelTiming
    {
        public float NextLevelDelay { get; init; } = 1f;

        public float ContinueButtonDelay { get; init; } = 0.8f;

        public float ContinueButtonAppearDuration { get; init; } = 0.4f;

        /// <summary>Half a period of the endless pulse.</summary>
        public float ContinueButtonDuration { get; init; } = 0.6f;

        /// <summary>Added to the rest scale at the peak of the pulse.</summary>
        public Vector3 ContinueButtonScale { get; init; } = new(0.08f, 0.08f, 0f);

        public Ease ContinueButtonEase { get; init; } = Ease.InOutSine;
    }

    internal static void ReadFile(ObjectReader root, ContentRegistry registry)
    {
        var d = new UiLayoutData
        {
            OnWinDelay = NotNegative(root, "onWinDelay", Defaults.OnWinDelay),
            OnLooseDelay = NotNegative(root, "onLooseDelay", Defaults.OnLooseDelay),
            LevelCompletePopup = Section(root, "levelCompletePopup", Defaults.LevelCompletePopup, ReadPopup),
            WinPanel = Section(root, "winPanel", Defaults.WinPanel, ReadPanel),
            LosePanel = Section(root, "losePanel", Defaults.LosePanel, ReadPanel),
        };
        root.Finish();
        registry.UiLayout = d;
    }

    private static T Section<T>(ObjectReader root, string key, T fallback, Func<ObjectReader, T, T> read)
    {
        if (!root.TryGet(key, out var element, required: true)) return fallback;
        var r = new ObjectReader(root.Context, element, root.Member(key));
        if (!r.IsObject) return fallback;
        var value = read(r, fallback);
        r.Finish();
        return value;
    }

    private static PopupAnimation ReadPopup(ObjectReader r, PopupAnimation f)
    {
        var d = new PopupAnimation
        {
            Duration = NotNegative(r, "duration", f.Duration),
            StartScale = NotNegative(r, "startScale", f.StartScale),
            Easing = r.Enum("easing", f.Easing),
            ClosableFromOutside = r.Bool("closableFromOutside", f.ClosableFromOutside),
        };
        return d;
    }

    private static LevelEndPanelTiming ReadPanel(ObjectReader r, LevelEndPanelTiming f)
    {
        var d = new LevelEndPanelTiming
        {
            NextLevelDelay = NotNegative(r, "nextLevelDelay", f.NextLevelDelay),
            ContinueButtonDelay = NotNegative(r, "continueButtonDelay", f.ContinueButtonDelay),
            ContinueButtonAppearDuration = NotNegative(r, "continueButtonAppearDuration", f.ContinueButtonAppearDuration),
            ContinueButtonScale = r.Vector3("continueButtonScale", f.ContinueButtonScale),
            ContinueButtonEase = r.Enum("continueButtonEase", f.ContinueButtonEase),
        };
        // a pulse of no length would loop without end inside one frame
        var pulse = r.Float("continueButtonDuration", f.ContinueButtonDuration);
        if (pulse <= 0f) r.Context.Report(r.Member("continueButtonDuration"), $"{JsonValues.Format(pulse)} must be above 0");
        return d with { ContinueButtonDuration = pulse };
    }

    private static float NotNegative(ObjectReader r, string key, float fallback)
    {
        var value = r.Float(key, fallback);
        if (value < 0f) r.Context.Report(r.Member(key), $"{JsonValues.Format(value)} must be 0 or more");
        return value;
    }
}
