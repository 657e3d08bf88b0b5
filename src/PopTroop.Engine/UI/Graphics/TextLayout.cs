using System.Numerics;

namespace PopTroop.Engine.UI;

/// <summary>One laid-out line: its text, its width, and the index of its first character in the source.</summary>
public readonly record struct TextLine(string Text, float Width, int Start);

/// <summary>Lines of a text at a size, with the size of the block they make.</summary>
public sealed record TextBlock(IReadOnlyList<TextLine> Lines, float Size, float LineHeight)
{
    public float Width => Lines.Count == 0 ? 0f : Lines.Max(l => l.Width);

    public float Height => Lines.Count * LineHeight;
}

/// <summary>
/// Breaks text into lines: at explicit line breaks, and with wrapping at spaces so that no line is wider than the
/// box (a word longer than the box is broken between characters). Best fit picks the largest whole size in a
/// range whose block fits the box.
/// </summary>
public static class TextLayout
{
    public static TextBlock Build(string text, float size, float maxWidth, bool wrap, float lineSpacing, Func<string, float, Vector2> measure)
    {
        var lines = new List<TextLine>();
        var start = 0;
        foreach (var paragraph in text.Split('\n'))
        {
            if (!wrap || paragraph.Length == 0) lines.Add(new TextLine(paragraph, Width(paragraph, size, measure), start));
            else Wrap(paragraph, start, size, maxWidth, measure, lines);
            start += paragraph.Length + 1;
        }
        return new TextBlock(lines, size, size * lineSpacing);
    }

    /// <summary>The largest whole size from <paramref name="maxSize"/> down to <paramref name="minSize"/> whose block fits the box.</summary>
    public static float FitSize(string text, Vector2 box, float minSize, float maxSize, bool wrap, float lineSpacing, Func<string, float, Vector2> measure)
    {
        for (var size = MathF.Floor(maxSize); size > minSize; size--)
        {
            var block = Build(text, size, box.X, wrap, lineSpacing, measure);
            if (block.Width <= box.X + 0.01f && block.Height <= box.Y + 0.01f) return size;
        }
        return minSize;
    }

    private static void Wrap(string paragraph, int offset, float size, float maxWidth, Func<string, float, Vector2> measure, List<TextLine> lines)
    {
        var lineStart = 0;
        var lastSpace = -1;
        for (var i = 0; i < paragraph.Length; i++)
        {
            // spaces never push a line over: trailing spaces are dropped at the break
            if (paragraph[i] == ' ')
            {
                lastSpace = i;
                continue;
            }
            if (i == lineStart || Width(paragraph[lineStart..(i + 1)], size, measure) <= maxWidth) continue;
            var breakAtSpace = lastSpace > lineStart;
            var end = breakAtSpace ? lastSpace : i;
            var line = paragraph[lineStart..end].TrimEnd();
            lines.Add(new TextLine(line, Width(line, size, measure), offset + lineStart));
            lineStart = breakAtSpace ? lastSpace + 1 : i;
            while (lineStart < paragraph.Length && paragraph[lineStart] == ' ') lineStart++;
            lastSpace = -1;
        }
        var rest = paragraph[Math.Min(lineStart, paragraph.Length)..];
        if (rest.Length > 0 || lines.Count == 0) lines.Add(new TextLine(rest, Width(rest, size, measure), offset + lineStart));
    }

    private static float Width(string s, float size, Func<string, float, Vector2> measure) => s.Length == 0 ? 0f : measure(s, size).X;
}
