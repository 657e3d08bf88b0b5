/*
 * Feeds recipe JSON to the loader and checks both the recipes it builds and the problems it
 * reports. A good text proves that palette names, inheritance and the eyes and mouth helpers
 * become plain layers. The bad texts must end in an ArtContentException whose problems start with
 * the file name and carry a JSON path and a reason. The folder test goes through LoadFolder
 * instead, where names are also compared between files.
 */
using PopTroop.Engine.Art;

namespace PopTroop.Engine.Tests.Art;

public sealed class RecipeLoaderTests
{
    /// <summary>
    /// The outline of "base" is a bare width without a colour, and "face" names no disc of its own.
    /// The test below relies on both to show what is filled in from the palette and from the
    /// parent.
    /// </summary>
    private const string Good = """
        {
          "palette": { "ink": "#101010", "skin": "#ffcc99" },
          "sprites": {
            "base": { "size": [64, 64], "layers": [ { "shape": "circle", "radius": 20, "fill": "$skin", "outline": 3 } ] },
            "face": { "extends": "base", "size": [64, 64], "pixelsPerUnit": 64, "pivot": [0.5, 0.1],
                      "layers": [ { "eyes": { "at": [0, 4], "size": 4 } }, { "mouth": { "at": [0, -8], "width": 10, "style": "open" } } ] }
          }
        }
        """;

    /// <summary>
    /// Checks that a child's layers are added after those of its parent, and that its own
    /// pixelsPerUnit and pivot are read.
    /// </summary>
    [Fact]
    public void Recipes_read_with_palette_extends_and_face_helpers()
    {
        var recipes = SpriteRecipeLoader.LoadText("faces.json", Good).ToDictionary(r => r.Name);
        var face = recipes["face"];
        Assert.Equal(64f, face.PixelsPerUnit);
        Assert.Equal(0.1f, face.Pivot.Y);
        // base disc first, then two eyes of three layers each, then the open mouth and its tongue
        Assert.Equal(1 + 6 + 2, face.Layers.Count);
        // Layer 0 is the disc inherited from "base". Its "$skin" is #ffcc99, and 0xcc / 255 = 0.8
        // and 0x99 / 255 = 0.6.
        Assert.Equal(new Color(1f, 0.8f, 0.6f), face.Layers[0].Fill.From);
        // The outline gave no colour, so it takes the palette's "ink", #101010.
        Assert.Equal(new Color(0x10 / 255f, 0x10 / 255f, 0x10 / 255f), face.Layers[0].OutlineColor);
    }

    /// <summary>
    /// Each row pairs a text with the part of a message it must produce. The value 1e39 is a valid
    /// JSON number but exceeds the largest float, about 3.4e38, so pivot and border must refuse it
    /// rather than carry infinity. The loop row expects no path, since either sprite of the pair
    /// could be the one named.
    /// </summary>
    [Theory]
    [InlineData("""{ "sprites": { "a": { "size": [8, 8], "layers": [ { "shape": "circle", "radius": 2, "fill": "#fff", "colour": 1 } ] } } }""",
        "$.sprites.a.layers[0].colour: unknown key")]
    [InlineData("""{ "sprites": { "a": { "size": [8, 8], "layers": [ { "shape": "blob", "fill": "#ffffff" } ] } } }""",
        "$.sprites.a.layers[0].shape: unknown shape 'blob'")]
    [InlineData("""{ "sprites": { "a": { "layers": [ { "shape": "circle", "radius": 2, "fill": "#ffffff" } ] } } }""",
        "$.sprites.a.size: is required")]
    [InlineData("""{ "sprites": { "a": { "size": [8, 8], "layers": [ { "shape": "circle", "radius": 2, "fill": "red" } ] } } }""",
        "$.sprites.a.layers[0].fill: expected a colour \"#RRGGBB\" or \"#RRGGBBAA\", found \"red\"")]
    [InlineData("""{ "sprites": { "a": { "size": [8, 8], "layers": [ { "shape": "circle", "radius": 2, "fill": "$nope" } ] } } }""",
        "$.sprites.a.layers[0].fill: no palette colour named 'nope'")]
    [InlineData("""{ "sprites": { "a": { "size": [8, 8], "extends": "ghost", "layers": [] } } }""",
        "$.sprites.a.extends: no sprite named 'ghost'")]
    [InlineData("""{ "sprites": { "a": { "size": [8, 8], "extends": "b", "layers": [] }, "b": { "size": [8, 8], "extends": "a", "layers": [] } } }""",
        "extends itself through a loop")]
    [InlineData("""{ "sprites": { "a": { "size": [8, 8], "layers": [ { "shape": "circle", "radius": 2 } ] } } }""",
        "$.sprites.a.layers[0]: the layer has neither a fill nor an outline")]
    [InlineData("""{ "sprites": { "a": { "size": [8, 8], "layers": [ { "mouth": { "width": 4, "style": "yell" } } ] } } }""",
        "$.sprites.a.layers[0].mouth.style: unknown mouth style 'yell'")]
    [InlineData("""{ "sprites": { "a": { "size": [8.5, 8], "layers": [ { "shape": "circle", "radius": 2, "fill": "#ffffff" } ] } } }""",
        "$.sprites.a.size: width and height must be whole numbers")]
    [InlineData("""{ "sprites": { "a": { "size": [8, 8], "layers": [ { "shape": "circle", "radius": 2, "fill": "#ffffff", "opacity": 3 } ] } } }""",
        "$.sprites.a.layers[0].opacity: 3 is outside 0..1")]
    [InlineData("""{ "sprites": { "a": { "size": [8, 8], "pivot": [1e39, 0.5], "layers": [ { "shape": "circle", "radius": 2, "fill": "#ffffff" } ] } } }""",
        "$.sprites.a.pivot: expected [x, y]")]
    [InlineData("""{ "sprites": { "a": { "size": [8, 8], "border": [1, 1, 1e39, 1], "layers": [ { "shape": "circle", "radius": 2, "fill": "#ffffff" } ] } } }""",
        "$.sprites.a.border: expected [left, bottom, right, top]")]
    [InlineData("""{ "sprites": [ ] }""", "$.sprites: expected an object")]
    [InlineData("""{ "sprites": { "a": """, "$: not valid JSON")]
    public void Bad_recipes_name_the_file_the_path_and_the_reason(string json, string expected)
    {
        var e = Assert.Throws<ArtContentException>(() => SpriteRecipeLoader.LoadText("bad.json", json));
        // One matching problem is enough, because a text may break more than one rule: the first
        // row has an unknown key and also a three-digit colour, which is not one of the accepted
        // forms.
        Assert.Contains(e.Problems, p => p.StartsWith("bad.json: ", StringComparison.Ordinal) && p.Contains(expected, StringComparison.Ordinal));
    }

    /// <summary>
    /// Loading must go on after the first problem, so that someone editing the art sees the whole
    /// list in one run.
    /// </summary>
    [Fact]
    public void Every_problem_of_a_folder_is_reported_together_and_names_are_unique_across_files()
    {
        var dir = Directory.CreateTempSubdirectory("art");
        try
        {
            File.WriteAllText(Path.Combine(dir.FullName, "a.json"), """{ "sprites": { "x": { "size": [8, 8], "layers": [ { "shape": "circle", "radius": 2, "fill": "#ffffff" } ] } } }""");
            // This file holds three faults: "x" repeats a name from a.json, and "y" has a zero
            // width and an empty layer list without a parent to supply layers.
            File.WriteAllText(Path.Combine(dir.FullName, "b.json"), """{ "sprites": { "x": { "size": [8, 8], "layers": [ { "shape": "circle", "radius": 2, "fill": "#ffffff" } ] }, "y": { "size": [0, 8], "layers": [] } } }""");
            var e = Assert.Throws<ArtContentException>(() => SpriteRecipeLoader.LoadFolder(dir.FullName));
            // The blame falls on b.json, which requires a.json to be read first; a change in file
            // order would swap the two names.
            Assert.Contains(e.Problems, p => p.StartsWith("b.json: $.sprites.x: sprite 'x' is already defined in a.json", StringComparison.Ordinal));
            Assert.Contains(e.Problems, p => p.StartsWith("b.json: $.sprites.y.size", StringComparison.Ordinal));
            Assert.Contains(e.Problems, p => p.StartsWith("b.json: $.sprites.y.layers", StringComparison.Ordinal));
        }
        finally
        {
            // Runs even when an assertion throws, so failed runs do not pile up folders in the
            // temp directory.
            dir.Delete(recursive: true);
        }
    }
}
