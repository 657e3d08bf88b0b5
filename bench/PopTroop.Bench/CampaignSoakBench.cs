using System.Diagnostics;
using PopTroop.Engine;
using PopTroop.Game;
using GameStep = PopTroop.Game.GameController.GameState.GameStep;

namespace PopTroop.Bench;

/// <summary>
/// Memory over a long session: the shipped campaign played level after level by the autoplay player on a headless
/// host, from a fresh data folder, with one line per level (result, rounds, frames, gen0 collections while it
/// played, managed heap, process memory, live objects), so a leak shows as a column that keeps growing, and a last
/// line with the gen0 collections of every level after the first (the warm-up). When a level's end or the menu waits
/// longer than a player would, it presses on itself: continue to the menu, then play.
/// </summary>
public sealed class CampaignSoakBench : IBenchmark
{
    private const int Levels = 12;

    /// <summary>Frames of game time at the end of a level or in the menu before the bench moves on.</summary>
    private const int PatienceFrames = 180;

    /// <summary>A level that has not ended after this many frames is reported and the run stops.</summary>
    private const int LevelFrameBudget = 60 * 60 * 10;

    public string Name => "campaign";

    public void Run(TextWriter output)
    {
        using var session = AutoplaySession.Start(output);
        if (session is null) return;
        var host = session.Host;
        var ended = new List<GameController.GameState>();
        for (var i = 0; i < LevelFrameBudget && GameController.Instance is not { ControllersPrepared: true }; i++) host.Step();
        if (GameController.Instance is not { ControllersPrepared: true } game || LevelController.Instance is not { } levels)
        {
            output.WriteLine("the game's services did not come up");
            return;
        }
        var step = game.IsPlaying() ? GameStep.Playing : GameStep.MainMenu;
        game.OnGameStateChanged += s =>
        {
            step = s.Step;
            if (s.Step == GameStep.Completed) ended.Add(s);
        };
        output.WriteLine("level  result  rounds  frames  gen0  heap MiB  rss MiB  objects");
        var gen0AfterWarmup = 0;
        for (var played = 0; played < Levels; played++)
        {
            if (!WaitFor(host, () => step == GameStep.Playing, () => game.StartGame()))
            {
                output.WriteLine("the next level did not start");
                return;
            }
            var id = levels.CurrentLevelSO?.Id ?? -1;
            var start = Time.FrameCount;
            ended.Clear();
            // collections while the level plays, before the forced one after it
            var gen0 = GC.CollectionCount(0);
            while (ended.Count == 0 && Time.FrameCount - start < LevelFrameBudget) host.Step();
            gen0 = GC.CollectionCount(0) - gen0;
            if (played > 0) gen0AfterWarmup += gen0;
            if (ended.Count == 0)
            {
                output.WriteLine($"level {id} did not end within {LevelFrameBudget} frames (round {levels.CurrentLevel?.Round})");
                return;
            }
            var frames = Time.FrameCount - start;
            host.Step(PatienceFrames);
            GC.Collect();
            GC.WaitForPendingFinalizers();
            var heap = GC.GetTotalMemory(forceFullCollection: true) / 1048576.0;
            var rss = Process.GetCurrentProcess().WorkingSet64 / 1048576.0;
            var objects = SceneManager.LoadedScenes.Sum(s => s.Roots.Sum(r => r.GetComponentsInChildren<Transform>(includeInactive: true).Count));
            output.WriteLine($"{id,5}  {(ended[0].IsWin ? "won" : "lost"),6}  {ended[0].Wave,6}  {frames,6}  {gen0,4}  {heap,8:F1}  {rss,7:F1}  {objects,7}");
            if (!WaitFor(host, () => step != GameStep.Completed, () => game.ToMainMenu()))
            {
                output.WriteLine("the menu did not open");
                return;
            }
        }
        output.WriteLine($"gen0 collections while levels 2 to {Levels} played (after the first, the warm-up): {gen0AfterWarmup}");
    }

    /// <summary>Steps until the condition holds, pressing on with <paramref name="nudge"/> when the game waits too long.</summary>
    private static bool WaitFor(HeadlessHost host, Func<bool> condition, Action nudge)
    {
        for (var attempt = 0; attempt < 2; attempt++)
        {
            for (var i = 0; i < PatienceFrames; i++)
            {
                if (condition()) return true;
                host.Step();
            }
            nudge();
        }
        return condition();
    }
}
