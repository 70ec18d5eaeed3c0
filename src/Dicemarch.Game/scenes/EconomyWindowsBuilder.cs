using System.Numerics;
using Dicemarch.Engine;
using Dicemarch.Game.board;
using Dicemarch.Game.menu;
using Dicemarch.Game.scenes.art;
using static Dicemarch.Game.scenes.EconomyWindowKit;
using static Dicemarch.Game.scenes.SceneKit;

namespace Dicemarch.Game.scenes;

/// <summary>
/// Adds the wheel, shop and settings windows to a scene (hidden), makes sure the store and advert
/// controllers run, and hands back what opens them.
/// </summary>
public static class EconomyWindowsBuilder
{
    public const string NoVideoToastName = "NoVideoToast";

    public static EconomyWindows Build(SceneObject? parent)
    {
        var device = parent?.Device ?? Device.Current;
        EconomyServices.Ensure(device);
        var wheel = FortuneWheelWindowBuilder.Build(parent);
        var shop = ShopWindowBuilder.Build(parent);
        var settings = SettingsWindowBuilder.Build(parent);
        var video = (parent ?? device.CreateObject("RewardedVideo")).AddComponent<RewardedVideoButton>();
        var dialog = shop.NotEnoughCoins;
        if (GameManager.Instance.dialog is not SceneObject { IsDestroyed: false }) GameManager.Instance.dialog = dialog;
        var toast = Toast(parent, NoVideoToastName, "No video right now. Try again in a moment.");
        Toast(parent, CoinErrors.ToastName, "");
        video.NoVideo += () => toast.GetComponent<WidgetAnimation>()!.Play("Show");
        return new EconomyWindows(wheel, shop, settings, video, dialog);
    }

    private static SceneObject Toast(SceneObject? parent, string name, string text)
    {
        var toast = Panel(parent, name, new Vector2(640, 640), new Vector2(560, 56), 28, Color.FromHex("#1E2152"));
        Label(toast, "Text", text, new Vector2(280, 28), new Vector2(520, 30), 20);
        var animation = toast.AddComponent<WidgetAnimation>();
        animation.AddState("Show", new AnimationClip(2.6f).Show().Fade(0, 1, 0, 0.2f).Move(new Vector2(640, 660), new Vector2(640, 640), 0, 0.2f, Ease.OutQuad)
            .Fade(1, 0, 2.3f, 0.3f).Hide(2.6f));
        toast.SetActive(false);
        return toast;
    }
}
