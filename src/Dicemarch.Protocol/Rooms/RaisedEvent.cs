using Dicemarch.Protocol.Realtime;

namespace Dicemarch.Protocol.Rooms;

/// <summary>An event as a member raises it; the server adds the sender when it relays it.</summary>
public sealed record RaisedEvent(byte Code, WireValue Payload, EventReceivers Receivers);
