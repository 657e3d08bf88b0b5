/*
 * Ties the shipped art folder to a fixed list of sprite names and to its README. The recipes are
 * loaded once, on first use, and shared by the tests, which only read them. Each required name is
 * then painted and its pixels are counted, so a recipe that loads but draws next to nothing fails
 * too.
 */
using PopTroop.Engine.Art;

namespace PopTroop.Engine.Tests.Art;

/// <summary>The art in content/ loads, and every sprite the game's content names is there and has pixels.</summary>
public sealed class ShippedArtTests
{
    /// <summary>
    /// A name dropped from the art folder fails here as its own test case; a sprite added there is
    /// not covered until it is listed.
    /// </summary>
    public static readonly TheoryData<string> Required =
    [
        "base_farm", "base_enemy_camp", "base_enemy_castle",
        "unit_farmer", "unit_chicken", "unit_soldier", "unit_archer", "unit_knight", "unit_giant", "unit_cow", "unit_bee", "unit_tower", "unit_wizard",
        "enemy_goblin", "enemy_skeleton", "enemy_bat", "enemy_ogre",
        "bubble", "bubble_units", "bubble_coins", "bubble_powerup", "bubble_obstacle", "bubble_luck",
        "coin", "gem", "luck_token",
        "cannon_single", "cannon_double", "cannon_blast", "cannon_laser", "cannon_wheel",
        "bullet_basic", "bullet_blast", "projectile_arrow", "projectile_rock", "projectile_fireball",
        "area_fire", "area_ice", "area_trap", "background_game",
        "ui_panel", "ui_button_green", "icon_play", "icon_pause", "icon_settings", "icon_gem", "icon_coin", "icon_lock", "icon_star", "icon_close",
        "icon_cannon_single", "icon_cannon_double", "icon_cannon_blast", "icon_cannon_laser",
    ];

    /// <summary>
    /// Being lazy, a load error surfaces inside the tests that touch it. ToDictionary would throw
    /// on a repeated name.
    /// </summary>
    private static readonly Lazy<Dictionary<string, SpriteRecipe>> Recipes =
        new(() => SpriteRecipeLoader.LoadFolder(Path.Combine(RepoPaths.Content, "art")).ToDictionary(r => r.Name));

    [Theory]
    [MemberData(nameof(Required))]
    public void Named_sprite_exists_and_paints_a_real_picture(string name)
    {
        Assert.True(Recipes.Value.TryGetValue(name, out var recipe), $"no recipe '{name}'");
        var rgba = SpriteRasterizer.Rasterize(recipe!);
        var opaque = 0;
        var colours = new HashSet<int>();
        for (var i = 0; i < rgba.Length; i += 4)
        {
            // Soft edges and faint glows are skipped, so their blended shades do not inflate the
            // colour count.
            if (rgba[i + 3] < 200) continue;
            opaque++;
            // Keeps the top four bits of each channel, so near shades count as one: (255, 128, 0)
            // becomes 15, 8, 0, packed as 0xF80.
            colours.Add((rgba[i] >> 4) << 8 | (rgba[i + 1] >> 4) << 4 | rgba[i + 2] >> 4);
        }
        // more than a flat blob: a good share of the canvas, with shading and outline colours
        Assert.True(opaque > recipe!.Width * recipe.Height / 10, $"{name}: only {opaque} opaque pixels");
        Assert.True(colours.Count >= 4, $"{name}: only {colours.Count} colours");
    }

    [Fact]
    public void Readme_lists_every_sprite_name()
    {
        var readme = File.ReadAllText(Path.Combine(RepoPaths.Content, "art", "README.md"));
        // The backticks make the match exact: `bubble` is not satisfied by `bubble_units`.
        var missing = Recipes.Value.Keys.Where(n => !readme.Contains($"`{n}`", StringComparison.Ordinal)).ToList();
        Assert.True(missing.Count == 0, "not in content/art/README.md: " + string.Join(", ", missing));
    }
}
