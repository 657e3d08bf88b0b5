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

    // the log line of each feel, all made at the first: without a pad every hit and pick-up logs one, and naming a
    // feel the first time reads the enum's names, which the first hit or pick-up of a kind did in play
    private static readonly string[] Lines = MakeLines();

    private static string[] MakeLines()
    {
        var feels = Enum.GetValues<HapticType>();
        var lines = new string[feels.Max(f => (int)f) + 1];
        foreach (var feel in feels) lines[(int)feel] = "Haptic: " + feel;
        return lines;
    }

    private static string LineOf(HapticType type) => (uint)type < (uint)Lines.Length ? Lines[(int)type] : "Haptic: " + type;
}
