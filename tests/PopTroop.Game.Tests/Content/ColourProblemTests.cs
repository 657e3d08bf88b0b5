/*
 * Breaks one colour in each of four shipped template files and checks that the problem is worded
 * alike in all four. A case gives the file, the text to swap, its replacement, the JSON path and
 * the value found. ShippedContentCopy applies the edit and returns the problem lines.
 */
using PopTroop.Game.Tests.Support;
using PopTroop.Game.Content;
using PopTroop.Game.Tests.Player;

namespace PopTroop.Game.Tests.Content;

/// <summary>Every reader of colours in content words a bad colour the same way, whatever the file.</summary>
public class ColourProblemTests
{
    private const string Expected = "expected a colour \"#RRGGBB\" or \"#RRGGBBAA\", found ";

    [Theory]
    [InlineData("templates/units.json", "\"hitColor\": \"#ffffffff\"", "\"hitColor\": \"red\"", "$.defaults.looks.hitColor", "\"red\"")]
    [InlineData("templates/bubbles.json", "\"color\": \"#3ddc84\"", "\"color\": 7", "$.bubbles.units.color", "7")]
    [InlineData("templates/areas.json", "\"startColor\": \"#ffd93bff\"", "\"startColor\": \"#ffd93\"", "$.areas.area_bees.effectParticles.startColor", "\"#ffd93\"")]
    [InlineData("templates/cannons.json", "\"coreColor\": \"#f4ffff\"", "\"coreColor\": \"\"", "$.cannonTemplates.cannon_laser.laser.coreColor", "\"\"")]
    public void A_bad_colour_reads_alike_in_every_template(string file, string good, string bad, string path, string found)
    {
        var problems = ShippedContentCopy.ProblemsWithEdit(file, good, bad);

        // The value is quoted as raw JSON, so the text "red" keeps its quotes and the number 7 has
        // none.
        Assert.Contains($"{file}: {path}: {Expected}{found}", problems);
    }
}
