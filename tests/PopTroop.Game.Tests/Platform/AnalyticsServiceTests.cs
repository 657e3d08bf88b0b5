/*
 * Checks AnalyticsService inside a booted game: the log messages, the file of JSON lines, the
 * consent report at start-up and the behaviour when the file cannot be written. Events are sent
 * through AnalyticsService.Current once the game has started. The consent report is raised during
 * the start, so its handler has to be attached before that.
 */
using System.Text.Json;
using PopTroop.Game.Tests.Support;

namespace PopTroop.Game.Tests.Platform;

public class AnalyticsServiceTests
{
    [Fact]
    public void Events_go_to_the_log_and_one_json_line_each_in_the_data_folder()
    {
        using var host = new GameSceneHost(prepare: SaveFiles.WriteReturningPlayer).RunUntilStarted();
        var analytics = AnalyticsService.Current!;
        // Start-up messages would spoil the exact comparison of the log below. The file is not
        // cleared, so the start itself must not have recorded an event there.
        host.Log.Clear();

        analytics.GameStarted(12);
        analytics.GameFinished(true, 3f, 12);
        analytics.CustomEvent("Restart:12");

        Assert.Equal(
        [
            "Analytics game_started: level 12",
            "Analytics game_finished: level 12, complete True, score 3",
            "Analytics custom: Restart:12",
        ], host.Log.Messages);
        // The file is read with the game still running and no frame stepped, so each event must be
        // on disk when its call returns.
        var lines = File.ReadAllLines(host.PathOf(AnalyticsService.FileName)).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(["game_started", "game_finished", "custom"], lines.Select(l => l.GetProperty("event").GetString()));
        Assert.Equal(12, lines[0].GetProperty("level").GetInt32());
        Assert.True(lines[1].GetProperty("levelComplete").GetBoolean());
        Assert.Equal(3f, lines[1].GetProperty("score").GetSingle());
        Assert.Equal("Restart:12", lines[2].GetProperty("name").GetString());
        Assert.All(lines, l => Assert.True(l.GetProperty("frame").GetInt32() > 0));
    }

    [Fact]
    public void Initialisation_reports_both_consents()
    {
        // The host is created without being started, which leaves time to subscribe. The single
        // entry expected below also shows that the report comes once.
        using var host = new GameSceneHost();
        var reports = new List<(bool, bool)>();
        AnalyticsService.OnInitFinished += (ads, analytics) => reports.Add((ads, analytics));

        host.RunUntilStarted();

        Assert.Equal([(true, true)], reports);
        Assert.True(AnalyticsService.Current!.AdsConsent && AnalyticsService.Current.AnalyticsConsent);
    }

    [Fact]
    public void An_event_that_cannot_be_written_is_logged_and_play_goes_on()
    {
        using var host = new GameSceneHost(prepare: SaveFiles.WriteReturningPlayer).RunUntilStarted();
        // a folder where the file should be makes every append fail
        Directory.CreateDirectory(host.PathOf(AnalyticsService.FileName + ".blocked"));
        // A folder cannot take a path that a file occupies, so the file goes first. File.Delete
        // does nothing if the file is not there yet.
        File.Delete(host.PathOf(AnalyticsService.FileName));
        Directory.Move(host.PathOf(AnalyticsService.FileName + ".blocked"), host.PathOf(AnalyticsService.FileName));

        AnalyticsService.Current!.CustomEvent("Restart:3");
        // Stepping on shows that the failed write does not stop later frames.
        host.Host.Step(5);

        Assert.Contains("Analytics custom: Restart:3", host.Log.Messages);
        Assert.Contains(host.Log.Lines, l => l.Level == PopTroop.Engine.LogLevel.Warning && l.Message.StartsWith("Analytics could not write", StringComparison.Ordinal));
    }
}
