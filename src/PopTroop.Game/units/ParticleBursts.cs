using System.Numerics;
using PopTroop.Engine;

namespace PopTroop.Game;

/// <summary>The one-shot particle bursts that projectiles and effect areas leave where they act.</summary>
internal static class ParticleBursts
{
    /// <summary>
    /// Clones the template at <paramref name="position"/>, unrotated, under <paramref name="parent"/>; multiplies the
    /// main duration of every particle effect in the clone by <paramref name="durationScale"/>, plays them and
    /// destroys the clone after twice its main duration.
    /// </summary>
    public static GameObject PlayOnce(GameObject template, Vector3 position, Transform? parent, float durationScale)
    {
        var clone = EngineObject.Instantiate(template, parent);
        clone.Transform.Position = position;
        clone.Transform.Rotation = 0f;
        clone.SetActive(true);
        var effects = clone.GetComponentsInChildren<ParticleEffect>(includeInactive: true);
        var mainDuration = 0f;
        foreach (var effect in effects)
        {
            effect.Duration *= durationScale;
            mainDuration = Math.Max(mainDuration, effect.Duration);
            effect.Play();
        }
        EngineObject.Destroy(clone, 2f * mainDuration);
        return clone;
    }
}
