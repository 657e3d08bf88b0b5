using System.Numerics;

namespace PopTroop.Engine;

/// <summary>
/// Tweens of a transform's pose. Each has the transform as its target, so <c>Tweens.Kill(transform)</c> stops them
/// and destroying the object ends them. Rotations are degrees about z, tweened as plain numbers (a turn to 720
/// spins twice) unless a <see cref="RotateMode"/> asks for the short way or for an added turn.
/// </summary>
public static class TransformTweens
{
    /// <summary>Moves the world position.</summary>
    public static Tween MoveTo(this Transform t, Vector3 end, float duration) =>
        Tweens.To(t, static o => ((Transform)o).Position, static (o, v) => ((Transform)o).Position = v, end, duration).SetTarget(t);

    public static Tween LocalMoveTo(this Transform t, Vector3 end, float duration) =>
        Tweens.To(t, static o => ((Transform)o).LocalPosition, static (o, v) => ((Transform)o).LocalPosition = v, end, duration).SetTarget(t);

    public static Tween MoveXTo(this Transform t, float x, float duration) =>
        Tweens.To(t, static o => ((Transform)o).Position.X, static (o, v) =>
        {
            var moved = (Transform)o;
            moved.Position = moved.Position with { X = v };
        }, x, duration).SetTarget(t);

    public static Tween MoveYTo(this Transform t, float y, float duration) =>
        Tweens.To(t, static o => ((Transform)o).Position.Y, static (o, v) =>
        {
            var moved = (Transform)o;
            moved.Position = moved.Position with { Y = v };
        }, y, duration).SetTarget(t);

    public static Tween LocalMoveXTo(this Transform t, float x, float duration) =>
        Tweens.To(t, static o => ((Transform)o).LocalPosition.X, static (o, v) =>
        {
            var moved = (Transform)o;
            moved.LocalPosition = moved.LocalPosition with { X = v };
        }, x, duration).SetTarget(t);

    public static Tween LocalMoveYTo(this Transform t, float y, float duration) =>
        Tweens.To(t, static o => ((Transform)o).LocalPosition.Y, static (o, v) =>
        {
            var moved = (Transform)o;
            moved.LocalPosition = moved.LocalPosition with { Y = v };
        }, y, duration).SetTarget(t);

    /// <summary>
    /// Turns the world rotation to <paramref name="degrees"/>, through every degree on the way unless
    /// <paramref name="mode"/> says otherwise; the add modes turn by <paramref name="degrees"/> instead.
    /// </summary>
    public static Tween RotateTo(this Transform t, float degrees, float duration, RotateMode mode = RotateMode.FastBeyond360) =>
        Turn(t, worldSpace: true, degrees, duration, mode);

    /// <summary>Like <see cref="RotateTo"/>, with the end angle of the fast modes read in the parent's space.</summary>
    public static Tween LocalRotateTo(this Transform t, float degrees, float duration, RotateMode mode = RotateMode.FastBeyond360) =>
        Turn(t, worldSpace: false, degrees, duration, mode);

    private static Tween Turn(Transform t, bool worldSpace, float degrees, float duration, RotateMode mode)
    {
        if (mode == RotateMode.WorldAxisAdd) worldSpace = true;
        else if (mode == RotateMode.LocalAxisAdd) worldSpace = false;
        var angle = worldSpace
            ? new TweenAccess<float>(t, static o => ((Transform)o).Rotation, static (o, v) => ((Transform)o).Rotation = v)
            : new TweenAccess<float>(t, static o => ((Transform)o).LocalRotation, static (o, v) => ((Transform)o).LocalRotation = v);
        // the fast turn and the adds depend on the angle the tween starts from, read once its delay is over
        Func<float, float, float>? endFromStart = mode switch
        {
            RotateMode.Fast => static (start, end) => start + MathUtil.DeltaAngle(start, end),
            RotateMode.WorldAxisAdd or RotateMode.LocalAxisAdd => static (start, by) => start + by,
            _ => null,
        };
        return Tweens.Add(ValueTween<float, FloatMath>.Make(angle, degrees, duration, endFromStart)).SetTarget(t);
    }

    /// <summary>Tweens the local scale.</summary>
    public static Tween ScaleTo(this Transform t, Vector3 end, float duration) =>
        Tweens.To(t, static o => ((Transform)o).LocalScale, static (o, v) => ((Transform)o).LocalScale = v, end, duration).SetTarget(t);

    /// <summary>Tweens the local scale to <paramref name="end"/> on all three axes.</summary>
    public static Tween ScaleTo(this Transform t, float end, float duration) => t.ScaleTo(new Vector3(end), duration);

    /// <summary>Kicks the local scale by <paramref name="punch"/> and swings it back to where it was.</summary>
    public static Tween PunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tweens.Add(PunchTween.Make(LocalScale(t), punch, duration, vibrato, elasticity)).SetTarget(t);

    /// <summary>Kicks the local position by <paramref name="punch"/> and swings it back to where it was.</summary>
    public static Tween PunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tweens.Add(PunchTween.Make(LocalPosition(t), punch, duration, vibrato, elasticity)).SetTarget(t);

    /// <summary>
    /// Jumps the world position to <paramref name="end"/>: the travel follows the ease, while
    /// <paramref name="numJumps"/> hops rise <paramref name="jumpPower"/> above the straight path.
    /// </summary>
    public static Tween JumpTo(this Transform t, Vector3 end, float jumpPower, int numJumps, float duration) =>
        Tweens.Add(JumpTween.Make(new(t, static o => ((Transform)o).Position, static (o, v) => ((Transform)o).Position = v), end, jumpPower, numJumps, duration)).SetTarget(t);

    /// <summary>
    /// Shakes the local position in x and y by up to <paramref name="strength"/>, dying away and ending where it
    /// started; <paramref name="vibrato"/> moves a second, each turned up to <paramref name="randomness"/> degrees.
    /// </summary>
    public static Tween ShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f) =>
        Tweens.Add(new ShakeTween(LocalPosition(t), duration, strength, vibrato, randomness)).SetTarget(t);

    private static TweenAccess<Vector3> LocalScale(Transform t) =>
        new(t, static o => ((Transform)o).LocalScale, static (o, v) => ((Transform)o).LocalScale = v);

    private static TweenAccess<Vector3> LocalPosition(Transform t) =>
        new(t, static o => ((Transform)o).LocalPosition, static (o, v) => ((Transform)o).LocalPosition = v);
}
