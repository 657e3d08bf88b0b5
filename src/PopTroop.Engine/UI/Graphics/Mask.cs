namespace PopTroop.Engine.UI;

/// <summary>
/// Clips everything below it to its own rectangle, in drawing and in pointer hits: a scroll view's viewport
/// carries one so that the content outside it neither shows nor takes taps.
/// </summary>
public sealed class Mask : Component
{
    public RectTransform RectTransform =>
        Transform as RectTransform ?? throw new InvalidOperationException($"'{Name}' needs a RectTransform for its Mask.");
}
