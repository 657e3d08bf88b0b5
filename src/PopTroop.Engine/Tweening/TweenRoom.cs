namespace PopTroop.Engine;

/// <summary>
/// How many tweens of each kind a scene may run at once, and on how many targets (with how many of them running
/// several at once), for <see cref="Tweens.Reserve"/>. Floats cover turns and fades, Vector3s moves and scalings,
/// Vector2s moves of UI rectangles, Colors colour tweens; jumps and punches are kinds of their own. A kill walks a
/// copy of its target's tweens, up to <c>OnOneTarget</c> of them, and a kill started from the callbacks of another,
/// <c>NestedKills</c> deep counting the outermost, takes a copy of its own.
/// </summary>
public readonly record struct TweenRoom(
    int Floats, int Vector2s, int Vector3s, int Colors, int Jumps, int Punches, int Targets, int TargetsWithSeveral,
    int OnOneTarget = 0, int NestedKills = 0);
