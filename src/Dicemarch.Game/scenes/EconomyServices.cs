using Dicemarch.Engine;
using Dicemarch.Game.board;
using Dicemarch.Game.menu;
using Dicemarch.Game.online;
using Dicemarch.Game.online.config;
using Dicemarch.Game.platform.ads;
using Dicemarch.Game.platform.store;

namespace Dicemarch.Game.scenes;

/// <summary>
/// The long-lived controllers of the economy, made once per run on a kept object: the store purchase
/// controller over the local store, and the advert controllers over the house adverts.
/// </summary>
public static class EconomyServices
{
    public const string ObjectName = "EconomyServices";

    /// <summary>Makes the controllers unless they already live; safe to call at every menu start.</summary>
    public static void Ensure(Device device)
    {
        if (device.Objects.FindIncludingInactive(ObjectName) is { IsDestroyed: false }) return;
        var kept = device.CreateObject(ObjectName);
        kept.KeepAlive();

        var iap = kept.AddComponent<IAPController>();
        iap.Service = new LocalStore(device, new PurchaseDialogPresenter(device, id => CoinsOf(iap, id))) { Tokens = new ServerPurchaseTokens() };

        var presenter = new HouseAdPresenter(device);
        var sdk = new HouseAdvertisingSdk(device, presenter, () => ChooseAd(device)) { Views = new ServerAdvertViews() };
        kept.AddComponent<AdControllerNew>().Sdk = sdk;
        kept.AddComponent<InterstitialAdsControllerScript>().Sdk = sdk;
        WriteNotificationIcon(device);
    }

    // The desktop's notifications show the wheel reminder with the game's coin as its icon.
    private static void WriteNotificationIcon(Device device)
    {
        string path = Path.Combine(device.Options.DataDirectory, "icons", FortuneWheelManager.ReminderIcon + ".png");
        if (File.Exists(path)) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            Engine.Drawing.PngEncoder.Save(art.ArtLibrary.Current.Picture(art.ArtNames.Coin), path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            device.Log.Warning($"the notification icon could not be written: {e.Message}");
        }
    }

    /// <summary>Coins a product credits, by the first product field that names it.</summary>
    public static int? CoinsOf(IAPController iap, string productId)
    {
        var ids = iap.ProductIds;
        for (int i = 0; i < ids.Count; i++)
            if (ids[i] == productId) return IAPController.CoinsByField[i];
        return null;
    }

    /// <summary>A house advert for a pack the player does not own yet, when there is one.</summary>
    public static HouseAd ChooseAd(Device device)
    {
        var profile = GameManager.Instance.myPlayerData;
        var candidates = new List<HouseAd>();
        for (int i = 0; i < StaticStrings.chatNames.Count; i++)
            if (!MyPlayerData.HasPack(profile.GetChats(), i)) candidates.Add(new HouseAd(HouseAdKind.PhrasePack, i));
        for (int i = 0; i < StaticStrings.emojisPrices.Count; i++)
            if (!MyPlayerData.HasPack(profile.GetEmoji(), i)) candidates.Add(new HouseAd(HouseAdKind.EmojiPack, i));
        if (candidates.Count == 0) candidates.Add(new HouseAd(HouseAdKind.PhrasePack, 0));
        return candidates[device.Random.Range(0, candidates.Count)];
    }
}
