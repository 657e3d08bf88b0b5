using System.Text.Json;
using System.Text.Json.Serialization;

namespace PopTroop.Game;

/// <summary>The player's gems, level progress, set of won levels and the three settings toggles.</summary>
public sealed class GlobalData : ISaveable
{
    private HashSet<int> completedLevels = null!;

    // the stored form of completedLevels, rebuilt before every write; internal so that the compiled JSON contract reaches it
    [JsonInclude, JsonRequired, JsonPropertyOrder(0)]
    internal int[] completedLevelsArray = null!;

    /// <summary>The gem balance.</summary>
    [JsonRequired, JsonPropertyOrder(1)]
    public int Money1 { get; set; }

    /// <summary>Levels ended, won or lost.</summary>
    [JsonRequired, JsonPropertyOrder(2)]
    public int LevelsFinished { get; set; }

    /// <summary>Levels won; selects the next level to play.</summary>
    [JsonRequired, JsonPropertyOrder(3)]
    public int LevelsCompleted { get; set; }

    [JsonRequired, JsonPropertyOrder(4)]
    public bool FirstLaunch { get; set; }

    [JsonRequired, JsonPropertyOrder(5)]
    public bool SoundEnabled { get; set; }

    [JsonRequired, JsonPropertyOrder(6)]
    public bool MusicEnabled { get; set; }

    [JsonRequired, JsonPropertyOrder(7)]
    public bool VibrationEnabled { get; set; }

    /// <summary>The ids of the levels won: the live set, changed in place by its users.</summary>
    public HashSet<int> GetCompletedLevels() => completedLevels;

    public void SetDefaultValues()
    {
        Money1 = 0;
        LevelsFinished = 0;
        LevelsCompleted = 0;
        completedLevels = [];
        FirstLaunch = true;
        SoundEnabled = true;
        MusicEnabled = true;
        VibrationEnabled = true;
    }

    /// <summary>Gems and level counters are never negative; a negative count would select no level at all.</summary>
    public void Repair(Action<string> report)
    {
        Money1 = AtLeastZero(nameof(Money1), Money1, report);
        LevelsFinished = AtLeastZero(nameof(LevelsFinished), LevelsFinished, report);
        LevelsCompleted = AtLeastZero(nameof(LevelsCompleted), LevelsCompleted, report);
    }

    private static int AtLeastZero(string member, int value, Action<string> report)
    {
        if (value >= 0) return value;
        report($"{member} was {value}, set to 0");
        return 0;
    }

    public void OnSerialize()
    {
        completedLevelsArray = new int[completedLevels.Count];
        completedLevels.CopyTo(completedLevelsArray);
    }

    public void OnDeserialized() =>
        completedLevels = [.. completedLevelsArray ?? throw new JsonException("completedLevelsArray is null")];
}
