using System.Text.Json;
using Dicemarch.Protocol.Realtime;
using Dicemarch.Protocol.Rooms;
using Dicemarch.Rules;
using Dicemarch.Server.Matches;

namespace Dicemarch.Server.Rooms;

/// <summary>
/// What a room needs to go on with its running match after its process is gone: the room itself,
/// its seated members, the match as it started, the referee's setup and journal, the match log with
/// times, the match clock when it was taken and the seats held. Kept as JSON text in the store.
/// </summary>
public sealed record RoomCheckpoint(
    int Version,
    string Name,
    long Sequence,
    int MaxPlayers,
    bool IsOpen,
    bool IsVisible,
    IReadOnlyDictionary<string, WireValue> Properties,
    IReadOnlyList<string> LobbyKeys,
    IReadOnlyList<MemberInfo> Members,
    int MasterActor,
    int NextActor,
    MatchStart Start,
    StartedMatch Started,
    RoomCheckpointSetup Setup,
    IReadOnlyList<RefereeInput> Journal,
    IReadOnlyList<RoomCheckpointEvent> Log,
    TimeSpan Clock,
    IReadOnlyList<string> HeldSeats)
{
    /// <summary>The layout this server writes and the only one it reads.</summary>
    public const int CurrentVersion = 1;

    public string ToJson() => JsonSerializer.Serialize(this, RoomCheckpointJson.Default.RoomCheckpoint);

    /// <exception cref="InvalidDataException">The text is no checkpoint, or one of a version this server does not read.</exception>
    public static RoomCheckpoint FromJson(string json)
    {
        try
        {
            using (var document = JsonDocument.Parse(json))
            {
                if (document.RootElement.ValueKind != JsonValueKind.Object
                    || !document.RootElement.TryGetProperty("version", out var version) || !version.TryGetInt32(out int number))
                    throw new InvalidDataException("The room checkpoint has no version number.");
                if (number != CurrentVersion)
                    throw new InvalidDataException($"The room checkpoint is of version {number}; this server reads version {CurrentVersion} only.");
            }
            return JsonSerializer.Deserialize(json, RoomCheckpointJson.Default.RoomCheckpoint)
                ?? throw new InvalidDataException("The room checkpoint is empty.");
        }
        // The short arrays' readers fail on a number out of range or a token of the wrong kind too.
        catch (Exception e) when (e is JsonException or FormatException or OverflowException or InvalidOperationException)
        {
            throw new InvalidDataException($"The room checkpoint does not read: {e.Message}", e);
        }
    }
}
