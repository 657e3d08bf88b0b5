using System.Text.Json;

namespace PopTroop.Game.Content;

/// <summary>
/// Every asset read so far, by id and by name, with where each was defined; resolves references once all
/// files are read and reports duplicates, unknown names and assets of the wrong kind.
/// </summary>
internal sealed class ContentRegistry
{
    private readonly ContentLoadContext _ctx;
    private readonly Dictionary<int, (ActionableSO Asset, string Where)> _cardsById = [];
    private readonly Dictionary<int, (LuckItemSO Asset, string Where)> _luckItemsById = [];
    private readonly Dictionary<int, (MessageSO Asset, string Where)> _messagesById = [];
    private readonly Dictionary<int, string> _levelIds = [];
    private readonly Dictionary<string, string> _namedAssets = [];

    public ContentRegistry(ContentLoadContext ctx)
    {
        _ctx = ctx;
    }

    /// <summary>Cards with a unique id, in the order read.</summary>
    public List<ActionableSO> Cards { get; } = [];

    public List<LuckItemSO> LuckItems { get; } = [];

    public List<MessageSO> Messages { get; } = [];

    /// <summary>The store's products, in the order read.</summary>
    public List<Product> Products { get; } = [];

    public Dictionary<string, DamageableSO> Damageables { get; } = [];

    public Dictionary<string, DamagerSO> Damagers { get; } = [];

    public Dictionary<string, MovableSO> Movables { get; } = [];

    public Dictionary<string, BubblesConfig> BubblesConfigs { get; } = [];

    public Dictionary<string, LevelsGroupSO> Groups { get; } = [];

    public Dictionary<string, LevelTemplateData> LevelTemplates { get; } = [];

    public Dictionary<string, UnitTemplateData> UnitTemplates { get; } = [];

    public Dictionary<string, ProjectileTemplateData> ProjectileTemplates { get; } = [];

    public Dictionary<string, EffectAreaTemplateData> EffectAreaTemplates { get; } = [];

    public HealthBarTemplateData HealthBarTemplate { get; set; } = new();

    public CameraShakeData CameraShake { get; set; } = CameraShakeData.Defaults;

    public AccessibilityData Accessibility { get; set; } = AccessibilityData.Defaults;

    public Ui.Layout.UiLayoutSet UiLayouts { get; } = new();

    public CameraFramingData CameraFraming { get; set; } = CameraFramingData.Defaults;

    public MusicData Music { get; set; } = MusicData.Defaults;

    public HapticsData Haptics { get; set; } = HapticsData.Defaults;

    public BubbleTemplateSet BubbleTemplates { get; } = new();

    public CannonTemplateSet CannonTemplates { get; } = new();

    /// <summary>The fly-out kinds read so far, with the file and path that defined each.</summary>
    public Dictionary<DooberType, (DooberSO Asset, string File, string Path)> Doobers { get; } = [];

    /// <summary>True once a fly-out file was read, from when on every kind is required.</summary>
    public bool DoobersRead { get; set; }

    private string Here(string path) => $"{_ctx.File} {path}";

    public void AddCard(ActionableSO card, string path) => AddById(_cardsById, Cards, card, card.Id, "card", path);

    public void AddLuckItem(LuckItemSO item, string path) => AddById(_luckItemsById, LuckItems, item, item.Id, "luck item", path);

    public void AddMessage(MessageSO message, string path) => AddById(_messagesById, Messages, message, message.Id, "message", path);

    /// <summary>Keeps an asset under its id unless another of its kind already has that id, which is reported.</summary>
    private void AddById<T>(Dictionary<int, (T Asset, string Where)> byId, List<T> inOrder, T asset, int id, string kind, string path)
    {
        if (byId.TryGetValue(id, out var first))
        {
            _ctx.Report($"{path}.id", $"{kind} id {id} is already used by {first.Where}");
            return;
        }
        byId.Add(id, (asset, Here(path)));
        inOrder.Add(asset);
    }

    /// <summary>Keeps a fly-out kind unless another file already defined it, which is reported.</summary>
    public void AddDoober(DooberType type, DooberSO doober, string path)
    {
        if (Doobers.TryGetValue(type, out var first))
        {
            _ctx.Report(path, $"fly-out kind \"{type}\" is already defined by {first.File} {first.Path}");
            return;
        }
        Doobers.Add(type, (doober, _ctx.File, path));
    }

    public void AddLevel(LevelSO level, string path)
    {
        if (_levelIds.TryGetValue(level.Id, out string? first)) _ctx.Report($"{path}.id", $"level id {level.Id} is already used by {first}");
        else _levelIds.Add(level.Id, Here(path));
    }

    /// <summary>Adds a named asset of one kind; a second asset of that kind and name is reported.</summary>
    public bool AddNamed<T>(Dictionary<string, T> table, string kind, string name, T asset, string path)
    {
        string key = $"{kind}/{name}";
        if (_namedAssets.TryGetValue(key, out string? where))
        {
            _ctx.Report(path, $"{kind} \"{name}\" is already defined by {where}");
            return false;
        }
        _namedAssets.Add(key, Here(path));
        table.Add(name, asset);
        return true;
    }

    /// <summary>A card reference: its id as a whole number or its name as a text, of the kind <typeparamref name="T"/>.</summary>
    public void LinkCard<T>(JsonElement e, string path, Action<T> assign) where T : ActionableSO
    {
        if (e.ValueKind == JsonValueKind.Number)
        {
            if (!JsonValues.Int(_ctx, e, path, out int id)) return;
            _ctx.Defer(() =>
            {
                if (_cardsById.TryGetValue(id, out var found)) AssignCard(found.Asset, path, assign);
                else _ctx.Report(path, $"no card has the id {id}");
            });
            return;
        }
        if (e.ValueKind == JsonValueKind.String)
        {
            string name = e.GetString()!;
            _ctx.Defer(() =>
            {
                var named = Cards.Where(c => c.Name == name).ToList();
                if (named.Count == 1) AssignCard(named[0], path, assign);
                else if (named.Count == 0) _ctx.Report(path, $"no card is named \"{name}\"");
                else _ctx.Report(path, $"{named.Count} cards are named \"{name}\"; refer to one by its id ({string.Join(", ", named.Select(c => c.Id))})");
            });
            return;
        }
        _ctx.Report(path, $"expected a card id or name, found {JsonValues.Describe(e)}");
    }

    private void AssignCard<T>(ActionableSO card, string path, Action<T> assign) where T : ActionableSO
    {
        if (card is T typed) assign(typed);
        else _ctx.Report(path, $"card {card.Id} \"{card.Name}\" is a {card.KindName}, a {KindOf<T>()} is expected here");
    }

    private static string KindOf<T>() => typeof(T) == typeof(UnitSO) ? "unit"
        : typeof(T) == typeof(CannonSO) ? "cannon"
        : typeof(T) == typeof(PowerupSO) ? "power-up"
        : "card";

    /// <summary>A reference to a named asset of one kind (stats, shared bubble tables).</summary>
    public void LinkNamed<T>(Dictionary<string, T> table, string kind, JsonElement e, string path, Action<T> assign)
    {
        if (!JsonValues.String(_ctx, e, path, out string name)) return;
        _ctx.Defer(() =>
        {
            if (table.TryGetValue(name, out T? asset)) assign(asset);
            else _ctx.Report(path, $"no {kind} is named \"{name}\"");
        });
    }

    /// <summary>A luck item reference: its id or its name.</summary>
    public void LinkLuckItem(JsonElement e, string path, Action<LuckItemSO> assign)
    {
        if (e.ValueKind == JsonValueKind.Number && JsonValues.Int(_ctx, e, path, out int id))
        {
            _ctx.Defer(() =>
            {
                if (_luckItemsById.TryGetValue(id, out var found)) assign(found.Asset);
                else _ctx.Report(path, $"no luck item has the id {id}");
            });
        }
        else if (e.ValueKind == JsonValueKind.String)
        {
            string name = e.GetString()!;
            _ctx.Defer(() =>
            {
                LuckItemSO? item = LuckItems.FirstOrDefault(i => i.Name == name);
                if (item != null) assign(item);
                else _ctx.Report(path, $"no luck item is named \"{name}\"");
            });
        }
        else if (e.ValueKind != JsonValueKind.Number)
        {
            _ctx.Report(path, $"expected a luck item id or name, found {JsonValues.Describe(e)}");
        }
    }

    public void LinkMessage(JsonElement e, string path, Action<MessageSO> assign)
    {
        if (!JsonValues.Int(_ctx, e, path, out int id)) return;
        _ctx.Defer(() =>
        {
            if (_messagesById.TryGetValue(id, out var found)) assign(found.Asset);
            else _ctx.Report(path, $"no message has the id {id}");
        });
    }
}
