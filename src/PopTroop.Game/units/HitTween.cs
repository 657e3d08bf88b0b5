using System.Numerics;
using PopTroop.Engine;

namespace PopTroop.Game;

/// <summary>
/// A hit effect's tween as it was made: the tween, its number and the value it was made for (a fade, a punch, a
/// colour, up to four numbers). A second hit in the same frame asks it whether the tween it would start is this one,
/// still unplayed; then it keeps it, since for an effect that ends where it starts (a flash there and back, a punch)
/// completing it and starting it again would change nothing. A later hit may play the same tween again from its start
/// instead of completing it and making a new one.
/// </summary>
internal struct HitTween(Tween tween, Vector4 madeFor)
{
    private readonly Tween? _tween = tween;
    private long _id = tween.Id;
    private readonly Vector4 _madeFor = madeFor;

    // the fields a hit reads and writes come first in a tween
    private const int TweenBytes = 128;

    /// <summary>Asks the processor for the tween ahead of a hit that will ask about it (see <see cref="CacheHint"/>).</summary>
    public readonly void Fetch() => CacheHint.Prefetch(_tween, TweenBytes);

    /// <summary>True when this tween, made for <paramref name="madeFor"/> with the same duration and ease, has yet to play on its own <paramref name="target"/>.</summary>
    public readonly bool IsRestartOf(object target, Vector4 madeFor, float duration, Ease ease) =>
        IsFor(madeFor, duration, ease) && Tweens.IsOnlyAndUnplayed(target, _tween!, _id);

    /// <summary>True when this tween was made for <paramref name="madeFor"/> with <paramref name="duration"/> and <paramref name="ease"/>.</summary>
    public readonly bool IsFor(Vector4 madeFor, float duration, Ease ease) =>
        _tween is { } tween && _madeFor == madeFor && tween.Duration == duration && tween.Ease == ease;

    /// <summary>
    /// Puts this tween at its end, as completing it would, and starts it over as a tween made now, when it is still the
    /// only one running on <paramref name="target"/> (see <see cref="Tweens.Replay"/>); false, changing nothing, otherwise.
    /// </summary>
    public bool Replay(object target)
    {
        if (_tween is not { } tween || !Tweens.Replay(target, tween, _id)) return false;
        _id = tween.Id;
        return true;
    }
}
