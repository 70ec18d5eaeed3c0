using Dicemarch.Engine;
using Dicemarch.Game.platform.backend;

namespace Dicemarch.Game.menu;

/// <summary>Tells the player that a coin action did not go through, in the toast the economy windows keep.</summary>
public static class CoinErrors
{
    public const string ToastName = "CoinErrorToast";

    public static string Describe(BackendError error) => error.Code switch
    {
        BackendError.NotSignedIn => "Coins need the game server. Sign in to use them.",
        BackendError.ConnectionFailed or BackendError.Timeout or BackendError.Closed => "The game server cannot be reached. Try again in a moment.",
        _ => error.Message,
    };

    public static void Show(BackendError error)
    {
        var device = Device.Current;
        var toast = device.Objects.FindIncludingInactive(ToastName);
        if (toast is not { IsDestroyed: false } || toast.GetComponent<WidgetAnimation>() is not { } animation)
        {
            device.Log.Warning($"a coin action failed, and no toast to say so: {error.Message}");
            return;
        }
        if (toast.GetComponentInChildren<Text>() is { } label) label.Content = Describe(error);
        toast.BringToFront();
        animation.Play("Show");
    }
}
