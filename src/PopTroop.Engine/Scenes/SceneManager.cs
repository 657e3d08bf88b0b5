namespace PopTroop.Engine;

/// <summary>
/// Scenes built by code. A scene is registered by name with a builder; loading runs the builder with hooks
/// held back, then wakes every object. Asynchronous loads and unloads finish at the end of the next frame.
/// </summary>
public static class SceneManager
{
    private static readonly List<(string Name, Action Build)> BuildList = [];
    private static readonly List<Scene> Loaded = [];
    private static readonly List<AsyncOperation> Pending = [];
    private static Scene? _building;
    private static Scene? _active;
    private static Scene? _persistent;

    public static IReadOnlyList<Scene> LoadedScenes => Loaded;

    /// <summary>The scene new objects join when no scene is being built.</summary>
    public static Scene? ActiveScene => _active;

    internal static Scene? SceneForNewObjects => _building ?? _active;

    /// <summary>Registers a scene in build order; the first registered has build index 0.</summary>
    public static void Register(string name, Action build)
    {
        if (BuildList.Any(s => s.Name == name)) throw new InvalidOperationException($"Scene '{name}' is registered twice.");
        BuildList.Add((name, build));
    }

    /// <summary>Creates an empty loaded scene and makes it active when none is.</summary>
    public static Scene CreateScene(string name)
    {
        var scene = new Scene(name, -1) { IsLoaded = true };
        Loaded.Add(scene);
        _active ??= scene;
        return scene;
    }

    /// <summary>Loads a registered scene now; with <paramref name="additive"/> false, every other scene is unloaded first.</summary>
    public static Scene LoadScene(string name, bool additive = false)
    {
        if (!additive)
            foreach (var s in Loaded.ToArray()) UnloadNow(s);
        return Build(name);
    }

    /// <summary>Starts loading a registered scene beside the loaded ones; it is built and done at the end of the next frame.</summary>
    public static AsyncOperation LoadSceneAsync(string name)
    {
        Find(name);
        var op = new AsyncOperation(Time.FrameCount + 1, () => Build(name));
        Pending.Add(op);
        return op;
    }

    /// <summary>Unloads the loaded scene of that build index at the end of the next frame; a scene not loaded is a warning and the operation still completes.</summary>
    public static AsyncOperation UnloadSceneAsync(int buildIndex) =>
        Unload(Loaded.FirstOrDefault(s => s.BuildIndex == buildIndex), $"build index {buildIndex}");

    /// <summary>Unloads the loaded scene of that name at the end of the next frame; a scene not loaded is a warning and the operation still completes.</summary>
    public static AsyncOperation UnloadSceneAsync(string name) =>
        Unload(Loaded.FirstOrDefault(s => s.Name == name), name);

    public static Scene? GetSceneByName(string name) => Loaded.FirstOrDefault(s => s.Name == name);

    public static Scene? GetSceneByBuildIndex(int index) => Loaded.FirstOrDefault(s => s.BuildIndex == index);

    /// <summary>Makes a loaded scene the one new objects join; false, with nothing changed, for a scene that is not loaded.</summary>
    public static bool SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded) return false;
        _active = scene;
        return true;
    }

    /// <summary>Moves a root object into a scene that is never unloaded.</summary>
    public static void DontDestroyOnLoad(GameObject go)
    {
        var root = go.Transform.Root.GameObject;
        if (root.IsTemplate) return;
        _persistent ??= CreatePersistent();
        root.Scene?.RemoveRoot(root);
        _persistent.AddRoot(root);
        SetSceneOfTree(root.Transform, _persistent);
    }

    /// <summary>The first component of type T in the loaded scenes, searching roots in order, depth first.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var scene in Loaded)
            foreach (var root in scene.Roots)
            {
                var c = root.GetComponentInChildren<T>(includeInactive);
                if (c is not null) return c;
            }
        return null;
    }

    /// <summary>Every component of type T in the loaded scenes, scene by scene and root by root, depth first.</summary>
    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var all = new List<T>();
        foreach (var scene in Loaded)
            foreach (var root in scene.Roots)
                all.AddRange(root.GetComponentsInChildren<T>(includeInactive));
        return all;
    }

    internal static void CompletePendingOperations()
    {
        // runs every frame; most frames have nothing pending and should not allocate
        if (Pending.Count == 0) return;
        var due = Pending.Where(op => op.FinishFrame <= Time.FrameCount).ToArray();
        foreach (var op in due)
        {
            Pending.Remove(op);
            op.Complete();
        }
    }

    internal static void Reset()
    {
        BuildList.Clear();
        Loaded.Clear();
        Pending.Clear();
        _building = null;
        _active = null;
        _persistent = null;
    }

    private static (string Name, Action Build) Find(string name)
    {
        var entry = BuildList.FirstOrDefault(s => s.Name == name);
        if (entry.Build is null) throw new InvalidOperationException($"Scene '{name}' is not registered.");
        return entry;
    }

    /// <summary>
    /// Adds objects to a loaded scene while it runs, as its load would have: every object made by
    /// <paramref name="build"/> lands in <paramref name="scene"/>, and no hook runs before the whole tree exists.
    /// </summary>
    public static void BuildInto(Scene scene, Action build)
    {
        var before = scene.Roots.ToHashSet();
        var outer = _building;
        _building = scene;
        Lifecycle.Suspend();
        try
        {
            build();
        }
        finally
        {
            _building = outer;
            Lifecycle.Resume(scene.Roots.Where(r => !before.Contains(r)));
        }
    }

    private static Scene Build(string name)
    {
        var entry = Find(name);
        var scene = new Scene(name, BuildList.IndexOf(entry)) { IsLoaded = true };
        Loaded.Add(scene);
        _active ??= scene;
        var outer = _building;
        _building = scene;
        Lifecycle.Suspend();
        try
        {
            entry.Build();
        }
        finally
        {
            _building = outer;
            Lifecycle.Resume(scene.Roots);
        }
        return scene;
    }

    private static AsyncOperation Unload(Scene? scene, string what)
    {
        if (scene is null) Log.Warning($"Cannot unload scene {what}: it is not loaded.");
        var op = new AsyncOperation(Time.FrameCount + 1, () => { if (scene is not null) UnloadNow(scene); });
        Pending.Add(op);
        return op;
    }

    private static void UnloadNow(Scene scene)
    {
        foreach (var root in scene.Roots.ToArray()) Destroyer.DestroyNow(root);
        scene.IsLoaded = false;
        Loaded.Remove(scene);
        if (_active == scene) _active = Loaded.FirstOrDefault(s => s != _persistent) ?? _persistent;
    }

    private static Scene CreatePersistent()
    {
        var scene = new Scene("DontDestroyOnLoad", -1) { IsLoaded = true };
        Loaded.Add(scene);
        return scene;
    }

    private static void SetSceneOfTree(Transform t, Scene scene)
    {
        t.GameObject.Scene = scene;
        foreach (var c in t.Children) SetSceneOfTree(c, scene);
    }
}
