using Dicemarch.Engine;
using Dicemarch.Protocol.Rooms;

namespace Dicemarch.Game.platform;

/// <summary>The room the device's match is played in, one per device: the offline room or the networked client.</summary>
public sealed class ActiveRoom
{
    private IRoomClient? client;

    public static ActiveRoom Instance => DeviceLocal<ActiveRoom>.Get(() => new ActiveRoom());

    public IRoomClient? Client
    {
        get => client;
        set
        {
            if (client == value) return;
            if (client is not null)
            {
                client.MatchStarted -= Remember;
                client.MatchEnded -= Forget;
            }
            client = value;
            Match = null;
            if (client is null) return;
            client.MatchStarted += Remember;
            client.MatchEnded += Forget;
        }
    }

    /// <summary>
    /// The running match as the room's referee announced it: the announcement may come before the
    /// match scene is up to hear it. Null outside a refereed match.
    /// </summary>
    public MatchStart? Match { get; private set; }

    private void Remember(MatchStart start) => Match = start;

    private void Forget(MatchEnd end)
    {
        if (Match?.MatchId == end.MatchId) Match = null;
    }
}
