using Microsoft.AspNetCore.SignalR;

namespace Dicemarch.Server.Realtime;

/// <summary>
/// A call that races its own connection's close is an everyday event, not a server error: nobody is
/// left to read the answer, so it ends quietly instead of as a failed invocation in the error log.
/// </summary>
public sealed class ClosingConnectionFilter(ILogger<ClosingConnectionFilter> logger) : IHubFilter
{
    public async ValueTask<object?> InvokeMethodAsync(HubInvocationContext invocation, Func<HubInvocationContext, ValueTask<object?>> next)
    {
        try
        {
            return await next(invocation);
        }
        catch (ConnectionClosingException)
        {
            logger.LogDebug("{Method} arrived on a closing connection {Connection}", invocation.HubMethodName, invocation.Context.ConnectionId);
            return null;
        }
    }
}
