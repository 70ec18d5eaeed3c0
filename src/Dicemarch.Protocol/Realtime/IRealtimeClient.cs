namespace Dicemarch.Protocol.Realtime;

/// <summary>The notice every hub can send to its clients.</summary>
public interface IRealtimeClient
{
    /// <summary>The server is closing this connection; a newer one of the same player replaced it.</summary>
    Task OnConnectionReplaced(string reason);
}
