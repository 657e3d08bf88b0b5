using System.Numerics;

namespace PopTroop.Engine;

/// <summary>
/// A glowing beam from <see cref="StartPoint"/> to <see cref="EndPoint"/> (local to the object): a wide soft glow, a hot
/// core, sparks running along it and a flare at each end, pulsing on unscaled time so it stays alive in pauses.
/// The beam is shown by activating its object.
/// </summary>
public sealed class LaserBeam : Renderer
{
    private readonly Vector2[] _quad = new Vector2[6];
    private readonly Color[] _colors = new Color[6];

    public Vector2 StartPoint { get; set; }

    public Vector2 EndPoint { get; set; } = new(0, 10);

    /// <summary>Core width in world units; the glow is three times wider.</summary>
    public float Width { get; set; } = 0.25f;

    public Color CoreColor { get; set; } = new(1f, 1f, 0.95f);

    public Color GlowColor { get; set; } = new(1f, 0.2f, 0.45f, 0.8f);

    /// <summary>Pulses per second of the width.</summary>
    public float PulseRate { get; set; } = 9f;

    public override void Draw(IDrawBackend backend, in ViewProjection view)
    {
        var a = view.WorldToView(Transform.TransformPoint(StartPoint.WithZ(0)).XY());
        var b = view.WorldToView(Transform.TransformPoint(EndPoint.WithZ(0)).XY());
        var along = b - a;
        var length = along.Length();
        if (length < 1f) return;
        var dir = along / length;
        var normal = new Vector2(-dir.Y, dir.X);
        var t = Engine.Time.UnscaledTime;
        var pulse = 1f + 0.18f * MathF.Sin(t * PulseRate * MathF.Tau) + 0.07f * MathF.Sin(t * 37f);
        var core = Width * MathF.Abs(WorldScale2.X) * view.PixelsPerUnit * pulse;

        // the wide glow is blended normally so it reads over bright ground; the inner bands add light
        backend.SetBlend(BlendKind.Alpha);
        Band(backend, a, b, normal, core * 4f, GlowColor.WithAlpha(GlowColor.A * 0.55f));
        backend.SetBlend(BlendKind.Additive);
        Band(backend, a, b, normal, core * 2f, GlowColor);
        Band(backend, a, b, normal, core, CoreColor);

        // sparks riding up the beam
        var spacing = MathF.Max(core * 2.5f, 12f);
        var offset = (t * 900f) % spacing;
        for (var d = offset; d < length; d += spacing)
        {
            var wobble = MathF.Sin(d * 0.05f + t * 20f) * core * 0.9f;
            backend.DrawCircle(a + dir * d + normal * wobble, core * 0.28f, CoreColor.WithAlpha(0.8f));
        }
        backend.DrawCircle(a, core * 1.6f * pulse, GlowColor.WithAlpha(0.6f));
        backend.DrawCircle(a, core * 0.9f, CoreColor);
        backend.DrawCircle(b, core * 1.3f, GlowColor.WithAlpha(0.7f));
        backend.DrawCircle(b, core * 0.6f, CoreColor);
        backend.SetBlend(BlendKind.Alpha);
    }

    /// <summary>A band brightest on its centre line and fading to nothing at its edges.</summary>
    private void Band(IDrawBackend backend, Vector2 a, Vector2 b, Vector2 normal, float width, Color color)
    {
        var h = normal * (width / 2f);
        var edge = color.WithAlpha(0f);
        _quad[0] = a + h;
        _quad[1] = b + h;
        _quad[2] = a;
        _quad[3] = b;
        _quad[4] = a - h;
        _quad[5] = b - h;
        _colors[0] = _colors[1] = _colors[4] = _colors[5] = edge;
        _colors[2] = _colors[3] = color;
        backend.DrawTriangles(_quad, _colors, strip: true);
    }
}
