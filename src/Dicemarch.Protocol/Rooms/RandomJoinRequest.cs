using Dicemarch.Protocol.Realtime;

namespace Dicemarch.Protocol.Rooms;

/// <summary>
/// Join any open, visible room that has a free seat and whose properties hold every expected value;
/// <paramref name="ExpectedMaxPlayers"/> 0 accepts any size.
/// </summary>
public sealed record RandomJoinRequest(IReadOnlyDictionary<string, WireValue>? ExpectedProperties, int ExpectedMaxPlayers = 0);
