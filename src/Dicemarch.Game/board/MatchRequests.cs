using Dicemarch.Game.platform;

namespace Dicemarch.Game.board;

/// <summary>
/// What this device asks of the room during a match: rolls, moves, hand-overs, finishes. While a
/// match log is being caught up, the requests its events would make are held back and only the one
/// still standing after the last event is sent; a spectator asks for nothing.
/// </summary>
public sealed class MatchRequests
{
    private static readonly RaiseEventOptions Options = new(EventReceivers.All, Reliable: true);

    private (byte Code, object? Content)? held;

    public IRoomClient? Room { get; set; }

    /// <summary>True for a spectator: nothing is ever sent.</summary>
    public bool Silent { get; set; }

    /// <summary>True while requests are held back.</summary>
    public bool Holding { get; private set; }

    public void Send(byte code, object? content)
    {
        if (Silent) return;
        if (Holding) held = (code, content);
        else Room?.RaiseEvent(code, content, Options);
    }

    public void Hold()
    {
        Holding = true;
        held = null;
    }

    /// <summary>A later event has made the held request moot.</summary>
    public void Forget() => held = null;

    /// <summary>Stops holding and sends the request still standing, if any.</summary>
    public void Release()
    {
        Holding = false;
        if (held is not { } request) return;
        held = null;
        Send(request.Code, request.Content);
    }
}
