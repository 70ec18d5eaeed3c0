namespace Dicemarch.Server.Tests.Realtime;

/// <summary>A server that drops silent connections after one second instead of twenty.</summary>
public sealed class ShortKeepAliveServer : RealtimeServer
{
    public override Task InitializeAsync()
    {
        Options.KeepAliveTimeoutSeconds = 1;
        return base.InitializeAsync();
    }
}
