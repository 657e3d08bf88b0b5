using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using PopTroop.Engine;

namespace PopTroop.Game.Ui.Layout;

/// <summary>
/// The view components a layout may put on a node, by class name, and the by-name access to their fields and
/// methods that the layout reader and builder use. Each type is registered with <see cref="Register{T}"/>, whose
/// annotation tells the trimmer to keep every field and method of the type, so a trimmed or native build reads
/// the same members as this one.
/// </summary>
internal static class UiViewTypes
{
    private const DynamicallyAccessedMemberTypes Kept = DynamicallyAccessedMemberTypes.All;

    private const BindingFlags InstanceMembers = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    private static readonly Dictionary<string, Type> ByName = Build();

    /// <summary>Services of the scene, not of a layout node, that take values from the canvas file.</summary>
    private static readonly Dictionary<string, Type> Services = new(StringComparer.Ordinal)
    {
        [nameof(UIController)] = typeof(UIController),
        [nameof(LoadingScreenController)] = typeof(LoadingScreenController),
        [nameof(MessagesController)] = typeof(MessagesController),
    };

    [UnconditionalSuppressMessage("AOT", "IL3050",
        Justification = "keeping every member of a view keeps its nested enumerations' Enum.GetValues too; the layout reader reads enumerations by name and never calls it")]
    private static Dictionary<string, Type> Build()
    {
        var types = new Dictionary<string, Type>(StringComparer.Ordinal);
        void Register<[DynamicallyAccessedMembers(Kept)] T>() where T : Component, new() => types.Add(typeof(T).Name, typeof(T));

        Register<UIController>();
        Register<LoadingScreenController>();
        Register<MessagesController>();
        Register<MainMenuViewModel>();
        Register<PlayPage>();
        Register<InGameViewModel>();
        Register<WavesProgressBar>();
        Register<WaveCounter>();
        Register<CoinsCounter>();
        Register<StatusPanel>();
        Register<InGameMessage>();
        Register<PopupsBackground>();
        Register<LevelCompletePopup>();
        Register<WinPanel>();
        Register<LosePanel>();
        Register<SettingsPopup>();
        Register<QuitLevelPopup>();
        Register<RestartLevelPopup>();
        Register<ShopPage>();
        Register<ShopPopup>();
        Register<ProductButton>();
        Register<StoreConfirmPopup>();
        Register<DooberController>();
        Register<DooberIcon>();
        Register<Scalor>();
        Register<HandClicking>();
        Register<HandSwiping>();
        Register<Level1TutorialHandler>();
        Register<MenuTutorial>();

        Register<LuckItemsPopup>();
        Register<LuckitemPanel>();
        Register<UiBurst>();
        Register<DebugCanvas>();
        RegisterMenuViews(types);
        return types;
    }

    /// <summary>The main menu's tabs, level map and card pages.</summary>
    private static void RegisterMenuViews(Dictionary<string, Type> types)
    {
        void Register<[DynamicallyAccessedMembers(Kept)] T>() where T : Component, new() => types.Add(typeof(T).Name, typeof(T));

        Register<TabBtn>();
        Register<TabGroup>();
        Register<LevelsMenu>();
        Register<LevelView>();
        Register<Card>();
        Register<CardsGroup>();
        Register<TroopsPage>();
        Register<CannonPage>();
        Register<ItemsPage>();
        Register<SafeArea>();
        Register<BackgroundScalor>();
        Register<DraggableView>();
        Register<TapActivator>();
        Register<ScrollingUV>();
    }

    public static IEnumerable<string> Names => ByName.Keys.Where(n => !Services.ContainsKey(n)).Order(StringComparer.Ordinal);

    public static bool TryGet(string name, out Type type) => ByName.TryGetValue(name, out type!) && !Services.ContainsKey(name);

    public static IEnumerable<string> ServiceNames => Services.Keys.Order(StringComparer.Ordinal);

    public static bool TryGetService(string name, out Type type) => Services.TryGetValue(name, out type!);

    /// <summary>A field of the view or of one of its base classes, public or not.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "every view type is registered with all members kept")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "base types of kept types keep their members too")]
    public static FieldInfo? Field(Type type, string name)
    {
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
            if (t.GetField(name, InstanceMembers | BindingFlags.DeclaredOnly) is { IsInitOnly: false, IsLiteral: false } field) return field;
        return null;
    }

    /// <summary>A public method without parameters that returns nothing, which a button may call.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "every view type is registered with all members kept")]
    public static MethodInfo? Action(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);
        return method is { ReturnType: var r } && r == typeof(void) ? method : null;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = "every view type is registered with its constructor kept")]
    public static Component Create(Type type) => (Component)Activator.CreateInstance(type)!;
}
