using PopTroop.Engine;
using PopTroop.Engine.UI;
using PopTroop.Game.Tests.Support;

namespace PopTroop.Game.Tests.Ui;

/// <summary>Boots the shipped game for the screen tests and taps its widgets the way a player does.</summary>
internal static class UiScene
{
    /// <summary>A returning player, so the game waits in the main menu, no menu tutorial covers it, and the HUD has its settings button.</summary>
    public static GameSceneHost BootInMainMenu(GameBoot.Settings? settings = null, Action<GlobalData>? player = null) =>
        new GameSceneHost(prepare: dir => SaveFiles.WriteGlobal(dir, g =>
        {
            g.LevelsFinished = SaveFiles.ReturningPlayerLevelsFinished;
            player?.Invoke(g);
        }), settings: settings).RunUntilStarted();

    /// <summary>Steps until the level's first round is prepared, as the player sees it begin.</summary>
    public static void RunUntilRoundOne(GameSceneHost host) =>
        host.Host.RunUntil(() => host.Log.Messages.Contains("Next round: 1"), 600, "round 1 prepared");

    /// <summary>Starts the next level, the first one, and answers its opening messages.</summary>
    public static void StartLevel(GameSceneHost host)
    {
        host.Game.StartGame();
        RunUntilRoundOne(host);
        host.AnswerMessages();
    }

    public static void Tap(GameSceneHost host, Component widget)
    {
        var rect = (RectTransform)widget.Transform;
        Assert.True(widget.GameObject.ActiveInHierarchy, widget.GameObject.Name + " is not shown");
        Assert.True(RectTransformUtility.TryGetScreenRect(rect, out var screen), widget.GameObject.Name + " is not on screen");
        host.Host.Tap(screen.Center);
        host.Host.Step(2);
    }

    public static int Count(GameSceneHost host, string message) => host.Log.Messages.Count(m => m == message);
}
