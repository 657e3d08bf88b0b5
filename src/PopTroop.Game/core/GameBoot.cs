using PopTroop.Engine;
using PopTroop.Game.Content;

namespace PopTroop.Game;

/// <summary>
/// Registers the game's two scenes and loads the start-up scene. Hosts call <see cref="Start"/> once, after
/// the engine was reset and the log sinks were attached.
/// </summary>
public static class GameBoot
{
    public const string StartupScene = "Scenes/Startup";
    public const string MainScene = "Scenes/Main";

    /// <summary>Size of the invisible surface under the whole view that the finger ray lands on.</summary>
    private const float TouchSurfaceSize = 1000f;

    /// <summary>Choices of the command line that reach the game.</summary>
    public sealed record Settings
    {
        public string? ContentDir { get; init; }
        public int? LevelId { get; init; }
        public bool Autoplay { get; init; }

        /// <summary>
        /// Hands over the content when the host read it ahead, on a worker thread while its window opened; null:
        /// <see cref="Start"/> reads it. Called once, on the main thread.
        /// </summary>
        public Func<(ContentDatabase Database, IReadOnlyList<ContentProblem> Problems)>? LoadedContent { get; init; }
    }

    public static Settings Current { get; private set; } = new();

    /// <summary>Orthographic half height of the world camera: the view is 16 units tall and, in portrait 9:16, 9 wide.</summary>
    public const float CameraOrthographicSize = 8f;

    /// <summary>The game's content, loaded and checked at start.</summary>
    public static ContentDatabase? Content { get; private set; }

    /// <summary>The settings of this installation, read at start.</summary>
    public static GameSettings Installation { get; private set; } = new();

    /// <summary>The player's change of an accessibility switch (a <see cref="GameSettings"/> member's name): in force at once, and kept in the settings file.</summary>
    internal static void SetOption(string name, bool on)
    {
        Installation = Installation.WithOption(name, on);
        GameSettings.SaveOption(name, on);
        Accessibility.Apply();
    }

    /// <summary>Registers the scenes and loads the start-up scene; false when the game cannot start.</summary>
    public static bool Start(Settings settings)
    {
        Current = settings;
        var (installation, problems) = GameSettings.Load();
        if (installation is null)
        {
            foreach (var problem in problems) Log.Error(problem);
            return false;
        }
        Installation = installation;
        var (content, contentProblems) = settings.LoadedContent?.Invoke() ?? ContentDatabase.Load(settings.ContentDir ?? ContentDatabase.DefaultDirectory());
        if (contentProblems.Count > 0)
        {
            foreach (var problem in contentProblems) Log.Error(problem.ToString());
            Log.Error(ContentCommandLine.Summary(content, contentProblems.Count));
            return false;
        }
        if (settings.LevelId is { } levelId && !content.Campaign.AllLevels.Any(l => l.Id == levelId))
        {
            Log.Error($"No level has the id {levelId}; the campaign's ids run from {content.Campaign.AllLevels.Min(l => l.Id)} to {content.Campaign.AllLevels.Max(l => l.Id)}");
            return false;
        }
        GameLayers.Install();
        InstallContent(content);
        Encryptor.Configure(installation.SaveKey, installation.SaveIv);
        SceneManager.Register(StartupScene, BuildStartupScene);
        SceneManager.Register(MainScene, BuildMainScene);
        SceneManager.LoadScene(StartupScene);
        return true;
    }

    /// <summary>Makes <paramref name="content"/> the game's content and the source of every template built from now on.</summary>
    internal static void InstallContent(ContentDatabase content)
    {
        Content = content;
        LevelTemplates.Install(content.LevelTemplates);
        CannonTemplates.Install(content.CannonTemplates);
        BubbleTemplates.Install(content.BubbleTemplates.Bubbles, content.BubbleTemplates.Collectibles, content.BubbleTemplates.Field);
        EffectAreaTemplates.Install(content.EffectAreaTemplates);
        ProjectileTemplates.Install(content.ProjectileTemplates);
        UnitTemplates.InstallBases(content.Campaign.AllLevels);
        UnitTemplates.Install(content.UnitTemplates);
    }

    private static void BuildStartupScene()
    {
        if (Installation.Analytics) new GameObject("Analytics").AddComponent<AnalyticsService>();
        var loading = new GameObject("Loading");
        var slider = new GameObject("LoadingSlider");
        slider.Transform.SetParent(loading.Transform);
        loading.AddComponent<LoadingHandler>()._loadingSlider = slider.AddComponent<StartupProgressBar>();
    }

    private static void BuildMainScene()
    {
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.OrthographicSize = CameraOrthographicSize;
        var services = new GameObject("Services");
        Service<GameController>(services)._autoStartOnFirstLevel = true;
        Service<SaveDataController>(services);
        Service<LevelController>(services).SetCatalogue([.. Content!.LevelsGroups], Content.Campaign.LoopFromLevel);
        var units = Service<UnitsController>(services);
        units.UnitsParent = new GameObject("Units");
        BuildPlayer(Service<PlayerController>(services));
        var loadingScreen = Service<LoadingScreenController>(services);
        var messages = Service<MessagesController>(services);
        SandboxStore.Current = new SandboxStore(Content.Products, Installation.StoreFailure);
        BuildScreens(Content, [loadingScreen, messages, Service<UIController>(services)]);
        var audio = Service<AudioController>(services);
        // every recipe is a clip under its own id, so the table holds every id that code and content play
        audio._sounds = [.. Content.Sounds.Ids.Select(id => new AudioController.AudioClipData { id = id, clip = id })];
        audio._cannonSounds = [.. Content.Sounds.CannonSounds];
        audio._meleeSounds = [.. Content.Sounds.MeleeSounds];
        (audio._musicSource, audio._inGameMusicSource) = Content.Music.BuildPlayers(audio.Transform);
        Service<VibrationController>(services)._haptics = Content.Haptics;
        Service<CameraController>(services).Mount(camera, Content.CameraFraming, Content.CameraShake);
        Service<PowerupExecutorController>(services);
        Service<LuckItemsController>(services);
        var factory = Service<BubblesFactoryController>(services);
        factory.Cards = Content.Cards;
        BubbleTemplates.Supply(factory);
        if (Current.LevelId is { } levelId) new GameObject("Level Jump").AddComponent(new LevelJump { LevelId = levelId });
        HealthBarsHandler.Create(Content.HealthBarTemplate);
        ShapeOverlayPass.Install();
        if (Current.Autoplay) new GameObject("Autoplay").AddComponent<AutoplayPlayer>();
    }

    /// <summary>Builds the screens of the content's layouts and fills <paramref name="services"/>, those that drive them.</summary>
    internal static Engine.UI.Canvas BuildScreens(ContentDatabase content, IReadOnlyList<Component> services)
    {
        var canvas = Ui.Layout.UiLayoutBuilder.Build(content.UiLayouts, services);
        Accessibility.MountScreens(canvas);
        if (canvas.GetComponentInChildren<DooberController>(includeInactive: true) is { } flyouts) flyouts._doobers = content.Doobers;
        if (SandboxStore.Current is { } store) store.Confirmation = canvas.GetComponentInChildren<StoreConfirmPopup>(includeInactive: true);
        return canvas;
    }

    /// <summary>The cannon rides on a holder under the player's object; the finger ray lands on a surface under the whole view.</summary>
    private static void BuildPlayer(PlayerController player)
    {
        player._cardsCollection = Content!.Cards;
        var holder = new GameObject("CannonHolder");
        holder.Transform.SetParent(player.Transform, worldPositionStays: false);
        player._cannonHolder = holder;
        // the cannon's axes and a unit cube on its road, for the shape overlay
        holder.AddComponent<EditorGizmoDebug>()._main._wired = true;
        var surface = new GameObject("TouchSurface") { Layer = GameLayers.TouchSurface };
        surface.AddComponent<BoxCollider>().Size = new System.Numerics.Vector3(TouchSurfaceSize, TouchSurfaceSize, 1f);
        player._raycastLayerMask = GameLayers.Mask(GameLayers.TouchSurface);
    }

    private static T Service<T>(GameObject parent) where T : Component, new()
    {
        var go = new GameObject(typeof(T).Name);
        go.Transform.SetParent(parent.Transform);
        return go.AddComponent<T>();
    }
}
