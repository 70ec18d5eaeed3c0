using Dicemarch.Protocol.Realtime;

namespace Dicemarch.Protocol.Rooms;

/// <summary>
/// A finished match as the server keeps it and a replay file holds it: the seats (ids and names in
/// turn order), the mode, the revealed seed and every sequenced event with its time after the start.
/// </summary>
public sealed record MatchReplay(
    string MatchId,
    string Mode,
    IReadOnlyList<string> SeatIds,
    IReadOnlyList<string> SeatNames,
    int FirstSeat,
    string SeedCommitment,
    string Seed,
    IReadOnlyList<int> FinishingOrder,
    IReadOnlyList<ReplayEvent> Events);

/// <summary>One sequenced event of a replay, as it was relayed, with its time after the match started.</summary>
public sealed record ReplayEvent(long Sequence, byte Code, WireValue Payload, int SenderActor, string SenderUserId, long AtMilliseconds);
