namespace PopTroop.Engine;

/// <summary>
/// Chained settings of a tween or sequence, each returning it: <c>t.MoveTo(p, 1).SetEase(Ease.OutBack).SetDelay(0.2f)</c>.
/// Set them before the tween's first frame; callbacks replace any earlier one of the same kind (null removes it).
/// </summary>
public static class TweenSettings
{
    /// <summary>Sets the ease; <paramref name="overshoot"/> tunes the Back eases and counts the swings of the Flash eases.</summary>
    public static T SetEase<T>(this T tween, Ease ease, float? overshoot = null) where T : Tween
    {
        tween.EaseType = ease;
        tween.EaseOvershoot = overshoot ?? EaseFunctions.DefaultOvershoot;
        return tween;
    }

    /// <summary>Waits this many seconds (on the tween's clock) before starting.</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.DelaySeconds = Math.Max(0, seconds);
        return tween;
    }

    /// <summary>Plays <paramref name="count"/> loops (-1 for endless; 0 counts as 1). Two Yoyo loops go out and back.</summary>
    public static T SetLoops<T>(this T tween, int count, LoopType type = LoopType.Restart) where T : Tween
    {
        tween.LoopCount = count < 0 ? -1 : Math.Max(1, count);
        tween.LoopMode = type;
        return tween;
    }

    /// <summary>With <paramref name="unscaled"/>, runs on unscaled time and keeps moving while the game is paused.</summary>
    public static T SetUpdate<T>(this T tween, bool unscaled) where T : Tween
    {
        tween.IsUnscaled = unscaled;
        return tween;
    }

    /// <summary>
    /// Hands the tween back to the engine once it has ended (played out, completed or killed), to be used again for a
    /// later tween, so an animation started at every hit or step leaves no garbage. The caller must keep no reference
    /// to it: set it last in the chain. Tweens inside a sequence, and kinds the engine does not keep, are left alone.
    /// </summary>
    public static T SetRecyclable<T>(this T tween) where T : Tween
    {
        tween.Recyclable = true;
        return tween;
    }

    /// <summary>Links the tween to an object, for <see cref="Tweens.Kill"/> by target; a destroyed target stops the tween.</summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        Tweens.Retarget(tween, target);
        return tween;
    }

    /// <summary>Reads the end value as an offset from the start value. Set it before <see cref="From"/>.</summary>
    public static T SetRelative<T>(this T tween, bool relative = true) where T : Tween
    {
        tween.IsRelative = relative;
        return tween;
    }

    /// <summary>
    /// Plays from the given value to the current one instead: the value jumps to the given one at once.
    /// Only for tweens of a value (<see cref="Tweens.To(Func{float}, Action{float}, float, float)"/> and the move, turn and scale helpers).
    /// </summary>
    public static T From<T>(this T tween) where T : Tween
    {
        if (tween is not IReversibleTween reversible)
            throw new InvalidOperationException($"From() does not apply to a {tween.GetType().Name}.");
        reversible.MakeFrom();
        return tween;
    }

    /// <summary>Runs when the tween starts, after its delay.</summary>
    public static T OnStart<T>(this T tween, Action? callback) where T : Tween
    {
        tween.StartCallback = callback;
        return tween;
    }

    /// <summary>Runs after every step that changed the value.</summary>
    public static T OnUpdate<T>(this T tween, Action? callback) where T : Tween
    {
        tween.UpdateCallback = callback;
        return tween;
    }

    /// <summary>Runs when the tween reaches its end, by playing or by being completed; not when killed.</summary>
    public static T OnComplete<T>(this T tween, Action? callback) where T : Tween
    {
        tween.CompleteCallback = callback;
        return tween;
    }

    /// <summary>Runs once when the tween stops for any reason: finished, completed, killed or its target destroyed.</summary>
    public static T OnKill<T>(this T tween, Action? callback) where T : Tween
    {
        tween.KillCallback = callback;
        return tween;
    }
}
