namespace PopTroop.Game;

/// <summary>A record kept in a save file.</summary>
public interface ISaveable
{
    /// <summary>Fills the record with the values of a new player.</summary>
    void SetDefaultValues();

    /// <summary>Called right after the record was read from JSON.</summary>
    void OnDeserialized() { }

    /// <summary>Called right before the record is written as JSON.</summary>
    void OnSerialize() { }
}
