namespace PopTroop.Engine;

/// <summary>
/// How many tweens of each kind a scene may run at once, and on how many targets (with how many of them running
/// several at once), for <see cref="Tweens.Reserve"/>. Floats cover turns and fades, Vector3s moves and scalings,
/// Vector2s moves of UI rectangles, Colors colour tweens; jumps and punches are kinds of their own.
/// </summary>
public readonly record struct TweenRoom(
    int Floats, int Vector2s, int Vector3s, int Colors, int Jumps, int Punches, int Targets, int TargetsWithSeveral);
