using System.Numerics;
using PopTroop.Engine;

namespace PopTroop.Game;

/// <summary>Grows a background drawn for one aspect ratio until it covers a screen of another; it never shrinks.</summary>
public sealed class BackgroundScalor : Component
{
    /// <summary>Width ÷ height the background was drawn for.</summary>
    internal float _originalRatio = 1.7777778f;

    protected override void Awake() => ScaleToScreen();

    public void ScaleToScreen() => Transform.LocalScale = new Vector3(CoverScale(Screen.Width / (float)Screen.Height, _originalRatio));

    internal static float CoverScale(float screenRatio, float originalRatio)
    {
        var r = screenRatio / originalRatio;
        return r < 1f ? 1f / r : r;
    }
}
