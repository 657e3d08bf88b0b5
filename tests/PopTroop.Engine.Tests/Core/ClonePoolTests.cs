using PopTroop.Engine;

namespace PopTroop.Engine.Tests.Core;

public sealed class ClonePoolTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>Writes its hooks into a shared log, tagged with the frame they ran in.</summary>
    internal sealed class Recorder : Component
    {
        public List<string>? Log;
        public string Tag = "";

        protected internal override void Start() => Log!.Add($"{Time.FrameCount} {Tag} start");

        protected internal override void Update() => Log!.Add($"{Time.FrameCount} {Tag} update");
    }

    /// <summary>In the Update of one chosen frame, takes a clone of the template from the pool or clones it anew.</summary>
    internal sealed class Spawner : Component
    {
        public ClonePool<Recorder>? Pool;
        public GameObject? Template;
        public int AtFrame;
        public Recorder? Spawned;

        protected internal override void Update()
        {
            if (Time.FrameCount != AtFrame) return;
            if (Pool!.TryTake(Template!, out var reused))
            {
                ClonePool.Restart(reused.GameObject);
                reused.GameObject.SetActive(true);
                Spawned = reused;
            }
            else Spawned = EngineObject.Instantiate(Template!).GetComponent<Recorder>();
        }
    }

    private static GameObject Template(List<string> log, string tag)
    {
        var template = GameObject.CreateTemplate("shot");
        var recorder = template.AddComponent<Recorder>();
        recorder.Log = log;
        recorder.Tag = tag;
        template.AddComponent<SphereCollider>().Radius = 0.1f;
        return template;
    }

    /// <summary>Spawns from the Update of frame <paramref name="atFrame"/> and returns the spawned clone after two more frames.</summary>
    private Recorder SpawnDuringUpdate(ClonePool<Recorder> pool, GameObject template, int atFrame)
    {
        var spawner = new GameObject("spawner").AddComponent<Spawner>();
        spawner.Pool = pool;
        spawner.Template = template;
        spawner.AtFrame = atFrame;
        while (Time.FrameCount < atFrame + 2) _host.Step();
        EngineObject.Destroy(spawner.GameObject);
        return spawner.Spawned!;
    }

    [Fact]
    public void A_restarted_clone_starts_and_updates_in_the_frames_a_fresh_clone_would_and_sorts_after_older_colliders()
    {
        var log = new List<string>();
        var pool = new ClonePool<Recorder>(r => r.GameObject);
        var template = Template(log, "shot");
        _host.Step();
        // taken in an Update: no update of it in that frame; Start first in the next frame, then Update
        static string[] Expected(int at) => [$"{at + 1} shot start", $"{at + 1} shot update", $"{at + 2} shot update"];

        var freshAt = Time.FrameCount + 1;
        var fresh = SpawnDuringUpdate(pool, template, freshAt);
        Assert.Equal(Expected(freshAt), log);
        fresh.GameObject.SetActive(false);
        pool.Put(template, fresh);
        var older = new GameObject("older").AddComponent<SphereCollider>();
        log.Clear();

        var reusedAt = Time.FrameCount + 1;
        var reused = SpawnDuringUpdate(pool, template, reusedAt);

        Assert.Same(fresh, reused);
        Assert.Equal(Expected(reusedAt), log);
        Assert.True(reused.GetComponent<SphereCollider>()!.Id > older.Id, "numbered after the collider made while it was put away");
    }

    /// <summary>Writes the frame and its object's name when it is switched off.</summary>
    internal sealed class OffRecorder : Component
    {
        public List<string>? Log;

        protected internal override void OnDisable() => Log!.Add($"{Time.FrameCount} {GameObject.Name}");
    }

    [Fact]
    public void A_put_away_after_a_delay_comes_in_the_frame_and_the_order_of_the_destroy_it_stands_for()
    {
        var log = new List<string>();
        GameObject Make(string name)
        {
            var go = new GameObject(name);
            go.AddComponent<OffRecorder>().Log = log;
            return go;
        }
        var tokens = new List<int>();
        var first = Make("first");
        var pooled = Make("pooled");
        var last = Make("last");
        EngineObject.Destroy(first, 0.1f);
        Runtime.PutAwayAfter(pooled, 0.1f, token =>
        {
            tokens.Add(token);
            pooled.SetActive(false);
        }, 7);
        EngineObject.Destroy(last, 0.1f);
        var due = Time.FrameCount + 6;

        _host.Step(10);

        // the destroys of one delay run latest-scheduled first; the put-away takes its place among them
        Assert.Equal([$"{due} last", $"{due} pooled", $"{due} first"], log);
        Assert.Equal([7], tokens);
        Assert.False(pooled.IsDestroyed);
    }

    [Fact]
    public void Restarting_a_clone_still_in_play_is_refused()
    {
        var clone = EngineObject.Instantiate(Template([], "shot"));
        Assert.Throws<InvalidOperationException>(() => ClonePool.Restart(clone));
    }
}
