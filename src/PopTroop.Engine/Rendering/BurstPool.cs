using System.Numerics;

namespace PopTroop.Engine;

/// <summary>
/// One-shot particle bursts played by clones of a template. A clone is put back, inactive, into its template's pool
/// once twice its longest effect has passed (when a throw-away clone would have been destroyed), and the next burst
/// of the same template plays it again, so hits, pops and pick-ups make no garbage once a template has been played
/// as often as it is seen at once. Clones destroyed with their parent are simply dropped.
/// </summary>
public static class BurstPool
{
    private static readonly ClonePool<Burst> Free = new(b => b.Clone);
    private static readonly List<Burst> Playing = [];
    private static readonly ReturnSystem Returner = new();
    private static bool _registered;
    // clones made since the engine's reset: the most that can be playing at once
    private static int _made;

    /// <summary>
    /// Plays every particle effect of a clone of <paramref name="template"/> at <paramref name="position"/> under
    /// <paramref name="parent"/>, with each effect's duration multiplied by <paramref name="durationScale"/>. The clone
    /// keeps the template's local rotation and scale unless <paramref name="rotation"/> (world degrees) or
    /// <paramref name="localScale"/> are given. The clone belongs to the pool: callers must not keep or destroy it.
    /// </summary>
    public static GameObject Play(GameObject template, Vector3 position, Transform? parent = null, float durationScale = 1f,
        float? rotation = null, Vector3? localScale = null)
    {
        if (!_registered) Register();
        var burst = Take(template, parent);
        var t = burst.Clone.Transform;
        t.LocalRotation = template.Transform.LocalRotation;
        t.LocalScale = localScale ?? template.Transform.LocalScale;
        t.Position = position;
        if (rotation is { } degrees) t.Rotation = degrees;
        burst.Clone.SetActive(true);
        var longest = 0f;
        for (var i = 0; i < burst.Effects.Length; i++)
        {
            var effect = burst.Effects[i];
            effect.Clear();
            effect.Duration = burst.Durations[i] * durationScale;
            longest = MathF.Max(longest, effect.Duration);
            effect.Play();
        }
        burst.DueAt = Time.GameTimeAsDouble + KeptFor(longest);
        Playing.Add(burst);
        return burst.Clone;
    }

    /// <summary>
    /// Tops the clones of the template waiting to play up towards <paramref name="count"/>, making at most
    /// <paramref name="most"/>, with room for all of them to play at once; returns how many it made.
    /// </summary>
    public static int Fill(GameObject template, int count, int most = int.MaxValue)
    {
        if (!_registered) Register();
        var made = Free.Fill(template, count, clone => NewBurst(template, clone), most);
        Playing.EnsureCapacity(_made);
        return made;
    }

    /// <summary>Seconds a burst of <paramref name="template"/> played at its own durations keeps its clone from the pool.</summary>
    public static float PlayTime(GameObject template)
    {
        var longest = 0f;
        foreach (var effect in template.GetComponentsInChildren<ParticleEffect>(includeInactive: true)) longest = MathF.Max(longest, effect.Duration);
        return KeptFor(longest);
    }

    private static float KeptFor(float longestEffect) => 2f * longestEffect;

    private static Burst Take(GameObject template, Transform? parent)
    {
        if (Free.TryTake(template, out var reused))
        {
            reused.Clone.Transform.SetParent(parent, worldPositionStays: false);
            return reused;
        }
        return NewBurst(template, EngineObject.Instantiate(template, parent));
    }

    private static Burst NewBurst(GameObject template, GameObject clone)
    {
        _made++;
        var effects = clone.GetComponentsInChildren<ParticleEffect>(includeInactive: true).ToArray();
        return new Burst(template, clone, effects, [.. effects.Select(e => e.Duration)]);
    }

    /// <summary>Puts the clones whose time is up back into their pools.</summary>
    private static void ReturnDue()
    {
        var now = Time.GameTimeAsDouble;
        var w = 0;
        for (var r = 0; r < Playing.Count; r++)
        {
            var burst = Playing[r];
            if (burst.Clone.IsDestroyed) continue;
            if (now + 1e-6 < burst.DueAt)
            {
                Playing[w++] = burst;
                continue;
            }
            burst.Clone.SetActive(false);
            Free.Put(burst.Template, burst);
        }
        Playing.RemoveRange(w, Playing.Count - w);
    }

    private static void Register()
    {
        _registered = true;
        Runtime.AddSystem(Returner);
        Runtime.OnReset(OnEngineReset);
    }

    // the clones of the old run went with its scenes
    private static void OnEngineReset()
    {
        Playing.Clear();
        _made = 0;
        Runtime.AddSystem(Returner);
    }

    private sealed class Burst(GameObject template, GameObject clone, ParticleEffect[] effects, float[] durations)
    {
        public readonly GameObject Template = template;
        public readonly GameObject Clone = clone;
        public readonly ParticleEffect[] Effects = effects;

        /// <summary>The effects' durations as cloned, before any scaling.</summary>
        public readonly float[] Durations = durations;

        /// <summary>Game time at which the burst is over and the clone may be played again.</summary>
        public double DueAt;
    }

    private sealed class ReturnSystem : IFrameSystem
    {
        public FramePhase Phase => FramePhase.Late;

        public void Tick() => ReturnDue();
    }
}
