using PopTroop.Engine;

namespace PopTroop.Game.Tests.LevelFlow;

/// <summary>
/// Boots the real game over a content fixture in a fresh headless engine with an empty data folder, and gives
/// the steps of a scripted level: run until, kill, look at the log.
/// </summary>
internal sealed class LevelScene : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly string _contentDir;

    public LevelScene(LevelFixture fixture, string? dataDir = null)
    {
        _contentDir = fixture.Write();
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "poptroop-data-" + Path.GetRandomFileName());
        Directory.CreateDirectory(DataDir);
        _host = new HeadlessHost(DataDir, createScene: false);
        Runtime.RethrowHookFailures = true;
        Log = LogCapture.Attach();
        Audio.Install(Sounds);
        Assert.True(GameBoot.Start(new GameBoot.Settings { ContentDir = _contentDir }), string.Join("\n", Log.Messages));
        RunUntil(() => SceneManager.FindObjectOfType<GameController>() is { ControllersPrepared: true }, 120, "the services are prepared");
    }

    public string DataDir { get; }

    /// <summary>Every sound played, by clip id.</summary>
    public RecordingAudio Sounds { get; } = new();

    public LogCapture Log { get; }

    public HeadlessHost Host => _host;

    public static LevelController Levels => LevelController.Instance!;

    public static PopTroop.Game.Level Live => Levels.CurrentLevel!;

    public static UnitsController Units => UnitsController.Instance!;

    public static GlobalData Global => SaveDataController.Instance!.GetGlobalData();

    public void Step(int frames = 1) => _host.Step(frames);

    public void StepSeconds(float seconds) => _host.StepSeconds(seconds);

    public int RunUntil(Func<bool> condition, int maxFrames, string description) => _host.RunUntil(condition, maxFrames, description);

    /// <summary>Runs until the log holds a line, and returns the game time at that moment.</summary>
    public float RunUntilLogged(string line, int maxFrames = 1200)
    {
        RunUntil(() => Log.Messages.Contains(line), maxFrames, $"the log shows \"{line}\"");
        return Time.GameTime;
    }

    /// <summary>Kills every registered enemy, as the fight would.</summary>
    public static void KillEnemies()
    {
        foreach (var unit in Units.Units.Where(u => !u.RealPlayer).ToList()) unit.GetComponent<Damageable>()!.Kill();
    }

    public int Count(string line) => Log.Messages.Count(m => m == line);

    public void Dispose()
    {
        Log.Dispose();
        _host.Dispose();
        Runtime.RethrowHookFailures = false;
        TryDelete(_contentDir);
        TryDelete(DataDir);
    }

    internal sealed class RecordingAudio : IAudioBackend
    {
        public List<string> Played { get; } = [];

        public bool IsAvailable => true;

        public bool HasClip(string clipId) => true;

        public float ClipLength(string clipId) => 0.5f;

        public void PlayOneShot(string clipId, float volume, float pitch) => Played.Add(clipId);

        public void PlayMusic(int channel, string clipId, float volume) { }

        public void SetMusicVolume(int channel, float volume) { }

        public void StopMusic(int channel) { }
    }

    private static void TryDelete(string dir)
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }
}
