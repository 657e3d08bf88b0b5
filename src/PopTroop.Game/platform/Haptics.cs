using PopTroop.Engine;

namespace PopTroop.Game;

/// <summary>
/// The machine's haptic device: a haptic rumbles a connected gamepad with the type's feel; without one it is
/// written to the log. None plays nothing.
/// </summary>
public static class Haptics
{
    public static void Play(HapticType type, HapticsData feels)
    {
        if (!feels.TryGet(type, out var feel)) return;
        if (!Rumble.Backend.Rumble(feel.Low, feel.High, feel.Seconds)) Log.Info(LineOf(type));
    }

    // the log line of each feel, made once: without a pad every hit and pick-up logs one
    private static readonly Dictionary<HapticType, string> Lines = [];

    private static string LineOf(HapticType type)
    {
        if (!Lines.TryGetValue(type, out var line)) Lines.Add(type, line = "Haptic: " + type);
        return line;
    }
}
