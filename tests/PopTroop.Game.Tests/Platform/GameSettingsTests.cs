using PopTroop.Engine;

namespace PopTroop.Game.Tests.Platform;

public class GameSettingsTests
{
    private static (GameSettings? Settings, List<string> Problems) LoadWith(string? file, params (string Name, string Value)[] variables)
    {
        var dir = Directory.CreateTempSubdirectory("poptroop-test-").FullName;
        using var host = new HeadlessHost(dir);
        try
        {
            if (file is not null) File.WriteAllText(Path.Combine(dir, GameSettings.FileName), file);
            foreach (var (name, value) in variables) Environment.SetEnvironmentVariable(name, value);
            return GameSettings.Load();
        }
        finally
        {
            foreach (var (name, _) in variables) Environment.SetEnvironmentVariable(name, null);
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Without_a_file_or_variables_the_shipped_key_vector_and_analytics_apply()
    {
        var (settings, problems) = LoadWith(null);

        Assert.Empty(problems);
        Assert.Equal(new GameSettings { SaveKey = "3C9D1F2E84A7B6C0D5E3F1A29B8C7D64", SaveIv = "5081726394061738", Analytics = true }, settings);
    }

    [Fact]
    public void Environment_variables_win_over_the_settings_file()
    {
        var (settings, problems) = LoadWith(
            """{"SaveKey":"ffffffffffffffffffffffffffffffff","SaveIv":"1111111111111111","Analytics":true}""",
            (GameSettings.IvVariable, "2222222222222222"), (GameSettings.AnalyticsVariable, "0"));

        Assert.Empty(problems);
        Assert.Equal(new GameSettings { SaveKey = "ffffffffffffffffffffffffffffffff", SaveIv = "2222222222222222", Analytics = false }, settings);
    }

    [Theory]
    [InlineData("""{"SaveIv":"short"}""", "SaveIv must be 16 characters long, not 5")]
    [InlineData("""{"SaveKey":"ééééééééééééééééééééééééééééééé1"}""", "SaveKey must hold ASCII characters only")]
    [InlineData("""{"Analytics":"yes"}""", "settings.json: $.Analytics: must be true or false")]
    [InlineData("""{"SaveKey":32}""", "settings.json: $.SaveKey: must be a text")]
    [InlineData("""[1,2]""", "settings.json: $: the settings must be one JSON object")]
    [InlineData("""{"SaveKey":""", "settings.json: $: not valid JSON")]
    [InlineData("""{"SaveKy":"x"}""", "settings.json: $.SaveKy: is not a setting (known: SaveKey, SaveIv, Analytics, Store)")]
    [InlineData("""{"Store":"Refuse"}""", "settings.json: $.Store: must be \"Confirm\" or a failure reason: PurchasingUnavailable, ")]
    [InlineData("""{"Store":false}""", "settings.json: $.Store: must be \"Confirm\" or a failure reason")]
    public void A_bad_settings_file_is_refused_with_the_file_and_the_problem(string file, string problem)
    {
        var (settings, problems) = LoadWith(file);

        Assert.Null(settings);
        Assert.Contains(problems, p => p.Contains(problem, StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains(GameSettings.FileName, StringComparison.Ordinal) || p.StartsWith("Save", StringComparison.Ordinal));
    }
}
