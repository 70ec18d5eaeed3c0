namespace Dicemarch.Bench.Lobby;

/// <summary>What one lobby run measured against one server build.</summary>
/// <param name="Join">A random join's round trip, one joiner at a time.</param>
/// <param name="NoOp">The round trip of a call the server answers at once (a look-up of no room), timed beside each join: the wire's share.</param>
/// <param name="JoinOverNoOp">Each join's round trip less the no-op's timed right after it.</param>
/// <param name="ParallelJoin">A random join's round trip with <paramref name="Parallel"/> joiners at once.</param>
/// <param name="LobbyJoin">JoinLobby's round trip: the whole list written and read, then the reply.</param>
/// <param name="LobbyJoinCpuMilliseconds">The server process's CPU time (user and system) per JoinLobby.</param>
/// <param name="BurstMilliseconds">From <paramref name="BurstMembers"/> members asking to join the lobby at once to the last one's reply.</param>
public sealed record LobbyFigures(
    string Server,
    int Rooms,
    int MatchKeys,
    double OpenSeconds,
    Percentiles Join,
    Percentiles NoOp,
    Percentiles JoinOverNoOp,
    int Parallel,
    Percentiles ParallelJoin,
    int FailedJoins,
    long ListBytes,
    Percentiles LobbyJoin,
    double LobbyJoinCpuMilliseconds,
    int BurstMembers,
    double BurstMilliseconds);
