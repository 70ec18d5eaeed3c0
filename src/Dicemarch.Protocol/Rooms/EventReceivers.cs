namespace Dicemarch.Protocol.Rooms;

/// <summary>Which members of the room a raised event goes to.</summary>
public enum EventReceivers
{
    /// <summary>Every member, the sender included.</summary>
    All = 0,
    /// <summary>Every member but the sender.</summary>
    Others = 1,
}
