using System.Numerics;
using PopTroop.Engine;
using PopTroop.Engine.UI;

namespace PopTroop.Game;

/// <summary>Slides a repeating texture through its image at a steady speed, in UV units per second of game time.</summary>
public sealed class ScrollingUV : Component
{
    internal RawImage? _image;
    internal Vector2 _scrollSpeed;

    /// <summary>The offset so far; kept within one texture, which changes nothing of what a repeating texture shows.</summary>
    internal Vector2 _scrollDirection;

    protected override void Update()
    {
        _scrollDirection += _scrollSpeed * Time.DeltaTime;
        _scrollDirection -= new Vector2(MathF.Floor(_scrollDirection.X), MathF.Floor(_scrollDirection.Y));
        var uv = _image!.UvRect;
        _image.UvRect = uv with { X = _scrollDirection.X, Y = _scrollDirection.Y };
    }
}
