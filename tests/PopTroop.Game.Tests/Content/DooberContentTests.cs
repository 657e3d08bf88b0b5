/*
 * Damages the shipped fly-out file one edit at a time, or adds a second file, and checks the
 * reported problems through ShippedContentCopy. The search texts are copied from the shipped file,
 * so a change to its values or spacing has to be repeated here.
 */
using PopTroop.Game.Tests.Support;

namespace PopTroop.Game.Tests.Content;

/// <summary>The reward fly-out kinds refuse bad values, dangling names and missing kinds by file and path.</summary>
public class DooberContentTests
{
    /// <summary>
    /// Inside this class the name hides System.IO.File. It serves both as the file to edit and as
    /// the start of each expected line.
    /// </summary>
    private const string File = "doobers/doobers.json";

    /// <summary>
    /// Renaming Trophy to Medal causes two problems, an unknown kind and a missing one, so the same
    /// edit appears in two rows that each look for one of them. The two maxCoinsSpawned rows pin
    /// the accepted range, 1 to 100, from both sides.
    /// </summary>
    public static TheoryData<string, string, string> Faults => new()
    {
        { "\"clip\": \"RewardGem\",", "\"clip\": \"RewardGem\", \"sound\": 1,", "$.doobers.Coin.sound: unknown key \"sound\"" },
        { "\"spawnDelay\": [0.012, 0.03]", "\"spawnDelay\": [0.03, 0.012]", "$.doobers.Coin.spawnDelay: range low end 0.03 exceeds its high end 0.012" },
        { "\"travelDelay\": [0.045, 0.075]", "\"travelDelay\": [-0.1, 0.075]", "$.doobers.Coin.travelDelay: range low end -0.1 is below the minimum 0" },
        { "\"travelTime\": 0.5,", "\"travelTime\": -0.5,", "$.doobers.Coin.travelTime: -0.5 is below the minimum 0" },
        { "\"maxCoinsSpawned\": 12,", "\"maxCoinsSpawned\": 0,", "$.doobers.Coin.maxCoinsSpawned: 0 is below the minimum 1" },
        { "\"maxCoinsSpawned\": 12,", "\"maxCoinsSpawned\": 5000,", "$.doobers.Coin.maxCoinsSpawned: 5000 is above the maximum 100" },
        { "\"spawnRotationMode\": \"Fast\",", "\"spawnRotationMode\": \"Slow\",", "$.doobers.Trophy.spawnRotationMode: expected one of Fast, FastBeyond360, WorldAxisAdd, LocalAxisAdd" },
        { "\"icon\": \"icon_star\",", "\"icon\": \"icon_trophy\",", "$.doobers.Trophy.icon: no sprite recipe is named \"icon_trophy\"" },
        { "\"clip\": \"ButtonClick\",", "\"clip\": \"Clack\",", "$.doobers.NegativeCoin.clip: no sound recipe is named \"Clack\"" },
        { "\"Trophy\": {", "\"Medal\": {", "$.doobers.Medal: no fly-out kind is named \"Medal\"" },
        { "\"Trophy\": {", "\"Medal\": {", "$.doobers: missing the fly-out kind \"Trophy\"" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_in_a_fly_out_kind_is_named_with_its_file_and_path(string find, string replace, string expected)
    {
        var problems = ShippedContentCopy.ProblemsWithEdit(File, find, replace);
        Assert.True(problems.Any(p => p.StartsWith($"{File}: {expected}", StringComparison.Ordinal)), string.Join(" | ", problems));
    }

    [Fact]
    public void A_kind_defined_in_two_files_is_refused_at_the_second()
    {
        // The second Coin gives only an icon, yet the duplicate must be the sole problem reported.
        var problems = ShippedContentCopy.ProblemsWithFile("doobers/extra.json", "{ \"doobers\": { \"Coin\": { \"icon\": \"icon_coin\" } } }");
        Assert.Equal(["doobers/extra.json: $.doobers.Coin: fly-out kind \"Coin\" is already defined by doobers/doobers.json $.doobers.Coin"], problems);
    }
}
