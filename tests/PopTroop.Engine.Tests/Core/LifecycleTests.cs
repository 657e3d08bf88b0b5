/*
 * Checks which component hooks the engine calls, when, and in what order across components. Each
 * test adds recorders to game objects, steps a headless host frame by frame and compares the marks
 * the hooks left in one shared static list. That list outlives a test, so a test clears it before
 * the part it compares. xUnit builds a new instance of the class for each test, so each gets its
 * own host, disposed afterwards. Some marks come from the call itself, such as adding a component,
 * and others need a step.
 */
using PopTroop.Engine;

namespace PopTroop.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Recorder : Component
    {
        /// <summary>
        /// Static so that marks of several recorders fall into one list and show the order between
        /// components, not just within one.
        /// </summary>
        public static readonly List<string> Calls = [];
        public string Id = "";

        protected internal override void Awake() => Calls.Add(Id + ":Awake");
        protected internal override void OnEnable() => Calls.Add(Id + ":OnEnable");
        protected internal override void Start() => Calls.Add(Id + ":Start");
        protected internal override void Update() => Calls.Add(Id + ":Update");
        protected internal override void LateUpdate() => Calls.Add(Id + ":LateUpdate");
        protected internal override void OnDisable() => Calls.Add(Id + ":OnDisable");
        protected internal override void OnDestroy() => Calls.Add(Id + ":OnDestroy");
        protected internal override void OnApplicationQuit() => Calls.Add(Id + ":Quit");

        public void Rest(bool resting) => SetUpdateResting(resting);
    }

    /// <summary>A recorder on an object of its own for each id, in that order.</summary>
    private static List<Recorder> Recorders(params string[] ids) =>
        [.. ids.Select(id => new GameObject(id).AddComponent(new Recorder { Id = id }))];

    [Fact]
    public void A_component_left_from_before_a_reset_cannot_unhook_one_of_the_new_run()
    {
        var stale = new GameObject("stale").AddComponent(new Recorder { Id = "old" });
        _host.Step();
        Runtime.Reset();
        SceneManager.CreateScene("Fresh");
        new GameObject("fresh").AddComponent(new Recorder { Id = "new" });

        // Both recorders were the first of their run, so a removal by remembered place would hit
        // the new one here.
        stale.Enabled = false;
        Recorder.Calls.Clear();
        _host.Step(2);

        // Two steps must give exactly two updates; counting catches a doubled hook as well as a
        // lost one.
        Assert.Equal(2, Recorder.Calls.Count(c => c == "new:Update"));
        Assert.DoesNotContain("old:Update", Recorder.Calls);
    }

    [Fact]
    public void Hooks_run_in_documented_order_through_a_whole_life()
    {
        Recorder.Calls.Clear();
        var go = new GameObject("a");
        go.AddComponent(new Recorder { Id = "a" });
        Assert.Equal(["a:Awake", "a:OnEnable"], Recorder.Calls);

        // Start waits for the first frame and comes just before that frame's Update, while Awake
        // and OnEnable ran inside AddComponent.
        _host.Step();
        Assert.Equal(["a:Awake", "a:OnEnable", "a:Start", "a:Update", "a:LateUpdate"], Recorder.Calls);

        Recorder.Calls.Clear();
        go.SetActive(false);
        // A frame passes while the object is inactive, and the list below shows that it adds no
        // mark.
        _host.Step();
        go.SetActive(true);
        Assert.Equal(["a:OnDisable", "a:OnEnable"], Recorder.Calls);

        Recorder.Calls.Clear();
        // Destroy only schedules: the object still gets the next frame's Update and LateUpdate,
        // then OnDisable and OnDestroy.
        EngineObject.Destroy(go);
        Assert.False(go.IsDestroyed);
        _host.Step();
        Assert.True(go.IsDestroyed);
        Assert.Equal(["a:Update", "a:LateUpdate", "a:OnDisable", "a:OnDestroy"], Recorder.Calls);
    }

    [Fact]
    public void Inactive_object_wakes_only_on_first_activation_and_quit_reaches_live_components()
    {
        Recorder.Calls.Clear();
        var go = new GameObject("b");
        // Switched off before the component is added, so AddComponent must not call Awake.
        go.SetActive(false);
        go.AddComponent(new Recorder { Id = "b" });
        _host.Step();
        Assert.Empty(Recorder.Calls);
        go.SetActive(true);
        _host.Step();
        Assert.Equal(["b:Awake", "b:OnEnable", "b:Start", "b:Update", "b:LateUpdate"], Recorder.Calls);
        Recorder.Calls.Clear();
        // Quit calls the hook at once, without a step, and brings no OnDisable or OnDestroy with
        // it.
        Runtime.Quit();
        Assert.Equal(["b:Quit"], Recorder.Calls);
    }

    [Fact]
    public void Delayed_destroy_waits_for_game_time()
    {
        var go = new GameObject("c");
        EngineObject.Destroy(go, 0.5f);
        // A step is 1/60 s, so 0.5 s is 30 frames: after 29 the object must still live, and the
        // 30th takes it.
        _host.Step(29);
        Assert.False(go.IsDestroyed);
        _host.Step(1);
        Assert.True(go.IsDestroyed);
        Assert.DoesNotContain(go, SceneManager.ActiveScene!.Roots);
    }

    [Fact]
    public void Destroying_a_parent_destroys_children_and_detaches_from_scene()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform);
        Assert.Single(SceneManager.ActiveScene!.Roots);
        EngineObject.Destroy(parent);
        _host.Step();
        Assert.True(child.IsDestroyed);
        Assert.Empty(SceneManager.ActiveScene.Roots);
    }

    [Fact]
    public void Frame_hooks_reach_exactly_the_live_components_after_others_leave_and_the_lists_close_up()
    {
        Recorder.Calls.Clear();
        var recorders = Recorders("a", "b", "c", "d");
        _host.Step();
        // the first leaves, so the rest move up one place; then the last is switched off from its new place
        EngineObject.Destroy(recorders[0].GameObject);
        _host.Step();
        // d was added at index 3 and stands at index 2 once a has left; switching it off by its
        // old index would miss it or hit another.
        recorders[3].Enabled = false;
        Recorder.Calls.Clear();
        _host.Step();
        Assert.Equal(["b:Update", "c:Update", "b:LateUpdate", "c:LateUpdate"], Recorder.Calls);
    }

    [Fact]
    public void A_resting_component_misses_only_its_update_and_wakes_at_its_old_place_even_after_the_list_closed_up()
    {
        Recorder.Calls.Clear();
        var recorders = Recorders("a", "b", "c", "d");
        _host.Step();
        recorders[2].Rest(true);
        Recorder.Calls.Clear();
        _host.Step();
        Assert.Equal(["a:Update", "b:Update", "d:Update", "a:LateUpdate", "b:LateUpdate", "c:LateUpdate", "d:LateUpdate"], Recorder.Calls);

        // those before it leave while it rests; it still wakes between b and d, and stays asleep until woken
        EngineObject.Destroy(recorders[0].GameObject);
        _host.Step();
        // Resting and waking with no frame between must cost b no update and leave its place
        // unchanged.
        recorders[1].Rest(true);
        recorders[1].Rest(false);
        recorders[2].Rest(false);
        Recorder.Calls.Clear();
        _host.Step();
        Assert.Equal(["b:Update", "c:Update", "d:Update"], Recorder.Calls.Where(c => c.EndsWith(":Update")));

        // switched off and on, a resting component comes back awake, last in the order as any re-enabled one
        recorders[1].Rest(true);
        recorders[1].Enabled = false;
        recorders[1].Enabled = true;
        Recorder.Calls.Clear();
        _host.Step();
        Assert.Equal(["c:Update", "d:Update", "b:Update"], Recorder.Calls.Where(c => c.EndsWith(":Update")));
    }
}
