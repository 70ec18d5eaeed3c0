namespace Dicemarch.Server.Rooms;

/// <summary>
/// The clock of the rooms' matches: bots' waits, turn time, the away window and the match dates. The
/// server's own clock unless a host replaces this registration (a test whose devices run on virtual
/// time); connections, limits and tickets keep the server's clock either way.
/// </summary>
public sealed class RoomClock(TimeProvider time)
{
    public TimeProvider Time { get; } = time;
}
