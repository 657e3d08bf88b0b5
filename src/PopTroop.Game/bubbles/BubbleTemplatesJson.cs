using System.Text.Json.Serialization;
using PopTroop.Engine;

namespace PopTroop.Game.Content;

/// <summary>
/// The bubble and collectible templates' JSON contracts, written at compile time so that a native build reads
/// them without reflection; the reader's options add the naming, the strictness and the converters.
/// </summary>
[JsonSerializable(typeof(BubbleFieldData))]
[JsonSerializable(typeof(BubbleTemplateData))]
[JsonSerializable(typeof(CollectibleTemplateData))]
[JsonSerializable(typeof(Bubble.TYPE), TypeInfoPropertyName = "BubbleType")]
[JsonSerializable(typeof(Collectible.TYPE), TypeInfoPropertyName = "CollectibleType")]
internal sealed partial class BubbleTemplatesJson : JsonSerializerContext
{
    /// <summary>Every enumeration of the templates, read by name only.</summary>
    internal static IEnumerable<JsonConverter> EnumConverters() =>
    [
        new JsonStringEnumConverter<Bubble.TYPE>(allowIntegerValues: false),
        new JsonStringEnumConverter<Collectible.TYPE>(allowIntegerValues: false),
        new JsonStringEnumConverter<Ease>(allowIntegerValues: false),
        new JsonStringEnumConverter<HapticType>(allowIntegerValues: false),
        new JsonStringEnumConverter<CameraShakeStyle>(allowIntegerValues: false),
    ];
}
