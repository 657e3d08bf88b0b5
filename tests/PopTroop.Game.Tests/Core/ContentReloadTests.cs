/*
 * Covers reloading the content folder while the game runs. A valid edit to a screen is applied
 * during a level, whereas levels, cards and templates wait until the level ends, or take over at
 * once in the menu. A broken edit is refused and leaves the running game as it was. Each test
 * edits its own copy of the content, calls ContentReloader.Reload and then steps the host, because
 * screens are rebuilt in later steps and not inside the call.
 */
using System.Numerics;
using PopTroop.Engine;
using PopTroop.Engine.UI;
using PopTroop.Game.Tests.Support;
using PopTroop.Game.Tests.Ui;
using PopTroop.Game.Ui.Layout;

namespace PopTroop.Game.Tests.Core;

/// <summary>Reloading the content folder while a level plays: good edits take over, bad ones change nothing.</summary>
public sealed class ContentReloadTests : IDisposable
{
    /// <summary>
    /// Must match the text in the shipped hud.json, as it is used both to find the value and to
    /// restore it.
    /// </summary>
    private const string CoinsPosition = "\"position\": [-28, -36],";
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test gets its own folder.
    /// </summary>
    private readonly string _content = ShippedContentCopy.Create("poptroop-reload-");
    private GameSceneHost? _host;

    public void Dispose()
    {
        // The host goes first so that the game has stopped before its content folder is deleted.
        // It is null if the test failed before booting.
        _host?.Dispose();
        Directory.Delete(_content, recursive: true);
    }

    /// <summary>A new player's first level, its opening messages answered.</summary>
    private GameSceneHost BootInLevel()
    {
        _host = new GameSceneHost(settings: new GameBoot.Settings { ContentDir = _content }).RunUntilStarted();
        UiScene.RunUntilRoundOne(_host);
        return _host.AnswerMessages();
    }

    /// <summary>
    /// Looks the canvases up afresh on each call, so a rebuilt one is seen, as is an old one left
    /// behind.
    /// </summary>
    private static List<GameObject> Canvases() =>
        [.. SceneManager.GetSceneByName(GameBoot.MainScene)!.Roots.Where(r => r.Name == UiLayoutBuilder.CanvasName)];

    private static RectTransform CoinsCounter() => (RectTransform)GameSceneHost.Find<CoinsCounter>().Transform;

    [Fact]
    public void A_moved_widget_moves_in_the_running_level_which_plays_on_with_its_state()
    {
        var host = BootInLevel();
        var level = LevelController.Instance!.CurrentLevel;
        var content = GameBoot.Content;
        ShippedContentCopy.Edit(_content, "ui/hud.json", CoinsPosition, "\"position\": [-28, -1300],");

        Assert.True(ContentReloader.Reload());
        // Reload returning true means the content was accepted. The new screens come later, so the
        // test steps until the log reports them.
        host.Host.RunUntil(() => host.Log.Contains("Rebuilt the screens from the reloaded content"), 600, "screens rebuilt");
        host.Host.Step(2);

        // Exactly one canvas shows that the old screens were removed and not just covered by the
        // new ones.
        Assert.Single(Canvases());
        Assert.Equal(new Vector2(-28, -1300), CoinsCounter().AnchoredPosition);
        Assert.Same(level, LevelController.Instance!.CurrentLevel);
        Assert.Equal(GameController.GameState.GameStep.Playing, GameController.Instance!.Step);
        Assert.True(UIController.Instance!.HudShown);
        Assert.Same(UIController.Instance.Hud, GameSceneHost.Find<InGameViewModel>());
        // levels and cards wait for the next level: the one in play keeps what it was built from
        Assert.Same(content, GameBoot.Content);
        Assert.Contains(host.Log.Messages, m => m.StartsWith("Reloaded content from ", StringComparison.Ordinal));
        // the old screens' listeners are gone with them: the level goes on without a failing hook
        host.Host.Step(600);
    }

    [Fact]
    public void A_broken_file_changes_nothing_and_names_its_file_path_and_reason_until_a_good_reload()
    {
        var host = BootInLevel();
        var canvas = Canvases().Single();
        // Dropping the closing bracket and the comma leaves the file unreadable as JSON, so the
        // problem names a line instead of a path.
        ShippedContentCopy.Edit(_content, "ui/hud.json", CoinsPosition, "\"position\": [-28, -36");

        Assert.False(ContentReloader.Reload());
        // Gives a rebuild time to happen, so that finding the same canvas afterwards means
        // something.
        host.Host.Step(30);

        Assert.Same(canvas, Canvases().Single());
        Assert.Contains(ContentReloader.Problems, p => p.ToString().StartsWith("ui/hud.json: line ", StringComparison.Ordinal) && p.Reason.Contains("not valid JSON"));
        Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith("ui/hud.json: line ", StringComparison.Ordinal));
        Assert.Equal(GameController.GameState.GameStep.Playing, GameController.Instance!.Step);

        // Puts the bracket and comma back. The accepted reload must also clear the problems left
        // by the refused one.
        ShippedContentCopy.Edit(_content, "ui/hud.json", "\"position\": [-28, -36", CoinsPosition);
        Assert.True(ContentReloader.Reload());
        Assert.Empty(ContentReloader.Problems);
    }

    [Fact]
    public void In_the_menu_the_reloaded_levels_take_over_at_once_and_the_menu_chooses_its_level_again()
    {
        // The field is assigned too, so that Dispose can clean up the host.
        var menu = _host = UiScene.BootInMainMenu(new GameBoot.Settings { ContentDir = _content });
        var old = GameBoot.Content!;
        ShippedContentCopy.Edit(_content, "levels/group1.json", "\"levelName\": \"First Harvest\"", "\"levelName\": \"First Harvest Again\"");

        Assert.True(ContentReloader.Reload());
        menu.Host.Step(3);

        var content = GameBoot.Content!;
        Assert.NotSame(old, content);
        // The selected level must belong to the new campaign, since one kept from the old content
        // would ignore the edit.
        Assert.Contains(LevelController.Instance!.CurrentLevelSO!, content.Campaign.AllLevels);
        Assert.Equal("First Harvest Again", content.Campaign.AllLevels.Single(l => l.Id == 0).LevelName);
        Assert.True(UIController.Instance!.MainMenuShown);
    }

    [Fact]
    public void Levels_reloaded_during_a_level_take_over_when_it_ends()
    {
        var host = BootInLevel();
        var old = GameBoot.Content;
        ShippedContentCopy.Edit(_content, "levels/group1.json", "\"levelName\": \"First Harvest\"", "\"levelName\": \"First Harvest Again\"");
        Assert.True(ContentReloader.Reload());
        host.Host.Step(30);
        // The reload was accepted, yet the level in play keeps the content it started with.
        Assert.Same(old, GameBoot.Content);

        // Ends the level directly instead of playing it through. No step follows before the next
        // assertion, so the swap has to happen within this call.
        host.Game.OnLevelComplete(true, LevelController.Instance!.CurrentLevelSO!.Waves, 12);

        Assert.NotSame(old, GameBoot.Content);
        Assert.Equal("First Harvest Again", GameBoot.Content!.Campaign.AllLevels.Single(l => l.Id == 0).LevelName);
        Assert.Contains("The levels, cards and templates of the reloaded content now play", host.Log.Messages);
        host.Host.Step(120);
        host.Game.ToMainMenu();
        host.Host.Step(3);
        // Back in the menu, the chosen level must come from the new content as well.
        Assert.Contains(LevelController.Instance.CurrentLevelSO!, GameBoot.Content.Campaign.AllLevels);
    }
}
