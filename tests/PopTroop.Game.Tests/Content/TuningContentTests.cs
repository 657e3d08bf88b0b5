/*
 * Breaks one shipped value at a time and checks that loading reports it with the file, the JSON
 * path and the reason. Besides the look and feel templates, the cases cover limits on levels,
 * cards, luck items and player stats that keep the game playable. Each row of Faults becomes one
 * test case, which hands its edit to ShippedContentCopy and searches the returned problems for the
 * expected text. The rows quote the shipped files literally, so retuning or reformatting a quoted
 * value means updating its row as well.
 */
using PopTroop.Game.Content;
using PopTroop.Game.Tests.Support;

namespace PopTroop.Game.Tests.Content;

/// <summary>The look and feel values of the camera shake, floating texts, labels, the laser and the health bar refuse bad values by file and path.</summary>
public class TuningContentTests
{
    /// <summary>
    /// The columns are the file, the text to find, its replacement and the start of the expected
    /// problem. Some find texts carry neighbouring keys, or even the line break before the next
    /// entry, to point at one place among similar ones: the coin row runs on into "gem" for this
    /// reason. Path indexes count from zero, so levels[4] is the fifth level. Numbers are reported
    /// as parsed, so 1e9 comes back as 1000000000. Rows that end in a colon pin only the path and
    /// leave the wording of the reason open.
    /// </summary>
    public static TheoryData<string, string, string, string> Faults => new()
    {
        { "templates/camera.json", "\"fade\": 1,", "\"fade\": 0,", "templates/camera.json: $.cameraShake.fade: 0 must be above 0" },
        { "templates/camera.json", "\"traumaExponent\": 1,", "\"traumaExponent\": -2,", "templates/camera.json: $.cameraShake.traumaExponent: -2 must be above 0" },
        {
            "templates/camera.json", "\"maximumTranslationShake\": [0.75, 0.75, 0.75]", "\"maximumTranslationShake\": [0.75, -0.1, 0.75]",
            "templates/camera.json: $.cameraShake.maximumTranslationShake: amplitudes must be 0 or more"
        },
        { "templates/camera.json", "\"fade\": 1,", "\"fade\": 1, \"fadeOut\": 2,", "templates/camera.json: $.cameraShake.fadeOut: unknown key \"fadeOut\"" },
        { "templates/camera.json", "\"orthographicSize\": 6.4", "\"orthographicSize\": 0", "templates/camera.json: $.framing.levelCompleted.orthographicSize: 0 must be above 0" },
        { "templates/camera.json", "\"rotation\": -3,", "\"rotation\": 120,", "templates/camera.json: $.framing.mainMenu.rotation: 120 is above the maximum 90" },
        { "templates/camera.json", "\"lerpSpeed\": 2.5,", "\"lerpSpeed\": 2.5, \"snap\": true,", "templates/camera.json: $.framing.snap: unknown key \"snap\"" },
        { "templates/audio.json", "\"clip\": \"GameMusic\"", "\"clip\": \"GameTune\"", "templates/audio.json: $.inGameMusic.clip: no music recipe is named \"GameTune\"" },
        { "templates/audio.json", "\"fadeIn\": 0.8,", "\"fadeIn\": -1,", "templates/audio.json: $.menuMusic.fadeIn: -1 is below the minimum 0" },
        { "templates/haptics.json", "\"HeavyImpact\": { \"low\": 0.85,", "\"HeavyImpact\": { \"low\": 1.5,", "templates/haptics.json: $.HeavyImpact.low: 1.5 is above the maximum 1" },
        { "templates/collectibles.json", "\"radius\": 1.3,", "\"radius\": -0.8,", "templates/collectibles.json: $.lootTextStack.radius: -0.8 is below the minimum 0" },
        { "templates/healthbars.json", "\"healthTextSize\": 0.34", "\"healthTextSize\": 0.2", "templates/healthbars.json: $.healthBar.healthTextSize: 0.2 is below the minimum 0.24" },
        { "templates/healthbars.json", "\"levelTextSize\": 0.24", "\"levelTextSize\": 0.1", "templates/healthbars.json: $.healthBar.levelTextSize: 0.1 is below the minimum 0.24" },
        { "templates/collectibles.json", "\"places\": 8", "\"places\": 0", "templates/collectibles.json: $.lootTextStack.places: 0 is below the minimum 1" },
        { "templates/collectibles.json", "\"sideStep\": 0.5,", "\"sideStep\": \"wide\",", "templates/collectibles.json: $.lootTextStack.sideStep:" },
        {
            "templates/collectibles.json", "\"lootTextStartScale\": 0.3, \"lootTextOutlineWidth\": 0.04, \"lootTextMoveOffset\": [0, 1.4, 0]",
            "\"lootTextStartScale\": 0, \"lootTextOutlineWidth\": 0.04, \"lootTextMoveOffset\": [0, 1.4, 0]",
            "templates/collectibles.json: $.collectibles.luck.lootTextStartScale: must be above 0"
        },
        {
            "templates/collectibles.json", "\"lootTextOutlineWidth\": 0.04, \"lootTextMoveOffset\": [0, 1.2, 0], \"lootTextMoveEase\": \"OutQuad\" },\n    \"gem\"",
            "\"lootTextOutlineWidth\": -0.04, \"lootTextMoveOffset\": [0, 1.2, 0], \"lootTextMoveEase\": \"OutQuad\" },\n    \"gem\"",
            "templates/collectibles.json: $.collectibles.coin.lootTextOutlineWidth: must be 0 or more"
        },
        {
            "templates/bubbles.json", "\"healthTextSize\": 0.36, \"healthTextOutlineWidth\": 0.035, \"healthTextOffset\": [0, -0.24],\n",
            "\"healthTextSize\": 0.36, \"healthTextOutlineWidth\": -1, \"healthTextOffset\": [0, -0.24],\n",
            "templates/bubbles.json: $.bubbles.units.healthTextOutlineWidth: must be 0 or more"
        },
        { "templates/cannons.json", "\"pulseRate\": 9", "\"pulseRate\": -9", "templates/cannons.json: $.cannonTemplates.cannon_laser.laser.pulseRate: -9 is below the minimum 0" },
        { "templates/healthbars.json", "\"backCornerRadius\": 0.04,", "\"backCornerRadius\": -0.04,", "templates/healthbars.json: $.healthBar.backCornerRadius: -0.04 is below the minimum 0" },
        { "templates/healthbars.json", "\"fillCornerRadius\": 0.03,", "\"fillCornerRadius\": -1,", "templates/healthbars.json: $.healthBar.fillCornerRadius: -1 is below the minimum 0" },
        {
            "templates/healthbars.json", "\"healthTextShadowOffset\": [0.015, -0.015],", "\"healthTextShadowOffset\": [0.015],",
            "templates/healthbars.json: $.healthBar.healthTextShadowOffset: expected a point [x, y]"
        },
        { "templates/healthbars.json", "\"levelBadgeOverlap\": 0.02,", "\"levelBadgeOverlap\": true,", "templates/healthbars.json: $.healthBar.levelBadgeOverlap:" },
        { "templates/healthbars.json", "\"levelBadgeRounding\": 0.25,", "\"levelBadgeRounding\": 0.75,", "templates/healthbars.json: $.healthBar.levelBadgeRounding: 0.75 is above the maximum 0.5" },
        { "templates/healthbars.json", "\"bossMarkGap\": 0.01,", "\"bossMarkGap\": [0.01],", "templates/healthbars.json: $.healthBar.bossMarkGap:" },
        // values that load but would make play impossible
        { "levels/group1.json", "\"unitsBubblesHealths\": [[3, 6],", "\"unitsBubblesHealths\": [[3, 2000000000],", "levels/group1.json: $.levels[4].bubblesConfigs[0].unitsBubblesHealths[0]: high end 2000000000 is above the maximum 10000" },
        { "cards/cannons.json", "\"shootIntervalCurve\": [[0, 0.3, -0.25, -0.25],", "\"shootIntervalCurve\": [[0, 0.00001, -0.25, -0.25],", "cards/cannons.json: $.cannons[0].shootIntervalCurve: shot intervals must be at least 0.03 seconds" },

        { "levels/group1.json", "{ \"units\": \"Goblin\", \"count\": 1, \"delay\": 3 }", "{ \"units\": \"Goblin\", \"count\": 2000000000, \"delay\": 3 }", "levels/group1.json: $.levels[0].waves[0].subWaves[0].count: 2000000000 is above the maximum 50" },
        { "levels/group1.json", "{ \"units\": \"Goblin\", \"count\": 1, \"delay\": 3 }", "{ \"units\": \"Goblin\", \"count\": 1, \"delay\": 1e9 }", "levels/group1.json: $.levels[0].waves[0].subWaves[0].delay: 1000000000 is above the maximum 3600" },
        { "levels/group1.json", "\"subWaveLoops\": 3,", "\"subWaveLoops\": 100000,", "levels/group1.json: $.levels[4].waves[2].subWaveLoops: 100000 is above the maximum 50" },
        { "cards/cannons.json", "\"bullets\": 1,", "\"bullets\": 100000,", "cards/cannons.json: $.cannons[0].bullets: 100000 is above the maximum 12" },
        { "cards/cannons.json", "\"maxLevel\": 10,", "\"maxLevel\": 1000000,", "cards/cannons.json: $.cannons[0].maxLevel: 1000000 is above the maximum 100" },
        { "luck/luck_items.json", "\"maxLevel\": 3,", "\"maxLevel\": 5000,", "luck/luck_items.json: $.luckItems[0].maxLevel: 5000 is above the maximum 100" },
        { "stats/player.json", "\"farmer_move\": { \"moveSpeed\": 1 }", "\"farmer_move\": { \"moveSpeed\": 1000 }", "stats/player.json: $.movables.farmer_move.moveSpeed: 1000 is above the maximum 30" },
        { "stats/player.json", "\"attackCount\": 2,", "\"attackCount\": 9999,", "stats/player.json: $.damagers.scarecrow_attack.attackCount: 9999 is above the maximum 20" },
        { "levels/group1.json", "\"bubblesCount\": -1,", "\"bubblesCount\": 2000000000,", "levels/group1.json: $.levels[0].bubblesConfigs[0].bubblesCount: 2000000000 is above the maximum 5000" },
        { "levels/group1.json", "\"unitsAmounts\": [[1, 3],", "\"unitsAmounts\": [[1, 3000],", "levels/group1.json: $.levels[0].bubblesConfigs[0].unitsAmounts[0]: high end 3000 is above the maximum 20" },
        { "levels/group1.json", "\"unitsBubblesSizes\": [0.8, 1.2],", "\"unitsBubblesSizes\": [0.8, 40],", "levels/group1.json: $.levels[0].bubblesConfigs[0].unitsBubblesSizes: high end 40 is above the maximum 3" },
    };

    /// <summary>
    /// xUnit reads the rows through the member's name and runs the method once for each, so Faults
    /// has to stay public and static. The four strings of a row are matched to the parameters by
    /// position. As all four are strings, swapping two columns would still compile and only show up
    /// as failing cases.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void A_bad_tuning_value_is_named_with_its_file_path_and_reason(string file, string find, string replace, string expected)
    {
        // The edit works on the file's text and not on parsed JSON, so spacing, commas and line
        // breaks in the find text must match the shipped file. This is also what lets a row add an
        // unknown key: "fade": 1, is replaced by itself followed by "fadeOut": 2, and the
        // surrounding object stays valid JSON.
        var problems = ShippedContentCopy.ProblemsWithEdit(file, find, replace);
        // One matching problem is enough, because a single bad value may lead to further reports
        // elsewhere. Only the beginning is compared, with ordinal rules so that culture settings
        // play no part. For example, a radius of -0.8 must be reported as below the minimum 0 at
        // $.lootTextStack.radius. When nothing matches, the failure message lists every problem
        // that was reported, which shows whether the path or the wording has changed.
        Assert.True(problems.Any(p => p.StartsWith(expected, StringComparison.Ordinal)), $"{file}: {string.Join(" | ", problems)}");
    }
}
