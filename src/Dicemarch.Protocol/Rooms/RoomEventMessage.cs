using Dicemarch.Protocol.Realtime;

namespace Dicemarch.Protocol.Rooms;

/// <summary>
/// A relayed event. <paramref name="SenderActor"/> and <paramref name="SenderUserId"/> are stamped by
/// the server from the sending connection; clients cannot set them. Board, turn and finish events of
/// a refereed match carry the referee's <paramref name="Sequence"/> (1, 2, 3, … per match), and
/// devices apply them strictly in that order; every other event carries 0. An event the referee makes
/// itself (a bot's roll or move, an away seat's hand-over) has sender actor 0 and an empty user id.
/// </summary>
public sealed record RoomEventMessage(byte Code, WireValue Payload, int SenderActor, string SenderUserId, long Sequence = 0)
{
    /// <summary>The actor number of events the referee makes itself.</summary>
    public const int RefereeActor = 0;
}
