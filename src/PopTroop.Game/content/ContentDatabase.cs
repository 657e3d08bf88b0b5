using System.Text.Json;
using PopTroop.Engine.Art;

namespace PopTroop.Game.Content;

/// <summary>
/// Every asset of a content folder, read, cross-linked and checked. Load never throws on bad content:
/// it returns what it could read with the list of problems, and a database with problems is not fit to play.
/// </summary>
public sealed class ContentDatabase
{
    /// <summary>The file whose presence marks a content folder.</summary>
    public const string CampaignFile = "levels/campaign.json";

    private static readonly JsonDocumentOptions JsonOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private ContentDatabase(Campaign campaign, ContentRegistry registry, SoundTable sounds)
    {
        Campaign = campaign;
        Sounds = sounds;
        Cards = new CardsCollectionSO(registry.Cards);
        LuckItems = registry.LuckItems;
        Messages = registry.Messages;
        Damageables = registry.Damageables;
        Damagers = registry.Damagers;
        Movables = registry.Movables;
        BubblesConfigs = registry.BubblesConfigs;
        LevelTemplates = registry.LevelTemplates;
        UnitTemplates = registry.UnitTemplates;
        ProjectileTemplates = registry.ProjectileTemplates;
        EffectAreaTemplates = registry.EffectAreaTemplates;
        HealthBarTemplate = registry.HealthBarTemplate;
        CameraShake = registry.CameraShake;
        Accessibility = registry.Accessibility;
        UiLayouts = registry.UiLayouts;
        Products = registry.Products;
        CameraFraming = registry.CameraFraming;
        Music = registry.Music;
        Haptics = registry.Haptics;
        BubbleTemplates = registry.BubbleTemplates;
        CannonTemplates = registry.CannonTemplates;
        Doobers = DoobersReader.InTypeOrder(registry);
    }

    /// <summary>The level catalogue in playing order and its loop start.</summary>
    public Campaign Campaign { get; }

    public IReadOnlyList<LevelsGroupSO> LevelsGroups => Campaign.LevelsGroups;

    public CardsCollectionSO Cards { get; }

    /// <summary>The sound recipes' ids and the random pools of the audio folder.</summary>
    public SoundTable Sounds { get; }

    public IReadOnlyList<LuckItemSO> LuckItems { get; }

    public IReadOnlyList<MessageSO> Messages { get; }

    public IReadOnlyDictionary<string, DamageableSO> Damageables { get; }

    public IReadOnlyDictionary<string, DamagerSO> Damagers { get; }

    public IReadOnlyDictionary<string, MovableSO> Movables { get; }

    /// <summary>The shared bubble tables by name (tables written inside a level are not listed).</summary>
    public IReadOnlyDictionary<string, BubblesConfig> BubblesConfigs { get; }

    /// <summary>The playing-field layouts by name.</summary>
    public IReadOnlyDictionary<string, LevelTemplateData> LevelTemplates { get; }

    /// <summary>The unit templates' editor values by template name.</summary>
    public IReadOnlyDictionary<string, UnitTemplateData> UnitTemplates { get; }

    /// <summary>The projectiles ranged attacks throw, by name.</summary>
    public IReadOnlyDictionary<string, ProjectileTemplateData> ProjectileTemplates { get; }

    /// <summary>The areas effect attacks leave, by name.</summary>
    public IReadOnlyDictionary<string, EffectAreaTemplateData> EffectAreaTemplates { get; }

    /// <summary>The bar every unit with health gets (code defaults when the content has no file for it).</summary>
    public HealthBarTemplateData HealthBarTemplate { get; }

    /// <summary>The camera shake's tuning (code defaults when the content has no file for it).</summary>
    public CameraShakeData CameraShake { get; }

    /// <summary>The looks and factors of the accessibility switches (code defaults when the content has no file for it).</summary>
    public AccessibilityData Accessibility { get; }

    /// <summary>The products the store sells.</summary>
    public IReadOnlyList<Product> Products { get; }

    /// <summary>The screens, pages and popups of the UI, checked and ready to build.</summary>
    public Ui.Layout.UiLayoutSet UiLayouts { get; }

    /// <summary>The camera's framings of the menu, play and level end (code defaults when the content has none).</summary>
    public CameraFramingData CameraFraming { get; }

    /// <summary>The menu and in-game music players (code defaults when the content has no file for them).</summary>
    public MusicData Music { get; }

    /// <summary>How each haptic feels on a gamepad (code defaults when the content has no file for it).</summary>
    public HapticsData Haptics { get; }

    /// <summary>The bubble, collectible and field templates' editor values.</summary>
    public BubbleTemplateSet BubbleTemplates { get; }

    /// <summary>The cannon and bullet templates' editor values by name.</summary>
    public CannonTemplateSet CannonTemplates { get; }

    /// <summary>The reward fly-out kinds, indexed by <see cref="DooberType"/>.</summary>
    public IReadOnlyList<DooberSO> Doobers { get; }

    /// <summary>
    /// The content folder next to the executable when it holds content; otherwise the first folder named
    /// "content" found walking up from the current directory (tests and runs from a source tree).
    /// </summary>
    public static string DefaultDirectory()
    {
        string beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (IsContentFolder(beside)) return beside;
        for (DirectoryInfo? dir = new(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content");
            if (IsContentFolder(candidate)) return candidate;
        }
        return beside;
    }

    private static bool IsContentFolder(string dir) => File.Exists(Path.Combine(dir, CampaignFile));

    /// <summary>Reads every asset under <paramref name="dir"/>; the problems are empty when the content is sound.</summary>
    public static (ContentDatabase Database, IReadOnlyList<ContentProblem> Problems) Load(string dir)
    {
        var ctx = new ContentLoadContext();
        var registry = new ContentRegistry(ctx);
        var campaign = new Campaign();

        if (!Directory.Exists(dir))
        {
            ctx.Problems.Add(new ContentProblem(dir, "$", "the content folder does not exist"));
            return (new ContentDatabase(campaign, registry, SoundTable.Empty), ctx.Problems);
        }

        // the bubble and collectible templates go through the JSON serializer, whose first use is the longest piece
        // of the read, and the UI's layouts are the largest files: workers read both while the rest is read here
        var bubbleTemplates = ReadAhead(dir, "templates", BubbleTemplatesReader.Handles, (root, relative) => BubbleTemplatesReader.Read(relative, root, registry.BubbleTemplates));
        var uiLayouts = ReadAhead(dir, Ui.Layout.UiLayoutReader.Folder, _ => true, (root, relative) => Ui.Layout.UiLayoutReader.Read(relative, root, registry.UiLayouts));
        // the sprite names come from the art's recipes, which nothing here reads
        var spriteNames = Task.Run(() => SpriteNames(dir));
        // Folders in an order where most references point backwards; all links wait for the end anyway.
        ReadFolder(ctx, dir, "stats", (root, _) => StatsReader.Read(root, registry));
        ReadFolder(ctx, dir, "cards", (root, _) => CardsReader.Read(root, registry));
        ReadFolder(ctx, dir, "luck", (root, _) => LuckItemsReader.Read(root, registry));
        ReadFolder(ctx, dir, "messages", (root, _) => MessagesReader.Read(root, registry));
        ReadFolder(ctx, dir, "bubbles", (root, _) => BubblesConfigReader.Read(root, registry));
        ReadFolder(ctx, dir, DoobersReader.Folder, (root, _) => DoobersReader.Read(root, registry));
        ReadFolder(ctx, dir, "templates", (root, relative) =>
        {
            if (relative == LevelTemplateReader.File) LevelTemplateReader.Read(root, registry);
            else if (CannonTemplatesReader.Handles(relative)) CannonTemplatesReader.Read(relative, root, registry);
            else if (relative == UnitTemplateReader.File) UnitTemplateReader.Read(root, registry);
            else if (relative == ProjectileTemplateData.File) ProjectileTemplateData.ReadFile(root, registry);
            else if (relative == EffectAreaTemplateData.File) EffectAreaTemplateData.ReadFile(root, registry);
            else if (relative == HealthBarTemplateData.File) HealthBarTemplateData.ReadFile(root, registry);
            else if (relative == CameraTemplateReader.File) CameraTemplateReader.Read(root, registry);
            else if (relative == AccessibilityData.File) AccessibilityData.ReadFile(root, registry);
            else if (relative == MusicData.File) MusicData.ReadFile(root, registry);
            else if (relative == HapticsData.File) HapticsData.ReadFile(root, registry);
            else BubbleTemplatesReader.Read(relative, root, registry.BubbleTemplates);
        }, bubbleTemplates);
        ProjectileTemplateData.CheckReferences(ctx, registry);
        bool sawCampaign = false;
        ReadFolder(ctx, dir, "levels", (root, relative) =>
        {
            if (relative == CampaignFile)
            {
                sawCampaign = true;
                campaign = LevelsReader.ReadCampaign(root, registry);
            }
            else
            {
                LevelsReader.ReadGroup(root, Path.GetFileNameWithoutExtension(relative), registry);
            }
        });
        if (!sawCampaign) ctx.Problems.Add(new ContentProblem(CampaignFile, "$", "the campaign file is missing"));

        ReadFolder(ctx, dir, ProductsReader.Folder, (root, _) => ProductsReader.Read(root, registry));
        ReadFolder(ctx, dir, Ui.Layout.UiLayoutReader.Folder, (root, relative) => Ui.Layout.UiLayoutReader.Read(relative, root, registry.UiLayouts), uiLayouts);

        CannonTemplatesReader.CheckCards(ctx, registry);
        var sounds = SoundTable.Read(ctx, dir);
        // from here on the templates and layouts the workers read are in the registry, their problems in their places
        ctx.JoinAdopted();
        ctx.SpriteNames = spriteNames.GetAwaiter().GetResult();
        ctx.RunDeferred();
        sounds.CheckReferences(ctx, registry);
        var sprites = ctx.SpriteNames;
        DoobersReader.CheckReferences(ctx, registry, sprites, sounds);
        Ui.Layout.UiLayoutReader.Link(ctx, registry.UiLayouts, sprites);
        Ui.Layout.UiLayoutReader.LinkAssets(ctx, registry.UiLayouts, registry.Cards, sprites);
        return (new ContentDatabase(campaign, registry, sounds), ctx.Problems);
    }

    /// <summary>The sprite names the art folder's recipes paint; null when the art cannot be read, a fault the art reports at start-up.</summary>
    private static HashSet<string>? SpriteNames(string dir)
    {
        try
        {
            return SpriteRecipeLoader.LoadFolder(Path.Combine(dir, "art")).Select(r => r.Name).ToHashSet(StringComparer.Ordinal);
        }
        catch (Exception e) when (e is ArtContentException or IOException)
        {
            return null;
        }
    }

    /// <summary>
    /// Starts a worker reading the files of <paramref name="folder"/> that <paramref name="reads"/> picks, in name
    /// order, each into a context of its own that the load adopts at the file's place (see
    /// <see cref="ContentLoadContext.AdoptLater"/>). What they read into must be theirs alone until the load joins
    /// them; a file the worker did not get to read (its folder could not be listed) is read at the join.
    /// </summary>
    private static ReadAheadFiles ReadAhead(string dir, string folder, Func<string, bool> reads, Action<ObjectReader, string> read)
    {
        var files = Task.Run(() =>
        {
            var done = new Dictionary<string, ContentLoadContext>(StringComparer.Ordinal);
            string path = Path.Combine(dir, folder);
            if (!Directory.Exists(path)) return done;
            List<string> listed;
            try
            {
                listed = ListFiles(dir, path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return done;
            }
            foreach (string relative in listed.Where(reads))
            {
                var own = new ContentLoadContext();
                ReadFile(own, dir, relative, read);
                done[relative] = own;
            }
            return done;
        });
        return new ReadAheadFiles(dir, reads, read, files);
    }

    /// <summary>The files a worker reads ahead: which ones, and their contexts once read.</summary>
    private sealed record ReadAheadFiles(string Dir, Func<string, bool> Reads, Action<ObjectReader, string> Read, Task<Dictionary<string, ContentLoadContext>> Files)
    {
        /// <summary>The context the worker read <paramref name="relative"/> into, waiting for it; a file it did not see is read now.</summary>
        public ContentLoadContext Of(string relative)
        {
            if (Files.GetAwaiter().GetResult().TryGetValue(relative, out var read)) return read;
            var own = new ContentLoadContext();
            ReadFile(own, Dir, relative, Read);
            return own;
        }
    }

    private static List<string> ListFiles(string dir, string path) =>
        [.. ContentFiles.Under(path).Select(f => Path.GetRelativePath(dir, f).Replace('\\', '/')).Order(StringComparer.Ordinal)];

    /// <summary>Reads every file of the folder in name order; a file that <paramref name="readAhead"/> reads is adopted from its worker instead.</summary>
    private static void ReadFolder(ContentLoadContext ctx, string dir, string folder, Action<ObjectReader, string> read,
        ReadAheadFiles? readAhead = null)
    {
        string path = Path.Combine(dir, folder);
        if (!Directory.Exists(path)) return;
        List<string> files;
        try
        {
            files = ListFiles(dir, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ctx.Problems.Add(new ContentProblem(folder, "$", $"the folder cannot be listed: {e.Message}"));
            return;
        }
        foreach (string relative in files)
        {
            if (readAhead is not null && readAhead.Reads(relative)) ctx.AdoptLater(relative, () => readAhead.Of(relative));
            else ReadFile(ctx, dir, relative, read);
        }
    }

    private static void ReadFile(ContentLoadContext ctx, string dir, string relative, Action<ObjectReader, string> read)
    {
        ctx.File = relative;
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, relative)), JsonOptions);
        }
        catch (JsonException e)
        {
            ctx.Report($"line {(e.LineNumber ?? 0) + 1}", $"not valid JSON: {FirstSentence(e.Message)}");
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ctx.Report("$", $"cannot be read: {e.Message}");
            return;
        }
        using (document)
        {
            var root = new ObjectReader(ctx, document.RootElement, "$");
            if (root.IsObject) read(root, relative);
        }
    }

    private static string FirstSentence(string message)
    {
        int end = message.IndexOf(". ", StringComparison.Ordinal);
        return end < 0 ? message : message[..(end + 1)];
    }
}
