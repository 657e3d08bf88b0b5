using System.Text.Json.Serialization;

namespace PopTroop.Engine;

/// <summary>The replay header's JSON, written at compile time so that a native build reads and writes it without reflection.</summary>
[JsonSerializable(typeof(ReplayHeader))]
internal sealed partial class ReplayJson : JsonSerializerContext;
