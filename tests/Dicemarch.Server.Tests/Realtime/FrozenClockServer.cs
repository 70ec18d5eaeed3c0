using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Time.Testing;

namespace Dicemarch.Server.Tests.Realtime;

/// <summary>A server whose clock moves only when the test moves it, so rates are counted exactly.</summary>
public sealed class FrozenClockServer : RealtimeServer
{
    public FakeTimeProvider Time { get; } = new();

    protected override void ConfigureServices(IServiceCollection services) => services.AddSingleton<TimeProvider>(Time);
}
