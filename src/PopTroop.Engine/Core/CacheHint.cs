using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace PopTroop.Engine;

/// <summary>
/// Asks the processor to start loading an object into its caches ahead of its use, for a walk over many objects that
/// lie scattered in memory (the running tweens of a crowd): the loads of the next objects overlap the work on this
/// one instead of each stalling in its turn. Only a hint: it changes no value, and does nothing where the processor
/// has no such instruction. Ask a few objects ahead of their use: one asked for just before it is read gains nothing,
/// and a hint that pays in one walk can slow another (measure it).
/// </summary>
public static class CacheHint
{
    private const int LineBytes = 64;

    /// <summary>Asks for the first <paramref name="bytes"/> of <paramref name="obj"/>, from its type pointer on.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Prefetch(object? obj, int bytes)
    {
        if (!Sse.IsSupported || obj is null) return;
        // the reference is the object's address; a move by the collector meanwhile only makes the hint miss
        var at = Unsafe.As<object, nint>(ref obj);
        var end = at + bytes;
        for (var line = at & ~(nint)(LineBytes - 1); line < end; line += LineBytes) Sse.Prefetch0((void*)line);
    }
}
