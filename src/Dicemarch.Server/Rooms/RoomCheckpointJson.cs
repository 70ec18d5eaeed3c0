using System.Text.Json.Serialization;

namespace Dicemarch.Server.Rooms;

/// <summary>Source-generated JSON of room checkpoints; times as ticks, so a restored clock is exact, and the long lists as short arrays.</summary>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    RespectNullableAnnotations = true,
    RespectRequiredConstructorParameters = true,
    Converters = [typeof(TicksJsonConverter), typeof(RefereeInputJsonConverter), typeof(RoomCheckpointEventJsonConverter)])]
[JsonSerializable(typeof(RoomCheckpoint))]
internal sealed partial class RoomCheckpointJson : JsonSerializerContext;
