namespace PopTroop.Engine;

/// <summary>
/// The shape of a tween's progress over its duration. "In" eases start slowly, "Out" eases end slowly,
/// "InOut" eases do both. Content names eases by these exact names ("OutBack").
/// </summary>
public enum Ease
{
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InQuart,
    OutQuart,
    InOutQuart,
    InQuint,
    OutQuint,
    InOutQuint,
    InExpo,
    OutExpo,
    InOutExpo,
    InCirc,
    OutCirc,
    InOutCirc,

    /// <summary>Pulls back before moving; the overshoot sets how far (1.70158 by default).</summary>
    InBack,

    /// <summary>Goes past the end and settles back; the overshoot sets how far (1.70158 by default).</summary>
    OutBack,

    InOutBack,
    InElastic,
    OutElastic,
    InOutElastic,
    InBounce,
    OutBounce,
    InOutBounce,

    /// <summary>Swings between start and end at an even pace; the overshoot is read as the number of swings.</summary>
    Flash,

    /// <summary>Like <see cref="Flash"/> with the swings getting faster.</summary>
    InFlash,

    /// <summary>Like <see cref="Flash"/> with the swings getting slower.</summary>
    OutFlash,

    /// <summary>Like <see cref="Flash"/> with the swings slow at both ends.</summary>
    InOutFlash,
}
