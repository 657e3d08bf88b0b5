/*
 * Runs the content check over copies of the shipped content through
 * ShippedContentCopy.ValidationOfCopy, which takes an action that changes the copy and returns the
 * exit code and printed lines. Damaged copies must give exit code 1 and a line naming the file,
 * while an untouched copy and one with a circular folder link must pass with the same summary.
 */
using PopTroop.Game.Tests.Support;

namespace PopTroop.Game.Tests.Content;

/// <summary>
/// The command line's content check over copies of the shipped content that are damaged the way a folder on disk
/// can be: it reads everything the game loads (the art recipes too), names the file of every problem, never throws,
/// and exits 1.
/// </summary>
public class ContentValidationTests
{
    /// <summary>
    /// A link that points to itself is still listed in its folder but cannot be opened, which gives
    /// a read error without changing permissions. The file is deleted first because a link cannot
    /// be created over an existing path.
    /// </summary>
    private static void LinkLoop(string path)
    {
        File.Delete(path);
        File.CreateSymbolicLink(path, path);
    }

    /// <summary>
    /// Replaces every match, and fails early if the shipped file no longer holds the text, since
    /// the copy would otherwise stay undamaged.
    /// </summary>
    private static void Edit(string path, string find, string replace)
    {
        var text = File.ReadAllText(path);
        Assert.Contains(find, text);
        File.WriteAllText(path, text.Replace(find, replace, StringComparison.Ordinal));
    }

    /// <summary>
    /// The last two cases break the same kind of link from opposite ends: one renames the recipe,
    /// the other misspells the name that refers to it. In both, the problem belongs to the file
    /// that refers.
    /// </summary>
    public static TheoryData<string, Action<string>, string> Damages => new()
    {
        // what is damaged, how, the line that must be printed
        { "a content file no one can open", dir => LinkLoop(Path.Combine(dir, "cards", "items.json")), "cards/items.json: $: cannot be read: " },
        { "a recipe file no one can open", dir => LinkLoop(Path.Combine(dir, "art", "bases.json")), "art/bases.json: $: cannot be read: " },
        { "a sound file no one can open", dir => LinkLoop(Path.Combine(dir, "audio", "sfx.json")), "audio/sfx.json: $: cannot be read: " },
        { "a recipe file that is not JSON", dir => File.WriteAllText(Path.Combine(dir, "art", "bases.json"), "{ \"sprites\": "), "art/bases.json: $: not valid JSON" },
        { "a recipe with a bad value", dir => Edit(Path.Combine(dir, "art", "bases.json"), "\"size\": [256, 256]", "\"size\": [0, 256]"), "art/bases.json: $.sprites.base_farm.size: width and height must be whole numbers from 1 to 2048" },
        { "no art folder", dir => Directory.Delete(Path.Combine(dir, "art"), recursive: true), "art: $: the art folder does not exist" },
        {
            "a recipe that content names, missing", dir => Edit(Path.Combine(dir, "art", "bubbles.json"), "\"icon_item_mine\":", "\"icon_item_mine_old\":"),
            "cards/items.json: $.powerups[5].icon: no sprite recipe in art/ is named \"icon_item_mine\""
        },
        {
            "a unit sprite, misspelt", dir => Edit(Path.Combine(dir, "templates", "units.json"), "\"sprite\": \"unit_farmer\"", "\"sprite\": \"unit_framer\""),
            "templates/units.json: $.units.unit_farmer.sprite: no sprite recipe in art/ is named \"unit_framer\""
        },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void Every_damage_is_one_line_naming_its_file_and_the_check_exits_1(string what, Action<string> damage, string line)
    {
        var (exit, lines) = ShippedContentCopy.ValidationOfCopy(damage);

        Assert.True(exit == 1, what);
        // Only the start is compared, because some lines go on with details of the read or parse
        // error. Other problems may be printed as well.
        Assert.Contains(lines, l => l.StartsWith(line, StringComparison.Ordinal));
        Assert.StartsWith("content: ", lines[^1]);
    }

    [Fact]
    public void A_folder_linked_back_into_its_parent_is_read_once()
    {
        // The link cards/again leads back to cards. Following it would read the same cards again,
        // so the unchanged count of 41 and the absence of problems show that it was not.
        var (exit, lines) = ShippedContentCopy.ValidationOfCopy(dir =>
            Directory.CreateSymbolicLink(Path.Combine(dir, "cards", "again"), Path.Combine(dir, "cards")));

        Assert.Equal(0, exit);
        Assert.Equal(["content: 3 level groups, 30 levels, 41 cards, 17 luck items, 0 problems"], lines);
    }

    [Fact]
    public void The_shipped_content_and_its_art_pass_the_check()
    {
        var (exit, lines) = ShippedContentCopy.ValidationOfCopy(_ => { });

        Assert.Equal(0, exit);
        Assert.Equal(["content: 3 level groups, 30 levels, 41 cards, 17 luck items, 0 problems"], lines);
    }
}
