using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace PopTroop.Game;

/// <summary>The save records' JSON, written at compile time so that a native build reads and writes them without reflection.</summary>
[JsonSerializable(typeof(GlobalData))]
[JsonSerializable(typeof(CardsData))]
internal sealed partial class SaveJson : JsonSerializerContext
{
    /// <summary>The contract of a save record type.</summary>
    internal static JsonTypeInfo<T> Record<T>() =>
        Default.GetTypeInfo(typeof(T)) as JsonTypeInfo<T> ?? throw new InvalidOperationException($"{typeof(T).Name} is not a save record");
}
