using System.Globalization;
using System.Numerics;
using PopTroop.Desktop.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace PopTroop.Desktop.Window;

/// <summary>
/// The frame-rate monitor: frames per second, the last three seconds of frame times as a graph against the
/// 16.7 ms line of 60 frames a second, the time of the last update and draw, the managed heap and the
/// collections of each generation. It keeps its own samples in a fixed ring, so measuring and drawing allocate
/// nothing but the few text lines, and it is drawn in window pixels over the finished picture.
/// </summary>
internal sealed class FrameRateOverlay(FontSet font)
{
    private const int Samples = 180;
    private const float GraphCeilingMs = 50f;
    private const float TargetMs = 1000f / 60f;
    private const float Width = 300f;
    private const float GraphHeight = 70f;
    private const float TextSize = 16f;

    private static readonly Color Panel = new(12, 8, 22, 200);
    private static readonly Color Good = new(110, 230, 120, 255);
    private static readonly Color Slow = new(250, 90, 80, 255);
    private static readonly Color Target = new(255, 220, 90, 255);

    private readonly float[] _frameMs = new float[Samples];
    private int _next;
    private int _count;
    private float _updateMs;
    private float _drawMs;

    /// <summary>Records one frame: its length, and the time its update and its draw took, all in seconds.</summary>
    public void Record(float frameSeconds, double updateSeconds, double drawSeconds)
    {
        _frameMs[_next] = frameSeconds * 1000f;
        _next = (_next + 1) % Samples;
        _count = Math.Min(_count + 1, Samples);
        _updateMs = (float)(updateSeconds * 1000.0);
        _drawMs = (float)(drawSeconds * 1000.0);
    }

    public void Draw()
    {
        const float x = 8f, y = 8f, pad = 8f;
        var lineHeight = TextSize + 4f;
        var height = pad * 3f + lineHeight * 3f + GraphHeight;
        DrawRectangleRounded(new Rectangle(x, y, Width, height), 0.08f, 6, Panel);

        var c = CultureInfo.InvariantCulture;
        var heap = GC.GetTotalMemory(false) / (1024.0 * 1024.0);
        var textX = x + pad;
        var top = y + pad;
        font.Draw(string.Create(c, $"{GetFPS()} FPS   frame {Last():0.0} ms"), new Vector2(textX, top), TextSize, Raylib_cs.Color.White, 0f);
        font.Draw(string.Create(c, $"update {_updateMs:0.00} ms   draw {_drawMs:0.00} ms"), new Vector2(textX, top + lineHeight), TextSize, Raylib_cs.Color.White, 0f);
        font.Draw(string.Create(c, $"heap {heap:0.0} MiB   gc {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}"), new Vector2(textX, top + lineHeight * 2f), TextSize, Raylib_cs.Color.White, 0f);

        var graphTop = top + lineHeight * 3f + pad;
        var graphBottom = graphTop + GraphHeight;
        var graphWidth = Width - pad * 2f;
        var step = graphWidth / Samples;
        // oldest sample on the left, newest on the right
        for (var i = 0; i < _count; i++)
        {
            var ms = _frameMs[(_next - _count + i + Samples) % Samples];
            var h = MathF.Min(ms, GraphCeilingMs) / GraphCeilingMs * GraphHeight;
            var left = textX + (Samples - _count + i) * step;
            DrawRectangleRec(new Rectangle(left, graphBottom - h, MathF.Max(step, 1f), h), ms > TargetMs * 1.1f ? Slow : Good);
        }
        var targetY = graphBottom - TargetMs / GraphCeilingMs * GraphHeight;
        DrawLineEx(new Vector2(textX, targetY), new Vector2(textX + graphWidth, targetY), 1.5f, Target);
        font.Draw("16.7", new Vector2(textX + graphWidth - 34f, targetY - TextSize), TextSize * 0.8f, Target, 0f);
    }

    private float Last() => _count == 0 ? 0f : _frameMs[(_next - 1 + Samples) % Samples];
}
