using System.Reflection;
using Dicemarch.Server.Storage;

namespace Dicemarch.Server.Tests.Matches;

/// <summary>A match store whose prize payments wait until the test lets them through; everything else goes straight to the real store.</summary>
public class HeldPayments : DispatchProxy
{
    private IMatchStore store = null!;
    private Task released = Task.CompletedTask;

    public static IMatchStore Wrap(IMatchStore store, Task released)
    {
        var proxy = Create<IMatchStore, HeldPayments>();
        var held = (HeldPayments)(object)proxy;
        held.store = store;
        held.released = released;
        return proxy;
    }

    protected override object? Invoke(MethodInfo? method, object?[]? args)
    {
        if (method!.Name != nameof(IMatchStore.PaySeatAsync)) return method.Invoke(store, args);
        return PayLater(method, args);
    }

    private async Task<SeatSettlement> PayLater(MethodInfo method, object?[]? args)
    {
        await released;
        return await (Task<SeatSettlement>)method.Invoke(store, args)!;
    }
}
