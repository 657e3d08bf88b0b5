using PopTroop.Engine;
using PopTroop.Engine.UI;

namespace PopTroop.Game;

/// <summary>
/// Fits a stretched panel to the part of the screen the device leaves free, side by side as the flags say, and
/// keeps a top margin: a wide one where nothing cuts into the top of the screen (a desktop window), a slim one
/// below a cut-out.
/// </summary>
public sealed class SafeArea : Component
{
    internal bool _topSafeArea;
    internal int _paddingTopIfNoSafeArea = 60;
    internal int _paddingTopIfSafeArea = 10;
    internal bool _bottomSafeArea;
    internal bool _leftSafeArea;
    internal bool _rightSafeArea;

    protected override void Awake() => Apply(Screen.SafeArea, Screen.Width, Screen.Height);

    internal void Apply(Rect safe, float screenWidth, float screenHeight)
    {
        var rect = (RectTransform)Transform;
        var min = rect.AnchorMin;
        var max = rect.AnchorMax;
        if (_leftSafeArea) min.X = safe.X / screenWidth;
        if (_rightSafeArea) max.X = (safe.X + safe.Width) / screenWidth;
        if (_bottomSafeArea) min.Y = safe.Y / screenHeight;
        var padding = 0f;
        if (_topSafeArea)
        {
            max.Y = (safe.Y + safe.Height) / screenHeight;
            padding = max.Y >= 1f ? _paddingTopIfNoSafeArea : _paddingTopIfSafeArea;
        }
        rect.AnchorMin = min;
        rect.AnchorMax = max;
        UIUtils.SetTop(rect, padding);
    }
}
