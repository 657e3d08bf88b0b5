using System.Numerics;
using PopTroop.Engine;

namespace PopTroop.Game;

/// <summary>
/// A hit effect's tween as it was made: the tween, its number and the value it was made for (a fade, a punch, a
/// colour, up to four numbers). A second hit in the same frame asks it whether the tween it would start is this one,
/// still unplayed; then it keeps it, since for an effect that ends where it starts (a flash there and back, a punch)
/// completing it and starting it again would change nothing.
/// </summary>
internal readonly struct HitTween(Tween tween, Vector4 madeFor)
{
    private readonly Tween? _tween = tween;
    private readonly long _id = tween.Id;
    private readonly Vector4 _madeFor = madeFor;

    /// <summary>True when this tween, made for <paramref name="madeFor"/> with the same duration and ease, has yet to play on its own <paramref name="target"/>.</summary>
    public bool IsRestartOf(object target, Vector4 madeFor, float duration, Ease ease) =>
        _tween is { } tween && _madeFor == madeFor && tween.Duration == duration && tween.Ease == ease
        && Tweens.IsOnlyAndUnplayed(target, tween, _id);
}
