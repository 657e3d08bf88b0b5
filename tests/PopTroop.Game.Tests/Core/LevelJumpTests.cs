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
        var chosen = content.Campaign.AllLevels.ElementAt(14);
        using var game = new GameSceneHost(settings: new GameBoot.Settings { LevelId = chosen.Id });
        game.RunUntilStarted();
        var levels = GameSceneHost.Find<LevelController>();
        game.Host.RunUntil(() => levels.CurrentLevelSO?.Id == chosen.Id && levels.CurrentLevel is not null, 120, "the chosen level is live");

        Assert.Equal(-1, levels.OverrideLevelID);
        Assert.True(game.Game.IsPlaying());
    }

    [Fact]
    public void An_unknown_level_id_stops_the_start_with_the_valid_range()
    {
        using var game = new GameSceneHost(settings: new GameBoot.Settings { LevelId = 987654 });
        Assert.False(game.Started);
        Assert.Contains(game.Log.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("No level has the id 987654", StringComparison.Ordinal));
    }
}
