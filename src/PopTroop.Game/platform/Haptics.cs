using PopTroop.Engine;

namespace PopTroop.Game;

/// <summary>
/// The machine's haptic device. A desktop has none: each haptic is written to the log, and None plays nothing.
/// </summary>
public static class Haptics
{
    public static void Play(HapticType type)
    {
        if (type == HapticType.None) return;
        Log.Info("Haptic: " + type);
    }
}
