/*
 * Loads small content folders through ContentDatabase.Load and checks the linked objects as well
 * as the exact text and order of the problems. The minimal fixture must load without a problem;
 * the broken one goes through ContentCommandLine.Validate, which prints its problems and returns
 * an exit code. The other tests damage a temporary copy, of the minimal fixture or of the shipped
 * content, and compare what the load reports. Those copies are deleted in finally blocks, so a
 * failed assertion leaves neither a folder behind nor a changed fixture.
 */
using PopTroop.Game.Content;
using PopTroop.Game.Tests.Support;

namespace PopTroop.Game.Tests.Content;

public class ContentLoaderTests
{
    /// <summary>
    /// Resolves against the test binaries' folder rather than the working directory, so the
    /// fixtures must be copied to the output on build.
    /// </summary>
    private static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Content", "Fixtures", name);

    [Fact]
    public void Minimal_content_loads_clean_and_links_references_by_id_and_by_name()
    {
        // Load returns its problems beside the database instead of throwing, so the list has to be
        // checked before the objects are trusted to be complete.
        var (db, problems) = ContentDatabase.Load(Fixture("minimal"));

        Assert.Empty(problems);
        Assert.Equal(2, db.Campaign.LoopFromLevel);
        LevelsGroupSO group = Assert.Single(db.LevelsGroups);
        Assert.Equal(("Meadow", true), (group.GroupName, group.ShowLoadingScreen));

        // GetCard returns a general card that may be null, hence the cast to the expected kind and
        // the null-forgiving mark; a card of the wrong kind fails the test here.
        var farm = (UnitSO)db.Cards.GetCard(CardsCollectionSO.ID_FARM)!;
        var farmer = (UnitSO)db.Cards.GetCard(CardsCollectionSO.ID_FARMER)!;
        var goblin = (UnitSO)db.Cards.GetCard(1100)!;
        Assert.Equal(UnitSO.TYPE.BUILDING, farm.Type);
        // Assert.Same compares references: a card must hold the very object stored in the table,
        // not an equal copy. The links checked further down follow the same rule.
        Assert.Same(db.Damageables["unit_health"], farmer.Damageable);
        Assert.Same(db.Movables["walk"], goblin.Movable);
        // Looks at a tangent of the second key, which shows that a curve keeps more of its keys
        // than time and value.
        Assert.Equal(10f, farmer.Damageable!.HealthCurve.Keys[1].InTangent);

        LevelSO first = group.Levels[0];
        Assert.Equal((0, 7, "First Steps"), (first.Id, first.Seed, first.LevelName));
        Assert.Same(farmer, first.MenuPlayerUnit);
        Assert.Same(goblin, first.MenuEnemyUnit);
        Assert.Equal(2, first.Waves);
        Assert.All(first.WavesList, w => Assert.Same(farm, w.PlayerBaseUnitSO));
        Assert.Same(goblin, first.WavesList[0].SubWaves[0].Units);
        Assert.Equal(14, first.WavesList[1].TotalUnits);
        // An absent enemy base is allowed here because the wave has enemy units. The broken
        // fixture holds a wave with neither, and that one is refused.
        Assert.Null(first.WavesList[0].EnemyBaseUnitSO);

        // Two levels that refer to the table "calm" share one object, whichever index they ask
        // for.
        Assert.Same(db.BubblesConfigs["calm"], first.BubblesConfig(0));
        Assert.Same(db.BubblesConfigs["calm"], group.Levels[1].BubblesConfig(5));
        // This table belongs to the level itself and is not looked up among the named ones, yet
        // its units and luck items must still link to the shared objects.
        BubblesConfig inline = first.BubblesConfig(1);
        Assert.Equal("", inline.AssetName);
        Assert.Same(farmer, Assert.Single(inline.Units));
        Assert.Equal(25, inline.LuckBubblesPeriod);
        Assert.Same(db.LuckItems[0], Assert.Single(inline.LuckItems));
        Assert.Same(db.LuckItems[0], Assert.Single(db.BubblesConfigs["calm"].LuckItems));

        Assert.Same(db.Cards.GetCard(CardsCollectionSO.ID_MISSILE), Assert.Single(first.Rewards));
        // Messages form a chain through NextMessage. Only the first is listed on the level, and
        // the second is reached from it, with its own WaitForInput value.
        MessageSO message = Assert.Single(first.Messages);
        Assert.Equal("Protect the farm.", message.NextMessage!.Text);
        Assert.True(message.WaitForInput);
        Assert.False(message.NextMessage.WaitForInput);

        var bomb = (PowerupSO)db.Cards.GetCard(2000)!;
        Assert.True(bomb.Damager!.ShowDamageBoxSize());
        Assert.Equal(new System.Numerics.Vector3(2, 1, 1), bomb.Damager.DamageBoxSize);
        Assert.Equal(new System.Numerics.Vector2(0.2f, 0.6f), bomb.HealthPercentages);
    }

    [Fact]
    public void Broken_content_is_rejected_with_one_line_per_problem()
    {
        // Validate writes to any text writer, so the printed report can be caught here without
        // touching the console.
        var output = new StringWriter();
        int exit = ContentCommandLine.Validate(Fixture("broken"), output);

        // Trimming removes a carriage return left by Windows line ends, and dropping empty entries
        // removes the piece after the last line break.
        string[] lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // The order matters as much as the wording. Problems seen while reading a file come first;
        // references to cards follow, since they are resolved later, which is why levels[0]
        // appears again after levels[2]. Then come the art folder and the summary. The summary
        // counts the 14 lines above it, so adding a fault to the fixture means changing that
        // number too.
        string[] expected =
        [
            "cards/cards.json: $.units[2].id: card id 1000 is already used by cards/cards.json $.units[1]",
            "cards/cards.json: $.units[3].speed: unknown key \"speed\"",
            "cards/cards.json: $.cannons[0].bullets: expected a whole number, found the text \"two\"",
            "luck/luck.json: $.luckItems[0].prices: holds 2 entries, maxLevel 3 needs one per level",
            "levels/group1.json: $.levels[0].waves[1]: the wave has neither enemy units nor an enemy base, so its round cannot end",
            "levels/group1.json: $.levels[0].bubblesConfigs[0].unitsBubblesHealths[0]: range low end 9 exceeds its high end 3",
            "levels/group1.json: $.levels[0].bubblesConfigs[0].bubblesTypesCumRates: holds 2 entries, 4 are expected (UNITS, COLLECTIBLES, POWERUPS, OBSTACLES)",
            "levels/group1.json: $.levels[0].bubblesConfigs[1].unitsCumRates[1]: cumulative rates decrease here (0.5 after 0.7)",
            "levels/group1.json: $.levels[0].bubblesConfigs[2]: per-unit lists differ in length: units 2, unitsCumRates 2, unitsAmounts 1, unitsBubblesHealths 2",
            "levels/group1.json: $.levels[1]: the level has no waves",
            "levels/group1.json: $.levels[2]: the level has no bubble tables",
            "levels/group1.json: $.levels[0].waves[0].playerBaseUnitSO: card 3000 \"Single Cannon\" is a cannon, a unit is expected here",
            "levels/group1.json: $.levels[0].waves[0].subWaves[0].units: no card has the id 9999",
            "art: $: the art folder does not exist",
            "content: 1 level groups, 3 levels, 4 cards, 1 luck items, 14 problems",
        ];
        // Comparing the whole array also catches an extra line, such as a second problem caused by
        // one fault.
        Assert.Equal(expected, lines);
        Assert.Equal(1, exit);
    }

    /// <summary>
    /// The fault cases rename one entry in this text, for example "Key" to "Keys", so that a lookup
    /// by the old name misses. Should the fixture stop holding the searched text, Replace would
    /// change nothing, the load would report no problem and the case would fail.
    /// </summary>
    private static string MinimalSounds => File.ReadAllText(Path.Combine(Fixture("minimal"), "audio", "sfx.json"));

    /// <summary>One fault written into a copy of the minimal content, and the single line it must produce.</summary>
    public static TheoryData<string, string, string, string> SingleFaults => new()
    {
        {
            "a sound the code plays without a recipe", "audio/sfx.json", MinimalSounds.Replace("\"Key\":", "\"Keys\":"),
            "audio: $.sounds.Key: no sound recipe is named \"Key\", which the game's code plays"
        },
        {
            "a projectile sound without a recipe", "templates/projectiles.json",
            "{ \"projectiles\": { \"projectile_bomb\": { \"sprite\": \"projectile_rock\", \"speed\": 6, \"jumpPower\": 0.3, \"impactSoundEffect\": \"Boom\" } } }",
            "templates/projectiles.json: $.projectiles.projectile_bomb.impactSoundEffect: no sound recipe is named \"Boom\", which the projectile at impact plays"
        },
        {
            "a pool naming a sound of no file", "audio/more.json", "{ \"pools\": { \"Fanfare\": [\"Win\", \"Trumpet\"] } }",
            "audio/more.json: $.pools.Fanfare[1]: no sound is named 'Trumpet'"
        },
        {
            "no cannon shot pool", "audio/sfx.json", MinimalSounds.Replace("\"CannonShot\":", "\"Cannon\":"),
            "audio: $.pools.CannonShot: missing: the game plays one of its sounds at random"
        },
        {
            "JSON syntax", "luck/extra.json", "{ \"luckItems\": [ }",
            "luck/extra.json: line 1: not valid JSON: '}' is an invalid start of a value."
        },
        {
            "enum spelled wrongly", "stats/extra.json",
            "{ \"damagers\": { \"zap\": { \"damageCurve\": [[0, 8, 0, 0]], \"damageType\": \"Air\" } } }",
            "stats/extra.json: $.damagers.zap.damageType: expected one of GROUND, AIR, BUILDING, found the text \"Air\""
        },
        {
            "a card name shared by two cards", "cards/extra.json",
            "{ \"units\": [ { \"id\": 1200, \"name\": \"Farmer\", \"icon\": \"i\", \"levelUpPriceCurve\": [[0, 0, 0, 0]], \"unitTemplate\": \"t\", \"damageable\": \"unit_health\" } ] }",
            "bubbles/shared.json: $.bubblesConfigs.calm.units[0]: 2 cards are named \"Farmer\"; refer to one by its id (1000, 1200)"
        },
        {
            "an unknown stats name", "cards/extra.json",
            "{ \"units\": [ { \"id\": 1200, \"name\": \"Orc\", \"icon\": \"i\", \"levelUpPriceCurve\": [[0, 0, 0, 0]], \"unitTemplate\": \"t\", \"damageable\": \"orc_health\" } ] }",
            "cards/extra.json: $.units[0].damageable: no damageable is named \"orc_health\""
        },
        {
            "curve keys out of order", "cards/extra.json",
            "{ \"cannons\": [ { \"id\": 3001, \"name\": \"Double\", \"icon\": \"i\", \"levelUpPriceCurve\": [[0.5, 10, 0, 0], [0.2, 20, 0, 0]], \"shootIntervalCurve\": [[0, 0.3, 0, 0]], \"bulletTemplate\": \"b\", \"cannonTemplate\": \"c\" } ] }",
            "cards/extra.json: $.cannons[0].levelUpPriceCurve[1]: key time 0.2 does not come after the previous key's time 0.5"
        },
        {
            "a card id outside its kind's range", "cards/extra.json",
            "{ \"powerups\": [ { \"id\": 3100, \"name\": \"Odd\", \"icon\": \"i\", \"levelUpPriceCurve\": [[0, 0, 0, 0]], \"damager\": \"sword\" } ] }",
            "cards/extra.json: $.powerups[0].id: a power-up card's id lies in 2000 to 2999, found 3100"
        },
        {
            "an effect thrown by a melee attack", "stats/extra.json",
            "{ \"damagers\": { \"curse\": { \"damageCurve\": [[0, 1, 0, 0]], \"damageGenre\": \"EFFECT\", \"damageDimension\": \"AREA\" } } }",
            "stats/extra.json: $.damagers.curse.damageGenre: an EFFECT attack is thrown as a projectile and needs damageType AIR"
        },
        {
            "a loop start past the last level", "levels/campaign.json", "{ \"loopFromLevel\": 3, \"levelsGroups\": [\"meadow\"] }",
            "levels/campaign.json: $.loopFromLevel: loop start 3 lies past the last level (2)"
        },
        {
            "a group missing from the campaign", "levels/campaign.json", "{ \"loopFromLevel\": 1, \"levelsGroups\": [] }",
            "levels/campaign.json: $.levelsGroups: group \"meadow\" is not listed, so its levels cannot be played"
        },
        {
            "a collectible list without gems", "bubbles/extra.json",
            "{ \"bubblesConfigs\": { \"coins\": { \"bubblesTypesCumRates\": [0, 1, 1, 1], \"collectiblesCumRates\": [0.8, 1], \"collectiblesAmounts\": [[1, 2], [1, 1]], \"collectiblesValues\": [[1, 1]], \"collectiblesBubblesHealths\": [[1, 2], [1, 2]] } } }",
            "bubbles/extra.json: $.bubblesConfigs.coins.collectiblesValues: holds 1 entries, 2 are expected (COINS, GEMS)"
        },
        {
            "a luck item id used twice", "luck/more.json",
            "{ \"luckItems\": [ { \"id\": 1, \"name\": \"Twin\", \"icon\": \"i\", \"maxLevel\": 1, \"prices\": [10], \"descriptions\": [\"Twin\"], \"amount\": [2], \"type\": \"CANNON\", \"cannonSubtype\": \"FIRERATE\" } ] }",
            "luck/more.json: $.luckItems[0].id: luck item id 1 is already used by luck/luck.json $.luckItems[0]"
        },
        {
            "a message id used twice", "messages/more.json", "{ \"messages\": [ { \"id\": 2, \"text\": \"Again.\" } ] }",
            "messages/more.json: $.messages[0].id: message id 2 is already used by messages/messages.json $.messages[1]"
        },
    };

    /// <summary>
    /// The fault text serves only as a label in the failure message. Some cases overwrite a file of
    /// the minimal content and others add one beside it. Many depend on what the fixture holds: a
    /// second "Farmer" with id 1200 makes the name ambiguous with card 1000, and so the problem
    /// appears in bubbles/shared.json, which uses the name, and not in the added file. Likewise a
    /// loop start of 3 is too high because the fixture has two levels.
    /// </summary>
    [Theory]
    [MemberData(nameof(SingleFaults))]
    public void A_single_fault_gives_a_single_clear_line(string fault, string file, string json, string expectedLine)
    {
        string dir = CopyOfMinimal();
        try
        {
            // Creates the file or replaces it whole, but does not create folders, so a case can
            // only name a folder that the minimal content already has.
            File.WriteAllText(Path.Combine(dir, file), json);
            var (_, problems) = ContentDatabase.Load(dir);
            // Assert.True is used for its message: a failure lists the fault and all problems
            // found. One fault must not set off follow-up problems, so the count has to be exactly
            // one.
            Assert.True(problems.Count == 1, $"{fault}: {string.Join(" | ", problems)}");
            Assert.Equal(expectedLine, problems[0].ToString());
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_missing_folder_or_campaign_is_reported()
    {
        // Nothing creates this folder. The load must answer with a single problem instead of an
        // exception.
        var (_, missing) = ContentDatabase.Load(Path.Combine(Path.GetTempPath(), "no-such-content-folder"));
        Assert.Contains("the content folder does not exist", Assert.Single(missing).Reason);

        string dir = CopyOfMinimal();
        try
        {
            File.Delete(Path.Combine(dir, "levels", "campaign.json"));
            var (db, problems) = ContentDatabase.Load(dir);
            Assert.Equal("levels/campaign.json: $: the campaign file is missing", Assert.Single(problems).ToString());
            // The group's own file is still in the copy, but groups are reached through the
            // campaign, so none is left without it. The unlisted group brings no second problem of
            // its own.
            Assert.Empty(db.LevelsGroups);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Problems_of_files_read_on_workers_keep_the_places_a_read_in_name_order_gives_them()
    {
        // the bubble and collectible templates and the UI layouts are read ahead on workers, between files read in line
        string dir = ShippedContentCopy.Create("poptroop-content-order-");
        try
        {
            // Changes the first match only, by cutting the text around it, so one edit gives one
            // problem even where the searched text occurs several times.
            void ReplaceFirst(string file, string find, string replace)
            {
                string path = Path.Combine(dir, file);
                string text = File.ReadAllText(path);
                int at = text.IndexOf(find, StringComparison.Ordinal);
                // IndexOf gives -1 when nothing matches. Stopping here names the file and the
                // text, where the slicing below would only throw a range error.
                Assert.True(at >= 0, $"{file} holds no {find}");
                File.WriteAllText(path, text[..at] + replace + text[(at + find.Length)..]);
            }
            // The first brace opens the root object, so { "a": 1 } becomes { "bogus": 1, "a": 1 }.
            // The added comma needs the root to have at least one key already.
            void UnknownKey(string file) => ReplaceFirst(file, "{", "{ \"bogus\": 1,");
            // This list doubles as the expected order of the problems: stats, templates, shop, ui,
            // and by name within a folder. Sorting it by full path would break the test.
            string[] broken =
            [
                "stats/player.json", "templates/accessibility.json", "templates/bubbles.json", "templates/cannons.json",
                "templates/collectibles.json", "templates/units.json", "shop/products.json", "ui/canvas.json", "ui/shop_popup.json",
            ];
            foreach (string file in broken) UnknownKey(file);
            // found only by the checks run once every file is read
            ReplaceFirst("templates/bubbles.json", "\"colliderRadius\": 0.45", "\"colliderRadius\": 0");

            var (_, problems) = ContentDatabase.Load(dir);

            // templates/bubbles.json appears twice: in its place for the unknown key, and at the
            // end for the collider radius. That makes ten problems from nine files.
            Assert.Equal([.. broken, "templates/bubbles.json"], problems.Select(p => p.File));
            Assert.All(problems.SkipLast(1), p => Assert.EndsWith("unknown key \"bogus\"", p.ToString()));
            Assert.EndsWith(".colliderRadius: must be above 0", problems[^1].ToString());
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Copies the minimal fixture with its subfolders into a new temporary folder. The caller owns
    /// the folder and must delete it.
    /// </summary>
    private static string CopyOfMinimal()
    {
        string source = Fixture("minimal");
        // The process id separates test runs that go on at the same time, and the counter
        // separates copies within one run.
        string dir = Path.Combine(Path.GetTempPath(), $"content-{Environment.ProcessId}-{Interlocked.Increment(ref _copies)}");
        foreach (string file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(dir, Path.GetRelativePath(source, file));
            // File.Copy does not create folders, so the target's folder must exist first. Creating
            // one that exists does nothing.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return dir;
    }

    /// <summary>
    /// Static because xUnit builds a new instance of the class for each test, which would restart
    /// an instance counter. Interlocked.Increment gives each caller its own number even when tests
    /// run in parallel.
    /// </summary>
    private static int _copies;
}
