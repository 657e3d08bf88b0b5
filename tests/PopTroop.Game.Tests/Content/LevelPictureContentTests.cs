/*
 * Loads the shipped content and its sprite recipes, matches each campaign level's MenuSprite to a
 * recipe by name, then paints each distinct picture and requires most of it to be opaque.
 */
using PopTroop.Engine.Art;
using PopTroop.Game.Content;

namespace PopTroop.Game.Tests.Content;

/// <summary>The end popup shows each level's picture only when the shipped art has it, so a missing recipe would leave an empty band.</summary>
public sealed class LevelPictureContentTests
{
    [Fact]
    public void Every_level_names_a_picture_the_shipped_art_paints()
    {
        var (db, problems) = ContentDatabase.Load(ContentDatabase.DefaultDirectory());
        Assert.Empty(problems);
        var recipes = SpriteRecipeLoader.LoadFolder(Path.Combine(ContentDatabase.DefaultDirectory(), "art")).ToDictionary(r => r.Name);
        var levels = db.Campaign.AllLevels.ToList();
        Assert.NotEmpty(levels);

        // Collects all missing names before the loop below, where indexing by an unknown name
        // would throw at the first.
        var missing = levels.Where(l => !recipes.ContainsKey(l.MenuSprite)).Select(l => $"{l.LevelName}: \"{l.MenuSprite}\"").ToList();
        Assert.True(missing.Count == 0, "levels whose picture has no recipe: " + string.Join(", ", missing));

        foreach (var name in levels.Select(l => l.MenuSprite).Distinct())
        {
            var rgba = SpriteRasterizer.Rasterize(recipes[name]);
            var opaque = 0;
            // Pixels take four bytes with alpha last, so a picture of 40000 bytes has 10000 pixels
            // and needs more than 5000 with alpha above 200.
            for (var i = 3; i < rgba.Length; i += 4) if (rgba[i] > 200) opaque++;
            Assert.True(opaque > rgba.Length / 4 / 2, $"{name} leaves most of its card see-through");
        }
    }
}
