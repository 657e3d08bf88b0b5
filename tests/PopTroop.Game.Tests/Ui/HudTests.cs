/*
 * Boots the whole game for each test, drives it to a known moment, then calls the display's own
 * handlers and reads its texts, sliders and colours back. The objects are reached through static
 * instances such as UIController.Instance, so a host must be booted before they, or the Message
 * shortcut, are read. The first test boots from an edited copy of the content, while the others
 * start a level from the main menu through UiScene. Animations are checked by stepping the host
 * for a set time, so the step lengths are part of what is asserted.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using PopTroop.Engine;
using PopTroop.Game.Content;
using PopTroop.Game.Tests.Support;

namespace PopTroop.Game.Tests.Ui;

/// <summary>The head-up display of a level: round messages, the rounds bar, the coins and the enemies left.</summary>
public class HudTests
{
    /// <summary>A first level ever played, made of the first level of the shipped campaign cut to <paramref name="rounds"/> rounds.</summary>
    private static (GameSceneHost Host, string ContentDir) BootFirstLevel(int rounds)
    {
        // The level is cut in a copy because the file is rewritten below; the caller owns the
        // directory and deletes it.
        var dir = ShippedContentCopy.Create("poptroop-hud-");
        var path = Path.Combine(dir, "levels/group1.json");
        // JsonNode.Parse throws on comments and trailing commas unless told otherwise; the file
        // written back no longer has them.
        var group = JsonNode.Parse(File.ReadAllText(path), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })!;
        // Rounds go from the end, so the first ones keep their place. A level with fewer rounds
        // than asked for stays as it is, which the test's check of Waves would show.
        var waves = group["levels"]![0]!["waves"]!.AsArray();
        while (waves.Count > rounds) waves.RemoveAt(waves.Count - 1);
        File.WriteAllText(path, group.ToJsonString());
        // The host boots only after the cut file is written, so that it loads the shortened level.
        var host = new GameSceneHost(settings: new GameBoot.Settings { ContentDir = dir }).RunUntilStarted();
        return (host, dir);
    }

    /// <summary>
    /// Looked up on each use, so it follows the current host; it throws while there is no HUD.
    /// </summary>
    private static InGameMessage Message => UIController.Instance!.Hud!._inGameMessage!;

    /// <summary>
    /// With one round, round one is also the last and gets its message; with two, the null means
    /// that no message may show at all.
    /// </summary>
    [Theory]
    [InlineData(1, "Final Wave!")]
    [InlineData(2, null)]
    public void The_first_level_ever_announces_only_its_final_round_at_round_one(int rounds, string? expected)
    {
        var (host, dir) = BootFirstLevel(rounds);
        try
        {
            UiScene.RunUntilRoundOne(host);
            // Checks the set-up first: the cut content really was loaded.
            Assert.Equal(rounds, LevelController.Instance!.CurrentLevelSO!.Waves);
            Assert.True(UIController.Instance!.HudShown);
            Assert.Equal(expected is not null, Message.Showing);
            if (expected is not null) Assert.Equal(expected, Message._messageText!.Value);
            // the very first level offers no way out yet
            Assert.False(UIController.Instance.Hud!._settingsButton!.GameObject.ActiveSelf);
        }
        finally
        {
            // The host is disposed before the directory it runs on is deleted.
            host.Dispose();
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Round_ends_are_announced_while_playing_but_not_the_one_that_ends_the_level()
    {
        using var host = UiScene.BootInMainMenu();
        UiScene.StartLevel(host);
        var hud = UIController.Instance!.Hud!;
        Assert.True(hud._settingsButton!.GameObject.ActiveSelf);
        Assert.Equal($"Wave 1", Message._messageText!.Value);

        // Calling the handlers directly spares playing the rounds out; passing hud.Waves as the
        // round number makes it the final one.
        hud.OnRoundEnded(1);
        Assert.Equal("Wave 1 cleared!", Message._messageText.Value);
        hud.OnNewRound(hud.Waves);
        Assert.Equal("Final Wave!", Message._messageText.Value);

        // Two seconds let the last message go. The round end reported after that comes with the
        // level already complete, and must not bring a message back.
        host.Game.OnLevelComplete(true, hud.Waves, 0);
        host.Host.StepSeconds(2f);
        Assert.False(Message.Showing);
        hud.OnRoundEnded(hud.Waves);
        Assert.False(Message.Showing);
        Assert.False(UIController.Instance.HudShown);
    }

    [Fact]
    public void A_message_cut_short_by_a_newer_one_does_not_hide_it()
    {
        using var host = UiScene.BootInMainMenu();
        UiScene.StartLevel(host);
        var message = Message;
        // Waits until the message of round one is gone, so that it plays no part in the timings
        // below.
        host.Host.StepSeconds(2f);
        message.ShowMessage("first", 0f, Color.White);
        message.ShowMessage("second", 0f, Color.White);
        Assert.Equal("second", message._messageText!.Value);

        // Counted from the second message, the third starts at 0.7 s. The check at 1.9 s is past
        // the second's end at 1.5 s, but the third is only 1.2 s old; at 2.4 s it is 1.7 s old and
        // gone.
        host.Host.StepSeconds(0.7f);
        message.ShowMessage("third", 0f, Color.White);
        // the second message's fade would have ended 1.5 s after it began; the third lasts 1.5 s of its own
        host.Host.StepSeconds(1.2f);
        Assert.True(message.Showing);
        Assert.Equal("third", message._messageText.Value);
        host.Host.StepSeconds(0.5f);
        Assert.False(message.Showing);
        // The animation must leave no scale behind for the next message to start from.
        Assert.Equal(1f, message.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void A_second_coin_punch_starts_from_the_rest_scale()
    {
        using var host = UiScene.BootInMainMenu();
        UiScene.StartLevel(host);
        var counter = UIController.Instance!.Hud!._coinsCounter!;
        var text = counter._coinsText!;
        // Waits out a full animation, so that the scale read next is the resting one and not a
        // value from mid-punch.
        host.Host.StepSeconds(counter._animationDuration);
        var rest = text.Transform.LocalScale;

        counter.UpdateCoins(5);
        host.Host.Step(4);
        Assert.NotEqual(rest, text.Transform.LocalScale);
        // No frame passes between this call and the check, so the update itself has to put the
        // scale back; a punch starting from the swollen scale would settle on the wrong size. The
        // text shows the amount passed in, -7, not a sum with the earlier 5.
        counter.UpdateCoins(-7);
        Assert.Equal(rest, text.Transform.LocalScale);
        Assert.Equal("-7", text.Value);
        host.Host.StepSeconds(counter._animationDuration + 0.05f);
        Assert.Equal(rest, text.Transform.LocalScale);
    }

    [Fact]
    public void The_enemies_counter_shows_the_units_left_of_the_round()
    {
        using var host = UiScene.BootInMainMenu();
        UiScene.StartLevel(host);
        var counter = UIController.Instance!.Hud!._waveCounter!;
        Assert.Equal(LevelController.Instance!.GetUnitsLeftInWave().ToString(), counter._unitsText!.Value);
        counter.UpdateUnitCount(0);
        Assert.Equal("0", counter._unitsText.Value);
    }

    [Fact]
    public void Boss_marks_stand_on_boss_unit_and_enemy_base_rounds_and_the_bar_heads_for_them()
    {
        using var host = UiScene.BootInMainMenu();
        var content = GameBoot.Content!;
        var playerBase = content.Campaign.AllLevels.First().WavesList[0].PlayerBaseUnitSO;
        var enemies = content.Cards.Cards.OfType<UnitSO>().Where(u => !UnitTemplates.IsBase(u) && u.Id >= 1100).Take(2).ToList();
        var enemyBase = content.Campaign.AllLevels.SelectMany(l => l.WavesList).First(w => w.EnemyBaseUnitSO is not null).EnemyBaseUnitSO;
        var bossTemplate = UnitTemplates.Get(enemies[1]).GetComponentInChildren<Damageable>(includeInactive: true)!;
        // The flag sits on the unit's shared template, so the finally block takes it off again;
        // left on, it would make this unit a boss for later users of the template.
        bossTemplate.IsBoss = true;
        // The first sub-wave has no unit and a count of zero, so the bar has to cope with it and
        // find the boss in the second.
        Wave Round(UnitSO unit, UnitSO? enemyBaseUnit = null) => new()
        {
            PlayerBaseUnitSO = playerBase,
            EnemyBaseUnitSO = enemyBaseUnit,
            SubWaves = [new SubWave { Count = 0 }, new SubWave { Units = unit, Count = 2 }],
        };
        // Rounds count from one: plain, boss unit, enemy base, plain. The marks are therefore
        // expected on 2 and 3, and the slider's maximum is 4.
        var level = new LevelSO { WavesList = [Round(enemies[0]), Round(enemies[1]), Round(enemies[0], enemyBase), Round(enemies[0])] };
        UiScene.StartLevel(host);
        try
        {
            var bar = UIController.Instance!.Hud!._wavesProgressBar!;
            bar.Initialize(level);
            Assert.Equal([2, 3], bar.BossStepImages.Keys.Order());
            Assert.Equal(4f, bar._slider!.MaxValue);
            Assert.Equal(0f, bar._slider.Value);
            var marks = bar.BossStepImages.Values.Select(m => m.Transform.Position.X).ToList();
            Assert.True(marks[0] < marks[1], "the marks stand in round order along the bar");

            // In a plain round the bar heads for the rounds already finished, in a marked round
            // for the mark itself: round 1 gives 0, round 2 gives 2 and round 4 gives 3. A mark
            // takes the fill colour when its round finishes, not when it starts.
            bar.OnNewWave(1);
            Assert.Equal("Wave 1/4", bar._title!.Value);
            Assert.Equal(0, bar.TargetValue);
            bar.OnWaveFinished(1);
            bar.OnNewWave(2);
            Assert.Equal(2, bar.TargetValue);
            Assert.Equal(bar._emptyColor, bar.BossStepImages[2].Color);
            bar.OnWaveFinished(2);
            Assert.Equal(bar._fillColor, bar.BossStepImages[2].Color);
            bar.OnNewWave(4);
            Assert.Equal(3, bar.TargetValue);
            host.Host.StepSeconds(3f);
            Assert.Equal(3f, bar._slider.Value, 1);

            // a level without boss rounds clears the marks of the last one
            bar.Initialize(new LevelSO { WavesList = [Round(enemies[0])] });
            Assert.Empty(bar.BossStepImages);
        }
        finally
        {
            bossTemplate.IsBoss = false;
        }
    }
}
