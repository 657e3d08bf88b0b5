/*
 * Checks how GameSettings.Load combines the shipped defaults, the settings file and the
 * environment variables, and how it refuses bad input. A good load returns settings and an empty
 * problem list; a refused one returns null settings and at least one problem. LoadWith gives each
 * load a temporary folder of its own and removes the folder and the variables afterwards. That
 * matters because environment variables belong to the whole process and would otherwise reach
 * later tests.
 */
using PopTroop.Engine;

namespace PopTroop.Game.Tests.Platform;

public class GameSettingsTests
{
    /// <summary>
    /// A null file means that no settings file exists, which is different from an empty one.
    /// </summary>
    private static (GameSettings? Settings, List<string> Problems) LoadWith(string? file, params (string Name, string Value)[] variables)
    {
        var dir = Directory.CreateTempSubdirectory("poptroop-test-").FullName;
        // Load takes no path, so the host has to be created on the folder first. It is disposed
        // after the finally block, when the folder is already deleted.
        using var host = new HeadlessHost(dir);
        try
        {
            if (file is not null) File.WriteAllText(Path.Combine(dir, GameSettings.FileName), file);
            foreach (var (name, value) in variables) Environment.SetEnvironmentVariable(name, value);
            return GameSettings.Load();
        }
        finally
        {
            // Setting a variable to null removes it. This runs even when Load throws.
            foreach (var (name, _) in variables) Environment.SetEnvironmentVariable(name, null);
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Without_a_file_or_variables_the_shipped_key_vector_and_analytics_apply()
    {
        var (settings, problems) = LoadWith(null);

        Assert.Empty(problems);
        // The objects are compared by value as a whole, so the settings not named here must also
        // have the defaults of a new GameSettings.
        Assert.Equal(new GameSettings { SaveKey = "3C9D1F2E84A7B6C0D5E3F1A29B8C7D64", SaveIv = "5081726394061738", Analytics = true }, settings);
    }

    [Fact]
    public void Environment_variables_win_over_the_settings_file()
    {
        // SaveKey is set in the file only, the other two in both places. The result mixes the
        // sources, so a variable replaces its own setting and not the whole file; "0" reads as
        // false.
        var (settings, problems) = LoadWith(
            """{"SaveKey":"ffffffffffffffffffffffffffffffff","SaveIv":"1111111111111111","Analytics":true}""",
            (GameSettings.IvVariable, "2222222222222222"), (GameSettings.AnalyticsVariable, "0"));

        Assert.Empty(problems);
        Assert.Equal(new GameSettings { SaveKey = "ffffffffffffffffffffffffffffffff", SaveIv = "2222222222222222", Analytics = false }, settings);
    }

    /// <summary>
    /// The rows cover wrong lengths, characters, JSON types, root and syntax, and unknown names.
    /// Expected texts are fragments: the first Store row stops after one failure reason, so the
    /// test does not depend on the rest of that list.
    /// </summary>
    [Theory]
    [InlineData("""{"SaveIv":"short"}""", "SaveIv must be 16 characters long, not 5")]
    [InlineData("""{"SaveKey":"ééééééééééééééééééééééééééééééé1"}""", "SaveKey must hold ASCII characters only")]
    [InlineData("""{"Analytics":"yes"}""", "settings.json: $.Analytics: must be true or false")]
    [InlineData("""{"SaveKey":32}""", "settings.json: $.SaveKey: must be a text")]
    [InlineData("""[1,2]""", "settings.json: $: the settings must be one JSON object")]
    [InlineData("""{"SaveKey":""", "settings.json: $: not valid JSON")]
    [InlineData("""{"ReducedMotion":"yes"}""", "settings.json: $.ReducedMotion: must be true or false")]
    [InlineData("""{"ColorSafe":1}""", "settings.json: $.ColorSafe: must be true or false")]
    [InlineData("""{"SaveKy":"x"}""", "settings.json: $.SaveKy: is not a setting (known: SaveKey, SaveIv, DebugPassword, Analytics, Store, ReducedMotion, LargeText, ColorSafe)")]
    [InlineData("""{"Store":"Refuse"}""", "settings.json: $.Store: must be \"Confirm\" or a failure reason: PurchasingUnavailable, ")]
    [InlineData("""{"Store":false}""", "settings.json: $.Store: must be \"Confirm\" or a failure reason")]
    public void A_bad_settings_file_is_refused_with_the_file_and_the_problem(string file, string problem)
    {
        var (settings, problems) = LoadWith(file);

        Assert.Null(settings);
        // Part of the text is enough, because a message may begin with the path of the temporary
        // folder, which differs on each run.
        Assert.Contains(problems, p => p.Contains(problem, StringComparison.Ordinal));
        // A problem must either name the file or start with the name of the Save setting, so the
        // reader can tell where to look.
        Assert.Contains(problems, p => p.Contains(GameSettings.FileName, StringComparison.Ordinal) || p.StartsWith("Save", StringComparison.Ordinal));
    }

    /// <summary>
    /// These messages name the variable instead of a path, so they can be compared in full. For
    /// "short" the message reports the 5 characters it found against the 32 required.
    /// </summary>
    [Theory]
    [InlineData(GameSettings.KeyVariable, "short", "POPTROOP_SAVE_KEY (the environment's SaveKey) must be 32 characters long, not 5")]
    [InlineData(GameSettings.IvVariable, "ééééééééééééééé1", "POPTROOP_SAVE_IV (the environment's SaveIv) must hold ASCII characters only")]
    [InlineData(GameSettings.AnalyticsVariable, "maybe", "POPTROOP_ANALYTICS must be 1, 0, true, false, on, off, yes or no, not 'maybe'")]
    [InlineData(GameSettings.DebugPasswordVariable, "not base64!", "POPTROOP_DEBUG_PASSWORD (the environment's DebugPassword): must be the Base64 text of the encrypted password")]
    public void A_bad_environment_value_is_refused_naming_the_variable(string variable, string value, string problem)
    {
        // the file's good values do not hide which source was wrong
        var (settings, problems) = LoadWith("""{"SaveKey":"ffffffffffffffffffffffffffffffff","SaveIv":"1111111111111111"}""", (variable, value));

        Assert.Null(settings);
        // Exactly one problem is expected: the file's valid values are neither blamed nor used as
        // a fallback for the bad variable.
        Assert.Equal([problem], problems);
    }

    [Fact]
    public void The_debug_password_defaults_to_the_shipped_text_and_the_file_and_then_the_environment_replace_it()
    {
        // Each LoadWith call starts from an empty folder, so the three steps do not build on each
        // other; the last one supplies both sources again to show which wins.
        Assert.Equal("Qw6Zs1EdCr5Em7LiJs6PkE==", LoadWith(null).Settings!.DebugPassword);
        Assert.Equal("biMl0IP/ee+DkUtsZWOnfY==", LoadWith("""{"DebugPassword":"biFl4RZ/dx+CiWiyLXQnaA=="}""").Settings!.DebugPassword);
        var (settings, problems) = LoadWith("""{"DebugPassword":"biFl4RZ/dx+CiWiyLXQnaA=="}""", (GameSettings.DebugPasswordVariable, "AAAAAAAAAAAAAAAAAAAAAA=="));
        Assert.Empty(problems);
        Assert.Equal("AAAAAAAAAAAAAAAAAAAAAA==", settings!.DebugPassword);
    }

    [Fact]
    public void A_bad_debug_password_is_refused_without_repeating_it()
    {
        var (settings, problems) = LoadWith("""{"DebugPassword":"secret words"}""");

        Assert.Null(settings);
        var problem = Assert.Single(problems);
        Assert.EndsWith("settings.json: $.DebugPassword: must be the Base64 text of the encrypted password", problem);
        // The message may name the setting but not its value, so a password typed in by mistake
        // does not end up on screen or in a log.
        Assert.DoesNotContain("secret", problem, StringComparison.Ordinal);
    }

    [Fact]
    public void A_settings_file_that_cannot_be_read_is_refused_with_its_path()
    {
        var dir = Directory.CreateTempSubdirectory("poptroop-test-").FullName;
        // LoadWith can only write ordinary text files and hides the folder's path, so this test
        // sets up its own host and cleans up itself.
        using var host = new HeadlessHost(dir);
        try
        {
            // a symbolic link to itself: no user, root included, can open it
            var path = Path.Combine(dir, GameSettings.FileName);
            File.CreateSymbolicLink(path, path);

            var (settings, problems) = GameSettings.Load();

            Assert.Null(settings);
            // Only the beginning is compared, because the rest is the reason for the failure,
            // whose wording can depend on the system.
            Assert.Equal($"{path}: cannot be read: ", Assert.Single(problems)[..($"{path}: cannot be read: ".Length)]);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
