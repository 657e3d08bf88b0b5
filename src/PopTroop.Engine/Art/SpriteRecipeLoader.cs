/*
 * Builds the recipe list in two passes. The first reads each JSON text into a shared dictionary of
 * pending recipes by name; the second, Resolve, follows "extends" and joins the layers, so a
 * recipe may extend one that comes later or sits in another file. A single problem list is passed
 * through both passes: readers add to it and carry on with a fallback value, and LoadFolder and
 * LoadText throw at the end if it holds anything. Fallback values therefore never reach a caller.
 */
using System.Numerics;
using System.Text.Json;

namespace PopTroop.Engine.Art;

/// <summary>
/// Reads sprite recipes from the JSON files of a folder. A file holds an optional "palette" of named colours
/// (used as "$name") and "sprites": name to recipe. A recipe has a pixel "size", optional "pixelsPerUnit",
/// "pivot", "border" and "extends" (another recipe whose layers come first), and "layers" back to front.
/// Every problem in every file is collected and reported together.
/// </summary>
public static class SpriteRecipeLoader
{
    /// <summary>The files of an art folder that hold recipes.</summary>
    public const string FilePattern = "*.json";

    /// <summary>
    /// ReadRecipe hands these names to CheckKeys, so a key newly read there belongs here too.
    /// </summary>
    private static readonly string[] RecipeKeys = ["size", "pixelsPerUnit", "pivot", "border", "extends", "layers"];
    /// <summary>
    /// One list serves all the shapes, so it cannot tell a key that suits one shape from a key
    /// meant for another: "thickness" on a circle passes this list and is simply not read. Some
    /// keys change meaning with the shape: "points" is a corner array for a polygon but a count for
    /// a star, and "from" and "to" are positions for a capsule but angles for an arc.
    /// </summary>
    private static readonly string[] LayerKeys =
        ["shape", "at", "size", "radius", "inner", "thickness", "points", "from", "to", "round", "rotation",
         "fill", "outline", "opacity", "shadow", "clipAbove", "clipBelow", "mirror"];

    /// <summary>
    /// A recipe whose "extends" has not been followed yet: Layers holds only its own, and File and
    /// Path are kept so that Resolve can still say where a bad parent name was written.
    /// </summary>
    private sealed record Pending(string Name, string File, string Path, int Width, int Height, float Ppu, Vector2 Pivot, Vector4 Border, string? Extends, List<ArtLayer> Layers);

    /// <summary>
    /// A missing folder throws at once, since there is nothing further to check; problems inside
    /// the files are gathered first. An existing folder without matching files gives an empty list.
    /// </summary>
    public static IReadOnlyList<SpriteRecipe> LoadFolder(string folder)
    {
        if (!Directory.Exists(folder)) throw new ArtContentException([$"{folder}: the art folder does not exist"]);
        var problems = new List<string>();
        var pending = new Dictionary<string, Pending>(StringComparer.Ordinal);
        // Ordinal order makes the outcome independent of how the file system lists files: of two
        // recipes with the same name, the one in the earlier file is kept and the later one is
        // reported.
        foreach (var file in Directory.GetFiles(folder, FilePattern).OrderBy(f => f, StringComparer.Ordinal))
            if (new JsonReader(Path.GetFileName(file), problems).ReadFile(file) is { } json) ReadFile(file, json, pending, problems);
        // Resolving goes ahead even when reading found problems, so bad "extends" names are
        // reported in the same exception.
        var result = Resolve(pending, problems);
        if (problems.Count > 0) throw new ArtContentException(problems);
        return result;
    }

    /// <summary>Reads recipes from JSON text, for tests and tools; the file name only labels problems.</summary>
    public static IReadOnlyList<SpriteRecipe> LoadText(string fileName, string json)
    {
        var problems = new List<string>();
        // The dictionary starts empty for each call, so "extends" can only name recipes within
        // this same text.
        var pending = new Dictionary<string, Pending>(StringComparer.Ordinal);
        ReadFile(fileName, json, pending, problems);
        var result = Resolve(pending, problems);
        if (problems.Count > 0) throw new ArtContentException(problems);
        return result;
    }

    /// <summary>
    /// Adds the recipes of one file to pending, which LoadFolder shares between files; that is how
    /// duplicates and parents are found across files. The palette, in contrast, is local to the
    /// file.
    /// </summary>
    private static void ReadFile(string file, string json, Dictionary<string, Pending> pending, List<string> problems)
    {
        var r = new JsonReader(Path.GetFileName(file), problems);
        // Elements read from the document are unusable once it is disposed, so a Pending must hold
        // only copied strings, numbers and layers, never a JsonElement.
        using var doc = r.Parse(json);
        if (doc is null) return;
        var root = doc.RootElement;
        if (!r.IsObject(root, "$")) return;
        r.CheckKeys(root, "$", "palette", "sprites");
        var palette = ColorReader.ReadPalette(r, root);
        if (!root.TryGetProperty("sprites", out var sprites))
        {
            r.Problem("$.sprites", "is required");
            return;
        }
        if (!r.IsObject(sprites, "$.sprites")) return;
        var colors = new ColorReader(r, palette);
        foreach (var entry in sprites.EnumerateObject())
        {
            var path = $"$.sprites.{entry.Name}";
            // EnumerateObject also yields repeated names within one object, so this catches a
            // sprite written twice in the same file as well as in two files. The first definition
            // stays.
            if (pending.TryGetValue(entry.Name, out var twin))
            {
                r.Problem(path, $"sprite '{entry.Name}' is already defined in {twin.File}");
                continue;
            }
            var p = ReadRecipe(r, colors, entry.Name, entry.Value, path);
            if (p is not null) pending[entry.Name] = p;
        }
    }

    /// <summary>
    /// Returns null only when the value is not an object. A recipe with other problems is still
    /// returned, so that those extending it are not also reported for a missing parent.
    /// </summary>
    private static Pending? ReadRecipe(JsonReader r, ColorReader colors, string name, JsonElement e, string path)
    {
        if (!r.IsObject(e, path)) return null;
        r.CheckKeys(e, path, RecipeKeys);
        var size = r.Vec(e, "size", path, Vector2.Zero);
        // Whole numbers are required because the size is cast to int below: 64.5 is reported
        // rather than cut to 64.
        if (!e.TryGetProperty("size", out _)) r.Problem($"{path}.size", "is required");
        else if (size.X < 1 || size.Y < 1 || size.X > 2048 || size.Y > 2048 || size.X != MathF.Floor(size.X) || size.Y != MathF.Floor(size.Y))
            r.Problem($"{path}.size", "width and height must be whole numbers from 1 to 2048");
        var ppu = r.Number(e, "pixelsPerUnit", path, 100f, 1f, 10000f);
        var pivot = r.Vec(e, "pivot", path, new Vector2(0.5f, 0.5f));
        var border = Vector4.Zero;
        if (e.TryGetProperty("border", out var b))
        {
            // The kind is tested before the length and the numbers, as the JSON getters throw on
            // the wrong kind. The finite test refuses a number too large for a float, such as
            // 1e40, which reads as infinity.
            if (b.ValueKind == JsonValueKind.Array && b.GetArrayLength() == 4 && b.EnumerateArray().All(x => x.ValueKind == JsonValueKind.Number && float.IsFinite(x.GetSingle())))
                border = new Vector4(b[0].GetSingle(), b[1].GetSingle(), b[2].GetSingle(), b[3].GetSingle());
            else r.Problem($"{path}.border", "expected [left, bottom, right, top]");
        }
        var layers = new List<ArtLayer>();
        if (e.TryGetProperty("layers", out var list))
        {
            if (list.ValueKind != JsonValueKind.Array) r.Problem($"{path}.layers", "expected an array of layers");
            else
            {
                var i = 0;
                foreach (var layer in list.EnumerateArray()) ReadLayerOrHelper(r, colors, layer, $"{path}.layers[{i++}]", layers);
            }
        }
        var extends = r.String(e, "extends", path);
        // Counts the layers that were actually read, so a list whose entries were all rejected
        // lands here too. With "extends" an empty list is fine: the sprite then shows its parent's
        // layers.
        if (layers.Count == 0 && extends is null) r.Problem($"{path}.layers", "a sprite needs at least one layer");
        return new Pending(name, r.File, path, (int)size.X, (int)size.Y, ppu, pivot, border, extends, layers);
    }

    /// <summary>
    /// One entry may add several layers: "eyes" and "mouth" are handed to FaceHelpers, which
    /// receives the same list, and anything else is read as a plain shape. "eyes" is tested first
    /// and wins if both are present.
    /// </summary>
    private static void ReadLayerOrHelper(JsonReader r, ColorReader colors, JsonElement e, string path, List<ArtLayer> into)
    {
        if (!r.IsObject(e, path)) return;
        if (e.TryGetProperty("eyes", out var eyes))
        {
            r.CheckKeys(e, path, "eyes");
            FaceHelpers.Eyes(r, colors, eyes, path + ".eyes", into);
            return;
        }
        if (e.TryGetProperty("mouth", out var mouth))
        {
            r.CheckKeys(e, path, "mouth");
            FaceHelpers.Mouth(r, colors, mouth, path + ".mouth", into);
            return;
        }
        var layer = ReadLayer(r, colors, e, path);
        if (layer is null) return;
        into.Add(layer);
        // The copy goes in directly after its layer, so it is painted over it where they overlap
        // and both stay beneath later entries. A layer at x = 30 gains a twin at x = -30.
        if (r.Bool(e, "mirror", path, false)) into.Add(layer.Mirrored());
    }

    /// <summary>
    /// Reads what all shapes share first, then the measurements of the given shape. Null comes back
    /// only for a missing or unknown shape; other problems still yield a layer.
    /// </summary>
    internal static ArtLayer? ReadLayer(JsonReader r, ColorReader colors, JsonElement e, string path)
    {
        r.CheckKeys(e, path, LayerKeys);
        var shapeName = r.String(e, "shape", path);
        if (shapeName is null)
        {
            r.Problem($"{path}.shape", "is required (circle, ellipse, roundbox, capsule, polygon, star, ring, arc)");
            return null;
        }
        ShapeKind shape;
        switch (shapeName)
        {
            case "circle": shape = ShapeKind.Circle; break;
            case "ellipse": shape = ShapeKind.Ellipse; break;
            case "roundbox": shape = ShapeKind.RoundBox; break;
            case "capsule": shape = ShapeKind.Capsule; break;
            case "polygon": shape = ShapeKind.Polygon; break;
            case "star": shape = ShapeKind.Star; break;
            case "ring": shape = ShapeKind.Ring; break;
            case "arc": shape = ShapeKind.Arc; break;
            default:
                r.Problem($"{path}.shape", $"unknown shape '{shapeName}' (circle, ellipse, roundbox, capsule, polygon, star, ring, arc)");
                return null;
        }
        var layer = new ArtLayer
        {
            Shape = shape,
            At = r.Vec(e, "at", path, Vector2.Zero),
            Rotation = r.Number(e, "rotation", path, 0f),
            Round = r.Number(e, "round", path, 0f, 0f),
            Opacity = r.Number(e, "opacity", path, 1f, 0f, 1f),
            ClipAbove = r.Number(e, "clipAbove", path, float.NaN),
            ClipBelow = r.Number(e, "clipBelow", path, float.NaN),
            Fill = e.TryGetProperty("fill", out var fill) ? colors.Fill(fill, $"{path}.fill") : ArtFill.None,
        };
        // A bare number is the width in the palette's ink; the object form can name its own colour
        // and falls back to ink.
        if (e.TryGetProperty("outline", out var outline))
        {
            if (outline.ValueKind == JsonValueKind.Number)
                layer = layer with { OutlineWidth = r.NumberOf(outline, $"{path}.outline", 0f, 0f, 200f), OutlineColor = colors.Ink };
            else if (r.IsObject(outline, $"{path}.outline"))
            {
                r.CheckKeys(outline, $"{path}.outline", "width", "color");
                layer = layer with
                {
                    OutlineWidth = r.RequiredNumber(outline, "width", $"{path}.outline", 0f, 200f),
                    OutlineColor = outline.TryGetProperty("color", out var oc) ? colors.Color(oc, $"{path}.outline.color") : colors.Ink,
                };
            }
        }
        // Without this key the shadow colour stays clear, which the rasteriser takes as no shadow.
        // The default offset of -4 points down, as canvas y runs up.
        if (e.TryGetProperty("shadow", out var shadow) && r.IsObject(shadow, $"{path}.shadow"))
        {
            r.CheckKeys(shadow, $"{path}.shadow", "offset", "color");
            layer = layer with
            {
                ShadowOffset = r.Vec(shadow, "offset", $"{path}.shadow", new Vector2(0, -4)),
                ShadowColor = shadow.TryGetProperty("color", out var sc) ? colors.Color(sc, $"{path}.shadow.color") : new Color(0, 0, 0, 0.3f),
            };
        }
        // Must follow the outline reading, which sets the width. A shadow alone does not count as
        // something to paint.
        if (layer.Fill.Kind == FillKind.None && layer.OutlineWidth <= 0f) r.Problem(path, "the layer has neither a fill nor an outline");
        // Ring and arc keep their "thickness" in Inner, and a star count such as 5.7 is cut to 5.
        // The last arm is the arc, so a shape added to the names above needs its own arm here or
        // it would be read as an arc.
        return shape switch
        {
            ShapeKind.Circle => layer with { Radius = r.RequiredNumber(e, "radius", path, 0f) },
            ShapeKind.Ellipse => layer with { Size = RequiredSize(r, e, path) },
            ShapeKind.RoundBox => layer with { Size = RequiredSize(r, e, path), Radius = r.Number(e, "radius", path, 0f, 0f) },
            ShapeKind.Capsule => layer with
            {
                Points = [r.Vec(e, "from", path, Vector2.Zero), r.Vec(e, "to", path, Vector2.Zero)],
                Radius = r.RequiredNumber(e, "radius", path, 0f),
            },
            ShapeKind.Polygon => layer with { Points = Corners(r, e, path) },
            ShapeKind.Star => layer with
            {
                Radius = r.RequiredNumber(e, "radius", path, 0f),
                Inner = r.RequiredNumber(e, "inner", path, 0f),
                StarPoints = (int)r.Number(e, "points", path, 5f, 3f, 64f),
            },
            ShapeKind.Ring => layer with { Radius = r.RequiredNumber(e, "radius", path, 0f), Inner = r.RequiredNumber(e, "thickness", path, 0f) },
            _ => layer with
            {
                Radius = r.RequiredNumber(e, "radius", path, 0f),
                Inner = r.RequiredNumber(e, "thickness", path, 0f),
                FromDegrees = r.RequiredNumber(e, "from", path),
                ToDegrees = r.RequiredNumber(e, "to", path),
            },
        };
    }

    private static Vector2 RequiredSize(JsonReader r, JsonElement e, string path)
    {
        if (!e.TryGetProperty("size", out _))
        {
            r.Problem($"{path}.size", "is required");
            return Vector2.One;
        }
        var s = r.Vec(e, "size", path, Vector2.One);
        if (s.X <= 0 || s.Y <= 0) r.Problem($"{path}.size", "width and height must be above 0");
        return s;
    }

    private static List<Vector2> Corners(JsonReader r, JsonElement e, string path)
    {
        var list = new List<Vector2>();
        if (!e.TryGetProperty("points", out var pts) || pts.ValueKind != JsonValueKind.Array || pts.GetArrayLength() < 3)
        {
            r.Problem($"{path}.points", "a polygon needs an array of at least 3 [x, y] corners");
            return [Vector2.Zero, Vector2.UnitX, Vector2.UnitY];
        }
        var i = 0;
        foreach (var p in pts.EnumerateArray()) list.Add(r.VecOf(p, $"{path}.points[{i++}]", Vector2.Zero));
        return list;
    }

    /// <summary>
    /// Turns pending recipes into finished ones. Only layers are inherited: size, scale, pivot and
    /// borders come from the recipe itself.
    /// </summary>
    private static List<SpriteRecipe> Resolve(Dictionary<string, Pending> pending, List<string> problems)
    {
        var result = new List<SpriteRecipe>();
        foreach (var p in pending.Values)
        {
            var layers = new List<ArtLayer>();
            var seen = new HashSet<string>(StringComparer.Ordinal) { p.Name };
            var chain = new Stack<Pending>();
            var at = p;
            var ok = true;
            while (at.Extends is { } parent)
            {
                if (!pending.TryGetValue(parent, out var next))
                {
                    problems.Add($"{at.File}: {at.Path}.extends: no sprite named '{parent}'");
                    ok = false;
                    break;
                }
                // The set starts with the recipe's own name, so a sprite extending itself is
                // caught on the first step, and any longer loop ends once a name returns.
                if (!seen.Add(parent))
                {
                    problems.Add($"{at.File}: {at.Path}.extends: '{parent}' extends itself through a loop");
                    ok = false;
                    break;
                }
                chain.Push(next);
                at = next;
            }
            if (!ok) continue;
            while (chain.Count > 0) layers.AddRange(chain.Pop().Layers);
            // The stack reverses the walk from child to ancestor. If C extends B and B extends A,
            // B then A are pushed, and the layers come out as A, B, C, with the sprite's own on
            // top.
            layers.AddRange(p.Layers);
            // Such a size was already reported by ReadRecipe.
            if (p.Width < 1 || p.Height < 1) continue;
            result.Add(new SpriteRecipe(p.Name, p.Width, p.Height, p.Ppu, p.Pivot, layers, p.File) { Border = p.Border });
        }
        return result;
    }
}
