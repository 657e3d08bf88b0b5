/*
 * Checks the setting that boots the game into a chosen level. The chosen id comes from the
 * campaign content, is passed in the boot settings, and should be used for one start, after which
 * the override returns to -1. A new player, a returning player and an id that does not exist are
 * covered.
 */
using PopTroop.Engine;
using PopTroop.Game.Content;
using PopTroop.Game.Tests.Support;

namespace PopTroop.Game.Tests.Core;

public sealed class LevelJumpTests
{
    [Fact]
    public void A_chosen_level_is_played_once_and_the_override_is_cleared()
    {
        var (content, _) = ContentDatabase.Load(ContentDatabase.DefaultDirectory());
        // The fifteenth level, far from where a new player begins, so reaching it cannot be
        // ordinary progression.
        var chosen = content.Campaign.AllLevels.ElementAt(14);
        using var game = new GameSceneHost(settings: new GameBoot.Settings { LevelId = chosen.Id });
        game.RunUntilStarted();
        var levels = GameSceneHost.Find<LevelController>();
        game.Host.RunUntil(() => levels.CurrentLevelSO?.Id == chosen.Id && levels.CurrentLevel is not null, 120, "the chosen level is live");
        // Runs on after the level is live, so that a second start or a late level change would
        // show in the assertions below.
        game.Host.Step(60);

        Assert.Equal(-1, levels.OverrideLevelID);
        Assert.True(game.Game.IsPlaying());
        // the new player's automatic start opened the chosen level, not the first one before it
        Assert.Single(game.Lines("Gameplay Started..."));
        Assert.Equal(chosen.Id, levels.CurrentLevelSO!.Id);
    }

    [Fact]
    public void A_returning_player_who_stays_in_the_menu_is_taken_to_the_chosen_level()
    {
        var (content, _) = ContentDatabase.Load(ContentDatabase.DefaultDirectory());
        var chosen = content.Campaign.AllLevels.ElementAt(7);
        // A returning player normally waits in the menu, and this test never calls StartGame. The
        // single start logged below therefore comes from the chosen level.
        using var game = new GameSceneHost(prepare: SaveFiles.WriteReturningPlayer, settings: new GameBoot.Settings { LevelId = chosen.Id });
        game.RunUntilStarted();
        var levels = GameSceneHost.Find<LevelController>();
        game.Host.RunUntil(() => levels.CurrentLevel is not null, 120, "a level is live");

        Assert.Equal(chosen.Id, levels.CurrentLevelSO!.Id);
        Assert.Equal(-1, levels.OverrideLevelID);
        Assert.Single(game.Lines("Gameplay Started..."));
    }

    [Fact]
    public void An_unknown_level_id_stops_the_start_with_the_valid_range()
    {
        using var game = new GameSceneHost(settings: new GameBoot.Settings { LevelId = 987654 });
        Assert.False(game.Started);
        Assert.Contains(game.Log.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("No level has the id 987654", StringComparison.Ordinal));
    }
}
