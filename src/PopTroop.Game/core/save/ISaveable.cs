namespace PopTroop.Game;

/// <summary>A record kept in a save file.</summary>
public interface ISaveable
{
    /// <summary>Fills the record with the values of a new player.</summary>
    void SetDefaultValues();

    /// <summary>Called right after the record was read from JSON.</summary>
    void OnDeserialized() { }

    /// <summary>
    /// Called after <see cref="OnDeserialized"/>: sets members that parsed but lie outside their range to the nearest
    /// sound value and reports each repair as one sentence ("Money1 was -5, set to 0").
    /// </summary>
    void Repair(Action<string> report) { }

    /// <summary>Called right before the record is written as JSON.</summary>
    void OnSerialize() { }
}
