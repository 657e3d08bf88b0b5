using System.Numerics;
using PopTroop.Engine;
using PopTroop.Engine.UI;

namespace PopTroop.Game;

/// <summary>
/// A burst of sparkles on the UI, on unscaled time so that it plays over a paused game: each child image starts
/// at the centre and flies out to where the layout places it, shrinking and fading on the way.
/// </summary>
public sealed class UiBurst : Component
{
    internal float _duration = 0.6f;
    internal Ease _ease = Ease.OutCubic;

    /// <summary>Editor setting: a sparkle's scale at the end of its flight, as a multiple of its layout scale.</summary>
    internal float _endScale = 0.3f;

    private readonly List<(RectTransform Rect, Vector2 Target, Vector3 Scale, Graphic Graphic, Color Color)> _sparkles = [];

    /// <summary>Shows the burst (the layout keeps it hidden until then) and sends every sparkle out from the centre.</summary>
    public void Play()
    {
        // the layout places the sparkles where they end up; read once, before the first flight moves them
        if (_sparkles.Count == 0)
            foreach (var child in Transform.Children)
                if (child is RectTransform rect && rect.GameObject.GetComponent<Graphic>() is { } graphic)
                    _sparkles.Add((rect, rect.AnchoredPosition, rect.LocalScale, graphic, graphic.Color));
        GameObject.SetActive(true);
        foreach (var (rect, target, scale, graphic, color) in _sparkles)
        {
            Tweens.Kill(rect);
            rect.AnchoredPosition = Vector2.Zero;
            rect.LocalScale = scale;
            rect.AnchoredMoveTo(target, _duration).SetEase(_ease).SetUpdate(unscaled: true);
            rect.ScaleTo(scale * _endScale, _duration).SetEase(Ease.InQuad).SetUpdate(unscaled: true);
            Tweens.Kill(graphic);
            graphic.Color = color;
            graphic.FadeTo(0f, _duration).SetEase(Ease.InQuad).SetUpdate(unscaled: true);
        }
    }
}
