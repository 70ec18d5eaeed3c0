using System.Text.Json.Serialization;
using Dicemarch.Protocol.Rooms;

namespace Dicemarch.Game.match;

/// <summary>Source-generated JSON of replay files.</summary>
[JsonSourceGenerationOptions(
    WriteIndented = false,
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    UseStringEnumConverter = true,
    RespectNullableAnnotations = true,
    RespectRequiredConstructorParameters = true)]
[JsonSerializable(typeof(MatchReplay))]
public sealed partial class ReplayJsonContext : JsonSerializerContext;
