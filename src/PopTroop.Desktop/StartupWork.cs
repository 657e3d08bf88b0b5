using PopTroop.Desktop.Rendering;
using PopTroop.Engine;
using PopTroop.Engine.Art;
using PopTroop.Engine.Synthesis;
using PopTroop.Game.Content;

namespace PopTroop.Desktop;

/// <summary>
/// The part of a windowed start that needs neither the window nor the main thread: reading the content, making
/// the font's atlases, and the sprites' pictures and the sounds' samples (from the data folder's cache when it
/// holds them). It
/// runs on worker threads while the window opens; the main thread takes each result when it comes to it, so the
/// log and the game see everything in the same order as when it was done in line. None of this work logs.
/// </summary>
internal sealed class StartupWork
{
    private readonly Task<PaintedArt> _art;
    private readonly Task<RenderedAudio> _audio;
    private readonly Task<(ContentDatabase Database, IReadOnlyList<ContentProblem> Problems)>? _content;
    private readonly Task<FontSet.Prepared?> _font;

    private StartupWork(Task<PaintedArt> art, Task<RenderedAudio> audio, Task<(ContentDatabase, IReadOnlyList<ContentProblem>)>? content, Task<FontSet.Prepared?> font)
    {
        _art = art;
        _audio = audio;
        _content = content;
        _font = font;
    }

    /// <summary>The audio folder's recipes, their samples by id, and what the cache did.</summary>
    public sealed record RenderedAudio(SoundBank Bank, Dictionary<string, short[]> Sounds, Dictionary<string, short[]> Music, CacheOutcome Cache);

    /// <summary>Starts the work; the data folder must be chosen already, since the caches live there. The content is read only when the game boots.</summary>
    public static StartupWork Begin(LaunchOptions options, bool withContent)
    {
        var folder = ContentFolder.Resolve(options.ContentDir);
        // the content is the longest piece of a warm start: it goes first, on a thread of its own
        var content = withContent
            ? Task.Factory.StartNew(() => ContentDatabase.Load(options.ContentDir ?? ContentDatabase.DefaultDirectory()), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default)
            : null;
        var font = Task.Run(FontSet.Prepare);
        var art = Task.Run(() => SpriteLibrary.Paint(Path.Combine(folder, "art"), withPixels: true, DataFolder.CacheFileOf(SpriteCache.FileName)));
        var audio = Task.Run(() =>
        {
            var audioFolder = Path.Combine(folder, "audio");
            var bank = SoundBank.LoadFolder(audioFolder);
            var (sounds, music, cache) = SoundCache.Render(bank, audioFolder, DataFolder.CacheFileOf(SoundCache.FileName));
            return new RenderedAudio(bank, sounds, music, cache);
        });
        return new StartupWork(art, audio, content, font);
    }

    /// <summary>The font's glyphs and atlases; null when no system TrueType font loads.</summary>
    public FontSet.Prepared? Font() => Join(_font);

    /// <summary>The sprites; throws <see cref="ArtContentException"/> on bad recipes.</summary>
    public PaintedArt Art() => Join(_art);

    /// <summary>The sounds; throws <see cref="ArtContentException"/> on bad recipes.</summary>
    public RenderedAudio Audio() => Join(_audio);

    /// <summary>Hands the content over to the boot (see <see cref="Game.GameBoot.Settings.LoadedContent"/>); null when not read.</summary>
    public Func<(ContentDatabase Database, IReadOnlyList<ContentProblem> Problems)>? Content => _content is null ? null : () => Join(_content);

    // only before the first frame: until this work is in, the main thread has nothing else to do
    private static T Join<T>(Task<T> task) => task.GetAwaiter().GetResult();
}
