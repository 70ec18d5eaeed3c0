using System.Text.Json.Serialization;

namespace Dicemarch.Server.Rooms;

/// <summary>Source-generated JSON of room checkpoints; times as ticks, so a restored clock is exact.</summary>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    RespectNullableAnnotations = true,
    RespectRequiredConstructorParameters = true,
    Converters = [typeof(TicksJsonConverter)])]
[JsonSerializable(typeof(RoomCheckpoint))]
internal sealed partial class RoomCheckpointJson : JsonSerializerContext;
