/*
 * Checks the lifecycle of singleton services with two small probes: lookup, duplicates, start
 * hook, quitting and scene unloading. Creation and destruction take effect as the headless host
 * steps, so the tests step it before they look at the result.
 */
using PopTroop.Engine;

namespace PopTroop.Game.Tests.Core;

public class SingletonTests
{
    /// <summary>
    /// Counts its hooks, so that a test can tell a hook that ran once from one that was skipped or
    /// repeated.
    /// </summary>
    private sealed class ProbeService : Singleton<ProbeService>
    {
        public int Awakes;
        public int Starts;

        protected override void SingletonAwake() => Awakes++;

        protected override void SingletonStart() => Starts++;
    }

    private sealed class KeptService : SingletonPersistent<KeptService>
    {
    }

    [Fact]
    public void Instance_of_a_missing_service_is_null_and_logs_an_error()
    {
        using var host = new HeadlessHost();
        using var log = LogCapture.Attach();

        Assert.Null(ProbeService.Instance);
        Assert.Contains((LogLevel.Error, "Couldn't find singleton of type ProbeService"), log.Lines);
    }

    [Fact]
    public void Instance_is_found_before_the_service_was_created_and_a_duplicate_removes_itself()
    {
        using var host = new HeadlessHost();
        ProbeService? seenDuringBuild = null;
        SceneManager.Register("Probe", () =>
        {
            var first = new GameObject("first").AddComponent<ProbeService>();
            new GameObject("second").AddComponent<ProbeService>();
            // hooks are held back while a scene is built, yet the search already sees the component
            seenDuringBuild = ProbeService.Instance;
            Assert.Equal(0, first.Awakes);
        });
        SceneManager.LoadScene("Probe");
        host.Step();

        var services = SceneManager.FindObjectsOfType<ProbeService>(includeInactive: true);
        // Inactive objects are included in the search, so a duplicate that was merely switched off
        // would still be counted and fail this check.
        var survivor = Assert.Single(services);
        Assert.Same(seenDuringBuild, survivor);
        Assert.Same(survivor, ProbeService.Instance);
        Assert.Equal("first", survivor.Name);
        Assert.Equal(1, survivor.Awakes);
    }

    [Fact]
    public void Init_runs_the_start_hook_once()
    {
        using var host = new HeadlessHost();
        var service = new GameObject("probe").AddComponent<ProbeService>();
        host.Step(3);
        // Stepping frames alone does not run the start hook; it waits for an explicit Init. The
        // second Init below must leave the count at 1.
        Assert.Equal(0, service.Starts);

        service.Init();
        service.Init();

        Assert.Equal(1, service.Starts);
        Assert.True(service.Initialized);
    }

    [Fact]
    public void Quitting_forgets_the_instance_and_destroys_its_object()
    {
        using var host = new HeadlessHost();
        var service = new GameObject("probe").AddComponent<ProbeService>();
        host.Step();

        Runtime.Quit();

        Assert.True(service.GameObject.IsDestroyed);
        Assert.Null(ProbeService.Instance);
    }

    [Fact]
    public void Persistent_service_survives_the_unloading_of_its_scene()
    {
        // No default scene is created, so the kept service is built in Boot, the scene that is
        // unloaded later.
        using var host = new HeadlessHost(createScene: false);
        SceneManager.Register("Boot", () => new GameObject("kept").AddComponent<KeptService>());
        SceneManager.LoadScene("Boot");
        host.Step();

        SceneManager.UnloadSceneAsync("Boot");
        host.Step(2);

        // Proves that the scene is really gone; otherwise the surviving service would show
        // nothing.
        Assert.Null(SceneManager.GetSceneByName("Boot"));
        var kept = KeptService.Instance;
        Assert.NotNull(kept);
        Assert.False(kept.IsDestroyed);
    }
}
