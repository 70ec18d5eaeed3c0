using Dicemarch.Engine;
using Dicemarch.Game.platform.ads;

namespace Dicemarch.Game.online;

/// <summary>The house adverts' rewarded views, told to the game server of the signed-in player.</summary>
public sealed class ServerAdvertViews : IAdvertViewReporter
{
    public void Started(Action<string?> viewId)
    {
        if (CoinAccount.Instance.Backend is not { } backend)
        {
            viewId(null);
            return;
        }
        backend.StartAdvertView(result => viewId(result.ViewId), error =>
        {
            Device.Current.Log.Warning($"the advert's start was not recorded: {error.Message}");
            viewId(null);
        });
    }

    public void Completed(string viewId, Action<bool> accepted)
    {
        if (CoinAccount.Instance.Backend is not { } backend)
        {
            accepted(false);
            return;
        }
        backend.CompleteAdvertView(viewId, () => accepted(true), error =>
        {
            Device.Current.Log.Warning($"the advert's end was not recorded: {error.Message}");
            accepted(false);
        });
    }
}
