using System.Numerics;
using PopTroop.Game.Content;

namespace PopTroop.Game;

/// <summary>
/// The tuning of the camera's shake: how fast trauma fades, how trauma turns into shake and how far a full shake
/// moves and turns the camera. The trauma each shake style sets is fixed in <see cref="CameraShaker"/>.
/// </summary>
public sealed record CameraShakeData
{
    /// <summary>The shake of a content folder without a camera file.</summary>
    public static readonly CameraShakeData Defaults = new();

    /// <summary>Trauma lost per second of game time.</summary>
    public float Fade { get; init; } = 1f;

    /// <summary>shake = trauma ^ exponent.</summary>
    public float TraumaExponent { get; init; } = 1f;

    /// <summary>Position amplitude per axis (world units) at full shake.</summary>
    public Vector3 MaximumTranslationShake { get; init; } = new(0.75f, 0.75f, 0.75f);

    /// <summary>Turn amplitude about the view's axis (degrees) at full shake.</summary>
    public float MaximumAngularShake { get; init; } = 5f;

    /// <summary>Gives a shaker these values.</summary>
    public void ApplyTo(CameraShaker shaker)
    {
        shaker.Fade = Fade;
        shaker.TraumaExponent = TraumaExponent;
        shaker.MaximumTranslationShake = MaximumTranslationShake;
        shaker.MaximumAngularShake = MaximumAngularShake;
    }

    internal static CameraShakeData Read(ObjectReader root)
    {
        if (!root.TryGet("cameraShake", out var element, required: true)) return Defaults;
        var r = new ObjectReader(root.Context, element, root.Member("cameraShake"));
        if (!r.IsObject) return Defaults;
        // a fade of 0 would never end a shake, and an exponent of 0 would shake even without trauma
        var d = new CameraShakeData
        {
            Fade = AboveZero(r, "fade", Defaults.Fade),
            TraumaExponent = AboveZero(r, "traumaExponent", Defaults.TraumaExponent),
            MaximumTranslationShake = r.Vector3("maximumTranslationShake", Defaults.MaximumTranslationShake),
            MaximumAngularShake = r.Float("maximumAngularShake", Defaults.MaximumAngularShake, min: 0f, max: 45f),
        };
        var m = d.MaximumTranslationShake;
        if (m.X < 0f || m.Y < 0f || m.Z < 0f) r.Context.Report(r.Member("maximumTranslationShake"), "amplitudes must be 0 or more");
        r.Finish();
        return d;
    }

    internal static float AboveZero(ObjectReader r, string key, float fallback)
    {
        var value = r.Float(key, fallback);
        if (value <= 0f) r.Context.Report(r.Member(key), $"{JsonValues.Format(value)} must be above 0");
        return value;
    }
}
