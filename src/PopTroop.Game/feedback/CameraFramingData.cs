using System.Numerics;
using PopTroop.Game.Content;

namespace PopTroop.Game;

/// <summary>
/// Where the camera stands in the main menu, during play and after a level, how fast it glides between them, and
/// the screen ratio the framings were made for.
/// </summary>
public sealed record CameraFramingData
{
    /// <summary>One framing: the container's world position, its turn about the view's axis in degrees, and the
    /// orthographic half height.</summary>
    public readonly record struct Framing(Vector2 Position, float Rotation, float OrthographicSize);

    /// <summary>The framings of a content folder without them: the play view everywhere.</summary>
    public static readonly CameraFramingData Defaults = new();

    public Framing MainMenu { get; init; } = new(Vector2.Zero, 0f, GameBoot.CameraOrthographicSize);

    public Framing Gameplay { get; init; } = new(Vector2.Zero, 0f, GameBoot.CameraOrthographicSize);

    public Framing LevelCompleted { get; init; } = new(Vector2.Zero, 0f, GameBoot.CameraOrthographicSize);

    /// <summary>Share of the remaining way to the framing covered per second, for position and turn.</summary>
    public float LerpSpeed { get; init; } = 1f;

    /// <summary>Share of the remaining way to the framing's zoom covered per second.</summary>
    public float FovLerpSpeed { get; init; } = 1f;

    /// <summary>Whether screens wider than <see cref="ReferenceScreenRatio"/> zoom every framing in by the ratio of the two.</summary>
    public bool AdaptToScreenRatio { get; init; }

    /// <summary>Width over height of the screen the framings were made for.</summary>
    public float ReferenceScreenRatio { get; init; } = 9f / 16f;

    /// <summary>Gives the controller these framings.</summary>
    public void ApplyTo(CameraController controller)
    {
        controller._adaptToScreenRatio = AdaptToScreenRatio;
        controller._referenceScreenRatio = ReferenceScreenRatio;
        controller._lerpSpeed = LerpSpeed;
        controller._fovLerpSpeed = FovLerpSpeed;
        (controller._mainMenuPositionOffset, controller._mainMenuRotationOffset, controller._mainMenuOrthographicSize) = Parts(MainMenu);
        (controller._gameplayPositionOffset, controller._gameplayRotationOffset, controller._gameplayOrthographicSize) = Parts(Gameplay);
        (controller._levelCompletedPositionOffset, controller._levelCompletedRotationOffset, controller._levelCompletedOrthographicSize) = Parts(LevelCompleted);
    }

    private static (Vector3, float, float) Parts(Framing f) => (new Vector3(f.Position, 0f), f.Rotation, f.OrthographicSize);

    internal static CameraFramingData Read(ObjectReader root)
    {
        if (!root.TryGet("framing", out var element)) return Defaults;
        var r = new ObjectReader(root.Context, element, root.Member("framing"));
        if (!r.IsObject) return Defaults;
        var d = new CameraFramingData
        {
            LerpSpeed = CameraShakeData.AboveZero(r, "lerpSpeed", Defaults.LerpSpeed),
            FovLerpSpeed = CameraShakeData.AboveZero(r, "fovLerpSpeed", Defaults.FovLerpSpeed),
            AdaptToScreenRatio = r.Bool("adaptToScreenRatio", Defaults.AdaptToScreenRatio),
            ReferenceScreenRatio = CameraShakeData.AboveZero(r, "referenceScreenRatio", Defaults.ReferenceScreenRatio),
            MainMenu = ReadFraming(r, "mainMenu"),
            Gameplay = ReadFraming(r, "gameplay"),
            LevelCompleted = ReadFraming(r, "levelCompleted"),
        };
        r.Finish();
        return d;
    }

    private static Framing ReadFraming(ObjectReader parent, string key)
    {
        var fallback = Defaults.Gameplay;
        if (!parent.TryGet(key, out var element, required: true)) return fallback;
        var r = new ObjectReader(parent.Context, element, parent.Member(key));
        if (!r.IsObject) return fallback;
        // a turn of more than a quarter would put the portrait view on its side
        var framing = new Framing(
            r.Point("position", fallback.Position),
            r.Float("rotation", fallback.Rotation, min: -90f, max: 90f),
            CameraShakeData.AboveZero(r, "orthographicSize", fallback.OrthographicSize));
        r.Finish();
        return framing;
    }
}
