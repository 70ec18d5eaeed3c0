using Dicemarch.Protocol.Realtime;

namespace Dicemarch.Protocol.Rooms;

/// <summary>
/// A relayed event. <paramref name="SenderActor"/> and <paramref name="SenderUserId"/> are stamped by
/// the server from the sending connection; clients cannot set them.
/// </summary>
public sealed record RoomEventMessage(byte Code, WireValue Payload, int SenderActor, string SenderUserId);
