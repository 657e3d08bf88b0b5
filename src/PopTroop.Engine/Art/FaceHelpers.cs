/*
 * Expands an "eyes" or "mouth" object of a recipe into plain layers appended to the caller's list,
 * so nothing downstream needs to know about faces. Layers are drawn back to front, so the order of
 * the Add calls decides what covers what. Bad values are reported through the JsonReader and
 * replaced by fallbacks while layers are still added; an entry that is not an object, or a mouth
 * of unknown style, adds none. Most proportions scale with the eye's size or the mouth's width.
 */
using System.Numerics;
using System.Text.Json;

namespace PopTroop.Engine.Art;

/// <summary>
/// Cartoon faces: "eyes" and "mouth" entries of a recipe expand into ordinary layers (whites, pupils, glints,
/// brows; smiles, frowns and open mouths with a tongue).
/// </summary>
internal static class FaceHelpers
{
    /// <summary>
    /// Adds white, pupil and glint per eye in that order, then a brow if angry. The size acts as
    /// the eye's half width.
    /// </summary>
    public static void Eyes(JsonReader r, ColorReader colors, JsonElement e, string path, List<ArtLayer> into)
    {
        if (!r.IsObject(e, path)) return;
        r.CheckKeys(e, path, "at", "spacing", "size", "look", "angry", "single", "white", "pupil", "outline");
        var at = r.Vec(e, "at", path, Vector2.Zero);
        // A missing or bad size is reported and becomes 0, and the layers are still added.
        var size = r.RequiredNumber(e, "size", path, 1f, 512f);
        // Centre to centre: size 10 gives 24, which leaves 4 pixels between two whites 20 wide,
        // before their outlines.
        var spacing = r.Number(e, "spacing", path, size * 2.4f, 0f);
        var look = r.Vec(e, "look", path, Vector2.Zero);
        var angry = r.Bool(e, "angry", path, false);
        var single = r.Bool(e, "single", path, false);
        var white = e.TryGetProperty("white", out var w) ? colors.Color(w, $"{path}.white") : Color.White;
        var pupil = e.TryGetProperty("pupil", out var p) ? colors.Color(p, $"{path}.pupil") : colors.Ink;
        var outline = r.Number(e, "outline", path, MathF.Max(1.5f, size * 0.22f), 0f);
        // The left eye must come first, because the brow code below takes index 0 as the left one.
        var centres = single ? new[] { at } : [at - new Vector2(spacing / 2f, 0), at + new Vector2(spacing / 2f, 0)];
        for (var i = 0; i < centres.Length; i++)
        {
            var c = centres[i];
            into.Add(new ArtLayer { Shape = ShapeKind.Ellipse, At = c, Size = new Vector2(size * 2f, size * 2.3f), Fill = ArtFill.Solid(white), OutlineWidth = outline, OutlineColor = colors.Ink });
            // A look of (1, 0) at size 10 shifts the pupil by 4; with its radius of 5.5 it reaches
            // 9.5, still within the white's half width of 10. Longer looks are not clamped.
            var pc = c + look * size * 0.4f;
            into.Add(new ArtLayer { Shape = ShapeKind.Circle, At = pc, Radius = size * 0.55f, Fill = ArtFill.Solid(pupil) });
            // The glint sits up and to the left of the pupil in both eyes, not mirrored, as if lit
            // from one side.
            into.Add(new ArtLayer { Shape = ShapeKind.Circle, At = pc + new Vector2(-size * 0.2f, size * 0.22f), Radius = size * 0.2f, Fill = ArtFill.Solid(Color.White) });
            if (!angry) continue;
            // brows slant down towards the nose
            var side = single ? 0f : (i == 0 ? 1f : -1f);
            // For the left eye at size 10 the inner end is at (+9, +10.5) and the outer at (-11,
            // +16) from the eye's centre; the right eye swaps the x signs.
            var inner = c + new Vector2(side * size * 0.9f, size * 1.05f);
            var outer = c + new Vector2(-side * size * 1.1f, size * 1.6f);
            // With side 0 both ends would share one x and give an upright brow, so a single eye
            // gets a level one instead.
            if (single)
            {
                inner = c + new Vector2(-size * 1.1f, size * 1.7f);
                outer = c + new Vector2(size * 1.1f, size * 1.7f);
            }
            // At stays at zero, so the capsule's points are canvas positions here.
            into.Add(new ArtLayer { Shape = ShapeKind.Capsule, Points = [inner, outer], Radius = MathF.Max(1.5f, size * 0.28f), Fill = ArtFill.Solid(colors.Ink) });
        }
    }

    public static void Mouth(JsonReader r, ColorReader colors, JsonElement e, string path, List<ArtLayer> into)
    {
        if (!r.IsObject(e, path)) return;
        r.CheckKeys(e, path, "at", "width", "style", "thickness", "color");
        var at = r.Vec(e, "at", path, Vector2.Zero);
        var width = r.RequiredNumber(e, "width", path, 1f, 1024f);
        var thickness = r.Number(e, "thickness", path, MathF.Max(2f, width * 0.12f), 0.5f);
        // A style that is missing or not a string falls back to a smile; the latter is also
        // reported.
        var style = r.String(e, "style", path) ?? "smile";
        var inside = e.TryGetProperty("color", out var col) ? colors.Color(col, $"{path}.color") : new Color(0.45f, 0.08f, 0.12f);
        var half = width / 2f;
        switch (style)
        {
            case "smile":
                // The arc's centre is raised so that the smile hangs from about the "at" point:
                // width 20 puts the centre 6 above, the ends 0.3 above and the lowest point 4
                // below.
                into.Add(new ArtLayer { Shape = ShapeKind.Arc, At = at + new Vector2(0, half * 0.6f), Radius = half, Inner = thickness, FromDegrees = 215f, ToDegrees = 325f, Fill = ArtFill.Solid(colors.Ink) });
                break;
            case "frown":
                into.Add(new ArtLayer { Shape = ShapeKind.Arc, At = at - new Vector2(0, half * 0.7f), Radius = half, Inner = thickness, FromDegrees = 35f, ToDegrees = 145f, Fill = ArtFill.Solid(colors.Ink) });
                break;
            case "flat":
                // Half the thickness is the capsule's radius, so the bar is as thick as the smile
                // and frown strokes.
                into.Add(new ArtLayer { Shape = ShapeKind.Capsule, Points = [at - new Vector2(half * 0.8f, 0), at + new Vector2(half * 0.8f, 0)], Radius = thickness / 2f, Fill = ArtFill.Solid(colors.Ink) });
                break;
            case "open":
            case "grin":
            {
                // a D-shaped mouth: the lower half of an ellipse, with a tongue or a row of teeth
                var mouth = new ArtLayer { Shape = ShapeKind.Ellipse, At = at, Size = new Vector2(width, width * 0.9f), ClipAbove = at.Y, Fill = ArtFill.Solid(inside), OutlineWidth = thickness * 0.6f, OutlineColor = colors.Ink };
                into.Add(mouth);
                // Tongue or teeth follow the mouth so that they cover its fill. At width 20 the
                // teeth reach from the clip line to 3.2 below it.
                if (style == "open")
                    into.Add(new ArtLayer { Shape = ShapeKind.Ellipse, At = at - new Vector2(0, width * 0.32f), Size = new Vector2(width * 0.55f, width * 0.3f), ClipAbove = at.Y - thickness * 0.2f, Fill = ArtFill.Solid(new Color(0.95f, 0.42f, 0.5f)) });
                else
                    into.Add(new ArtLayer { Shape = ShapeKind.RoundBox, At = at - new Vector2(0, width * 0.08f), Size = new Vector2(width * 0.8f, width * 0.16f), Radius = width * 0.04f, ClipAbove = at.Y, Fill = ArtFill.Solid(Color.White) });
                break;
            }
            default:
                r.Problem($"{path}.style", $"unknown mouth style '{style}' (smile, frown, flat, open, grin)");
                break;
        }
    }
}
