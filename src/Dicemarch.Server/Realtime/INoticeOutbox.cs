namespace Dicemarch.Server.Realtime;

/// <summary>
/// Where notices to one connection are queued. The connection's own outbox, or one that carries
/// them to the server process holding the connection; either way posting never waits.
/// </summary>
public interface INoticeOutbox<TClient> where TClient : class
{
    /// <summary>Queues a notice of about <paramref name="size"/> bytes; false when the connection is gone.</summary>
    bool Post(Func<TClient, Task> send, int size);
}
