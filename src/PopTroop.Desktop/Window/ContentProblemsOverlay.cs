using System.Numerics;
using PopTroop.Desktop.Rendering;
using PopTroop.Game;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace PopTroop.Desktop.Window;

/// <summary>
/// The problems of the last content reload that failed, over everything in the window, until a reload succeeds:
/// one line per problem with its file, JSON path and reason, wrapped to the window's width.
/// </summary>
internal sealed class ContentProblemsOverlay(FontSet font)
{
    private const float TextSize = 15f;
    private const float Margin = 10f;
    private const float LineGap = 3f;

    private static readonly Raylib_cs.Color Panel = new(20, 8, 12, 225);
    private static readonly Raylib_cs.Color Title = new(255, 196, 84, 255);
    private static readonly Raylib_cs.Color Line = new(250, 236, 236, 255);

    public void Draw()
    {
        var problems = ContentReloader.Problems;
        if (problems.Count == 0) return;
        var width = GetScreenWidth() - 2 * Margin;
        var title = $"Content reload: {problems.Count} problem(s). The last good content keeps playing; fix and press Ctrl+R.";
        var lines = Wrap(title, width).Select(piece => (Text: piece, Color: Title)).ToList();
        foreach (var problem in problems)
            foreach (var piece in Wrap(problem.ToString(), width)) lines.Add(("  " + piece, Line));
        var lineHeight = TextSize + LineGap;
        var shown = Math.Min(lines.Count, (int)((GetScreenHeight() - 2 * Margin) / lineHeight));
        DrawRectangle(0, 0, GetScreenWidth(), (int)(shown * lineHeight + 2 * Margin), Panel);
        for (var i = 0; i < shown; i++)
        {
            var text = i == shown - 1 && shown < lines.Count ? $"  ... and {lines.Count - shown + 1} more lines in the log" : lines[i].Text;
            font.Draw(text, new Vector2(Margin, Margin + i * lineHeight), TextSize, lines[i].Color, 0f);
        }
    }

    /// <summary>Breaks a problem into lines that fit, at spaces where it can, anywhere in a long path where it cannot.</summary>
    private IEnumerable<string> Wrap(string text, float width)
    {
        var rest = text;
        while (rest.Length > 0)
        {
            var take = rest.Length;
            while (take > 1 && font.Measure("  " + rest[..take], TextSize).X > width) take--;
            if (take < rest.Length && rest.LastIndexOf(' ', take - 1) is var space and > 0) take = space + 1;
            yield return rest[..take].TrimEnd();
            rest = rest[take..];
        }
    }
}
